using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace Tasino.Engine.Text;

/// <summary>
/// One positioned glyph of a shaped run, in the run's units (its font size): the glyph id in its font, the
/// index of the first character of its cluster, the pen's advance and the glyph's offset from the pen
/// (y grows downwards). A null font means the shaper drew no font glyph (a box is drawn in its place).
/// </summary>
public readonly record struct ShapedGlyph(FontFace? Face, int GlyphId, int Cluster, float Advance, float OffsetX, float OffsetY)
{
    /// <summary>A character no installed font has: drawn as one box.</summary>
    public bool IsMissing => GlyphId == 0 || Face is null;
}

/// <summary>Measures codepoints shaped as one run at a font size; a renderer's measure carries its shaper.</summary>
public delegate float MeasureGlyphs(ReadOnlySpan<int> codepoints, float fontSize);

/// <summary>Turns runs of characters of one direction and size into positioned glyphs.</summary>
public abstract class TextShaper
{
    /// <summary>The share of the font size a missing character's box takes.</summary>
    public const float MissingAdvance = 0.6f;

    private static readonly ConditionalWeakTable<MeasureGlyphs, TextShaper> ForeignMeasures = new();

    [ThreadStatic] private static List<ShapedGlyph>? t_measured;

    protected TextShaper() => Measure = MeasureRun;

    /// <summary>This shaper as a measure, made once so passing it around allocates nothing.</summary>
    public MeasureGlyphs Measure { get; }

    /// <summary>The font most text is set in (its ascent places baselines); null when there is none.</summary>
    public virtual FontFace? PrimaryFace => null;

    /// <summary>
    /// Appends the glyphs of text[start..end), left to right as they are drawn, with clusters as indices into
    /// text. The characters around the range are context (joining across a style change), never drawn.
    /// </summary>
    public abstract void Shape(ReadOnlySpan<int> text, int start, int end, bool rightToLeft, float fontSize, bool bold, List<ShapedGlyph> output);

    /// <summary>The shaper behind a measure: the renderer's own, or one glyph per codepoint for any other measure.</summary>
    public static TextShaper Of(MeasureGlyphs measure)
        => measure.Target as TextShaper ?? ForeignMeasures.GetValue(measure, m => new CodepointShaper(m));

    private float MeasureRun(ReadOnlySpan<int> codepoints, float fontSize)
    {
        var glyphs = t_measured ??= [];
        glyphs.Clear();
        Shape(codepoints, 0, codepoints.Length, StartsRightToLeft(codepoints), fontSize, false, glyphs);
        float width = 0;
        foreach (var g in glyphs) width += g.Advance;
        return width;
    }

    private static bool StartsRightToLeft(ReadOnlySpan<int> codepoints)
    {
        foreach (int cp in codepoints)
        {
            var c = Bidi.GetClass(cp);
            if (c == BidiClass.L) return false;
            if (c is BidiClass.R or BidiClass.AL) return true;
        }
        return true;
    }

    /// <summary>Format and control characters (joiners, marks of direction): no glyph of their own, no advance.</summary>
    public static bool IsInvisible(int codepoint)
    {
        if (!Rune.IsValid(codepoint)) return true;
        var category = Rune.GetUnicodeCategory(new Rune(codepoint));
        return category is UnicodeCategory.Format or UnicodeCategory.Control;
    }

    /// <summary>
    /// Where the cluster that starts at text[start] ends: a character with its marks, joiners, variation selectors
    /// and skin tones, an emoji joined to the next by a zero-width joiner, a flag's two regional indicators.
    /// </summary>
    public static int ClusterEnd(ReadOnlySpan<int> text, int start, int end)
    {
        int i = start + 1;
        if (IsRegionalIndicator(text[start]) && i < end && IsRegionalIndicator(text[i])) i++;
        bool emoji = IsEmoji(text, start, end);
        while (i < end)
        {
            if (ExtendsCluster(text[i])) i++;
            else if (emoji && text[i - 1] == ZeroWidthJoiner && IsEmoji(text, i, end)) i++;
            else break;
        }
        return i;
    }

    /// <summary>Whether text[i] starts an emoji: shown as one by default, or asked to be by the selector after it.</summary>
    public static bool IsEmoji(ReadOnlySpan<int> text, int i, int end)
        => EmojiPresentation.Is(text[i]) || (i + 1 < end && text[i + 1] == 0xFE0F);

    /// <summary>
    /// Whether a cluster is an emoji sequence (a flag, a keycap, an emoji with a selector, a skin tone or joined
    /// emoji), which editing takes as one character, unlike a letter with its marks.
    /// </summary>
    public static bool IsEmojiSequence(ReadOnlySpan<int> cluster)
    {
        if (cluster.Length < 2) return false;
        if (IsRegionalIndicator(cluster[0]) || IsEmoji(cluster, 0, cluster.Length)) return true;
        foreach (int cp in cluster)
            if (cp is 0xFE0E or 0x20E3 or (>= 0x1F3FB and <= 0x1F3FF) or (>= 0xE0020 and <= 0xE007F)) return true;
        return false;
    }

    public static bool IsRegionalIndicator(int codepoint) => codepoint is >= 0x1F1E6 and <= 0x1F1FF;

    private const int ZeroWidthJoiner = 0x200D;

    /// <summary>Variation selectors: they choose how the character before them looks and draw nothing themselves.</summary>
    public static bool IsVariationSelector(int codepoint) => codepoint is (>= 0xFE00 and <= 0xFE0F) or (>= 0xE0100 and <= 0xE01EF);

    /// <summary>Characters that belong to the character before them: marks, joiners, variation selectors, skin tones.</summary>
    public static bool ExtendsCluster(int codepoint)
    {
        if (codepoint is 0x200C or 0x200D or (>= 0x1F3FB and <= 0x1F3FF) or (>= 0xE0020 and <= 0xE007F)
            || IsVariationSelector(codepoint)) return true;
        if (!Rune.IsValid(codepoint)) return false;
        return Rune.GetUnicodeCategory(new Rune(codepoint)) is UnicodeCategory.NonSpacingMark
            or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark;
    }
}
