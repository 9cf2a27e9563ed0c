/*
 * Plays the free-coins clip through ShopRig against a live ShopServer, once to its end and once
 * closed early, and compares coins, header and toasts with the balance read before the press.
 * HomeRun.Go runs each scenario, and app.Until waits for each result before the next step. Both
 * tests share the server and its clock, whose offset stays moved, so each opens its own player and
 * checks differences, not fixed totals.
 */
using System.Globalization;
using Tasino.App.Shop;
using Tasino.App.Tests.Shell;

namespace Tasino.App.Tests.Shop;

/// <summary>The free-coins clip against the real server: the coins the server grants reach the header, and only then the toast.</summary>
[Collection(AppStatics.Name)]
public sealed class RewardedEndToEndTests(ShopServer server) : IClassFixture<ShopServer>
{
    private const int ClipFrames = 600;

    [Fact]
    public void A_clip_watched_to_its_end_pays_the_servers_coins_then_the_card_tells_the_wait()
    {
        var run = new HomeRun();
        run.Go(() =>
        {
            var app = run.App;
            var rig = ShopRig.Open(run, server, "watcher");
            var before = rig.Player.State.myCoin;
            rig.PressFreeCoins(app);
            app.Until(() => rig.View.IsOpen, "the clip on screen");
            // Seeing the first countdown text proves the clip has begun before the clock moves;
            // the 11 seconds then added exceed the ten it counts.
            app.Until(() => rig.View.CountdownText == "10 ثانیه", "the clip's countdown");
            // the server's clock passes the clip's length while the app plays it
            server.Clock.Offset += TimeSpan.FromSeconds(11);
            app.Until(() => !rig.View.IsOpen, "the clip's end", ClipFrames);
            app.Until(() => rig.Player.Notify.Log.Contains("toast " + ShopTexts.CoinRewardText), "the reward's toast");
            app.Until(() => rig.Header.coinText.Text == (before + adivery.RewardCoins).ToString(CultureInfo.InvariantCulture), "the header's coins");

            // again at once: the server's cool-down, told by the card
            app.Until(() => rig.Network.IsLoaded(ShopRig.Rewarded), "the next clip prepared");
            // The refusal is told from the account's own adTime, so the press has to wait until
            // that value has been reloaded.
            app.Until(() => rig.Player.State.adTime > server.Clock.NowMs, "the cool-down read with the account");
            // Emptied so that the toast found below can only come from the second press.
            rig.Player.Notify.Log.Clear();
            rig.PressFreeCoins(app);
            Assert.False(rig.View.IsOpen);
            Assert.Contains("toast 5 دقیقه دیگر" + ShopTexts.AgainText, rig.Player.Notify.Log);
        });
    }

    [Fact]
    public void A_clip_closed_early_pays_nothing_and_says_so()
    {
        var run = new HomeRun();
        run.Go(() =>
        {
            var app = run.App;
            var rig = ShopRig.Open(run, server, "leaver");
            var before = rig.Player.State.myCoin;
            rig.PressFreeCoins(app);
            app.Until(() => rig.View.IsOpen, "the clip on screen");
            rig.View.Node.Find("Close")!.GetBehaviour<Engine.Widgets.Button>()!.Press();
            app.Until(() => rig.Player.Notify.Log.Contains("toast " + ShopTexts.ClosedEarlyText(0)), "the closed-early hint");
            // Waiting for the next clip first leaves frames in which a wrong payment or reward
            // toast would arrive and fail the two checks below.
            app.Until(() => rig.Network.IsLoaded(ShopRig.Rewarded), "the next clip prepared");
            Assert.Equal(before, rig.Player.State.myCoin);
            Assert.DoesNotContain("toast " + ShopTexts.CoinRewardText, rig.Player.Notify.Log);
        });
    }
}
