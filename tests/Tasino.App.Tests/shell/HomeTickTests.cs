/*
 * Tests what keeps the home screen up to date after its start-up: the tick that counts down to the
 * weekly reset, notifications from the server, the inbox with its badge, and the red mark for
 * rooms. Each test signs a player in, opens the home and waits until the loading scene is gone, so
 * that start-up work is less likely to mix with what is measured. Where time matters, ServerClock
 * is replaced by a function the test controls; stepping the app runs the tick but doesn't move
 * that clock.
 */
using Microsoft.Extensions.DependencyInjection;
using Tasino.App.Shell;
using Tasino.Server.Accounts;

namespace Tasino.App.Tests.Shell;

/// <summary>The home tick and the live notifications, against the real server on the manual clock.</summary>
[Collection(AppStatics.Name)]
public sealed class HomeTickTests(HomeServer server) : IClassFixture<HomeServer>
{
    private readonly HomeRun _run = new();
    private AppHarness _app => _run.App;

    // the server's weekly reset: Fridays 20:30 UTC; 2026-12-25 is a Friday
    private static readonly double Reset = new DateTimeOffset(2026, 12, 25, 20, 30, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
    private const double WeekMs = 7 * 86_400_000.0;

    /// <summary>
    /// The clock and the preferences are set in the callback, before the start-up runs, so the
    /// first reset is already worked out from the test's time.
    /// </summary>
    private MainMenuController OpenHome(HomeClient player, Func<double> serverClock)
    {
        var hub = player.Open(_app, p =>
        {
            p.Hub.ServerClock = serverClock;
            p.Hub.Prefs = new MemoryPrefs();
        });
        _app.Until(() => hub.Startup is { IsCompleted: true } && !hub.View.loadingScene.ActiveSelf, "the start-up");
        return hub;
    }

    [Fact]
    public void The_tick_counts_down_to_the_reset_then_goes_on_to_the_next_one_and_keeps_its_refreshes()
    {
        _run.Go(() =>
        {
            var player = HomeClient.SignIn(_app, server, "tick");
            _run.Owned.Add(player);
            // Starts 3.5 seconds before the reset. The lambda captures the variable, so later
            // assignments move the hub's clock.
            var serverMs = Reset - 3_500;
            var hub = OpenHome(player, () => serverMs);
            var countdown = hub.Extras!.nextCron;

            // NextCronTime is in seconds while the test counts in milliseconds, hence the factor
            // of 1000.
            _app.Until(() => hub.NextCronTime * 1000 == Reset, "the coming reset");
            var ticks = hub.profilesDataTime;
            _app.StepSeconds(1);
            serverMs += 1_000;
            _app.StepSeconds(1);
            // Seconds stand first in the text. After the one-second move 2.5 seconds remain, and
            // the pattern allows a second either way for when the last tick fell.
            Assert.Matches(@"^0[1-3] : 00 : 00 : 00$", countdown.Text);

            // the server clock passes the reset: the next one is a week on and the tick carries on
            serverMs = Reset + 500;
            _app.StepSeconds(2);
            Assert.Equal(Reset + WeekMs, hub.NextCronTime * 1000);
            // The clock stands 500 ms after the reset, so the text must show a week less half a
            // second.
            Assert.Equal(MainMenuController.Countdown(Reset + WeekMs - serverMs), countdown.Text);
            _app.StepSeconds(3);
            // Seven seconds were stepped since the count was taken; asking for six leaves one tick
            // of slack. It proves that passing the reset didn't stop the tick.
            Assert.True(hub.profilesDataTime >= ticks + 6, $"the tick stopped at {hub.profilesDataTime}");
        });
    }

    [Fact]
    public void A_wallet_change_on_the_server_reaches_the_home_screen_as_its_toasts()
    {
        _run.Go(() =>
        {
            var player = HomeClient.SignIn(_app, server, "wallet");
            _run.Owned.Add(player);
            OpenHome(player, () => Reset);
            // The change is made by the server's own service, so the toast can only come from a
            // notification that travelled to the client.
            var wallet = server.Server.Services.GetRequiredService<WalletService>();
            // The gem change is zero, since -0 is plain 0 for a long. It must not produce a toast,
            // which the last assertion checks by the word for gems.
            _app.Await(wallet.ChangeAsync(player.Session.UserId, new Dictionary<string, long> { ["coin"] = 120, ["gem"] = -0 }), "the grant");
            _app.Until(() => player.Notify.Toasts.Any(t => t.Text == "120 سکه اضافه شد"), "the coin toast");
            Assert.DoesNotContain(player.Notify.Toasts, t => t.Text.Contains("الماس", StringComparison.Ordinal));
        });
    }
}

/// <summary>The inbox store and its badge.</summary>
[Collection(AppStatics.Name)]
public sealed class HomeInboxTests(HomeServer server) : IClassFixture<HomeServer>
{
    private readonly HomeRun _run = new();
    private AppHarness _app => _run.App;
    /// <summary>
    /// The base for creation times: notifications are dated in minutes after it, and the hub's
    /// clock is set to 30 minutes after it.
    /// </summary>
    private static readonly DateTimeOffset T0 = new(2026, 12, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Builds a persistent notification, the kind that belongs in the inbox. The content defaults
    /// to an empty JSON object, which carries no message text.
    /// </summary>
    private static Tasino.Protocol.Api.ApiNotification N(string id, int code, string sender, int minute, string content = "{}") =>
        new() { Id = id, Code = code, SenderId = sender, CreateTime = T0.AddMinutes(minute), Content = content, Persistent = true };

    [Fact]
    public void The_store_keeps_the_newest_invitation_per_known_sender_and_only_messages_with_text_and_the_badge_counts_unread()
    {
        _run.Go(() =>
        {
            var player = HomeClient.SignIn(_app, server, "inbox");
            _run.Owned.Add(player);
            var now = T0.AddMinutes(30).ToUnixTimeMilliseconds();
            var hub = player.Open(_app, p =>
            {
                p.Hub.Prefs = new MemoryPrefs();
                p.Hub.ServerClock = () => now;
            });
            _app.Until(() => hub.Startup is { IsCompleted: true } && !hub.View.loadingScene.ActiveSelf, "the start-up");
            var store = player.State.notificationDic;
            // Makes ali a known player before the invitations arrive; stranger is left out, so
            // that invitation is dropped.
            player.State.allPlayerInfo["ali"] = new() { ID = "ali" };

            hub.setNotification(N("i1", 10, "ali", 5));
            hub.setNotification(N("i0", 10, "ali", 5));   // not newer: dropped
            hub.setNotification(N("i2", 10, "ali", 7));   // newer: replaces
            hub.setNotification(N("u1", 13, "stranger", 8));  // sender unknown
            hub.setNotification(N("s1", 11, "", 9, """{"M":"خوش آمدید"}"""));
            hub.setNotification(N("s2", 14, "", 9, """{"M":""}"""));
            hub.setNotification(N("a1", 12, "", 9));        // admin messages are not kept

            // An invitation is stored under sender plus code, as in ali10, so a sender has one
            // place per code. A system message is stored under its own id, as in s1.
            Assert.Equal(["ali10", "s1"], store.Keys.Order());
            Assert.Equal("i2", store["ali10"].Id);
            var badge = hub.Extras!;
            Assert.True(badge._notificationNumObject.ActiveSelf);
            Assert.Equal("2", badge._notificationNum.Text);

            // Opening the inbox counts as reading everything up to the server time, here minute
            // 30.
            hub.notifyButtonClick();
            Assert.False(badge._notificationNumObject.ActiveSelf);
            hub.setNotification(N("s3", 11, "", 10, """{"M":"قدیمی"}"""));
            // s3 is dated minute 10, before the inbox was opened at minute 30, so it arrives as
            // already read.
            Assert.False(badge._notificationNumObject.ActiveSelf);
            hub.setNotification(N("s4", 11, "", 40, """{"M":"تازه"}"""));
            // s4 is dated minute 40, after the opening, so it alone counts, although older entries
            // are still stored.
            Assert.Equal("1", badge._notificationNum.Text);
        });
    }
}

/// <summary>The bottom bar's red marks from the server's rooms overview.</summary>
[Collection(AppStatics.Name)]
public sealed class RedMarkTests(HomeServer server) : IClassFixture<HomeServer>
{
    private readonly HomeRun _run = new();
    private AppHarness _app => _run.App;

    [Fact]
    public void A_room_with_people_lights_the_rooms_mark_but_not_for_a_low_level_player_without_a_phone()
    {
        _run.Go(() =>
        {
            var host = HomeClient.SignIn(_app, server, "room-host");
            var player = HomeClient.SignIn(_app, server, "marks");
            _run.Owned.Add(host);
            _run.Owned.Add(player);
            var room = _app.Await(host.SendRPC("CreateRoomRpc", """{"name":"روم باز","room":1,"vip":false}"""), "the room");
            // The host has to join, because the mark is for rooms with people in them and not for
            // rooms that merely exist.
            _app.Await(host.Socket.JoinMatchAsync(room!), "the host in the room");

            var hub = player.Open(_app, p => p.Hub.Prefs = new MemoryPrefs());
            _app.Until(() => hub.Startup is { IsCompleted: true } && !hub.View.loadingScene.ActiveSelf, "the start-up");
            // With ML at 1 the new player's level is enough for the mark. Raising it to 99 below,
            // with isMobile false, is what puts the mark out.
            player.State.systemDataDic["messages"] = """{"ML":1}""";
            hub.turnLight(true);
            _app.Until(() => hub.View.isRoom.ActiveSelf, "the rooms mark");

            // the start-up's own refresh may still be on its way: let every earlier one land first
            _app.StepSeconds(3);
            player.State.systemDataDic["messages"] = """{"ML":99}""";
            player.State.isMobile = false;
            hub.turnLight(true);
            _app.StepSeconds(1);
            // The message lists the values the decision may rest on, so a failure can be read
            // without running the test again.
            Assert.False(hub.View.isRoom.ActiveSelf, $"level {player.State.myLevel}, phone {player.State.isMobile}, admin {player.State.Admin()}, settings {player.State.RemoteSettings}");
            // turnLight starts the countdown again at LightTicks. One second later it may have
            // dropped by a tick or two, but not further.
            Assert.InRange(hub.turnlightTime, MainMenuController.LightTicks - 2, MainMenuController.LightTicks);
        });
    }
}
