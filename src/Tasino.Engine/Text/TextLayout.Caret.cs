using System.Runtime.InteropServices;

namespace Tasino.Engine.Text;

/// <summary>
/// Where carets stand in one plain line laid out as <see cref="TextLayout.Layout(string, TextStyle, float, TextShaper)"/>
/// lays it out, measured from the line's left end. Offsets[i] is a caret before the i-th codepoint (the last entry:
/// after the whole text); Left[i] and Right[i] are the edges of the i-th codepoint on the line (a cluster's span
/// belongs to its first codepoint; the others take no room). A caret stands only between clusters (Stops): never
/// between a letter and its mark, inside a ligature or inside an emoji sequence.
/// </summary>
public sealed class CaretMap
{
    // two caret places closer than this count as the same place
    private const float SamePlaceTolerance = 0.5f;

    internal CaretMap(float[] offsets, float[] left, float[] right, bool[] stops, float width)
    {
        Offsets = offsets;
        Left = left;
        Right = right;
        Stops = stops;
        Width = width;
    }

    public float[] Offsets { get; }
    public float[] Left { get; }
    public float[] Right { get; }
    /// <summary>Stops[i]: a caret may stand before the i-th codepoint (the first and the last place always).</summary>
    public bool[] Stops { get; }
    /// <summary>The width of the whole line.</summary>
    public float Width { get; }

    /// <summary>
    /// The caret stop nearest to a point of the line. Where several stand at the same place (the two ends of
    /// a run of the other direction), the one beside the character under the point wins, so a click lands on the
    /// side of the boundary it fell on.
    /// </summary>
    public int Nearest(float x)
    {
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < Offsets.Length; i++)
        {
            if (!Stops[i]) continue;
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
        while (i > 0 && !Stops[i]) i--; // the cluster's span is held by its first codepoint
        return Right[i] > Left[i] && x >= Left[i] && x <= Right[i];
    }
}

public static partial class TextLayout
{
    /// <summary>The caret offsets of one plain line (see <see cref="CaretMap"/>).</summary>
    public static float[] CaretOffsets(string text, float fontSize, MeasureGlyphs measure) => MapCarets(text, fontSize, measure).Offsets;

    public static CaretMap MapCarets(string text, float fontSize, MeasureGlyphs measure)
    {
        ArgumentNullException.ThrowIfNull(measure);
        return MapCarets(text, fontSize, TextShaper.Of(measure));
    }

    /// <summary>
    /// The caret places and character spans of one plain line. A caret follows the character before it, so it sits
    /// at that character's left edge in a right-to-left run and at its right edge in a left-to-right one.
    /// </summary>
    public static CaretMap MapCarets(string text, float fontSize, TextShaper shaper)
    {
        ArgumentNullException.ThrowIfNull(text);
        var chars = new List<int>(text.Length);
        RichText.Parse(text, default, rich: false, chars, null);
        int n = chars.Count;
        var offsets = new float[n + 1];
        var left = new float[n];
        var right = new float[n];
        var stops = new bool[n + 1];
        stops[0] = stops[n] = true;
        if (n == 0) return new CaretMap(offsets, left, right, stops, 0);

        var layout = Layout(text, new TextStyle(fontSize, Color.White, TextAlign.Left, Wrap: false, RichText: false), float.NaN, shaper);
        left.AsSpan().Fill(float.NaN);
        right.AsSpan().Fill(float.NaN);
        foreach (var run in layout.Lines[0].Runs)
        {
            float x = run.X;
            foreach (var g in run.Glyphs)
            {
                int c = g.Cluster;
                stops[c] = true;
                left[c] = float.IsNaN(left[c]) ? x : MathF.Min(left[c], x);
                right[c] = float.IsNaN(right[c]) ? x + g.Advance : MathF.Max(right[c], x + g.Advance);
                x += g.Advance;
            }
        }

        var levels = new byte[n];
        Bidi.ResolveLevels(CollectionsMarshal.AsSpan(chars), levels);
        bool RightToLeft(int i) => (levels[i] & 1) == 1;
        // the rest of a cluster, and what drew nothing, sits at the trailing edge of the cluster before it
        float edge = 0;
        for (int i = 0; i < n; i++)
        {
            if (!stops[i] || float.IsNaN(left[i]))
            {
                left[i] = right[i] = edge;
                continue;
            }
            edge = RightToLeft(i) ? left[i] : right[i];
        }
        offsets[0] = RightToLeft(0) ? right[0] : left[0];
        for (int i = 1; i <= n; i++) offsets[i] = RightToLeft(i - 1) ? left[i - 1] : right[i - 1];
        return new CaretMap(offsets, left, right, stops, layout.Width);
    }
}
