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
        var settings = AppSettings.Load(paths, options.SettingArgs);
        var startup = new AppStartup(options, paths, settings, serverDataDirectory ?? DefaultServerDataDirectory());
        startup.FirstAnalytics.Activate(settings.AnalyticsKey);

        if (options.Server is { } outside)
        {
            startup.Settings = ServerSettings.ForServer(settings, outside, options.ServerKey ?? settings.ServerKey, replaceConnections: true);
        }
        else if (!ServerSettings.HasConnection(settings))
        {
            startup.Server = await StartServerAsync(startup.ServerDataDirectory, serverPort).ConfigureAwait(false);
            startup.Settings = ServerSettings.ForServer(settings, startup.Server.BaseAddress, startup.Server.ServerKey, replaceConnections: true);
        }
        else
        {
            startup.Settings = ServerSettings.ForConfiguredConnection(settings);
        }
        Log.Info($"settings: {startup.Settings}");
        return startup;
    }

    private static Task<EmbeddedServer> StartServerAsync(string dataDirectory, int port)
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
        });
    }

    /// <summary>Registers the app's scenes on the host.</summary>
    public void RegisterScenes(GameHost host)
    {
        InitializerScene.Register(host, Services);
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
        if (Server is { } running)
        {
            await running.StopAsync().ConfigureAwait(false);
            Log.Info("embedded server stopped");
        }
    }
}
