/*
 * Runs one long scenario with three clients against the real server: ana creates a room, bob finds
 * it in the list and joins, they chat, cyrus joins later, and ana blocks bob. The clients share
 * one app harness, whose Await and Until advance it until a task ends or a condition holds, so
 * every effect that crosses the network is waited for before it is asserted. The stages build on
 * each other: the chat lines sent early are the history cyrus must see, and bob's room view is
 * reused to observe the block.
 */
using System.Text.Json.Nodes;
using Tasino.App.Backend;
using Tasino.App.Rooms;
using Tasino.App.Tests.Shell;
using Tasino.Engine;
using Code = Tasino.App.Backend.MultiplayerManager.Code;

namespace Tasino.App.Tests.Rooms;

/// <summary>Three players on the real server, headless on the manual clock: a room found, entered, talked in and blocked in.</summary>
[Collection(AppStatics.Name)]
public sealed class RoomEndToEndTests(HomeServer server) : IClassFixture<HomeServer>
{
    private readonly HomeRun _run = new();
    /// <summary>
    /// Display names by client, used to build the expected join notice and sender name.
    /// </summary>
    private readonly Dictionary<HomeClient, string> _serverNames = [];
    private AppHarness _app => _run.App;

    /// <summary>
    /// Players must be opened here rather than through HomeRun directly, or the later lookups in
    /// _serverNames throw.
    /// </summary>
    private HomeClient Open(string name, string displayName)
    {
        var player = _run.OpenPlayer(server, name, displayName);
        _serverNames[player] = displayName;
        return player;
    }

    private RoomScript RoomOf(HomeClient player, string what) => _app.RoomOf(player, what);

    [Fact]
    public void A_room_is_found_entered_talked_in_and_its_manager_blocks_a_member()
    {
        // The whole scenario runs inside Go, and Open, Await and Until are called from within it.
        _run.Go(() =>
        {
            var ana = Open("ana", "آنا");
            var bob = Open("bob", "بابک");
            var cyrus = Open("cyrus", "کوروش");

            _app.Await(ana.Layer.CreateRoomAsync("روم دوستان", 1), "ana's new room");
            // On failure the message carries ana's notification log, which is where a refusal
            // would be visible.
            Assert.True(ana.Layer.matchId is not null, "ana is in no room: " + string.Join(" | ", ana.Notify.Log));
            var anaRoom = RoomOf(ana, "ana's room view");
            var roomId = ana.Layer.matchId!;

            var lobby = bob.View._roomsMenuUI;
            _app.Await(lobby.GetRoomsListAsync(true), "bob's room list");
            // Single also proves that the room is listed exactly once; the label must contain the
            // creator's user name.
            var row = lobby.ShownRows.Single(r => r.Room?.matchId == roomId);
            Assert.Contains(ana.State.myPlayerInfo!.UN, row.Room!.label);
            lobby.Join(roomId, row.T);
            var bobRoom = RoomOf(bob, "bob's room view");

            // The notice and the viewer count are waited for separately, because seeing one does
            // not prove that the other has been updated.
            _app.Until(() => anaRoom.Lines.Any(l => l.ShownText == _serverNames[bob] + " وارد روم شد"), "the join notice at ana", maxFrames: RoomPlayers.NetworkFrames);
            _app.Until(() => anaRoom.Panel.ViewerCount == 2, "two in the room", maxFrames: RoomPlayers.NetworkFrames);
            Assert.Equal(2, bobRoom.Panel.ViewerCount);

            bobRoom.sendReadyChat("سلام");
            // The second line is a ready phrase taken from the room's own table, so the test does
            // not depend on its wording.
            bobRoom.publicChat(0);
            var phrase = bobRoom.chats["عمومی"][0];
            bobRoom.sendReadyChat(phrase);
            // a typed line goes through the match host's chat bar
            var bobBar = bob.View._matchHost;
            Assert.True(bobBar.ChatBarShown);
            bobBar.ChatInputText = "از نوار گفتگو";
            bobBar.sendMessageButton();
            // Waiting for exactly three at both ends comes before the order check, which would
            // otherwise compare a partial list.
            _app.Until(() => anaRoom.Lines.Count(l => l.Kind == RoomMessageKind.Other) == 3, "bob's three lines at ana", maxFrames: RoomPlayers.NetworkFrames);
            _app.Until(() => bobRoom.Lines.Count(l => l.Kind == RoomMessageKind.Own) == 3, "bob's three lines at bob", maxFrames: RoomPlayers.NetworkFrames);
            Assert.Equal(["سلام", phrase, "از نوار گفتگو"], anaRoom.Lines.Where(l => l.Kind == RoomMessageKind.Other).Select(l => l.ShownText));

            // a line claiming to be ana's shows its real sender
            bob.Layer.Send(Code.Chat, new JsonObject { ["TX"] = "من آنا هستم", ["PI"] = new JsonObject { ["ID"] = ana.Session.UserId, ["UN"] = "ana", ["DN"] = "آنا" } });
            // The payload names ana in PI, but the receiving view must show the line as another
            // player's under bob's name, so the claimed identity has no effect.
            _app.Until(() => anaRoom.Lines.Any(l => l.ShownText == "من آنا هستم"), "the forged line", maxFrames: RoomPlayers.NetworkFrames);
            var forged = anaRoom.Lines.Single(l => l.ShownText == "من آنا هستم");
            Assert.Equal((RoomMessageKind.Other, _serverNames[bob]), (forged.Kind, forged.ShownName));

            lobby = cyrus.View._roomsMenuUI;
            lobby.Join(roomId, 0);
            var cyrusRoom = RoomOf(cyrus, "cyrus's room view");
            // Cyrus was not there when these were sent, so they can only come from the room's
            // history. There is no wait here: the history has to be in the view once RoomOf
            // returns.
            Assert.Equal(["سلام", phrase, "از نوار گفتگو", "من آنا هستم"], cyrusRoom.Lines.Where(l => l.Kind == RoomMessageKind.Other).Select(l => l.ShownText));

            var refusals = new List<string>();
            // Subscribed before the block is sent, so no refusal can arrive uncounted.
            bob.Layer.Subscribe(Code.Notify, m => refusals.Add(m.json));
            ana.Layer.Send(Code.Block, new JsonObject { ["B"] = 1, ["UN"] = bob.State.myPlayerInfo!.UN });
            // The block reaches bob as a layer that is both shown and catching input; after that
            // his chat controls in the room and in the match host must be hidden.
            _app.Until(() => bobRoom.Panel.Layer.Shown && bobRoom.Panel.Layer.CatchesInput, "bob's block layer", maxFrames: RoomPlayers.NetworkFrames);
            Assert.False(bobRoom.Panel.ChatOpenShown);
            Assert.False(bobBar.ChatBarShown);
            // These go straight through the layer, past the hidden controls, so it is the server
            // that must refuse. Chat, room option and member list give one refusal each, hence the
            // three awaited below.
            bob.Layer.Send(Code.Chat, new JsonObject { ["TX"] = "هنوز اینجام" });
            bob.Layer.Send(Code.RoomOption, new JsonObject { ["PIN"] = "پین" });
            bob.Layer.Send(Code.Members);
            _app.Until(() => refusals.Count == 3, "three refusals for bob", maxFrames: RoomPlayers.NetworkFrames);
            // the match host shows each refusal as a toast
            Assert.Equal(refusals.Select(r => "toast " + JsonNode.Parse(r)!.GetValue<string>()), bob.Notify.Log.Where(l => l.StartsWith("toast ", StringComparison.Ordinal)).TakeLast(3));
            // Checked after all three refusals are back, so the blocked chat has been dealt with
            // by then and its absence means something.
            Assert.DoesNotContain(anaRoom.Lines, l => l.ShownText == "هنوز اینجام");
        });
    }
}
