/*
 * Checks how a finished game turns into score, statistics, leaderboard records and prize coins.
 * Each case builds an outcome with one real account in seat 0, applies it twice under one match id
 * and reads the stored effects back; the second call must change nothing and return the same
 * points. A separate test does the same for bots alone. The last one tries the point rules
 * directly, without a database.
 */
using System.Text.Json.Nodes;
using Tasino.Server.Accounts;
using Tasino.Server.Ludo;
using Tasino.Server.Ludo.Services;
using Tasino.Server.Leaderboards;

namespace Tasino.Server.Tests.Ludo.Services;

[Collection(LudoServer.Name)]
public sealed class LudoResultsTests(LudoServerFixture fixture)
{
    /// <summary>
    /// The points a winner and a loser get, handed to the outcome and reused in the expectations.
    /// </summary>
    private const int Win = 20;
    private const int Lose = 0;

    /// <summary>
    /// Winners and Left hold seat numbers, while Bots has one entry per seat and so sets the number
    /// of seats.
    /// </summary>
    public sealed record Case(
        string Name,
        int[] Winners,
        bool[] Bots,
        int[] Left,
        bool Vip = false,
        string League = "C",
        bool PublicRoom = false,
        int Prize = 0)
    {
        /// <summary>
        /// xUnit shows this text for the case, instead of a long list of record fields.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// What the account in seat 0 should gain. Score is added to the old score, and Counted is
    /// whether the game enters LuG, which a game left early does not.
    /// </summary>
    public sealed record Expected(int Score, int Won, int Counted, int Tournament, int RoomPoints, long PrizeCoins);

    /// <summary>
    /// A VIP winner's 20 tournament points become 200. A team prize of 500 is split over both
    /// winning seats, so the player gets 250 and the bot's half does not pass to him. Room points
    /// arise only in a public room.
    /// </summary>
    public static TheoryData<Case, Expected> Cases => new()
    {
        { new("quick-match win", [0], [false, true, true, true], []), new(Win, 1, 1, Win, 0, 0) },
        { new("quick-match loss", [1], [false, true, true, true], []), new(Lose, 0, 1, 0, 0, 0) },
        { new("VIP win: tournament points times ten", [0], [false, true, true, true], [], Vip: true), new(Win, 1, 1, Win * 10, 0, 0) },
        { new("left the game", [1], [false, true, true, true], [0], League: "B"), new(Lose, 0, 0, 0, 0, 0) },
        { new("public-room win with a prize", [0], [false, true, true, true], [], PublicRoom: true, Prize: 500), new(Win, 1, 1, Win, Win, 500) },
        { new("team win beside a bot: half the prize", [0, 2], [false, true, true, true], [], League: "P", Prize: 500), new(Win, 1, 1, Win, 0, 250) },
        { new("unknown league letter counts as the entry league", [0], [false, true, true, true], [], League: "Z"), new(Win, 1, 1, Win, 0, 0) },
    };

    private static LudoOutcome Outcome(Case c, string userId)
    {
        var seats = c.Bots.Length;
        // Seat 0 is the real account; the other ids belong to no account.
        var ids = Enumerable.Range(0, seats).Select(s => s == 0 ? userId : "bot-x-" + s).ToArray();
        // Winners come first, then those who stayed, then those who left. With winner 1 and seat 0
        // gone, four seats give 1, 2, 3, 0.
        var ranking = c.Winners.Concat(Enumerable.Range(0, seats).Except(c.Winners).Except(c.Left)).Concat(c.Left).ToArray();
        return new LudoOutcome(c.Winners, ranking.Except(c.Winners).ToArray(), ranking, ids,
            Enumerable.Range(0, seats).Select(s => c.Winners.Contains(s) ? Win : Lose).ToArray(), Win, Lose, c.Bots)
        {
            Left = c.Left,
            DurationMs = 7 * 60_000 + 20_000,
            Prize = c.Prize,
            RoomId = c.PublicRoom ? "room-1" : "",
            PublicRoom = c.PublicRoom,
        };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task The_end_of_a_game_is_applied_once_to_score_statistics_boards_and_wallet(Case c, Expected expected)
    {
        var (user, _) = await fixture.NewUserAsync();
        await fixture.SetWalletAsync(user, coins: 1000, gems: 0);
        await fixture.Service<AccountService>().UpdateMetadataAsync(user, m =>
        {
            // Starts from a score of 100, so the test can tell adding to it from overwriting it.
            m["L"] = c.League;
            m["S"] = 100;
            if (c.Vip)
                m["V"] = TimeProvider.System.GetUtcNow().AddDays(1).ToUnixTimeMilliseconds();
        });
        var economy = fixture.Service<ILudoEconomy>();
        // Results count once per match id, so a repeated id would make a later case find its work
        // already done.
        var matchId = "results-" + Guid.NewGuid().ToString("N");
        var outcome = Outcome(c, user);

        var first = await economy.ApplyResultsAsync(matchId, outcome);
        // A repeat, as after a retry. It must return the first answer again without paying or
        // counting anything a second time.
        var again = await economy.ApplyResultsAsync(matchId, outcome);

        Assert.Equal([expected.RoomPoints, 0, 0, 0], first.RoomPoints);
        // Bots have no tournament entry and are marked -1, whereas a losing player gets a real 0.
        Assert.Equal([expected.Tournament, -1, -1, -1], first.TournamentPoints);
        Assert.Equal(first.RoomPoints, again.RoomPoints);
        Assert.Equal(first.TournamentPoints, again.TournamentPoints);

        var account = (await fixture.Service<AccountService>().GetUserAsync(user))!;
        var metadata = JsonNode.Parse(account.Metadata)!.AsObject();
        Assert.Equal(100 + expected.Score, (int)metadata["S"]!);
        Assert.Equal(expected.Won, (int)metadata["LuW"]!);
        // LuG may be missing when no game has counted yet, and that is read as 0.
        Assert.Equal(expected.Counted, metadata["LuG"]?.GetValue<int>() ?? 0);
        Assert.Equal(1, (int)metadata["LuGN"]!);
        // The game lasts 7 minutes 20 seconds, and only the whole minutes are added.
        Assert.Equal(7, (int)metadata["LuT"]!);

        var boards = fixture.Service<LeaderboardStore>();
        // For the unknown letter Z this gives a board too, and the record is expected there.
        var league = LudoBoards.League(c.League);
        foreach (var (board, score) in new[] { (LudoBoards.Players, expected.Score), (LudoBoards.PlayersWeek, expected.Score), (league, expected.Score), (LudoBoards.Tournament, expected.Tournament) })
        {
            var record = await boards.GetAsync(board, user);
            Assert.True(record is not null, $"no record on {board.Id}");
            // NumScore 1 shows that the second call submitted nothing. A score of 0 is still
            // submitted, so a loser has a record as well.
            Assert.Equal((score, 1L), (record.Score, record.NumScore));
        }
        var rooms = await boards.GetAsync(LudoBoards.PublicRooms, user);
        // Outside a public room there must be no record at all, which is not the same as a score
        // of 0.
        Assert.Equal(c.PublicRoom ? expected.RoomPoints : (long?)null, rooms?.Score);
        Assert.Null(await boards.GetAsync(LudoBoards.Players, "bot-x-1"));

        var wallet = await fixture.Service<WalletService>().GetAsync(user);
        Assert.Equal(1000 + expected.PrizeCoins, wallet["coin"]);
        // One notice after two calls, and none when there is no prize.
        Assert.Equal(expected.PrizeCoins > 0 ? 1 : 0, fixture.Push.To(user).Count(n => n.GetProperty("code").GetInt32() == WalletNotice.WalletCode));
    }

    [Fact]
    public async Task An_all_bot_game_is_recorded_without_touching_any_account()
    {
        var before = await fixture.DatabaseDigestAsync();
        var outcome = new LudoOutcome([2], [0, 1, 3], [2, 0, 1, 3], ["bot-a", "bot-b", "bot-c", "bot-d"], [0, 0, Win, 0], Win, Lose, [true, true, true, true]);

        var applied = await fixture.Service<ILudoEconomy>().ApplyResultsAsync("bots-" + Guid.NewGuid().ToString("N"), outcome);

        Assert.Equal([-1, -1, -1, -1], applied.TournamentPoints);
        // With no account among the seats, the digest must be the same before and after.
        Assert.Equal(before, await fixture.DatabaseDigestAsync());
    }

    /// <summary>
    /// The factor applies to tournament points of VIP players only: 20 times 2 is 40 and 20 times 3
    /// is 60, while a loss stays 0 even at factor 10. Room points need both a win and a public
    /// room.
    /// </summary>
    [Theory]
    [InlineData(true, false, 2, 20, 0, 40)]
    [InlineData(true, true, 3, 20, 20, 60)]
    [InlineData(false, true, 10, 0, 0, 0)]
    public void Points_follow_the_lobby_text(bool won, bool publicRoom, int vipFactor, int tournamentNoVip, int room, int tournamentVip)
    {
        var outcome = new LudoOutcome(won ? [0] : [1], won ? [1] : [0], won ? [0, 1] : [1, 0], ["me", "you"],
            won ? [Win, Lose] : [Lose, Win], Win, Lose, [false, false]) { PublicRoom = publicRoom, RoomId = publicRoom ? "r" : "" };

        // Gets the same factor as the VIP call, to show that it has no effect without VIP.
        var plain = LudoResultRules.For(outcome, 0, vip: false, vipFactor);
        var vip = LudoResultRules.For(outcome, 0, vip: true, vipFactor);

        Assert.Equal((tournamentNoVip, room), (plain.TournamentPoints, plain.RoomPoints));
        Assert.Equal(tournamentVip, vip.TournamentPoints);
    }
}
