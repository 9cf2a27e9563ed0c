/*
 * Compares the engine's Bidi and CanonicalDecomposition results with the Unicode data files found
 * through UnicodeDataFiles. One test checks the class of each code point, one the canonical
 * decompositions, and one the levels and visual order of whole paragraphs, using Check for each
 * case. The class and paragraph tests collect their mismatches and report them together, so one
 * run shows how far a fault spreads. UnicodeDataFact skips the tests where the data is not
 * installed.
 */
using System.Globalization;
using System.Text;
using Tasino.Engine.Text;

namespace Tasino.Engine.Tests.Text;

/// <summary>The Unicode tables and the bidirectional algorithm against the Unicode Character Database and its conformance test.</summary>
public class UnicodeConformanceTests
{
    /// <summary>
    /// Class names as the data files spell them; a paragraph holding any of these is left out of
    /// the conformance run.
    /// </summary>
    private static readonly HashSet<string> Explicit = ["LRE", "RLE", "LRO", "RLO", "PDF", "LRI", "RLI", "FSI", "PDI"];

    [UnicodeDataFact]
    public void Every_code_point_has_the_class_the_Unicode_data_gives()
    {
        var expected = UnicodeDataFiles.BidiClasses;
        var wrong = new List<string>();
        for (int cp = 0; cp < expected.Length; cp++)
        {
            var actual = Bidi.GetClass(cp);
            // EngineClassOf folds the explicit controls into BN before comparing, so LRE is
            // expected to come out as BN.
            if (actual != UnicodeDataFiles.EngineClassOf(expected[cp]))
                wrong.Add(string.Create(CultureInfo.InvariantCulture, $"{cp:X4} {expected[cp]}≠{actual}"));
        }
        Assert.True(wrong.Count == 0, $"{wrong.Count} differ: {string.Join(", ", wrong.Take(40))}");
    }

    [UnicodeDataFact]
    public void Canonical_decompositions_are_those_of_the_Unicode_data()
    {
        var steps = new Dictionary<int, int[]>();
        foreach (var line in File.ReadLines(UnicodeDataFiles.PathOf("UnicodeData.txt")))
        {
            var fields = line.Split(';');
            // Field 5 is the decomposition mapping. One that opens with a tag in angle brackets is
            // a compatibility mapping, not a canonical one.
            if (fields[5].Length == 0 || fields[5].StartsWith('<')) continue;
            steps[Hex(fields[0])] = fields[5].Split(' ').Select(Hex).ToArray();
        }
        // The file gives a single step per character, so parts are expanded until none has a
        // mapping: 01D5 gives 00DC 0304, and then 0055 0308 0304.
        IEnumerable<int> Full(int cp) => steps.TryGetValue(cp, out var parts) ? parts.SelectMany(Full) : [cp];
        Span<int> output = stackalloc int[CanonicalDecomposition.MaxLength];
        foreach (int cp in steps.Keys)
        {
            int n = CanonicalDecomposition.Decompose(cp, output);
            Assert.Equal(string.Join(' ', Full(cp)), string.Join(' ', output[..n].ToArray()));
        }
        // Checks the expansion written in this test, in decimal: 06D5 is 1749 and 0654 is 1620.
        // The engine's own result was compared in the loop above.
        Assert.Equal("1749 1620", string.Join(' ', Full(0x06C0))); // ۀ is ە and hamza above
        Assert.Equal(0x0041, CanonicalDecomposition.Singleton(0x0041));
    }

    private static int Hex(string cell) => int.Parse(cell, NumberStyles.HexNumber, CultureInfo.InvariantCulture);

    /// <summary>
    /// Every right-to-left paragraph of BidiCharacterTest.txt without explicit embeddings, overrides or isolates
    /// (the controls this engine treats as boundary neutral): the levels and the visual order match.
    /// </summary>
    [UnicodeDataFact]
    public void Right_to_left_paragraphs_resolve_and_reorder_as_the_conformance_test_says()
    {
        var classes = UnicodeDataFiles.BidiClasses;
        int run = 0;
        var failures = new List<string>();
        foreach (var line in File.ReadLines(UnicodeDataFiles.PathOf("BidiCharacterTest.txt")))
        {
            if (line.Length == 0 || line[0] == '#') continue;
            var fields = line.Split(';');
            // Field 2 is the resolved paragraph level, and 1 means right to left.
            if (fields[2] != "1") continue;
            var text = fields[0].Split(' ').Select(Hex).ToArray();
            if (text.Any(cp => Explicit.Contains(classes[cp]))) continue;
            run++;
            string? fault = Check(text, fields[3].Split(' '), fields[4].Split(' ', StringSplitOptions.RemoveEmptyEntries));
            if (fault is not null) failures.Add($"{fields[0]}: {fault}");
        }
        // Guards against passing on nothing: if the filters or the file format left few cases, an
        // empty failure list would prove little.
        Assert.True(run > 20_000, $"only {run} cases ran");
        Assert.True(failures.Count == 0, $"{failures.Count} of {run} fail:\n{string.Join('\n', failures.Take(20))}");
    }

    /// <summary>
    /// Returns null on a match, otherwise a description of the first difference, with levels
    /// compared before order.
    /// </summary>
    private static string? Check(int[] text, string[] expectedLevels, string[] expectedOrder)
    {
        var levels = new byte[text.Length];
        Bidi.ResolveLevels(text, levels);
        var visual = new int[text.Length];
        Bidi.ReorderLine(text, levels, visual);
        var got = new StringBuilder();
        // The test data marks characters the algorithm removes with x. The engine still gives them
        // a level, so that level is masked here and their indexes are dropped from the order
        // below.
        for (int i = 0; i < text.Length; i++)
            got.Append(expectedLevels[i] == "x" ? "x" : levels[i].ToString(CultureInfo.InvariantCulture)).Append(' ');
        string gotLevels = got.ToString().TrimEnd();
        if (gotLevels != string.Join(' ', expectedLevels)) return $"levels {gotLevels}, expected {string.Join(' ', expectedLevels)}";
        // Each entry of visual is a logical index, listed in drawing order from the left.
        string gotOrder = string.Join(' ', visual.Where(i => expectedLevels[i] != "x"));
        return gotOrder == string.Join(' ', expectedOrder) ? null : $"order {gotOrder}, expected {string.Join(' ', expectedOrder)}";
    }
}
