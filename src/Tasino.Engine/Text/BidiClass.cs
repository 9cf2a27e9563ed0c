using System.Globalization;

namespace Tasino.Engine.Text;

/// <summary>Bidirectional character types (the subset without explicit embeddings and isolates).</summary>
public enum BidiClass : byte
{
    L, R, AL, EN, ES, ET, AN, CS, NSM, BN, B, S, WS, ON,
}

public static partial class Bidi
{
    /// <summary>The bidirectional type of a codepoint. Explicit embedding and isolate controls count as BN.</summary>
    public static BidiClass GetClass(int cp)
    {
        if (cp < 0x80) return cp < 0 ? BidiClass.BN : Ascii(cp);
        if (cp < 0x100) return Latin1(cp);
        if (cp is >= 0x0600 and <= 0x06FF) return Arabic(cp);
        if (cp is >= 0x0590 and <= 0x08FF) return OtherRightToLeft(cp);
        if (cp is >= 0x2000 and <= 0x20CF) return GeneralPunctuation(cp);
        if (cp is >= 0xFB1D and <= 0xFB4F) return IsMark(cp) ? BidiClass.NSM : cp == 0xFB29 ? BidiClass.ES : BidiClass.R;
        if (cp is >= 0xFB50 and <= 0xFDFF) return cp is 0xFD3E or 0xFD3F ? BidiClass.ON : BidiClass.AL;
        if (cp is >= 0xFE70 and <= 0xFEFE) return BidiClass.AL;
        if (cp == 0xFEFF) return BidiClass.BN;
        if (cp is >= 0xFE50 and <= 0xFE6F) return SmallForm(cp);
        if (cp is >= 0xFF01 and <= 0xFF5E) return Ascii(cp - 0xFEE0);
        if (cp is 0x2212) return BidiClass.ES;
        if (cp is 0x2213) return BidiClass.ET;
        if (cp is >= 0x2488 and <= 0x249B) return BidiClass.EN;
        if (cp is >= 0xE000 and <= 0xF8FF) return BidiClass.L;
        if (cp is >= 0x1EE00 and <= 0x1EEFF) return BidiClass.AL;
        if (cp is >= 0x10800 and <= 0x10FFF or >= 0x1E800 and <= 0x1EFFF) return IsMark(cp) ? BidiClass.NSM : BidiClass.R;
        if (cp > 0x10FFFF) return BidiClass.BN;
        return ByCategory(cp);
    }

    private static bool IsMark(int cp)
        => CharUnicodeInfo.GetUnicodeCategory(cp) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark;

    private static BidiClass Ascii(int c) => c switch
    {
        <= 0x08 => BidiClass.BN,
        0x09 or 0x0B or 0x1F => BidiClass.S,
        0x0A or 0x0D or 0x1C or 0x1D or 0x1E => BidiClass.B,
        0x0C or 0x20 => BidiClass.WS,
        < 0x20 => BidiClass.BN,
        '#' or '$' or '%' => BidiClass.ET,
        '+' or '-' => BidiClass.ES,
        ',' or '.' or '/' or ':' => BidiClass.CS,
        >= '0' and <= '9' => BidiClass.EN,
        >= 'A' and <= 'Z' or >= 'a' and <= 'z' => BidiClass.L,
        0x7F => BidiClass.BN,
        _ => BidiClass.ON,
    };

    private static BidiClass Latin1(int c) => c switch
    {
        0x85 => BidiClass.B,
        < 0xA0 => BidiClass.BN,
        0xA0 => BidiClass.CS,
        >= 0xA2 and <= 0xA5 or 0xB0 or 0xB1 => BidiClass.ET,
        0xAA or 0xB5 or 0xBA => BidiClass.L,
        0xAD => BidiClass.BN,
        0xB2 or 0xB3 or 0xB9 => BidiClass.EN,
        < 0xC0 or 0xD7 or 0xF7 => BidiClass.ON,
        _ => BidiClass.L,
    };

    private static BidiClass Arabic(int c) => c switch
    {
        <= 0x0605 => BidiClass.AN,
        0x0606 or 0x0607 or 0x060E or 0x060F or 0x06DE or 0x06E9 => BidiClass.ON,
        0x0609 or 0x060A or 0x066A => BidiClass.ET,
        0x060C => BidiClass.CS,
        >= 0x0610 and <= 0x061A => BidiClass.NSM,
        >= 0x064B and <= 0x065F or 0x0670 => BidiClass.NSM,
        >= 0x0660 and <= 0x0669 or 0x066B or 0x066C or 0x06DD => BidiClass.AN,
        >= 0x06D6 and <= 0x06DC or >= 0x06DF and <= 0x06E4 or 0x06E7 or 0x06E8 or >= 0x06EA and <= 0x06ED => BidiClass.NSM,
        >= 0x06F0 and <= 0x06F9 => BidiClass.EN,
        _ => BidiClass.AL,
    };

    private static BidiClass OtherRightToLeft(int c)
    {
        if (IsMark(c)) return BidiClass.NSM;
        // Hebrew, NKo, Samaritan and Mandaic are R; Syriac, Thaana and the Arabic supplements are AL.
        bool hebrewLike = c is <= 0x05FF or >= 0x07C0 and <= 0x085F;
        return hebrewLike ? BidiClass.R : BidiClass.AL;
    }

    private static BidiClass GeneralPunctuation(int c) => c switch
    {
        <= 0x200A or 0x2028 or 0x205F => BidiClass.WS,
        <= 0x200D => BidiClass.BN,
        0x200E => BidiClass.L,
        0x200F => BidiClass.R,
        0x2029 => BidiClass.B,
        >= 0x202A and <= 0x202E => BidiClass.BN,
        0x202F or 0x2044 => BidiClass.CS,
        >= 0x2030 and <= 0x2034 => BidiClass.ET,
        >= 0x2060 and <= 0x206F => BidiClass.BN,
        0x2070 or >= 0x2074 and <= 0x2079 or >= 0x2080 and <= 0x2089 => BidiClass.EN,
        0x207A or 0x207B or 0x208A or 0x208B => BidiClass.ES,
        0x2071 or 0x207F or >= 0x2090 and <= 0x209C => BidiClass.L,
        >= 0x20A0 => BidiClass.ET,
        _ => BidiClass.ON,
    };

    private static BidiClass SmallForm(int c) => c switch
    {
        0xFE50 or 0xFE52 or 0xFE55 => BidiClass.CS,
        0xFE5F or 0xFE69 or 0xFE6A => BidiClass.ET,
        0xFE62 or 0xFE63 => BidiClass.ES,
        _ => BidiClass.ON,
    };

    private static BidiClass ByCategory(int cp) => CharUnicodeInfo.GetUnicodeCategory(cp) switch
    {
        UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark => BidiClass.NSM,
        UnicodeCategory.Format or UnicodeCategory.Control => BidiClass.BN,
        UnicodeCategory.SpaceSeparator or UnicodeCategory.LineSeparator => BidiClass.WS,
        UnicodeCategory.ParagraphSeparator => BidiClass.B,
        UnicodeCategory.OtherNumber or UnicodeCategory.ConnectorPunctuation or UnicodeCategory.DashPunctuation
            or UnicodeCategory.OpenPunctuation or UnicodeCategory.ClosePunctuation or UnicodeCategory.InitialQuotePunctuation
            or UnicodeCategory.FinalQuotePunctuation or UnicodeCategory.OtherPunctuation or UnicodeCategory.MathSymbol
            or UnicodeCategory.CurrencySymbol or UnicodeCategory.ModifierSymbol or UnicodeCategory.OtherSymbol => BidiClass.ON,
        _ => BidiClass.L,
    };
}
