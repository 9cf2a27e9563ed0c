using System.Numerics;
using Tasino.Engine;
using Tasino.Engine.Input;
using Tasino.Engine.Rendering;
using Tasino.Engine.Widgets;

namespace Tasino.Engine.Tests.Widgets;

/// <summary>
/// The field spans x = 100 to 900 and its text box x = 116 to 884; the headless renderer gives every glyph
/// 20 units at the default size, and short text rests on the box's right edge.
/// </summary>
public sealed class InputFieldCaretTests : IDisposable
{
    private const float BoxLeft = 116, BoxRight = 884;
    private static readonly RectF FieldRect = new(100, 300, 800, 120);

    private readonly UiHarness _ui = new();

    public void Dispose() => _ui.Dispose();

    private InputField AddField()
    {
        var node = _ui.Add(UiHarness.At("Name", FieldRect.X, FieldRect.Y, FieldRect.Width, FieldRect.Height));
        node.AddBehaviour(new Image { Color = new Color(30, 30, 30) });
        return node.AddBehaviour(new InputField());
    }

    private void ClickAtX(float x) => _ui.Test.ClickAt(new Vector2(x, FieldRect.Y + FieldRect.Height / 2));

    /// <summary>The caret drawn in the last frame (it shows on the frame after an edit or a click).</summary>
    private DrawCall DrawnCaret(InputField field) => _ui.Renderer.Calls.Single(c => c.Kind == DrawKind.FillRect && c.Color == field.CaretColor);

    private static float CentreX(DrawCall call) => call.Rect.X + call.Rect.Width / 2;

    /// <summary>
    /// "سبزه" is drawn from 804 to 884 with carets 0..4 at 884, 864, 844, 824, 804. "abcd" takes the same place
    /// left to right, carets 0..4 at 804..884. In "سبز abc" the Latin word sits on the left (744 to 804), the
    /// space from 804 to 824; the caret after the space and the caret after "c" both stand at 804, and the click
    /// picks the one beside the character it fell on.
    /// </summary>
    [Theory]
    [InlineData("سبزه", 895f, 0)]   // right of the text, inside the field's margin
    [InlineData("سبزه", 878f, 0)]
    [InlineData("سبزه", 867f, 1)]
    [InlineData("سبزه", 846f, 2)]
    [InlineData("سبزه", 835f, 2)]
    [InlineData("سبزه", 810f, 4)]
    [InlineData("سبزه", 300f, 4)]   // far left of the text: its end
    [InlineData("abcd", 300f, 0)]
    [InlineData("abcd", 806f, 0)]
    [InlineData("abcd", 830f, 1)]
    [InlineData("abcd", 870f, 3)]
    [InlineData("abcd", 890f, 4)]
    [InlineData("سبز abc", 880f, 0)]
    [InlineData("سبز abc", 850f, 2)]
    [InlineData("سبز abc", 808f, 4)]  // on the space: after it
    [InlineData("سبز abc", 800f, 7)]  // on the "c": after it
    [InlineData("سبز abc", 770f, 5)]
    [InlineData("سبز abc", 745f, 5)]
    public void A_press_puts_the_caret_at_the_nearest_place(string text, float x, int expectedCaret)
    {
        var field = AddField();
        field.Text = text;
        _ui.Step();

        ClickAtX(x);

        Assert.True(field.IsFocused);
        Assert.Equal(text, field.Text);
        Assert.Equal(expectedCaret, field.CaretPosition);
    }

    [Theory]
    [InlineData("سبزه", 867f, 864f)]
    [InlineData("abcd", 830f, 824f)]
    [InlineData("سبز abc", 808f, 804f)]
    public void The_caret_is_drawn_where_the_press_put_it(string text, float x, float expectedX)
    {
        var field = AddField();
        field.Text = text;
        _ui.Test.Click(field.Node);
        ClickAtX(x);
        Assert.Equal(expectedX, CentreX(DrawnCaret(field)), 2);
    }

    [Theory]
    [InlineData("typing goes where the press put the caret", "سبزه", 846f, "ن", "سبنزه")]
    [InlineData("a Latin word takes typing mid-word", "abcd", 830f, "x", "axbcd")]
    [InlineData("after the Latin word of a mixed line", "سبز abc", 800f, "d", "سبز abcd")]
    public void Typing_after_a_press_goes_in_at_the_pressed_place(string name, string text, float x, string typed, string expected)
    {
        Assert.False(string.IsNullOrEmpty(name));
        var field = AddField();
        field.Text = text;
        _ui.Test.Click(field.Node);
        ClickAtX(x);
        _ui.Test.Type(typed);
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void A_press_on_a_field_that_is_not_interactable_leaves_the_caret()
    {
        var field = AddField();
        field.Text = "سبزه";
        field.Interactable = false;
        ClickAtX(846);
        Assert.False(field.IsFocused);
        Assert.Equal(4, field.CaretPosition);
    }

    private static readonly string LongPersian = string.Concat(Enumerable.Repeat("سبز ", 15)); // 60 glyphs, 1200 units
    private static readonly string LongLatin = string.Concat(Enumerable.Repeat("abc ", 15)).TrimEnd();
    // over twice the box: scrolled to either end, the label's own box would lie wholly outside the field's clip
    private static readonly string VeryLongPersian = string.Concat(Enumerable.Repeat("سبز ", 45));
    private static readonly string VeryLongLatin = string.Concat(Enumerable.Repeat("abc ", 45)).TrimEnd();
    private static readonly Dictionary<string, string> Scripts = new()
    {
        ["persian"] = LongPersian, ["latin"] = LongLatin, ["very long persian"] = VeryLongPersian, ["very long latin"] = VeryLongLatin,
    };

    /// <summary>
    /// Sixty glyphs typed one frame at a time: the caret never leaves the text box, the text is drawn inside the
    /// field's clip although it runs past it, and the end the caret is at lines up with the box's edge.
    /// </summary>
    [Theory]
    [InlineData("Persian runs out on the left, the caret follows", "persian", "", BoxLeft)]
    [InlineData("Home brings the start of Persian back to the right", "persian", "Home", BoxRight)]
    [InlineData("Latin runs out on the left, the caret stays at its end", "latin", "", BoxRight)]
    [InlineData("Home shows the start of a Latin line on the left", "latin", "Home", BoxLeft)]
    [InlineData("End after Home scrolls back to the Persian end", "persian", "Home End", BoxLeft)]
    [InlineData("Persian three boxes long is still drawn at its end", "very long persian", "", BoxLeft)]
    [InlineData("Persian three boxes long is still drawn at its start", "very long persian", "Home", BoxRight)]
    [InlineData("Latin three boxes long is still drawn at its end", "very long latin", "", BoxRight)]
    [InlineData("Latin three boxes long is still drawn at its start", "very long latin", "Home", BoxLeft)]
    public void Text_wider_than_the_field_scrolls_to_keep_the_caret_in_view(string name, string script, string keys, float expectedCaretX)
    {
        Assert.False(string.IsNullOrEmpty(name));
        var field = AddField();
        _ui.Test.Click(field.Node);
        foreach (var r in Scripts[script].EnumerateRunes())
        {
            _ui.Test.Type(r.ToString());
            AssertCaretAndTextInside(field);
        }
        foreach (var key in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            _ui.Test.PressKey(Enum.Parse<Key>(key));
            AssertCaretAndTextInside(field);
        }

        Assert.Equal(expectedCaretX, CentreX(DrawnCaret(field)), 2);
        var texts = TextRuns(field);
        Assert.Contains(texts, t => t.Rect.X < FieldRect.X || t.Rect.Right > FieldRect.Right); // the clip is doing work
        if (expectedCaretX == BoxLeft) Assert.Equal(BoxLeft, texts.Min(t => t.Rect.X), 2);
        else Assert.Equal(BoxRight, texts.Max(t => t.Rect.Right), 2);
    }

    private List<DrawCall> TextRuns(InputField field) => _ui.Renderer.Texts.Where(t => t.Color == field.TextColor).ToList();

    private void AssertCaretAndTextInside(InputField field)
    {
        var caret = DrawnCaret(field);
        Assert.InRange(CentreX(caret), BoxLeft - 0.01f, BoxRight + 0.01f);
        Assert.Equal(FieldRect, caret.Clip);
        var texts = TextRuns(field);
        Assert.NotEmpty(texts);
        Assert.All(texts, t => Assert.Equal(FieldRect, t.Clip));
    }

    [Fact]
    public void Deleting_back_to_a_short_text_brings_it_back_to_the_right_edge()
    {
        var field = AddField();
        _ui.Test.Click(field.Node);
        _ui.Test.Type(LongPersian);
        for (int i = 0; i < 200 && field.Text.Length > 3; i++) _ui.Test.PressKey(Key.Backspace);

        Assert.Equal("سبز", field.Text);
        var texts = TextRuns(field);
        Assert.Equal(BoxRight, texts.Max(t => t.Rect.Right), 2);
        Assert.Equal(BoxRight - 60, texts.Min(t => t.Rect.X), 2);
        Assert.Equal(BoxRight - 60, CentreX(DrawnCaret(field)), 2);
    }

    [Fact]
    public void A_press_on_scrolled_text_lands_on_the_characters_shown_there()
    {
        var field = AddField();
        _ui.Test.Click(field.Node);
        _ui.Test.Type(LongPersian);       // scrolled: the last glyph starts at the box's left edge
        int end = field.CaretPosition;

        ClickAtX(BoxLeft + 14);           // nearer the caret one glyph in than the end
        Assert.Equal(end - 1, field.CaretPosition);
        ClickAtX(BoxLeft + 4);
        Assert.Equal(end, field.CaretPosition);
        ClickAtX(BoxRight - 4);           // the right edge shows glyph 60 - 38 = 22 from the start
        Assert.Equal(end - 38, field.CaretPosition);
    }

    [Fact]
    public void The_field_clips_its_children_without_the_caller_adding_a_mask()
    {
        var field = AddField();
        Assert.NotNull(field.Node.GetBehaviour<Mask>());
        field.Text = LongPersian;
        _ui.Step();
        Assert.Contains(_ui.Renderer.Calls, c => c.Kind == DrawKind.PushClip && c.Rect == FieldRect);
    }

    [Fact]
    public void A_steady_frame_of_a_focused_scrolled_field_allocates_nothing()
    {
        var field = AddField();
        _ui.Test.Click(field.Node);
        _ui.Test.Type(LongPersian);
        _ui.Renderer.Record = false;
        _ui.Steps(10);

        long allocated = SteadyAllocations.Measure(() => _ui.Steps(40)); // a whole blink period and more

        Assert.Equal(0, allocated);
        Assert.True(field.IsFocused);
    }
}
