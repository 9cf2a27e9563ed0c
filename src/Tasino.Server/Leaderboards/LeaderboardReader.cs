/*
 * Answers a leaderboard request with one page of records, the standings of the owners asked for,
 * and cursors to the pages on either side. ListAsync checks its arguments, finds the board's
 * period, then runs the queries over one connection. Paging, cursor probes and
 * LeaderboardRanks.RankAsync must share one order (score descending, then earlier write, then
 * owner id), or ranks and page edges stop agreeing.
 */
using System.Data.Common;
using Dapper;
using Tasino.Protocol.Api;
using Tasino.Server.Data;
using Tasino.Server.Http;

namespace Tasino.Server.Leaderboards;

/// <summary>Pages of a board's current period, highest first, with ranks from the counts kept at each write.</summary>
public sealed class LeaderboardReader(IDatabase database, LeaderboardStore store)
{
    public const int MaxOwners = 100;

    /// <summary>
    /// Selects rows ranked below the key. After a cursor of score 50 and time 200, a row with 50 at
    /// 300 matches, while one with 50 at 100 does not.
    /// </summary>
    private const string After =
        "(score < @Score OR (score = @Score AND (update_time > @UpdateTime OR (update_time = @UpdateTime AND owner_id > @OwnerId))))";
    private const string Before =
        "(score > @Score OR (score = @Score AND (update_time < @UpdateTime OR (update_time = @UpdateTime AND owner_id < @OwnerId))))";
    private const string Down = "ORDER BY score DESC, update_time, owner_id";
    /// <summary>
    /// The exact reverse of Down, so that LIMIT keeps the rows nearest the cursor when paging
    /// backwards, not those at the top of the board.
    /// </summary>
    private const string Up = "ORDER BY score, update_time DESC, owner_id DESC";

    public async Task<LeaderboardRecordListReply> ListAsync(string boardId, IReadOnlyCollection<string> ownerIds, int limit, string? cursorText)
    {
        var board = LeaderboardCatalog.Find(boardId) ?? throw ApiException.NotFound("no such leaderboard");
        if (limit is < 1 or > LeaderboardStore.MaxListLimit)
            throw ApiException.BadRequest($"limit must be 1 to {LeaderboardStore.MaxListLimit}");
        if (ownerIds.Count > MaxOwners || ownerIds.Any(o => o.Length > LeaderboardStore.MaxIdLength))
            throw ApiException.BadRequest($"at most {MaxOwners} owner ids of at most {LeaderboardStore.MaxIdLength} characters");
        // Decoded before the connection opens, so an invalid cursor is refused without touching
        // the database.
        var cursor = LeaderboardCursor.Decode(cursorText);
        await store.EnsureTablesAsync();
        await using var c = await database.OpenAsync();
        var period = await store.PeriodAsync(board, c, null);
        var page = await PageAsync(c, board.Id, period, limit, cursor);
        var records = new List<ApiLeaderboardRecord>(page.Count);
        // Only the first row's rank is queried. The page is an unbroken run in rank order, so the
        // rest count up from it: if the first is 41, the third is 43.
        var firstRank = page.Count > 0 ? await LeaderboardRanks.RankAsync(c, null, page[0]) : 0;
        for (var i = 0; i < page.Count; i++)
            records.Add(ToApi(page[i], firstRank + i));
        var owners = new List<ApiLeaderboardRecord>();
        // Repeated ids are looked up once, and an owner with no record in this period is left out
        // of the reply.
        foreach (var owner in ownerIds.Distinct(StringComparer.Ordinal))
            if (await OneAsync(c, board.Id, period, owner) is { } r)
                owners.Add(ToApi(r, await LeaderboardRanks.RankAsync(c, null, r)));
        // A cursor is given only when a probe finds a record beyond that end of the page; an empty
        // page gets neither.
        return new LeaderboardRecordListReply
        {
            Records = records,
            OwnerRecords = owners,
            NextCursor = page.Count > 0 && await AnyAsync(c, board.Id, period, After, page[^1]) ? LeaderboardCursor.After(page[^1]).Encode() : null,
            PrevCursor = page.Count > 0 && await AnyAsync(c, board.Id, period, Before, page[0]) ? LeaderboardCursor.Before(page[0]).Encode() : null,
        };
    }

    /// <summary>The records of one period from <paramref name="cursor"/> on (the top without one), in board order.</summary>
    internal static async Task<List<LeaderboardRecord>> PageAsync(DbConnection c, string board, long period, int limit, LeaderboardCursor? cursor,
        DbTransaction? tx = null)
    {
        // Only the constant fragments of this class are joined into the SQL; the cursor's values
        // travel as parameters, which are null and unreferenced when there is no cursor.
        var where = cursor is null ? "" : " AND " + (cursor.Forward ? After : Before);
        var order = cursor is { Forward: false } ? Up : Down;
        var rows = (await c.QueryAsync<LeaderboardRecord>(
            $"SELECT {LeaderboardStore.Columns} FROM leaderboard_records WHERE board_id = @board AND period_start = @period{where} {order} LIMIT @limit",
            new { board, period, limit, cursor?.Score, cursor?.UpdateTime, cursor?.OwnerId }, tx)).AsList();
        // Up returns the nearest row first, so the page is turned back into board order. Going
        // back from 60 on a board of 90, 80, 70, 60 with limit 2 reads 70, 80 and returns 80, 70.
        if (cursor is { Forward: false })
            rows.Reverse();
        return rows;
    }

    private static Task<LeaderboardRecord?> OneAsync(DbConnection c, string board, long period, string owner) =>
        c.QuerySingleOrDefaultAsync<LeaderboardRecord>(
            $"SELECT {LeaderboardStore.Columns} FROM leaderboard_records WHERE board_id = @board AND period_start = @period AND owner_id = @owner",
            new { board, period, owner });

    /// <summary>
    /// The side must be After or Before, since it becomes part of the SQL text and its parameter
    /// names match the properties passed here. No matching row yields null, hence false.
    /// </summary>
    private static async Task<bool> AnyAsync(DbConnection c, string board, long period, string side, LeaderboardRecord r) =>
        await c.ExecuteScalarAsync<long?>(
            $"SELECT 1 FROM leaderboard_records WHERE board_id = @board AND period_start = @period AND {side} LIMIT 1",
            new { board, period, r.Score, r.UpdateTime, r.OwnerId }) is not null;

    private static ApiLeaderboardRecord ToApi(LeaderboardRecord r, long rank) => new()
    {
        LeaderboardId = r.BoardId,
        OwnerId = r.OwnerId,
        Username = r.Username,
        Score = r.Score.ToString(System.Globalization.CultureInfo.InvariantCulture),
        Rank = rank.ToString(System.Globalization.CultureInfo.InvariantCulture),
        Metadata = r.Metadata,
    };
}
