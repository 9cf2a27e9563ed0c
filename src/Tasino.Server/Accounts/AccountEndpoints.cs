/*
 * Maps three HTTP routes onto the bearer group it is given: reading the caller's own account,
 * editing it, and looking up users by id or name. The two account routes take the user id from the
 * session and not from the request, so a caller reaches just its own account there. The handlers
 * leave the work to AccountService and pass bodies and replies through JsonBody.
 */
using Tasino.Server.Auth;
using Tasino.Server.Http;

namespace Tasino.Server.Accounts;

internal static class AccountEndpoints
{
    private const int MaxUsersPerCall = 100;

    public static void Map(RouteGroupBuilder bearer)
    {
        bearer.MapGet("/account", async (HttpContext context, AccountService accounts) =>
            JsonBody.Reply(await accounts.GetAccountAsync(context.Session().UserId), JsonBody.Protocol.ApiAccount));

        bearer.MapPut("/account", async (HttpContext context, AccountService accounts, Profiles.AvatarStore avatars) =>
        {
            var userId = context.Session().UserId;
            var body = await JsonBody.ReadAsync(context, JsonBody.Protocol.UpdateAccountRequest);
            // A cleared upload goes with its file, once the account no longer names it.
            avatars.DeleteFileOf(userId, await accounts.UpdateProfileAsync(userId, body));
            return JsonBody.Empty();
        });

        bearer.MapGet("/user", async (HttpContext context, AccountService accounts) =>
        {
            var ids = Values(context, "ids");
            var usernames = Values(context, "usernames");
            // Ids and user names share one limit, counted after empty values and duplicates are
            // dropped: 60 ids with 41 names is refused.
            if (ids.Count + usernames.Count > MaxUsersPerCall)
                throw ApiException.BadRequest($"at most {MaxUsersPerCall} ids and user names per call");
            var users = await accounts.GetUsersAsync(ids, usernames);
            return JsonBody.Reply(new() { Users = users }, JsonBody.Protocol.UsersReply);
        });
    }

    private static List<string> Values(HttpContext context, string name) =>
        context.Request.Query[name].Where(v => !string.IsNullOrEmpty(v)).Select(v => v!).Distinct(StringComparer.Ordinal).ToList();
}
