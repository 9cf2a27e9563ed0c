using System.Globalization;
using System.Net.Http;
using Tasino.Protocol;
using Tasino.Protocol.Api;

namespace Tasino.Platform.Backend;

// Leaderboard reads: every signed-in user reads any board; only the server writes them.
public sealed partial class BackendClient
{
    /// <summary>
    /// One page of a board's current period, highest first, with the records of <paramref name="ownerIds"/> (on the
    /// page or not) and their ranks; <paramref name="cursor"/> is a cursor of an earlier page, or none for the top.
    /// </summary>
    public Task<LeaderboardRecordListReply> ListLeaderboardRecordsAsync(BackendSession session, string leaderboardId,
        IEnumerable<string>? ownerIds = null, int limit = 10, string? cursor = null, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(leaderboardId);
        var query = new QueryBuilder()
            .AddAll("owner_ids", ownerIds)
            .Add("limit", limit.ToString(CultureInfo.InvariantCulture))
            .Add("cursor", cursor);
        return SendWithSessionAsync<object, LeaderboardRecordListReply>(session, HttpMethod.Get,
            "v2/leaderboard/" + Uri.EscapeDataString(leaderboardId) + query, null, null,
            ProtocolJson.Default.LeaderboardRecordListReply, cancellationToken);
    }
}
