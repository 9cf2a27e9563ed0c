using System.Buffers;

namespace Tasino.Engine.Text;

/// <summary>
/// The Unicode bidirectional algorithm for one right-to-left paragraph (level 1) without explicit
/// embeddings: weak and neutral types, bracket pairs, implicit levels, and per-line reordering.
/// </summary>
public static partial class Bidi
{
    public const byte ParagraphLevel = 1;
    private const int MaxBracketDepth = 63;

    /// <summary>Resolves the embedding level of every codepoint of a paragraph (no line breaks inside).</summary>
    public static void ResolveLevels(ReadOnlySpan<int> text, Span<byte> levels)
    {
        if (levels.Length < text.Length) throw new ArgumentException("Output is shorter than the text.", nameof(levels));
        int n = text.Length;
        if (n == 0) return;

        // Boundary-neutral characters take no part in resolution; they are worked around, not on.
        int[] index = ArrayPool<int>.Shared.Rent(n);
        BidiClass[] types = ArrayPool<BidiClass>.Shared.Rent(n);
        BidiClass[] original = ArrayPool<BidiClass>.Shared.Rent(n);
        try
        {
            int m = 0;
            for (int i = 0; i < n; i++)
            {
                var c = GetClass(text[i]);
                if (c == BidiClass.BN) continue;
                index[m] = i;
                original[m] = c;
                types[m] = c;
                m++;
            }
            var t = types.AsSpan(0, m);
            ResolveWeak(t);
            ResolveBrackets(t, original.AsSpan(0, m), text, index);
            ResolveNeutral(t);

            byte last = ParagraphLevel;
            int next = 0;
            for (int i = 0; i < n; i++)
            {
                if (next < m && index[next] == i)
                {
                    // Right-to-left paragraph: R stays at 1, L and numbers go up to 2.
                    last = t[next] == BidiClass.R ? ParagraphLevel : (byte)(ParagraphLevel + 1);
                    next++;
                }
                levels[i] = last;
            }
        }
        finally
        {
            ArrayPool<int>.Shared.Return(index);
            ArrayPool<BidiClass>.Shared.Return(types);
            ArrayPool<BidiClass>.Shared.Return(original);
        }
    }

    private static void ResolveWeak(Span<BidiClass> t)
    {
        const BidiClass sos = BidiClass.R;
        int m = t.Length;

        // W1: a mark takes the type of what it follows.
        for (int i = 0; i < m; i++)
            if (t[i] == BidiClass.NSM) t[i] = i == 0 ? sos : t[i - 1];

        // W2, W3: digits after Arabic letters are Arabic numbers; AL is R from here on.
        var strong = sos;
        for (int i = 0; i < m; i++)
        {
            switch (t[i])
            {
                case BidiClass.L or BidiClass.R:
                    strong = t[i];
                    break;
                case BidiClass.AL:
                    strong = BidiClass.AL;
                    t[i] = BidiClass.R;
                    break;
                case BidiClass.EN when strong == BidiClass.AL:
                    t[i] = BidiClass.AN;
                    break;
            }
        }

        // W4: one separator between two numbers of the same kind joins them.
        for (int i = 1; i < m - 1; i++)
        {
            var before = t[i - 1];
            if (before != t[i + 1]) continue;
            if (t[i] == BidiClass.ES && before == BidiClass.EN) t[i] = BidiClass.EN;
            else if (t[i] == BidiClass.CS && before is BidiClass.EN or BidiClass.AN) t[i] = before;
        }

        // W5: terminators (currency, percent) next to European digits join the number.
        for (int i = 0; i < m;)
        {
            if (t[i] != BidiClass.ET) { i++; continue; }
            int end = i;
            while (end < m && t[end] == BidiClass.ET) end++;
            bool touchesNumber = (i > 0 && t[i - 1] == BidiClass.EN) || (end < m && t[end] == BidiClass.EN);
            if (touchesNumber) t[i..end].Fill(BidiClass.EN);
            i = end;
        }

        // W6, W7.
        strong = sos;
        for (int i = 0; i < m; i++)
        {
            switch (t[i])
            {
                case BidiClass.ES or BidiClass.ET or BidiClass.CS:
                    t[i] = BidiClass.ON;
                    break;
                case BidiClass.L or BidiClass.R:
                    strong = t[i];
                    break;
                case BidiClass.EN when strong == BidiClass.L:
                    t[i] = BidiClass.L;
                    break;
            }
        }
    }

    // Numbers count as right-to-left when neutrals look at their surroundings.
    private static BidiClass? StrongOf(BidiClass c) => c switch
    {
        BidiClass.L => BidiClass.L,
        BidiClass.R or BidiClass.EN or BidiClass.AN => BidiClass.R,
        _ => null,
    };

    // N0: a bracket pair takes the direction of its content, or of the text before it when the content opposes the paragraph.
    private static void ResolveBrackets(Span<BidiClass> t, ReadOnlySpan<BidiClass> original, ReadOnlySpan<int> text, int[] index)
    {
        Span<int> openers = stackalloc int[MaxBracketDepth];
        Span<int> closers = stackalloc int[MaxBracketDepth];
        int depth = 0;
        List<(int Open, int Close)>? pairs = null;
        for (int i = 0; i < t.Length; i++)
        {
            if (t[i] != BidiClass.ON) continue;
            int cp = text[index[i]];
            int closing = ClosingBracketOf(cp);
            if (closing != 0)
            {
                if (depth == MaxBracketDepth) break;
                openers[depth] = i;
                // a bracket pairs as its canonical equivalent: U+2329 closes with U+3009
                closers[depth] = CanonicalDecomposition.Singleton(closing);
                depth++;
                continue;
            }
            if (!IsClosingBracket(cp)) continue;
            cp = CanonicalDecomposition.Singleton(cp);
            for (int d = depth - 1; d >= 0; d--)
            {
                if (closers[d] != cp) continue;
                (pairs ??= []).Add((openers[d], i));
                depth = d;
                break;
            }
        }
        if (pairs is null) return;
        pairs.Sort((a, b) => a.Open.CompareTo(b.Open));

        foreach (var (open, close) in pairs)
        {
            bool sameAsParagraph = false, opposite = false;
            for (int k = open + 1; k < close && !sameAsParagraph; k++)
            {
                var s = StrongOf(t[k]);
                if (s == BidiClass.R) sameAsParagraph = true;
                else if (s == BidiClass.L) opposite = true;
            }
            BidiClass resolved;
            if (sameAsParagraph) resolved = BidiClass.R;
            else if (opposite) resolved = PrecedingStrong(t, open) ?? BidiClass.R;
            else continue;

            SetBracket(t, original, open, resolved);
            SetBracket(t, original, close, resolved);
        }
    }

    private static BidiClass? PrecedingStrong(ReadOnlySpan<BidiClass> t, int before)
    {
        for (int k = before - 1; k >= 0; k--)
            if (StrongOf(t[k]) is { } s) return s;
        return null;
    }

    private static void SetBracket(Span<BidiClass> t, ReadOnlySpan<BidiClass> original, int at, BidiClass resolved)
    {
        t[at] = resolved;
        for (int k = at + 1; k < t.Length && original[k] == BidiClass.NSM; k++) t[k] = resolved;
    }

    // N1, N2: neutrals between two runs of one direction take it; otherwise the paragraph's.
    private static void ResolveNeutral(Span<BidiClass> t)
    {
        int m = t.Length;
        for (int i = 0; i < m;)
        {
            if (StrongOf(t[i]) is not null) { i++; continue; }
            int end = i;
            while (end < m && StrongOf(t[end]) is null) end++;
            var before = i == 0 ? BidiClass.R : StrongOf(t[i - 1])!.Value;
            var after = end == m ? BidiClass.R : StrongOf(t[end])!.Value;
            t[i..end].Fill(before == after ? before : BidiClass.R);
            i = end;
        }
    }

    /// <summary>
    /// Puts one line into visual order: <paramref name="visual"/>[k] is the index (within the line) of the k-th
    /// codepoint from the left. Trailing whitespace and separators drop to the paragraph level first, in <paramref name="levels"/>.
    /// </summary>
    public static void ReorderLine(ReadOnlySpan<int> line, Span<byte> levels, Span<int> visual)
    {
        int n = line.Length;
        bool trailing = true;
        for (int i = n - 1; i >= 0; i--)
        {
            var c = GetClass(line[i]);
            if (c is BidiClass.S or BidiClass.B)
            {
                levels[i] = ParagraphLevel;
                trailing = true;
            }
            else if (trailing && c is BidiClass.WS or BidiClass.BN) levels[i] = ParagraphLevel;
            else trailing = false;
        }

        byte highest = 0;
        for (int i = 0; i < n; i++)
        {
            visual[i] = i;
            if (levels[i] > highest) highest = levels[i];
        }
        for (int level = highest; level >= ParagraphLevel; level--)
        {
            for (int i = 0; i < n;)
            {
                if (levels[visual[i]] < level) { i++; continue; }
                int end = i;
                while (end < n && levels[visual[end]] >= level) end++;
                visual[i..end].Reverse();
                i = end;
            }
        }
    }

    /// <summary>The mirror image of a bracket or paired sign, drawn in right-to-left runs.</summary>
    public static int Mirror(int cp)
    {
        int i = MirrorPairs.IndexOf(cp);
        if (i < 0) return cp;
        return MirrorPairs[i ^ 1];
    }

    private static int ClosingBracketOf(int cp)
    {
        int i = BracketPairs.IndexOf(cp);
        return i >= 0 && (i & 1) == 0 ? BracketPairs[i + 1] : 0;
    }

    private static bool IsClosingBracket(int cp)
    {
        int i = BracketPairs.IndexOf(cp);
        return i >= 0 && (i & 1) == 1;
    }

    private static ReadOnlySpan<int> MirrorPairs =>
    [
        '(', ')', '[', ']', '{', '}', '<', '>', 0x00AB, 0x00BB, 0x2039, 0x203A, 0x2045, 0x2046,
        0x207D, 0x207E, 0x208D, 0x208E, 0x2264, 0x2265, 0x226A, 0x226B, 0x27E8, 0x27E9, 0x2329, 0x232A,
        0x3008, 0x3009, 0x300A, 0x300B, 0x300C, 0x300D, 0x300E, 0x300F, 0x3010, 0x3011,
        0xFF08, 0xFF09, 0xFF1C, 0xFF1E, 0xFF3B, 0xFF3D, 0xFF5B, 0xFF5D,
    ];
}
