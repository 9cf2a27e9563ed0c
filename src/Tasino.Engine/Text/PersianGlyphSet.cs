using System.Globalization;

namespace Tasino.Engine.Text;

/// <summary>The codepoints a font must hold for Persian UI text as the shaper outputs it.</summary>
public static class PersianGlyphSet
{
    // «» ، ؛ ؟ are inside the ranges below; listed signs are the ones UI text uses beyond them.
    private const string Symbols = "«»×÷•·…–—‘’“”‹›°±%‰€$©®™★☆♥✓✔✕✖←→↑↓▲▼●○■□";

    private static readonly Lazy<int[]> All = new(Build);

    /// <summary>Sorted, without duplicates; built once.</summary>
    public static IReadOnlyList<int> Codepoints => All.Value;

    private static int[] Build()
    {
        var set = new SortedSet<int>();
        for (int cp = 0x20; cp <= 0x7E; cp++) set.Add(cp);       // ASCII printable
        for (int cp = 0x0600; cp <= 0x06FF; cp++)                // Arabic block: letters, marks, Persian digits, ، ؛ ؟
        {
            var category = CharUnicodeInfo.GetUnicodeCategory(cp);
            if (category is not (UnicodeCategory.Format or UnicodeCategory.OtherNotAssigned)) set.Add(cp);
        }
        set.Add(0x00A0);
        foreach (int cp in ArabicShaper.PresentationForms()) set.Add(cp);
        foreach (var rune in Symbols.EnumerateRunes()) set.Add(rune.Value);
        return [.. set];
    }
}
