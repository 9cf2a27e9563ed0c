/*
 * Turns a string, with or without markup, into codepoints and a parallel list of styles. Parse
 * walks the text once; at a '<' in rich mode TryTag looks ahead for a complete tag, and TryColor
 * or TrySize judges its value. An accepted tag changes nesting state that lives only for that
 * call, while a refused one falls through and is appended character by character. The only state
 * shared between calls is the colour table, which is just read.
 */
using System.Globalization;
using System.Text;

namespace Tasino.Engine.Text;

/// <summary>The look of one logical character after rich-text tags are applied.</summary>
public readonly record struct CharStyle(Color Color, float Size, bool Bold, bool Underline);

/// <summary>
/// Reads the tag subset &lt;color=…&gt;, &lt;b&gt;, &lt;u&gt;, &lt;size=N&gt; into logical codepoints with a style each.
/// Tolerant by design: an unclosed tag runs to the end, a stray closing tag is dropped, and anything that is
/// not a well-formed known tag stays as text.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Farthest the '&gt;' may stand from its '&lt;', so at most 39 characters fit between them; it
    /// also bounds the look-ahead at each '&lt;'.
    /// </summary>
    private const int MaxTagLength = 40;
    private const float MaxSize = 1000f;

    /// <summary>
    /// TryColor looks names up by span, so the comparer must support span lookup, as the
    /// StringComparer ones do.
    /// </summary>
    private static readonly Dictionary<string, Color> NamedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = new Color(0, 0, 0),
        ["white"] = new Color(255, 255, 255),
        ["red"] = new Color(255, 0, 0),
        ["green"] = new Color(0, 255, 0),
        ["blue"] = new Color(0, 0, 255),
        ["yellow"] = new Color(255, 255, 0),
        ["orange"] = new Color(255, 128, 0),
        ["purple"] = new Color(160, 32, 240),
        ["cyan"] = new Color(0, 255, 255),
        ["magenta"] = new Color(255, 0, 255),
        ["grey"] = new Color(128, 128, 128),
        ["gray"] = new Color(128, 128, 128),
    };

    /// <summary>Outside text put inside markup: a joiner after each "&lt;" keeps it from opening a tag.</summary>
    public static string Escape(string? text) => (text ?? "").Replace("<", "<\u200C", StringComparison.Ordinal);

    /// <summary>
    /// Appends the text's codepoints and their styles. Carriage returns are dropped and tabs become spaces.
    /// With <paramref name="rich"/> false every character is text.
    /// </summary>
    public static void Parse(string text, CharStyle baseStyle, bool rich, List<int> codepoints, List<CharStyle>? styles)
    {
        // Colours and sizes need stacks because a closing tag brings back the enclosing value;
        // bold and underline carry no value, so a depth is enough. Each kind nests on its own, so
        // overlapping tags such as <b><u></b></u> still close properly.
        var colors = new List<Color>();
        var sizes = new List<float>();
        int bold = 0, underline = 0;
        var current = baseStyle;

        for (int i = 0; i < text.Length;)
        {
            if (rich && text[i] == '<' && TryTag(text, i, out int tagEnd, out var tag))
            {
                bool known = tag.Kind switch
                {
                    TagKind.Bold => Count(ref bold, tag.Closing),
                    TagKind.Underline => Count(ref underline, tag.Closing),
                    TagKind.Color => Stack(colors, tag.Closing, tag.Color),
                    TagKind.Size => Stack(sizes, tag.Closing, tag.Size),
                    _ => false,
                };
                if (known)
                {
                    // The innermost open value wins: in <size=20><size=30>a</size>b, a gets 30 and
                    // b gets 20. Tags can add bold or underline to the base style but not take
                    // them away.
                    current = new CharStyle(
                        colors.Count > 0 ? colors[^1] : baseStyle.Color,
                        sizes.Count > 0 ? sizes[^1] : baseStyle.Size,
                        baseStyle.Bold || bold > 0,
                        baseStyle.Underline || underline > 0);
                    i = tagEnd;
                    continue;
                }
            }

            // A surrogate pair becomes one codepoint and a lone surrogate becomes U+FFFD, so at
            // least one char is consumed and the loop moves on. Indices into the output therefore
            // differ from indices into the string.
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out int used);
            i += used;
            int cp = rune.Value;
            if (cp == '\r') continue;
            codepoints.Add(cp == '\t' ? ' ' : cp);
            styles?.Add(current);
        }
    }

    /// <summary>
    /// True even for a stray closing tag, so that Parse swallows it. The depth stops at zero, else
    /// &lt;/b&gt;&lt;b&gt;x would leave x unbolded.
    /// </summary>
    private static bool Count(ref int depth, bool closing)
    {
        if (!closing) depth++;
        else if (depth > 0) depth--;
        return true;
    }

    private static bool Stack<T>(List<T> stack, bool closing, T value)
    {
        if (!closing) stack.Add(value);
        else if (stack.Count > 0) stack.RemoveAt(stack.Count - 1);
        return true;
    }

    /// <summary>
    /// Unknown must stay the zero value: TryTag starts from a default tag and reports failure by
    /// leaving it so.
    /// </summary>
    private enum TagKind { Unknown, Bold, Underline, Color, Size }

    private readonly record struct Tag(TagKind Kind, bool Closing, Color Color, float Size);

    /// <summary>
    /// The end and the tag mean something only when the result is true; the end may be set before a
    /// tag is refused.
    /// </summary>
    private static bool TryTag(string text, int start, out int end, out Tag tag)
    {
        end = 0;
        tag = default;
        int close = -1;
        for (int k = start + 1; k < text.Length && k - start <= MaxTagLength; k++)
        {
            // In "a < b <b>c" the first '<' is given up here and stays text; Parse tries again at
            // the second.
            if (text[k] == '<') return false;
            if (text[k] == '>') { close = k; break; }
        }
        if (close < 0) return false;
        end = close + 1;

        var body = text.AsSpan(start + 1, close - start - 1).Trim();
        bool closing = body.StartsWith("/");
        if (closing) body = body[1..].Trim();
        int eq = body.IndexOf('=');
        var name = eq < 0 ? body : body[..eq].Trim();
        var value = eq < 0 ? ReadOnlySpan<char>.Empty : Unquote(body[(eq + 1)..].Trim());

        // an opening <b> or <u> may carry a value (the app writes <u=true>); it changes nothing
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase) && (eq < 0 || !closing))
            tag = new Tag(TagKind.Bold, closing, default, 0);
        else if (name.Equals("u", StringComparison.OrdinalIgnoreCase) && (eq < 0 || !closing))
            tag = new Tag(TagKind.Underline, closing, default, 0);
        else if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            // A closing tag with a value, or an opening one whose colour can't be read, leaves the
            // tag unknown and so visible as text.
            if (closing) tag = eq < 0 ? new Tag(TagKind.Color, true, default, 0) : default;
            else if (TryColor(value, out var color)) tag = new Tag(TagKind.Color, false, color, 0);
        }
        else if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            if (closing) tag = eq < 0 ? new Tag(TagKind.Size, true, default, 0) : default;
            else if (TrySize(value, out float size)) tag = new Tag(TagKind.Size, false, default, size);
        }
        return tag.Kind != TagKind.Unknown;
    }

    /// <summary>
    /// Strips one matching pair; the length test keeps a lone quote from being cut at both ends.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> s)
        => s.Length >= 2 && (s[0] is '"' or '\'') && s[^1] == s[0] ? s[1..^1] : s;

    public static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (hex.Length is not (3 or 6 or 8)) return false;
            uint v = 0;
            foreach (char c in hex)
            {
                int d = HexDigit(c);
                if (d < 0) return false;
                // #RGB stands for #RRGGBB
                v = hex.Length == 3 ? (v << 8) | (uint)(d * 0x11) : (v << 4) | (uint)d;
            }
            // Shorter forms get 0xFF as their fourth byte: #F80 widens to FF8800, then becomes
            // FF8800FF.
            if (hex.Length != 8) v = (v << 8) | 0xFF;
            color = new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        var lookup = NamedColors.GetAlternateLookup<ReadOnlySpan<char>>();
        return lookup.TryGetValue(value, out color);
    }

    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    private static bool TrySize(ReadOnlySpan<char> value, out float size)
    {
        if (value.EndsWith("px", StringComparison.OrdinalIgnoreCase)) value = value[..^2];
        // Signs, exponents and inner spaces are refused, so "20 px" fails while "20px" and "12.5"
        // pass; the decimal point is '.' in every culture. The range test also rejects NaN and
        // infinity.
        return float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out size)
            && size > 0 && size <= MaxSize;
    }
}
