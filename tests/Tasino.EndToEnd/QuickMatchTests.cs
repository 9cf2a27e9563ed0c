/*
 * Checks public match-making and re-joining against one embedded server shared by the tests in the
 * class. Each test has its own GameHost and signs in its players through SignIn, which gives each
 * one a session, a socket and a MultiplayerManager in the same scene. The tests then start layer
 * calls and step frames until the replies are in. Player collects the lobby states, toasts and
 * failed procedures that the assertions read.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Tasino.App.Backend;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Platform.Backend;
using Tasino.Protocol.Api;
using Tasino.Server.Hosting;
using Tasino.Server.Storage;
using Code = Tasino.App.Backend.MultiplayerManager.Code;

namespace Tasino.EndToEnd;

/// <summary>The real server on a free loopback port with a temporary data folder.</summary>
public sealed class QuickMatchServer : IAsyncLifetime
{
    /// <summary>
    /// The folder is created with the fixture, before InitializeAsync hands it to the server as its
    /// data directory.
    /// </summary>
    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("tasino-quickmatch-").FullName;

    public EmbeddedServer Server { get; private set; } = null!;

    public async Task InitializeAsync() =>
        Server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions { DataDirectory = _dataDirectory });

    public async Task DisposeAsync()
    {
        // The server is shut down first so that it lets go of its files before the folder is
        // deleted.
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(_dataDirectory, recursive: true);
        }
        catch (IOException)
        {
            // a file still held open only leaves a temporary folder behind
        }
    }
}

/// <summary>Two players, each with their own session, socket and match layer, asking for the same kind of public match.</summary>
public sealed class QuickMatchTests(QuickMatchServer fixture) : IClassFixture<QuickMatchServer>, IDisposable
{
    private static readonly TimeSpan NetworkBound = TimeSpan.FromSeconds(20);
    private const float FrameSeconds = 0.05f;

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the host and the player list
    /// start empty while the server fixture carries over.
    /// </summary>
    private readonly GameHost _host = new(new ManualClock());
    private readonly List<Player> _players = [];

    public void Dispose()
    {
        // The connections are closed while the nodes and the host still exist; the host goes last
        // because both depend on it.
        foreach (var player in _players)
            player.Dispose();
        foreach (var root in _host.Scenes.Roots.ToList())
            root.Destroy();
        _host.Dispose();
    }

    private T Await<T>(Task<T> task, string what)
    {
        Until(() => task.IsCompleted, what);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// The GetResult call returns nothing here but still matters: it turns a failed task into a
    /// failed test at the step named by the label.
    /// </summary>
    private void Await(Task task, string what)
    {
        Until(() => task.IsCompleted, what);
        task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Waiting has to step the host rather than block, because the sockets deliver through the
    /// host's main thread. It ends at whichever comes first: the condition, the frame limit or the
    /// time limit.
    /// </summary>
    private void Until(Func<bool> condition, string what) =>
        Assert.True(_host.StepUntil(condition, FrameSeconds, maxFrames: 1_000_000, timeout: NetworkBound), "gave up waiting for " + what);

    private Player SignIn(string name)
    {
        var client = new BackendClient("http", "game.localhost", fixture.Server.BaseAddress.Port, fixture.Server.ServerKey);
        // The name keeps the players of one test apart, and the GUID keeps repeated runs of the
        // same name apart.
        var session = Await(client.AuthenticateDeviceAsync("quick-match-" + name + "-" + Guid.NewGuid().ToString("N")), name + "'s login");
        var socket = client.NewSocket(new SynchronizationContextDispatcher(_host.MainThread));
        Await(socket.ConnectAsync(session), name + "'s socket");
        var account = Await(client.GetAccountAsync(session), name + "'s account");

        var player = new Player(client, session, socket);
        var storage = new GameStorage { myPlayerInfo = PlayerInfo.FromUser(account.User) };
        var node = new Node("Player " + name);
        // Only the first sign-in of a test adds the scene; later players hang their nodes under
        // the same root.
        if (_host.Scenes.ActiveScene is null)
            _host.Scenes.AddScene(new Scene("QuickMatch", 0));
        _host.Scenes.ActiveScene!.Root.AddChild(node);
        // The layer needs the player as its Host, so the player is made first and its Layer filled
        // in afterwards.
        player.Layer = node.AddBehaviour(new MultiplayerManager { Host = player, Storage = storage, Notify = player.Overlay, Marks = player.Marks });
        // Subscribing before any match is asked for means the first lobby state cannot slip past
        // the list.
        player.Layer.Subscribe(Code.State, player.States.Add);
        _players.Add(player);
        return player;
    }

    [Fact]
    public void Two_players_asking_for_the_same_public_match_land_in_one_and_both_get_its_lobby_state()
    {
        var first = SignIn("first");
        var second = SignIn("second");

        var firstAsk = first.Layer.CreateLudoMatchTask(true, "PublicSoloModern", true, false, 3);
        // The first ask is finished before the second starts, so the second player asks when a
        // match is already there to be found.
        Until(() => firstAsk.IsCompleted, "the first player's match");
        var secondAsk = second.Layer.CreateLudoMatchTask(true, "PublicSoloModern", true, false, 3);
        // The lobby state arrives as a message of its own, so a completed ask does not yet prove
        // that it is there.
        Until(() => secondAsk.IsCompleted && first.States.Count > 0 && second.States.Count > 0, "both lobby states");

        var matchId = first.Layer.matchId;
        Assert.False(string.IsNullOrEmpty(matchId));
        Assert.Equal(matchId, second.Layer.matchId);
        foreach (var player in _players)
        {
            var state = player.States[0];
            // The lobby state carries no sending user, which sets it apart from a message relayed
            // from a player.
            Assert.Null(state.UserId);
            var payload = JsonNode.Parse(state.json)!;
            // Comparing tuples checks both fields at once: status -1 together with the id that
            // both layers hold.
            Assert.Equal((-1, matchId), ((int)payload["Status"]!, (string?)payload["MatchId"]));
            Assert.Empty(player.Overlay.Toasts);
            Assert.Empty(player.Failures);
        }
    }

    [Fact]
    public void Returning_to_a_stored_game_that_is_gone_tells_the_player_and_deletes_the_stored_object()
    {
        var player = SignIn("returning");
        // No match with this id is created in the test, so the re-join has nothing to find.
        const string goneMatch = "3c9f1e2a-0000-4000-8000-00000000dead.tasino";
        var userId = player.Session.UserId;
        var gameMark = new StorageObjectId { Collection = MultiplayerManager.MatchCollection, Key = MultiplayerManager.LastGameKey, UserId = userId };
        // The object is written through the server's own storage service under the player's user
        // id, giving the re-join a real stored game to delete.
        Await(fixture.Server.Services.GetRequiredService<StorageService>().WriteAsServerAsync(
            [new ServerStorageWrite(gameMark.Collection, gameMark.Key, userId, $$"""{"ID":"{{goneMatch}}"}""")]), "the stored game");
        // The local mark is set to the same id, so the null check below shows that the re-join
        // cleared it.
        player.Marks.lastMatchID = goneMatch;

        var joined = Await(player.Layer.JoinMatchAsync(goneMatch, MultiplayerManager.Rejoin), "the re-join");

        Assert.Null(joined);
        Assert.Equal([BackendTexts.LastGameGoneText], player.Overlay.Toasts);
        Assert.Null(player.Marks.lastMatchID);
        // Reading back through the client proves the deletion on the server, not just in the local
        // marks.
        Assert.Empty(Await(player.Client.ReadStorageObjectsAsync(player.Session, [gameMark]), "the stored game after the re-join"));
    }

    private sealed class Player(BackendClient client, BackendSession session, BackendSocket socket) : ServerSession(client, session, socket)
    {
        public MultiplayerManager Layer { get; set; } = null!;

        public HomeMatchMarks Marks { get; } = new();

        public List<MultiplayerMessage> States { get; } = [];

        /// <summary>
        /// Throws instead of recording as the base class does, so a lost connection fails the test
        /// where it happens rather than as a later timeout.
        /// </summary>
        public override void Disconnect(string reason) => throw new InvalidOperationException("the connection was lost: " + reason);
    }
}
