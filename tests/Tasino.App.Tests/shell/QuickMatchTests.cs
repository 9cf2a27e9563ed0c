/*
 * Plays the home screen's ways into a match, mostly as signed-in players against a server shared
 * by the class. Open signs a player in and waits until the start-up has settled, Store plants the
 * stored last game, PressSolo or a click asks for a match, and WaitForLobby steps frames until the
 * match's state has arrived. HeldStorageReads can delay storage answers to build a race on
 * purpose, and the last test swaps the server for a fake host whose answer it controls. Each
 * scenario runs inside _run.Go.
 */
using System.Text.Json.Nodes;
using Tasino.App.Backend;
using Tasino.App.Shell;
using Tasino.App.Tests.Backend;
using Tasino.Engine;
using Status = Tasino.App.Backend.MultiplayerManager.Status;

namespace Tasino.App.Tests.Shell;

/// <summary>The quick-match buttons, the unfinished-game check, the return to a stored game and the re-joins, on the real server.</summary>
[Collection(AppStatics.Name)]
public sealed class QuickMatchTests(HomeServer server) : IClassFixture<HomeServer>
{
    private const string Gone = "3c9f1e2a-0000-4000-8000-00000000dead.tasino";
    private readonly HomeRun _run = new();
    private AppHarness _app => _run.App;

    private HomeClient Open(string name, HttpMessageHandler? http = null)
    {
        var player = HomeClient.SignIn(_app, server, name, http);
        _run.Owned.Add(player);
        var hub = player.Open(_app);
        // Waits for the start-up task, the loading scene and the storage-read flag together, so a
        // test does not begin in the middle of the hub's own first read.
        _app.Until(() => hub.Startup is { IsCompleted: true } && !hub.View.loadingScene.ActiveSelf && !hub.readMatchStorageBool, "the start-up");
        return player;
    }

    // Written with the engine clock held: the freshness window and the home tick's re-reads run on engine time, and
    // a wait that stepped frames would spend however long the server takes as seconds of it.
    private void Store(HomeClient player, string value) =>
        Assert.True(Task.Run(() => server.WriteMatchObject(player.Session.UserId, MultiplayerManager.LastGameKey, value))
            .Wait(AppHarness.RealTimeBound), "the stored game");

    /// <summary>
    /// A match id alone shows only that the join went through; the status shows that the lobby has
    /// received state to draw.
    /// </summary>
    private void WaitForLobby(params HomeClient[] players) =>
        _app.Until(() => players.All(p => p.View._matchHost.ShownStatus is not null && p.Layer.matchId is not null), "the match's State");

    // the player-count buttons sit on a panel the solo button opens
    private static void PressSolo(HomeClient player, Tasino.Engine.Widgets.Button count)
    {
        // The panel may already be open from an earlier press, in which case only the count button
        // is pressed.
        if (!player.View._soloPlayerNumberPanel.ActiveSelf)
            player.View._soloButton.Press();
        count.Press();
    }

    /// <summary>Holds the answers of storage reads, once asked to, until released; every other call passes.</summary>
    private sealed class HeldStorageReads() : DelegatingHandler(Tasino.Platform.Net.LocalhostResolution.CreateHandler())
    {
        /// <summary>
        /// Starts out completed, so reads pass straight through until Hold replaces it.
        /// </summary>
        private TaskCompletionSource _release = Released();
        private int _sent, _held;

        /// <summary>
        /// Needs at least one held answer and none still travelling: with two reads sent and one
        /// held it stays false.
        /// </summary>
        public bool AllHeld => Volatile.Read(ref _held) > 0 && Volatile.Read(ref _held) == Volatile.Read(ref _sent);

        /// <summary>
        /// Continuations run asynchronously so that Release does not execute the waiting requests
        /// on the caller's thread.
        /// </summary>
        public void Hold() => _release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

        public void Release() => _release.TrySetResult();

        private static TaskCompletionSource Released()
        {
            var done = new TaskCompletionSource();
            done.SetResult();
            return done;
        }

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Taken once per request: a read that began before Hold keeps the old, completed gate
            // and is not held.
            var release = _release;
            var read = request.Method == HttpMethod.Post && request.RequestUri!.AbsolutePath.EndsWith("/v2/storage", StringComparison.Ordinal);
            if (read && !release.Task.IsCompleted)
                Interlocked.Increment(ref _sent);
            // The server answers before the wait starts, so what is released later is the storage
            // as it was at the time of the read. This is what makes the answer stale.
            var answer = await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
            // Tested again because Release may have come while the server was answering; the
            // answer then passes without waiting.
            if (read && !release.Task.IsCompleted)
            {
                Interlocked.Increment(ref _held);
                await release.Task.WaitAsync(cancellationToken).ConfigureAwait(false);
            }
            return answer;
        }
    }

    /// <summary>
    /// The user id in the path separates the home screens when several players share one tree.
    /// </summary>
    private static string Path(HomeClient player, string path) => "Player " + player.Session.UserId + "/HomeScreen/" + path;

    [Fact]
    public void Two_players_pressing_the_same_solo_button_meet_in_one_match_and_both_see_its_lobby()
    {
        _run.Go(() =>
        {
            var first = Open("first");
            var second = Open("second");

            PressSolo(first, first.View._solo3PlayerButton);
            // The first request is finished before the second player presses, so the second finds
            // a match to join instead of racing to create one.
            _app.Await(first.Hub.QuickMatchRequest, "the first request");
            PressSolo(second, second.View._solo3PlayerButton);
            WaitForLobby(first, second);

            Assert.Equal(first.Layer.matchId, second.Layer.matchId);
            Assert.All([first, second], p =>
            {
                Assert.Equal(Status.Lobby, p.View._matchHost.ShownStatus);
                Assert.True(p.View._matchHost.IsShown);
                // The hub keeps its own copy of the id, which pausing and resuming rely on.
                Assert.Equal(p.Layer.matchId, p.Hub.matchIdRejoin);
            });
        });
    }

    [Fact]
    public void A_stored_game_is_offered_instead_of_a_match_and_a_gone_one_is_cleared_by_the_return_button()
    {
        _run.Go(() =>
        {
            var player = Open("returning");
            var hub = player.Hub;
            Store(player, new JsonObject { ["ID"] = Gone }.ToJsonString());

            // the solo path through the real hit-testing: the panel, then the three-player button
            _app.Click(Path(player, "HomeContent/Solo"));
            _app.Click(Path(player, "HomeContent/PlayerCount/Three"));
            _app.Await(hub.QuickMatchRequest, "the check");
            // The stored game stops the quick match, so no match is joined and the return button
            // is offered instead.
            Assert.Null(player.Layer.matchId);
            Assert.Equal((ShellTexts.UnfinishedGame, 4f), player.Notify.Toasts[^1]);
            Assert.True(hub.View.returnToMatchButton.Node.ActiveSelf);

            // within 10 s of that read the check answers from it, even though the stored object changed
            Store(player, new JsonObject { ["ID"] = "another.tasino" }.ToJsonString());
            // False means that a stored game stands in the way. The remembered id is still the
            // first one and not another.tasino, which shows that the server was not asked again.
            Assert.False(_app.Await(hub.readMatchStorage(null, true), "the second check"));
            Assert.Equal(Gone, hub.lastMatchID);

            // the stored game names the offered one again, so the home tick's own re-reads during the return agree
            Store(player, new JsonObject { ["ID"] = Gone }.ToJsonString());
            _app.Click(Path(player, "HomeContent/ReturnToMatch"));
            // Searches the whole list, since the toast need not be the latest one when the wait
            // looks.
            _app.Until(() => player.Notify.Toasts.Contains((BackendTexts.LastGameGoneText, 4f)), "the failed return");
            Assert.Null(hub.lastMatchID);
            Assert.False(hub.View.returnToMatchButton.Node.ActiveSelf);
            // Clearing goes beyond the screen: the stored object on the server must no longer name
            // the game either.
            Assert.Empty(_app.Read(player, MultiplayerManager.MatchCollection, MultiplayerManager.LastGameKey));

            // nothing is left in the way: the next tap asks for a match and joins it
            PressSolo(player, hub.View._solo2PlayerButton);
            WaitForLobby(player);
        });
    }

    [Fact]
    public void A_check_whose_read_began_before_the_mark_was_cleared_does_not_bring_the_game_back()
    {
        _run.Go(() =>
        {
            var reads = new HeldStorageReads();
            _run.Owned.Add(reads);
            var player = Open("cleared", reads);
            var hub = player.Hub;
            Store(player, new JsonObject { ["ID"] = Gone }.ToJsonString());

            // every read on its way (this check's, and any the home tick began) answers that the game is stored;
            // while the answers are held the mark is cleared and the object made to name no game, as a failed
            // return does
            reads.Hold();
            // The check starts after Hold, so its answer is caught with the old game in it. Only
            // once that answer is held are the mark and the object cleared.
            var check = hub.readMatchStorage(null, false);
            _app.Until(() => reads.AllHeld, "the reads' answers");
            hub.lastMatchID = null;
            Store(player, "{}");
            reads.Release();

            // True means that nothing blocks a quick match: the late answer naming the old game
            // must lose to the clearing that happened after its read began.
            Assert.True(_app.Await(check, "the check"));
            Assert.Null(hub.lastMatchID);
            Assert.False(hub.View.returnToMatchButton.Node.ActiveSelf);
        });
    }

    /// <summary>
    /// An empty id, a missing ID key and a null id all count as no stored game.
    /// </summary>
    [Theory]
    [InlineData("""{"ID":""}""")]
    [InlineData("""{"Room":"x"}""")]
    [InlineData("""{"ID":null}""")]
    public void A_stored_object_naming_no_match_does_not_block_the_quick_match(string stale)
    {
        _run.Go(() =>
        {
            var player = Open("stale");
            Store(player, stale);

            player.View._teamButton.Press();
            WaitForLobby(player);

            Assert.DoesNotContain(player.Notify.Toasts, t => t.Text == ShellTexts.UnfinishedGame);
            Assert.False(player.View.returnToMatchButton.Node.ActiveSelf);
        });
    }

    [Fact]
    public void The_match_is_left_on_pause_and_joined_again_on_resume_and_after_a_reconnect_but_not_once_closed()
    {
        _run.Go(() =>
        {
            var player = Open("pausing");
            var hub = player.Hub;
            PressSolo(player, player.View._solo4PlayerButton);
            WaitForLobby(player);
            var match = player.Layer.matchId;

            _app.Host.Pause();
            _app.Until(() => player.Layer.matchId is null && !player.View._matchHost.IsShown, "the leave on pause");
            // Pausing clears the layer's match id but keeps the hub's, which is how resume knows
            // where to go back to.
            Assert.Equal(match, hub.matchIdRejoin);

            _app.Host.Resume();
            WaitForLobby(player);
            Assert.Equal(match, player.Layer.matchId);

            hub.onConnected();
            _app.Until(() => player.Layer.matchId == match && player.View._matchHost.ShownStatus is not null, "the re-join after the reconnect");

            // Closing by hand forgets the re-join id as well, unlike a pause, so the pause and
            // resume below have nothing to join.
            _ = player.View._matchHost.closeButton();
            _app.Until(() => player.Layer.matchId is null, "the close");
            Assert.Null(hub.matchIdRejoin);
            _app.Host.Pause();
            _app.Host.Resume();
            // Gives an unwanted re-join a second of frames in which to show itself before the id
            // is checked.
            _app.StepSeconds(1);
            Assert.Null(player.Layer.matchId);
        });
    }

    /// <summary>
    /// Pairs the node name of a bar button with the title of the menu it opens.
    /// </summary>
    public static TheoryData<string, string> BarButtons => new()
    {
        { "Leaderboards", "LeaderboardMenu" },
        { "Friends", "FriendMenu" },
        { "Rooms", "RoomMenu" },
        { "Clans", "ClanMenu" },
    };

    [Theory]
    [MemberData(nameof(BarButtons))]
    public void Every_menu_switch_leaves_the_running_match_and_shows_only_its_menu(string button, string title)
    {
        _run.Go(() =>
        {
            var player = Open("switching-" + button);
            var hub = player.Hub;
            PressSolo(player, hub.View._solo2PlayerButton);
            WaitForLobby(player);

            // the bar takes no presses over a lobby; a switch the app makes itself (a notification, a clan link) leaves
            _app.Click(Path(player, "BottomBar/" + button));
            // Half a second is allowed for the press to act, so an unchanged title shows that it
            // was refused and not merely late.
            _app.StepSeconds(0.5);
            Assert.Equal(("HomeMenu", true), (hub.menuTitle, player.View._matchHost.IsShown));
            // Finds the menu's number from its title, so the test does not depend on the order of
            // menus; First throws if no number from 1 to 5 has that title.
            hub.changeMenuButtun(Enumerable.Range(1, 5).First(n => MainMenuController.MenuTitle(n) == title));
            _app.Until(() => player.Layer.matchId is null && player.Layer.match is null, "the leave");

            Assert.Equal(title, hub.menuTitle);
            Assert.False(player.View._matchHost.IsShown);
            Assert.Empty(player.View._matchHost.matchContainer!.Children);
            Assert.Equal([title], player.View.Menus.Where(m => m.IsShown).Select(m => m.Node.Name));
            // The bar button of the menu on show is disabled, so it cannot be pressed again.
            Assert.False(_app.Root.Find(Path(player, "BottomBar/" + button))!.GetBehaviour<Tasino.Engine.Widgets.Button>()!.Interactable);

            // and home again: every menu hidden
            _app.Click(Path(player, "BottomBar/HomeButton"));
            Assert.Equal("HomeMenu", hub.menuTitle);
            Assert.DoesNotContain(player.View.Menus, m => m.IsShown);
        });
    }

    [Fact]
    public void A_quick_match_button_is_ignored_while_its_request_is_on_its_way()
    {
        _run.Go(() =>
        {
            var host = new FakeSessionHost();
            // Left unfinished until the test sets it, which keeps the match request in flight.
            var answer = new TaskCompletionSource<string?>();
            // Only the match request waits; other calls get null at once. The instance is looked
            // up when a call arrives, because the manager is created further down.
            host.ReplyAsync = (id, _) => id == MultiplayerManager.Instance!.JoinOrCreateLudoMatchRpc ? answer.Task : Task.FromResult<string?>(null);
            var holder = new Node("Fakes").Stretch();
            var state = new Tasino.App.State.GameStorage { myPlayerInfo = new Tasino.App.State.PlayerInfo { ID = "me", M = "{}" } };
            state.Publish();
            var layer = holder.AddBehaviour(new MultiplayerManager { Host = host, Storage = state, Notify = new RecordingNotify() });
            var screen = new HomeScreen();
            holder.AddChild(screen.CreateNode());
            var hub = screen.Hub;
            (hub.Host, hub.Storage, hub.MatchLayer, hub.NotifySink) = (host, state, layer, new RecordingNotify());
            // Added to the tree only after the fakes are assigned, so the hub already has them
            // when its first frame runs.
            _app.Root.AddChild(holder);
            _app.Step();

            hub.soloButton(2);
            hub.soloButton(2);
            // Three presses, one of them on the team button, must yield one request: the guard
            // covers both kinds of quick match.
            hub.teamButton();
            _app.StepSeconds(1);
            Assert.Equal(1, MatchRequests(host));

            // A null answer ends the request without a match. The guard must drop then too, so the
            // next press brings the count to 2.
            answer.SetResult(null);
            _app.Until(() => !hub.QuickMatchInFlight, "the answer");
            hub.soloButton(2);
            _app.StepSeconds(0.5);
            Assert.Equal(2, MatchRequests(host));
        });
    }

    /// <summary>
    /// Filters by id, so other calls the fake host records do not add to the count.
    /// </summary>
    private static int MatchRequests(FakeSessionHost host) => host.Rpcs.Count(r => r.Id == "JoinOrCreateLudoMatchRpc");
}
