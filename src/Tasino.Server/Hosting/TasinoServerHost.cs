/*
 * Assembles the web application and runs it, either as its own process through RunAsync or for an
 * embedding caller through BuildAsync. BuildAsync works in a fixed order: it finds the data
 * folder, layers the configuration, completes the secrets, registers services and the silo, then
 * initializes the database and maps the endpoints. Later steps rely on the settings object
 * finished by the earlier ones. Callbacks on the application's lifetime write the default files
 * once the server listens and release the database pool once it has stopped. FreePort stands apart
 * and keeps the only mutable static state, guarded by a lock.
 */
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Tasino.Server.Accounts;
using Tasino.Server.Auth;
using Tasino.Server.Chat;
using Tasino.Server.Data;
using Tasino.Server.Groups;
using Tasino.Server.Http;
using Tasino.Server.Ludo;
using Tasino.Server.Matches;
using Tasino.Server.Procedures;
using Tasino.Server.Profiles;
using Tasino.Server.Notifications;
using Tasino.Server.Operators;
using Tasino.Server.Realtime;
using Tasino.Server.Rpc;
using Tasino.Server.Social;
using Tasino.Server.Storage;

namespace Tasino.Server.Hosting;

/// <summary>Builds the server: settings, services, the Orleans silo, endpoints. Used alone (Program) and embedded.</summary>
public static class TasinoServerHost
{
    public const string DefaultUrl = "http://127.0.0.1:7350";
    /// <summary>
    /// 16 × 1,048,576 = 16,777,216 bytes, the ceiling for a request body on the whole server.
    /// </summary>
    private const long KestrelBodyLimit = 16L << 20;
    private const string DataFolderName = "tasino-server";
    private const string DataSettingsFile = "settings.json";

    /// <summary>
    /// Lets "--data /srv/x" stand for "--Tasino:DataDirectory /srv/x".
    /// </summary>
    private static readonly Dictionary<string, string> Switches = new()
    {
        ["--data"] = ServerSettings.Section + ":" + nameof(ServerSettings.DataDirectory),
    };

    /// <summary>Runs the server alone until it is stopped; answers the process's exit code.</summary>
    public static async Task<int> RunAsync(string[] args)
    {
        HostFailure.WatchUnhandled();
        WebApplication app;
        // Building and running are caught separately so that the report names the stage that
        // failed. Both give the same exit code.
        try
        {
            app = await BuildAsync(args, embedded: null);
        }
        catch (Exception e)
        {
            HostFailure.Report("the host could not be built", e);
            return HostFailure.ExitCode;
        }
        try
        {
            // Disposes the host, and so writes out the log, before it returns or throws.
            await app.RunAsync();
            return 0;
        }
        catch (Exception e)
        {
            HostFailure.Report("the host could not start, or stopped on a failure", e);
            return HostFailure.ExitCode;
        }
    }

    internal static async Task<WebApplication> BuildAsync(string[] args, EmbeddedServerOptions? embedded)
    {
        HostFailure.WatchUnhandled();
        // The folder becomes the content root below, and the builder fails on a content root that
        // does not exist.
        if (embedded is not null)
            CreatePrivateDirectory(Path.GetFullPath(embedded.DataDirectory));
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            // Settings are read once at start. Watching them would watch the content root, which for an embedded
            // server is its data folder: every database write there woke the watcher.
            Args = [.. args, "--hostBuilder:reloadConfigOnChange=false"],
            ContentRootPath = embedded is null ? AppContext.BaseDirectory : Path.GetFullPath(embedded.DataDirectory),
        });
        var overrides = embedded?.Settings ?? new Dictionary<string, string?>();
        // Set last, so the embedding caller's DataDirectory wins over one in its Settings and,
        // through AddOverrides, over the command line.
        if (embedded is not null)
            overrides[ServerSettings.Section + ":" + nameof(ServerSettings.DataDirectory)] = embedded.DataDirectory;
        // This first pass is needed to learn the data folder, which "--data" or the overrides may
        // name, before the settings file inside it can be found.
        AddOverrides(builder.Configuration, args, overrides);

        // The data folder may hold its own settings file; command line and explicit settings still win.
        var dataDirectory = DataDirectoryOf(builder.Configuration);
        CreatePrivateDirectory(dataDirectory);
        builder.Configuration.AddJsonFile(Path.Combine(dataDirectory, DataSettingsFile), optional: true, reloadOnChange: false);
        // Later sources win, so the same overrides go on again above settings.json. If that file
        // sets SiloPort to 5000 and the command line sets 6000, the result is 6000; without this
        // pass it would be 5000.
        AddOverrides(builder.Configuration, args, overrides);

        var settings = builder.Configuration.GetSection(ServerSettings.Section).Get<ServerSettings>() ?? new ServerSettings();
        // Pins the folder already in use, as a full path, even if settings.json names another.
        // ServerSecrets.Complete builds its file path from it, so this has to come first.
        settings.DataDirectory = dataDirectory;
        ServerSecrets.Complete(settings);
        CreatePrivateDirectory(Path.Combine(dataDirectory, FileEndpoints.FilesFolder));
        CreatePrivateDirectory(Path.Combine(dataDirectory, FileEndpoints.PicturesFolder));

        ConfigureLogging(builder, quiet: embedded is not null);
        ConfigureKestrel(builder, embedded);
        ConfigureServices(builder.Services, settings, embedded);
        OrleansSetup.Configure(builder, settings);

        var app = builder.Build();
        // Finishes before the server listens. A failure here leaves BuildAsync as an exception,
        // and no request is served.
        await app.Services.GetRequiredService<SqlDatabase>().InitializeAsync(CancellationToken.None);
        MapEndpoints(app);
        // Waits for the start because the notice needs the address the server is really bound to,
        // which is not known before.
        app.Lifetime.ApplicationStarted.Register(() => WriteNoticeFile(app, settings));
        app.Lifetime.ApplicationStopped.Register(() => app.Services.GetRequiredService<SqlDatabase>().ReleasePool());
        return app;
    }

    /// <summary>
    /// The in-memory values are added after the command line, so they win when both set the same
    /// key.
    /// </summary>
    private static void AddOverrides(ConfigurationManager configuration, string[] args, IDictionary<string, string?> overrides)
    {
        configuration.AddCommandLine(args, Switches);
        if (overrides.Count > 0)
            configuration.AddInMemoryCollection(overrides);
    }

    /// <summary>
    /// A configured folder comes first, then XDG_DATA_HOME, then .local/share in the user's home.
    /// With XDG_DATA_HOME=/srv/data the result is /srv/data/tasino-server; a relative value such as
    /// "data" is ignored.
    /// </summary>
    private static string DataDirectoryOf(IConfiguration configuration)
    {
        var configured = configuration[ServerSettings.Section + ":" + nameof(ServerSettings.DataDirectory)];
        if (!string.IsNullOrWhiteSpace(configured))
            return Path.GetFullPath(configured);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, DataFolderName);
    }

    /// <summary>
    /// Windows has no Unix modes and rejects the overload that takes one. Elsewhere a new directory
    /// is open to its owner alone, while an existing one keeps the mode it has.
    /// </summary>
    private static void CreatePrivateDirectory(string path)
    {
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(path);
        else
            Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>
    /// The two filters hold framework categories to warnings in both modes. Quiet, used when
    /// embedded, also raises the general minimum to warnings.
    /// </summary>
    private static void ConfigureLogging(WebApplicationBuilder builder, bool quiet)
    {
        builder.Logging.AddFilter("Orleans", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        if (quiet)
            builder.Logging.SetMinimumLevel(LogLevel.Warning);
    }

    private static void ConfigureKestrel(WebApplicationBuilder builder, EmbeddedServerOptions? embedded)
    {
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // Reading a body beyond this raises a BadHttpRequestException with status 413, which
            // ErrorMiddleware answers in the usual error shape.
            kestrel.Limits.MaxRequestBodySize = KestrelBodyLimit;
            kestrel.ConfigureEndpointDefaults(RejectionBodies.Use);
        });
        // An embedded server listens on loopback only, at the port its caller chose. A server run
        // alone falls back to DefaultUrl only if neither setting names an address.
        if (embedded is not null)
            builder.WebHost.UseUrls($"http://{IPAddress.Loopback}:{embedded.Port}");
        else if (string.IsNullOrEmpty(builder.Configuration["urls"]) && string.IsNullOrEmpty(builder.Configuration["ASPNETCORE_URLS"]))
            builder.WebHost.UseUrls(DefaultUrl);
    }

    private static void ConfigureServices(IServiceCollection services, ServerSettings settings, EmbeddedServerOptions? embedded)
    {
        services.AddSingleton(settings);
        // Registered ahead of the TryAdd below, which then leaves it in place, so a caller can
        // supply its own clock.
        if (embedded?.TimeProvider is { } time)
            services.AddSingleton(time);
        services.TryAddSingleton(TimeProvider.System);

        services.AddSingleton<SqlDatabase>();
        // Resolves through the concrete type so that both registrations share one instance. Naming
        // SqlDatabase as the implementation would create a second one.
        services.AddSingleton<IDatabase>(provider => provider.GetRequiredService<SqlDatabase>());
        services.AddSingleton<TokenService>();
        services.AddSingleton<ITokenService>(provider => provider.GetRequiredService<TokenService>());
        services.AddSingleton<SessionService>();
        services.AddSingleton<AccountService>();
        services.AddSingleton<WalletService>();
        services.AddSingleton<StorageService>();
        services.AddSingleton<NotificationService>();
        services.AddSingleton<WalletNotice>();
        services.AddSingleton<RpcRateLimiter>();
        services.AddSingleton<RpcRegistry>();
        services.AddSingleton<ChatPictureStore>();
        services.AddSingleton<IChatPictures>(provider => provider.GetRequiredService<ChatPictureStore>());
        RpcRegistry.AddHandlersFrom(services, Assembly.GetExecutingAssembly());
        services.AddSingleton<RequestAuth.BasicFilter>();
        services.AddSingleton<RequestAuth.BearerFilter>();
        services.AddSingleton<ISocketSessionGate, AccountSocketGate>();
        services.AddSingleton<MatchRecords>();
        services.AddHostedService<MatchKeeper>();

        services.AddTasinoRealtime();
        services.AddTasinoProcedures();
        services.AddTasinoSocial();
        services.AddTasinoGroups();
        services.AddTasinoProfiles();
        services.AddTasinoLudo();
        // A fallback that counts only if nothing above has registered IRealtimePush, so it must
        // stay after those calls.
        services.TryAddSingleton<IRealtimePush, NoRealtimePush>();
        // Runs last: for a service resolved singly the latest registration wins, so the embedding
        // caller can replace those above.
        embedded?.ConfigureServices?.Invoke(services);
    }

    private static void MapEndpoints(WebApplication app)
    {
        // Added first so that it wraps the endpoints and turns what they throw into error replies.
        app.UseMiddleware<ErrorMiddleware>();
        FileEndpoints.Map(app);
        AdminEndpoints.Map(app);
        GroupAdminEndpoints.Map(app);
        PlayerAdminEndpoints.Map(app);

        // Both groups share the /v2 prefix and differ only in the filter that runs before their
        // handlers. The group a route is mapped on therefore decides which credentials it asks
        // for.
        var basic = app.MapGroup("/v2").AddEndpointFilter<RequestAuth.BasicFilter>();
        var bearer = app.MapGroup("/v2").AddEndpointFilter<RequestAuth.BearerFilter>();
        AuthEndpoints.Map(basic, bearer);
        AccountEndpoints.Map(bearer);
        RpcEndpoints.Map(bearer);
        StorageEndpoints.Map(bearer);
        ChatPictureEndpoints.Map(bearer);
        NotificationEndpoints.Map(bearer);
        Social.FriendEndpoints.Map(bearer);
        GroupEndpoints.Map(bearer);
        AvatarEndpoints.Map(bearer);
        Leaderboards.LeaderboardEndpoints.Map(bearer);

        app.MapTasinoRealtime();
    }

    /// <summary>The address this server answers on, as clients on this machine reach it.</summary>
    internal static Uri BaseAddressOf(WebApplication app)
    {
        // Uses the first bound address, or DefaultUrl if the server reports none.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
                      ?? DefaultUrl;
        var uri = new UriBuilder(address.Replace("://+", "://127.0.0.1").Replace("://*", "://127.0.0.1"));
        // These hosts parse, but they are addresses to listen on, not to connect to.
        if (uri.Host is "0.0.0.0" or "[::]" or "::")
            uri.Host = IPAddress.Loopback.ToString();
        uri.Path = "/";
        return uri.Uri;
    }

    private static void WriteNoticeFile(WebApplication app, ServerSettings settings)
    {
        // An I/O error here costs only the default files: it is logged and the server keeps
        // running.
        try
        {
            NoticeFile.EnsureDefault(Path.Combine(settings.DataDirectory, FileEndpoints.FilesFolder), BaseAddressOf(app));
            SupportPages.EnsureDefaults(Path.Combine(settings.DataDirectory, FileEndpoints.FilesFolder));
        }
        catch (IOException e)
        {
            app.Logger.LogWarning("Could not write the start-up notice file or the support pages: {Type}", e.GetType().Name);
        }
    }

    /// <summary>
    /// Ports FreePort has picked from its range, and also the lock that guards them. Entries are
    /// not removed, so a port is not offered again even after its user has closed it.
    /// </summary>
    private static readonly HashSet<int> HandedOut = [];

    /// <summary>
    /// A port that was free a moment ago on the loopback address. Taken below the kernel's ephemeral range, so an
    /// outgoing connection of this or another process cannot take it between this check and the bind; ports already
    /// handed out by this process are not handed out again.
    /// </summary>
    internal static int FreePort()
    {
        for (var attempt = 0; attempt < 200; attempt++)
        {
            // The upper bound is exclusive, so ports run from 20000 to 31999.
            var port = System.Security.Cryptography.RandomNumberGenerator.GetInt32(20000, 32000);
            lock (HandedOut)
            {
                if (HandedOut.Contains(port)) continue;
            }
            try
            {
                // Start does the actual bind and throws a SocketException if the port is taken,
                // which moves the loop on to another number.
                var listener = new TcpListener(IPAddress.Loopback, port);
                listener.Start();
                listener.Stop();
            }
            catch (SocketException)
            {
                continue;
            }
            lock (HandedOut)
            {
                // The lock is not held while probing, so two threads may find the same port free.
                // Add returns true for only one of them; the other tries again.
                if (HandedOut.Add(port)) return port;
            }
        }
        // After 200 failed attempts the system picks the port. It may lie in the ephemeral range
        // and is not recorded in HandedOut.
        var fallback = new TcpListener(IPAddress.Loopback, 0);
        fallback.Start();
        try
        {
            return ((IPEndPoint)fallback.LocalEndpoint).Port;
        }
        finally
        {
            fallback.Stop();
        }
    }
}
