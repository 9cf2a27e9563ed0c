using System.Diagnostics;
using Tasino.App.Shell;
using Tasino.Engine;
using Tasino.Engine.Input;
using Tasino.Engine.Rendering;
using Tasino.Platform.Analytics;
using Tasino.Platform.Device;
using Tasino.Platform.Settings;

namespace Tasino.App.Tests.Shell;

/// <summary>The app's statics (the published managers, the overlay) are shared: these tests run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AppStatics
{
    public const string Name = "App statics";
}

/// <summary>A headless host on a manual clock with one scene, stepped frame by frame.</summary>
public sealed class AppHarness : IDisposable
{
    public const float FrameSeconds = 0.05f;

    public AppHarness()
    {
        Host = new GameHost(new ManualClock());
        Ui = new UiSystem(Host, new HeadlessRenderer(), Input);
        Scene = new Scene("Test", 0);
        Host.Scenes.AddScene(Scene);
    }

    public GameHost Host { get; }
    public ScriptedInput Input { get; } = new();
    public UiSystem Ui { get; }
    public Scene Scene { get; }
    public Node Root => Scene.Root;

    /// <summary>Seconds of engine time since the harness started.</summary>
    public double Now => Host.Time.UnscaledTime;

    public void Step() => Host.Step(FrameSeconds);

    public void StepSeconds(double seconds)
    {
        var until = Now + seconds - 1e-6;
        while (Now < until)
            Step();
    }

    /// <summary>Steps until the condition holds, failing after a bound of engine time (and of real time).</summary>
    public void StepUntil(Func<bool> condition, double maxSeconds = 60, string? what = null)
    {
        var until = Now + maxSeconds;
        var real = Stopwatch.StartNew();
        while (!condition() && Now < until && real.Elapsed < TimeSpan.FromSeconds(20))
            Step();
        Assert.True(condition(), what ?? $"condition not met within {maxSeconds} s of engine time");
    }

    /// <summary>Presses and releases the pointer over the node's centre, through the real hit-testing.</summary>
    public void Click(Node node)
    {
        var rect = node.WorldRect;
        Input.MoveTo(new(rect.X + rect.Width / 2, rect.Y + rect.Height / 2)).Press();
        Step();
        Input.Release();
        Step();
    }

    /// <summary>Clicks the node at a path from the scene root.</summary>
    public void Click(string path) => Click(Root.Find(path) ?? throw new InvalidOperationException("no node at " + path));

    public void Dispose()
    {
        Ui.Dispose();
        Host.Dispose();
    }
}

public sealed class MemoryPrefs : ISecurePrefs
{
    private readonly Dictionary<string, object> _values = [];

    public string GetString(string key, string defaultValue = "") => _values.GetValueOrDefault(key) as string ?? defaultValue;
    public int GetInt(string key, int defaultValue = 0) => _values.GetValueOrDefault(key) is int i ? i : defaultValue;
    public double GetDouble(string key, double defaultValue = 0) => _values.GetValueOrDefault(key) is double d ? d : defaultValue;
    public bool GetBool(string key, bool defaultValue = false) => _values.GetValueOrDefault(key) is bool b ? b : defaultValue;
    public void SetString(string key, string value) => _values[key] = value;
    public void SetInt(string key, int value) => _values[key] = value;
    public void SetDouble(string key, double value) => _values[key] = value;
    public void SetBool(string key, bool value) => _values[key] = value;
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);
}

public sealed class NullAnalytics : IReportAnalytics, ILogAnalytics
{
    public List<string> Events { get; } = [];

    public void Activate(string apiKey) { }
    public void ReportEvent(string name, string jsonParameters) => Events.Add(name);
    public void ReportError(string name, string message) => Events.Add("error " + name);
    public void ReportUserProfile(IReadOnlyDictionary<string, string> attributes) { }
    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object?>> parameters) => Events.Add(name);
}

/// <summary>Services for building screens: in-memory prefs, a device whose browser only records what it was asked to open.</summary>
public sealed class TestServices
{
    public TestServices(AppSettings? settings = null)
    {
        Settings = settings ?? AppSettings.Defaults;
        Device = new DesktopDevice(Prefs, new UrlOpener(info =>
        {
            Opened.Add(info.ArgumentList.Single());
            return true;
        }));
        Services = new AppServices(Settings, Prefs, Device, Analytics, Analytics);
    }

    public AppSettings Settings { get; }
    public MemoryPrefs Prefs { get; } = new();
    public DesktopDevice Device { get; }
    public NullAnalytics Analytics { get; } = new();
    public List<string> Opened { get; } = [];
    public AppServices Services { get; }
}
