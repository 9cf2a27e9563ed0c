/*
 * Shared helpers for the engine tests: a log collector, a host driven by hand and a behaviour that
 * records its lifecycle. TestHost joins a GameHost to a ManualClock, so time passes only through
 * its stepping methods. Both disposable helpers hook into state shared by the process, the log
 * event or the current host, and have to be disposed to let go of it.
 */
using System.Collections.Concurrent;

namespace Tasino.Engine.Tests.Core;

/// <summary>Collects the log lines written while it lives (other tests may log too: filter by content).</summary>
internal sealed class LogCapture : IDisposable
{
    /// <summary>
    /// A concurrent queue, because log lines may arrive from other threads while a test reads them.
    /// </summary>
    private readonly ConcurrentQueue<(LogLevel Level, string Message)> _lines = new();

    public LogCapture() => Log.Written += OnWritten;

    /// <summary>
    /// Returns a snapshot, so a test can enumerate it while more lines come in.
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines => _lines.ToArray();

    public bool Contains(LogLevel level, string text) => _lines.Any(l => l.Level == level && l.Message.Contains(text, StringComparison.Ordinal));

    private void OnWritten(LogLevel level, string message) => _lines.Enqueue((level, message));

    public void Dispose() => Log.Written -= OnWritten;
}

/// <summary>A host on a manual clock with one loaded, empty scene.</summary>
internal sealed class TestHost : IDisposable
{
    public const float Frame = 1f / GameHost.DefaultFrameRate;

    public TestHost()
    {
        Clock = new ManualClock();
        Host = new GameHost(Clock);
        // The scene has to be registered before it is loaded, and loaded before Root is read,
        // since Root assumes an active scene.
        Host.Scenes.Register("Test", 0, _ => { });
        Host.Scenes.LoadScene("Test");
    }

    public ManualClock Clock { get; }
    public GameHost Host { get; }
    public Node Root => Host.Scenes.ActiveScene!.Root;

    public Node AddNode(string name, Node? parent = null)
    {
        // Without a parent the node goes under the scene root, which puts it in the live tree at
        // once.
        var node = new Node(name);
        (parent ?? Root).AddChild(node);
        return node;
    }

    public void Step(float dt = Frame) => Host.Step(dt);
    public void Steps(int frames, float dt = Frame) => Host.StepFrames(frames, dt);

    public void Dispose() => Host.Dispose();
}

/// <summary>A behaviour that writes each lifecycle call to a shared list as "Name.Call".</summary>
internal class Recorder(string name, List<string> log) : Behaviour
{
    public string Name { get; } = name;
    public Action? OnUpdateAction { get; set; }

    protected internal override void Awake() => log.Add(Name + ".Awake");
    protected internal override void OnEnable() => log.Add(Name + ".OnEnable");
    protected internal override void Start() => log.Add(Name + ".Start");
    protected internal override void Update()
    {
        // Logged before the action runs, so whatever the action causes appears after this entry.
        log.Add(Name + ".Update");
        OnUpdateAction?.Invoke();
    }
    protected internal override void OnDisable() => log.Add(Name + ".OnDisable");
    protected internal override void OnDestroy() => log.Add(Name + ".OnDestroy");
}
