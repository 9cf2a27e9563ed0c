using System.Globalization;
using Tasino.Engine.Text;

namespace Tasino.Engine.Tests.Text;

/// <summary>The Unicode Character Database as Debian's unicode-data installs it (.ci/run installs it).</summary>
internal static class UnicodeDataFiles
{
    public const string Folder = "/usr/share/unicode";
    public const string Missing = "needs unicode-data (.ci/run installs it)";

    public static string PathOf(string file) => Path.Combine(Folder, file);

    public static bool Have => File.Exists(PathOf("extracted/DerivedBidiClass.txt")) && File.Exists(PathOf("BidiCharacterTest.txt"));

    private static readonly Lazy<string[]> DerivedBidiClasses = new(ReadDerivedBidiClasses);

    /// <summary>Every code point's bidirectional class by its short name (L, AL, LRI …), defaults included.</summary>
    public static string[] BidiClasses => DerivedBidiClasses.Value;

    private static string[] ReadDerivedBidiClasses()
    {
        var classes = new string[0x110000];
        var longNames = new Dictionary<string, string>
        {
            ["Left_To_Right"] = "L", ["Right_To_Left"] = "R", ["Arabic_Letter"] = "AL", ["European_Terminator"] = "ET",
        };
        foreach (var raw in File.ReadLines(PathOf("extracted/DerivedBidiClass.txt")))
        {
            // the defaults come first, wider ranges before narrower ones, then every listed range
            string line = raw.StartsWith("# @missing:", StringComparison.Ordinal) ? raw["# @missing:".Length..] : raw;
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var cells = line.Split(';', StringSplitOptions.TrimEntries);
            if (cells.Length < 2) continue;
            var (first, last) = Range(cells[0]);
            string value = longNames.GetValueOrDefault(cells[1], cells[1]);
            classes.AsSpan(first, last - first + 1).Fill(value);
        }
        return classes;
    }

    public static (int First, int Last) Range(string cell)
    {
        var ends = cell.Split("..");
        int first = int.Parse(ends[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return (first, ends.Length > 1 ? int.Parse(ends[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture) : first);
    }

    /// <summary>The class this engine works with: embeddings, overrides and isolates are boundary neutral to it.</summary>
    public static BidiClass EngineClassOf(string shortName) => shortName switch
    {
        "LRE" or "RLE" or "LRO" or "RLO" or "PDF" or "LRI" or "RLI" or "FSI" or "PDI" => BidiClass.BN,
        _ => Enum.Parse<BidiClass>(shortName),
    };
}

/// <summary>A test against the Unicode data files: skipped, not failed, on a machine without them.</summary>
public sealed class UnicodeDataFactAttribute : FactAttribute
{
    public UnicodeDataFactAttribute()
    {
        if (!UnicodeDataFiles.Have) Skip = UnicodeDataFiles.Missing;
    }
}
