using System.Collections.Concurrent;
using SkiaSharp;
using Tasino.Engine.Text;

namespace Tasino.Engine.Widgets;

/// <summary>
/// How high and low the glyphs of a laid-out run put ink: each glyph's outline bounds from its font, moved by the
/// glyph's offset. Bounds are kept per glyph, so a text is measured from its fonts once.
/// </summary>
public static class GlyphInk
{
    // Outline bounds per em (y down from the baseline), per font and glyph.
    private static readonly ConcurrentDictionary<(FontFace Face, int Glyph), SKRect> Bounds = new();

    /// <summary>
    /// How far the ink of a run reaches above and below its baseline, in the run's drawn units; a glyph with no
    /// font fills ascent above the baseline and descent below (shares of the font size). Top is above Bottom
    /// only when the run draws something.
    /// </summary>
    public static (float Top, float Bottom) Vertical(GlyphRun run, float scale, float ascent, float descent)
    {
        float size = run.FontSize * scale;
        float top = float.PositiveInfinity, bottom = float.NegativeInfinity;
        foreach (var g in run.Glyphs)
        {
            var b = g.IsMissing
                ? (g.Advance > 0 ? new SKRect(0, -ascent, 1, descent) : SKRect.Empty)
                : Bounds.GetOrAdd((g.Face!, g.GlyphId), Measure);
            if (b.Width <= 0 || b.Height <= 0) continue;
            top = MathF.Min(top, g.OffsetY * scale + b.Top * size);
            bottom = MathF.Max(bottom, g.OffsetY * scale + b.Bottom * size);
        }
        return (top, bottom);
    }

    private static SKRect Measure((FontFace Face, int Glyph) key)
    {
        const float EmSize = 1000;
        using var font = new SKFont(key.Face.Typeface, EmSize);
        Span<ushort> ids = [(ushort)key.Glyph];
        Span<float> widths = stackalloc float[1];
        Span<SKRect> bounds = stackalloc SKRect[1];
        font.GetGlyphWidths(ids, widths, bounds, null);
        var b = bounds[0];
        return new SKRect(b.Left / EmSize, b.Top / EmSize, b.Right / EmSize, b.Bottom / EmSize);
    }
}
