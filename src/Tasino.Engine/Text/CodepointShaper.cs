namespace Tasino.Engine.Text;

/// <summary>
/// A shaper without fonts: one glyph per codepoint (its id the codepoint, mirrored in right-to-left runs), as
/// wide as a measure says; marks and joiners join the cluster before them and take no room. Tests use it for
/// widths they can count, and it stands behind any measure that is not a renderer's.
/// </summary>
public sealed class CodepointShaper(MeasureGlyphs measure) : TextShaper
{
    /// <summary>Every visible codepoint as wide as a share of the font size.</summary>
    public static CodepointShaper FixedAdvance(float shareOfFontSize)
        => new((codepoints, size) => codepoints.Length * size * shareOfFontSize);

    public override void Shape(ReadOnlySpan<int> text, int start, int end, bool rightToLeft, float fontSize, bool bold, List<ShapedGlyph> output)
    {
        int first = output.Count;
        Span<int> one = stackalloc int[1];
        int cluster = start;
        for (int i = start; i < end; i++)
        {
            int cp = text[i];
            bool extends = i > start && ExtendsCluster(cp);
            if (!extends) cluster = i;
            if (IsInvisible(cp)) continue;
            float advance = 0;
            if (!extends)
            {
                one[0] = cp;
                advance = measure(one, fontSize);
            }
            output.Add(new ShapedGlyph(null, rightToLeft ? Bidi.Mirror(cp) : cp, cluster, advance, 0, 0));
        }
        if (rightToLeft) output.Reverse(first, output.Count - first);
    }
}
