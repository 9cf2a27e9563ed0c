/*
 * Stores the points a finished Ludo match gave, one row per match id, and reads them back.
 * TryRecordAsync and the FindAsync overload taking a connection work inside the caller's
 * transaction, so the row stands or falls with the changes it vouches for; the other FindAsync
 * opens its own connection. Points are kept as comma-joined text in list order, written by Text
 * and read by Ints. The table must exist first: only the FindAsync without a connection ensures
 * that itself.
 */
using System.Data.Common;
using System.Globalization;
using Dapper;
using Tasino.Server.Data;
using Tasino.Server.Leaderboards;

namespace Tasino.Server.Ludo.Services;

/// <summary>
/// One row per finished match, written in the transaction that applies its results, so they are applied once
/// however often they are asked for (a retry, a second host).
/// </summary>
public sealed class LudoResultsLog(IDatabase database)
{
    /// <summary>
    /// The primary key on match_id is what lets one writer win: the insert in TryRecordAsync skips
    /// a duplicate and then counts 0 rows.
    /// </summary>
    internal const string Schema =
        """
        CREATE TABLE IF NOT EXISTS ludo_results (
            match_id TEXT PRIMARY KEY,
            room_points TEXT NOT NULL,
            tournament_points TEXT NOT NULL,
            create_time BIGINT NOT NULL
        );
        """;

    private readonly TableSetup _tables = new(database, Schema);

    public Task EnsureTablesAsync() => _tables.EnsureAsync();

    /// <summary>
    /// Null means the match has no row yet, which is different from a row whose points are all 0.
    /// Pass the transaction when the connection has one open.
    /// </summary>
    public async Task<LudoResultsApplied?> FindAsync(DbConnection connection, string matchId, DbTransaction? transaction = null)
    {
        var row = await connection.QuerySingleOrDefaultAsync<ResultRow>(
            "SELECT room_points AS RoomPoints, tournament_points AS TournamentPoints FROM ludo_results WHERE match_id = @matchId",
            new { matchId }, transaction);
        return row is null ? null : new LudoResultsApplied(Ints(row.RoomPoints), Ints(row.TournamentPoints));
    }

    public async Task<LudoResultsApplied?> FindAsync(string matchId)
    {
        await EnsureTablesAsync();
        await using var connection = await database.OpenAsync();
        return await FindAsync(connection, matchId);
    }

    /// <summary>False when another writer recorded the match first (the caller rolls back).</summary>
    public async Task<bool> TryRecordAsync(DbConnection connection, DbTransaction transaction, string matchId, LudoResultsApplied applied, long now) =>
        await connection.ExecuteAsync(
            """
            INSERT INTO ludo_results (match_id, room_points, tournament_points, create_time)
            VALUES (@matchId, @room, @tournament, @now) ON CONFLICT (match_id) DO NOTHING
            """,
            new
            {
                matchId,
                room = Text(applied.RoomPoints),
                tournament = Text(applied.TournamentPoints),
                now,
            }, transaction) == 1;

    private static string Text(IReadOnlyList<int> values) => string.Join(',', values.Select(v => v.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// Splitting an empty text gives one empty piece that int.Parse rejects, hence the separate
    /// case. The leading sign must be allowed because -1 occurs among tournament points: "10,-1,0"
    /// gives 10, -1 and 0.
    /// </summary>
    private static int[] Ints(string text) =>
        text.Length == 0 ? [] : text.Split(',').Select(v => int.Parse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture)).ToArray();

    private sealed class ResultRow
    {
        public string RoomPoints { get; set; } = "";
        public string TournamentPoints { get; set; } = "";
    }
}
