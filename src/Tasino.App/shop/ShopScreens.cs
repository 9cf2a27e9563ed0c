/*
 * Creates the coin shop, cosmetic shop and prize wheel menus, hands each its services and adds
 * each to the layer as a full-size panel.
 */
using Tasino.App.Backend;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Engine.Widgets;
using Tasino.App.Widgets;

namespace Tasino.App.Shop;

/// <summary>The shop's panels of the home screen, built into its dialog layer with the managers they use.</summary>
public static class ShopScreens
{
    public static void Build(Node layer, GameStorage? storage, IBackendSessionHost? host, NakamaUserManager? users, INotifySink notify)
    {
        // Any other kind of host, or none, leaves the preferences null for the two panels that
        // take them.
        var prefs = (host as NakamaManager)?.Prefs;
        // The manager instances are read at this moment, so they should exist before Build is
        // called.
        Add(layer, new MarketMenuUI { Notify = notify, Storage = storage, StorageManager = NakamaStorageManager.Instance });
        Add(layer, new AssetMarketMenuUI { Notify = notify, Storage = storage, Host = host, Users = users, Prefs = prefs, StorageManager = NakamaStorageManager.Instance });
        Add(layer, new SpinningWheel { Notify = notify, Storage = storage, Host = host, Users = users, Prefs = prefs, Analytics = AnalyticsSender.Instance });
    }

    private static void Add(Node layer, Menu menu) =>
        layer.AddChild(new Node(menu.Name) { Rect = Rect.Stretch, Behaviours = [new Image { Color = Palette.Background }, menu] });
}
