using SkiaSharp;
using Tasino.Server.Storage;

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
        using var codec = PictureCodec.Open(data);
        if (codec is null)
            return null;
        var (width, height) = (codec.Info.Width, codec.Info.Height);
        if (width <= 0 || height <= 0 || (long)width * height > MaxPixels)
            return null;
        return PictureCodec.ToJpeg(codec, width, height, JpegQuality) is { } jpeg ? new ChatPicture(jpeg) : null;
    }
}
