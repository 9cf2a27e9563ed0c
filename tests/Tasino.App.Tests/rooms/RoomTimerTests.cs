/*
 * Lets two players sit in a room on the test server, whose room timers are cut to a second or
 * less, and watches what the server does by itself. Ana creates the room and bob joins it; frames
 * and points are awaited before ana leaves, because her toast reports the points counted up to
 * then. Her departure then makes the manager-away layer appear at bob, so the steps cannot be
 * reordered.
 */
using Microsoft.Extensions.DependencyInjection;
using Tasino.App.Rooms;
using Tasino.App.Tests.Shell;
using Tasino.Engine;
using Tasino.Server.Leaderboards;
using Tasino.Server.Ludo.Services;
using Code = Tasino.App.Backend.MultiplayerManager.Code;

namespace Tasino.App.Tests.Rooms;

/// <summary>The real server with the room timers short.</summary>
public sealed class RoomTimersServer : HomeServer
{
    /// <summary>
    /// One-second intervals on a 200 ms tick let several rounds pass within the frame limits of the
    /// waits below.
    /// </summary>
    protected override IDictionary<string, string?> Settings => new Dictionary<string, string?>
    {
        ["Tasino:Rooms:FrameInterval"] = "00:00:01",
        ["Tasino:Rooms:ScoreInterval"] = "00:00:01",
        ["Tasino:Rooms:ManagerAway"] = "00:00:01",
        ["Tasino:Rooms:Tick"] = "00:00:00.200",
    };
}

[Collection(AppStatics.Name)]
public sealed class RoomTimerTests(RoomTimersServer server) : IClassFixture<RoomTimersServer>
{
    private readonly HomeRun _run = new();
    private AppHarness _app => _run.App;

    private HomeClient Open(string name) => _run.OpenPlayer(server, name, "نام " + name);

    private RoomScript RoomOf(HomeClient player, string what) => _app.RoomOf(player, what);

    [Fact]
    public void An_idle_room_keeps_talking_the_leaving_toast_is_the_RG_credit_and_the_manager_away_closes_chat()
    {
        _run.Go(() =>
        {
            var ana = Open("ana");
            var bob = Open("bob");
            _app.Await(ana.Layer.CreateRoomAsync("روم آرام", 1), "ana's new room");
            var anaRoom = RoomOf(ana, "ana's room view");
            bob.View._roomsMenuUI.Join(ana.Layer.matchId!, 0);
            var bobRoom = RoomOf(bob, "bob's room view");

            var keepAlive = 0;
            // Counted at bob, who sends nothing, so the frames show that the server keeps an idle
            // room talking.
            bob.Layer.onMessage += m => keepAlive += m.DataCode == (Code)Tasino.Server.Rooms.RoomMatchHandler.KeepAliveCode ? 1 : 0;
            _app.Until(() => keepAlive >= 2, "frames to an idle room", maxFrames: RoomPlayers.NetworkFrames);
            // A round is worth 2 points, so 4 means two rounds; the same 2 is the margin for one
            // late round at the end.
            _app.Until(() => anaRoom.roomScore >= 4, "two rounds of room points", maxFrames: RoomPlayers.NetworkFrames);

            var boards = server.Server.Services.GetRequiredService<LeaderboardStore>();
            // A player without a record yet counts as 0, so the wait below can poll before the
            // first credit is written.
            long Credited() => _app.Await(boards.GetAsync(LudoBoards.PublicRooms, ana.Session.UserId), "ana's RG record")?.Score ?? 0;
            _app.Await(ana.View._matchHost.DestroyAllMatchAsync(false, false), "ana leaving");
            var toast = ana.Notify.Toasts.Select(t => t.Text).Last(t => t.EndsWith(" امتیاز روم‌باز دریافت کردید", StringComparison.Ordinal));
            // The toast starts with the number, so the text before the first space is the total
            // that ana was told.
            var counted = long.Parse(toast.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
            _app.Until(() => Credited() >= counted, "the credit to catch up", maxFrames: RoomPlayers.NetworkFrames);
            // a round may land between the last message ana counted and her leaving
            Assert.InRange(Credited(), counted, counted + 2);

            // The layer is shown but lets input through, which tells the manager-away state from a
            // block.
            _app.Until(() => bobRoom.Panel.Layer is { Shown: true, CatchesInput: false }, "the manager-away layer at bob", maxFrames: RoomPlayers.NetworkFrames);
            Assert.Equal(RoomsTexts.ManagerAway, bobRoom.Panel.Layer.Text);
            Assert.False(bobRoom.Panel.ChatBarShown);
        });
    }
}
