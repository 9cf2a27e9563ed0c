using System.Diagnostics;
using System.Globalization;
using System.Text;
using Tasino.Engine.Text;

namespace Tasino.Engine.Tests.Text;

/// <summary>HarfBuzz's own command-line shaper (Debian's libharfbuzz-bin), the reference for what a font draws.</summary>
internal static class HbShape
{
    public const string Missing = "needs hb-shape (libharfbuzz-bin), fonts-noto-core and fonts-noto-color-emoji (.ci/run installs them)";

    private static readonly Lazy<string?> Program = new(() => Environment.GetEnvironmentVariable("PATH")?.Split(':')
        .Select(dir => Path.Combine(dir, "hb-shape")).FirstOrDefault(File.Exists));

    public static bool Have => Program.Value is not null && InstalledFonts.HaveNoto;

    /// <summary>HarfBuzz's glyphs for the text in one font at one em per unit: "[gid=cluster@x,y+advance|…]".</summary>
    public static string Shape(string fontFile, string text, bool rightToLeft)
    {
        var start = new ProcessStartInfo(Program.Value!) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "--no-glyph-names", $"--direction={(rightToLeft ? "rtl" : "ltr")}", fontFile, text })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(30_000), "hb-shape did not finish");
        Assert.True(process.ExitCode == 0, process.StandardError.ReadToEnd());
        return output.Trim();
    }

    /// <summary>Shaped glyphs in hb-shape's form (their advances and offsets in font units), clusters counted from <paramref name="firstCluster"/>.</summary>
    public static string Format(IEnumerable<ShapedGlyph> glyphs, int firstCluster = 0)
    {
        var sb = new StringBuilder("[");
        foreach (var g in glyphs)
        {
            if (sb.Length > 1) sb.Append('|');
            sb.Append(CultureInfo.InvariantCulture, $"{g.GlyphId}={g.Cluster - firstCluster}");
            if (g.OffsetX != 0 || g.OffsetY != 0) sb.Append(CultureInfo.InvariantCulture, $"@{MathF.Round(g.OffsetX)},{MathF.Round(-g.OffsetY)}");
            sb.Append(CultureInfo.InvariantCulture, $"+{MathF.Round(g.Advance)}");
        }
        return sb.Append(']').ToString();
    }
}

/// <summary>A test against hb-shape and the fonts CI installs: skipped, not failed, where they are missing.</summary>
public sealed class HbShapeTheoryAttribute : TheoryAttribute
{
    public HbShapeTheoryAttribute()
    {
        if (!HbShape.Have) Skip = HbShape.Missing;
    }
}

public sealed class HbShapeFactAttribute : FactAttribute
{
    public HbShapeFactAttribute()
    {
        if (!HbShape.Have) Skip = HbShape.Missing;
    }
}
