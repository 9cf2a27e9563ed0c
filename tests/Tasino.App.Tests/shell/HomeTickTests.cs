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
            var serverMs = Reset - 3_500;
            var hub = OpenHome(player, () => serverMs);
            var countdown = hub.Extras!.nextCron;

            _app.Until(() => hub.NextCronTime * 1000 == Reset, "the coming reset");
            var ticks = hub.profilesDataTime;
            _app.StepSeconds(1);
            serverMs += 1_000;
            _app.StepSeconds(1);
            Assert.Matches(@"^0[1-3] : 00 : 00 : 00$", countdown.Text);

            // the server clock passes the reset: the next one is a week on and the tick carries on
            serverMs = Reset + 500;
            _app.StepSeconds(2);
            Assert.Equal(Reset + WeekMs, hub.NextCronTime * 1000);
            Assert.Equal(MainMenuController.Countdown(Reset + WeekMs - serverMs), countdown.Text);
            _app.StepSeconds(3);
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
            var wallet = server.Server.Services.GetRequiredService<WalletService>();
            _app.Await(wallet.ChangeAsync(player.Session.UserId, new Dictionary<string, long> { ["coin"] = 120, ["gem"] = -0 }), "the grant");
            _app.Until(() => player.Notify.Toasts.Any(t => t.Text == "120 سکه اضافه شد"), "the coin toast");
            Assert.DoesNotContain(player.Notify.Toasts, t => t.Text.Contains("الماس", StringComparison.Ordinal));
        });
    }
}
