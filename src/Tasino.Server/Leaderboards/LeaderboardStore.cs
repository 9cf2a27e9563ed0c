using System.Data.Common;
using Dapper;
using Microsoft.Extensions.Options;
using Tasino.Server.Data;
using Tasino.Server.Hosting;

namespace Tasino.Server.Leaderboards;

/// <summary>Leaderboard records in the database: one row per board, period and owner.</summary>
public sealed class LeaderboardStore(IDatabase database, TimeProvider time, IOptions<LeaderboardOptions> options)
{
    public const int MaxIdLength = 128;
    public const int MaxListLimit = 100;

    internal const string Schema =
        """
        CREATE TABLE IF NOT EXISTS leaderboard_records (
            board_id TEXT NOT NULL,
            owner_id TEXT NOT NULL,
            period_start BIGINT NOT NULL,
            username TEXT NOT NULL,
            score BIGINT NOT NULL,
            subscore BIGINT NOT NULL,
            num_score BIGINT NOT NULL,
            metadata TEXT NOT NULL,
            create_time BIGINT NOT NULL,
            update_time BIGINT NOT NULL,
            PRIMARY KEY (board_id, period_start, owner_id)
        );
        CREATE INDEX IF NOT EXISTS leaderboard_records_rank
            ON leaderboard_records (board_id, period_start, score DESC, subscore DESC, update_time);
        """;

    private const string Columns =
        "board_id, owner_id, period_start, username, score, subscore, num_score, metadata, create_time, update_time";

    private readonly TableSetup _tables = new(database, Schema);

    /// <summary>Call before opening a transaction that writes records.</summary>
    public Task EnsureTablesAsync() => _tables.EnsureAsync();

    /// <summary>
    /// Writes one score by the board's operator into the current period. Pass <paramref name="transaction"/> to make
    /// it part of a larger change (call <see cref="EnsureTablesAsync"/> before that transaction opens).
    /// </summary>
    public async Task WriteAsync(LeaderboardBoard board, string ownerId, string username, long score, long subscore = 0,
        string metadataJson = "{}", DbTransaction? transaction = null)
    {
        CheckId("board id", board.Id);
        CheckId("owner id", ownerId);
        if (transaction is null)
            await EnsureTablesAsync();
        else if (!_tables.IsDone)
            // creating them now would wait on the caller's own open write transaction
            throw new InvalidOperationException("Call EnsureTablesAsync before opening the transaction.");
        var now = time.NowMs();
        var row = new LeaderboardRecord
        {
            BoardId = board.Id,
            OwnerId = ownerId,
            PeriodStart = LeaderboardPeriods.StartOf(board.Reset, now, options.Value),
            Username = username,
            Score = score,
            Subscore = subscore,
            NumScore = 1,
            Metadata = metadataJson,
            CreateTime = now,
            UpdateTime = now,
        };
        var sql = UpsertSql(board.Operator);
        if (transaction is not null)
        {
            await transaction.Connection!.ExecuteAsync(sql, row, transaction);
            return;
        }
        await database.InTransactionAsync(async (connection, tx) => await connection.ExecuteAsync(sql, row, tx));
    }

    /// <summary>The owner's record in the current period, or null.</summary>
    public async Task<LeaderboardRecord?> GetAsync(LeaderboardBoard board, string ownerId)
    {
        await EnsureTablesAsync();
        var period = LeaderboardPeriods.StartOf(board.Reset, time.NowMs(), options.Value);
        await using var connection = await database.OpenAsync();
        return await connection.QuerySingleOrDefaultAsync<LeaderboardRecord>(
            $"SELECT {Columns} FROM leaderboard_records WHERE board_id = @id AND period_start = @period AND owner_id = @ownerId",
            new { id = board.Id, period, ownerId });
    }

    /// <summary>The current period's best records, highest first (ties: higher subscore, then the earlier one).</summary>
    public async Task<IReadOnlyList<LeaderboardRecord>> TopAsync(LeaderboardBoard board, int limit)
    {
        if (limit is < 1 or > MaxListLimit)
            throw new ArgumentOutOfRangeException(nameof(limit), $"limit must be 1 to {MaxListLimit}");
        await EnsureTablesAsync();
        var period = LeaderboardPeriods.StartOf(board.Reset, time.NowMs(), options.Value);
        await using var connection = await database.OpenAsync();
        return (await connection.QueryAsync<LeaderboardRecord>(
            $"""
            SELECT {Columns} FROM leaderboard_records WHERE board_id = @id AND period_start = @period
            ORDER BY score DESC, subscore DESC, update_time, owner_id LIMIT @limit
            """, new { id = board.Id, period, limit })).AsList();
    }

    // Only these three statements ever run: the operator picks one, nothing from a caller goes into the SQL text.
    private static string UpsertSql(LeaderboardOperator op)
    {
        var update = op switch
        {
            LeaderboardOperator.Incr =>
                "score = leaderboard_records.score + excluded.score, subscore = leaderboard_records.subscore + excluded.subscore",
            LeaderboardOperator.Set =>
                "score = excluded.score, subscore = excluded.subscore",
            LeaderboardOperator.Best =>
                """
                score = CASE WHEN excluded.score > leaderboard_records.score THEN excluded.score ELSE leaderboard_records.score END,
                subscore = CASE WHEN excluded.score > leaderboard_records.score
                                  OR (excluded.score = leaderboard_records.score AND excluded.subscore > leaderboard_records.subscore)
                                THEN excluded.subscore ELSE leaderboard_records.subscore END
                """,
            _ => throw new ArgumentOutOfRangeException(nameof(op)),
        };
        return $"""
            INSERT INTO leaderboard_records ({Columns})
            VALUES (@BoardId, @OwnerId, @PeriodStart, @Username, @Score, @Subscore, @NumScore, @Metadata, @CreateTime, @UpdateTime)
            ON CONFLICT (board_id, period_start, owner_id) DO UPDATE SET
                {update},
                num_score = leaderboard_records.num_score + 1,
                username = excluded.username, metadata = excluded.metadata, update_time = excluded.update_time
            """;
    }

    private static void CheckId(string what, string id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxIdLength || id.Any(char.IsControl))
            throw new ArgumentException($"{what} must be 1 to {MaxIdLength} characters without control characters");
    }
}
