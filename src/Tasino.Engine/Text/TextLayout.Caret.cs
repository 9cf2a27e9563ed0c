namespace Tasino.Engine.Text;

public static partial class TextLayout
{
    /// <summary>
    /// Where a caret stands in one plain line laid out as <see cref="Layout"/> lays it out: entry i is the distance
    /// from the line's left end of a caret before the i-th codepoint (the last entry: after the whole text).
    /// A caret follows the character before it, so it sits at that character's left edge in a right-to-left
    /// run and at its right edge in a left-to-right one.
    /// </summary>
    public static float[] CaretOffsets(string text, float fontSize, MeasureGlyphs measure)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(measure);
        var chars = new List<int>(text.Length);
        RichText.Parse(text, default, rich: false, chars, null);
        int n = chars.Count;
        var offsets = new float[n + 1];
        if (n == 0) return offsets;

        var line = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(chars);
        var levels = new byte[n];
        var shaped = new int[n];
        var visual = new int[n];
        Bidi.ResolveLevels(line, levels);
        ArabicShaper.Shape(line, shaped);
        Bidi.ReorderLine(line, levels, visual);

        var left = new float[n];
        var right = new float[n];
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
        return offsets;
    }
}
