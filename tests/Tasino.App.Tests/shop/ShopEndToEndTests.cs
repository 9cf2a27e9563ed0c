/*
 * Buys and chooses a die, and turns the prize wheel, with a live ShopServer deciding prices, coins
 * and waiting times. Each test opens a player through ShopRig, then points the panel's static
 * Instance at that player's services and at the server's moved clock before showing it. The server
 * is shared by the tests, so they use separate player names and measure coins against a balance
 * read beforehand.
 */
using System.Globalization;
using Microsoft.Extensions.DependencyInjection;
using Tasino.App.Shop;
using Tasino.App.Tests.Shell;
using Tasino.Server.Accounts;

namespace Tasino.App.Tests.Shop;

/// <summary>The cosmetic shop and the prize wheel against the real server.</summary>
[Collection(AppStatics.Name)]
public sealed class ShopEndToEndTests(ShopServer server) : IClassFixture<ShopServer>
{
    /// <summary>
    /// Credits the wallet inside the server, past the client, then reloads the account so that the
    /// player's myCoin shows the new balance. A balance meant for comparison must be read after
    /// this call.
    /// </summary>
    private void GiveCoins(AppHarness app, HomeClient player, long coins)
    {
        var wallet = server.Server.Services.GetRequiredService<WalletService>();
        app.Await(wallet.ChangeAsync(player.Session.UserId!, new Dictionary<string, long> { ["coin"] = coins }, """{"reason":"test"}"""), "the coins");
        app.Await(player.Users.getMyAccount(true, false), "the account again");
    }

    [Fact]
    public void A_bought_die_heads_the_list_chosen_and_the_coins_are_the_servers()
    {
        var run = new HomeRun();
        run.Go(() =>
        {
            var app = run.App;
            var rig = ShopRig.Open(run, server, "buyer");
            var player = rig.Player;
            GiveCoins(app, player, 1000);
            var assets = AssetMarketMenuUI.Instance!;
            (assets.Host, assets.Users, assets.Storage, assets.Notify, assets.Prefs) = (player, player.Users, player.State, player.Notify, new MemoryPrefs());
            // the reload of the user's record rebuilds the open list, as the app's storage manager does
            player.Users.StorageManager!.onLoadedData += assets.onUpdated;
            // The panel measures its waits on the same shifted clock as the server, so the two
            // agree even after another test has moved it.
            assets.ServerNow = () => server.Clock.NowMs;
            var coins = player.State.myCoin;
            app.Step("the dice", () => assets.Show(false));
            // Cards are found by num and not by index, because the chosen die moves to the head of
            // the list.
            var card = assets.Cards.First(c => c.num == 1);
            var price = card.price;
            Assert.True(price > 0, "the catalogue prices die 1");
            Assert.Equal(0, assets.Cards[0].num);

            app.Await(card.clicked(true), "the buy");
            // The pattern looks at the first card only: it must be die 1, owned and chosen, which
            // holds once the reloaded record has rebuilt the list.
            app.Until(() => assets.Cards is [{ num: 1, isSet: true, isMine: true }, ..], "the bought die first: " + string.Join(" | ", player.Notify.Log));
            Assert.Equal(coins - price, player.State.myCoin);
            Assert.Contains("toast تاس هندونه" + ShopTexts.BoughtAndChosen, player.Notify.Log);

            // choosing the free die again goes through; a second choice within the minute is refused here
            app.Await(assets.Cards.First(c => c.num == 0).clicked(false), "choose 0");
            app.Until(() => assets.Cards is [{ num: 0, isSet: true }, ..], "the free die chosen");
            // Without this an earlier toast could satisfy the check for the refusal.
            player.Notify.Log.Clear();
            app.Await(assets.Cards.First(c => c.num == 1).clicked(false), "choose 1 at once");
            Assert.Contains("toast " + ShopTexts.ChoiceWaitLead + "تاس" + ShopTexts.ChoiceWaitTail, player.Notify.Log);
        });
    }

    [Fact]
    public void The_wheel_pays_its_sector_once_and_then_counts_down_to_the_servers_time()
    {
        var run = new HomeRun();
        run.Go(() =>
        {
            var app = run.App;
            var rig = ShopRig.Open(run, server, "spinner");
            var player = rig.Player;
            var wheel = SpinningWheel.Instance!;
            (wheel.Host, wheel.Users, wheel.Storage, wheel.Notify) = (player, player.Users, player.State, player.Notify);
            wheel.ServerNow = () => server.Clock.NowMs;
            var coins = player.State.myCoin;
            app.Step("the wheel", () => wheel.Show(false));
            Assert.True(wheel.turnButton.Interactable);
            app.Step("turn", () => wheel.turnButton.Press());
            // A false _spinning alone would not tell a finished turn from one not yet begun, so a
            // positive amount is required too. The close button must also be usable again, and the
            // larger limit leaves room for the whole animation.
            app.Until(() => wheel.amount > 0 && !wheel._spinning && wheel.closeBtn.Interactable, "the spin's end", 1000);
            // The sector drawn under the pointer must be the amount won, so picture and payment
            // cannot disagree.
            Assert.Equal(wheel.amount.ToString(CultureInfo.InvariantCulture), wheel.LabelUnderPointer);
            app.Until(() => player.State.myCoin == coins + wheel.amount, "the server's prize in the wallet");

            app.Step("again", () => wheel.Show(false));
            Assert.False(wheel.turnButton.Interactable);
            // Only the ending is compared, since the text before it holds the remaining time and
            // varies.
            Assert.EndsWith(ShopTexts.WheelAgain, wheel._wheelText.Text);
        });
    }
}
