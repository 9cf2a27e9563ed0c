using SkiaSharp;
using Tasino.Engine.Text;

namespace Tasino.Engine.Rendering;

/// <summary>
/// One glyph rasterised by SkiaSharp: straight-alpha RGBA pixels (white with coverage for outline fonts, the
/// font's own colours for emoji) and where their top-left pixel sits from the pen on the baseline.
/// </summary>
internal readonly record struct GlyphBitmap(int Width, int Height, int Left, int Top, byte[] Pixels)
{
    public static readonly GlyphBitmap Empty = new(0, 0, 0, 0, []);
}

/// <summary>Rasterises glyphs by index, the way the text was shaped, at a whole pixel size.</summary>
internal static class GlyphRasterizer
{
    // a pixel of clear space around each glyph so bilinear sampling never reaches a neighbour in the atlas
    private const int Pad = 1;

    public static GlyphBitmap Rasterize(FontFace face, int glyph, int pixelSize, bool embolden)
    {
        using var font = new SKFont(face.Typeface, pixelSize)
        {
            Edging = SKFontEdging.Antialias,
            Subpixel = true,
            Hinting = SKFontHinting.Slight,
            Embolden = embolden,
        };
        Span<ushort> ids = [(ushort)glyph];
        Span<float> widths = stackalloc float[1];
        Span<SKRect> bounds = stackalloc SKRect[1];
        font.GetGlyphWidths(ids, widths, bounds, null);
        var b = bounds[0];
        if (b.Width <= 0 || b.Height <= 0) return GlyphBitmap.Empty;

        int left = (int)MathF.Floor(b.Left) - Pad, top = (int)MathF.Floor(b.Top) - Pad;
        int width = (int)MathF.Ceiling(b.Right) + Pad - left, height = (int)MathF.Ceiling(b.Bottom) + Pad - top;
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            canvas.Clear(SKColors.Transparent);
            var bytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(ids);
            using var blob = SKTextBlob.Create(bytes, SKTextEncoding.GlyphId, font, SKPoint.Empty);
            if (blob is not null) canvas.DrawText(blob, -left, -top, paint);
        }
        return new GlyphBitmap(width, height, left, top, Unpremultiply(bitmap.GetPixelSpan()));
    }

    // Raylib blends straight alpha; Skia draws premultiplied.
    private static byte[] Unpremultiply(ReadOnlySpan<byte> premultiplied)
    {
        var pixels = premultiplied.ToArray();
        for (int i = 0; i < pixels.Length; i += 4)
        {
            int a = pixels[i + 3];
            if (a is 0 or 255) continue;
            for (int c = 0; c < 3; c++) pixels[i + c] = (byte)Math.Min(255, pixels[i + c] * 255 / a);
        }
        return pixels;
    }
}
