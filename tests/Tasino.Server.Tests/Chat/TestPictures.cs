using SkiaSharp;

namespace Tasino.Server.Tests.Chat;

/// <summary>Small real pictures for uploads: the server decodes what it is sent.</summary>
public static class TestPictures
{
    public const int Width = 24;
    public const int Height = 16;

    public static readonly byte[] Jpeg = Encode(SKEncodedImageFormat.Jpeg);
    public static readonly byte[] Png = Encode(SKEncodedImageFormat.Png);

    private static byte[] Encode(SKEncodedImageFormat format)
    {
        using var bitmap = new SKBitmap(Width, Height);
        bitmap.Erase(SKColors.SteelBlue);
        using var data = bitmap.Encode(format, 90);
        return data.ToArray();
    }
}
