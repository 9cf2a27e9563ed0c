using System.Runtime.InteropServices;

namespace Tasino.Engine.Text;

public enum TextAlign { Right, Center, Left, Justify }

/// <summary>How a text block is set: the base direction is always right to left; Bold sets all of it bold.</summary>
public readonly record struct TextStyle(float FontSize, Color Color, TextAlign Align = TextAlign.Right, bool Wrap = true, bool RichText = true, float LineSpacing = 1.2f, bool Bold = false);

/// <summary>
/// A stretch of one line in one style: shaped glyphs drawn left to right from X, and the characters they
/// stand for (Text, in logical order). Glyph clusters index the laid-out text's characters.
/// </summary>
public sealed record GlyphRun(ShapedGlyph[] Glyphs, string Text, float X, float Width, float FontSize, Color Color, bool Bold, bool Underline);

public sealed record TextLine(IReadOnlyList<GlyphRun> Runs, float Width, float Height);

public sealed record LaidOutText(IReadOnlyList<TextLine> Lines, float Width, float Height);

public static partial class TextLayout
{
    /// <summary>Lays text out with the shaper behind a measure (see <see cref="TextShaper.Of"/>).</summary>
    public static LaidOutText Layout(string text, TextStyle style, float maxWidth, MeasureGlyphs measure)
    {
        ArgumentNullException.ThrowIfNull(measure);
        return Layout(text, style, maxWidth, TextShaper.Of(measure));
    }

    /// <summary>
    /// Runs the bidirectional rules over each paragraph, wraps it in logical order on clusters, shapes each
    /// line's runs, and aligns the lines inside maxWidth. Text is stored in logical order; this runs only when
    /// drawing or measuring. A maxWidth that is not a positive finite number means no wrapping, aligned within
    /// the widest line.
    /// </summary>
    public static LaidOutText Layout(string text, TextStyle style, float maxWidth, TextShaper shaper)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(shaper);
        var chars = new List<int>(text.Length);
        var styles = new List<CharStyle>(text.Length);
        RichText.Parse(text, new CharStyle(style.Color, style.FontSize, style.Bold, false), style.RichText, chars, styles);

        bool bounded = float.IsFinite(maxWidth) && maxWidth > 0;
        using var composer = new Composer(chars, styles, style, shaper, style.Wrap && bounded ? maxWidth : float.PositiveInfinity);
        var span = CollectionsMarshal.AsSpan(chars);
        for (int start = 0; ;)
        {
            int end = span[start..].IndexOf('\n');
            end = end < 0 ? span.Length : start + end;
            composer.Paragraph(start, end);
            if (end == span.Length) break;
            start = end + 1;
        }
        return composer.Finish(bounded ? maxWidth : float.NaN);
    }
}
