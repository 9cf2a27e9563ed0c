/*
 * Checks the rows that LeaderboardRows builds for board records, the own standing, last week's
 * winner, game results and clan scores. Each builder is called directly with strings or player
 * data, and the resulting row's name, picture, texts and colour are compared; no menu or server
 * takes part. Record and winner rows also look into a GameStorage for cached players and
 * ready-made pictures, which State fills.
 */
using Tasino.App.Profile;
using Tasino.App.State;
using Tasino.App.Tests.State;
using Tasino.Protocol.Api;

namespace Tasino.App.Tests.Profile;

public sealed class LeaderboardRowTests
{
    /// <summary>
    /// Builds a new storage for each call, so a player cached by one case cannot reach another. The
    /// two avatars are the pictures that the cases resolve by number.
    /// </summary>
    private static GameStorage State()
    {
        var state = new StateFixture().Storage;
        state.avatarDataDic["7"] = new AvatarData { A = "ready-7" };
        state.avatarDataDic["3"] = new AvatarData { A = "ready-3" };
        return state;
    }

    /// <summary>
    /// A name comes from "DN"; without it a user gets a prefix and the first five characters of the
    /// user name, so 1234567 gives 12345, and a clan its whole name. A picture comes from "A" as it
    /// is, or from "a" as a key into the avatars. With neither a user id nor a clan id the name
    /// stays null.
    /// </summary>
    public static TheoryData<string, string, string, string, string?, string> Resolutions => new()
    {
        // user name, metadata, user id, clan id → name, picture
        { "1234567", "{}", "u1", "", "کاربر-12345", "ready-7" },
        { "123", """{"DN": "Ali", "a": 3}""", "u1", "", "Ali", "ready-3" },
        { "Lions", "{}", "", "g1", "کلن-Lions", "" },
        { "991", """{"DN": "x", "A": "pic.png"}""", "u1", "", "x", "pic.png" },
        // the cached player's empty name wins over the record's, and then falls back
        { "55555", """{"DN": "Old"}""", "cached", "", "کاربر-55555", "ready-3" },
        { "88", "not json", "", "", null, "" },
    };

    [Theory]
    [MemberData(nameof(Resolutions))]
    public void A_record_row_takes_its_name_and_picture_from_the_cache_then_the_metadata_then_the_defaults(
        string username, string meta, string userId, string clanId, string? name, string picture)
    {
        var state = State();
        // Only the case with user id "cached" finds this player. Its empty DN and A test that the
        // cache replaces the record's metadata even where it has nothing to offer.
        state.allPlayerInfo["cached"] = new PlayerInfo { ID = "cached", DN = "", A = "", M = """{"a": 3}""" };
        var row = LeaderboardRows.Player(state, username, "4", "120", meta, LeaderboardRows.Plain, "", "", userId, clanId);
        Assert.Equal((name, picture, "4", "120"), (row.Name, row.Picture, row.Rank, row.Score));
    }

    /// <summary>
    /// A score that is empty or "0" counts as no points, so rank 5 is hidden behind the question
    /// mark. With a message the score moves from Score to Score0, above the message, and Score
    /// becomes empty.
    /// </summary>
    public static TheoryData<string, string, string, string, string, string, string?> OwnRows => new()
    {
        // rank, score, message, reward → rank, score, score0, coin
        { "", "", "", "", "؟", "0", "" },
        { "5", "0", "", "", "؟", "0", "" },
        { "5", "12", "", "0", "5", "12", "" },
        { "5", "12", "go up", "300", "5", "", "12\n<color=white>go up</color>" },
    };

    [Theory]
    [MemberData(nameof(OwnRows))]
    public void The_own_row_shows_an_unknown_rank_without_points_and_its_message_under_the_score(
        string rank, string score, string message, string reward, string shownRank, string shownScore, string? score0)
    {
        var me = new PlayerInfo { ID = "me", UN = "4321987", DN = "" };
        var row = LeaderboardRows.MyScore(me, null, rank, score, LeaderboardRows.Highlight, message, reward, "", "me", "");
        Assert.Equal((shownRank, shownScore, score0), (row.Rank, row.Score, row.Score0));
        // The own row drops a reward of "0" as well as an empty one.
        Assert.Equal(reward is "" or "0" ? null : reward, row.Coin);
        Assert.Equal(("کاربر-43219", RowPress.Player), (row.Name, row.Press));
    }

    [Fact]
    public void A_clan_own_row_names_the_clan_by_its_description_and_opens_the_clans_menu()
    {
        var clan = new ApiGroup { Id = "g", Name = "1001", Description = """{"N": "Lions"}""", AvatarUrl = "c.png" };
        // With no player given, the row is built from the clan alone: the shown name is "N" from
        // the description, and the group's Name becomes the user name.
        var row = LeaderboardRows.MyScore(null, clan, "2", "40", LeaderboardRows.Highlight, "", "", "", "", "g");
        Assert.Equal(("Lions", "1001", "c.png", RowPress.ClansMenu), (row.Name, row.Username, row.Picture, row.Press));
        // a description without "N" leaves the name empty
        Assert.Equal("", LeaderboardRows.MyScore(null, clan with { Description = "plain" }, "2", "40", LeaderboardRows.Plain, "", "", "", "", "g").Name);
    }

    [Fact]
    public void Record_and_winner_rows_show_any_reward_and_a_cup_moves_the_score_under_it()
    {
        var state = State();
        // Unlike the own row, a record row keeps a reward of "0" as its coin text.
        Assert.Equal("0", LeaderboardRows.Player(state, "1", "1", "5", "{}", LeaderboardRows.Plain, "0", "", "u", "").Coin);
        var plain = LeaderboardRows.Winner(state, "1", "90", "{}", LeaderboardStanding.WinnerColor, "0", "", "u", "");
        Assert.Equal(("90", "", "برنده هفته قبل", "0"), (plain.Score, plain.Score0, plain.Trophy, plain.Coin));
        // The last argument replaces the default trophy text. It also moves the 90 points from
        // Score to Score0, leaving Score empty.
        var cup = LeaderboardRows.Winner(state, "1", "90", "{}", LeaderboardStanding.WinnerColor, "", "", "u", "", "لیگ برتر");
        Assert.Equal(("", "90", "لیگ برتر"), (cup.Score, cup.Score0, cup.Trophy));
    }

    /// <summary>
    /// A score of 0 is read as having left the game, whatever the result; a winner who left keeps
    /// the trophy. A winner with points has an empty status, a loser with points the text about
    /// experience.
    /// </summary>
    public static TheoryData<bool, int, string, string?> GameResults => new()
    {
        { true, 20, "", "برنده" },
        { false, 10, "کسب تجربه", null },
        { true, 0, "ترک بازی", "برنده" },
        { false, 0, "ترک بازی", null },
    };

    [Theory]
    [MemberData(nameof(GameResults))]
    public void A_game_result_row_marks_the_winner_and_a_leaver(bool win, int score, string status, string? trophy)
    {
        var row = LeaderboardRows.GameResult(new PlayerInfo { ID = "p", UN = "77", DN = "Sara" }, score, win);
        // The zero score is tested before the win, so a winner without points is red and not
        // highlighted.
        var colour = score == 0 ? LeaderboardRows.Red : win ? LeaderboardRows.Highlight : LeaderboardRows.Plain;
        Assert.Equal((status, trophy, colour, score + " امتیاز", "Sara"), (row.Rank0, row.Trophy, row.Color, row.Score0, row.Name));
    }

    /// <summary>
    /// The first case has the top rank and no points, and so fixes which rule wins. The rank goes
    /// to Rank0, and even the top rank gets no trophy.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "red")]
    [InlineData(1, 30, "highlight")]
    [InlineData(2, 30, "plain")]
    public void A_clan_score_row_is_red_without_points_before_it_is_highlighted(int rank, int score, string colour)
    {
        var row = LeaderboardRows.ClanScore(new PlayerInfo { ID = "p", UN = "77" }, rank, score);
        var expected = colour switch { "red" => LeaderboardRows.Red, "highlight" => LeaderboardRows.Highlight, _ => LeaderboardRows.Plain };
        Assert.Equal((expected, rank.ToString(System.Globalization.CultureInfo.InvariantCulture), (string?)null), (row.Color, row.Rank0, row.Trophy));
    }
}
