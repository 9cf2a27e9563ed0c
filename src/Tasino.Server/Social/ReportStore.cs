using Dapper;
using Tasino.Server.Data;
using Tasino.Server.Http;

namespace Tasino.Server.Social;

/// <summary>One report as stored: who sent it (the session's user), whom it names, its kind and its checked data.</summary>
public sealed record StoredReport(string Id, string ReporterId, string TargetId, string Type, string Data, long CreateTime);

/// <summary>Players' reports for the operators to review.</summary>
public sealed class ReportStore(IDatabase database, TimeProvider time)
{
    public const string Schema =
        """
        CREATE TABLE reports (
            id TEXT PRIMARY KEY,
            reporter_id TEXT NOT NULL,
            target_id TEXT NOT NULL,
            type TEXT NOT NULL,
            data TEXT NOT NULL,
            create_time BIGINT NOT NULL
        );
        CREATE INDEX reports_target ON reports (target_id, create_time);
        """;

    /// <summary>One report in a while from each reporter: the least time between two of them.</summary>
    public static readonly TimeSpan ReportGap = TimeSpan.FromSeconds(120);

    /// <summary>
    /// Stores a report unless its reporter sent one within <see cref="ReportGap"/> (8) or already reported this kind
    /// and target in this calendar month, UTC (6). The reporter's row is locked, so two reports at once are taken in turn.
    /// </summary>
    public Task<StoredReport> AddAsync(string reporterId, string targetId, string type, string dataJson) =>
        database.InTransactionAsync(async (connection, tx) =>
        {
            var now = time.GetUtcNow();
            _ = await UserRepository.GetAsync(connection, reporterId, tx, forUpdate: true, database.Dialect)
                ?? throw ApiException.NotFound("account not found");
            var last = await connection.ExecuteScalarAsync<long?>(
                "SELECT MAX(create_time) FROM reports WHERE reporter_id = @reporterId", new { reporterId }, tx);
            if (last is { } at && now.ToUnixTimeMilliseconds() - at < (long)ReportGap.TotalMilliseconds)
                throw ApiException.TooMany("one report every two minutes");
            var monthStart = new DateTimeOffset(now.Year, now.Month, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
            if (await connection.ExecuteScalarAsync<long>(
                    """
                    SELECT COUNT(*) FROM reports
                    WHERE reporter_id = @reporterId AND target_id = @targetId AND type = @type AND create_time >= @monthStart
                    """, new { reporterId, targetId, type, monthStart }, tx) > 0)
                throw ApiException.AlreadyExists("this was reported already this month");
            var report = new StoredReport(Guid.NewGuid().ToString(), reporterId, targetId, type, dataJson, now.ToUnixTimeMilliseconds());
            await connection.ExecuteAsync(
                "INSERT INTO reports (id, reporter_id, target_id, type, data, create_time) VALUES (@Id, @ReporterId, @TargetId, @Type, @Data, @CreateTime)",
                report, tx);
            return report;
        });

    /// <summary>The newest reports first.</summary>
    public async Task<IReadOnlyList<StoredReport>> ListAsync(int limit)
    {
        await using var connection = await database.OpenAsync();
        return (await connection.QueryAsync<StoredReport>(
            "SELECT id AS Id, reporter_id AS ReporterId, target_id AS TargetId, type AS Type, data AS Data, create_time AS CreateTime FROM reports ORDER BY create_time DESC, id LIMIT @limit",
            new { limit })).AsList();
    }
}
