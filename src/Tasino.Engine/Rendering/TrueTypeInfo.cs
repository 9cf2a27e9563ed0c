/*
 * Parses a font file's bytes just far enough to answer Has and AscentRatio. Read walks the table
 * directory for cmap and hhea, takes the ratio from hhea, and lets ReadBestSubtable pick a cmap
 * subtable, which Format12 or Format4 turns into a lookup function. Only wanted codepoints that
 * pass the lookup are stored, so Has is false for one that was not asked for. A read that runs
 * past the data makes Read return null.
 */
using System.Buffers.Binary;

namespace Tasino.Engine.Rendering;

/// <summary>
/// The little of a TrueType file the renderer needs before loading it: which codepoints it maps
/// (so a missing one is drawn as a box rather than a wrong glyph) and the ascent share of the line.
/// </summary>
internal sealed class TrueTypeInfo
{
    private readonly HashSet<int> _mapped = new();

    private TrueTypeInfo() { }

    /// <summary>Ascender / (ascender − descender): where the baseline sits in a line of the loaded pixel height.</summary>
    public float AscentRatio { get; private set; } = 0.8f;

    public bool Has(int codepoint) => _mapped.Contains(codepoint);

    /// <summary>Reads the file; null when it is not a TrueType font this parser understands.</summary>
    public static TrueTypeInfo? Read(byte[] data, IEnumerable<int> wanted)
    {
        try
        {
            var info = new TrueTypeInfo();
            var span = data.AsSpan();
            int tables = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
            int cmap = -1, hhea = -1;
            for (int i = 0; i < tables; i++)
            {
                // Records of 16 bytes follow the 12-byte header: the tag comes first, and the
                // table's offset from the start of the file is at byte 8.
                var rec = span.Slice(12 + 16 * i, 16);
                var tag = System.Text.Encoding.ASCII.GetString(rec[..4]);
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
                if (tag == "cmap") cmap = offset;
                else if (tag == "hhea") hhea = offset;
            }
            if (cmap < 0) return null;
            if (hhea >= 0)
            {
                short asc = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 4)..]);
                short desc = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 6)..]);
                // The descender is normally negative, so subtracting it adds its depth: 800 and
                // -200 give 800 / 1000 = 0.8. Without a positive height the default stays.
                if (asc - desc > 0) info.AscentRatio = asc / (float)(asc - desc);
            }
            var lookup = ReadBestSubtable(span, cmap);
            if (lookup is null) return null;
            foreach (var cp in wanted) if (lookup(cp)) info._mapped.Add(cp);
            return info;
        }
        catch (ArgumentOutOfRangeException) { return null; }
        catch (IndexOutOfRangeException) { return null; }
    }

    private static Func<int, bool>? ReadBestSubtable(ReadOnlySpan<byte> span, int cmap)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(span[(cmap + 2)..]);
        int format4 = -1, format12 = -1;
        for (int i = 0; i < count; i++)
        {
            var rec = span.Slice(cmap + 4 + 8 * i, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec), encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            // Subtable offsets count from the start of cmap, so they are made absolute here.
            int offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            int format = BinaryPrimitives.ReadUInt16BigEndian(span[offset..]);
            // When several Unicode subtables share a format, the last one wins.
            if (format == 12) format12 = offset;
            else if (format == 4) format4 = offset;
        }
        // Format 12 goes first because its 32-bit codepoints reach beyond 0xFFFF, where format 4
        // stops.
        if (format12 >= 0) return Format12(span, format12);
        if (format4 >= 0) return Format4(span, format4);
        return null;
    }

    private static Func<int, bool> Format12(ReadOnlySpan<byte> span, int at)
    {
        int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(at + 12)..]);
        // Copied out because the returned lambda outlives this call and cannot capture a span.
        var ranges = new (int Start, int End, int Glyph)[groups];
        for (int g = 0; g < groups; g++)
        {
            var rec = span.Slice(at + 16 + 12 * g, 12);
            ranges[g] = ((int)BinaryPrimitives.ReadUInt32BigEndian(rec), (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]), (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]));
        }
        // Glyph ids rise along with the codepoints of a group: from start 65 and glyph 10,
        // codepoint 67 gets glyph 12. Glyph 0 is the missing glyph, so it counts as unmapped.
        return cp => Array.Exists(ranges, r => cp >= r.Start && cp <= r.End && r.Glyph + (cp - r.Start) != 0);
    }

    private static Func<int, bool> Format4(ReadOnlySpan<byte> span, int at)
    {
        int segX2 = BinaryPrimitives.ReadUInt16BigEndian(span[(at + 6)..]);
        // Four arrays of two-byte entries lie one after another; the extra 2 skips the padding
        // word after the end codes.
        int segs = segX2 / 2, ends = at + 14, starts = ends + segX2 + 2, deltas = starts + segX2, rangeOffsets = deltas + segX2;
        var mapped = new HashSet<int>();
        for (int s = 0; s < segs; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(span[(ends + 2 * s)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(span[(starts + 2 * s)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(span[(deltas + 2 * s)..]);
            int ro = BinaryPrimitives.ReadUInt16BigEndian(span[(rangeOffsets + 2 * s)..]);
            // 0xFFFF only closes the segment list and is no character.
            for (int cp = start; cp <= end && cp != 0xFFFF; cp++)
            {
                int glyph;
                // The sum wraps at 16 bits: codepoint 65 with delta -29 gives glyph 36.
                if (ro == 0) glyph = (cp + delta) & 0xFFFF;
                else
                {
                    // The range offset counts bytes from its own entry: with ro 4, the third
                    // codepoint of the segment is read 4 + 2 * 2 = 8 bytes past it.
                    int addr = rangeOffsets + 2 * s + ro + 2 * (cp - start);
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(span[addr..]);
                    // A stored 0 means no glyph, and adding the delta would make it look mapped.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) mapped.Add(cp);
            }
        }
        return mapped.Contains;
    }
}
