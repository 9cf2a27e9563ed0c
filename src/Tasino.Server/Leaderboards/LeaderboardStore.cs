using System.Data.Common;
using Dapper;
using Tasino.Server.Data;
using Tasino.Server.Hosting;

namespace Tasino.Server.Leaderboards;

/// <summary>
/// Leaderboard records in the database: one row per board, period and owner, with the counts ranking needs kept in
/// the same transaction as each write. Only server code writes; every signed-in user reads.
/// </summary>
public sealed class LeaderboardStore(IDatabase database, TimeProvider time, LeaderboardSchedule schedule)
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

    internal const string Columns =
        "board_id, owner_id, period_start, username, score, subscore, num_score, metadata, create_time, update_time";

    private readonly TableSetup _tables = new(database,
        Schema + LeaderboardRanks.Schema + LeaderboardSchedule.Schema + WeeklyResetLog.Schema);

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
        {
            await EnsureTablesAsync();
            await database.InTransactionAsync(async (connection, tx) =>
            {
                await WriteInAsync(connection, tx, board, ownerId, username, score, subscore, metadataJson);
                return 0;
            });
            return;
        }
        if (!_tables.IsDone)
            // creating them now would wait on the caller's own open write transaction
            throw new InvalidOperationException("Call EnsureTablesAsync before opening the transaction.");
        await WriteInAsync(transaction.Connection!, transaction, board, ownerId, username, score, subscore, metadataJson);
    }

    private async Task WriteInAsync(DbConnection c, DbTransaction tx, LeaderboardBoard board, string ownerId, string username,
        long score, long subscore, string metadataJson)
    {
        var now = time.NowMs();
        var period = await PeriodAsync(board, c, tx);
        var old = await c.QuerySingleOrDefaultAsync<LeaderboardRecord>(
            $"SELECT {Columns} FROM leaderboard_records WHERE board_id = @id AND period_start = @period AND owner_id = @ownerId{database.Dialect.ForUpdate}",
            new { id = board.Id, period, ownerId }, tx);
        if (old is null)
        {
            // a plain insert: two first writes racing on PostgreSQL fail one rather than count it twice
            await c.ExecuteAsync(
                $"INSERT INTO leaderboard_records ({Columns}) VALUES (@BoardId, @OwnerId, @PeriodStart, @Username, @Score, @Subscore, 1, @Metadata, @CreateTime, @UpdateTime)",
                new LeaderboardRecord
                {
                    BoardId = board.Id, OwnerId = ownerId, PeriodStart = period, Username = username, Score = score, Subscore = subscore,
                    Metadata = metadataJson, CreateTime = now, UpdateTime = now,
                }, tx);
            await LeaderboardRanks.AddAsync(c, tx, board.Id, period, score, 1);
            return;
        }
        var (newScore, newSubscore) = Combine(board.Operator, old, score, subscore);
        var changed = newScore != old.Score || newSubscore != old.Subscore;
        await c.ExecuteAsync(
            """
            UPDATE leaderboard_records SET score = @newScore, subscore = @newSubscore, num_score = num_score + 1,
                username = @username, metadata = @metadataJson, update_time = @updateTime
            WHERE board_id = @BoardId AND period_start = @PeriodStart AND owner_id = @OwnerId
            """,
            // a tie goes to whoever reached the score first: a write that changes nothing keeps the old time
            new { newScore, newSubscore, username, metadataJson, updateTime = changed ? now : old.UpdateTime, old.BoardId, old.PeriodStart, old.OwnerId }, tx);
        if (newScore != old.Score)
        {
            await LeaderboardRanks.AddAsync(c, tx, board.Id, period, old.Score, -1);
            await LeaderboardRanks.AddAsync(c, tx, board.Id, period, newScore, 1);
        }
    }

    private static (long Score, long Subscore) Combine(LeaderboardOperator op, LeaderboardRecord old, long score, long subscore) => op switch
    {
        LeaderboardOperator.Incr => (checked(old.Score + score), checked(old.Subscore + subscore)),
        LeaderboardOperator.Set => (score, subscore),
        LeaderboardOperator.Best => score > old.Score || (score == old.Score && subscore > old.Subscore)
            ? (score, subscore)
            : (old.Score, old.Subscore),
        _ => throw new ArgumentOutOfRangeException(nameof(op)),
    };

    /// <summary>The period a board's writes and reads go to now: 0 for all-time boards.</summary>
    internal async Task<long> PeriodAsync(LeaderboardBoard board, DbConnection c, DbTransaction? tx) =>
        board.Reset == LeaderboardReset.AllTime ? 0 : await schedule.CurrentStartAsync(c, tx);

    /// <summary>The owner's record in the current period, or null.</summary>
    public async Task<LeaderboardRecord?> GetAsync(LeaderboardBoard board, string ownerId)
    {
        await EnsureTablesAsync();
        await using var connection = await database.OpenAsync();
        var period = await PeriodAsync(board, connection, null);
        return await connection.QuerySingleOrDefaultAsync<LeaderboardRecord>(
            $"SELECT {Columns} FROM leaderboard_records WHERE board_id = @id AND period_start = @period AND owner_id = @ownerId",
            new { id = board.Id, period, ownerId });
    }

    private static void CheckId(string what, string id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxIdLength || id.Any(char.IsControl))
            throw new ArgumentException($"{what} must be 1 to {MaxIdLength} characters without control characters");
    }
}
