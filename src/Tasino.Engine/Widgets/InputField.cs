using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Tasino.Engine.Input;
using Tasino.Engine.Text;

namespace Tasino.Engine.Widgets;

public enum ContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric }

/// <summary>
/// One line of typed text (Persian arrives as Unicode codepoints from the keyboard's text input), kept in
/// logical order and shown through a Label child; shows a placeholder while empty and a blinking caret
/// while focused. Typing and Backspace work at the caret (Backspace takes a whole emoji sequence, a mark alone), Delete removes the character after it, the
/// arrow keys move it the way they point on screen, Home and End go to the start and the end of the
/// text, a press puts it at the nearest place to the pointer. Enter raises Submit. Text wider than the field
/// scrolls sideways to keep the caret in view, and the field clips what it draws to its rectangle.
/// </summary>
public sealed class InputField : Widget, IFocusHandler, IPointerClickHandler, IPointerDownHandler
{
    private const float CaretBlinkPeriod = 1.0f;
    private const float CaretWidth = 4;
    // two caret places closer than this on screen count as the same place for the arrow keys
    private const float CaretStepTolerance = 0.5f;

    private string _text = "";
    private int _caret;
    private Label? _textLabel, _placeholderLabel;
    private MeasureGlyphs _measure = TextMeasurer.Headless;
    private CaretMap? _caretMap;
    private string? _offsetsText;
    private float _offsetsFontSize;
    private MeasureGlyphs? _offsetsMeasure;
    private bool _restartBlink = true;
    private float _blinkStart;
    // how far the text is moved right (positive) or left of where the label would put it
    private float _scroll;
    // how much wider than the text box the label is made to hold a long line
    private float _labelWidening;
    private string? _boxLineText;
    private float _boxLineWidth, _boxLineFontSize, _boxLineLeft;
    private MeasureGlyphs? _boxLineMeasure;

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

    protected internal override void Awake()
    {
        if (Node.GetBehaviour<Mask>() is null) Node.AddBehaviour(new Mask());
        Refresh();
    }

    public void OnPointerClick(PointerEvent e) { }

    /// <summary>Puts the caret at the caret place nearest the press, as the caret is drawn on the text shown.</summary>
    public void OnPointerDown(PointerEvent e)
    {
        if (!Interactable) return;
        var label = TextLabel;
        float worldWidth = Node.WorldRect.Width;
        float scale = worldWidth > 0 ? UiTree.VisualRect(Node).Width / worldWidth : 1;
        if (scale <= 0) return;
        float lineStart = UiTree.VisualRect(label.Node).X + LineLeft(label) * scale;
        CaretPosition = Carets().Nearest((e.Position.X - lineStart) / scale);
    }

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
        if (typed.Count > 0) Insert(typed);
        if (input.WasKeyPressed(Key.Backspace)) DeleteBackward();
        if (input.WasKeyPressed(Key.Delete)) DeleteForward();
        if (input.WasKeyPressed(Key.Left)) CaretPosition = NextCaret(towardsLeft: true);
        if (input.WasKeyPressed(Key.Right)) CaretPosition = NextCaret(towardsLeft: false);
        if (input.WasKeyPressed(Key.Home)) CaretPosition = 0;
        if (input.WasKeyPressed(Key.End)) CaretPosition = CountRunes(_text);
        if (input.WasKeyPressed(Key.Enter)) Submit?.Invoke(_text);
    }

    /// <summary>Types the text at the caret as the keyboard would (an on-screen letter pad); nothing while not interactable.</summary>
    public void TypeAtCaret(string text)
    {
        if (!Interactable || string.IsNullOrEmpty(text)) return;
        var codepoints = new List<int>();
        foreach (var r in text.EnumerateRunes()) codepoints.Add(r.Value);
        Insert(codepoints);
    }

    /// <summary>Removes the character before the caret as Backspace does; nothing while not interactable.</summary>
    public void Backspace()
    {
        if (Interactable) DeleteBackward();
    }

    private void Insert(IReadOnlyList<int> typed)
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

    private void DeleteBackward()
    {
        if (_caret == 0) return;
        int from = BackspaceStart();
        int start = Utf16Index(_text, from), end = Utf16Index(_text, _caret);
        Edit(_text.Remove(start, end - start), from);
    }

    /// <summary>
    /// Backspace takes a whole emoji sequence that ends at the caret (a flag, a skin tone, joined emoji), but only the
    /// last codepoint of anything else, so a mark comes off its letter alone.
    /// </summary>
    private int BackspaceStart()
    {
        var codepoints = new List<int>(_text.Length);
        foreach (var r in _text.EnumerateRunes()) codepoints.Add(r.Value);
        var text = CollectionsMarshal.AsSpan(codepoints);
        int start = 0, end = 0;
        while (end < _caret)
        {
            start = end;
            end = TextShaper.ClusterEnd(text, start, text.Length);
        }
        return end == _caret && TextShaper.IsEmojiSequence(text[start..end]) ? start : _caret - 1;
    }

    /// <summary>Delete takes the whole cluster after the caret, so a letter never leaves its mark behind.</summary>
    private void DeleteForward()
    {
        int count = CountRunes(_text);
        if (_caret >= count) return;
        var stops = Carets().Stops;
        int end = _caret + 1;
        while (end < count && end < stops.Length && !stops[end]) end++;
        int from = Utf16Index(_text, _caret), to = Utf16Index(_text, end);
        Edit(_text.Remove(from, to - from), _caret);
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

    /// <summary>
    /// The caret stop nearest on screen in the given direction, never inside a cluster; the caret stays at the end
    /// of the line.
    /// </summary>
    private int NextCaret(bool towardsLeft)
    {
        var map = Carets();
        var offsets = map.Offsets;
        float here = offsets[_caret];
        int best = _caret;
        for (int i = 0; i < offsets.Length; i++)
        {
            if (!map.Stops[i]) continue;
            float x = offsets[i];
            bool beyond = towardsLeft ? x < here - CaretStepTolerance : x > here + CaretStepTolerance;
            if (!beyond) continue;
            if (best == _caret || (towardsLeft ? x > offsets[best] : x < offsets[best])
                || (MathF.Abs(x - offsets[best]) <= CaretStepTolerance && Math.Abs(i - _caret) < Math.Abs(best - _caret)))
                best = i;
        }
        return best;
    }

    private CaretMap Carets()
    {
        if (_caretMap is null || !ReferenceEquals(_offsetsText, _text) || _offsetsFontSize != FontSize || !ReferenceEquals(_offsetsMeasure, _measure))
        {
            _caretMap = TextLayout.MapCarets(_text, FontSize, _measure);
            _offsetsText = _text;
            _offsetsFontSize = FontSize;
            _offsetsMeasure = _measure;
        }
        return _caretMap;
    }

    /// <summary>Where the text line starts inside the text label before scrolling (where the caret of empty text stands).</summary>
    private float LineLeft(Label label) => LineLeft(label, label.Node.WorldRect.Width);

    private float LineLeft(Label label, float box)
    {
        var layout = label.Layout(box, _measure);
        if (_text.Length == 0 || layout.Lines.Count == 0 || layout.Lines[0].Runs.Count == 0)
            return label.Align switch { TextAlign.Left => 0, TextAlign.Center => box / 2, _ => box };
        var runs = layout.Lines[0].Runs;
        float left = float.MaxValue;
        for (int i = 0; i < runs.Count; i++) left = MathF.Min(left, runs[i].X);
        return left;
    }

    /// <summary>Where the line starts in a label as wide as the text box, laid out again only when the text or the box change.</summary>
    private float BoxLineLeft(Label label, float box)
    {
        if (!ReferenceEquals(_boxLineText, _text) || _boxLineWidth != box || _boxLineFontSize != FontSize || !ReferenceEquals(_boxLineMeasure, _measure))
        {
            _boxLineLeft = LineLeft(label, box);
            (_boxLineText, _boxLineWidth, _boxLineFontSize, _boxLineMeasure) = (_text, box, FontSize, _measure);
        }
        return _boxLineLeft;
    }

    /// <summary>
    /// Moves the text label sideways just enough that the caret stands inside it, never further than needed
    /// to show either end of the line.
    /// </summary>
    private void ScrollToCaret(Label label)
    {
        var map = Carets();
        float box = label.Node.WorldRect.Width - _labelWidening;
        float lineLeft = BoxLineLeft(label, box);
        float caretX = lineLeft + map.Offsets[Math.Min(_caret, map.Offsets.Length - 1)] + _scroll;
        if (caretX < 0) _scroll -= caretX;
        else if (caretX > box) _scroll -= caretX - box;
        _scroll = Math.Clamp(_scroll, MathF.Min(0, box - (lineLeft + map.Width)), MathF.Max(0, -lineLeft));
        // a line wider than the box widens the label to the line, so the clip never culls the label scrolled past it
        float widening = MathF.Max(0, map.Width - box);
        float left = widening > 0 ? lineLeft + _scroll : _scroll;
        var node = label.Node;
        if (widening != _labelWidening) node.Size = node.Size with { X = node.Size.X - _labelWidening + widening };
        _labelWidening = widening;
        float x = left + widening / 2;
        if (node.Position.X != x) node.Position = node.Position with { X = x };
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
        // the label is drawn after this, so the scroll set here is the one shown this frame
        var label = TextLabel;
        ScrollToCaret(label);
        if (!IsFocused) return;
        if (_restartBlink) { _blinkStart = ctx.Time; _restartBlink = false; }
        if ((ctx.Time - _blinkStart) % CaretBlinkPeriod >= CaretBlinkPeriod / 2) return;

        var labelRect = UiTree.VisualRect(label.Node);
        float scale = ctx.Rect.Width / MathF.Max(1, Node.WorldRect.Width);
        float height = FontSize * 1.1f * scale;
        var offsets = Carets().Offsets;
        float x = labelRect.X + (LineLeft(label) + offsets[Math.Min(_caret, offsets.Length - 1)]) * scale;
        float y = labelRect.Center.Y - height / 2;
        ctx.Renderer.PushClip(ctx.Rect);
        ctx.Renderer.FillRect(new RectF(x - CaretWidth / 2, y, CaretWidth, height), ctx.Fade(CaretColor));
        ctx.Renderer.PopClip();
    }
}
