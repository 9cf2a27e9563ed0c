using System.Collections.Concurrent;
using SkiaSharp;

namespace Tasino.Engine.Text;

/// <summary>
/// The installed fonts text is drawn with, found through SkiaSharp's font manager: a primary font for Persian
/// and, per character or cluster it lacks, the first fallback that has it (colour emoji first for emoji).
/// </summary>
public sealed class FontLibrary
{
    // Preferred Persian UI fonts, in order, before any other installed font that covers Persian.
    private static readonly string[] PreferredFamilies = ["Vazirmatn", "Noto Sans Arabic UI", "Noto Naskh Arabic UI"];
    // Letters beyond the Arabic alphabet that a font must have to set Persian.
    private const string PersianLetters = "پچژکگیۀ";
    private const string LastResortFamily = "DejaVu Sans";
    private const string EmojiFamily = "Noto Color Emoji";
    // Latin beside Noto's Arabic, then symbols, then the wide-coverage last resort.
    private static readonly string[] FallbackFamilies = ["Noto Sans", "Noto Sans Symbols", "Noto Sans Symbols2", "Noto Sans Math", LastResortFamily];

    private static readonly Lazy<FontLibrary> InstalledFonts = new(() => new FontLibrary(null));

    private readonly SKFontManager _manager = SKFontManager.Default;
    private readonly ConcurrentDictionary<string, FontFace?> _byStyle = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<int, FontFace?> _byCodepoint = new();
    private readonly ConcurrentDictionary<FontFace, FontFace> _bold = new();
    private readonly FontFace[] _fallbacks;
    // made once: a method group would allocate a delegate per lookup
    private readonly Func<int, FontFace?> _findMissing;

    private FontLibrary(string? primaryFile)
    {
        _findMissing = FindMissing;
        Primary = (primaryFile is null ? null : FontFace.FromFile(primaryFile)) ?? FindPrimary();
        Emoji = Family(EmojiFamily);
        var fallbacks = new List<FontFace>();
        foreach (var family in FallbackFamilies)
            if (Family(family) is { } face && face != Primary) fallbacks.Add(face);
        _fallbacks = [.. fallbacks];
    }

    /// <summary>The fonts installed on this machine, found once.</summary>
    public static FontLibrary Installed => InstalledFonts.Value;

    /// <summary>A font file first (a developer's comparison), the installed fonts as its fallbacks.</summary>
    public static FontLibrary WithPrimary(string fontFile) => new(fontFile);

    /// <summary>The font Persian is set in; null on a machine with no usable font (every character draws a box).</summary>
    public FontFace? Primary { get; }
    public FontFace? Emoji { get; }
    public IReadOnlyList<FontFace> Fallbacks => _fallbacks;

    /// <summary>The first font that has the character (emoji-first puts the colour font ahead of the others); null when none has it.</summary>
    public FontFace? FaceFor(int codepoint, bool emojiFirst)
    {
        if (emojiFirst && Emoji is { } emoji && emoji.Has(codepoint)) return emoji;
        if (Primary is { } primary && primary.Has(codepoint)) return primary;
        foreach (var face in _fallbacks)
            if (face.Has(codepoint)) return face;
        if (Emoji is { } colour && colour.Has(codepoint)) return colour;
        return _byCodepoint.GetOrAdd(codepoint, _findMissing);
    }

    /// <summary>
    /// The font a cluster is drawn from: the first, in the order of <see cref="FaceFor(int, bool)"/>, that has all
    /// its visible characters, else the font of its first character (one font draws a cluster whole).
    /// </summary>
    public FontFace? FaceFor(ReadOnlySpan<int> cluster, bool emojiFirst)
        => cluster.Length == 1 ? FaceFor(cluster[0], emojiFirst) : FirstHaving(cluster, emojiFirst) ?? FaceFor(cluster[0], emojiFirst);

    private FontFace? FirstHaving(ReadOnlySpan<int> cluster, bool emojiFirst)
    {
        if (emojiFirst && Emoji is { } emoji && HasAll(emoji, cluster)) return emoji;
        if (Primary is { } primary && HasAll(primary, cluster)) return primary;
        foreach (var face in _fallbacks)
            if (HasAll(face, cluster)) return face;
        return Emoji is { } colour && HasAll(colour, cluster) ? colour : null;
    }

    /// <summary>Whether a font has every character of a cluster that draws something (selectors and joiners draw nothing).</summary>
    public static bool HasAll(FontFace face, ReadOnlySpan<int> cluster)
    {
        foreach (int cp in cluster)
            if (!face.Has(cp) && !TextShaper.IsInvisible(cp) && !TextShaper.IsVariationSelector(cp)) return false;
        return true;
    }

    /// <summary>The bold face of a font's family where one is installed, else the font itself (drawn emboldened).</summary>
    public FontFace BoldOf(FontFace face) => face.IsBold ? face : _bold.GetOrAdd(face, f =>
    {
        var bold = Load(_manager.MatchFamily(f.FamilyName, SKFontStyle.Bold), f.FamilyName);
        return bold is { IsBold: true } ? bold : f;
    });

    // A character no font of the library has: its canonical decomposition in one of them (HarfBuzz draws ۀ as
    // ە and hamza where a font has those), else any installed font that has it.
    private FontFace? FindMissing(int codepoint) => Decomposed(codepoint) ?? Match(codepoint);

    private FontFace? Decomposed(int codepoint)
    {
        Span<int> parts = stackalloc int[CanonicalDecomposition.MaxLength];
        int n = CanonicalDecomposition.Decompose(codepoint, parts);
        if (n == 1 && parts[0] == codepoint) return null;
        return FirstHaving(parts[..n], emojiFirst: false);
    }

    private FontFace? Match(int codepoint)
    {
        // typefaces are never disposed here: the font manager may hand the same one to a face already loaded
        var typeface = _manager.MatchCharacter(codepoint);
        if (typeface is null) return null;
        var face = Load(_manager.MatchFamily(typeface.FamilyName, typeface.FontStyle), typeface.FamilyName);
        return face is not null && face.Has(codepoint) ? face : null;
    }

    private FontFace? FindPrimary()
    {
        foreach (var family in PreferredFamilies)
            if (Family(family) is { } face && CoversPersian(face)) return face;
        // Any other installed family that sets Persian: sans faces read best at UI sizes, then naskh.
        var candidates = _manager.GetFontFamilies()
            .Where(f => !f.Equals(LastResortFamily, StringComparison.OrdinalIgnoreCase))
            .OrderBy(f => f.Contains("Sans", StringComparison.OrdinalIgnoreCase) ? 0 : f.Contains("Naskh", StringComparison.OrdinalIgnoreCase) ? 1 : 2)
            .ThenBy(f => f, StringComparer.Ordinal);
        foreach (var family in candidates)
        {
            // asked of the typeface first: loading a face reads the whole file
            var typeface = _manager.MatchFamily(family, SKFontStyle.Normal);
            if (typeface is null) continue;
            using var font = typeface.ToFont();
            if (font.ContainsGlyphs(PersianLetters) && Load(typeface, family) is { } face) return face;
        }
        return Family(LastResortFamily);
    }

    private static bool CoversPersian(FontFace face)
    {
        foreach (char c in PersianLetters)
            if (!face.Has(c)) return false;
        return true;
    }

    /// <summary>The regular face of an installed family; null when it is not installed (the manager's stand-in is refused).</summary>
    private FontFace? Family(string family) => Load(_manager.MatchFamily(family, SKFontStyle.Normal), family);

    private FontFace? Load(SKTypeface? typeface, string family)
    {
        if (typeface is null || !typeface.FamilyName.Equals(family, StringComparison.OrdinalIgnoreCase)) return null;
        string key = $"{typeface.FamilyName}|{typeface.FontWeight}|{typeface.FontWidth}|{typeface.FontSlant}";
        return _byStyle.GetOrAdd(key, _ => FontFace.Load(typeface));
    }
}
