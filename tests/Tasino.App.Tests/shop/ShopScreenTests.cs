/*
 * Runs the shop, the full-screen view and the ad controller on a ShopBench, without a server.
 * Tests set the ad lists and flags in bench.State, mark placements as loaded in the scripted
 * network, trigger an ask and step frames until its effect shows. They then compare open tabs,
 * toasts and showings. A second class covers the ad that follows a match, where the choice depends
 * on earlier rounds.
 */
using Tasino.App.Shop;
using Tasino.App.Tests.Shell;

namespace Tasino.App.Tests.Shop;

/// <summary>The shop's tabs, the full-screen view's closes and the ad controller over a scripted network.</summary>
[Collection(AppStatics.Name)]
public sealed class ShopScreenTests
{
    /// <summary>
    /// Border 5 belongs to no tab: the shop still opens, but no frame lights and no hint is given.
    /// The Vip tab lights its frame without a hint.
    /// </summary>
    [Theory]
    [InlineData(0, "Gem", ShopTexts.NoGemsText)]
    [InlineData(1, "Vip", "")]
    [InlineData(2, "Coin", ShopTexts.NoCoinsText)]
    [InlineData(3, "RemoveAd", ShopTexts.RemoveAdsText)]
    [InlineData(4, "Asset", ShopTexts.CustomiseText)]
    [InlineData(5, "", "")]
    public void A_guard_opens_the_shop_at_its_tab_with_its_hint(int border, string frame, string toast)
    {
        using var bench = new ShopBench();
        bench.Ui.Step("open at the tab", () => bench.Shop.setBorder(border));
        var shop = bench.Shop;
        var lit = new Dictionary<string, Tasino.Engine.Widgets.Image>
        {
            ["Gem"] = shop.gemBorder, ["Vip"] = shop.vipBorder, ["Coin"] = shop.coinBorder, ["RemoveAd"] = shop.removeAdBorder, ["Asset"] = shop.assetBorder,
        };
        Assert.True(shop.IsShown);
        foreach (var (name, image) in lit)
            Assert.Equal(name == frame ? MarketMenuUI.Highlight : MarketMenuUI.Grey, image.BorderColor);
        // The whole list is compared, so a hint given twice fails as well.
        Assert.Equal(toast.Length > 0 ? [toast] : [], bench.Toasts);
        Assert.Equal(border == 4, bench.Assets.IsShown);
        // the free-coins card heads the coin list whatever the tab
        Assert.IsType<ShopItem>(shop.coinRect.Children[0].GetBehaviour<ShopItem>());
    }

    /// <summary>
    /// The label drops by one each second and keeps its fraction: 2.5 gives 2.5, 1.5 and 0.5, and
    /// the third second passes zero, where the X appears.
    /// </summary>
    [Theory]
    [InlineData(3f, new[] { "3", "2", "1" })]
    [InlineData(2.5f, new[] { "2.5", "1.5", "0.5" })]
    public void The_close_button_counts_its_delay_then_shows_a_red_x_and_works(float delay, string[] shown)
    {
        using var bench = new ShopBench();
        var closed = 0;
        bench.Ui.Step("a house picture", () => bench.View.ShowPicture("https://ads.test/p.png", "", delay, () => closed++));
        foreach (var label in shown)
        {
            Assert.Equal(label, bench.View.CloseLabel);
            // The button must stay unready while a number shows, the last one included.
            Assert.False(bench.View.CloseReady);
            bench.Ui.StepSeconds(1);
        }
        Assert.Equal("X", bench.View.CloseLabel);
        Assert.True(bench.View.CloseReady);
        bench.Ui.Click("OpenAD/Close");
        // Counts the callback, so a close that reported twice would fail.
        Assert.Equal(1, closed);
        Assert.False(bench.View.IsOpen);
    }

    [Fact]
    public void House_pictures_follow_the_list_and_a_close_applies_its_tab_once()
    {
        using var bench = new ShopBench();
        // The last field of a five-field entry is the tab to open on closing: "2" opens the coin
        // tab and "0" none. The third entry stops after three fields and must still show.
        bench.State.adListInterstitial = [["https://ads.test/0.png", "", "0", "500", "0"], ["https://ads.test/1.png", "", "0", "500", "2"], ["https://ads.test/2.png", "", "0"]];
        var seen = new List<string?>();
        for (var i = 0; i < 4; i++)
        {
            bench.Ui.Step("a house interstitial", bench.House.initAffiliate);
            // The picture is fetched before the view opens, so the test waits for it and does not
            // expect it within the step.
            bench.Ui.Until("the picture shown", () => bench.View.IsOpen);
            seen.Add(bench.View.PictureShown);
            bench.Ui.Step("close", () => bench.Ui.Click("OpenAD/Close"));
            if (i == 1)
                Assert.Equal(MarketMenuUI.CoinsTab, bench.Shop.OpenTab);
        }
        Assert.Equal(["https://ads.test/0.png", "https://ads.test/1.png", "https://ads.test/2.png", "https://ads.test/0.png"], seen);
        // Four showings use entries 0, 1, 2 and, after wrapping, 0 again, which leaves 1 as the
        // next.
        Assert.Equal(1, bench.State.affiliateInterAd);
    }

    /// <summary>
    /// An entry's "0" means no tab, although setBorder(0) would open the gem tab; -1 stands for a
    /// shop that stays closed.
    /// </summary>
    [Theory]
    [InlineData("2", 2)]
    [InlineData("0", -1)]
    public void A_house_clips_close_applies_its_tab_once(string tab, int opened)
    {
        using var bench = new ShopBench();
        // A clip entry holds its tab in the fourth field, where a picture entry has it in the
        // fifth.
        bench.State.adListVideo = [["https://ads.test/clip.json", "", "1", tab]];
        bench.Ui.Step("a house clip", bench.House.initVipAd);
        Assert.True(bench.View.IsOpen);
        // Just over the entry's one-second delay, since the close button does not work before
        // that.
        bench.Ui.StepSeconds(1.1);
        // Dropped so that the count below covers the close alone.
        bench.Notify.Toasts.Clear();
        bench.Ui.Step("close", () => bench.Ui.Click("OpenAD/Close"));
        Assert.False(bench.View.IsOpen);
        Assert.Equal(opened >= 0, bench.Shop.IsShown);
        if (opened >= 0)
            Assert.Equal(opened, bench.Shop.OpenTab);
        // Opening the coin tab gives one hint, so a second toast would betray a second opening.
        Assert.True(bench.Notify.Toasts.Count <= 1, "the shop opened more than once");
    }

    /// <summary>
    /// The record lists frame "4" in both rows; only the number after it differs. A time far ahead
    /// lets the avatar wear it, while 0 has passed and gives frame 0.
    /// </summary>
    [Theory]
    [InlineData(9_000_000_000_000, 4)]
    [InlineData(0, 0)]
    public void An_avatar_wears_the_frame_its_player_holds(double until, int frame)
    {
        using var bench = new ShopBench();
        var avatar = new Tasino.App.Rooms.AvatarLoading(120);
        bench.Ui.Step("an avatar", () =>
        {
            bench.Ui.Root.AddChild(avatar.CreateNode("Avatar"));
            // The invariant culture keeps the number valid JSON whatever the machine's settings.
            avatar.init0(new Tasino.App.State.PlayerInfo { ID = "p1", DN = "سارا", M = "{\"PF\":[\"4\"," + until.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]}" });
        });
        Assert.Equal(frame, avatar.Frame);
    }

    [Fact]
    public void A_house_picture_that_never_comes_skips_the_interstitial_after_ten_seconds()
    {
        using var bench = new ShopBench();
        // An address with "never" gets a download that does not finish, so only the give-up time
        // can end the wait.
        bench.State.adListInterstitial = [["https://ads.test/never.png", "", "3"]];
        bench.Ui.Step("a house interstitial", bench.House.initAffiliate);
        // One second past the limit, so the result does not hang on the exact frame in which the
        // wait ends.
        bench.Ui.StepSeconds(InterstitialAds.PictureGiveUpSeconds + 1);
        Assert.False(bench.View.IsOpen);
    }

    [Fact]
    public void With_ads_removed_no_full_screen_ad_shows()
    {
        using var bench = new ShopBench();
        bench.State.rAD = true;
        bench.State.adListInterstitial = [["https://ads.test/0.png", "", "0"]];
        bench.State.adListVideo = [["https://ads.test/clip.json", "", "0", "2"]];
        // With a loaded placement and filled house lists, the rAD flag is the only thing left to
        // stop the ads.
        bench.Network.Loaded.Add(bench.Ads.interstitialAdsId);
        bench.Ui.Step("every full-screen ask", () =>
        {
            bench.Ads.interstitialAds();
            bench.House.initAffiliate();
            bench.House.initVipAd();
        });
        // A few more frames let an ad that opens late still be caught.
        bench.Ui.Steps(5);
        Assert.Empty(bench.Network.Shown);
        Assert.False(bench.View.IsOpen);
    }

    /// <summary>
    /// Each row gives end of game, watched, ads removed, the exact toasts and the tab the shop
    /// opens at, with -1 for a shop that stays closed.
    /// </summary>
    public static TheoryData<bool, bool, bool, string[], int> Closes => new()
    {
        // kind 0, no clip ready: the error, no house ad
        { false, false, false, [ShopTexts.VideoErrorText], -1 },
        // the end-of-game clip watched: the remove-ads tab, no coins
        { true, true, false, [ShopTexts.RemoveAdsText], MarketMenuUI.RemoveAdsTab },
        // the end-of-game clip watched with ads removed: no shop
        { true, true, true, [], -1 },
        // the end-of-game clip closed early with ads removed: nothing
        { true, false, true, [], -1 },
        // kind 0 closed early: only the hint
        { false, false, false, [ShopTexts.ClosedEarlyText(0)], -1 },
    };

    [Theory]
    [MemberData(nameof(Closes))]
    public void A_rewarded_clip_closes_into_its_kinds_outcome(bool endOfGame, bool watched, bool adsRemoved, string[] toasts, int tab)
    {
        using var bench = new ShopBench();
        bench.State.rAD = adsRemoved;
        // Derived from the expected toasts: the row expecting just the video error is the one
        // without a loaded clip, and it gets no close either.
        var ready = toasts is not [ShopTexts.VideoErrorText];
        if (ready)
            bench.Network.Loaded.Add(bench.Ads.Rewarded_Id);
        bench.Ui.Step("ask", () => bench.Ads.RewardAds(0, endOfGame));
        if (ready)
            bench.Ui.Step("close", () => bench.Network.Close(watched));
        // Gives an outcome applied in a later frame time to show before the checks.
        bench.Ui.Steps(2);
        Assert.Equal(toasts, bench.Toasts);
        Assert.Equal(tab >= 0, bench.Shop.IsShown);
        if (tab >= 0)
            Assert.Equal(tab, bench.Shop.OpenTab);
        // The end-of-game mark must not outlive its clip in any row, or it could colour the next
        // ask.
        Assert.False(bench.State.gameVideoAD);
        Assert.False(bench.View.IsOpen);
    }

    [Fact]
    public void The_end_of_game_ask_without_a_clip_shows_a_house_interstitial()
    {
        using var bench = new ShopBench();
        // Set beforehand so that the check below proves the ask clears it. No rewarded placement
        // is loaded, which sends the ask to the house list.
        bench.State.gameVideoAD = true;
        bench.State.adListInterstitial = [["https://ads.test/0.png", "", "0", "500", "0"]];
        bench.Ui.Step("ask", () => bench.Ads.RewardAds(0, true));
        bench.Ui.Until("the house picture", () => bench.View.IsOpen);
        Assert.False(bench.State.gameVideoAD);
        // A missing clip gives an error toast on an ordinary ask, but here the house picture
        // replaces it silently.
        Assert.Empty(bench.Toasts);
    }

    /// <summary>
    /// The first ask uses up the loaded placement, so the coin ask finds none and only gives the
    /// error toast. The close must then settle kind 2: coefficient 2 is stored and the wheel opens,
    /// with no coin reward.
    /// </summary>
    [Fact]
    public void The_reward_follows_the_clip_that_closed_not_the_latest_ask()
    {
        using var bench = new ShopBench();
        bench.Network.Loaded.Add(bench.Ads.Rewarded_Id);
        bench.Ui.Step("a doubling clip plays", () => bench.Ads.RewardAds(2, false));
        bench.Ui.Step("a coin ask while it plays", () => bench.Ads.RewardAds(0, false));
        bench.Ui.Step("the doubling clip ends", () => bench.Network.Close(true));
        bench.Ui.Steps(2);
        Assert.Equal(2, bench.Prefs.GetInt(adivery.WheelCoefficientKey));
        Assert.True(bench.Wheel.IsShown);
        // The order matters: the error belongs to the second ask, the wheel's text to the clip
        // that ended after it.
        Assert.Equal([ShopTexts.VideoErrorText, ShopTexts.WheelRewardText], bench.Toasts);
    }

    [Fact]
    public void Ads_asked_for_before_the_login_are_prepared_once_a_session_is_there()
    {
        var host = new Tests.Backend.FakeSessionHost();
        using var bench = new ShopBench(host);
        bench.Ui.StepSeconds(1);
        // The controller was started in the bench's constructor, yet without a session it must not
        // have prepared anything after a second.
        Assert.Empty(bench.Network.Prepared);

        // Nothing else is called after this; the controller has to notice the session by itself
        // while frames pass.
        host.session = Tests.Backend.TestSessions.Make();
        bench.Ui.Until("the ads prepared", () => bench.Network.Prepared.Count == 2);
        // Each placement is prepared once, the rewarded one first.
        Assert.Equal([bench.Ads.Rewarded_Id, bench.Ads.interstitialAdsId], bench.Network.Prepared);
    }
}

/// <summary>What leaving a match shows.</summary>
[Collection(AppStatics.Name)]
public sealed class AfterMatchTests
{
    /// <summary>
    /// With IAD at 1 each leave shows the network's ad. With an empty object the choice changes
    /// from leave to leave: house, network twice, then house again, so all rounds must run on one
    /// bench.
    /// </summary>
    [Theory]
    [InlineData("""{"IAD":1}""", new[] { "network", "network", "network", "network" })]
    [InlineData("{}", new[] { "house", "network", "network", "house" })]
    public void A_left_room_shows_the_interstitial_its_rule_picks(string remote, string[] shown)
    {
        using var bench = new ShopBench();
        bench.State.systemDataDic["messages"] = remote;
        bench.State.otherAd = [1, 1, 1, 1];
        bench.State.adListInterstitial = [["https://ads.test/0.png", "", "0"]];
        var seen = new List<string>();
        foreach (var _ in shown)
        {
            // Showing removes the placement, so it is loaded again for each round; after a house
            // round it is still there and the set stays as it was.
            bench.Network.Loaded.Add(bench.Ads.interstitialAdsId);
            var before = bench.Network.Shown.Count;
            bench.Ui.Step("leave a room", () => bench.Ads.afterMatch(false, true));
            bench.Ui.Steps(3);
            // A grown Shown list means the network was used this round; only otherwise does an
            // open view count as the house picture.
            seen.Add(bench.Network.Shown.Count > before ? "network" : bench.View.IsOpen ? "house" : "none");
            // Closes the picture, or the next round would find the view still open and take it for
            // a new house ad.
            bench.View.Clear();
        }
        Assert.Equal(shown, seen);
    }

    [Fact]
    public void After_a_game_the_end_of_game_clip_plays_unless_ads_are_removed()
    {
        using var bench = new ShopBench();
        // Loaded once for both leaves: the first, with ads removed, must leave the clip unused so
        // that the second can play it.
        bench.Network.Loaded.Add(bench.Ads.Rewarded_Id);
        bench.State.rAD = true;
        bench.Ui.Step("leave with ads removed", () => bench.Ads.afterMatch(true, false));
        Assert.Empty(bench.Network.Shown);
        bench.State.rAD = false;
        bench.Ui.Step("leave", () => bench.Ads.afterMatch(true, false));
        Assert.Equal([bench.Ads.Rewarded_Id], bench.Network.Shown);
    }
}
