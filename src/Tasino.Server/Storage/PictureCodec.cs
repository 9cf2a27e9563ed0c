using SkiaSharp;

namespace Tasino.Server.Storage;

/// <summary>
/// Uploaded pictures: opened as JPEG or PNG only, and written anew as JPEG from their decoded
/// pixels, so nothing but the picture itself is ever stored.
/// </summary>
internal static class PictureCodec
{
    /// <summary>A decoder for a JPEG or PNG file; its size is read from the header alone. Null for anything else.</summary>
    public static SKCodec? Open(SKData data)
    {
        var codec = SKCodec.Create(data);
        if (codec is null || codec.EncodedFormat is SKEncodedImageFormat.Jpeg or SKEncodedImageFormat.Png)
            return codec;
        codec.Dispose();
        return null;
    }

    /// <summary>
    /// The whole picture decoded and drawn at <paramref name="width"/> × <paramref name="height"/> as JPEG, with what
    /// shows through transparency white; null when the file does not decode whole.
    /// </summary>
    public static byte[]? ToJpeg(SKCodec codec, int width, int height, int quality)
    {
        using var decoded = new SKBitmap(new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        if (codec.GetPixels(decoded.Info, decoded.GetPixels()) != SKCodecResult.Success)
            return null;
        using var flat = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Opaque));
        using (var canvas = new SKCanvas(flat))
        {
            canvas.Clear(SKColors.White);
            using var image = SKImage.FromBitmap(decoded);
            canvas.DrawImage(image, SKRect.Create(width, height), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        }
        using var jpeg = flat.Encode(SKEncodedImageFormat.Jpeg, quality);
        return jpeg?.ToArray();
    }
}
