namespace Tasino.Engine.Text;

public enum TextAlign { Right, Center, Left, Justify }

/// <summary>How a text block is set: the base direction is always right to left.</summary>
public readonly record struct TextStyle(float FontSize, Color Color, TextAlign Align = TextAlign.Right, bool Wrap = true, bool RichText = true, float LineSpacing = 1.2f);

/// <summary>A piece of one line in visual order: shaped codepoints drawn left to right from X.</summary>
public sealed record GlyphRun(int[] Codepoints, float X, float Width, float FontSize, Color Color, bool Bold, bool Underline);

public sealed record TextLine(IReadOnlyList<GlyphRun> Runs, float Width, float Height);

public sealed record LaidOutText(IReadOnlyList<TextLine> Lines, float Width, float Height);

/// <summary>Measures shaped codepoints at a font size (the renderer supplies it).</summary>
public delegate float MeasureGlyphs(ReadOnlySpan<int> codepoints, float fontSize);

public static partial class TextLayout
{
    /// <summary>
    /// Shapes, wraps (in logical order), reorders each line for display and aligns the text inside maxWidth.
    /// Text is stored in logical order; this runs only when drawing or measuring.
    /// </summary>
    public static LaidOutText Layout(string text, TextStyle style, float maxWidth, MeasureGlyphs measure)
        => LayoutCore(text, style, maxWidth, measure);

    // Placeholder until the shaper lands: one unshaped run per line.
    private static LaidOutText LayoutCore(string text, TextStyle style, float maxWidth, MeasureGlyphs measure)
    {
        var lines = new List<TextLine>();
        float w = 0;
        foreach (var raw in text.Split('\n'))
        {
            var cps = new List<int>();
            foreach (var r in raw.EnumerateRunes()) cps.Add(r.Value);
            var arr = cps.ToArray();
            float lw = measure(arr, style.FontSize);
            float x = style.Align switch { TextAlign.Left => 0, TextAlign.Center => (maxWidth - lw) / 2, _ => maxWidth - lw };
            lines.Add(new TextLine(new[] { new GlyphRun(arr, x, lw, style.FontSize, style.Color, false, false) }, lw, style.FontSize * style.LineSpacing));
            w = MathF.Max(w, lw);
        }
        return new LaidOutText(lines, w, lines.Sum(l => l.Height));
    }
}
