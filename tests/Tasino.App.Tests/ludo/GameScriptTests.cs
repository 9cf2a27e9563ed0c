/*
 * Drives a GameScript with match messages pushed through a fake socket and checks which view it
 * builds, how it treats the voice room, and what is left after leaving. The constructor joins the
 * match as u0, hands the layer to the host, mounts the host's node and steps once. State and
 * Deliver then play the server, and the tests read the host, the voice setup, the rejoin mark, the
 * toasts and the menu counter. The layer and the host share one HomeMatchMarks, so a mark set by
 * either is visible to both. Leaving takes a varying number of frames, so those tests wait with
 * Until.
 */
using Tasino.App.Backend;
using Tasino.App.Ludo;
using Tasino.App.Rooms;
using Tasino.App.State;
using Tasino.App.Tests.Backend;
using Tasino.Protocol.Realtime;
using Code = Tasino.App.Backend.MultiplayerManager.Code;
using Tasino.App.Voice;

namespace Tasino.App.Tests.Ludo;

/// <summary>The match host: the view each State names, and every way out tearing it down.</summary>
[Collection(ManagerSingletons.Name)]
public sealed class GameScriptTests : IDisposable
{
    private const string MatchId = "match";

    private readonly ManagerHarness _app = new();
    private readonly FakeMatchSocket _socket = new();
    private readonly MultiplayerManager _layer;
    private readonly HomeMatchMarks _marks = new();
    private readonly DissonanceSetup _voice;
    private readonly GameScript _host;
    /// <summary>
    /// Counts calls of the host's switchToLastMenu callback, so a test can tell one switch from
    /// none or from two.
    /// </summary>
    private int _menuSwitches;

    public GameScriptTests()
    {
        _layer = JoinedMatch.Join(_app, _socket, MatchId, _marks);
        _voice = _app.Add(new DissonanceSetup());
        _host = new GameScript { MatchLayer = _layer, Notify = _app.Notify, Marks = _marks, switchToLastMenu = () => _menuSwitches++ };
        _app.Root.AddChild(_host.CreateNode());
        _app.Step();
    }

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Builds the inner payload of a lobby. It travels as a string inside LudoHostState.State, so
    /// it is written to JSON here and then escaped again by State below.
    /// </summary>
    private static string Lobby(params string[] players) => LudoPayloadJson.Write(new LudoLobbyState
    {
        players = players,
        playersInfo = [],
        game = new LudoLobbyGame { G = 1, Min = 2, Max = 2, S = new() { ["W"] = 20, ["L"] = 0 }, GO = [0, 1] },
    });

    /// <summary>
    /// Builds the inner payload of a board: sixteen positions, four pieces for each of four seats,
    /// all at step 0, which is the base.
    /// </summary>
    private static string Board(params string[] players) => LudoPayloadJson.Write(new LudoState
    {
        players = players,
        playersInfo = [],
        PlayerPosition = new int[16],
        MainPosition = new int[16],
        Lights = [4, 4, 0, 0],
        DeadLine = 20,
        LastDice = [6, 6, 6, 6],
        help = [2, 20, 40, 50],
        turn = 1,
    });

    /// <summary>
    /// Wraps an inner payload in the host state. The host picks the view from Status, while State
    /// is text that the chosen view has to read itself.
    /// </summary>
    private void State(int status, string state, bool chat = false) => Deliver(Code.State, LudoPayloadJson.Write(new LudoHostState
    {
        Status = status, State = state, MatchId = MatchId, Chat = chat, Public = true,
    }));

    private void Deliver(Code code, string text) => _socket.Deliver(MatchId, code, text);

    /// <summary>
    /// Status 2 stands for a value that is neither the lobby nor the board; its null type means the
    /// container must end up empty.
    /// </summary>
    public static TheoryData<string, int, Type?> Views => new()
    {
        { "lobby", LudoHostState.StatusLobby, typeof(LobbyManager) },
        { "Ludo board", LudoHostState.StatusLudo, typeof(LudoScript) },
        { "an unknown status shows no view", 2, null },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Each_state_replaces_the_view_with_the_one_its_status_names(string row, int status, Type? view)
    {
        // A lobby comes first so that every row tests a replacement: the unknown status must
        // remove it, and the lobby row must still end with one child, not two.
        State(LudoHostState.StatusLobby, Lobby("u0"));
        State(status, status == LudoHostState.StatusLobby ? Lobby("u0") : Board("u0", "u1"));
        _app.Step();

        // The comparison goes through Assert.True so that a failure prints the row's label.
        Assert.True(view == _host.CurrentView?.GetType(), row);
        Assert.Equal(view is null ? 0 : 1, _host.matchContainer!.Children.Count);
        // Even with no view the host stays shown and the match can be rejoined, because an unknown
        // status is not a way out.
        Assert.True(_host.IsShown);
        Assert.Equal(MatchId, _marks.matchIdRejoin);
    }

    [Fact]
    public void A_match_without_chat_closes_the_voice_room_and_one_with_chat_mutes_the_microphone_only()
    {
        // The room has a name other than the match id, so finding "older" afterwards shows that a
        // state with chat leaves the open room alone and only mutes.
        _voice.setRoom("older", 1);
        State(LudoHostState.StatusLudo, Board("u0", "u1"), chat: true);
        Assert.Equal(("older", true), (_voice.roomName, _voice.dissonanceComms.IsMuted));

        State(LudoHostState.StatusLudo, Board("u0", "u1"), chat: false);
        Assert.Null(_voice.roomName);
        Assert.False(_host.Chat);
    }

    [Fact]
    public void An_unreadable_state_keeps_the_view_and_a_notice_is_toasted()
    {
        State(LudoHostState.StatusLobby, Lobby("u0"));
        var lobby = _host.CurrentView;
        // The outer host state is broken here, so no status can be read and the same lobby
        // instance must survive. The notice is itself a JSON string, so its quotes belong to the
        // payload but not to the toast. Finding just one toast also shows that the broken state
        // raised none.
        Deliver(Code.State, "{not json");
        Deliver(Code.Notify, "\"درخواست رد شد\"");

        Assert.Same(lobby, _host.CurrentView);
        Assert.Equal(["درخواست رد شد"], _app.Notify.Toasts.Select(t => t.Text));
    }

    /// <summary>
    /// Columns: label, the action, whether the loss warning is toasted, whether the last menu is
    /// switched to. Each action runs with the board on screen, which the cast to LudoScript in the
    /// last row depends on.
    /// </summary>
    public static TheoryData<string, Action<GameScriptTests>, bool, bool> WaysOut => new()
    {
        { "the leave button in the lobby", t => t._host.closeButton(), true, true },
        { "the leave button of a spectator", t => { t._host.viewer = true; t._host.closeButton(); }, false, true },
        { "a menu switch", t => t._host.destroyAllMatch(false, false, false, false), false, false },
        { "the return after the game", t => { t.Deliver(Code.Winner, "{}"); ((LudoScript)t._host.CurrentView!).returnToMenu(true); }, false, false },
    };

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void Every_way_out_leaves_the_match_and_tears_the_view_down(string row, Action<GameScriptTests> leave, bool lossToast, bool menuSwitch)
    {
        State(LudoHostState.StatusLudo, Board("u0", "u1"));
        Assert.IsType<LudoScript>(_host.CurrentView);
        // Opens a room first, so that the null room name further down proves the teardown closed
        // it.
        _voice.setRoom(MatchId, 1);

        leave(this);
        // The layer drops the match and the host drops its view separately, so the wait needs both
        // before anything is checked.
        _app.Until(() => _layer.match is null && _host.CurrentView is null, row);

        Assert.Empty(_host.matchContainer!.Children);
        Assert.False(_host.IsShown);
        Assert.Null(_host.ShownStatus);
        Assert.Null(_voice.roomName);
        Assert.Equal(lossToast, _app.Notify.Toasts.Any(t => t.Text == LudoTexts.LeaveIsLoss));
        Assert.Equal(menuSwitch ? 1 : 0, _menuSwitches);
        // The rejoin mark is checked only for the leave button, whose rows are the ones that
        // switch the menu.
        if (menuSwitch)
            Assert.Null(_marks.matchIdRejoin);
    }

    [Fact]
    public void A_board_state_that_cannot_be_read_leaves_the_match_with_a_message()
    {
        // The host state is readable and only the board text inside it is cut off. Unlike a broken
        // host state, which keeps the old view, this ends the match.
        State(LudoHostState.StatusLudo, "[1, 2");
        _app.Until(() => _layer.match is null && _host.CurrentView is null, "the clean-up");
        Assert.Contains(LudoTexts.SomethingWrong, _app.Notify.Toasts.Select(t => t.Text));
    }
}
