using SkiaSharp;

namespace Tasino.Server.Chat;

/// <summary>
/// A chat picture as the server keeps it: the upload decoded and written anew as JPEG, so only its pixels are stored,
/// never the bytes as sent (a picture with a page appended, or a bare header, is no picture here).
/// </summary>
public sealed class ChatPicture
{
    public const int MaxPixels = 2048 * 2048;
    private const int JpegQuality = 85;

    private ChatPicture(byte[] jpeg) => Jpeg = jpeg;

    public byte[] Jpeg { get; }

    /// <summary>The picture of a whole JPEG or PNG file of a usable size; null for anything else.</summary>
    public static ChatPicture? Decode(byte[] upload)
    {
        using var data = SKData.CreateCopy(upload);
        using var codec = SKCodec.Create(data);
        if (codec is null || codec.EncodedFormat is not (SKEncodedImageFormat.Jpeg or SKEncodedImageFormat.Png))
            return null;
        var (width, height) = (codec.Info.Width, codec.Info.Height);
        if (width <= 0 || height <= 0 || (long)width * height > MaxPixels)
            return null;
        using var decoded = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        if (codec.GetPixels(decoded.Info, decoded.GetPixels()) != SKCodecResult.Success)
            return null;
        // JPEG has no transparency: what shows through is white, as the app draws its chat.
        using var flat = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Opaque));
        using (var canvas = new SKCanvas(flat))
        {
            canvas.Clear(SKColors.White);
            using var image = SKImage.FromBitmap(decoded);
            canvas.DrawImage(image, 0, 0, SKSamplingOptions.Default);
        }
        using var jpeg = flat.Encode(SKEncodedImageFormat.Jpeg, JpegQuality);
        return jpeg is null ? null : new ChatPicture(jpeg.ToArray());
    }
}
