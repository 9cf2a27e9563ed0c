using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Tasino.App.Shell;
using Tasino.Engine;
using Tasino.Platform.Analytics;
using Tasino.Platform.Device;
using Tasino.Platform.Settings;
using Tasino.Server.Hosting;

namespace Tasino.App;

/// <summary>
/// What runs before the first scene: the profile's settings and prefs, the device and the analytics services, and the
/// embedded game server when no server address is configured (its data under the user's data folder).
/// </summary>
public sealed partial class AppStartup : IAsyncDisposable
{
    // Profile names cannot start with a dot, so no profile folder can collide with the embedded server's.
    public const string ServerFolderName = ".server";

    private AppStartup(AppOptions options, ProfilePaths paths, AppSettings settings, string serverDataDirectory)
    {
        Options = options;
        Paths = paths;
        Settings = settings;
        ServerDataDirectory = serverDataDirectory;
        Prefs = new SecurePrefs(paths);
        Device = new DesktopDevice(Prefs);
        FirstAnalytics = new JsonLinesReportAnalytics(paths);
        SecondAnalytics = new JsonLinesLogAnalytics(paths);
    }

    public AppOptions Options { get; }
    public ProfilePaths Paths { get; }
    public AppSettings Settings { get; private set; }
    public SecurePrefs Prefs { get; }
    public DesktopDevice Device { get; }
    public JsonLinesReportAnalytics FirstAnalytics { get; }
    public JsonLinesLogAnalytics SecondAnalytics { get; }

    /// <summary>The server started inside the app; null when an outside server is used.</summary>
    public EmbeddedServer? Server { get; private set; }

    public string ServerDataDirectory { get; }

    private readonly CancellationTokenSource _quitting = new();

    public AppServices Services => new(Settings, Prefs, Device, FirstAnalytics, SecondAnalytics);

    /// <summary>$XDG_DATA_HOME/tasino/server, else ~/.local/share/tasino/server.</summary>
    public static string DefaultServerDataDirectory()
    {
        var value = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(value) && Path.IsPathRooted(value)
            ? value
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "tasino", ServerFolderName);
    }

    /// <summary>Loads the profile and, without a configured server, starts the embedded one. Safe to call from any thread.</summary>
    /// <exception cref="InvalidDataException">The settings file or a --set option does not fit the settings.</exception>
    public static async Task<AppStartup> StartAsync(AppOptions options, ProfilePaths paths, string? serverDataDirectory = null, int serverPort = 0)
    {
        var startup = Open(options, paths, serverDataDirectory, serverPort);
        await startup.ServerReady.ConfigureAwait(false);
        return startup;
    }

    /// <summary>
    /// Loads the profile at once and starts the embedded server, when one is needed, beside the caller: the window
    /// opens and shows its first scene meanwhile. <see cref="ServerReady"/> ends once <see cref="Settings"/> name the server.
    /// </summary>
    /// <exception cref="InvalidDataException">The settings file or a --set option does not fit the settings.</exception>
    public static AppStartup Open(AppOptions options, ProfilePaths paths, string? serverDataDirectory = null, int serverPort = 0)
    {
        var settings = AppSettings.Load(paths, options.SettingArgs);
        var startup = new AppStartup(options, paths, settings, serverDataDirectory ?? DefaultServerDataDirectory());
        startup.FirstAnalytics.Activate(settings.AnalyticsKey);

        if (options.Server is { } outside)
            startup.Settings = ServerSettings.ForServer(settings, outside, options.ServerKey ?? settings.ServerKey, replaceConnections: true);
        else if (!ServerSettings.HasConnection(settings))
        {
            startup.ServerReady = Task.Run(() => startup.StartEmbeddedAsync(settings, serverPort));
            return startup;
        }
        else
            startup.Settings = ServerSettings.ForConfiguredConnection(settings);
        Log.Info($"settings: {startup.Settings}");
        return startup;
    }

    /// <summary>Ends when the settings name the server; faults when the embedded server could not start.</summary>
    public Task ServerReady { get; private set; } = Task.CompletedTask;

    private async Task StartEmbeddedAsync(AppSettings settings, int port)
    {
        Server = await StartServerAsync(ServerDataDirectory, port, _quitting.Token).ConfigureAwait(false);
        Settings = ServerSettings.ForServer(settings, Server.BaseAddress, Server.ServerKey, replaceConnections: true);
        Log.Info($"settings: {Settings}");
    }

    private static Task<EmbeddedServer> StartServerAsync(string dataDirectory, int port, CancellationToken cancellation = default)
    {
        Directory.CreateDirectory(dataDirectory);
        return EmbeddedServer.StartAsync(new EmbeddedServerOptions
        {
            DataDirectory = dataDirectory,
            Port = port,
            // the server's own request log would bury the app's lines
            Settings = new Dictionary<string, string?> { ["Logging:LogLevel:Default"] = "Warning" },
            // the app takes the quit signals and stops the server itself, after closing its socket
            ConfigureServices = services => services.AddSingleton<IHostLifetime, AppQuitSignals.ServerLifetime>(),
        }, cancellation);
    }

    /// <summary>Registers the app's scenes on the host; the first builds its managers once the server is ready.</summary>
    public void RegisterScenes(GameHost host)
    {
        InitializerScene.Register(host, () => Services, ServerReady);
        WordGame.WordGameScene.Register(host);
    }

    /// <summary>Stops the embedded server (the app sees the connection drop).</summary>
    internal async Task StopServerAsync()
    {
        if (Server is { } running)
            await running.StopAsync().ConfigureAwait(false);
    }

    /// <summary>Starts the embedded server again on its old port and data folder.</summary>
    internal async Task StartServerAgainAsync()
    {
        var port = Settings.Connections[0].Port;
        Server = await StartServerAsync(ServerDataDirectory, port).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        // A run that ends before the server is up does not wait for the rest of its start (building the host takes
        // most of a second and cannot be cut short): the process's end stops it as a crash would, which its store
        // survives. A start that failed was reported when it failed.
        await _quitting.CancelAsync().ConfigureAwait(false);
        if (!ServerReady.IsCompleted)
        {
            Log.Info("embedded server not started (quit during its start)");
            return;
        }
        try { await ServerReady.ConfigureAwait(false); }
        catch (Exception e) { Log.Info($"embedded server not started ({e.GetType().Name})"); }
        _quitting.Dispose();
        if (Server is { } running)
        {
            await running.StopAsync().ConfigureAwait(false);
            Log.Info("embedded server stopped");
        }
    }
}
