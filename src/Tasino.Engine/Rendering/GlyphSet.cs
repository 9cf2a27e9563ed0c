using System.Globalization;
using System.Text;

namespace Tasino.Engine.Rendering;

/// <summary>The codepoints loaded into the font atlas, and which ones draw nothing.</summary>
public static class GlyphSet
{
    private static readonly (int First, int Last)[] Ranges =
    [
        (0x0020, 0x007E), // ASCII
        (0x00A0, 0x00FF), // Latin-1 punctuation and signs
        (0x0600, 0x06FF), // Arabic, Persian letters and digits
        (0xFB50, 0xFDFF), // presentation forms A
        (0xFE70, 0xFEFF), // presentation forms B
        (0x2010, 0x2027), // dashes, quotes, bullet, ellipsis
        (0x2030, 0x203A),
        (0x2190, 0x2193), // arrows
    ];

    private const string Symbols = "×÷•★☆♥✓✔✕✖⚙☰€";

    public static int[] Codepoints(string extraText = "")
    {
        var set = new SortedSet<int>();
        foreach (var (first, last) in Ranges)
            for (int cp = first; cp <= last; cp++) set.Add(cp);
        foreach (var r in Symbols.EnumerateRunes()) set.Add(r.Value);
        foreach (var cp in Text.PersianGlyphSet.Codepoints) set.Add(cp);
        foreach (var r in extraText.EnumerateRunes()) set.Add(r.Value);
        set.RemoveWhere(IsInvisible);
        return set.ToArray();
    }

    /// <summary>Joiners, marks of direction and other format characters: no glyph, no advance.</summary>
    public static bool IsInvisible(int codepoint)
    {
        if (!Rune.IsValid(codepoint)) return true;
        var category = Rune.GetUnicodeCategory(new Rune(codepoint));
        return category is UnicodeCategory.Format or UnicodeCategory.Control;
    }
}
