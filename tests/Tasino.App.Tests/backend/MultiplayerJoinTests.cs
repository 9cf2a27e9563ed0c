/*
 * Drives a MultiplayerManager through joins, leaves, match requests and room creation, with a fake
 * socket, a fake session host and a stubbed HTTP handler around it. Each test scripts the answers
 * through the socket's `Join` or the host's `Reply`, starts a call, and lets the harness step
 * frames until its task ends. The checks then read what the fakes recorded (toasts, socket calls,
 * procedure calls, delete requests) together with the marks, the storage and the manager's own
 * `match` and `matchId`. A join held open with a TaskCompletionSource lets a test act while that
 * join is still in flight.
 */
using System.Text.Json.Nodes;
using Tasino.App.Backend;
using Tasino.App.Ludo;
using Tasino.App.Profile;
using Tasino.App.State;
using Tasino.Platform.Backend;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;
using static Tasino.App.Backend.BackendTexts;
using static Tasino.App.Backend.MultiplayerManager;

namespace Tasino.App.Tests.Backend;

/// <summary>
/// xunit builds a new instance for each test and each theory row, so the recordings start empty and
/// the exact call lists below need no reset.
/// </summary>
[Collection(ManagerSingletons.Name)]
public sealed class MultiplayerJoinTests : IDisposable
{
    /// <summary>
    /// The id that the failing joins ask for. A mark holding it is one the failure may clear, while
    /// a mark holding "another" must survive.
    /// </summary>
    private const string Gone = "old-match";
    private const string Current = "current-match";

    private readonly ManagerHarness _app = new();
    private readonly FakeMatchSocket _socket = new();
    /// <summary>
    /// Answers each request with status 200 and an empty JSON object, so storage deletes succeed
    /// and remain readable in `Requests`.
    /// </summary>
    private readonly StubHttp _http = new((_, _) => StubHttp.Json("{}"));
    private readonly HomeMatchMarks _marks = new();
    private readonly GameStorage _storage;
    private readonly MultiplayerManager _layer;

    public MultiplayerJoinTests()
    {
        _app.Session.socket = _socket;
        _app.Session.client = new BackendClient("http", "game.localhost", 7350, "test-key", _http);
        _app.Session.session = TestSessions.Make();
        // The server time is pinned at 1,000,000 so that a ban can be placed at a known distance
        // after it. The `LuS` value of 70 in the metadata is the score the match request test
        // expects in its payload.
        _storage = new GameStorage(serverNow: () => 1_000_000, clockSeconds: () => 0)
        {
            NotifySink = _app.Notify,
            isMobile = true,
            myPlayerInfo = new PlayerInfo("me", "1000000001", "سارا", "pic-1", "{\"LuS\":70}", 0, 0, "fa", "", ""),
        };
        // The manager gets the same `_marks` and `_storage` objects that the tests hold, so a test
        // can change them before a call and read the manager's changes afterwards.
        _layer = _app.Add(new MultiplayerManager { Host = _app.Session, Notify = _app.Notify, Storage = _storage, Marks = _marks });
        _app.Step();
    }

    public void Dispose()
    {
        _app.Session.client?.Dispose();
        _app.Dispose();
    }

    /// <summary>
    /// Flattens the bodies of the recorded delete requests into "collection/key" texts, in request
    /// order: an entry with collection `Match` and key `GameID` becomes "Match/GameID". The query
    /// is lazy and reads `Requests` anew on each enumeration, so it must be read after the join has
    /// ended.
    /// </summary>
    private IEnumerable<string> DeletedKeys => _http.Requests
        .Where(r => r.Path.EndsWith("/v2/storage/delete", StringComparison.Ordinal))
        .SelectMany(r => JsonNode.Parse(r.Body)!["object_ids"]!.AsArray())
        .Select(o => o!["collection"] + "/" + o["key"]);

    /// <summary>
    /// Columns: row name, error kind, kind of join, marks that point at the failing id, expected
    /// toasts in order, expected deleted keys, and whether a new socket is asked for. The marks are
    /// one text searched by word, so "room rejoin" sets two of them. That row expects both marks to
    /// be cleared but only `Match/RoomID` to be deleted, since clearing the re-join mark deletes no
    /// key.
    /// </summary>
    public static TheoryData<string, BackendErrorKind, int, string, string[], string[], bool> JoinErrors => new()
    {
        { "game gone, it was the last game", BackendErrorKind.NotFound, JoinGame, "game",
            [GameJoinFailedText, LastGameGoneText], ["Match/GameID"], false },
        { "re-join of a gone last game: only the clean-up toast", BackendErrorKind.NotFound, Rejoin, "game",
            [LastGameGoneText], ["Match/GameID"], false },
        { "room gone, it was the last room and the re-join target", BackendErrorKind.NotFound, JoinRoom, "room rejoin",
            [RoomJoinFailedText, LastRoomGoneText], ["Match/RoomID"], false },
        { "an invalid id counts as gone", BackendErrorKind.InvalidArgument, JoinGame, "game",
            [GameJoinFailedText, LastGameGoneText], ["Match/GameID"], false },
        { "gone, but no mark points at it", BackendErrorKind.NotFound, JoinGame, "",
            [GameJoinFailedText], [], false },
        { "turned away", BackendErrorKind.Refused, JoinGame, "game room",
            [NotAllowedText], [], false },
        { "banned from it", BackendErrorKind.Banned, JoinRoom, "room",
            [NotAllowedText], [], false },
        { "lost connection: the reconnect logic takes over", BackendErrorKind.LostConnection, JoinGame, "game",
            [], [], true },
        { "refused session: the reconnect logic takes over", BackendErrorKind.Unauthenticated, JoinRoom, "room",
            [], [], true },
        { "any other failure of a room join", BackendErrorKind.Other, JoinRoom, "room",
            [RoomJoinFailedText], [], false },
        { "any other failure of a re-join says nothing", BackendErrorKind.RateLimited, Rejoin, "game",
            [], [], false },
    };

    [Theory]
    [MemberData(nameof(JoinErrors))]
    public void A_failed_join_shows_its_toast_and_forgets_only_a_match_that_is_gone(
        string row, BackendErrorKind kind, int notify, string marks, string[] toasts, string[] deleted, bool rebuild)
    {
        // The message says "not found" whatever the kind: only the kind may decide.
        _socket.Join = id => Task.FromException<RealtimeMatch>(new BackendException(kind, "Match not found, socket token expired"));
        // Each mark points either at the failing id or at "another", so every row also checks that
        // marks of unrelated matches are left alone.
        _marks.lastMatchID = marks.Contains("game") ? Gone : "another";
        _marks.lastRoomID = marks.Contains("room") ? Gone : "another";
        _marks.matchIdRejoin = marks.Contains("rejoin") ? Gone : "another";

        // `Await` rethrows a task's exception, so a join that let the backend error escape would
        // fail here. A failed join has to end normally with null.
        var joined = _app.Await(_layer.JoinMatchAsync(Gone, notify), "the join");

        Assert.Null(joined);
        // SequenceEqual compares order and count as well as text: the toast about the join itself
        // must come before the clean-up toast, and an extra toast fails the row.
        Assert.True(toasts.SequenceEqual(_app.Notify.Toasts.Select(t => t.Text)), row + ": " + string.Join(" | ", _app.Notify.Toasts));
        Assert.True(deleted.SequenceEqual(DeletedKeys), row);
        var gone = kind is BackendErrorKind.NotFound or BackendErrorKind.InvalidArgument;
        // Works out what a mark holds afterwards. For "room rejoin" with NotFound, the game mark
        // stays "another" and the other two become null. For "game room" with Refused, both named
        // marks keep the failing id, because a refusal does not mean that the match is gone.
        string? Expected(string mark) => !marks.Contains(mark) ? "another" : gone ? null : Gone;
        Assert.Equal((Expected("game"), Expected("room"), Expected("rejoin")), (_marks.lastMatchID, _marks.lastRoomID, _marks.matchIdRejoin));
        // The fake's `Disconnect` sets only `disConnect`, so `newSocket` has to be set by the code
        // under test, along with exactly one disconnect.
        Assert.Equal(rebuild, _app.Session.newSocket);
        Assert.Equal(rebuild ? 1 : 0, _app.Session.Disconnects.Count);
        Assert.Equal((null, null), (_layer.match, _layer.matchId));
        // Holds for the silent rows too: whatever the error, the loading overlay must not stay up.
        // `LastLoading` is null when nothing was logged, so the switch must really have been made.
        Assert.Equal("loading off", _app.Notify.LastLoading);
    }

    /// <summary>
    /// Uses a re-join because it shows no toast of its own, which leaves the clean-up toast as the
    /// only one and lets `Assert.Single` check its duration.
    /// </summary>
    [Fact]
    public void A_gone_last_game_hides_the_return_button_and_shows_its_toast_for_four_seconds()
    {
        _socket.Join = _ => Task.FromException<RealtimeMatch>(new BackendException(BackendErrorKind.NotFound, "Match not found"));
        _marks.lastMatchID = Gone;

        _app.Await(_layer.JoinMatchAsync(Gone, Rejoin), "the join");

        Assert.Equal(1, _marks.ReturnButtonHidden);
        Assert.Equal((LastGameGoneText, 4f), Assert.Single(_app.Notify.Toasts));
    }

    /// <summary>
    /// The third argument ties the join to an invitation. No mark is set in this test, so the
    /// second toast comes from the invitation and not from the last-room clean-up.
    /// </summary>
    [Fact]
    public void A_gone_room_from_an_invitation_removes_the_invitation_and_hides_the_inbox()
    {
        var inbox = _app.Add(new NotificationMenuUI { Layer = _layer });
        // Shown before the join, so that `IsShown` being false afterwards is an effect of the
        // failed join.
        inbox.Show(false);
        _storage.allPlayerInfo["friend"] = new PlayerInfo { ID = "friend" };
        // Entries are keyed by sender id followed by code, "friend" and 10 giving "friend10". The
        // second entry has the same code but another sender, so removing by code alone would fail
        // the test.
        _storage.notificationDic["friend10"] = new ApiNotification { Code = 10, SenderId = "friend" };
        _storage.notificationDic["other10"] = new ApiNotification { Code = 10, SenderId = "other" };
        _socket.Join = _ => Task.FromException<RealtimeMatch>(new BackendException(BackendErrorKind.NotFound, "Match not found"));

        _app.Await(_layer.JoinMatchAsync(Gone, JoinRoom, new ApiNotification { Code = 10, SenderId = "friend" }), "the join");

        Assert.Equal([RoomJoinFailedText, InvitedRoomGoneText], _app.Notify.Toasts.Select(t => t.Text));
        Assert.Equal(["other10"], _storage.notificationDic.Keys);
        Assert.False(inbox.IsShown);
    }

    /// <summary>
    /// Uses the kind Other, which clears no marks, to show that the views come down on a plain
    /// failure as well. The counter also catches a second teardown for the same join.
    /// </summary>
    [Fact]
    public void A_failed_join_tears_the_match_views_down()
    {
        var matchHost = _app.Add(new GameScript { MatchLayer = _layer });
        var destroyed = 0;
        matchHost.onMatchDestroyed += () => destroyed++;
        _socket.Join = _ => Task.FromException<RealtimeMatch>(new BackendException(BackendErrorKind.Other, "internal error"));

        _app.Await(_layer.JoinMatchAsync(Gone, JoinGame), "the join");

        Assert.Equal(1, destroyed);
    }

    [Fact]
    public void A_join_leaves_the_current_match_first_and_the_first_state_arrives_before_it_returns()
    {
        _app.Await(_layer.JoinMatchAsync(Current, JoinGame), "the first join");
        var pending = new TaskCompletionSource<RealtimeMatch>();
        _socket.Join = _ => pending.Task;
        var states = new List<bool>();
        // Notes whether `match` is still null when the handler runs. The expected single true
        // means that subscribers can get State before the join has set `match`, so a State handler
        // must not rely on it.
        _layer.Subscribe(Code.State, _ => states.Add(_layer.match is null));

        // Not awaited, and no frame is stepped before the delivery. The fake raises its event
        // directly and a frame without a listener is lost, so the manager must have left the old
        // match and bound its receiver by the time this call returns.
        var join = _layer.JoinMatchAsync("next-match", JoinGame);
        _socket.Deliver(new MatchState("next-match", (long)Code.State, "{}"u8.ToArray(), null));
        pending.SetResult(FakeMatchSocket.MatchOf("next-match"));
        var joined = _app.Await(join, "the second join");

        Assert.Equal(["join " + Current, "leave " + Current, "join next-match"], _socket.Calls);
        Assert.Equal([true], states);
        Assert.Equal(("next-match", "next-match"), (joined?.MatchId, _layer.matchId));
    }

    /// <summary>
    /// Holds the first join open to show that the second one waits its turn. Once "a" is answered,
    /// the second join treats it as the current match and leaves it before joining "b".
    /// </summary>
    [Fact]
    public void Joins_run_one_at_a_time()
    {
        var first = new TaskCompletionSource<RealtimeMatch>();
        _socket.Join = id => id == "a" ? first.Task : Task.FromResult(FakeMatchSocket.MatchOf(id));

        var joinA = _layer.JoinMatchAsync("a", JoinGame);
        var joinB = _layer.JoinMatchAsync("b", JoinGame);
        // Gives the second join three frames in which it would reach the socket if it did not
        // wait.
        _app.Step(3);
        // Copied because `Calls` is the live list; without ToList the later calls would show up in
        // this snapshot too.
        var beforeFirstEnded = _socket.Calls.ToList();
        first.SetResult(FakeMatchSocket.MatchOf("a"));
        _app.Await(Task.WhenAll(joinA, joinB), "both joins");

        Assert.Equal(["join a"], beforeFirstEnded);
        Assert.Equal(["join a", "leave a", "join b"], _socket.Calls);
        Assert.Equal("b", _layer.matchId);
    }

    [Fact]
    public void A_leave_while_the_join_is_on_its_way_keeps_the_app_out_of_that_match()
    {
        var pending = new TaskCompletionSource<RealtimeMatch>();
        _socket.Join = _ => pending.Task;
        var join = _layer.JoinMatchAsync("late-match", JoinGame);
        _app.Step();

        // The leave has to finish while the join is still unanswered, because `pending` is
        // completed only afterwards. A leave that waited for the join would run into the harness's
        // time limit.
        _app.Await(_layer.LeaveMatchAsync(), "the leave");
        pending.SetResult(FakeMatchSocket.MatchOf("late-match"));
        var joined = _app.Await(join, "the join");

        // The socket's answer is a success, yet the caller gets null and the match is left exactly
        // once. The handler count of 0 shows that no receiver stays bound to the abandoned match.
        Assert.Null(joined);
        Assert.Equal((null, null), (_layer.match, _layer.matchId));
        Assert.Equal(["join late-match", "leave late-match"], _socket.Calls);
        Assert.Equal(0, _socket.HandlerCount);
        Assert.Equal("loading off", _app.Notify.LastLoading);
    }

    /// <summary>
    /// The exception from the listener must neither reach the caller nor start the failure path:
    /// there is no toast, no leave, and the match stays current.
    /// </summary>
    [Fact]
    public void A_failing_join_listener_does_not_turn_a_join_into_a_failure()
    {
        _layer.onMatchJoin += () => throw new InvalidOperationException("listener gone");

        var joined = _app.Await(_layer.JoinMatchAsync(Current, JoinGame), "the join");

        Assert.Equal((Current, Current), (joined?.MatchId, _layer.matchId));
        Assert.Empty(_app.Notify.Toasts);
        Assert.Equal(["join " + Current], _socket.Calls);
    }

    /// <summary>
    /// Several messages contradict their type on purpose, such as a Refused error saying "Match not
    /// found". The last row packs three telling phrases into an unrelated exception and still
    /// expects Other, so a classifier that reads messages would fail.
    /// </summary>
    public static TheoryData<string, Exception, JoinFailure> ErrorTypes => new()
    {
        { "a cancelled call", new TaskCanceledException("A task was canceled."), JoinFailure.LostConnection },
        { "a time-out", new TimeoutException(), JoinFailure.LostConnection },
        { "a cancelled backend call", new BackendException(BackendErrorKind.Cancelled, "cancelled"), JoinFailure.LostConnection },
        { "a gone match, whatever the words", new BackendException(BackendErrorKind.NotFound, "rejected"), JoinFailure.MatchGone },
        { "a refusal, whatever the words", new BackendException(BackendErrorKind.Refused, "Match not found"), JoinFailure.Refused },
        { "words alone decide nothing", new InvalidOperationException("socket token expired, rejected, Match not found"), JoinFailure.Other },
    };

    [Theory]
    [MemberData(nameof(ErrorTypes))]
    public void Join_errors_are_told_apart_by_their_type(string row, Exception error, JoinFailure failure) =>
        Assert.True(failure == Classify(error), row);

    /// <summary>
    /// Joining an empty id works as a silent leave: the result is null and no toast appears. Unlike
    /// `LeaveMatchAsync`, it keeps the receiver bound, hence the handler count of 1.
    /// </summary>
    [Fact]
    public void An_empty_id_leaves_the_current_match_and_joins_nothing()
    {
        _app.Await(_layer.JoinMatchAsync(Current, JoinGame), "the first join");

        var joined = _app.Await(_layer.JoinMatchAsync("", JoinGame), "the empty join");

        Assert.Null(joined);
        Assert.Equal(["join " + Current, "leave " + Current], _socket.Calls);
        Assert.Empty(_app.Notify.Toasts);
        Assert.Equal(1, _socket.HandlerCount);
    }

    [Fact]
    public void A_room_join_under_a_ban_keeps_the_current_match()
    {
        _app.Await(_layer.JoinMatchAsync(Current, JoinGame), "the first join");
        // The ban ends at 4,600,000 while the pinned server time is 1,000,000, so it is still
        // running. The check has to come before the leave, otherwise the player would lose the
        // current match for a room that cannot be joined.
        _storage.userData = new UserData { limit = { ["all"] = 1_000_000 + 3_600_000 } };

        var joined = _app.Await(_layer.JoinMatchAsync("room", JoinRoom), "the room join");

        Assert.Null(joined);
        Assert.Equal(Current, _layer.matchId);
        Assert.Equal(["join " + Current], _socket.Calls);
        Assert.Contains("مسدود", Assert.Single(_app.Notify.Toasts).Text);
    }

    [Fact]
    public void The_match_request_sends_its_payload_in_order_and_joins_the_match_it_is_given()
    {
        _app.Session.Reply = (_, _) => "m-42";

        _app.Await(_layer.CreateLudoMatchTask(true, "PublicSoloModern", true, false, 2), "the request");

        var (id, payload) = Assert.Single(_app.Session.Rpcs);
        Assert.Equal("JoinOrCreateLudoMatchRpc", id);
        // Compared as exact text, so member order and the bare true, false and number forms count.
        // The user id, username and score come from `myPlayerInfo`; the rest are the call's
        // arguments.
        Assert.Equal("""{"public":true,"label":"PublicSoloModern","modern":true,"team":false,"players":2,"userID":"me","username":"1000000001","score":70}""", payload);
        Assert.Equal(["join m-42"], _socket.Calls);
        Assert.Equal("m-42", _layer.matchId);
    }

    /// <summary>
    /// Covers a missing score, a score that is not a number, and a valid one. `Reply` keeps its
    /// default null, so the request itself fails, but the fake records the payload before answering
    /// and it can still be read.
    /// </summary>
    [Theory]
    [InlineData("{}", 0)]
    [InlineData("{\"LuS\":\"x\"}", 0)]
    [InlineData("{\"LuS\":12}", 12)]
    public void The_match_request_sends_the_ludo_score_or_zero(string metadata, long score)
    {
        _storage.myPlayerInfo!.M = metadata;

        _app.Await(_layer.CreateLudoMatchTask(true, "PublicTeamModern", true, true, 4), "the request");

        Assert.Equal(score, (long)JsonNode.Parse(Assert.Single(_app.Session.Rpcs).Payload)!["score"]!);
    }

    /// <summary>
    /// The refusal may come bare or as a quoted JSON text, and both must be recognised. Otherwise
    /// the reply would be taken for a match id, as "m-42" is in the request test, and the manager
    /// would try to join it.
    /// </summary>
    [Theory]
    [InlineData("no")]
    [InlineData("\"no\"")]
    public void A_refused_match_request_shows_the_busy_toast_and_leaves_no_no_behind(string reply)
    {
        _app.Session.Reply = (_, _) => reply;

        _app.Await(_layer.CreateLudoMatchTask(true, "PublicSoloModern", true, false, 3), "the request");

        Assert.Null(_layer.matchId);
        Assert.Empty(_socket.Calls);
        Assert.Equal([GameServerBusyText], _app.Notify.Toasts.Select(t => t.Text));
        Assert.Equal("loading off", _app.Notify.LastLoading);
    }

    /// <summary>
    /// The default `Reply` returns null, which stands for a failed call. Unlike an explicit "no",
    /// it shows no busy toast, but the loading overlay must still be switched off.
    /// </summary>
    [Fact]
    public void A_failed_match_request_ends_quietly()
    {
        _app.Await(_layer.CreateLudoMatchTask(true, "PublicSoloModern", true, false, 3), "the request");

        Assert.Empty(_app.Notify.Toasts);
        Assert.Empty(_socket.Calls);
        Assert.Equal("loading off", _app.Notify.LastLoading);
    }

    [Fact]
    public void A_room_is_created_by_the_server_and_joined_as_a_room()
    {
        _app.Session.Reply = (_, _) => "room-7";

        var joined = _app.Await(_layer.CreateRoomAsync("اتاق ما", 1, "clan", "admin-id"), "the creation");

        Assert.Equal("room-7", joined?.MatchId);
        // The call passes no VIP argument, so the payload also pins the default of false.
        Assert.Equal("""{"name":"اتاق ما","room":1,"clan":"clan","admin":"admin-id","vip":false}""", Assert.Single(_app.Session.Rpcs).Payload);
    }

    /// <summary>
    /// The permission is checked before the server is asked: no procedure call is recorded, so no
    /// room is created that the player could not use.
    /// </summary>
    [Fact]
    public void A_room_without_the_microphone_is_not_asked_for()
    {
        _app.Add(new GameScript { Device = new NoMicrophone(), Notify = _app.Notify, MatchLayer = _layer });

        var joined = _app.Await(_layer.CreateRoomAsync("اتاق", 1), "the creation");

        Assert.Null(joined);
        Assert.Empty(_app.Session.Rpcs);
        Assert.Equal([LudoTexts.MicrophoneText], _app.Notify.Toasts.Select(t => t.Text));
    }

    /// <summary>
    /// Only `MicrophonePermitted` matters to the test; the other members return fixed values or do
    /// nothing, so no real device is touched.
    /// </summary>
    private sealed class NoMicrophone : Platform.Device.IDeviceServices
    {
        public bool MicrophonePermitted => false;
        public string DeviceId => "device";
        public int VersionCode => 1;
        public string DeviceModel => "test";
        public string DeviceName => "test";
        public void Vibrate(int milliseconds) { }
        public void Relaunch() { }
        public bool OpenUrl(string? url) => false;
        public bool IsAppInstalled(string packageName) => false;
    }
}
