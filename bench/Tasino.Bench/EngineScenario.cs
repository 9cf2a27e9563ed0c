/*
 * Times GameHost steps with no renderer attached: Run registers a scene builder, loads the scene,
 * starts routines and tweens on its first nodes, then hands the host to FrameBench.Measure.
 * Loading comes first because the builder creates the nodes that the routines and tweens are
 * attached to. The first 100 nodes carry all three loads, the other 900 only a Mover.
 */
using System.Collections;
using System.Numerics;
using Tasino.Engine;

namespace Tasino.Bench;

/// <summary>The engine core alone: a scene of nodes with updating behaviours, routines and endless tweens.</summary>
public static class EngineScenario
{
    public const int NodeCount = 1000;
    public const int RoutineCount = 100;
    public const int TweenCount = 100;

    private sealed class Mover : Behaviour
    {
        private float _phase;
        protected override void Update()
        {
            _phase += 0.05f;
            Node.Position = new Vector2(MathF.Sin(_phase) * 10, 0);
        }
    }

    private static readonly WaitForSeconds s_tick = new(0.1f);

    private static IEnumerator Ticker()
    {
        while (true)
        {
            yield return null;
            yield return s_tick;
        }
    }

    public static FrameBench.Result Run(int warmup, int frames)
    {
        using var host = new GameHost(new ManualClock());
        host.Scenes.Register("Bench", 0, scene =>
        {
            for (int i = 0; i < NodeCount; i++)
            {
                var node = new Node("N" + i);
                scene.Root.AddChild(node);
                node.AddBehaviour(new Mover());
            }
        });
        host.Scenes.LoadScene("Bench");

        var nodes = host.Scenes.ActiveScene!.Root.Children;
        for (int i = 0; i < RoutineCount; i++) host.StartRoutine(nodes[i], Ticker());
        // Durations cycle through 1, 2 and 3 with the index, so the tweens don't all finish a loop
        // together.
        for (int i = 0; i < TweenCount; i++) nodes[i].RotateBy(360, 1 + i % 3).SetLoops(-1).SetEase(Ease.Linear);

        return FrameBench.Measure($"engine ({NodeCount} nodes)", host, warmup, frames);
    }
}
