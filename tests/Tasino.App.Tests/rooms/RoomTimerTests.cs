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
    // under a loaded machine the server may answer after many quick frames; the real-time bound still holds
    private const int NetworkFrames = 40_000;

    private readonly HomeRun _run = new();
    private AppHarness _app => _run.App;

    private HomeClient Open(string name)
    {
        var player = HomeClient.SignIn(_app, server, name);
        _run.Owned.Add(player);
        var hub = player.Open(_app);
        _app.Until(() => hub.Startup is { IsCompleted: true } && !hub.View.loadingScene.ActiveSelf && !hub.readMatchStorageBool, name + "'s start-up", maxFrames: NetworkFrames);
        player.State.isMobile = true;
        player.State.myDefaultAvatar = 1;
        player.State.myPlayerInfo!.DN = "نام " + name;
        player.View._roomsMenuUI.Layer = player.Layer;
        return player;
    }

    private RoomScript RoomOf(HomeClient player, string what)
    {
        RoomScript? room = null;
        _app.Until(() => (room = player.View._matchHost.matchContainer?.Children.Select(c => c.GetBehaviour<RoomScript>()).OfType<RoomScript>().FirstOrDefault()) is not null, what, maxFrames: NetworkFrames);
        return room!;
    }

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
            bob.Layer.onMessage += m => keepAlive += m.DataCode == (Code)Tasino.Server.Rooms.RoomMatchHandler.KeepAliveCode ? 1 : 0;
            _app.Until(() => keepAlive >= 2, "frames to an idle room", maxFrames: NetworkFrames);
            _app.Until(() => anaRoom.roomScore >= 4, "two rounds of room points", maxFrames: NetworkFrames);

            var boards = server.Server.Services.GetRequiredService<LeaderboardStore>();
            long Credited() => _app.Await(boards.GetAsync(LudoBoards.PublicRooms, ana.Session.UserId), "ana's RG record")?.Score ?? 0;
            _app.Await(ana.View._matchHost.DestroyAllMatchAsync(false, false), "ana leaving");
            var toast = ana.Notify.Toasts.Select(t => t.Text).Last(t => t.EndsWith(" امتیاز روم‌باز دریافت کردید", StringComparison.Ordinal));
            var counted = long.Parse(toast.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
            _app.Until(() => Credited() >= counted, "the credit to catch up", maxFrames: NetworkFrames);
            // a round may land between the last message ana counted and her leaving
            Assert.InRange(Credited(), counted, counted + 2);

            _app.Until(() => bobRoom.Panel.Layer is { Shown: true, CatchesInput: false }, "the manager-away layer at bob", maxFrames: NetworkFrames);
            Assert.Equal(RoomsTexts.ManagerAway, bobRoom.Panel.Layer.Text);
            Assert.False(bobRoom.Panel.ChatBarShown);
        });
    }
}
