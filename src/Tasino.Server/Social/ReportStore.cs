using Dapper;
using Tasino.Server.Data;
using Tasino.Server.Hosting;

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

    public async Task<StoredReport> AddAsync(string reporterId, string targetId, string type, string dataJson)
    {
        var report = new StoredReport(Guid.NewGuid().ToString(), reporterId, targetId, type, dataJson, time.NowMs());
        await using var connection = await database.OpenAsync();
        await connection.ExecuteAsync(
            "INSERT INTO reports (id, reporter_id, target_id, type, data, create_time) VALUES (@Id, @ReporterId, @TargetId, @Type, @Data, @CreateTime)",
            report);
        return report;
    }

    /// <summary>The newest reports first.</summary>
    public async Task<IReadOnlyList<StoredReport>> ListAsync(int limit)
    {
        await using var connection = await database.OpenAsync();
        return (await connection.QueryAsync<StoredReport>(
            "SELECT id AS Id, reporter_id AS ReporterId, target_id AS TargetId, type AS Type, data AS Data, create_time AS CreateTime FROM reports ORDER BY create_time DESC, id LIMIT @limit",
            new { limit })).AsList();
    }
}
