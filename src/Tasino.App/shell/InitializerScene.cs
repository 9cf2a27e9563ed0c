using System.Numerics;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;

namespace Tasino.App.Shell;

/// <summary>The first scene, "0-Initializer": a plain start screen until the login screen takes its place.</summary>
public static class InitializerScene
{
    public const string Name = "0-Initializer";
    public const int BuildIndex = 0;

    public const string Title = "تاسینو";
    public const string LoadingText = "در حال بارگذاری...";

    private static readonly Color Background = new(24, 32, 64);
    private static readonly Color Accent = new(255, 196, 40);
    private static readonly Color[] SeatColors = [new(220, 50, 60), new(50, 110, 230), new(40, 170, 90), new(150, 70, 200)];

    public static void Build(Scene scene)
    {
        var root = scene.Root;
        root.AddChild(Stretched("Background", new Image { Color = Background }));

        var logo = new Node("Logo") { AnchorMin = new(0.5f, 0.3f), AnchorMax = new(0.5f, 0.3f), Size = new(360, 360) };
        root.AddChild(logo);
        for (int seat = 0; seat < 4; seat++)
        {
            var quarter = new Node($"Seat{seat}")
            {
                AnchorMin = new(seat % 2 * 0.5f, seat / 2 * 0.5f), AnchorMax = new(seat % 2 * 0.5f + 0.5f, seat / 2 * 0.5f + 0.5f),
                Size = new(-16, -16),
            };
            quarter.AddBehaviour(new Image { Color = SeatColors[seat], CornerRadius = 36 });
            var pip = new Node("Piece") { Size = new(70, 70) };
            pip.AddBehaviour(new Image { Color = Color.White, CornerRadius = 35 });
            quarter.AddChild(pip);
            logo.AddChild(quarter);
        }

        var title = new Node("Title") { AnchorMin = new(0, 0.5f), AnchorMax = new(1, 0.5f), Size = new(0, 220) };
        title.AddBehaviour(new Label { Text = Title, FontSize = 160, Color = Accent, Align = TextAlign.Center });
        root.AddChild(title);

        var loading = new Node("Loading") { AnchorMin = new(0, 0.62f), AnchorMax = new(1, 0.62f), Size = new(0, 100) };
        loading.AddBehaviour(new Label { Text = LoadingText, FontSize = 56, Color = Color.White, Align = TextAlign.Center });
        root.AddChild(loading);

        var bar = new Node("Progress") { AnchorMin = new(0.5f, 0.7f), AnchorMax = new(0.5f, 0.7f), Size = new(720, 36) };
        var progress = bar.AddBehaviour(new ProgressBar { FillColor = Accent, CornerRadius = 18 });
        bar.AddBehaviour(new LoopingProgress(progress));
        root.AddChild(bar);

        var spinner = new Node("Spinner") { AnchorMin = new(0.5f, 0.8f), AnchorMax = new(0.5f, 0.8f), Size = new(110, 110) };
        spinner.AddBehaviour(new Spinner { Color = Color.White });
        root.AddChild(spinner);
    }

    private static Node Stretched(string name, Behaviour behaviour)
    {
        var n = new Node(name).Stretch();
        n.AddBehaviour(behaviour);
        return n;
    }

    /// <summary>Fills the bar over a few seconds and starts again, so the screen shows it is alive.</summary>
    private sealed class LoopingProgress(ProgressBar bar) : Behaviour
    {
        private const float SecondsPerFill = 3;

        protected override void Update()
        {
            var host = GameHost.Current;
            if (host is null) return;
            float next = bar.Value + host.Time.DeltaTime / SecondsPerFill;
            bar.Value = next >= 1 ? 0 : next;
        }
    }
}
