/*
 * Runs a weekly reset of league B in two parts with a server restart between them, and checks that
 * each player is moved and paid once. ResetFixture gives the server its own board rules, a clock
 * owned by the test and settings for a reset run by hand. The test backdates the current period,
 * gives thirteen players different numbers of wins, runs a few batches, restarts, finishes the run
 * and then compares leagues, ledger rows and counters.
 */
using System.Text.Json.Nodes;
using Tasino.Server.Accounts;
using Tasino.Server.Leaderboards;
using Tasino.Server.Ludo;
using Tasino.Server.Ludo.Services;
using Tasino.Server.Tests.Auth;

namespace Tasino.Server.Tests.Leaderboards;

/// <summary>A server whose reset the test runs by hand on a clock it moves, with league B's rules of its own.</summary>
public sealed class ResetFixture : ServerFixture
{
    private readonly OffsetClock _clock = new(TimeSpan.Zero);

    /// <summary>
    /// The base constructor has run by now, so DataDirectory is set. The fixture is built before
    /// the test, which puts the rules on disk before the reset reads them.
    /// </summary>
    public ResetFixture() =>
        File.WriteAllText(Path.Combine(DataDirectory, BoardRules.FileName),
            """{"B": {"reward": 1000, "moveUp": 3, "moveDown": 8, "coinUp": 300, "coinMoveless": 100, "coinDown": 10}}""");

    protected override TimeProvider? Time => _clock;

    protected override IDictionary<string, string?> Settings => new Dictionary<string, string?>
    {
        ["Tasino:Leaderboards:ResetPollInterval"] = "00:00:00",
        ["Tasino:TokenLifetime"] = "3650.00:00:00",
    };

    public void Advance(TimeSpan by) => _clock.Offset += by;
}

public sealed class WeeklyResetTests(ResetFixture fixture) : IClassFixture<ResetFixture>
{
    /// <summary>
    /// Logs in through a new client, reads the account's id over HTTP and then writes league B
    /// straight into the metadata under L.
    /// </summary>
    private async Task<string> PlayerInBAsync()
    {
        var client = fixture.Client();
        await client.LoginAsync();
        var id = (await (await client.SendAsync(HttpMethod.Get, "/v2/account")).ReadAsync(client.Json.ApiAccount)).User.Id;
        await fixture.Service<AccountService>().UpdateMetadataAsync(id, m => m["L"] = "B");
        return id;
    }

    /// <summary>
    /// Seat 0 is the player and the winner, seat 1 a bot. The fresh match id makes each call a
    /// match of its own.
    /// </summary>
    private Task WinAsync(string userId) =>
        fixture.Service<ILudoEconomy>().ApplyResultsAsync("match-" + Guid.NewGuid().ToString("N"),
            new LudoOutcome([0], [1], [0, 1], [userId, "bot-1"], [20, 0], 20, 0, [false, true]) { DurationMs = 60_000 });

    private Task<long> BoardCoinsAsync(string userId) =>
        fixture.CountAsync("SELECT COUNT(*) FROM wallet_ledger WHERE user_id = @userId AND metadata LIKE '%\"board\":\"B\"%'", new { userId });

    [Fact]
    public async Task League_b_moves_and_pays_by_rank_once_though_the_server_stops_mid_reset()
    {
        // the period began a week before the last occurrence: its reset is due (the host's clock stays, as a cluster needs)
        await fixture.Service<LeaderboardStore>().EnsureTablesAsync();
        var schedule = fixture.Service<LeaderboardSchedule>();
        // This must come before the wins, so that they are counted in the period that is due for
        // its reset.
        await fixture.Service<Tasino.Server.Data.IDatabase>().InTransactionAsync(async (c, tx) =>
            await LeaderboardSchedule.SwitchAsync(c, tx, await schedule.CurrentStartAsync(c, tx),
                schedule.LastOccurrence(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()) - 7 * 86_400_000L));
        var players = new List<string>();
        for (var i = 0; i < 13; i++)
            players.Add(await PlayerInBAsync());
        // Player 0 wins 12 games, player 1 wins 11 and so on down to one for player 11; player 12
        // wins none. Ranks therefore follow the index without ties.
        for (var i = 0; i < 12; i++)
            for (var g = 0; g < 12 - i; g++)
                await WinAsync(players[i]);

        // Three batches leave the reset unfinished. The restart drops what the server held in
        // memory, so the second run has to carry on from stored progress.
        await fixture.Service<WeeklyReset>().RunDueAsync(maxBatches: 3);
        await fixture.RestartAsync();
        await fixture.Service<WeeklyReset>().RunDueAsync();

        // Fetched after the restart, so they come from the running host.
        var accounts = fixture.Service<AccountService>();
        var wallet = fixture.Service<WalletService>();
        for (var i = 0; i < 13; i++)
        {
            // From the fixture's rules: indexes 0 to 2 move up, 3 to 7 stay and 8 onward move
            // down. First place gets the reward of 1000 in place of the 300 for moving up. Player
            // 12 has no score, so it moves down without coins.
            var (league, coins) = i switch
            {
                0 => ("A", 1000L),
                < 3 => ("A", 300L),
                < 8 => ("B", 100L),
                < 12 => ("C", 10L),
                _ => ("C", 0L),
            };
            var user = await accounts.GetUserAsync(players[i]);
            Assert.Equal(league, (string?)JsonNode.Parse(user!.Metadata)!["L"]);
            var ledger = await wallet.LedgerAsync(players[i]);
            Assert.Equal(coins, ledger.Where(l => l.Metadata.Contains("\"board\":\"B\"", StringComparison.Ordinal))
                .Sum(l => (long)JsonNode.Parse(l.Changeset)!["coin"]!));
            // The sum shows the right amount; the row count also shows that it came in a single
            // payment, or in none for the player without a score.
            Assert.Equal(coins > 0 ? 1 : 0, await BoardCoinsAsync(players[i]));
        }
        var top = JsonNode.Parse((await accounts.GetUserAsync(players[0]))!.Metadata)!;
        // Both counters stand at 1 for first place, so the second run did not add to them again.
        Assert.Equal(1, (int)top["LBC"]!);
        Assert.Equal(1, (int)top["GWC"]!);
    }
}
