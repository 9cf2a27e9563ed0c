using System.Diagnostics;
using Tasino.App;
using Tasino.App.Shell;
using Tasino.Engine;
using Tasino.Engine.Input;
using Tasino.Engine.Rendering;

namespace Tasino.EndToEnd;

/// <summary>The app headless on a manual clock from the first scene, stepped until a condition holds.</summary>
public sealed class AppRun : IDisposable
{
    private static readonly TimeSpan RealTimeBound = TimeSpan.FromSeconds(30);
    private readonly UiSystem _ui;

    public AppRun(AppStartup startup)
    {
        Host = new GameHost(new ManualClock());
        _ui = new UiSystem(Host, new HeadlessRenderer { Record = false }, new ScriptedInput());
        startup.RegisterScenes(Host);
        Host.Scenes.LoadScene(InitializerScene.BuildIndex);
    }

    public GameHost Host { get; }

    public double Now => Host.Time.UnscaledTime;

    public bool AtHome => Host.Scenes.ActiveScene?.BuildIndex == HomeScene.BuildIndex;

    /// <summary>
    /// Steps frames until the condition holds. Network work completes on its own threads: when a frame finds nothing
    /// queued, it waits a moment (bounded) for work to arrive, so the engine clock does not race far ahead of it.
    /// <paramref name="eachFrame"/> sees every frame on the way.
    /// </summary>
    public void StepUntil(Func<bool> condition, string what, Action? eachFrame = null)
    {
        var real = Stopwatch.StartNew();
        while (!condition() && real.Elapsed < RealTimeBound)
        {
            Host.Step();
            eachFrame?.Invoke();
            SpinWait.SpinUntil(() => Host.MainThread.PendingCount > 0, millisecondsTimeout: 5);
        }
        Assert.True(condition(), $"timed out waiting for {what}");
    }

    /// <summary>The managers live in statics until their nodes are destroyed; the next run must build its own.</summary>
    public void Dispose()
    {
        foreach (var root in Host.Scenes.Roots.ToList())
            root.Destroy();
        Host.Step();
        _ui.Dispose();
        Host.Dispose();
    }
}
