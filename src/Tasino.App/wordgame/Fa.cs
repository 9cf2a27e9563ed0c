using System.Text;

namespace Tasino.App.WordGame;

/// <summary>
/// Turns Persian text in logical order into text for a renderer that draws strictly left to right without
/// shaping: each letter takes its contextual presentation form, each line is put into visual order and ASCII
/// digits become Arabic-Indic digits. No lam-alef ligatures. The engine's labels shape text themselves; this
/// stands beside the word game for renderers that do not.
/// </summary>
public static class Fa
{
    private enum Joining { Right, Dual }

    // (base code point, isolated presentation form, joining, base key keeps the base code point as its isolated value)
    private static readonly (int Base, int Isolated, Joining Joining, bool KeepsBase)[] Letters =
    [
        (0x0627, 0xFE8D, Joining.Right, true),  // ا
        (0x0622, 0xFE81, Joining.Right, true),  // آ
        (0x062F, 0xFEA9, Joining.Right, true),  // د
        (0x0630, 0xFEAB, Joining.Right, true),  // ذ
        (0x0631, 0xFEAD, Joining.Right, true),  // ر
        (0x0632, 0xFEAF, Joining.Right, true),  // ز
        (0x0698, 0xFB8A, Joining.Right, true),  // ژ
        (0x0648, 0xFEED, Joining.Right, true),  // و
        (0x0629, 0xFE93, Joining.Right, false), // ة
        // Unicode makes alef maksura dual-joining; its initial and medial forms stand apart from the other two
        (0x0649, 0xFEEF, Joining.Dual, false),  // ى
        (0x0624, 0xFE85, Joining.Right, false), // ؤ
        (0x0623, 0xFE83, Joining.Right, false), // أ
        (0x0625, 0xFE87, Joining.Right, false), // إ
        (0x0628, 0xFE8F, Joining.Dual, true),   // ب
        (0x067E, 0xFB56, Joining.Dual, true),   // پ
        (0x062A, 0xFE95, Joining.Dual, true),   // ت
        (0x062B, 0xFE99, Joining.Dual, true),   // ث
        (0x062C, 0xFE9D, Joining.Dual, true),   // ج
        (0x0686, 0xFB7A, Joining.Dual, true),   // چ
        (0x062D, 0xFEA1, Joining.Dual, true),   // ح
        (0x062E, 0xFEA5, Joining.Dual, true),   // خ
        (0x0633, 0xFEB1, Joining.Dual, true),   // س
        (0x0634, 0xFEB5, Joining.Dual, true),   // ش
        (0x0635, 0xFEB9, Joining.Dual, true),   // ص
        (0x0636, 0xFEBD, Joining.Dual, true),   // ض
        (0x0637, 0xFEC1, Joining.Dual, true),   // ط
        (0x0638, 0xFEC5, Joining.Dual, true),   // ظ
        (0x0639, 0xFEC9, Joining.Dual, true),   // ع
        (0x063A, 0xFECD, Joining.Dual, true),   // غ
        (0x0641, 0xFED1, Joining.Dual, true),   // ف
        (0x0642, 0xFED5, Joining.Dual, true),   // ق
        (0x06A9, 0xFB8E, Joining.Dual, true),   // ک
        (0x06AF, 0xFB92, Joining.Dual, true),   // گ
        (0x0644, 0xFEDD, Joining.Dual, true),   // ل
        (0x0645, 0xFEE1, Joining.Dual, true),   // م
        (0x0646, 0xFEE5, Joining.Dual, true),   // ن
        (0x0647, 0xFEE9, Joining.Dual, true),   // ه
        (0x06CC, 0xFBFC, Joining.Dual, true),   // ی
        (0x064A, 0xFEF1, Joining.Dual, false),  // ي
        (0x0643, 0xFED9, Joining.Dual, false),  // ك
        (0x0626, 0xFE89, Joining.Dual, false),  // ئ
    ];

    /// <summary>Ordinary alef maksura has no initial and medial forms next to its other two.</summary>
    private static readonly int[] AlefMaksuraForms = [0xFEEF, 0xFEF0, 0xFBE8, 0xFBE9];

    /// <summary>Each key's four forms: isolated, final, initial, medial.</summary>
    public static readonly IReadOnlyDictionary<int, int[]> charStorage;

    /// <summary>Each key's joining flags: [0] joins the letter that follows, [1] joins the letter that precedes.</summary>
    public static readonly IReadOnlyDictionary<int, int[]> boolStorage;

    static Fa()
    {
        var forms = new Dictionary<int, int[]>();
        var flags = new Dictionary<int, int[]>();
        foreach (var (cp, iso, joining, keepsBase) in Letters)
        {
            int[] shaped = cp == 0x0649 ? AlefMaksuraForms
                : joining == Joining.Dual ? [iso, iso + 1, iso + 2, iso + 3] : [iso, iso + 1, iso, iso + 1];
            int[] joins = joining == Joining.Dual ? [1, 1] : [0, 1];
            forms[iso] = shaped;
            forms[cp] = keepsBase ? [cp, shaped[1], shaped[2], shaped[3]] : (int[])shaped.Clone();
            flags[iso] = joins;
            flags[cp] = (int[])joins.Clone();
        }
        charStorage = forms;
        boolStorage = flags;
    }

    /// <summary>Counts as Persian: U+0600…U+06FF and U+FE70…U+FEFF.</summary>
    public static bool isFarsi(char c) => c is >= '\u0600' and <= '\u06FF' or >= '\uFE70' and <= '\uFEFF';

    /// <summary>The form of <paramref name="curr"/> between its neighbours (0 for none).</summary>
    public static char convertChar(int prev, int curr, int next)
    {
        int a = boolStorage.TryGetValue(prev, out var p) ? p[0] : 0;
        int b = boolStorage.TryGetValue(next, out var n) ? n[1] : 0;
        return charStorage.TryGetValue(curr, out var forms) ? (char)forms[a + 2 * b] : (char)curr;
    }

    /// <summary>One line shaped and put into visual order: Persian characters reversed, other runs kept in their order.</summary>
    public static string faConvertLine(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        var output = new List<char>(line.Length);
        var pending = new List<char>();
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (!isFarsi(c))
            {
                pending.Add(c);
                continue;
            }
            int prev = i > 0 ? line[i - 1] : 0, next = i + 1 < line.Length ? line[i + 1] : 0;
            pending.Reverse();
            output.AddRange(pending);
            pending.Clear();
            output.Add(convertChar(prev, c, next));
        }
        pending.Reverse();
        output.AddRange(pending);
        output.Reverse();
        return new string(output.ToArray());
    }

    /// <summary>Every line converted and joined by "\n" (a closing break adds no line); ASCII digits to U+0660…U+0669.</summary>
    public static string faConvert(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = new List<string>();
        using (var reader = new StringReader(text))
            for (var line = reader.ReadLine(); line != null; line = reader.ReadLine())
                lines.Add(faConvertLine(line));
        var sb = new StringBuilder(string.Join("\n", lines));
        for (int i = 0; i < sb.Length; i++)
            if (sb[i] is >= '0' and <= '9') sb[i] = (char)('\u0660' + (sb[i] - '0'));
        return sb.ToString();
    }
}
