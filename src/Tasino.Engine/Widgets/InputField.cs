using System.Globalization;
using System.Numerics;
using System.Text;
using Tasino.Engine.Input;
using TextAlign = Tasino.Engine.Text.TextAlign;

namespace Tasino.Engine.Widgets;

public enum ContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric }

/// <summary>
/// One line of typed text (Persian arrives as Unicode codepoints from the keyboard's text input), kept in
/// logical order and shown through a Label child; shows a placeholder while empty and a blinking caret
/// at the end of the text while focused. Enter raises Submit.
/// </summary>
public sealed class InputField : Widget, IFocusHandler, IPointerClickHandler
{
    private const float CaretBlinkPeriod = 1.0f;
    private const float CaretWidth = 4;

    private string _text = "";
    private Label? _textLabel, _placeholderLabel;
    private bool _restartBlink = true;
    private float _blinkStart;

    public event Action<string>? ValueChanged;
    public event Action<string>? Submit;

    public bool Interactable { get; set; } = true;
    /// <summary>Most codepoints the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public ContentType ContentType { get; set; }
    public Color CaretColor { get; set; } = Color.White;
    public bool IsFocused { get; private set; }
    public float FontSize { get; set; } = 40;
    public Color TextColor { get; set; } = Color.White;
    public Color PlaceholderColor { get; set; } = new(255, 255, 255, 110);
    public float TextInset { get; set; } = 16;

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public string Placeholder { get; set; } = "";

    /// <summary>Sets the text through the same filter and limit as typing, without raising ValueChanged.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public Label TextLabel => _textLabel ??= MakeLabel("Text");
    public Label PlaceholderLabel => _placeholderLabel ??= MakeLabel("Placeholder");

    private Label MakeLabel(string name)
    {
        var existing = Node.Find(name)?.GetBehaviour<Label>();
        if (existing != null) return existing;
        var n = new Node(name).Stretch();
        n.Size = new Vector2(-2 * TextInset, 0);
        Node.AddChild(n);
        var label = n.AddBehaviour(new Label { Wrap = false, RichText = false });
        return label;
    }

    protected internal override void Awake() => Refresh();

    public void OnPointerClick(PointerEvent e) { }

    public void OnFocus()
    {
        if (!Interactable) return;
        IsFocused = true;
        _restartBlink = true;
    }

    public void OnBlur() => IsFocused = false;

    public void OnKeyboard(IInputSource input)
    {
        if (!IsFocused || !Interactable) return;
        var typed = input.TypedCodepoints;
        if (typed.Count > 0)
        {
            var sb = new StringBuilder(_text);
            for (int i = 0; i < typed.Count; i++)
                if (Accepts(sb.ToString(), typed[i]) && !AtLimit(sb.ToString())) sb.Append(new Rune(typed[i]).ToString());
            SetText(sb.ToString(), notify: true);
        }
        if (input.WasKeyPressed(Key.Backspace) && _text.Length > 0) SetText(RemoveLastRune(_text), notify: true);
        if (input.WasKeyPressed(Key.Enter)) Submit?.Invoke(_text);
    }

    private bool AtLimit(string text) => CharacterLimit > 0 && CountRunes(text) >= CharacterLimit;

    private void SetText(string? value, bool notify)
    {
        var filtered = Filter(value ?? "");
        _restartBlink = true;
        if (filtered == _text) { Refresh(); return; }
        _text = filtered;
        Refresh();
        if (notify) ValueChanged?.Invoke(_text);
    }

    /// <summary>Keeps the characters the content type allows, in order, up to the limit.</summary>
    private string Filter(string value)
    {
        var sb = new StringBuilder(value.Length);
        foreach (var r in value.EnumerateRunes())
        {
            if (CharacterLimit > 0 && CountRunes(sb.ToString()) >= CharacterLimit) break;
            if (Accepts(sb.ToString(), r.Value)) sb.Append(r.ToString());
        }
        return sb.ToString();
    }

    private bool Accepts(string before, int cp)
    {
        if (!Rune.IsValid(cp)) return false;
        var r = new Rune(cp);
        var category = Rune.GetUnicodeCategory(r);
        if (category is UnicodeCategory.Control or UnicodeCategory.Surrogate or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator) return false;
        switch (ContentType)
        {
            case ContentType.IntegerNumber:
                return Rune.IsDigit(r) || (cp == '-' && before.Length == 0);
            case ContentType.DecimalNumber:
                if (Rune.IsDigit(r) || (cp == '-' && before.Length == 0)) return true;
                return IsDecimalPoint(cp) && !before.Any(c => IsDecimalPoint(c));
            case ContentType.Alphanumeric:
                return Rune.IsLetterOrDigit(r) || cp == 0x200C;
            default:
                return true;
        }
    }

    private static bool IsDecimalPoint(int cp) => cp is '.' or '\u066B';

    private static int CountRunes(string s)
    {
        int n = 0;
        foreach (var _ in s.EnumerateRunes()) n++;
        return n;
    }

    private static string RemoveLastRune(string s) =>
        s.Length >= 2 && char.IsLowSurrogate(s[^1]) && char.IsHighSurrogate(s[^2]) ? s[..^2] : s[..^1];

    private void Refresh()
    {
        if (Node is null) return;
        var t = TextLabel; var p = PlaceholderLabel;
        t.Text = _text; t.FontSize = FontSize; t.Color = TextColor;
        p.Text = Placeholder; p.FontSize = FontSize; p.Color = PlaceholderColor;
        p.Node.SetActive(_text.Length == 0);
    }

    protected internal override void Draw(DrawContext ctx)
    {
        var p = PlaceholderLabel;
        if (p.Text != Placeholder || (p.Node.ActiveSelf != (_text.Length == 0))) Refresh();
        if (!IsFocused) return;
        if (_restartBlink) { _blinkStart = ctx.Time; _restartBlink = false; }
        if ((ctx.Time - _blinkStart) % CaretBlinkPeriod >= CaretBlinkPeriod / 2) return;

        var label = TextLabel;
        var labelRect = UiTree.VisualRect(label.Node);
        float scale = ctx.Rect.Width / MathF.Max(1, Node.WorldRect.Width);
        var layout = label.Layout(label.Node.WorldRect.Width, ctx.Measure);
        float height = FontSize * 1.1f * scale;
        float x;
        if (_text.Length == 0 || layout.Lines.Count == 0)
            x = label.Align == TextAlign.Left ? labelRect.X : label.Align == TextAlign.Center ? labelRect.Center.X : labelRect.Right;
        else
        {
            var line = layout.Lines[^1];
            float left = float.MaxValue, right = float.MinValue;
            foreach (var run in line.Runs) { left = MathF.Min(left, run.X); right = MathF.Max(right, run.X + run.Width); }
            x = labelRect.X + (EndsRightToLeft(_text) ? left : right) * scale;
        }
        float y = labelRect.Center.Y - height / 2;
        ctx.Renderer.FillRect(new RectF(x - CaretWidth / 2, y, CaretWidth, height), ctx.Fade(CaretColor));
    }

    /// <summary>Whether the last strongly directional character is right-to-left (the caret then sits at the left end).</summary>
    private static bool EndsRightToLeft(string text)
    {
        for (int i = text.Length - 1; i >= 0; i--)
        {
            char c = text[i];
            if (!char.IsLetter(c)) continue;
            return c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF';
        }
        return true;
    }
}
