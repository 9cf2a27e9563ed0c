namespace Tasino.Engine.Text;

/// <summary>
/// Canonical decompositions from the Unicode Character Database (UnicodeData.g.cs), which the invariant globalization
/// the app runs under does not give: ۀ is ە and hamza above, U+2329 is U+3008.
/// </summary>
internal static partial class CanonicalDecomposition
{
    /// <summary>The longest full canonical decomposition of one code point.</summary>
    public const int MaxLength = 4;

    /// <summary>
    /// Writes the full canonical decomposition of a code point into <paramref name="output"/> (at least
    /// <see cref="MaxLength"/> long) and returns its length; a code point without one is written as itself.
    /// </summary>
    public static int Decompose(int cp, Span<int> output)
    {
        int at = Find(cp);
        if (at < 0)
        {
            output[0] = cp;
            return 1;
        }
        var steps = Steps;
        int n = Decompose(steps[at + 1], output);
        return steps[at + 2] == 0 ? n : n + Decompose(steps[at + 2], output[n..]);
    }

    /// <summary>The one code point a code point is canonically equivalent to (itself where it has none or several).</summary>
    public static int Singleton(int cp)
    {
        int at = Find(cp);
        return at >= 0 && Steps[at + 2] == 0 ? Steps[at + 1] : cp;
    }

    // Index of the code point's step, or -1.
    private static int Find(int cp)
    {
        var steps = Steps;
        int lo = 0, hi = steps.Length / 3 - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int here = steps[mid * 3];
            if (here == cp) return mid * 3;
            if (here < cp) lo = mid + 1;
            else hi = mid - 1;
        }
        return -1;
    }
}
