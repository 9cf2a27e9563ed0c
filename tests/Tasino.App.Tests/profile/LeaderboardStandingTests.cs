/*
 * Checks the rules that LeaderboardStanding applies to a board: the own row's message, coins and
 * colour, the coins of listed records, the placing of the winner and the ads, and the rules text.
 * Rules are given as BoardRules or read from JSON, so no server is needed. Own's result is input
 * for LeaderboardRows.MyScore, and one test follows that step too.
 */
using System.Text.Json.Nodes;
using Tasino.App.Profile;
using Tasino.Protocol.Api;

namespace Tasino.App.Tests.Profile;

public sealed class LeaderboardStandingTests
{
    /// <summary>
    /// MoveUp and MoveDown are the last ranks that still go up or still stay: 3 is promoted and 20
    /// stays, while 21 goes down.
    /// </summary>
    private static readonly BoardRules B = new(Reward: 1000, MoveUp: 3, MoveDown: 20, CoinUp: 300, CoinDown: 10, CoinMoveless: 100);
    /// <summary>
    /// League C sets no MoveDown and no CoinDown, as there is no league below it to fall to.
    /// </summary>
    private static readonly BoardRules C = new(Reward: 500, MoveUp: 10, CoinUp: 50, CoinMoveless: 20);

    private static ApiLeaderboardRecord Record(int rank, string score = "50", string owner = "me") =>
        new() { OwnerId = owner, Username = "123", Rank = rank.ToString(System.Globalization.CultureInfo.InvariantCulture), Score = score };

    /// <summary>
    /// In B, rank 1 gets Reward (1000) in place of CoinUp, rank 3 gets 300, rank 20 gets 100 and
    /// rank 21 gets 10. A score of 0 overrides the rank: rank 2 is then warned of the drop and
    /// shows no coins. In C, rank 11 stays with an empty coin text although CoinMoveless is 20.
    /// </summary>
    public static TheoryData<string, int, string, string, string> Standings => new()
    {
        // board, rank, score → message, coins, colour
        { "B", 1, "50", "با این رتبه به لیگ دسته یک صعود می‌کنید", "1000\n🪙|up" },
        { "B", 3, "50", "با این رتبه به لیگ دسته یک صعود می‌کنید", "300\n🪙|up" },
        { "B", 20, "50", "با این رتبه در لیگ دسته دو می‌مانید", "100\n🪙|stay" },
        { "B", 21, "50", "با این رتبه به لیگ دسته سه سقوط می‌کنید", "10\n🪙|red" },
        { "B", 2, "0", "در صورتی که تا پایان لیگ فعالیتی نکنید، به لیگ دسته سه سقوط می‌کنید", "|red" },
        { "C", 11, "50", "با این رتبه در لیگ دسته سه می‌مانید", "|stay" },
        { "C", 1, "50", "با این رتبه به لیگ دسته دو صعود می‌کنید", "500\n🪙|up" },
    };

    [Theory]
    [MemberData(nameof(Standings))]
    public void The_own_league_row_says_the_move_at_the_reset_and_its_coins(string board, int rank, string score, string message, string coinsAndColour)
    {
        var rules = board == "B" ? B : C;
        // The board is also passed as the player's own league, so these cases do not reach the
        // message for a foreign league.
        var own = LeaderboardStanding.Own(board, rules, Record(rank, score), board, hasClan: false)!;
        Assert.Equal((message, coinsAndColour), (own.Message, own.Reward + "|" + Name(own.Color)));
    }

    /// <summary>
    /// On RG only rank 1 takes its coins from the rules; ranks 2 to 10 get 100, which the rules
    /// given here do not contain, and rank 11 gets nothing. A league row below the first shows
    /// CoinUp even at rank 40, since a list row does not judge the standing.
    /// </summary>
    public static TheoryData<string, int, string> RoomCoins => new()
    {
        { "RG", 1, "2000\n🪙" }, { "RG", 2, "100\n🪙" }, { "RG", 10, "100\n🪙" }, { "RG", 11, "" },
        { "B", 1, "1000\n🪙" }, { "B", 2, "300\n🪙" }, { "B", 40, "300\n🪙" }, { "T", 1, "" },
    };

    [Theory]
    [MemberData(nameof(RoomCoins))]
    public void List_rows_carry_the_public_rooms_coins_by_rank_and_a_leagues_promotion_coins(string board, int rank, string coins)
    {
        var rules = board == "RG" ? new BoardRules(Reward: 2000) : B;
        Assert.Equal(coins, LeaderboardStanding.RecordCoin(board, rules, rank));
        if (board == "RG")
            Assert.Equal(coins, LeaderboardStanding.Own("RG", rules, Record(rank), "C", false)!.Reward);
    }

    /// <summary>
    /// Having no record in the own league means the drop, hence red. Another league's board is grey
    /// and names the league to look at, here B for a visitor of A.
    /// </summary>
    public static TheoryData<string, string, string, string> NoRecords => new()
    {
        // board, own league → message, colour
        { "B", "B", "در صورتی که تا پایان لیگ فعالیتی نکنید، به لیگ دسته سه سقوط می‌کنید", "red" },
        { "A", "B", "شما در این لیگ نیستید، به لیگ دسته دو مراجعه کنید", "grey" },
        { "T", "C", "شما هیچ فعالیتی در تورنومنت این هفته نداشتید", "grey" },
        { "ClW", "C", "کلن شما این هفته هنوز امتیازی کسب نکرده‌اند", "grey" },
        { "GW", "C", "شما هیچ فعالیتی در این بازی نداشتید", "grey" },
    };

    [Theory]
    [MemberData(nameof(NoRecords))]
    public void Without_a_record_the_own_row_says_why_with_an_unknown_rank(string board, string league, string message, string colour)
    {
        // hasClan must be true here, or the ClW case would return null instead of a message.
        var own = LeaderboardStanding.Own(board, B, null, league, hasClan: true)!;
        Assert.Equal((message, colour, "", ""), (own.Message, Name(own.Color), own.Rank, own.Reward));
        // Own leaves the rank empty, and MyScore turns that into the question mark.
        Assert.Equal("؟", LeaderboardRows.MyScore(new Tasino.App.State.PlayerInfo { ID = "me", UN = "1" }, null, own.Rank, own.Score, own.Color, own.Message, "", "", "me", "").Rank);
    }

    [Fact]
    public void Without_a_clan_the_clan_boards_have_no_own_row_and_a_tournament_winner_without_points_is_red()
    {
        Assert.Null(LeaderboardStanding.Own("Cl", B, null, "C", hasClan: false));
        var first = LeaderboardStanding.Own("T", new BoardRules(Prize: "VIP"), Record(1), "C", false)!;
        Assert.Equal(("VIP", "highlight"), (first.RewardT, Name(first.Color)));
        // The same first rank with a score of 0 loses both the prize and the highlight.
        var idle = LeaderboardStanding.Own("T", new BoardRules(Prize: "VIP"), Record(1, "0"), "C", false)!;
        Assert.Equal(("", "red"), (idle.RewardT, Name(idle.Color)));
    }

    public static TheoryData<bool, bool, string> AdPlaces => new()
    {
        // winner, ads removed → the lines, W winner, R record, A ad number
        { true, false, "W A1 R R A2 R R R R R R R R" },
        { false, false, "R R A1 R R R R A2 R R R R" },
        { true, true, "W R R R R R R R R R R" },
    };

    [Theory]
    [MemberData(nameof(AdPlaces))]
    public void A_full_page_has_at_most_two_ad_slots_placed_by_the_winner_row(bool winner, bool adsRemoved, string expected)
    {
        // The entry is found by the board's code. Its R of 700 differs from the rules' Reward of
        // 1000, so the coin check below shows that the winner's own value is used.
        var winners = JsonNode.Parse(winner ? """{"B": {"UN": "w", "S": 9, "M": {}, "ID": "w1", "R": 700}}""" : "{}")!.AsObject();
        var records = Enumerable.Range(1, 10).Select(i => Record(i, "50", "o" + i)).ToList();
        var lines = LeaderboardStanding.Lines(null, "B", B, winners, records, "me", "", adsRemoved);
        // A line without a Row must be tested first, as an ad has no Trophy to read. Among the
        // rest only the winner has a trophy.
        Assert.Equal(expected, string.Join(' ', lines.Select(l => l.Row is null ? "A" + l.Ad : l.Row.Trophy is not null ? "W" : "R")));
        if (winner)
            Assert.Equal("700\n🪙", lines[0].Row!.Coin);
    }

    [Fact]
    public void The_rules_texts_carry_the_rules_values_in_their_order()
    {
        var text = LeaderboardStanding.RulesText("B", B);
        Assert.Contains("<color=red>1000</color> سکه", text, StringComparison.Ordinal);
        Assert.Contains("بین <color=red>3</color> و <color=red>20</color>", text, StringComparison.Ordinal);
        Assert.Contains("<color=red>2000</color> سکه", LeaderboardStanding.RulesText("RG", new BoardRules(Reward: 2000)), StringComparison.Ordinal);
        // The 100 is part of the RG text itself, as the rules passed hold nothing but the reward
        // of 2000.
        Assert.Contains("<color=red>100</color> سکه هدیه", LeaderboardStanding.RulesText("RG", new BoardRules(Reward: 2000)), StringComparison.Ordinal);
        Assert.Null(LeaderboardStanding.RulesOf(JsonNode.Parse("""{"Rules": {}}""")!.AsObject(), "B"));
        // GW has no entry of its own and takes the one under "T". That entry is a plain string,
        // which becomes the Prize.
        Assert.Equal(new BoardRules(Prize: "x"), LeaderboardStanding.RulesOf(JsonNode.Parse("""{"Rules": {"T": "x"}}""")!.AsObject(), "GW"));
    }

    /// <summary>
    /// Turns a colour into a word so that theory data can name it. A colour that matches none of
    /// the five is written out as it is, which makes the failed comparison readable.
    /// </summary>
    private static string Name(Tasino.Engine.Color c) =>
        c == LeaderboardStanding.Up ? "up" : c == LeaderboardStanding.Stay ? "stay" : c == LeaderboardRows.Red ? "red"
        : c == LeaderboardStanding.Grey ? "grey" : c == LeaderboardRows.Highlight ? "highlight" : c.ToString();
}
