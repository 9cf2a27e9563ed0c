/*
 * Drives the text field through simulated clicks, typing and key presses, and checks its text,
 * caret, events and drawing. A field accepts keyboard text only while focused, so the keyboard
 * tests click it first; the pad test at the end calls the field's own editing methods instead.
 * Caret positions count codepoints from the logical start of the text, not UTF-16 units and not
 * places on the screen. Drawing checks read the renderer's recorded calls, so a frame must be
 * stepped after a change made from code.
 */
using Tasino.Engine;
using Tasino.Engine.Input;
using Tasino.Engine.Rendering;
using Tasino.Engine.Widgets;

namespace Tasino.Engine.Tests.Widgets;

public sealed class InputFieldTests : IDisposable
{
    private readonly UiHarness _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// A limit of 0 means no limit, as the tests that leave it out type freely. The background
    /// colour must differ from the caret colour, because the drawing tests find the caret among
    /// filled rectangles by its colour.
    /// </summary>
    private InputField AddField(int limit = 0, ContentType type = ContentType.Standard)
    {
        var node = _ui.Add(UiHarness.At("Name", 100, 300, 800, 120));
        node.AddBehaviour(new Image { Color = new Color(30, 30, 30) });
        return node.AddBehaviour(new InputField { CharacterLimit = limit, ContentType = type, Placeholder = "نام خود را وارد کنید" });
    }

    [Fact]
    public void Persian_typing_respects_the_limit_and_enter_submits()
    {
        var field = AddField(limit: 5);
        var changes = new List<string>();
        string? submitted = null;
        field.ValueChanged += changes.Add;
        field.Submit += s => submitted = s;

        _ui.Test.Click(field.Node);
        _ui.Test.Type("سلام");            // four letters arrive as four codepoints
        // The joiner is the fifth codepoint and takes the last free place, so invisible characters
        // count towards the limit. The text is cut at the limit rather than refused as a whole.
        _ui.Test.Type("\u200Cدوست");      // ZWNJ fits, the rest is over the limit
        _ui.Test.PressKey(Key.Enter);

        Assert.Equal("سلام\u200C", field.Text);
        // One notification per batch of typed text, not one per character.
        Assert.Equal(["سلام", "سلام\u200C"], changes);
        Assert.Equal("سلام\u200C", submitted);
        Assert.Equal("سلام\u200C", field.TextLabel.Text);
        Assert.False(field.PlaceholderLabel.Node.ActiveSelf);
    }

    [Fact]
    public void Typing_goes_nowhere_until_the_field_is_clicked_and_stops_when_focus_leaves()
    {
        var field = AddField();
        // Typed before any click: the text must be discarded, not kept until focus arrives.
        _ui.Test.Type("الف");
        Assert.Equal("", field.Text);

        _ui.Test.Click(field.Node);
        _ui.Test.Type("ب");
        _ui.Test.ClickAt(new System.Numerics.Vector2(540, 1500)); // empty space takes the focus away
        _ui.Test.Type("پ");

        Assert.Equal("ب", field.Text);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Backspace_removes_one_character_even_outside_the_basic_plane()
    {
        var field = AddField();
        _ui.Test.Click(field.Node);
        // The emoji takes two UTF-16 units, so removing a single char would leave half a surrogate
        // pair behind.
        _ui.Test.Type("آب😀");
        _ui.Test.PressKey(Key.Backspace);
        Assert.Equal("آب", field.Text);
        _ui.Test.PressKey(Key.Backspace);
        Assert.Equal("آ", field.Text);
    }

    /// <summary>Text typed, then Backspace pressed once at its end.</summary>
    [Theory]
    [InlineData("a skin tone goes with its emoji", "ب👍🏽", "ب")]
    [InlineData("a family joined by zero-width joiners goes whole", "ب👨‍👩‍👧‍👦", "ب")]
    [InlineData("a joined sequence with selectors goes whole", "ب🏳️‍🌈", "ب")]
    [InlineData("an emoji with its selector goes whole", "ب❤️", "ب")]
    [InlineData("a heart on fire goes whole", "ب❤️‍🔥", "ب")]
    [InlineData("a flag goes whole", "ب🇮🇷", "ب")]
    [InlineData("of two flags only the last goes", "🇮🇷🇩🇪", "🇮🇷")]
    [InlineData("a keycap goes whole", "ب1️⃣", "ب")]
    [InlineData("a mark after a letter goes alone", "بَ", "ب")]
    [InlineData("a hamza above goes alone", "خانهٔ", "خانه")]
    [InlineData("a zero-width non-joiner goes alone", "می‌", "می")]
    [InlineData("a letter goes alone", "آب", "آ")]
    public void Backspace_removes_a_whole_emoji_sequence_and_a_mark_alone(string name, string typed, string expected)
    {
        Assert.False(string.IsNullOrEmpty(name));
        var field = AddField();
        _ui.Test.Click(field.Node);
        _ui.Test.Type(typed);
        _ui.Test.PressKey(Key.Backspace);
        Assert.Equal(expected, field.Text);
        // Counts runes because the caret does: the one flag left over from two is two codepoints
        // but four chars, and the caret must stand at 2.
        Assert.Equal(expected.EnumerateRunes().Count(), field.CaretPosition);
    }

    [Fact]
    public void Backspace_inside_an_emoji_sequence_removes_the_codepoint_before_the_caret()
    {
        var field = AddField();
        _ui.Test.Click(field.Node);
        _ui.Test.Type("👍🏽ب");
        // Setting the caret from code can place it between the thumb and its skin tone. Backspace
        // then works on what stands before the caret, so the thumb goes and the tone stays.
        field.CaretPosition = 1;
        _ui.Test.PressKey(Key.Backspace);
        Assert.Equal("🏽ب", field.Text);
    }

    /// <summary>
    /// A minus is kept only at the front, so the second one in "-12a3-4" disappears along with the
    /// letter. A decimal keeps its first point and drops the next. Persian digits pass the integer
    /// filter and are not converted to Latin ones, and Persian letters count as alphanumeric.
    /// </summary>
    public static TheoryData<ContentType, string, string> ContentCases => new()
    {
        { ContentType.Standard, "سلام 12!", "سلام 12!" },
        { ContentType.IntegerNumber, "-12a3-4", "-1234" },
        { ContentType.IntegerNumber, "۱۲۳", "۱۲۳" },
        { ContentType.DecimalNumber, "3.1.4x", "3.14" },
        { ContentType.Alphanumeric, "علی_99 !", "علی99" },
    };

    [Theory]
    [MemberData(nameof(ContentCases))]
    public void Content_types_keep_only_what_they_allow(ContentType type, string typed, string expected)
    {
        var field = AddField(type: type);
        _ui.Test.Click(field.Node);
        _ui.Test.Type(typed);
        Assert.Equal(expected, field.Text);

        var other = AddField(type: type);
        other.Text = typed; // set from code goes through the same filter
        Assert.Equal(expected, other.Text);
    }

    /// <summary>Edits at the caret, one step a frame: a key name, or text to type. Persian runs right to left, so ← goes towards its end.</summary>
    [Theory]
    [InlineData("typing goes after the caret at the end", "سلام", "سلام", 4)]
    [InlineData("→ steps back into a Persian word, typing goes there", "سلم Right ا", "سلام", 3)]
    [InlineData("backspace removes the character before the caret", "سبز Right Backspace", "سز", 1)]
    [InlineData("delete removes the character after the caret", "سلام Home Delete", "لام", 0)]
    [InlineData("home and end reach both ends", "لام Home س End !", "سلام!", 5)]
    [InlineData("← stops at the end of a Persian line", "سلام Left Left", "سلام", 4)]
    [InlineData("→ stops at the start of a Persian line", "سبز Home Right", "سبز", 0)]
    [InlineData("in a Latin word → goes forward", "ab Home Right Backspace", "b", 0)]
    [InlineData("in a Latin word ← goes back", "ab Left Left x", "xab", 1)]
    [InlineData("backspace at the start changes nothing", "سلام Home Backspace", "سلام", 0)]
    public void Editing_works_at_the_caret(string name, string steps, string expectedText, int expectedCaret)
    {
        Assert.False(string.IsNullOrEmpty(name));
        var field = AddField();
        _ui.Test.Click(field.Node);
        // Spaces separate the steps, so a row cannot type a space.
        foreach (var step in steps.Split(' '))
        {
            // A step that names a Key member is pressed and anything else is typed. The parse is
            // case-sensitive, so "x" is text even if a key is called X, but it also accepts
            // numbers, so a step made of digits would be taken as a key. In the second row, Right
            // moves the caret from 3 to 2 and the typed letter goes in there, leaving it at 3.
            if (Enum.TryParse<Key>(step, out var key)) _ui.Test.PressKey(key);
            else _ui.Test.Type(step);
        }
        Assert.Equal(expectedText, field.Text);
        Assert.Equal(expectedCaret, field.CaretPosition);
    }

    [Fact]
    public void A_typed_character_over_the_limit_is_dropped_at_the_caret_too()
    {
        var field = AddField(limit: 3);
        _ui.Test.Click(field.Node);
        _ui.Test.Type("سام");
        // In Persian text Right goes towards the start, taking the caret from 3 to 2. The refused
        // letter must neither push out the last character nor move the caret.
        _ui.Test.PressKey(Key.Right);
        _ui.Test.Type("ل");
        Assert.Equal("سام", field.Text);
        Assert.Equal(2, field.CaretPosition);
    }

    /// <summary>The field's text box runs from x = 116 to 884; four glyphs of 20 units (no ligature) rest on its right edge.</summary>
    [Theory]
    [InlineData(4, 804f)]
    [InlineData(2, 844f)]
    [InlineData(0, 884f)]
    public void The_caret_is_drawn_where_the_next_character_goes(int caret, float expectedX)
    {
        var field = AddField();
        _ui.Test.Click(field.Node);
        _ui.Test.Type("سبزه");
        // Each glyph before the caret moves it 20 units left from the edge at 884, so position 2
        // stands at 884 - 40 = 844.
        field.CaretPosition = caret;
        _ui.Step();
        var drawn = _ui.Renderer.Calls.Single(c => c.Kind == DrawKind.FillRect && c.Color == field.CaretColor);
        // The middle of the caret is compared, so the expected place does not depend on its width.
        Assert.Equal(expectedX, drawn.Rect.X + drawn.Rect.Width / 2, 2);
    }

    [Fact]
    public void The_caret_blinks_on_the_engine_clock()
    {
        var field = AddField();
        _ui.Test.Click(field.Node);
        var caretShown = new List<bool>();
        for (int i = 0; i < 20; i++)
        {
            _ui.Step();
            // Frames in the off half have no such rectangle, hence Any rather than Single; width
            // and colour together keep the field's background from matching.
            caretShown.Add(_ui.Renderer.Calls.Any(c => c.Kind == DrawKind.FillRect && c.Rect.Width <= 4 && c.Color == field.CaretColor));
        }

        // 20 frames of 0.05 s span one full blink period: half on, half off.
        Assert.InRange(caretShown.Count(x => x), 9, 11);
        Assert.Contains(true, caretShown);
        Assert.Contains(false, caretShown);
    }

    [Fact]
    public void The_placeholder_shows_while_empty()
    {
        var field = AddField();
        // Nothing has been drawn until a frame runs, and the second step below is needed for the
        // same reason after the text is set.
        _ui.Step();
        Assert.Contains(_ui.Renderer.Texts, t => t.Color == field.PlaceholderColor);
        field.Text = "x";
        _ui.Step();
        Assert.DoesNotContain(_ui.Renderer.Texts, t => t.Color == field.PlaceholderColor);
    }
}

public sealed class InputFieldPadTests : IDisposable
{
    private readonly UiHarness _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void A_letter_pad_types_and_deletes_at_the_caret_as_the_keyboard_does()
    {
        var node = _ui.Add(UiHarness.At("Name", 100, 300, 800, 120));
        // The field is never clicked, so these calls have to work without keyboard focus.
        var field = node.AddBehaviour(new InputField { CharacterLimit = 4 });
        var changes = new List<string>();
        field.ValueChanged += changes.Add;

        // The caret goes to 2, is set to 1, and stands at 3 after two letters are inserted. The
        // text is then four long, so "x" is refused, and Backspace removes the third letter and
        // leaves the caret at 2.
        field.TypeAtCaret("سم");
        field.CaretPosition = 1;
        field.TypeAtCaret("لا");
        field.TypeAtCaret("x");           // over the limit
        field.Backspace();
        // From here typing and deleting are both ignored.
        field.Interactable = false;
        field.TypeAtCaret("ب");
        field.Backspace();

        Assert.Equal("سلم", field.Text);
        Assert.Equal(2, field.CaretPosition);
        // Three entries only: the refused letter and the two calls on the disabled field raise no
        // event.
        Assert.Equal(["سم", "سلام", "سلم"], changes);
    }
}
