using System.Data.Common;
using Dapper;

namespace Tasino.Server.Leaderboards;

/// <summary>
/// What ranking needs, kept with each write: how many records hold each score, and each block of 1024 scores.
/// A rank is then the sum of a few hundred counts above the score plus the ties written earlier, never a count
/// over every record ahead.
/// </summary>
internal static class LeaderboardRanks
{
    private const int BlockBits = 10;

    internal const string Schema =
        """
        CREATE TABLE IF NOT EXISTS leaderboard_counts (
            board_id TEXT NOT NULL,
            period_start BIGINT NOT NULL,
            level INTEGER NOT NULL,
            bucket BIGINT NOT NULL,
            count BIGINT NOT NULL,
            PRIMARY KEY (board_id, period_start, level, bucket)
        );
        CREATE INDEX IF NOT EXISTS leaderboard_records_order
            ON leaderboard_records (board_id, period_start, score DESC, update_time, owner_id);
        INSERT INTO leaderboard_counts (board_id, period_start, level, bucket, count)
            SELECT board_id, period_start, 0, score, COUNT(*) FROM leaderboard_records
            WHERE NOT EXISTS (SELECT 1 FROM leaderboard_counts) GROUP BY board_id, period_start, score;
        INSERT INTO leaderboard_counts (board_id, period_start, level, bucket, count)
            SELECT board_id, period_start, 1, score >> 10, COUNT(*) FROM leaderboard_records
            WHERE NOT EXISTS (SELECT 1 FROM leaderboard_counts WHERE level = 1) GROUP BY board_id, period_start, score >> 10;
        """;

    private const string AddSql =
        """
        INSERT INTO leaderboard_counts (board_id, period_start, level, bucket, count) VALUES (@board, @period, @level, @bucket, @delta)
        ON CONFLICT (board_id, period_start, level, bucket) DO UPDATE SET count = leaderboard_counts.count + excluded.count
        """;

    /// <summary>Counts one record more (<paramref name="delta"/> 1) or less (−1) at <paramref name="score"/>.</summary>
    public static async Task AddAsync(DbConnection c, DbTransaction tx, string board, long period, long score, int delta)
    {
        await c.ExecuteAsync(AddSql, new { board, period, level = 0, bucket = score, delta }, tx);
        await c.ExecuteAsync(AddSql, new { board, period, level = 1, bucket = score >> BlockBits, delta }, tx);
    }

    /// <summary>The rank (from 1) of a record: by score, then the earlier write, then the owner id.</summary>
    public static Task<long> RankAsync(DbConnection c, DbTransaction? tx, LeaderboardRecord r)
    {
        var block = r.Score >> BlockBits;
        return c.ExecuteScalarAsync<long>(
            """
            SELECT 1
              + COALESCE((SELECT SUM(count) FROM leaderboard_counts
                          WHERE board_id = @BoardId AND period_start = @PeriodStart AND level = 1 AND bucket > @block), 0)
              + COALESCE((SELECT SUM(count) FROM leaderboard_counts
                          WHERE board_id = @BoardId AND period_start = @PeriodStart AND level = 0 AND bucket > @Score AND bucket < @blockEnd), 0)
              + (SELECT COUNT(*) FROM leaderboard_records
                 WHERE board_id = @BoardId AND period_start = @PeriodStart AND score = @Score
                   AND (update_time < @UpdateTime OR (update_time = @UpdateTime AND owner_id < @OwnerId)))
            """,
            new { r.BoardId, r.PeriodStart, r.Score, r.UpdateTime, r.OwnerId, block, blockEnd = (block + 1) << BlockBits }, tx);
    }
}
