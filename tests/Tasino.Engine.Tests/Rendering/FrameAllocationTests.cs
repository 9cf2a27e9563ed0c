/*
 * Builds a long scrolling list and runs input, layout and drawing on it by hand, without a host.
 * One test warms everything up with a pass to the bottom and then demands that further frames
 * allocate no managed memory on this thread. The other draws a single frame and counts the rows
 * whose text was drawn, to show that the mask keeps the rest out.
 */
using System.Numerics;
using Tasino.Engine;
using Tasino.Engine.Input;
using Tasino.Engine.Rendering;
using Tasino.Engine.Tests.Widgets;
using Tasino.Engine.Widgets;

namespace Tasino.Engine.Tests.Rendering;

public class FrameAllocationTests
{
    /// <summary>A list screen: 100 rows, each with a background, an avatar, a button and a Persian label.</summary>
    private static Node BuildScreen()
    {
        var scene = new Scene("Alloc", 0);
        // The scene is not added to a host here, so its root is linked to it by hand.
        scene.Root.Scene = scene;
        var view = UiHarness.At("List", 0, 0, 1080, 1920);
        scene.Root.AddChild(view);
        view.AddBehaviour(new Mask());
        // The content spans the view's width and hangs from its top edge. Its height starts at
        // zero and comes from the layout's FitContent.
        var content = new Node("Content") { AnchorMin = Vector2.Zero, AnchorMax = new(1, 0), Pivot = new(0.5f, 0), Size = Vector2.Zero };
        view.AddChild(content);
        content.AddBehaviour(new VerticalLayout { Spacing = 8, FitContent = true });
        view.AddBehaviour(new ScrollView { Content = content });
        for (int i = 0; i < 100; i++)
        {
            // Height 120 plus the spacing of 8 puts a row every 128 units, so 100 rows are far
            // taller than the view.
            var row = new Node($"Row{i}") { Size = new(0, 120) };
            content.AddChild(row);
            row.AddBehaviour(new Image { Color = new Color(40, 40, 60), CornerRadius = 16 });
            row.AddBehaviour(new CanvasGroup { Alpha = 0.9f });
            var avatar = new Node("Avatar") { AnchorMin = new(1, 0.5f), AnchorMax = new(1, 0.5f), Size = new(90, 90), Position = new(-60, 0) };
            row.AddChild(avatar);
            avatar.AddBehaviour(new Image { Color = Color.White, CornerRadius = 45 });
            var name = new Node("Name") { AnchorMin = new(0, 0), AnchorMax = new(1, 1), Size = new(-240, 0) };
            row.AddChild(name);
            // Even rows may shrink their text down to 24 and odd rows have no minimum, so both
            // kinds of label are measured. The colour tag adds a second colour within the line.
            name.AddBehaviour(new Label { Text = $"بازیکن شماره {i} <color=#FFCC00>برنده</color>", FontSize = 40, MinFontSize = i % 2 == 0 ? 24 : null });
            var invite = new Node("Invite") { AnchorMin = new(0, 0.5f), AnchorMax = new(0, 0.5f), Size = new(160, 80), Position = new(100, 0) };
            row.AddChild(invite);
            invite.AddBehaviour(new Image { Color = new Color(60, 160, 90), CornerRadius = 20 });
            invite.AddBehaviour(new Button());
        }
        return scene.Root;
    }

    [Fact]
    public void Scrolling_a_laid_out_list_hit_tests_and_draws_without_allocating()
    {
        var roots = new List<Node> { BuildScreen() };
        var input = new ScriptedInput();
        var events = new EventSystem(input, () => roots);
        // Recording is off because storing the draw calls would itself allocate.
        var renderer = new HeadlessRenderer { Record = false };
        var drawer = new TreeDrawer(renderer);
        var scroll = roots[0].Find("List")!.GetBehaviour<ScrollView>()!;
        // The order matters: events apply the wheel to the scroll position, layout then places the
        // content, and drawing uses the result.
        void Frame(float t, float wheel)
        {
            input.MoveTo(new Vector2(540, 900)).Scroll(wheel);
            events.Process();
            LayoutPass.Run(roots, drawer.Measure);
            drawer.DrawFrame(roots, t);
        }
        // one pass down the whole list first, so every row's text has been laid out once
        for (int i = 0; i < 120 && scroll.VerticalNormalizedPosition > 0; i++) Frame(i * 0.05f, -1);
        // Proves that the warm-up reached the bottom and did not merely run out of its 120 frames.
        Assert.Equal(0, scroll.VerticalNormalizedPosition);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // A wheel of 1 scrolls back up, over rows whose text the warm-up has already laid out.
        for (int i = 0; i < 40; i++) Frame(i * 0.05f, 1);
        // Taken before the assertions, since their interpolated messages allocate.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without movement and draw calls, zero allocation would prove nothing, so both are
        // checked first.
        Assert.True(scroll.VerticalNormalizedPosition > 0.1f, "the measured frames scrolled");
        Assert.True(renderer.CallCount > 40, $"only {renderer.CallCount} draw calls");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Rows_outside_the_mask_are_not_drawn()
    {
        var roots = new List<Node> { BuildScreen() };
        var renderer = new HeadlessRenderer();
        var drawer = new TreeDrawer(renderer);
        LayoutPass.Run(roots, drawer.Measure);
        drawer.DrawFrame(roots, 0);

        var texts = renderer.Texts.ToList();
        int rowsDrawn = texts.Select(t => t.Rect.Y).Distinct().Count(); // one baseline per row
        Assert.InRange(rowsDrawn, 10, 20); // about 1920 / 128 rows are in view, not all 100
        Assert.All(texts, t => Assert.True(t.Rect.Y < 1920 + 100));
    }
}
