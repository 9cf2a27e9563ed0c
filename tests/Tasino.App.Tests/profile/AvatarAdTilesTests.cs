/*
 * Checks how avatar ad tiles pick their source and how house ad rows become ads. Choose and
 * NextHouse keep their position in the GameStorage they are given, so results depend on earlier
 * calls with the same state. Each case therefore builds a fresh state and compares a run of
 * successive calls, not single answers.
 */
using Tasino.App.Profile;
using Tasino.App.State;
using Tasino.App.Tests.State;

namespace Tasino.App.Tests.Profile;

public sealed class AvatarAdTilesTests
{
    /// <summary>
    /// nad is pasted as raw JSON, so null leaves the key out and "\"x\"" makes it a string. The
    /// house switch is the third entry of otherAd, and one ready row saves reading the remote
    /// settings.
    /// </summary>
    private static GameStorage State(string? nad, bool house)
    {
        var state = new StateFixture().Storage;
        state.systemDataDic["messages"] = nad is null ? "{}" : $$"""{"NAD": {{nad}}}""";
        state.otherAd = [1, 1, house ? 1 : 0, 1];
        state.adListAvatar = [["pic", "", "25", "info", "2"]];
        return state;
    }

    /// <summary>
    /// Turning house ads off does not just swap House for Network in the three-step cycle: the last
    /// case goes on with SecondPath after its third tile, where a plain swap would give Network
    /// twice in a row.
    /// </summary>
    public static TheoryData<string?, bool, string> Sequences => new()
    {
        // "NAD", house ads allowed → five tiles after start-up
        { "1", true, "Network House Network House Network" },
        { "1", false, "Network Network Network Network Network" },
        { "0", true, "SecondPath House SecondPath House SecondPath" },
        { null, true, "Network SecondPath House Network SecondPath" },
        { "\"x\"", false, "Network SecondPath Network SecondPath Network" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Successive_tiles_take_their_source_by_NAD_and_the_previous_tiles(string? nad, bool house, string expected)
    {
        var state = State(nad, house);
        Assert.Equal(expected, string.Join(' ', Enumerable.Range(0, 5).Select(_ => AvatarAdTiles.Choose(state))));
    }

    [Fact]
    public void A_choice_that_reaches_house_ads_without_their_switch_fails_and_positions_past_six_go()
    {
        var state = State("1", true);
        // The list is present but too short to hold the house switch, and position 2 leads to
        // house ads, so the result is None; an empty list is treated differently below.
        state.otherAd = [1];
        state.avatarAd = 2;
        Assert.Equal(AdTileSource.None, AvatarAdTiles.Choose(state));
        // switches not read yet allow no house ad: the network fills the tile
        state.otherAd = [];
        Assert.Equal(AdTileSource.Network, AvatarAdTiles.Choose(state));
        // Position 6 stays and 7 goes, while removed ads take away even position 0. The last entry
        // is negated: force keeps the tile at position 9.
        Assert.Equal((false, true, true, true), (AvatarAdTiles.Removes(6, false, false), AvatarAdTiles.Removes(7, false, false),
            AvatarAdTiles.Removes(0, false, adsRemoved: true), !AvatarAdTiles.Removes(9, force: true, false)));
    }

    [Fact]
    public void Three_house_rows_fill_five_tiles_in_turn()
    {
        var state = State("1", true);
        state.adListAvatar = [["a", "", "0", "A"], ["b", "", "0", "B"], ["c", "", "0", "C"]];
        Assert.Equal("a b c a b", string.Join(' ', Enumerable.Range(0, 5).Select(_ => AvatarAdTiles.NextHouse(state)!.Picture)));
    }

    /// <summary>
    /// Row entries are picture, address, discount, text and tab. An unreadable discount becomes 0;
    /// a missing tab or "9" falls back to 3, "0" gives no tab, and an address suppresses the tab
    /// even when the row names one.
    /// </summary>
    public static TheoryData<string[], int?, int> HouseRows => new()
    {
        // a row → the shop tab its press opens, the discount
        { ["pic", "", "25", "info", "2"], 2, 25 },
        { ["pic", "", "x", "info", "9"], 3, 0 },
        { ["pic", "", "10", "info"], 3, 10 },
        { ["pic", "", "10", "info", "0"], null, 10 },
        { ["pic", "https://example.org/a", "10", "info", "2"], null, 10 },
    };

    [Theory]
    [MemberData(nameof(HouseRows))]
    public void A_house_row_opens_its_address_or_its_shop_tab(string[] row, int? tab, int discount)
    {
        var state = State("1", true);
        state.adListAvatar = [row];
        var ad = AvatarAdTiles.NextHouse(state)!;
        Assert.Equal((tab, discount), (ad.PressedTab, ad.Discount));
    }

    [Fact]
    public void Rows_are_read_from_the_remote_settings_once_and_a_short_row_or_no_picture_shows_nothing()
    {
        var state = State("1", true);
        // Emptying the list makes NextHouse load ADLISTAVATAR. The row without a picture and the
        // two-entry row yield null, yet the final length of 3 shows they stay in the stored list.
        state.adListAvatar = [];
        state.systemDataDic["messages"] = """{"ADLISTAVATAR": [["p1", "", "5", "t"], ["", "", "5", "t"], ["p3", ""]]}""";
        Assert.Equal("p1", AvatarAdTiles.NextHouse(state)!.Picture);
        Assert.Null(AvatarAdTiles.NextHouse(state));
        Assert.Null(AvatarAdTiles.NextHouse(state));
        Assert.Equal(3, state.adListAvatar.Length);
    }
}
