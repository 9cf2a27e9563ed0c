/*
 * Builds one busy screen in code and times it either with a headless renderer or in a real window.
 * Run and RunWindow differ in the host, the UI and the present time they pass; both go through
 * Measure, which registers and loads the scene, counts its widgets and calls FrameBench. Build
 * lays out a masked scrolling list, an icon grid, a spinner and two progress bars. AutoScroll sits
 * on the list's node beside the ScrollView and moves it in its own update, so no frame action is
 * passed to FrameBench.
 */
using System.Numerics;
using Tasino.Engine;
using Tasino.Engine.Input;
using Tasino.Engine.Rendering;
using Tasino.Engine.Widgets;

namespace Tasino.Bench;

/// <summary>
/// 500 widgets with 100 Persian labels: a scrolling list of rows and a grid of icons, with a spinner and
/// progress bars moving: input, updates, layout and drawing of each frame, headless or in the real window.
/// </summary>
public static class WidgetsScenario
{
    private const int Rows = 100, Icons = 96;

    /// <summary>Headless: the headless renderer on a manual clock.</summary>
    public static FrameBench.Result Run(int warmup, int frames)
    {
        using var host = new GameHost(new ManualClock());
        using var ui = new UiSystem(host, new HeadlessRenderer { Record = false }, new ScriptedInput());
        return Measure("widgets headless", host, warmup, frames);
    }

    /// <summary>In the real window (run under xvfb-run without a display); frames are not paced, so no wait is counted.</summary>
    public static FrameBench.Result RunWindow(int warmup, int frames)
    {
        using var host = new GameHost();
        using var window = new WindowHost(host, "bench");
        return Measure("widgets window", host, warmup, frames, () => window.Ui.LastPresentSeconds);
    }

    private static FrameBench.Result Measure(string name, GameHost host, int warmup, int frames, Func<double>? presentSeconds = null)
    {
        host.Scenes.Register("Widgets", 0, Build);
        host.Scenes.LoadScene(0);
        // Counted after LoadScene, since the builder makes the nodes; the count only goes into the
        // result's name.
        return FrameBench.Measure($"{name} ({CountWidgets(host.Scenes.Roots)} widgets)", host, warmup, frames, presentSeconds: presentSeconds);
    }

    /// <summary>
    /// Walks each tree depth first. A node may hold several widgets, so behaviours are counted, not
    /// nodes; AutoScroll is a plain Behaviour and is left out.
    /// </summary>
    private static int CountWidgets(IReadOnlyList<Node> roots)
    {
        int n = 0;
        void Visit(Node node)
        {
            foreach (var b in node.Behaviours) if (b is Widget or Button) n++;
            foreach (var c in node.Children) Visit(c);
        }
        foreach (var r in roots) Visit(r);
        return n;
    }

    private static void Build(Scene scene)
    {
        var root = scene.Root;
        var background = new Node("Background").Stretch();
        background.AddBehaviour(new Image { Color = new Color(20, 26, 48) });
        root.AddChild(background);

        var list = new Node("List") { AnchorMin = new(0, 0), AnchorMax = new(1, 0.7f), Size = new(-40, -40) };
        list.AddBehaviour(new Mask());
        root.AddChild(list);
        // Starts with zero height, which is left to VerticalLayout with FitContent: 100 rows of
        // 120 plus 99 gaps of 10 make 12,990 units.
        var content = new Node("Content") { AnchorMin = Vector2.Zero, AnchorMax = new(1, 0), Pivot = new(0.5f, 0), Size = Vector2.Zero };
        content.AddBehaviour(new VerticalLayout { Spacing = 10, FitContent = true });
        list.AddChild(content);
        list.AddBehaviour(new ScrollView { Content = content });
        list.AddBehaviour(new AutoScroll());
        for (int i = 0; i < Rows; i++)
        {
            var row = new Node($"Row{i}") { Size = new(0, 120) };
            row.AddBehaviour(new Image { Color = new Color(44, 52, 90), CornerRadius = 18 });
            // Rows read from right to left: the avatar is anchored to the right edge, the invite
            // button to the left, and the name stretches between them.
            var avatar = new Node("Avatar") { AnchorMin = new(1, 0.5f), AnchorMax = new(1, 0.5f), Size = new(96, 96), Position = new(-66, 0) };
            avatar.AddBehaviour(new Image { Color = new Color(200, 200, 220), CornerRadius = 48 });
            var name = new Node("Name") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Size = new(-300, 0), Position = new(-20, 0) };
            name.AddBehaviour(new Label { Text = $"بازیکن شماره {i + 1} <color=#FFCC33>سطح {i % 40 + 1}</color>", FontSize = 42 });
            var invite = new Node("Invite") { AnchorMin = new(0, 0.5f), AnchorMax = new(0, 0.5f), Size = new(170, 80), Position = new(110, 0) };
            invite.AddBehaviour(new Image { Color = new Color(60, 170, 100), CornerRadius = 24 });
            invite.AddBehaviour(new Button());
            row.AddChild(avatar); row.AddChild(name); row.AddChild(invite);
            content.AddChild(row);
        }

        var grid = new Node("Icons") { AnchorMin = new(0, 0.7f), AnchorMax = new(1, 1), Size = new(-40, -120) };
        // 96 icons in 8 columns make 12 rows; a row is 8 * 110 + 7 * 12 = 964 units wide.
        grid.AddBehaviour(new GridLayout { CellSize = new(110, 110), CellSpacing = new(12, 12), Constraint = GridConstraint.FixedColumnCount, ConstraintCount = 8, RightToLeft = true });
        root.AddChild(grid);
        for (int i = 0; i < Icons; i++)
        {
            var icon = new Node($"Icon{i}");
            // i * 7 % 170 stays below 170, so red keeps within 80 to 249 and the cast to byte
            // can't overflow; icon 25 gives 80 + 5 = 85.
            icon.AddBehaviour(new Image { Color = new Color((byte)(80 + i * 7 % 170), 120, 200), CornerRadius = 20 });
            grid.AddChild(icon);
        }

        var spinner = new Node("Spinner") { AnchorMin = new(0.5f, 1), AnchorMax = new(0.5f, 1), Size = new(80, 80), Position = new(0, -50) };
        spinner.AddBehaviour(new Spinner());
        root.AddChild(spinner);
        for (int i = 0; i < 2; i++)
        {
            var bar = new Node($"Progress{i}") { AnchorMin = new(i * 0.5f, 1), AnchorMax = new(i * 0.5f + 0.4f, 1), Size = new(0, 24), Position = new(40, -20) };
            bar.AddBehaviour(new ProgressBar { Value = 0.3f + 0.4f * i });
            root.AddChild(bar);
        }
    }

    /// <summary>Scrolls the list down and up so every frame moves the content without changing any text.</summary>
    private sealed class AutoScroll : Behaviour
    {
        /// <summary>
        /// 200 warm-up steps of 80 cover 16,000 units, more than the 12,990 of the rows; a shorter
        /// warm-up, a smaller step or more rows can break this.
        /// </summary>
        private const float ScrollPerFrame = 80; // the whole list passes within the warm-up, so every label is laid out before measuring
        private float _direction = 1;

        protected override void Update()
        {
            var scroll = Node.GetBehaviour<ScrollView>();
            if (scroll is null) return;
            scroll.ScrollTo(scroll.Scrolled + new Vector2(0, ScrollPerFrame * _direction));
            // The position is taken as 0 at the far end and 1 at the start, so reaching 0 turns
            // the list back and reaching 1 sends it on again.
            if (scroll.VerticalNormalizedPosition <= 0) _direction = -1;
            else if (scroll.VerticalNormalizedPosition >= 1) _direction = 1;
        }
    }
}
