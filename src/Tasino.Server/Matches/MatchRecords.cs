using Dapper;
using Tasino.Server.Data;
using Tasino.Server.Leaderboards;

namespace Tasino.Server.Matches;

/// <summary>
/// The saved state of durable matches, one row each while the match lives, with the host (silo) whose activation
/// runs it. Only that owner writes the row, so a host that was declared dead but still runs cannot overwrite the
/// match that came back elsewhere.
/// </summary>
public sealed class MatchRecords(IDatabase database)
{
    internal const string Schema =
        """
        CREATE TABLE IF NOT EXISTS match_records (
            match_id TEXT PRIMARY KEY,
            owner TEXT NOT NULL,
            record TEXT NOT NULL,
            update_time BIGINT NOT NULL
        );
        """;

    private readonly TableSetup _tables = new(database, Schema);

    public sealed record Saved(string Owner, byte[] Record);

    public async Task<Saved?> LoadAsync(string matchId)
    {
        await using var connection = await OpenAsync();
        var row = await connection.QuerySingleOrDefaultAsync<Row>(
            "SELECT owner AS Owner, record AS Record FROM match_records WHERE match_id = @matchId", new { matchId });
        return row is null ? null : new Saved(row.Owner, Convert.FromBase64String(row.Record));
    }

    /// <summary>Writes the row for its owner; false when another host has taken the match over.</summary>
    public async Task<bool> SaveAsync(string matchId, string owner, byte[] record, long now)
    {
        await using var connection = await OpenAsync();
        return await connection.ExecuteAsync(
            """
            INSERT INTO match_records (match_id, owner, record, update_time) VALUES (@matchId, @owner, @record, @now)
            ON CONFLICT (match_id) DO UPDATE SET record = excluded.record, update_time = excluded.update_time
            WHERE match_records.owner = excluded.owner
            """, new { matchId, owner, record = Convert.ToBase64String(record), now }) == 1;
    }

    /// <summary>Moves the match to a new owner, only from the owner it was read with.</summary>
    public async Task<bool> TakeOverAsync(string matchId, string from, string to)
    {
        await using var connection = await OpenAsync();
        return await connection.ExecuteAsync(
            "UPDATE match_records SET owner = @to WHERE match_id = @matchId AND owner = @from", new { matchId, from, to }) == 1;
    }

    public async Task DeleteAsync(string matchId, string owner)
    {
        await using var connection = await OpenAsync();
        await connection.ExecuteAsync("DELETE FROM match_records WHERE match_id = @matchId AND owner = @owner", new { matchId, owner });
    }

    /// <summary>Matches whose owner is none of the live hosts: their host died or stopped.</summary>
    public async Task<string[]> OrphansAsync(IReadOnlyCollection<string> liveOwners)
    {
        await using var connection = await OpenAsync();
        // Npgsql takes the list as one array; SQLite gets it spelled out, one parameter each.
        var sql = database.Dialect.IsPostgres
            ? "SELECT match_id FROM match_records WHERE owner <> ALL(@liveOwners)"
            : "SELECT match_id FROM match_records WHERE owner NOT IN @liveOwners";
        var rows = liveOwners.Count == 0
            ? await connection.QueryAsync<string>("SELECT match_id FROM match_records")
            : await connection.QueryAsync<string>(sql, new { liveOwners = liveOwners.ToArray() });
        return rows.ToArray();
    }

    private async Task<System.Data.Common.DbConnection> OpenAsync()
    {
        await _tables.EnsureAsync();
        return await database.OpenAsync();
    }

    private sealed class Row
    {
        public string Owner { get; set; } = "";
        public string Record { get; set; } = "";
    }
}
