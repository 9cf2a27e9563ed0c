/*
 * Watches the renderer's and the UI's frame counters while a small screen stands still or changes.
 * The constructor builds a box, a label and a toggle and steps once, so tests begin with a picture
 * already drawn. Each test notes the drawn count, acts, steps the harness and compares. A kept
 * frame still counts as a frame of the renderer but not as a drawn one.
 */
using System.Collections;
using System.Numerics;
using Tasino.Engine.Rendering;
using Tasino.Engine.Tests.Widgets;
using Tasino.Engine.Widgets;
using Xunit;

namespace Tasino.Engine.Tests.Rendering;

/// <summary>A frame that would draw what the last one drew is kept, not drawn; any change on screen draws again.</summary>
public sealed class FrameKeepingTests : IDisposable
{
    private readonly UiHarness _ui = new();
    private readonly Node _box;
    private readonly Image _image;
    private readonly Label _label;
    private readonly Toggle _toggle;

    public FrameKeepingTests()
    {
        _box = _ui.Add(UiHarness.At("Box", 100, 100, 200, 200));
        _image = _box.AddBehaviour(new Image { Color = new Color(30, 60, 90) });
        _label = _ui.Add(UiHarness.At("Title", 0, 400, 1080, 100)).AddBehaviour(new Label { Text = "سلام" });
        // The check mark starts inactive, so pressing the toggle makes something new appear.
        var check = new Node("Check") { Rect = Rect.Inset(20), Active = false, Behaviours = [new Image { Color = Color.White }] };
        var toggleNode = _ui.Add(UiHarness.At("Toggle", 100, 600, 120, 120));
        toggleNode.AddBehaviour(new Image { Color = new Color(90, 90, 90) });
        toggleNode.AddChild(check);
        _toggle = toggleNode.AddBehaviour(new Toggle { Checkmark = check });
        _ui.Step();
    }

    public void Dispose() => _ui.Dispose();

    private int Drawn => _ui.Renderer.DrawnFrames;

    [Fact]
    public void A_still_screen_draws_no_frame_and_keeps_its_last_picture()
    {
        // Over 40 still steps the frame count and the kept count must both rise by 40, while the
        // drawn count stays put.
        int drawn = Drawn, ended = _ui.Renderer.FrameCount, kept = _ui.Ui.KeptFrames;
        var picture = _ui.Renderer.Calls.ToArray();

        _ui.Steps(40);

        Assert.Equal(drawn, Drawn);
        Assert.Equal(ended + 40, _ui.Renderer.FrameCount);
        Assert.Equal(kept + 40, _ui.Ui.KeptFrames);
        Assert.Equal(picture, _ui.Renderer.Calls);
    }

    public static TheoryData<string> Changes => ["tween", "label", "press", "routine", "colour", "hidden"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_draws_again_once_and_the_screen_is_still_after_it(string change)
    {
        // These steps let anything pending settle, so that later draws can be put down to the
        // change alone.
        _ui.Steps(3);
        int before = Drawn;
        switch (change)
        {
            case "tween": _box.MoveBy(new Vector2(100, 0), 0.5f); break;
            case "label": _label.Text = "خداحافظ"; break;
            case "press": _ui.Test.Click(_toggle.Node); break;
            case "routine": _ui.Host.StartRoutine(this, Recolour(0.3f)); break;
            case "colour": _image.Color = new Color(200, 10, 10); break;
            case "hidden": _box.SetActive(false); break;
        }
        // One second outlasts both the half-second tween and the routine's 0.3 second wait, so the
        // screen should be still from here on.
        _ui.StepSeconds(1);
        int afterChange = Drawn;
        _ui.Steps(20);

        Assert.True(afterChange > before, $"{change}: nothing drawn after it");
        Assert.Equal(afterChange, Drawn);
        // At least eight draws show that the tween was drawn along its way, not just at its end.
        if (change == "tween") Assert.True(afterChange - before >= 8, $"a half-second tween drew {afterChange - before} frames");
        // The label never changes place, so its glyphs must still be among the last picture's
        // calls, though the latest frames were kept.
        Assert.Contains(_ui.Renderer.Calls, c => c.Kind == DrawKind.Glyphs);
    }

    /// <summary>
    /// The colour changes inside a later host step and not in the test body, so this case shows
    /// that a change made by a routine is noticed too.
    /// </summary>
    private IEnumerator Recolour(float after)
    {
        yield return new WaitForSeconds(after);
        _image.Color = new Color(10, 200, 10);
    }

    [Fact]
    public void Setting_what_is_already_shown_draws_nothing()
    {
        int before = Drawn;
        // Text and colour repeat the constructor's values, so the assignments leave the picture as
        // it was.
        _label.Text = "سلام";
        _image.Color = new Color(30, 60, 90);
        _ui.Steps(5);
        Assert.Equal(before, Drawn);
    }

    [Fact]
    public void A_widget_animated_by_the_clock_draws_each_frame_it_moves_and_a_redraw_can_be_asked_for()
    {
        var spinner = _ui.Add(UiHarness.At("Spinner", 500, 100, 100, 100)).AddBehaviour(new Spinner());
        // This step draws the new spinner once, so its first appearance is not counted as
        // movement.
        _ui.Step();
        int before = Drawn;
        _ui.Steps(10);
        // the dots step a tenth of a turn, every other frame at this rate
        Assert.InRange(Drawn - before, 5, 10);

        spinner.Node.SetActive(false);
        // Hiding the spinner is itself a change; these steps let it be drawn before the new count
        // is taken.
        _ui.Steps(2);
        before = Drawn;
        _ui.Ui.Redraw();
        _ui.Steps(3);
        // Redraw holds for one frame: the other two of the three steps are kept.
        Assert.Equal(before + 1, Drawn);
    }
}
