using Microsoft.Extensions.DependencyInjection;
using Tasino.App.Backend;
using Tasino.App.Shell;
using Tasino.App.State;
using Tasino.App.Tests.Backend;
using Tasino.Engine;
using Tasino.Platform.Backend;
using Tasino.Protocol.Api;
using Tasino.Server.Hosting;
using Tasino.Server.Storage;

namespace Tasino.App.Tests.Shell;

/// <summary>The real server, its remote settings carrying no readable "UPDATE" (the one stage whose data is missing).</summary>
public class HomeServer : IAsyncLifetime
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tasino-home-").FullName;

    public EmbeddedServer Server { get; private set; } = null!;

    /// <summary>Settings of this server (e.g. short timers).</summary>
    protected virtual IDictionary<string, string?> Settings => new Dictionary<string, string?>();

    /// <summary>The server's clock; null for the system clock.</summary>
    protected virtual TimeProvider? Time => null;

    public async Task InitializeAsync()
    {
        await File.WriteAllTextAsync(Path.Combine(_folder, "remote-settings.json"), """{"UPDATE": null}""");
        Server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions { DataDirectory = _folder, Settings = Settings, TimeProvider = Time });
    }

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // a file still held open only leaves a temporary folder behind
        }
    }

    /// <summary>Writes one of the user's "Match" objects as the server does.</summary>
    public Task WriteMatchObject(string userId, string key, string value) =>
        Server.Services.GetRequiredService<StorageService>().WriteAsServerAsync(
            [new ServerStorageWrite(MultiplayerManager.MatchCollection, key, userId, value)]);
}

/// <summary>One signed-in player on the real server: session, socket and the home screen wired to them.</summary>
internal sealed class HomeClient : IBackendSessionHost, IDisposable
{
    private readonly BackendMatchSocket _matchSocket;

    private HomeClient(BackendClient client, BackendSession session, BackendSocket socket)
    {
        Client = client;
        Session = session;
        Socket = socket;
        _matchSocket = new BackendMatchSocket(socket);
    }

    public BackendClient Client { get; }
    public BackendSession Session { get; }
    public BackendSocket Socket { get; }
    public RecordingNotify Notify { get; } = new();
    public GameStorage State { get; private set; } = null!;
    public MultiplayerManager Layer { get; private set; } = null!;
    public NakamaUserManager Users { get; private set; } = null!;
    public MainMenuController Hub { get; private set; } = null!;
    public HomeScreen View => Hub.View;

    BackendClient? IBackendSessionHost.client => Client;
    BackendSession? IBackendSessionHost.session => Session;
    IMatchSocket? IBackendSessionHost.socket => _matchSocket;
    public ApiAccount? Account { get; set; }
    public bool disConnect { get; set; }
    public bool newSocket { get; set; }
    public bool closeSocket => false;
    public event Action? onNewSocket { add { } remove { } }
    public event Action? onLoginSuccess { add { } remove { } }
    public void connectionReceive() { }
    public void setOnline() { }
    public void Disconnect(string reason) => disConnect = true;

    public async Task<string?> SendRPC(string id, string payload)
    {
        try
        {
            return (await Client.RpcAsync(Session, id, payload)).Payload;
        }
        catch (BackendException)
        {
            return null;
        }
    }

    public static HomeClient SignIn(AppHarness app, HomeServer server, string name, HttpMessageHandler? http = null)
    {
        var client = new BackendClient("http", "game.localhost", server.Server.BaseAddress.Port, server.Server.ServerKey, http);
        var session = app.Await(client.AuthenticateDeviceAsync("home-" + name + "-" + Guid.NewGuid().ToString("N")), name + "'s login");
        var socket = client.NewSocket(new SynchronizationContextDispatcher(app.Host.MainThread));
        app.Await(socket.ConnectAsync(session), name + "'s socket");
        return new HomeClient(client, session, socket);
    }

    /// <summary>Builds the home screen for this player, sets it up with the player's managers, then lets it start.</summary>
    public MainMenuController Open(AppHarness app, Action<HomeClient>? before = null)
    {
        var holder = new Node("Player " + Session.UserId).Stretch();
        var managers = new Node("Managers");
        holder.AddChild(managers);
        State = new GameStorage { NotifySink = Notify };
        State.Publish();
        Layer = managers.AddBehaviour(new MultiplayerManager { Host = this, Storage = State, Notify = Notify });
        Users = managers.AddBehaviour(new NakamaUserManager { Host = this, Storage = State, Notify = Notify });
        var screen = new HomeScreen();
        holder.AddChild(screen.CreateNode());
        Hub = screen.Hub;
        Hub.Host = this;
        Hub.MatchLayer = Layer;
        Hub.Storage = State;
        Hub.Users = Users;
        Hub.NotifySink = Notify;
        Layer.Marks = Hub.Marks;
        View._matchHost.MatchLayer = Layer;
        View._matchHost.Notify = Notify;
        before?.Invoke(this);
        app.Root.AddChild(holder);
        return Hub;
    }

    public void Dispose()
    {
        Socket.CloseAsync();
        Client.Dispose();
    }
}

internal static class HomeHarnessSteps
{
    extension(MainMenuController hub)
    {
        /// <summary>The home screen the hub sits in, whose widgets the tests look at.</summary>
        public HomeScreen View => hub.Node.Parent!.GetBehaviour<HomeScreen>()!;
    }

    private static readonly TimeSpan NetworkBound = TimeSpan.FromSeconds(20);

    /// <summary>Steps frames until the condition holds, giving network threads real time once the first frames pass.</summary>
    public static void Until(this AppHarness app, Func<bool> condition, string what, int maxFrames = 4_000) =>
        Assert.True(app.Host.StepUntil(condition, AppHarness.FrameSeconds, maxFrames, NetworkBound), "gave up waiting for " + what);

    public static T Await<T>(this AppHarness app, Task<T> task, string what)
    {
        app.Until(() => task.IsCompleted, what);
        return task.GetAwaiter().GetResult();
    }

    public static void Await(this AppHarness app, Task task, string what)
    {
        app.Until(() => task.IsCompleted, what);
        task.GetAwaiter().GetResult();
    }

    /// <summary>Signs a player in, opens the home screen with local settings of its own, and waits for its start-up.</summary>
    public static HomeClient OpenHome(this HomeRun run, HomeServer server, string name, Action<HomeClient>? before = null)
    {
        var app = run.App;
        var player = HomeClient.SignIn(app, server, name);
        run.Owned.Add(player);
        var hub = player.Open(app, p =>
        {
            p.Hub.Prefs = new MemoryPrefs();
            before?.Invoke(p);
        });
        app.Until(() => hub.Startup is { IsCompleted: true } && !hub.View.loadingScene.ActiveSelf, "the start-up");
        return player;
    }

    /// <summary>The player's stored objects of one collection and key.</summary>
    public static IReadOnlyList<ApiStorageObject> Read(this AppHarness app, HomeClient player, string collection, string key) =>
        app.Await(player.Client.ReadStorageObjectsAsync(player.Session,
            [new StorageObjectId { Collection = collection, Key = key, UserId = player.Session.UserId }]), "the storage read");
}

/// <summary>
/// One test's app: the host is made and ended inside the test method, so no continuation of the test framework is
/// ever queued on a main thread that nobody pumps.
/// </summary>
internal sealed class HomeRun
{
    private AppHarness? _app;

    public AppHarness App => _app ?? throw new InvalidOperationException("only inside Go");

    public List<IDisposable> Owned { get; } = [];

    public void Go(Action body)
    {
        _app = new AppHarness();
        try
        {
            body();
        }
        finally
        {
            _app.Root.Destroy();
            foreach (var owned in Owned)
                owned.Dispose();
            Owned.Clear();
            _app.Dispose();
            _app = null;
        }
    }
}
