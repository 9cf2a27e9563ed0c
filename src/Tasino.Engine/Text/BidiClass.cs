namespace Tasino.Engine.Text;

/// <summary>Bidirectional character types (the subset without explicit embeddings and isolates).</summary>
public enum BidiClass : byte
{
    L, R, AL, EN, ES, ET, AN, CS, NSM, BN, B, S, WS, ON,
}

public static partial class Bidi
{
    /// <summary>
    /// The bidirectional type of a codepoint, as the Unicode Character Database gives it (UnicodeData.g.cs).
    /// Explicit embedding, override and isolate controls count as BN.
    /// </summary>
    public static BidiClass GetClass(int cp)
    {
        if ((uint)cp < DirectLookupEnd) return (BidiClass)LowClasses[cp];
        if (cp < 0 || cp > 0x10FFFF) return BidiClass.BN;
        var starts = RunStarts;
        int lo = 0, hi = starts.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (starts[mid] <= cp) lo = mid;
            else hi = mid - 1;
        }
        return (BidiClass)RunClasses[lo];
    }
}
