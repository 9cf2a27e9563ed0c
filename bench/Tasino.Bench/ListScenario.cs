/*
 * Builds one full-screen ListView under a headless UiSystem and times it through a shared Run,
 * with or without a per-frame scroll. Build fills the list and returns it; Row, handed to the list
 * as its factory, makes the node tree for one row together with the delegate that binds a player
 * to it. FrameBench calls the scroll action after each host step, so a scroll set in one frame is
 * seen by the next step.
 */
using Tasino.Engine;
using Tasino.Engine.Input;
using Tasino.Engine.Rendering;
using Tasino.Engine.Widgets;

namespace Tasino.Bench;

/// <summary>
/// A list view of 1,000 records (an avatar, a Persian name and a score per row) over the whole screen, headless:
/// once held still (the steady frame) and once scrolled 30 units every frame (rows rebound as they come into view).
/// </summary>
public static class ListScenario
{
    private const int Records = 1000;
    private const float ScrollPerFrame = 30;

    private sealed record Player(string Name, string Score, Color Seat);

    public static FrameBench.Result RunSteady(int warmup, int frames) => Run("list 1000 steady", warmup, frames, scroll: false);

    public static FrameBench.Result RunScrolling(int warmup, int frames) => Run("list 1000 scrolling", warmup, frames, scroll: true);

    private static FrameBench.Result Run(string name, int warmup, int frames, bool scroll)
    {
        using var host = new GameHost(new ManualClock());
        using var ui = new UiSystem(host, new HeadlessRenderer { Record = false }, new ScriptedInput());
        ListView<Player> list = null!;
        // The builder assigns list while the scene loads, so the frame action, which runs later,
        // finds it set.
        host.Scenes.Register("List", 0, scene => list = Build(scene));
        host.Scenes.LoadScene(0);
        Action? frame = null;
        if (scroll)
            frame = () =>
            {
                // Once the next offset reaches the maximum the list jumps back to the top, so a
                // run of any length keeps scrolling.
                var scrolled = list.Scroll.Scrolled.Y + ScrollPerFrame;
                list.Scroll.ScrollTo(new(0, scrolled >= list.Scroll.MaxScroll.Y ? 0 : scrolled));
            };
        return FrameBench.Measure(name, host, warmup, frames, frame);
    }

    private static ListView<Player> Build(Scene scene)
    {
        Color[] seats = [new(220, 50, 60), new(50, 110, 230), new(40, 170, 90), new(150, 70, 200)];
        // Scores fall by 37 a row, from 37000 down to 37, and the four seat colours repeat.
        var players = Enumerable.Range(0, Records)
            .Select(i => new Player($"بازیکن شماره {i + 1}", $"{(Records - i) * 37}", seats[i % seats.Length])).ToArray();
        ListView<Player> list;
        scene.Root.AddChild(new Node("Leaderboard")
        {
            Rect = Rect.Inset(20),
            Behaviours = [new Image { Color = new Color(20, 26, 48) }, list = new ListView<Player>(Row) { RowHeight = 140, Spacing = 10 }],
        });
        list.SetItems(players);
        return list;
    }

    private static ListRow<Player> Row()
    {
        Image avatar;
        Label name, score;
        var node = new Node("Row")
        {
            Behaviours = [new Image { Color = new Color(36, 46, 88), CornerRadius = 24 }],
            Children =
            [
                new Node("Avatar") { Rect = Rect.Box(Anchors.Start, new(110, 110)).Offset(-15, 0), Behaviours = [avatar = new Image { CornerRadius = 55 }] },
                new Node("Name") { Rect = Rect.Inset(start: 140, top: 10, end: 260, bottom: 10), Behaviours = [name = new Label { FontSize = 48 }] },
                new Node("Score") { Rect = Rect.FromEnd(20, 30, 220, 80), Behaviours = [score = new Label { FontSize = 44, Align = Tasino.Engine.Text.TextAlign.Left }] },
            ],
        };
        // The closure keeps the three widgets made above, so a rebind changes only their values
        // and builds no nodes.
        return new ListRow<Player>(node, player =>
        {
            avatar.Color = player.Seat;
            name.Text = player.Name;
            score.Text = player.Score;
        });
    }
}
