/*
 * Keeps the weekly reset's durable state: one progress row per closed period and the latest winner
 * entry per board. WeeklyReset begins a row when it switches periods, reads the open one before
 * each batch, and advances it in the transaction that holds the batch's payouts. The batch counter
 * acts as an optimistic lock, so of two hosts working from the same row only one commits.
 */
using System.Data.Common;
using Dapper;

namespace Tasino.Server.Leaderboards;

/// <summary>One reset's progress: the step it is on and the record it stopped after; each batch moves it on in its own transaction.</summary>
internal sealed class ResetProgress
{
    public long PeriodStart { get; set; }
    /// <summary>
    /// 0 is the idle-member pass and n is WeeklyReset.Boards[n - 1]; a step past the last board
    /// ends the reset.
    /// </summary>
    public long Step { get; set; }
    /// <summary>
    /// Records already settled on this board. After a full first batch of 100, the next record is
    /// rank 101.
    /// </summary>
    public long Ranked { get; set; }
    public long? KeyScore { get; set; }
    public long? KeyTime { get; set; }
    public string? KeyOwner { get; set; }
    /// <summary>
    /// The version AdvanceAsync compares. It is taken from the row that was read, so a new progress
    /// object can leave it at 0.
    /// </summary>
    public long Batch { get; set; }
    public long Done { get; set; }

    /// <summary>
    /// Null starts a board from its first rank. Step 0 keeps a user id in KeyOwner, but moving to
    /// the next step clears it, so it never becomes a board cursor.
    /// </summary>
    public LeaderboardCursor? Key => KeyOwner is null ? null : new LeaderboardCursor(true, KeyScore ?? 0, KeyTime ?? 0, KeyOwner);
}

internal static class WeeklyResetLog
{
    internal const string Schema =
        """
        CREATE TABLE IF NOT EXISTS leaderboard_resets (
            period_start BIGINT PRIMARY KEY,
            step BIGINT NOT NULL,
            ranked BIGINT NOT NULL,
            key_score BIGINT,
            key_time BIGINT,
            key_owner TEXT,
            batch BIGINT NOT NULL,
            done INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS leaderboard_winners (
            board_id TEXT PRIMARY KEY,
            entry TEXT NOT NULL
        );
        """;

    public static Task BeginAsync(DbConnection c, DbTransaction tx, long periodStart) =>
        c.ExecuteAsync("INSERT INTO leaderboard_resets (period_start, step, ranked, batch, done) VALUES (@periodStart, 0, 0, 0, 0)",
            new { periodStart }, tx);

    /// <summary>
    /// Oldest period first, so a stopped reset finishes before a later one starts paying.
    /// </summary>
    public static async Task<ResetProgress?> OpenAsync(DbConnection c, DbTransaction? tx = null) =>
        await c.QueryFirstOrDefaultAsync<ResetProgress>(
            "SELECT period_start, step, ranked, key_score, key_time, key_owner, batch, done FROM leaderboard_resets WHERE done = 0 ORDER BY period_start LIMIT 1",
            transaction: tx);

    /// <summary>Marks the batch done; false when another runner already did (the caller then rolls back).</summary>
    public static async Task<bool> AdvanceAsync(DbConnection c, DbTransaction tx, ResetProgress seen, ResetProgress next) =>
        await c.ExecuteAsync(
            """
            UPDATE leaderboard_resets SET step = @Step, ranked = @Ranked, key_score = @KeyScore, key_time = @KeyTime, key_owner = @KeyOwner,
                batch = batch + 1, done = @Done
            WHERE period_start = @PeriodStart AND batch = @seenBatch
            """,
            new { next.Step, next.Ranked, next.KeyScore, next.KeyTime, next.KeyOwner, next.Done, seen.PeriodStart, seenBatch = seen.Batch }, tx) == 1;

    /// <summary>
    /// A null entry deletes the row, so a board nobody scored on doesn't keep showing the previous
    /// winner.
    /// </summary>
    public static Task SetWinnerAsync(DbConnection c, DbTransaction tx, string board, string? entry) => entry is null
        ? c.ExecuteAsync("DELETE FROM leaderboard_winners WHERE board_id = @board", new { board }, tx)
        : c.ExecuteAsync(
            """
            INSERT INTO leaderboard_winners (board_id, entry) VALUES (@board, @entry)
            ON CONFLICT (board_id) DO UPDATE SET entry = excluded.entry
            """, new { board, entry }, tx);

    public static async Task<IReadOnlyList<(string Board, string Entry)>> WinnersAsync(DbConnection c) =>
        (await c.QueryAsync<(string, string)>("SELECT board_id, entry FROM leaderboard_winners")).AsList();
}
