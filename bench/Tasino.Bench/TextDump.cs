using System.Globalization;
using Tasino.Engine.Text;

namespace Tasino.Bench;

/// <summary>
/// Prints, for each line of a file laid out as one right-to-left line, its glyphs from left to right: font, glyph id,
/// cluster (codepoint index), x advance, x offset, y offset (font units, y up), then a blank line.
/// </summary>
public static class TextDump
{
    // any size works: positions go back to font units; a large one keeps the rounding out of them
    private const float Size = 1000;

    public static int Run(string[] args)
    {
        if (args.Length < 2 || args.Length == 3 || (args.Length == 4 && args[2] != "--font") || args.Length > 4)
        {
            Console.Error.WriteLine("usage: Tasino.Bench text-dump FILE [--font PATH]");
            return 2;
        }
        if (!File.Exists(args[1]) || (args.Length == 4 && !File.Exists(args[3])))
        {
            Console.Error.WriteLine($"no such file: {(File.Exists(args[1]) ? args[3] : args[1])}");
            return 1;
        }
        var shaper = args.Length == 4 ? new HarfBuzzShaper(FontLibrary.WithPrimary(args[3])) : HarfBuzzShaper.Installed;
        using var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = false };
        foreach (var line in File.ReadLines(args[1]))
        {
            foreach (var row in Glyphs(line, shaper)) output.WriteLine(row);
            output.WriteLine();
        }
        return 0;
    }

    /// <summary>The rows of one line, as the probe prints them.</summary>
    public static IEnumerable<string> Glyphs(string line, TextShaper shaper)
    {
        var style = new TextStyle(Size, Tasino.Engine.Color.White, TextAlign.Left, Wrap: false, RichText: false);
        var layout = TextLayout.Layout(line, style, float.NaN, shaper);
        foreach (var run in layout.Lines.SelectMany(l => l.Runs))
            foreach (var g in run.Glyphs)
            {
                float units = (g.Face?.UnitsPerEm ?? Size) / Size;
                yield return string.Create(CultureInfo.InvariantCulture,
                    $"{g.Face?.Name ?? "-"} {g.GlyphId} {g.Cluster} {Round(g.Advance * units)} {Round(g.OffsetX * units)} {Round(-g.OffsetY * units)}");
            }
    }

    private static int Round(float v) => (int)MathF.Round(v);
}
