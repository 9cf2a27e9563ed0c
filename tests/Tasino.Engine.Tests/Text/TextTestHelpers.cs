using System.Globalization;
using Tasino.Engine.Text;

namespace Tasino.Engine.Tests.Text;

internal static class TextTestHelpers
{
    public const float BaseSize = 10;

    // Every glyph is as wide as the font size, so widths count glyphs (marks and joiners take none).
    public static float Measure(ReadOnlySpan<int> codepoints, float fontSize) => codepoints.Length * fontSize;

    public static TextStyle Style(TextAlign align = TextAlign.Right) => new(BaseSize, Color.White, align);

    public static string Hex(IEnumerable<int> codepoints)
        => string.Join(" ", codepoints.Select(c => c.ToString("X4", CultureInfo.InvariantCulture)));

    public static string Hex(string text) => Hex(text.EnumerateRunes().Select(r => r.Value));

    /// <summary>The glyphs of a line left to right; without fonts each glyph id is its character.</summary>
    public static string LineHex(TextLine line) => Hex(line.Runs.SelectMany(r => r.Glyphs).Select(g => g.GlyphId));

    /// <summary>Each line's glyph ids as characters, lines joined by '\n'.</summary>
    public static string Visual(string logical)
        => string.Join('\n', TextLayout.Layout(logical, Style(), 0, Measure).Lines
            .Select(l => string.Concat(l.Runs.SelectMany(r => r.Glyphs).Select(g => char.ConvertFromUtf32(g.GlyphId)))));

    public static int GlyphCount(TextLine line) => line.Runs.Sum(r => r.Glyphs.Length);
}
