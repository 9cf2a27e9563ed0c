/*
 * Maps GET /leaderboard/{id}: the handler turns the query string into arguments, and
 * LeaderboardReader.ListAsync checks them and builds the reply.
 */
using Tasino.Server.Auth;
using Tasino.Server.Http;
using Tasino.Server.Storage;

namespace Tasino.Server.Leaderboards;

internal static class LeaderboardEndpoints
{
    /// <summary>Every signed-in user reads any board; no endpoint writes one (only server code does).</summary>
    public static void Map(RouteGroupBuilder bearer)
    {
        bearer.MapGet("/leaderboard/{id}", async (string id, HttpContext context, LeaderboardReader reader) =>
        {
            _ = context.Session();
            var query = context.Request.Query;
            var limit = StorageEndpoints.QueryInt(query["limit"].ToString(), 10, "limit");
            // The parameter may be repeated and blank values are dropped:
            // owner_ids=a&owner_ids=&owner_ids=b gives a and b.
            var owners = query["owner_ids"].Where(o => !string.IsNullOrEmpty(o)).Select(o => o!).ToList();
            // A missing cursor arrives as an empty string, which LeaderboardCursor.Decode reads as
            // no cursor, so the first page is returned.
            var reply = await reader.ListAsync(id, owners, limit, query["cursor"].ToString());
            return JsonBody.Reply(reply, JsonBody.Protocol.LeaderboardRecordListReply);
        });
    }
}
