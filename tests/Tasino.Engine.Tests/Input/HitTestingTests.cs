/*
 * Places buttons, panels, masks and scenes at known logical coordinates, sends simulated clicks
 * through the harness and counts which button's Click fires. Each test makes two candidates
 * compete for one point, so the counts show which one hit testing picked. Counters are attached
 * after the nodes are built and read after the clicks have been simulated. The cases cover canvas
 * group flags, mask clipping, sibling and scene order, bubbling from a child to its button, and a
 * release away from the press.
 */
using System.Numerics;
using Tasino.Engine;
using Tasino.Engine.Input;
using Tasino.Engine.Tests.Widgets;
using Tasino.Engine.Widgets;

namespace Tasino.Engine.Tests.Input;

public sealed class HitTestingTests : IDisposable
{
    public void Dispose() => _ui.Dispose();

    private readonly UiHarness _ui = new();

    /// <summary>A button under a full-screen panel that holds a button of its own at the same place.</summary>
    private (Button Below, Button OnPanel, CanvasGroup Group) PanelOverButton()
    {
        var (_, below) = _ui.AddButton("Below", 100, 100, 300, 200);
        // The panel covers the whole 1080 by 1920 surface and is added after Below, so it lies on
        // top of that button.
        var panel = _ui.Add(UiHarness.At("Panel", 0, 0, 1080, 1920));
        panel.AddBehaviour(new Image { Color = new Color(0, 0, 0, 180) });
        var group = panel.AddBehaviour(new CanvasGroup());
        var (_, onPanel) = _ui.AddButton("Ok", 100, 100, 300, 200, panel);
        return (below, onPanel, group);
    }

    /// <summary>
    /// Alpha alone does not decide: at alpha 0 with both flags true the panel still takes the
    /// click. Without BlocksRaycasts the click falls through to the button below, while a blocking
    /// group that is not interactable swallows it, so neither button fires.
    /// </summary>
    public static TheoryData<string, float, bool, bool, bool, string> GroupCases => new()
    {
        // case, alpha, interactable, blocks, active, which button gets the click ("" = none)
        { "shown panel", 1, true, true, true, "panel" },
        { "hidden through its group", 0, false, false, true, "below" },
        { "faded but still blocking and interactable", 0, true, true, true, "panel" },
        { "not interactable but blocking", 1, false, true, true, "" },
        { "not blocking raycasts", 1, true, false, true, "below" },
        { "panel node inactive", 1, true, true, false, "below" },
    };

    [Theory]
    [MemberData(nameof(GroupCases))]
    public void Canvas_groups_decide_who_takes_the_click(string name, float alpha, bool interactable, bool blocks, bool active, string expected)
    {
        var (below, onPanel, group) = PanelOverButton();
        group.Alpha = alpha; group.Interactable = interactable; group.BlocksRaycasts = blocks;
        group.Node.SetActive(active);
        int belowClicks = 0, panelClicks = 0;
        below.Click += () => belowClicks++;
        onPanel.Click += () => panelClicks++;

        // The click aims at the panel's button even when that is hidden or inactive. Both buttons
        // share one rectangle, so the same point is also over Below.
        _ui.Test.Click(onPanel.Node);

        // A named winner must get exactly one click and the other button none. The empty name
        // falls to the last arm, which demands that both counts are zero.
        Assert.True(expected switch { "panel" => panelClicks == 1 && belowClicks == 0, "below" => belowClicks == 1 && panelClicks == 0, _ => belowClicks + panelClicks == 0 }, name);
    }

    [Fact]
    public void Hiding_a_panel_with_SetVisible_lets_clicks_through_and_showing_it_takes_them_back()
    {
        var (below, onPanel, group) = PanelOverButton();
        int belowClicks = 0, panelClicks = 0;
        below.Click += () => belowClicks++;
        onPanel.Click += () => panelClicks++;

        group.SetVisible(false);
        _ui.Test.Click(onPanel.Node);
        group.SetVisible(true);
        _ui.Test.Click(onPanel.Node);

        Assert.Equal((1, 1), (belowClicks, panelClicks));
    }

    [Fact]
    public void A_mask_clips_input_to_its_rectangle()
    {
        // Under spans y 500 to 900 and the viewport 600 to 800, so y 850 is over Under and outside
        // the mask, though the item reaches down to 900.
        var (_, under) = _ui.AddButton("Under", 0, 500, 1080, 400);
        var viewport = _ui.Add(UiHarness.At("Viewport", 0, 600, 1080, 200));
        viewport.AddBehaviour(new Mask());
        var (inner, innerButton) = _ui.AddButton("Item", 0, 0, 1080, 300, viewport); // overflows the mask by 100 below
        int underClicks = 0, innerClicks = 0;
        under.Click += () => underClicks++;
        innerButton.Click += () => innerClicks++;

        _ui.Test.ClickAt(new Vector2(540, 700)); // inside the mask
        _ui.Test.ClickAt(new Vector2(540, 850)); // item's overflow, outside the mask

        Assert.Equal(1, innerClicks);
        Assert.Equal(1, underClicks);
        Assert.Same(under.Node, _ui.Events.HitTest(new Vector2(540, 850)));
        Assert.Same(inner, _ui.Events.HitTest(new Vector2(540, 700)));
    }

    [Fact]
    public void The_later_sibling_is_on_top_and_wins()
    {
        var (_, first) = _ui.AddButton("First", 100, 100, 400, 400);
        var (_, second) = _ui.AddButton("Second", 300, 300, 400, 400);
        string? clicked = null;
        first.Click += () => clicked = "first";
        second.Click += () => clicked = "second";

        // The squares overlap from 300 to 500 on both axes, so this point lies in both.
        _ui.Test.ClickAt(new Vector2(400, 400));
        Assert.Equal("second", clicked);

        // Index 0 puts Second before First among the siblings, which reverses who is on top
        // without moving either rectangle.
        second.Node.SiblingIndex = 0;
        _ui.Test.ClickAt(new Vector2(400, 400));
        Assert.Equal("first", clicked);
    }

    [Fact]
    public void A_later_root_is_on_top_of_the_scene()
    {
        var (_, inScene) = _ui.AddButton("Play", 0, 0, 1080, 1920);
        var overlayScene = new Scene("Overlay", 1);
        var (_, onOverlay) = _ui.AddButton("Toast", 0, 0, 1080, 1920, overlayScene.Root);
        _ui.AddScene(overlayScene);
        int sceneClicks = 0, overlayClicks = 0;
        inScene.Click += () => sceneClicks++;
        onOverlay.Click += () => overlayClicks++;

        _ui.Test.ClickAt(new Vector2(540, 960));

        Assert.Equal((0, 1), (sceneClicks, overlayClicks));
    }

    [Fact]
    public void A_label_inside_a_button_passes_the_click_up_to_the_button()
    {
        var (node, button) = _ui.AddButton("Buy", 100, 100, 400, 120);
        var text = _ui.Add(new Node("Caption").Stretch(), node);
        // RaycastTarget makes the label itself a candidate for the hit, so the click has to travel
        // up to its parent to reach the button.
        text.AddBehaviour(new Label { Text = "خرید" }).RaycastTarget = true;
        int clicks = 0;
        button.Click += () => clicks++;

        _ui.Test.Click(text);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Releasing_away_from_the_button_is_no_click()
    {
        var (node, button) = _ui.AddButton("Ok", 100, 100, 200, 100);
        int clicks = 0;
        button.Click += () => clicks++;

        _ui.Input.MoveTo(TestInput.CentreOf(node)).Press();
        // The step between gives the press a frame of its own over the button. The release then
        // comes at (900, 1500), far outside the button's 100 to 300 by 100 to 200.
        _ui.Step();
        _ui.Input.MoveTo(new Vector2(900, 1500)).Release();
        _ui.Step();

        Assert.Equal(0, clicks);
    }
}
