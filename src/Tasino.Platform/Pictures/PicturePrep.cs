using SkiaSharp;
using Tasino.Engine;
using Tasino.Engine.Rendering;

namespace Tasino.Platform.Pictures;

/// <summary>Pictures for chat: a chosen file cut to a centred square, at most 400 pixels wide, as JPEG; and back to pixels.</summary>
public static class PicturePrep
{
    public const int MaxSide = 400;
    private const int JpegQuality = 80;

    /// <summary>The file extensions the chooser offers.</summary>
    public static readonly IReadOnlyList<string> Extensions = [".jpg", ".jpeg", ".png", ".webp", ".bmp", ".gif"];

    /// <summary>The picture cut to its centred square and scaled down to <see cref="MaxSide"/>; null when it cannot be read.</summary>
    public static byte[]? SquareJpeg(byte[] source)
    {
        using var bitmap = Read(source);
        if (bitmap is null || bitmap.Width == 0 || bitmap.Height == 0)
            return null;
        var side = Math.Min(bitmap.Width, bitmap.Height);
        return Jpeg(bitmap, (bitmap.Width - side) / 2, (bitmap.Height - side) / 2, side);
    }

    /// <summary>
    /// The square of side <paramref name="side"/> at (<paramref name="x"/>, <paramref name="y"/>) of the picture, in
    /// its own pixels, scaled down to <see cref="MaxSide"/>, as JPEG; null when the bytes are no picture.
    /// </summary>
    public static byte[]? CropJpeg(byte[] source, int x, int y, int side)
    {
        using var bitmap = Read(source);
        if (bitmap is null || bitmap.Width == 0 || bitmap.Height == 0)
            return null;
        side = Math.Clamp(side, 1, Math.Min(bitmap.Width, bitmap.Height));
        return Jpeg(bitmap, Math.Clamp(x, 0, bitmap.Width - side), Math.Clamp(y, 0, bitmap.Height - side), side);
    }

    private static byte[]? Jpeg(SKBitmap bitmap, float x, float y, int side)
    {
        var target = Math.Min(side, MaxSide);
        using var square = new SKBitmap(new SKImageInfo(target, target, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(square))
        {
            canvas.Clear(SKColors.White);
            using var image = SKImage.FromBitmap(bitmap);
            canvas.DrawImage(image, SKRect.Create(x, y, side, side), SKRect.Create(0, 0, target, target), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        }
        using var encoded = square.Encode(SKEncodedImageFormat.Jpeg, JpegQuality);
        return encoded?.ToArray();
    }

    /// <summary>The decoded bitmap; null when the bytes are no picture (the decoder throws on some of them).</summary>
    private static SKBitmap? Read(byte[] bytes)
    {
        try
        {
            return SKBitmap.Decode(bytes);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Decoded pixels for a texture; null when the bytes are no picture.</summary>
    public static PixelImage? Decode(byte[] bytes)
    {
        using var decoded = Read(bytes);
        if (decoded is null || decoded.Width == 0 || decoded.Height == 0)
            return null;
        using var bitmap = decoded.ColorType == SKColorType.Rgba8888 ? decoded.Copy() : decoded.Copy(SKColorType.Rgba8888);
        var image = new PixelImage(bitmap.Width, bitmap.Height);
        var pixels = bitmap.Pixels;
        for (var i = 0; i < pixels.Length; i++)
            image.Pixels[i] = new Color(pixels[i].Red, pixels[i].Green, pixels[i].Blue, pixels[i].Alpha);
        return image;
    }
}
