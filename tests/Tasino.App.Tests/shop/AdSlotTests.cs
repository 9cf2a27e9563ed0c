/*
 * Tests the native and banner ad slots, from the bare rotation rule to slots placed in a running
 * ShopBench. Whose turn it is lives in the bench's shared State (nativeAd, bannerAd), so slots
 * affect one another and the order of the setAD calls decides which source each gets. Network ads
 * arrive only when a test calls Load or Fail on the fake network's requests, so the tests first
 * wait until those requests exist. House pictures also appear later, hence the Until calls.
 */
using Tasino.App.Shop;
using Tasino.App.Tests.Shell;
using Tasino.Engine;

namespace Tasino.App.Tests.Shop;

/// <summary>The native slots: the app-wide rotation, the house list's order, the press table and the network's fill.</summary>
[Collection(AppStatics.Name)]
public sealed class AdSlotTests
{
    /// <summary>
    /// Columns: the NAD value, whether house ads are allowed, the expected sources, and the marker
    /// after each slot. With NAD 2 the markers run 1 to 6 and return to 1, giving one house ad in
    /// six; with NAD 0 they return after 3, giving one in three. With house ads off, marker 1 is
    /// passed over and 2 and 3 alternate.
    /// </summary>
    public static TheoryData<int, bool, AdSource[], int[]> Sequences => new()
    {
        // "NAD" missing, house ads allowed, from marker 0
        { 2, true, [AdSource.House, AdSource.Network, AdSource.NetworkBanner, AdSource.Network, AdSource.NetworkBanner, AdSource.Network, AdSource.House], [1, 2, 3, 4, 5, 6, 1] },
        // "NAD" 1 with house ads off
        { 1, false, [AdSource.Network, AdSource.NetworkBanner, AdSource.Network, AdSource.NetworkBanner], [2, 3, 2, 3] },
        // "NAD" 0 with house ads on
        { 0, true, [AdSource.House, AdSource.Network, AdSource.NetworkBanner, AdSource.House], [1, 2, 3, 1] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Slots_one_after_another_follow_the_rotation(int nad, bool house, AdSource[] sources, int[] markers)
    {
        // The marker returned for one slot is the input for the next, as the shared state carries
        // it between real slots.
        var marker = 0;
        for (var i = 0; i < sources.Length; i++)
        {
            (var source, marker) = AdRotation.Native(i, nad, marker, house);
            Assert.Equal((sources[i], markers[i]), (source, marker));
        }
    }

    /// <summary>
    /// Tab 2 is kept, 9 and -1 fall back to 3, and 0 opens nothing; -1 in the second column stands
    /// for that null.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(9, 3)]
    [InlineData(-1, 3)]
    [InlineData(0, -1)]
    public void A_house_ads_press_without_an_address_opens_its_tab(int tab, int opened) =>
        Assert.Equal(opened < 0 ? null : opened, AdRotation.PressTab(tab));

    /// <summary>
    /// Creates the slots but starts no ad in them. The set action runs after the defaults and
    /// before the slots exist, so it can override any of them. The caller disposes the bench.
    /// </summary>
    private static (ShopBench Bench, List<AdNative> Slots) Slots(int count, Action<ShopBench>? set = null)
    {
        var bench = new ShopBench();
        bench.State.otherAd = [1, 1, 1, 1];
        bench.State.nativeAd = 0;
        // The fourth column is the height and the fifth the shop tab. The first record has
        // neither, so its slot uses AdNative.HouseHeight.
        bench.State.adListNative = [["https://ads.test/n0.png", "", "کد ۱"], ["https://ads.test/n1.png", "", "", "0", "2"], ["https://ads.test/n2.png", "https://ads.test/x", "", "420"]];
        set?.Invoke(bench);
        var slots = new List<AdNative>();
        bench.Ui.Step("the list's slots", () =>
        {
            for (var i = 0; i < count; i++)
            {
                var slot = new AdNative { Storage = bench.State, Ads = () => bench.Ads, View = () => bench.View };
                bench.Ui.Root.AddChild(slot.CreateNode("Slot" + i, Rect.Box(900, 300)));
                slots.Add(slot);
            }
        });
        return (bench, slots);
    }

    [Fact]
    public void Three_house_records_over_four_slots_show_in_turn_with_their_heights()
    {
        var (bench, slots) = Slots(4);
        using var _ = bench;
        bench.Ui.Step("house ads in each", () => slots.ForEach(s => s.initAffiliate()));
        bench.Ui.Until("the pictures", () => slots.All(s => s.Shown == AdSource.House));
        // Three records over four slots: the fourth slot wraps round to the first record and its
        // default height. The next index is then 1, as the line below checks.
        Assert.Equal([AdNative.HouseHeight, 0, 420, AdNative.HouseHeight], slots.Select(s => s.PreferredHeight));
        Assert.Equal(1, bench.State.affiliateNativeAd);
        // With an empty address the press opens the shop at the given tab.
        bench.Ui.Step("press the second", () => slots[1].HousePressed("", 2));
        Assert.Equal(MarketMenuUI.CoinsTab, bench.Shop.OpenTab);
    }

    [Fact]
    public void A_slot_past_six_goes_yet_moves_the_rotation_and_ads_removed_take_the_rest()
    {
        var (bench, slots) = Slots(2);
        using var _ = bench;
        bench.Ui.Step("position 7, then 0", () =>
        {
            // Position 7 is past the limit, so this slot is destroyed, but only after it has moved
            // nativeAd from 0 to 1. The second slot moves it on to 2.
            slots[0].setAD(7, false);
            slots[1].setAD(0, false);
        });
        Assert.True(slots[0].Node.IsDestroyed);
        // the destroyed slot took the house turn: the next is the network's
        Assert.Equal(2, bench.State.nativeAd);
        // The network is asked a little after setAD, so time must pass before counting; the single
        // request belongs to the second slot.
        bench.Ui.StepSeconds(1.1);
        Assert.Single(bench.Network.Natives);
        // The flag has to be set before checkAD runs, as that call is what removes the slot.
        bench.State.rAD = true;
        bench.Ui.Step("the account reloads", slots[1].checkAD);
        Assert.True(slots[1].Node.IsDestroyed);
    }

    [Fact]
    public void A_network_ad_fills_the_card_and_a_failed_one_becomes_a_house_ad()
    {
        // Starting at marker 1 puts the house turn behind, so both slots ask the network.
        // Natives[0] and Natives[1] then belong to the slots in that order.
        var (bench, slots) = Slots(2, b => b.State.nativeAd = 1);
        using var _ = bench;
        bench.Ui.Step("two network slots", () =>
        {
            slots[0].setAD(-1, false);
            slots[1].setAD(-1, false);
        });
        bench.Ui.Until("both asked", () => bench.Network.Natives.Count == 2);
        bench.Ui.Step("one loads, one fails", () =>
        {
            bench.Network.Natives[0].Load();
            bench.Network.Natives[1].Fail();
        });
        bench.Ui.Until("the house picture", () => slots[1].Shown == AdSource.House);
        Assert.Equal(AdSource.Network, slots[0].Shown);
        Assert.Equal("بازی تازه", slots[0].Headline);
        // The slot releases the ad after filling the card from it, and the headline stays on show.
        Assert.True(bench.Network.Natives[0].Released);
    }
}

/// <summary>The banner slots: in turn house, network, network; a failed network banner becomes a house banner.</summary>
[Collection(AppStatics.Name)]
public sealed class AdBannerTests
{
    [Fact]
    public void Banner_slots_take_turns_and_a_failed_network_banner_becomes_a_house_banner()
    {
        using var bench = new ShopBench();
        bench.State.otherAd = [1, 1, 1, 1];
        // From 0 the first slot takes the house turn; after two network turns the fourth takes it
        // again, which leaves bannerAd at 1.
        bench.State.bannerAd = 0;
        bench.State.adListBanner = [["https://ads.test/b0.png", "", "کد"], ["https://ads.test/b1.png", "https://ads.test/go", ""]];
        var slots = new List<AdBanner>();
        bench.Ui.Step("four slots", () =>
        {
            for (var i = 0; i < 4; i++)
            {
                var slot = new AdBanner { Storage = bench.State, Ads = () => bench.Ads };
                bench.Ui.Root.AddChild(slot.CreateNode("Banner" + i, Rect.Box(900, 250)));
                slot.setAD(i, false);
                slots.Add(slot);
            }
        });
        Assert.Equal(1, bench.State.bannerAd);
        bench.Ui.Until("the network asked twice", () => bench.Network.Natives.Count == 2);
        bench.Ui.Step("one loads, one fails", () =>
        {
            bench.Network.Natives[0].Load();
            bench.Network.Natives[1].Fail();
        });
        // Shown stays null until a slot has its ad, so wait for all four before reading sources
        // and pictures.
        bench.Ui.Until("the pictures", () => slots.All(s => s.Shown is not null));
        Assert.Equal([AdSource.House, AdSource.Network, AdSource.House, AdSource.House], slots.Select(s => s.Shown!.Value));
        // the fourth took its house turn at once; the failed third took the next record after it
        Assert.Equal(["https://ads.test/b0.png", "https://ads.test/main.png", "https://ads.test/b0.png", "https://ads.test/b1.png"], slots.Select(s => s.PictureShown));
        bench.State.rAD = true;
        bench.Ui.Step("the account reloads", () => slots.ForEach(s => s.checkAD()));
        Assert.All(slots, s => Assert.True(s.Node.IsDestroyed));
    }
}
