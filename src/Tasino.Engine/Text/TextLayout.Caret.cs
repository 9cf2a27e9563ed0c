namespace Tasino.Engine.Text;

/// <summary>
/// Where carets stand in one plain line laid out as <see cref="TextLayout.Layout"/> lays it out, measured from
/// the line's left end. Offsets[i] is a caret before the i-th codepoint (the last entry: after the whole text);
/// Left[i] and Right[i] are the edges of the i-th codepoint on the line (equal for one that takes no room).
/// </summary>
public sealed class CaretMap
{
    // two caret places closer than this count as the same place
    private const float SamePlaceTolerance = 0.5f;

    internal CaretMap(float[] offsets, float[] left, float[] right, float width)
    {
        Offsets = offsets;
        Left = left;
        Right = right;
        Width = width;
    }

    public float[] Offsets { get; }
    public float[] Left { get; }
    public float[] Right { get; }
    /// <summary>The width of the whole line.</summary>
    public float Width { get; }

    /// <summary>
    /// The caret position nearest to a point of the line. Where several stand at the same place (the two ends of
    /// a run of the other direction), the one beside the character under the point wins, so a click lands on the
    /// side of the boundary it fell on.
    /// </summary>
    public int Nearest(float x)
    {
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < Offsets.Length; i++)
        {
            float d = MathF.Abs(Offsets[i] - x);
            if (d < bestDistance - SamePlaceTolerance
                || (d <= bestDistance + SamePlaceTolerance && Beside(i, x) && !Beside(best, x)))
            {
                best = i;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>Whether the point lies on a visible character the caret touches (the one before it, or the first for the start).</summary>
    private bool Beside(int caret, float x)
    {
        if (Left.Length == 0) return false;
        int i = caret == 0 ? 0 : caret - 1;
        return Right[i] > Left[i] && x >= Left[i] && x <= Right[i];
    }
}

public static partial class TextLayout
{
    /// <summary>
    /// The caret offsets of one plain line (see <see cref="CaretMap"/>). A caret follows the character before it,
    /// so it sits at that character's left edge in a right-to-left run and at its right edge in a left-to-right one.
    /// </summary>
    public static float[] CaretOffsets(string text, float fontSize, MeasureGlyphs measure) => MapCarets(text, fontSize, measure).Offsets;

    /// <summary>The caret places and character spans of one plain line, as <see cref="CaretOffsets"/> places carets.</summary>
    public static CaretMap MapCarets(string text, float fontSize, MeasureGlyphs measure)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(measure);
        var chars = new List<int>(text.Length);
        RichText.Parse(text, default, rich: false, chars, null);
        int n = chars.Count;
        var offsets = new float[n + 1];
        var left = new float[n];
        var right = new float[n];
        if (n == 0) return new CaretMap(offsets, left, right, 0);

        var line = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(chars);
        var levels = new byte[n];
        var shaped = new int[n];
        var visual = new int[n];
        Bidi.ResolveLevels(line, levels);
        ArabicShaper.Shape(line, shaped);
        Bidi.ReorderLine(line, levels, visual);

        Span<int> one = stackalloc int[1];
        float x = 0;
        for (int k = 0; k < n; k++)
        {
            int i = visual[k];
            float width = 0;
            if (shaped[i] != ArabicShaper.Removed && !IsInvisible(line[i]))
            {
                one[0] = (levels[i] & 1) == 1 ? Bidi.Mirror(shaped[i]) : shaped[i];
                width = measure(one, fontSize);
            }
            left[i] = x;
            x += width;
            right[i] = x;
        }

        bool RightToLeft(int i) => (levels[i] & 1) == 1;
        offsets[0] = RightToLeft(0) ? right[0] : left[0];
        for (int i = 1; i <= n; i++) offsets[i] = RightToLeft(i - 1) ? left[i - 1] : right[i - 1];
        return new CaretMap(offsets, left, right, x);
    }
}
