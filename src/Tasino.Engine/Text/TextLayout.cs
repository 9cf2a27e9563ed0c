using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Tasino.Engine.Text;

public enum TextAlign { Right, Center, Left, Justify }

/// <summary>How a text block is set: the base direction is always right to left.</summary>
public readonly record struct TextStyle(float FontSize, Color Color, TextAlign Align = TextAlign.Right, bool Wrap = true, bool RichText = true, float LineSpacing = 1.2f);

/// <summary>A stretch of one line in visual order: shaped codepoints drawn left to right from X.</summary>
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
    /// A maxWidth that is not a positive finite number means no wrapping, aligned within the widest line.
    /// </summary>
    public static LaidOutText Layout(string text, TextStyle style, float maxWidth, MeasureGlyphs measure)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(measure);
        var chars = new List<int>(text.Length);
        var styles = new List<CharStyle>(text.Length);
        RichText.Parse(text, new CharStyle(style.Color, style.FontSize, false, false), style.RichText, chars, styles);

        bool bounded = float.IsFinite(maxWidth) && maxWidth > 0;
        using var composer = new Composer(chars, styles, style, measure, style.Wrap && bounded ? maxWidth : float.PositiveInfinity);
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

    /// <summary>One line (or several, split at '\n') shaped and put into visual order, without tags or wrapping.</summary>
    public static string Shape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var chars = new List<int>(text.Length);
        RichText.Parse(text, default, rich: false, chars, null);
        var span = CollectionsMarshal.AsSpan(chars);
        int n = Math.Max(1, span.Length);
        byte[] levels = ArrayPool<byte>.Shared.Rent(n), lineLevels = ArrayPool<byte>.Shared.Rent(n);
        int[] shaped = ArrayPool<int>.Shared.Rent(n), visual = ArrayPool<int>.Shared.Rent(n);
        try
        {
            var sb = new StringBuilder(text.Length);
            for (int start = 0; ;)
            {
                int end = span[start..].IndexOf('\n');
                end = end < 0 ? span.Length : start + end;
                var line = span[start..end];
                Bidi.ResolveLevels(line, levels);
                int count = VisualLine(line, levels, shaped, lineLevels, visual);
                for (int k = 0; k < count; k++) sb.Append(new Rune(shaped[visual[k]]));
                if (end == span.Length) break;
                sb.Append('\n');
                start = end + 1;
            }
            return sb.ToString();
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(levels);
            ArrayPool<byte>.Shared.Return(lineLevels);
            ArrayPool<int>.Shared.Return(shaped);
            ArrayPool<int>.Shared.Return(visual);
        }
    }

    /// <summary>
    /// Shapes one line on its own (a line break ends joining), reorders it and keeps only what draws.
    /// Returns how many entries of <paramref name="visual"/> hold line indices, left to right; their glyphs are in <paramref name="shaped"/>.
    /// </summary>
    private static int VisualLine(ReadOnlySpan<int> line, ReadOnlySpan<byte> paragraphLevels, Span<int> shaped, Span<byte> lineLevels, Span<int> visual)
    {
        int n = line.Length;
        ArabicShaper.Shape(line, shaped);
        paragraphLevels[..n].CopyTo(lineLevels);
        Bidi.ReorderLine(line, lineLevels, visual);
        int count = 0;
        for (int k = 0; k < n; k++)
        {
            int i = visual[k];
            if (shaped[i] == ArabicShaper.Removed || IsInvisible(line[i])) continue;
            visual[count++] = i;
            if ((lineLevels[i] & 1) == 1) shaped[i] = Bidi.Mirror(shaped[i]);
        }
        Bidi.AttachMarksAfterBase(visual[..count], line, lineLevels);
        return count;
    }

    private static bool IsInvisible(int cp)
        => cp is < 0x20 or (>= 0x7F and < 0xA0) or 0xAD
           || (cp > 0xFF && CharUnicodeInfo.GetUnicodeCategory(cp) == UnicodeCategory.Format);
}
