/*
 * Follows avatar ad tiles from setAD through the network or the house list to a press or their
 * removal. Tiles sets up a ShopBench, the house rows and a recorder for opened addresses, and the
 * tests then drive the tiles inside bench steps. The tiles share State.avatarAd for the turn and
 * one position in the house list, so the order of calls and of failures decides which row a tile
 * shows.
 */
using Tasino.App.Profile;
using Tasino.App.Rooms;
using Tasino.App.Shop;
using Tasino.App.Tests.Shell;
using Tasino.Engine;

namespace Tasino.App.Tests.Shop;

/// <summary>Avatar ad tiles in a list: filled by the network or the house list in turn, pressed, and gone with ads removed.</summary>
[Collection(AppStatics.Name)]
public sealed class AvatarAdTileWidgetTests
{
    /// <summary>
    /// Returns bare tiles with no ad yet. The set action runs after the defaults, so it can change
    /// whose turn comes first; the caller disposes the bench.
    /// </summary>
    private static (ShopBench Bench, List<AvatarLoading> Tiles, List<string> Opened) Tiles(int count, string[][] house, Action<ShopBench>? set = null)
    {
        var bench = new ShopBench();
        bench.State.Publish();
        bench.State.systemDataDic["messages"] = "{}";
        bench.State.otherAd = [1, 1, 1, 1];
        bench.State.avatarAd = 1;
        bench.State.adListAvatar = house;
        set?.Invoke(bench);
        var opened = new List<string>();
        var tiles = new List<AvatarLoading>();
        bench.Ui.Step("the list's tiles", () =>
        {
            for (var i = 0; i < count; i++)
            {
                // OpenUrl only records the address and reports success, so no browser starts
                // during a test.
                var tile = new AvatarLoading(120) { Ads = () => bench.Ads, AdView = () => bench.View, OpenUrl = url => { opened.Add(url); return true; } };
                bench.Ui.Root.AddChild(tile.CreateNode("Tile" + i, Rect.Box(480, 120)));
                tiles.Add(tile);
            }
        });
        return (bench, tiles, opened);
    }

    /// <summary>
    /// Columns: picture, address, discount, text, shop tab. Of the discounts, "25" shows as "%25",
    /// while "x" is no number and shows no badge.
    /// </summary>
    private static readonly string[][] ThreeRows =
        [["https://ads.test/a0.png", "", "25", "تخفیف ویژه", "2"], ["https://ads.test/a1.png", "https://ads.test/go", "x", "دو", "9"], ["https://ads.test/a2.png", "", "0", "سه", "0"]];

    [Fact]
    public void Tiles_cycle_network_second_path_and_house_and_a_failed_network_ad_becomes_the_next_house_row()
    {
        var (bench, tiles, _) = Tiles(4, ThreeRows);
        using var _ = bench;
        // Positions are 1 to 4, within the limit of six, so no tile is removed here.
        bench.Ui.Step("four tiles", () => tiles.ForEach(t => t.setAD(tiles.IndexOf(t) + 1, false)));
        // The third tile has the house turn and asks nothing, so Natives[2] belongs to the fourth
        // tile, not the third.
        bench.Ui.Until("the network asked for three", () => bench.Network.Natives.Count == 3);
        bench.Ui.Step("one loads, one fails, one loads", () =>
        {
            bench.Network.Natives[0].Load();
            bench.Network.Natives[1].Fail();
            bench.Network.Natives[2].Load();
        });
        bench.Ui.Until("the house pictures", () => tiles.All(t => t.AdShown != AdTileSource.None));
        // The second tile ends as a house tile because its network ad failed; the other three keep
        // the source their turn gave them.
        Assert.Equal([AdTileSource.Network, AdTileSource.House, AdTileSource.House, AdTileSource.Network], tiles.Select(t => t.AdShown));
        // the third took its house turn at once (row 0); the failed second took row 1 after it
        Assert.Equal(["تخفیف ویژه", "دو"], new[] { tiles[2], tiles[1] }.Select(t => t.NameText));
        Assert.Equal("بازی تازه", tiles[0].NameText);
        Assert.Equal((true, "%25"), (tiles[2].DiscountShown, tiles[2].DiscountText));
        Assert.False(tiles[1].DiscountShown);
        Assert.True(bench.Network.Natives[0].Released);
    }

    /// <summary>
    /// Columns: address, tab, expected shop tab, expected opened address. A web address wins over
    /// the tab. Without an address, tab 2 opens the coins, and 9 or no tab at all opens the ad
    /// removal.
    /// </summary>
    public static TheoryData<string, string, int?, string?> Presses => new()
    {
        { "", "2", MarketMenuUI.CoinsTab, null },
        { "", "9", MarketMenuUI.RemoveAdsTab, null },
        { "", "", MarketMenuUI.RemoveAdsTab, null },
        { "https://ads.test/go", "2", null, "https://ads.test/go" },
        // only a web address is opened
        { "file:///etc/passwd", "2", null, null },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_house_tiles_press_opens_its_web_address_else_its_shop_tab(string click, string tab, int? shopTab, string? url)
    {
        // An empty tab stands for a row that ends before the tab column, not for a row with an
        // empty text in it.
        string[] row = tab.Length > 0 ? ["https://ads.test/a0.png", click, "0", "متن", tab] : ["https://ads.test/a0.png", click, "0", "متن"];
        var (bench, tiles, opened) = Tiles(1, [row], b => b.State.avatarAd = 2);
        using var _ = bench;
        // Set after the tiles were created but before setAD. Together with avatarAd at 2 it gives
        // the first tile the house turn.
        bench.State.systemDataDic["messages"] = """{"NAD": 1}""";
        bench.Ui.Step("a house tile", () => tiles[0].setAD(1, false));
        bench.Ui.Until("its picture", () => tiles[0].AdShown == AdTileSource.House);
        bench.Ui.Step("press it", tiles[0].PressPicture);
        Assert.Equal(url is null ? [] : [url], opened);
        // OpenTab is -1 while no tab has been opened, so a null expectation means that the shop
        // stayed shut.
        Assert.Equal(shopTab ?? -1, bench.Shop.OpenTab);
    }

    [Fact]
    public void A_tile_past_six_or_with_ads_removed_goes_and_a_reused_row_stays_empty()
    {
        var (bench, tiles, _) = Tiles(3, ThreeRows);
        using var _ = bench;
        bench.Ui.Step("position 7, 6 and a reused row at 7", () =>
        {
            tiles[0].setAD(7, false);
            tiles[1].setAD(6, false);
            // Reuse marks the tile as part of a recycled row: past the limit it only hides its
            // picture and keeps its node, while an ordinary tile at 7 is destroyed. Position 6 is
            // the last one allowed.
            tiles[2].Reuse();
            tiles[2].setAD(7, false);
        });
        Assert.True(tiles[0].Node.IsDestroyed);
        Assert.False(tiles[1].Node.IsDestroyed);
        Assert.False(tiles[2].Node.IsDestroyed);
        Assert.False(tiles[2].Picture.Node.ActiveSelf);
        bench.State.rAD = true;
        // Position 6 survived the limit, so its removal here is due to rAD alone.
        bench.Ui.Step("the account reloads", tiles[1].checkAD);
        Assert.True(tiles[1].Node.IsDestroyed);
    }
}
