using System.Globalization;
using Tasino.Engine.Text;

namespace Tasino.Engine.Tests.Text;

internal static class TextTestHelpers
{
    public const float BaseSize = 10;

    // Every glyph is as wide as the font size, so widths count glyphs.
    public static float Measure(ReadOnlySpan<int> codepoints, float fontSize) => codepoints.Length * fontSize;

    public static TextStyle Style(TextAlign align = TextAlign.Right) => new(BaseSize, Color.White, align);

    public static string Hex(IEnumerable<int> codepoints)
        => string.Join(" ", codepoints.Select(c => c.ToString("X4", CultureInfo.InvariantCulture)));

    public static string Hex(string text) => Hex(text.EnumerateRunes().Select(r => r.Value));

    public static string LineHex(TextLine line) => Hex(line.Runs.SelectMany(r => r.Codepoints));
}
