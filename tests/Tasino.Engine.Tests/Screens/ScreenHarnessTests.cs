/*
 * Checks the test harness itself: clicks by node path go through hit testing, waits are bounded,
 * and each failure carries a message that says where it stopped.
 */
using Tasino.Engine.Testing;
using Tasino.Engine.Widgets;

namespace Tasino.Engine.Tests.Screens;

public class ScreenHarnessTests
{
    [Fact]
    public void A_path_click_goes_through_hit_testing_and_a_covered_node_fails_naming_the_cover()
    {
        using var ui = new ScreenHarness();
        int clicks = 0;
        Button ok;
        Node cover;
        ui.Root.AddChild(new Node("Panel")
        {
            Rect = Rect.Stretch,
            Children =
            [
                new Node("Ok") { Rect = Rect.Box(300, 120), Behaviours = [new Image(), ok = new Button()] },
                cover = new Node("Shade") { Rect = Rect.Stretch, Active = false, Behaviours = [new Image { Color = Color.Clear }] },
            ],
        });
        // Counts real clicks, so the refused one later can be shown not to have reached the
        // button.
        ok.Click += () => clicks++;

        ui.Click("Panel/Ok");
        // The shade is fully transparent yet covers the whole parent, so it must still block the
        // hit.
        cover.SetActive(true);
        var covered = Assert.Throws<StepFailedException>(() => ui.Click("Panel/Ok"));
        var missing = Assert.Throws<StepFailedException>(() => ui.Click("Panel/Cancel"));

        Assert.Equal(1, clicks);
        Assert.Contains("covered by 'Test/Panel/Shade'", covered.Message);
        // The path resolves as far as Panel, and the message names that last node found.
        Assert.Contains("found up to 'Panel'", missing.Message);
    }

    [Fact]
    public void A_wait_that_is_not_met_fails_naming_its_step_within_its_bound()
    {
        using var ui = new ScreenHarness();

        var failed = Assert.Throws<StepFailedException>(() => ui.Until("the panel opens", () => false, maxSeconds: 2));

        Assert.Contains("step 'the panel opens'", failed.Message);
        // Time is the harness's own; the upper limit allows a small overshoot past the two
        // seconds.
        Assert.InRange(ui.Now, 2, 2.1);
    }
}
