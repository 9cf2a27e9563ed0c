/*
 * Exposes groups over HTTP to signed-in users. Map registers the routes for creating, listing,
 * updating and deleting, then calls MapMembership for joining, leaving and the role actions.
 * Handlers stay thin: they read the route, query or body, take the acting user from the session,
 * call GroupService and serialize what it returns. Channel history is the exception, since it
 * checks membership through GroupRepository and reads its page from ChannelHistory without going
 * through GroupService.
 */
using Tasino.Server.Auth;
using Tasino.Server.Data;
using Tasino.Server.Http;
using Tasino.Server.Storage;

namespace Tasino.Server.Groups;

/// <summary>The group calls and the channel history, for signed-in users.</summary>
internal static class GroupEndpoints
{
    public static void Map(RouteGroupBuilder bearer)
    {
        bearer.MapPost("/group", async (HttpContext context, GroupService groups) =>
        {
            var body = await JsonBody.ReadAsync(context, JsonBody.Protocol.CreateGroupRequest);
            return JsonBody.Reply(await groups.CreateAsync(context.Session().UserId, body), JsonBody.Protocol.ApiGroup);
        });

        bearer.MapGet("/group", async (HttpContext context, GroupService groups) =>
        {
            var query = context.Request.Query;
            var limit = StorageEndpoints.QueryInt(query["limit"].ToString(), 1, "limit");
            return JsonBody.Reply(await groups.ListByNameAsync(query["name"].ToString(), limit), JsonBody.Protocol.GroupListReply);
        });

        // Two users are involved here: the session's user who asks, passed first, and the route's
        // userId whose groups are listed.
        bearer.MapGet("/user/{userId}/group", async (HttpContext context, string userId, GroupService groups) =>
        {
            var (limit, state) = Page(context);
            return JsonBody.Reply(await groups.ListOfUserAsync(context.Session().UserId, userId, limit, state), JsonBody.Protocol.UserGroupListReply);
        });

        bearer.MapGet("/group/{groupId}/user", async (HttpContext context, string groupId, GroupService groups) =>
        {
            var (limit, state) = Page(context);
            return JsonBody.Reply(await groups.ListUsersAsync(context.Session().UserId, groupId, limit, state), JsonBody.Protocol.GroupUserListReply);
        });

        bearer.MapPut("/group/{groupId}", async (HttpContext context, string groupId, GroupService groups) =>
        {
            var body = await JsonBody.ReadAsync(context, JsonBody.Protocol.UpdateGroupRequest);
            return JsonBody.Reply(await groups.UpdateAsync(context.Session().UserId, groupId, body), JsonBody.Protocol.ApiGroup);
        });

        bearer.MapDelete("/group/{groupId}", async (HttpContext context, string groupId, GroupService groups) =>
        {
            await groups.DeleteAsync(context.Session().UserId, groupId);
            return JsonBody.Empty();
        });

        MapMembership(bearer);
        bearer.MapGet("/channel/{channelId}", ChannelHistoryAsync);
    }

    private static void MapMembership(RouteGroupBuilder bearer)
    {
        bearer.MapPost("/group/{groupId}/join", async (HttpContext context, string groupId, GroupService groups) =>
        {
            await groups.JoinAsync(context.Session().UserId, groupId);
            return JsonBody.Empty();
        });
        bearer.MapPost("/group/{groupId}/leave", async (HttpContext context, string groupId, GroupService groups) =>
        {
            await groups.LeaveAsync(context.Session().UserId, groupId);
            return JsonBody.Empty();
        });
        // Registers one route per RoleAction value, named after it in lower case, so a new enum
        // value becomes a public route and a renamed one changes its URL. The loop variable is
        // fresh in each pass, so each handler keeps its own action.
        foreach (var action in Enum.GetValues<GroupService.RoleAction>())
            bearer.MapPost("/group/{groupId}/" + action.ToString().ToLowerInvariant(), async (HttpContext context, string groupId, GroupService groups) =>
            {
                // Ids come from a repeated parameter: "?user_ids=a&user_ids=b" gives a and b.
                // Empty values are dropped and nothing is split on commas, so the list handed to
                // ActAsync can be empty.
                var ids = context.Request.Query["user_ids"].Where(v => !string.IsNullOrEmpty(v)).Select(v => v!).ToList();
                await groups.ActAsync(context.Session().UserId, groupId, action, ids);
                return JsonBody.Empty();
            });
    }

    /// <summary>The channel's newest messages, oldest first, for the group's members; "cursor" pages back.</summary>
    private static async Task<IResult> ChannelHistoryAsync(HttpContext context, string channelId, IDatabase database)
    {
        var query = context.Request.Query;
        var limit = StorageEndpoints.QueryInt(query["limit"].ToString(), ChannelHistory.MaxPage, "limit");
        // An id that yields no group ends here as not found, before a connection is opened.
        var groupId = ChannelHistory.GroupIdOf(channelId) ?? throw ApiException.NotFound("no such channel");
        await using var c = await database.OpenAsync();
        // The pattern fails both for a user without a row (null) and for one whose join request is
        // still pending (state 3), so neither reads the history.
        if (await GroupRepository.MemberAsync(c, groupId, context.Session().UserId) is not { State: <= Protocol.Api.GroupStates.Member })
            throw ClanRules.Denied("only members read a group's channel");
        // The second value is the cursor for the next older page; the client sends it back as
        // "cursor" to go further into the past.
        var (page, older) = await ChannelHistory.PageAsync(c, channelId, limit, query["cursor"].ToString());
        return JsonBody.Reply(new Protocol.Api.ChannelMessageListReply { Messages = page, NextCursor = older }, JsonBody.Protocol.ChannelMessageListReply);
    }

    /// <summary>
    /// Reads the "limit" and "state" parameters shared by the two membership listings.
    /// </summary>
    private static (int Limit, int? State) Page(HttpContext context)
    {
        var query = context.Request.Query;
        var limit = StorageEndpoints.QueryInt(query["limit"].ToString(), GroupService.MaxList, "limit");
        // Null means no state was given, which must stay apart from 0, a real state: "?state=0"
        // gives 0, while "?state=" and no parameter at all give null.
        int? state = query["state"].ToString() is { Length: > 0 } s ? StorageEndpoints.QueryInt(s, 0, "state") : null;
        return (limit, state);
    }
}
