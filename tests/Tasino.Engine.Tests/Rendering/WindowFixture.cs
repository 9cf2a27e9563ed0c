using System.Collections.Concurrent;
using System.Numerics;
using Raylib_cs;
using Tasino.Engine.Rendering;

namespace Tasino.Engine.Tests.Rendering;

/// <summary>
/// One hidden Raylib window for the whole test assembly. Its GL context belongs to the thread that made it,
/// so every call runs on that one thread through Run.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    private static readonly TimeSpan CallBound = TimeSpan.FromSeconds(30);
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private RaylibRenderer? _renderer;

    public WindowFixture()
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = "raylib-window" };
        _thread.Start();
    }

    public RaylibRenderer Renderer => _renderer ?? throw new InvalidOperationException("window not open");

    private void Loop()
    {
        foreach (var action in _work.GetConsumingEnumerable()) action();
    }

    /// <summary>Runs a function on the window's thread (opening the window on first use) and returns its result.</summary>
    public T Run<T>(Func<RaylibRenderer, T> func)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _work.Add(() =>
        {
            try
            {
                if (_renderer is null)
                {
                    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                    Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
                    Raylib.InitWindow(540, 960, "tests");
                    _renderer = new RaylibRenderer(new Vector2(1080, 1920));
                }
                done.SetResult(func(_renderer));
            }
            catch (Exception e) { done.SetException(e); }
        });
        if (!done.Task.Wait(CallBound)) throw new TimeoutException("window thread did not answer");
        return done.Task.Result;
    }

    public void Dispose()
    {
        if (_renderer != null) Run(r => { r.Dispose(); Raylib.CloseWindow(); return 0; });
        _work.CompleteAdding();
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}
