using System.Globalization;

namespace Tasino.Engine.Text;

/// <summary>How a letter connects to its neighbours (Unicode joining types).</summary>
public enum JoiningType : byte
{
    NonJoining,
    RightJoining,
    DualJoining,
    JoinCausing,
    Transparent,
}

/// <summary>The contextual form of a letter, in the order the presentation-form blocks list them.</summary>
public enum ArabicForm : byte { Isolated, Final, Initial, Medial }

/// <summary>
/// Replaces Arabic-script letters by their joined presentation forms, so a renderer that draws
/// codepoints one by one shows connected Persian text.
/// </summary>
public static class ArabicShaper
{
    /// <summary>Marks a position that draws nothing (joiners, the alef absorbed by a lam-alef ligature).</summary>
    public const int Removed = -1;

    public const int Zwnj = 0x200C;
    public const int Zwj = 0x200D;
    private const int Lam = 0x0644;
    private const int BlockStart = 0x0600;
    private const int BlockSize = 0x100;

    // Four forms per letter of the Arabic block (isolated, final, initial, medial); 0 where a form does not exist.
    private static readonly int[] Forms = new int[BlockSize * 4];
    private static readonly JoiningType[] Joining = new JoiningType[BlockSize];

    static ArabicShaper()
    {
        // U+0621..U+064A map onto U+FE80.. in order; right-joining letters have two forms, dual-joining four.
        int form = 0xFE80;
        for (int cp = 0x0621; cp <= 0x064A; cp++)
        {
            if (cp is >= 0x063B and <= 0x0640) continue;
            var type = cp switch
            {
                0x0621 => JoiningType.NonJoining,
                0x0622 or 0x0623 or 0x0624 or 0x0625 or 0x0627 or 0x0629 or 0x062F or 0x0630
                    or 0x0631 or 0x0632 or 0x0648 => JoiningType.RightJoining,
                _ => JoiningType.DualJoining,
            };
            // Alef maksura joins on both sides but has only two forms here; its others are in block A.
            int count = cp == 0x0649 ? 2 : type switch { JoiningType.NonJoining => 1, JoiningType.RightJoining => 2, _ => 4 };
            Set(cp, type, form, count > 1 ? form + 1 : 0, count > 2 ? form + 2 : 0, count > 3 ? form + 3 : 0);
            form += count;
        }
        Set(0x0649, JoiningType.DualJoining, 0xFEEF, 0xFEF0, 0xFBE8, 0xFBE9);

        // Persian and other letters from Presentation Forms-A.
        SetDual(0x067E, 0xFB56);   // پ
        SetDual(0x0686, 0xFB7A);   // چ
        SetRight(0x0698, 0xFB8A);  // ژ
        SetDual(0x06A9, 0xFB8E);   // ک
        SetDual(0x06AF, 0xFB92);   // گ
        SetDual(0x06CC, 0xFBFC);   // ی
        SetRight(0x06C0, 0xFBA4);  // ۀ
        SetRight(0x0671, 0xFB50);  // ٱ
        SetDual(0x0679, 0xFB66);   // ٹ
        SetRight(0x0688, 0xFB88);  // ڈ
        SetRight(0x0691, 0xFB8C);  // ڑ
        SetDual(0x06BE, 0xFBAA);   // ھ
        SetDual(0x06C1, 0xFBA6);   // ہ
        SetRight(0x06D2, 0xFBAE);  // ے
        Joining[0x0640 - BlockStart] = JoiningType.JoinCausing; // tatweel

        for (int cp = BlockStart; cp < BlockStart + BlockSize; cp++)
        {
            if (Joining[cp - BlockStart] == JoiningType.NonJoining && IsMark(cp))
                Joining[cp - BlockStart] = JoiningType.Transparent;
        }
    }

    private static void SetDual(int cp, int isolated) => Set(cp, JoiningType.DualJoining, isolated, isolated + 1, isolated + 2, isolated + 3);

    private static void SetRight(int cp, int isolated) => Set(cp, JoiningType.RightJoining, isolated, isolated + 1, 0, 0);

    private static void Set(int cp, JoiningType type, int isolated, int final, int initial, int medial)
    {
        int i = cp - BlockStart;
        Joining[i] = type;
        Forms[i * 4] = isolated;
        Forms[i * 4 + 1] = final;
        Forms[i * 4 + 2] = initial;
        Forms[i * 4 + 3] = medial;
    }

    private static bool IsMark(int cp)
    {
        var category = CharUnicodeInfo.GetUnicodeCategory(cp);
        return category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.Format;
    }

    public static JoiningType GetJoiningType(int cp)
    {
        if (cp is >= BlockStart and < BlockStart + BlockSize) return Joining[cp - BlockStart];
        if (cp == Zwj) return JoiningType.JoinCausing;
        if (cp == Zwnj || cp < 0x0300 || cp > 0x10FFFF) return JoiningType.NonJoining;
        return IsMark(cp) ? JoiningType.Transparent : JoiningType.NonJoining;
    }

    /// <summary>The presentation form of a letter, or the letter itself when it has no such form.</summary>
    public static int GetForm(int cp, ArabicForm form)
    {
        if (cp is < BlockStart or >= BlockStart + BlockSize) return cp;
        int i = (cp - BlockStart) * 4;
        // A right-joining letter has no initial or medial form: it shows isolated or final.
        int value = Forms[i + (int)form];
        if (value == 0 && form is ArabicForm.Initial or ArabicForm.Medial) value = Forms[i + (int)form - 2];
        return value == 0 ? cp : value;
    }

    /// <summary>The form a letter takes from whether it joins the letter before and the one after.</summary>
    public static ArabicForm FormFor(bool joinsPrevious, bool joinsNext)
        => (ArabicForm)((joinsPrevious ? 1 : 0) + (joinsNext ? 2 : 0));

    /// <summary>Every presentation form this shaper can output, ligatures included.</summary>
    public static IEnumerable<int> PresentationForms()
    {
        foreach (var value in Forms)
            if (value != 0) yield return value;
        for (int lig = 0xFEF5; lig <= 0xFEFC; lig++) yield return lig;
    }

    /// <summary>
    /// Shapes logical-order codepoints into <paramref name="shaped"/> (same length, same positions).
    /// Joiners become <see cref="Removed"/>; a lam-alef pair becomes the ligature at the lam and Removed at the alef.
    /// </summary>
    public static void Shape(ReadOnlySpan<int> text, Span<int> shaped)
    {
        if (shaped.Length < text.Length) throw new ArgumentException("Output is shorter than the text.", nameof(shaped));
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (cp is Zwnj or Zwj)
            {
                shaped[i] = Removed;
                continue;
            }
            var type = GetJoiningType(cp);
            if (type is not (JoiningType.RightJoining or JoiningType.DualJoining))
            {
                shaped[i] = cp;
                continue;
            }

            int prev = PreviousNonTransparent(text, i);
            int next = NextNonTransparent(text, i);
            bool joinsPrevious = prev >= 0 && JoinsForward(GetJoiningType(text[prev]));
            bool joinsNext = type == JoiningType.DualJoining && next >= 0 && JoinsBackward(GetJoiningType(text[next]));

            int ligature = cp == Lam && joinsNext ? LamAlef(text[next]) : 0;
            if (ligature != 0)
            {
                shaped[i] = joinsPrevious ? ligature + 1 : ligature;
                shaped[next] = Removed;
                // Marks between the lam and its alef keep their places after the ligature.
                for (int k = i + 1; k < next; k++) shaped[k] = text[k];
                i = next;
                continue;
            }
            shaped[i] = GetForm(cp, FormFor(joinsPrevious, joinsNext));
        }
    }

    private static bool JoinsForward(JoiningType t) => t is JoiningType.DualJoining or JoiningType.JoinCausing;

    private static bool JoinsBackward(JoiningType t) => t is JoiningType.DualJoining or JoiningType.RightJoining or JoiningType.JoinCausing;

    private static int LamAlef(int alef) => alef switch
    {
        0x0622 => 0xFEF5, // with madda
        0x0623 => 0xFEF7, // with hamza above
        0x0625 => 0xFEF9, // with hamza below
        0x0627 => 0xFEFB,
        _ => 0,
    };

    private static int PreviousNonTransparent(ReadOnlySpan<int> text, int i)
    {
        for (int k = i - 1; k >= 0; k--)
            if (GetJoiningType(text[k]) != JoiningType.Transparent) return k;
        return -1;
    }

    private static int NextNonTransparent(ReadOnlySpan<int> text, int i)
    {
        for (int k = i + 1; k < text.Length; k++)
            if (GetJoiningType(text[k]) != JoiningType.Transparent) return k;
        return -1;
    }
}
