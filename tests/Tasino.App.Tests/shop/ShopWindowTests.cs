/*
 * Walks one ShopBench through the shop, the cosmetics, the wheel and the ads in a real window,
 * saving a screenshot at each stop. The stages share the bench and its state, so their order
 * matters: data is set before the screen that reads it opens, and earlier screens are hidden or
 * destroyed before the next stage. The images are not compared with anything; the checks are the
 * number saved, the wheel's final label and the waits for pictures and ads. Being in the
 * AppStatics collection, the class does not run in parallel with others of that collection.
 */
using Tasino.App.Shop;
using Tasino.App.State;
using Tasino.App.Tests.Ludo;
using Tasino.App.Tests.Rooms;
using Tasino.App.Tests.Shell;
using Tasino.App.Tests.WordGame;
using Tasino.Engine.Rendering;

namespace Tasino.App.Tests.Shop;

/// <summary>The shop's screens in the real window: the tabs, each cosmetic kind, the wheel spinning and paid, the full-screen ads.</summary>
[Collection(AppStatics.Name)]
public sealed class ShopWindowTests
{
    /// <summary>
    /// Each entry yields one screenshot, so a change to this list also changes the count expected
    /// below.
    /// </summary>
    private static readonly string[] Kinds = [AssetNames.Dice, AssetNames.Nut, AssetNames.Back, AssetNames.Frame];

    [WindowFact]
    public void The_shop_the_cosmetic_kinds_the_wheel_and_the_full_screen_ads_are_drawn()
    {
        var saved = RoomWindowTests.InWindow(Shoot);
        // Two tabs, four cosmetic kinds, three wheel moments, the ad list and two full-screen ads
        // make 12. A screenshot that fails is not added to the list, so it shows up here as a
        // lower count.
        Assert.Equal(12, saved.Count);
    }

    // a list with a banner slot, a network native card and a house native ad between rows
    private static void Slots(ShopBench bench)
    {
        bench.State.otherAd = [1, 1, 1, 1];
        (bench.State.nativeAd, bench.State.bannerAd) = (1, 1);
        bench.State.adListNative = [["https://ads.test/house-native.png", "", "TASINO10", "300"]];
        // The three slots are assigned inside the step below and read by the later wait, so they
        // are declared out here; null! only satisfies the compiler until that step has run.
        AdBanner banner = null!;
        AdNative card = null!, house = null!;
        var list = new Tasino.Engine.Node("List")
        {
            Rect = Tasino.Engine.Rect.Inset(30),
            Behaviours = [new Tasino.Engine.Widgets.Image { Color = Tasino.App.Widgets.Palette.Background }, new Tasino.Engine.Widgets.VerticalLayout { Spacing = 24, ControlChildWidth = true }],
        };
        Tasino.Engine.Node Row(int i, string text) => new("Row" + i)
        {
            Rect = Tasino.Engine.Rect.Box(0, 150),
            Behaviours = [new Tasino.Engine.Widgets.Image { Color = Tasino.App.Widgets.Palette.Card, CornerRadius = 30 }],
            Children = [new Tasino.Engine.Node("Name") { Rect = Tasino.Engine.Rect.Inset(40, 0, 40, 0), Behaviours = [new Tasino.Engine.Widgets.Label { Text = text, FontSize = 44, Align = Tasino.Engine.Text.TextAlign.Right }] }],
        };
        bench.Ui.Step("a list with its slots", () =>
        {
            bench.Ui.Root.AddChild(list);
            list.AddChild(Row(0, "سارا"));
            list.AddChild((banner = new AdBanner { Storage = bench.State, Ads = () => bench.Ads }).CreateNode("Banner", Tasino.Engine.Rect.Box(0, 250)));
            list.AddChild(Row(2, "بابک"));
            list.AddChild((card = new AdNative { Storage = bench.State, Ads = () => bench.Ads }).CreateNode("Native", Tasino.Engine.Rect.Box(0, 200)));
            list.AddChild(Row(4, "مینا"));
            list.AddChild((house = new AdNative { Storage = bench.State, Ads = () => bench.Ads }).CreateNode("House", Tasino.Engine.Rect.Box(0, 300)));
            banner.setAD(1, false);
            card.setAD(-1, false);
            house.initAffiliate();
        });
        // Both requests must have arrived before they are loaded: the next step goes once through
        // the requests present at that moment, and a later one would stay unanswered.
        bench.Ui.Until("the network asked", () => bench.Network.Natives.Count == 2, 5);
        bench.Ui.Step("the network fills", () => bench.Network.Natives.ForEach(n => n.Load()));
        // The house slot gets its content from adListNative through initAffiliate, not from a
        // setAD call, but it is awaited together with the others so that the screenshot shows all
        // three filled.
        bench.Ui.Until("the slots filled", () => banner.Shown is not null && card.Shown is not null && house.Shown is not null, 12);
    }

    private static void Shoot(RaylibRenderer window, List<string> saved)
    {
        using var bench = new ShopBench();
        var ui = bench.Ui;
        // Two steps run before the capture so that the image shows the change made just before.
        // The path is recorded only when the capture reports success.
        void Save(string name)
        {
            ui.Steps(2);
            var path = WindowShots.PathOf(name);
            if (ui.SaveScreenshot(window, path))
                saved.Add(path);
        }

        ui.Step("the coin tab", () => bench.Shop.OpenAt(MarketMenuUI.CoinsTab));
        Save("shop-coins.png");
        ui.Step("the VIP tab", () => bench.Shop.setBorder(MarketMenuUI.VipTab));
        Save("shop-vip.png");

        // Prices are set only now, after the two tab screenshots and before any cosmetic list
        // opens.
        bench.State.storeData = StoreData.FromJson("""
            {"ludo":{"dice":{"1":150,"2":200,"3":250,"4":300,"5":400,"11":900,"14":700},"nut":{"1":100,"2":150,"5":220,"6":300,"10":500},
             "back":{"1":300,"2":300,"6":600,"9":800}},"profile":{"frame":{"1":200,"3":500,"6":600,"10":900}}}
            """);
        // Die 11 is the chosen one, and its expiry, read as Unix milliseconds, lies in the year
        // 2286, so the holding does not lapse as the real date moves on.
        bench.State.userData = UserData.FromJson("""{"setting":{"ludo":{"dice":"11"}},"ludo":{"dice":{"11":9999999999999}}}""");
        // MainOf supplies the outer key for each kind, since the store data keeps frames under
        // profile and the other three under ludo.
        foreach (var kind in Kinds)
        {
            ui.Step("the cosmetic kind " + kind, () => bench.Assets.Open(AssetNames.MainOf(kind), kind));
            bench.Assets.Show(false);
            bench.Assets.Open(AssetNames.MainOf(kind), kind);
            ui.StepSeconds(0.4);
            Save("shop-looks-" + kind + ".png");
        }
        // Both shop screens are closed here so that neither is still open in the wheel
        // screenshots.
        bench.Assets.Hide(false);
        bench.Shop.Hide(false);

        // Sectors count from 0, so index 3 in the reply applied below is the one with 50 coins,
        // matching the amount in that reply. Changing one without the other would break the label
        // check.
        bench.State.systemDataDic["productIDs"] = """{"wheel":{"sectors":[{"coins":5},{"coins":10},{"coins":20},{"coins":50},{"coins":100},{"coins":15},{"coins":30},{"coins":200}]}}""";
        ui.Step("the wheel", () => bench.Wheel.Show(false));
        Save("wheel-ready.png");
        ui.Step("the server's turn", () => bench.Wheel.Apply(System.Text.Json.Nodes.JsonNode.Parse("""{"index":3,"amount":50,"time":1,"coefficient":1}""")!.AsObject()));
        // Three seconds in, the screenshot is meant to catch the wheel turning; six more bring it
        // to nine, by when the sector with 50 must be under the pointer.
        ui.StepSeconds(3);
        Save("wheel-spinning.png");
        ui.StepSeconds(6);
        Save("wheel-paid.png");
        Assert.Equal("50", bench.Wheel.LabelUnderPointer);
        bench.Wheel.Hide(false);

        Slots(bench);
        Save("ad-slots-in-a-list.png");
        // The list was added straight to the root, so it has to be removed by hand or it would
        // remain there during the full-screen ads.
        bench.Ui.Root.Find("List")!.Destroy();

        ui.Step("a house interstitial", () => bench.View.ShowPicture("https://ads.test/house.png", "https://ads.test/", 3, () => { }));
        // The picture loads on its own time, and a screenshot taken at once could show the ad
        // without it.
        ui.Until("the picture", () => bench.State.avatarLoaded("https://ads.test/house.png") >= 0);
        Save("ad-house-interstitial.png");
        // The callback given here does nothing, as with the interstitial above, so this stage
        // covers how the ads look and not what follows when they end.
        ui.Step("a rewarded clip", () => bench.View.Present(new Platform.Ads.AdPresentation(ShopRig.Rewarded,
            new Platform.Ads.AdCreative("v", Platform.Ads.AdCreative.Rewarded, "", "", "", "", "", "", "http://game.localhost:1/files/none.json", 10_000), _ => { })));
        ui.StepSeconds(3.2);
        Save("ad-rewarded-clip.png");
    }
}
