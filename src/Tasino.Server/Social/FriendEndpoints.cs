/*
 * Maps the routes for listing, inviting, removing and blocking friends. Each takes the acting user
 * from the session and the other users from the query string, then leaves the state changes to
 * FriendStore. Inviting does more beforehand: it resolves user names to ids and gathers the
 * caller's standing for FriendRequestRules.
 */
using Tasino.Server.Auth;
using Tasino.Server.Data;
using Tasino.Server.Hosting;
using Tasino.Server.Http;
using Tasino.Server.Profiles;
using Tasino.Server.Storage;

namespace Tasino.Server.Social;

internal static class FriendEndpoints
{
    public static void Map(RouteGroupBuilder bearer)
    {
        bearer.MapGet("/friend", async (HttpContext context, FriendStore friends) =>
        {
            var query = context.Request.Query;
            var limit = StorageEndpoints.QueryInt(query["limit"].ToString(), FriendStore.MaxList, "limit");
            // Null means no filter. Zero cannot stand for that, because FriendStore accepts 0 as a
            // state of its own.
            int? state = query["state"].ToString() is { Length: > 0 } s ? StorageEndpoints.QueryInt(s, 0, "state") : null;
            return JsonBody.Reply(await friends.ListAsync(context.Session().UserId, limit, state), JsonBody.Protocol.FriendListReply);
        });

        // invite by id or user name; inviting someone who invited you accepts
        bearer.MapPost("/friend", async (HttpContext context, FriendStore friends, IDatabase database, PlayerStandings standings, TimeProvider time) =>
        {
            var userId = context.Session().UserId;
            var query = context.Request.Query;
            var ids = Ids(context);
            var usernames = query["usernames"].Where(v => !string.IsNullOrEmpty(v)).Select(v => v!).ToList();
            // Checked before the names are looked up, which bounds that query. Someone given by
            // both id and name counts twice here, though AddAsync drops the repeated id.
            if (ids.Count + usernames.Count > FriendStore.MaxAddPerCall)
                throw ApiException.BadRequest($"at most {FriendStore.MaxAddPerCall} users per call");
            if (usernames.Count > 0)
            {
                await using var connection = await database.OpenAsync();
                ids.AddRange((await UserRepository.GetManyAsync(connection, [], usernames)).Select(u => u.Id));
            }
            var standing = await standings.GetAsync(userId) ?? throw ApiException.NotFound("account not found");
            // The standing, gate and time are fixed before the transaction, while the friend and
            // request counts are read inside it.
            await friends.AddAsync(userId, ids, new FriendRequestRules(standing, standings.LevelGate(ProfileFeatures.FriendRequest), time.NowMs()));
            return JsonBody.Empty();
        });

        bearer.MapDelete("/friend", async (HttpContext context, FriendStore friends) =>
        {
            // FriendStore handles the ids in one transaction, so a failure on one undoes the
            // others.
            await friends.DeleteAsync(context.Session().UserId, Ids(context));
            return JsonBody.Empty();
        });

        bearer.MapPost("/friend/block", async (HttpContext context, FriendStore friends) =>
        {
            await friends.BlockAsync(context.Session().UserId, Ids(context));
            return JsonBody.Empty();
        });
    }

    /// <summary>
    /// Reads repeated parameters, as in ids=a&amp;ids=b, and drops empty ones. With none left the
    /// list is empty, and removing or blocking then changes nothing.
    /// </summary>
    private static List<string> Ids(HttpContext context) =>
        [.. context.Request.Query["ids"].Where(v => !string.IsNullOrEmpty(v)).Select(v => v!)];
}
