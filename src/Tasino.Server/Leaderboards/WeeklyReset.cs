using System.Data.Common;
using Dapper;
using Tasino.Server.Data;
using Tasino.Server.Hosting;

namespace Tasino.Server.Leaderboards;

/// <summary>
/// The weekly reset, at each occurrence of "CRON" on the server's clock. Whichever host sees it due first moves the
/// current period on (one row, compared and set); the period left behind is then settled in batches, each of which
/// pays, moves and marks its progress in one transaction, so any host resumes a stopped reset and nothing is paid
/// twice. A reset missed while every host was down runs at the next start.
/// </summary>
public sealed partial class WeeklyReset(
    IDatabase database, LeaderboardStore store, LeaderboardSchedule schedule, ResetPayouts payouts, TimeProvider time,
    ILogger<WeeklyReset> log)
{
    public const int BatchSize = 100;
    /// <summary>Step 0 sends idle league members down; then one step per weekly board.</summary>
    internal static readonly IReadOnlyList<LeaderboardBoard> Boards =
        [.. LeaderboardCatalog.All.Where(b => b.Reset == LeaderboardReset.Weekly)];

    /// <summary>Starts a reset that is due and runs up to <paramref name="maxBatches"/> batches of any unfinished one.</summary>
    public async Task<int> RunDueAsync(int maxBatches = int.MaxValue)
    {
        await store.EnsureTablesAsync();
        await StartIfDueAsync();
        var batches = 0;
        while (batches < maxBatches)
        {
            await using var c = await database.OpenAsync();
            if (await WeeklyResetLog.OpenAsync(c) is not { } open)
                break;
            await c.CloseAsync();
            await BatchAsync(open);
            batches++;
        }
        return batches;
    }

    private async Task StartIfDueAsync()
    {
        var now = time.NowMs();
        await database.InTransactionAsync(async (c, tx) =>
        {
            var current = await schedule.CurrentStartAsync(c, tx);
            if (schedule.NextOccurrence(current) is not { } next || now < next)
                return 0;
            if (await LeaderboardSchedule.SwitchAsync(c, tx, current, Math.Max(next, schedule.LastOccurrence(now))))
            {
                await WeeklyResetLog.BeginAsync(c, tx, current);
                LogResetStarted(current);
            }
            return 0;
        });
    }

    private async Task BatchAsync(ResetProgress seen)
    {
        try
        {
            await database.InTransactionAsync(async (c, tx) =>
            {
                var next = seen.Step == 0 ? await IdleAsync(c, tx, seen) : await BoardAsync(c, tx, seen, Boards[(int)seen.Step - 1]);
                if (next.Step > Boards.Count)
                    next.Done = 1;
                if (!await WeeklyResetLog.AdvanceAsync(c, tx, seen, next))
                    throw new SettledElsewhereException();
                if (next.Done == 1)
                    LogResetDone(seen.PeriodStart);
                return 0;
            });
        }
        catch (SettledElsewhereException)
        {
            // another host ran this batch first; its transaction holds the payouts
        }
    }

    private sealed class SettledElsewhereException : Exception;

    private static ResetProgress NextStep(ResetProgress seen) => new() { PeriodStart = seen.PeriodStart, Step = seen.Step + 1 };

    /// <summary>League members without points this week go one league down, unpaid (nobody leaves the entry league).</summary>
    private async Task<ResetProgress> IdleAsync(DbConnection c, DbTransaction tx, ResetProgress seen)
    {
        var users = (await c.QueryAsync<(string Id, string Metadata)>(
            "SELECT id, metadata FROM users WHERE id > @after ORDER BY id LIMIT @take",
            new { after = seen.KeyOwner ?? "", take = BatchSize }, tx)).AsList();
        foreach (var (id, metadata) in users)
        {
            var league = LeaderboardCatalog.League(ResetPayouts.LeagueOf(metadata)).Id;
            if (league == LeaderboardCatalog.EntryLeague)
                continue;
            var score = await c.ExecuteScalarAsync<long?>(
                "SELECT score FROM leaderboard_records WHERE board_id = @league AND period_start = @period AND owner_id = @id",
                new { league, period = seen.PeriodStart, id }, tx);
            if (score is not > 0)
                await payouts.MoveAsync(tx, id, ResetPayouts.Below(league));
        }
        return users.Count < BatchSize
            ? NextStep(seen)
            : new ResetProgress { PeriodStart = seen.PeriodStart, Step = 0, KeyOwner = users[^1].Id };
    }

    /// <summary>The next records of a board in rank order; those without points end the board.</summary>
    private async Task<ResetProgress> BoardAsync(DbConnection c, DbTransaction tx, ResetProgress seen, LeaderboardBoard board)
    {
        var page = await LeaderboardReader.PageAsync(c, board.Id, seen.PeriodStart, BatchSize, seen.Key, tx);
        var ranked = seen.Ranked;
        if (ranked == 0 && (page.Count == 0 || page[0].Score <= 0))
            await WeeklyResetLog.SetWinnerAsync(c, tx, board.Id, null);
        foreach (var record in page)
        {
            if (record.Score <= 0)
                return NextStep(seen);
            await payouts.SettleAsync(c, tx, board, record, ++ranked);
        }
        if (page.Count < BatchSize)
            return NextStep(seen);
        var last = page[^1];
        return new ResetProgress
        {
            PeriodStart = seen.PeriodStart, Step = seen.Step, Ranked = ranked, KeyScore = last.Score, KeyTime = last.UpdateTime, KeyOwner = last.OwnerId,
        };
    }

    [LoggerMessage(LogLevel.Information, "Weekly reset of the period from {PeriodStart} started")]
    private partial void LogResetStarted(long periodStart);

    [LoggerMessage(LogLevel.Information, "Weekly reset of the period from {PeriodStart} done")]
    private partial void LogResetDone(long periodStart);
}
