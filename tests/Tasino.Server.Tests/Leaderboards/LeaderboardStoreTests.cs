/*
 * Tests how the leaderboard store combines writes to one record, how a weekly board starts afresh
 * when the period moves on, which owner ids it refuses and where a week begins. The store tests
 * run against the real database of the shared server, each on a board with a fresh id. The week
 * test calls the period calculation directly and needs no store.
 */
using Tasino.Server.Data;
using Tasino.Server.Leaderboards;
using Tasino.Server.Tests.Realtime;

namespace Tasino.Server.Tests.Leaderboards;

[Collection(SharedServer.Name)]
public sealed class LeaderboardStoreTests(ServerFixture fixture)
{
    private readonly ManualTime _time = new();

    private LeaderboardStore Store() => new(fixture.Service<IDatabase>(), _time, fixture.Service<LeaderboardSchedule>());

    /// <summary>
    /// The random id keeps records of other tests and cases out of the board, as they share a
    /// database.
    /// </summary>
    private static LeaderboardBoard Board(LeaderboardOperator op, LeaderboardReset reset = LeaderboardReset.AllTime) =>
        new("test-" + Guid.NewGuid().ToString("N"), reset, op);

    /// <summary>
    /// Writes are score:subscore pairs. Incr adds both parts: 5+3-2 = 6 and 1+2+0 = 3. Best takes
    /// the higher score and breaks a tie by subscore, so 5:4 beats 5:1 while 3:9 loses; the
    /// subscore travels with its score, so 8:0 replaces 5:7 whole. Set keeps the last write.
    /// </summary>
    [Theory]
    [InlineData(LeaderboardOperator.Incr, "5:1 3:2 -2:0", 6, 3)]
    [InlineData(LeaderboardOperator.Best, "5:1 3:9 5:4", 5, 4)]
    [InlineData(LeaderboardOperator.Best, "5:7 8:0", 8, 0)]
    [InlineData(LeaderboardOperator.Set, "5:1 3:2", 3, 2)]
    public async Task Writes_combine_by_the_boards_operator(LeaderboardOperator op, string writes, long score, long subscore)
    {
        var store = Store();
        var board = Board(op);
        var list = writes.Split(' ').Select(w => w.Split(':').Select(long.Parse).ToArray()).ToArray();
        foreach (var w in list)
            await store.WriteAsync(board, "owner", "name", w[0], w[1]);

        var record = await store.GetAsync(board, "owner");
        // NumScore counts the writes made, including those that did not improve a Best record.
        Assert.Equal((score, subscore, (long)list.Length), (record!.Score, record.Subscore, record.NumScore));
    }

    [Fact]
    public async Task A_weekly_board_starts_again_each_week_and_an_all_time_one_does_not()
    {
        var store = Store();
        var weekly = Board(LeaderboardOperator.Incr, LeaderboardReset.Weekly);
        var allTime = Board(LeaderboardOperator.Incr);
        await store.WriteAsync(weekly, "owner", "name", 10);
        await store.WriteAsync(allTime, "owner", "name", 10);

        // the reset moves the current period on; later writes start the weekly board again
        await fixture.Service<IDatabase>().InTransactionAsync(async (c, tx) =>
        {
            // The current start is read in the same transaction that replaces it. Adding 7 *
            // 86,400,000 ms moves the period on by one week.
            var current = await fixture.Service<LeaderboardSchedule>().CurrentStartAsync(c, tx);
            return await LeaderboardSchedule.SwitchAsync(c, tx, current, current + 7 * 86_400_000L);
        });
        await store.WriteAsync(weekly, "owner", "name", 3);
        await store.WriteAsync(allTime, "owner", "name", 3);

        // The weekly record holds the 3 written after the switch, while the all-time one adds up
        // to 10 + 3 = 13.
        Assert.Equal(3, (await store.GetAsync(weekly, "owner"))!.Score);
        Assert.Equal(13, (await store.GetAsync(allTime, "owner"))!.Score);
    }

    [Theory]
    [InlineData("")]
    [InlineData("bad\nid")]
    public async Task Bad_ids_are_refused(string owner)
    {
        // ThrowsAsync wants exactly ArgumentException; a derived type would fail the test.
        await Assert.ThrowsAsync<ArgumentException>(() => Store().WriteAsync(Board(LeaderboardOperator.Incr), owner, "name", 1));
    }

    // 2025-01-04 is a Saturday; the players' week starts at midnight +03:30 (20:30 UTC on Friday)
    [Theory]
    [InlineData("2025-01-03T20:30:00Z", "2025-01-03T20:30:00Z")]
    [InlineData("2025-01-03T20:29:59Z", "2024-12-27T20:30:00Z")]
    [InlineData("2025-01-09T12:00:00Z", "2025-01-03T20:30:00Z")]
    [InlineData("2025-01-10T20:30:00Z", "2025-01-10T20:30:00Z")]
    public void A_week_starts_on_saturday_midnight_of_the_players_time(string now, string start)
    {
        var at = DateTimeOffset.Parse(now, System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeMilliseconds();
        var expected = DateTimeOffset.Parse(start, System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeMilliseconds();

        // The start is inclusive: 20:30:00 on Friday opens the new week, and one second earlier
        // still belongs to the week that began on 27 December.
        Assert.Equal(expected, LeaderboardPeriods.StartOf(LeaderboardReset.Weekly, at, new LeaderboardOptions()));
        // An all-time board has one period that starts at 0, whatever the time.
        Assert.Equal(0, LeaderboardPeriods.StartOf(LeaderboardReset.AllTime, at, new LeaderboardOptions()));
    }
}
