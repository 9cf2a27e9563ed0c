using Tasino.App.Shell;
using Tasino.Engine;
using Tasino.Engine.Input;
using Tasino.Engine.Rendering;
using Tasino.Engine.Testing;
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

/// <summary>The app's headless screen: the engine's screen harness with the app tests' wait.</summary>
public sealed class AppHarness : ScreenHarness
{
    /// <summary>Steps until the condition holds, failing after a bound of engine time (and of real time).</summary>
    public void StepUntil(Func<bool> condition, double maxSeconds = 60, string? what = null) =>
        Until(what ?? "condition", condition, maxSeconds);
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
