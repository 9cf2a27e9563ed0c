/*
 * Checks buttons, captions, toggles and sliders by sending pointer input through a UiHarness and
 * reading widget state or recorded draw calls. xUnit makes a new class instance for every test
 * case, so the harness in the field is never shared, and Dispose releases it afterwards. Input
 * placed on the harness takes effect when a frame is stepped, so the tests act, step and then
 * assert; the Click and Drag helpers are used without a separate step.
 */
using System.Numerics;
using Tasino.Engine;
using Tasino.Engine.Input;
using Tasino.Engine.Widgets;

namespace Tasino.Engine.Tests.Widgets;

public sealed class ButtonTests : IDisposable
{
    private readonly UiHarness _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Click_fires_once_and_the_button_shrinks_only_while_held()
    {
        var (node, button) = _ui.AddButton("Ok", 100, 100, 200, 100);
        int clicks = 0;
        button.Click += () => clicks++;

        // Press and release are stepped as separate frames so the held state can be seen: the
        // scale changes on the press, the click comes only with the release.
        _ui.Input.MoveTo(TestInput.CentreOf(node)).Press();
        _ui.Step();
        Assert.Equal(new Vector2(Button.DefaultPressScale), node.Scale);
        Assert.Equal(0, clicks);

        _ui.Input.Release();
        _ui.Step();
        Assert.Equal(Vector2.One, node.Scale);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_disabled_button_takes_no_click_and_is_tinted()
    {
        var (node, button) = _ui.AddButton("Ok", 100, 100, 200, 100);
        int clicks = 0;
        button.Click += () => clicks++;

        button.Interactable = false;
        _ui.Test.Click(node);

        Assert.Equal(0, clicks);
        Assert.Equal(Vector2.One, node.Scale);
        Assert.Equal(Button.DefaultDisabledTint, node.GetBehaviour<Image>()!.StateTint);
        // Single also demands that the button's background is the only filled rectangle drawn in
        // that frame.
        var drawn = _ui.Renderer.Calls.Single(c => c.Kind == Tasino.Engine.Rendering.DrawKind.FillRect);
        Assert.True(drawn.Color.R < 40 && drawn.Color.A < 255, "disabled colour drawn");
    }
}

public sealed class ButtonCaptionTests : IDisposable
{
    private readonly UiHarness _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>Where "بازی سریع" (two words of 4 glyphs at 40 → 180 wide) is drawn in a 400-wide box at x = 100.</summary>
    [Theory]
    [InlineData("a caption of a button is centred", true, null, 210f)]
    [InlineData("a caption on the button's own node is centred", false, null, 210f)]
    [InlineData("an alignment set on a caption is kept", true, Tasino.Engine.Text.TextAlign.Right, 320f)]
    [InlineData("a label outside a button reads from the right", null, null, 320f)]
    public void Captions_are_centred_unless_told_otherwise(string name, bool? childOfButton, Tasino.Engine.Text.TextAlign? align, float expectedX)
    {
        Assert.False(string.IsNullOrEmpty(name));
        var box = _ui.Add(UiHarness.At("Box", 100, 100, 400, 100));
        // False puts button and label on one node, true puts the label on a child of the button,
        // and null leaves the button out but still uses a child node, which makes it the control
        // case.
        if (childOfButton == false) box.AddBehaviour(new Button());
        var captionNode = box;
        if (childOfButton != false)
        {
            if (childOfButton == true) box.AddBehaviour(new Button());
            captionNode = _ui.Add(new Node("Text").Stretch(), box);
        }
        var label = captionNode.AddBehaviour(new Label { Text = "بازی سریع", FontSize = 40 });
        if (align is { } a) label.Align = a;

        _ui.Step();

        var drawn = _ui.Renderer.Texts.ToList();
        // Nine glyph places of 20 units make 180. Centred in 100 to 500 the text starts at 100 +
        // (400 - 180) / 2 = 210, right-aligned at 500 - 180 = 320. The minimum is taken because
        // the text may be drawn in several calls.
        Assert.Equal(expectedX, drawn.Min(c => c.Rect.X), 2);
    }
}

public sealed class ToggleTests : IDisposable
{
    private readonly UiHarness _ui = new();

    public void Dispose() => _ui.Dispose();

    private Toggle AddToggle(string name, float y, ToggleGroup? group = null)
    {
        var node = _ui.Add(UiHarness.At(name, 100, y, 100, 100));
        node.AddBehaviour(new Image());
        var check = _ui.Add(new Node("Check").Stretch(10), node);
        check.AddBehaviour(new Image { Color = Color.Black });
        var toggle = node.AddBehaviour(new Toggle { Checkmark = check });
        // Switched off through the call that does not notify, and before the group is assigned, so
        // the toggle is already off when it joins.
        toggle.SetIsOnWithoutNotify(false);
        toggle.Group = group;
        return toggle;
    }

    [Fact]
    public void Clicking_flips_the_value_shows_the_checkmark_and_notifies()
    {
        var t = AddToggle("Sound", 100);
        var seen = new List<bool>();
        t.ValueChanged += seen.Add;

        _ui.Test.Click(t.Node);
        Assert.True(t.IsOn);
        Assert.True(t.Checkmark!.ActiveSelf);
        _ui.Test.Click(t.Node);

        Assert.False(t.IsOn);
        Assert.False(t.Checkmark.ActiveSelf);
        Assert.Equal([true, false], seen);
    }

    [Fact]
    public void In_a_group_one_is_on_at_a_time_and_the_one_on_stays_on()
    {
        var group = new ToggleGroup();
        var a = AddToggle("Two", 100, group);
        var b = AddToggle("Three", 300, group);
        var c = AddToggle("Four", 500, group);

        _ui.Test.Click(a.Node);
        _ui.Test.Click(c.Node);
        // The second click on the same toggle would turn a lone one off; inside a group it has to
        // stay on.
        _ui.Test.Click(c.Node);

        Assert.Equal((false, false, true), (a.IsOn, b.IsOn, c.IsOn));
        Assert.Same(c, group.ActiveToggle);
    }
}

public sealed class SliderTests : IDisposable
{
    private readonly UiHarness _ui = new();

    public void Dispose() => _ui.Dispose();

    private Slider AddSlider(float min, float max, bool whole, bool rtl = false)
    {
        // The track runs from x = 100 to 900, so a pointer at x stands for the fraction (x - 100)
        // / 800.
        var node = _ui.Add(UiHarness.At("Volume", 100, 500, 800, 60));
        node.AddBehaviour(new Image());
        var fill = _ui.Add(new Node("Fill").Stretch(), node);
        return node.AddBehaviour(new Slider { Min = min, Max = max, WholeNumbers = whole, RightToLeft = rtl, Fill = fill });
    }

    /// <summary>
    /// Worked from the track: 390 gives 0.3625 of 10, which is 3.625 and rounds to 4. At 300 the
    /// fraction is 0.25, and read from the right that becomes 0.75 of 100. The releases at 1050 and
    /// 20 lie off the track and must stop at its ends.
    /// </summary>
    public static TheoryData<string, float, float, bool, bool, float, float> DragCases => new()
    {
        // case, min, max, whole, rtl, release x, expected value
        { "to the middle", 0, 1, false, false, 500, 0.5f },
        { "past the right end clamps", 0, 1, false, false, 1050, 1 },
        { "past the left end clamps", 0, 10, false, false, 20, 0 },
        { "whole numbers round", 0, 10, true, false, 390, 4 },
        { "right to left reads from the right", 0, 100, true, true, 300, 75 },
    };

    [Theory]
    [MemberData(nameof(DragCases))]
    public void Dragging_sets_the_value_from_the_pointer(string name, float min, float max, bool whole, bool rtl, float releaseX, float expected)
    {
        var slider = AddSlider(min, max, whole, rtl);
        // Stays null until the event fires, so a drag that changes the value silently fails the
        // test.
        float? last = null;
        slider.ValueChanged += v => last = v;

        // The start at x = 700 maps to a different value from the expected one in every row, so
        // only following the pointer to its release can pass.
        _ui.Test.Drag(new Vector2(700, 530), new Vector2(releaseX, 540));

        Assert.Equal(expected, slider.Value, 3);
        Assert.Equal(expected, last!.Value, 3);
        // The fill grows from the side where the values start: left to right its right anchor
        // equals the normalized value, right to left its left anchor is one minus it, 0.25 for a
        // value of 75.
        Assert.Equal(slider.NormalizedValue, rtl ? 1 - slider.Fill!.AnchorMin.X : slider.Fill!.AnchorMax.X, 3);
        Assert.NotNull(name);
    }

    [Fact]
    public void Setting_a_value_outside_the_range_clamps_it()
    {
        var slider = AddSlider(0, 5, whole: true);
        // 7.6 would round to 8, which is above the maximum, so 5 shows the clamp; 2.4 is in range
        // and shows the rounding.
        slider.Value = 7.6f;
        Assert.Equal(5, slider.Value);
        slider.Value = 2.4f;
        Assert.Equal(2, slider.Value);
    }
}
