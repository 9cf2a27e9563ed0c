using Tasino.Engine;
using Tasino.Engine.Rendering;

namespace Tasino.Bench;

/// <summary>The floor for the window scenarios: an empty scene, cleared and presented every frame.</summary>
public static class EmptyWindowScenario
{
    public static FrameBench.Result Run(int warmup, int frames)
    {
        using var host = new GameHost();
        using var window = new WindowHost(host, "bench");
        host.Scenes.Register("Empty", 0, _ => { });
        host.Scenes.LoadScene(0);
        // a still scene is kept, not drawn: every frame asks for a new one
        return FrameBench.Measure("empty window", host, warmup, frames, window.Ui.Redraw, () => window.Ui.LastPresentSeconds);
    }
}
