using System.Numerics;
using Tasino.Engine;
using Tasino.Engine.Input;
using Tasino.Engine.Rendering;
using Tasino.Engine.Widgets;

namespace Tasino.Bench;

/// <summary>
/// 100 Persian labels (rich text, a mark, an emoji, digits) whose text changes every frame, so each is shaped
/// through HarfBuzz again every frame: the cost of text that never stays still (timers, scores).
/// </summary>
public static class ReshapeScenario
{
    private const int Labels = 100;

    public static FrameBench.Result Run(int warmup, int frames)
    {
        using var host = new GameHost(new ManualClock());
        using var ui = new UiSystem(host, new HeadlessRenderer { Record = false }, new ScriptedInput());
        host.Scenes.Register("Reshape", 0, Build);
        host.Scenes.LoadScene(0);
        return FrameBench.Measure($"labels reshaped ({Labels} a frame)", host, warmup, frames);
    }

    private static void Build(Scene scene)
    {
        for (int i = 0; i < Labels; i++)
        {
            var node = new Node($"Label{i}") { AnchorMin = new(0, 0), AnchorMax = new(1, 0), Pivot = new(0.5f, 0), Size = new(-40, 18), Position = new(0, 19 * i) };
            node.AddBehaviour(new Label { FontSize = 16 });
            node.AddBehaviour(new Counter(i));
            scene.Root.AddChild(node);
        }
    }

    private sealed class Counter(int row) : Behaviour
    {
        private readonly string _name = $"بازیکن {row + 1}";
        private int _frame;

        protected override void Update()
            => Node.GetBehaviour<Label>()!.Text = $"{_name} <color=#FFCC33>امتیازِ {++_frame}</color> 💎 {_frame % 60:00}:{_frame % 24:00}";
    }
}
