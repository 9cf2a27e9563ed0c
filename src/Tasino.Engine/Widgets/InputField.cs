using System.Globalization;
using System.Numerics;
using System.Text;
using Tasino.Engine.Input;
using Tasino.Engine.Text;

namespace Tasino.Engine.Widgets;

public enum ContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric }

/// <summary>
/// One line of typed text (Persian arrives as Unicode codepoints from the keyboard's text input), kept in
/// logical order and shown through a Label child; shows a placeholder while empty and a blinking caret
/// while focused. Typing and Backspace work at the caret, Delete removes the character after it, the
/// arrow keys move it the way they point on screen, Home and End go to the start and the end of the
/// text. Enter raises Submit.
/// </summary>
public sealed class InputField : Widget, IFocusHandler, IPointerClickHandler
{
    private const float CaretBlinkPeriod = 1.0f;
    private const float CaretWidth = 4;
    // two caret places closer than this on screen count as the same place for the arrow keys
    private const float CaretStepTolerance = 0.5f;

    private string _text = "";
    private int _caret;
    private Label? _textLabel, _placeholderLabel;
    private MeasureGlyphs _measure = TextMeasurer.Headless;
    private float[]? _caretOffsets;
    private string? _offsetsText;
    private float _offsetsFontSize;
    private MeasureGlyphs? _offsetsMeasure;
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

    /// <summary>Where typing goes: the number of characters (codepoints) before the caret.</summary>
    public int CaretPosition
    {
        get => _caret;
        set { _caret = Math.Clamp(value, 0, CountRunes(_text)); _restartBlink = true; }
    }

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
        _caret = CountRunes(_text);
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
            int caret = _caret;
            for (int i = 0; i < typed.Count; i++)
            {
                var text = sb.ToString();
                int at = Utf16Index(text, caret);
                if (!Accepts(text, at, typed[i]) || AtLimit(text)) continue;
                sb.Insert(at, new Rune(typed[i]).ToString());
                caret++;
            }
            Edit(sb.ToString(), caret);
        }
        if (input.WasKeyPressed(Key.Backspace) && _caret > 0) Edit(RemoveRune(_text, _caret - 1), _caret - 1);
        if (input.WasKeyPressed(Key.Delete) && _caret < CountRunes(_text)) Edit(RemoveRune(_text, _caret), _caret);
        if (input.WasKeyPressed(Key.Left)) CaretPosition = NextCaret(towardsLeft: true);
        if (input.WasKeyPressed(Key.Right)) CaretPosition = NextCaret(towardsLeft: false);
        if (input.WasKeyPressed(Key.Home)) CaretPosition = 0;
        if (input.WasKeyPressed(Key.End)) CaretPosition = CountRunes(_text);
        if (input.WasKeyPressed(Key.Enter)) Submit?.Invoke(_text);
    }

    /// <summary>An edit at the caret: the text is already filtered, the caret lands where the edit left it.</summary>
    private void Edit(string text, int caret)
    {
        _restartBlink = true;
        _caret = Math.Clamp(caret, 0, CountRunes(text));
        if (text == _text) return;
        _text = text;
        Refresh();
        ValueChanged?.Invoke(_text);
    }

    /// <summary>The caret position nearest on screen in the given direction; the caret stays at the end of the line.</summary>
    private int NextCaret(bool towardsLeft)
    {
        var offsets = CaretOffsets();
        float here = offsets[_caret];
        int best = _caret;
        for (int i = 0; i < offsets.Length; i++)
        {
            float x = offsets[i];
            bool beyond = towardsLeft ? x < here - CaretStepTolerance : x > here + CaretStepTolerance;
            if (!beyond) continue;
            if (best == _caret || (towardsLeft ? x > offsets[best] : x < offsets[best])
                || (MathF.Abs(x - offsets[best]) <= CaretStepTolerance && Math.Abs(i - _caret) < Math.Abs(best - _caret)))
                best = i;
        }
        return best;
    }

    private float[] CaretOffsets()
    {
        if (_caretOffsets is null || !ReferenceEquals(_offsetsText, _text) || _offsetsFontSize != FontSize || !ReferenceEquals(_offsetsMeasure, _measure))
        {
            _caretOffsets = TextLayout.CaretOffsets(_text, FontSize, _measure);
            _offsetsText = _text;
            _offsetsFontSize = FontSize;
            _offsetsMeasure = _measure;
        }
        return _caretOffsets;
    }

    private bool AtLimit(string text) => CharacterLimit > 0 && CountRunes(text) >= CharacterLimit;

    private void SetText(string? value, bool notify)
    {
        var filtered = Filter(value ?? "");
        _restartBlink = true;
        _caret = CountRunes(filtered);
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
            if (Accepts(sb.ToString(), sb.Length, r.Value)) sb.Append(r.ToString());
        }
        return sb.ToString();
    }

    /// <summary>Whether a codepoint may go into the text at a UTF-16 index.</summary>
    private bool Accepts(string text, int at, int cp)
    {
        if (!Rune.IsValid(cp)) return false;
        var r = new Rune(cp);
        var category = Rune.GetUnicodeCategory(r);
        if (category is UnicodeCategory.Control or UnicodeCategory.Surrogate or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator) return false;
        bool sign = cp == '-' && at == 0 && !text.StartsWith('-');
        switch (ContentType)
        {
            case ContentType.IntegerNumber:
                return (Rune.IsDigit(r) && !(at == 0 && text.StartsWith('-'))) || sign;
            case ContentType.DecimalNumber:
                if ((Rune.IsDigit(r) && !(at == 0 && text.StartsWith('-'))) || sign) return true;
                return IsDecimalPoint(cp) && !text.Any(c => IsDecimalPoint(c)) && !(at == 0 && text.StartsWith('-'));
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

    /// <summary>The UTF-16 index where the codepoint of the given number starts (the length past the last).</summary>
    private static int Utf16Index(string s, int runeIndex)
    {
        int i = 0;
        for (int n = 0; n < runeIndex && i < s.Length; n++) i += char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]) ? 2 : 1;
        return i;
    }

    private static string RemoveRune(string s, int runeIndex)
    {
        int start = Utf16Index(s, runeIndex), end = Utf16Index(s, runeIndex + 1);
        return end > start ? s.Remove(start, end - start) : s;
    }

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
        _measure = ctx.Measure;
        if (!IsFocused) return;
        if (_restartBlink) { _blinkStart = ctx.Time; _restartBlink = false; }
        if ((ctx.Time - _blinkStart) % CaretBlinkPeriod >= CaretBlinkPeriod / 2) return;

        var label = TextLabel;
        var labelRect = UiTree.VisualRect(label.Node);
        float scale = ctx.Rect.Width / MathF.Max(1, Node.WorldRect.Width);
        var layout = label.Layout(label.Node.WorldRect.Width, ctx.Measure);
        float height = FontSize * 1.1f * scale;
        float x;
        if (_text.Length == 0 || layout.Lines.Count == 0 || layout.Lines[0].Runs.Count == 0)
            x = label.Align == TextAlign.Left ? labelRect.X : label.Align == TextAlign.Center ? labelRect.Center.X : labelRect.Right;
        else
        {
            var runs = layout.Lines[0].Runs;
            float lineLeft = float.MaxValue;
            for (int i = 0; i < runs.Count; i++) lineLeft = MathF.Min(lineLeft, runs[i].X);
            var offsets = CaretOffsets();
            x = labelRect.X + (lineLeft + offsets[Math.Min(_caret, offsets.Length - 1)]) * scale;
        }
        float y = labelRect.Center.Y - height / 2;
        ctx.Renderer.FillRect(new RectF(x - CaretWidth / 2, y, CaretWidth, height), ctx.Fade(CaretColor));
    }
}
