using Tasino.App.Backend;
using Tasino.App.Header;
using Tasino.App.Shop;
using Tasino.App.Tests.Shell;
using Tasino.Engine;
using Tasino.Platform.Ads;

namespace Tasino.App.Tests.Shop;

/// <summary>The server's clock, moved forward by a test so that a clip's length passes without waiting for it.</summary>
public sealed class MovedClock : TimeProvider
{
    public TimeSpan Offset { get; set; }
    public override DateTimeOffset GetUtcNow() => System.GetUtcNow() + Offset;
    public double NowMs => GetUtcNow().ToUnixTimeMilliseconds();
}

/// <summary>The real server on a clock the tests move.</summary>
public sealed class ShopServer : HomeServer
{
    public MovedClock Clock { get; } = new();
    protected override TimeProvider? Time => Clock;
}

/// <summary>One player's home with our ad network over the real server: the controller, the full-screen view and the shop.</summary>
internal sealed class ShopRig
{
    public required HomeClient Player { get; init; }
    public required OwnAdNetwork Network { get; init; }
    public required adivery Ads { get; init; }
    public required OpenAD View { get; init; }
    public required MarketMenuUI Shop { get; init; }
    public static readonly string Rewarded = AdNetworkIds.Defaults[AdNetworkIds.Rewarded];

    public SetAccount Header => Player.View.Node.GetBehaviourInChildren<SetAccount>()!;

    public static ShopRig Open(HomeRun run, ShopServer server, string name)
    {
        var app = run.App;
        // the account reloads the user's record too, as in the app, so the server's cool-down reaches the card
        var player = run.OpenHome(server, name, p => p.Users.StorageManager = p.Users.Node.AddBehaviour(new NakamaStorageManager { Host = p }));
        var network = new OwnAdNetwork(new HostAdServer(player), new MainThreadDispatcher(app.Host.MainThread));
        var view = new OpenAD { Storage = player.State };
        network.Presenter = view;
        var ads = adivery.Create(network, new Platform.Settings.AppSettings());
        (ads.Notify, ads.Storage, ads.Users) = (player.Notify, player.State, player.Users);
        app.Root.AddChild(new Node("Ads " + name) { Behaviours = [ads] });
        app.Root.AddChild(view.CreateNode());
        var shop = MarketMenuUI.Instance!;
        (shop.ServerNow, shop.Notify) = (() => server.Clock.NowMs, player.Notify);
        ads.startAdivery();
        app.Until(() => network.IsLoaded(Rewarded), "the rewarded clip prepared");
        return new ShopRig { Player = player, Network = network, Ads = ads, View = view, Shop = shop };
    }

    /// <summary>Presses the free-coins card of the shop's coin tab.</summary>
    public void PressFreeCoins(AppHarness app)
    {
        Shop.setBorder(MarketMenuUI.CoinsTab);
        var card = Shop.coinRect.Children[0].GetBehaviour<ShopItem>()!;
        card.payButton.Press();
    }
}
