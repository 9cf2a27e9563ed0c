/*
 * Signs a fresh player in to a running embedded server and builds the match layer and match host
 * around that session, for derived tests to drive. SignIn goes through login, socket and account
 * first, because the session object, the storage and the match nodes are built from those results.
 * All waiting goes through Until, which steps the shared GameHost frame by frame, so network
 * replies and game code advance together.
 */
using Tasino.App.Backend;
using Tasino.App.Ludo;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Platform.Backend;
using Tasino.Server.Hosting;

namespace Tasino.EndToEnd;

/// <summary>One player's app on the manual clock against the real server: the match layer and the match host.</summary>
public abstract class LudoServerTest : IDisposable
{
    protected static readonly TimeSpan NetworkBound = TimeSpan.FromSeconds(60);
    protected const float FrameSeconds = 0.05f;

    protected readonly GameHost _host = new(new ManualClock());
    private ServerSession? _session;

    /// <summary>The signed-in player's storage (coins for paid help).</summary>
    protected GameStorage Storage { get; private set; } = null!;

    public void Dispose()
    {
        // ToList takes a snapshot, since destroying a root can change the collection being walked.
        // The nodes go before the session and host they use.
        foreach (var root in _host.Scenes.Roots.ToList())
            root.Destroy();
        _session?.Dispose();
        _host.Dispose();
    }

    protected void Until(Func<bool> condition, string what) =>
        Assert.True(_host.StepUntil(condition, FrameSeconds, maxFrames: 1_000_000, timeout: NetworkBound), "gave up waiting for " + what + Debug?.Invoke());

    /// <summary>What the test saw, added to a failed wait.</summary>
    protected Func<string>? Debug;

    /// <summary>
    /// The result is read only once the task is complete, so GetResult does not block the stepping
    /// thread and rethrows a failure as its own exception.
    /// </summary>
    protected T Await<T>(Task<T> task, string what)
    {
        Until(() => task.IsCompleted, what);
        return task.GetAwaiter().GetResult();
    }

    private protected (GameScript Host, MultiplayerManager Layer, ServerSession Session) SignIn(EmbeddedServer server)
    {
        var client = new BackendClient("http", "game.localhost", server.BaseAddress.Port, server.ServerKey);
        // The new GUID gives each sign-in its own device id, so tests sharing one server do not
        // share a login.
        var session = Await(client.AuthenticateDeviceAsync("ludo-board-" + Guid.NewGuid().ToString("N")), "the login");
        var socket = client.NewSocket(new SynchronizationContextDispatcher(_host.MainThread));
        var connect = socket.ConnectAsync(session);
        Until(() => connect.IsCompleted, "the socket");
        var account = Await(client.GetAccountAsync(session), "the account");
        var solo = _session = new ServerSession(client, session, socket) { Account = account };
        Storage = new GameStorage { myPlayerInfo = PlayerInfo.FromUser(account.User), myCoin = 1000 };
        _host.Scenes.AddScene(new Scene("Ludo", 0));
        var root = _host.Scenes.ActiveScene!.Root;
        var layerNode = new Node("Layer");
        root.AddChild(layerNode);
        var layer = layerNode.AddBehaviour(new MultiplayerManager { Host = solo, Storage = Storage, Notify = solo.Overlay, Marks = new HomeMatchMarks() });
        // The match host is handed the finished layer, so the layer has to be added first.
        var matchHost = new GameScript { MatchLayer = layer, Notify = solo.Overlay };
        root.AddChild(matchHost.CreateNode());
        return (matchHost, layer, solo);
    }
}
