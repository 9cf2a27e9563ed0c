/*
 * Sends the group, membership and channel history requests of the backend client. Each method
 * builds a relative path and query and hands them to SendWithSessionAsync, together with the JSON
 * type information for the body and the reply. Requests without a body pass null for both the body
 * and its type, and those whose reply is not used pass null for the reply type too. Join, leave,
 * kick, promote and demote differ only in the action word and the user ids they give
 * PostGroupAsync. Nothing is kept between calls here.
 */
using System.Globalization;
using System.Net.Http;
using Tasino.Protocol;
using Tasino.Protocol.Api;

namespace Tasino.Platform.Backend;

// Groups (clans) and the history of their chat channels. Rights and refusals are the server's (see the protocol notes).
public sealed partial class BackendClient
{
    /// <summary>
    /// The values go out as given, with no check of name or maxCount here, so a bad one shows up as
    /// the server's refusal.
    /// </summary>
    public Task<ApiGroup> CreateGroupAsync(BackendSession session, string name, string description, string? avatarUrl, string? langTag, bool open, int maxCount, CancellationToken cancellationToken = default) =>
        SendWithSessionAsync(session, HttpMethod.Post, "v2/group",
            new CreateGroupRequest { Name = name, Description = description, AvatarUrl = avatarUrl, LangTag = langTag, Open = open, MaxCount = maxCount },
            ProtocolJson.Default.CreateGroupRequest, ProtocolJson.Default.ApiGroup, cancellationToken);

    /// <summary>The group of exactly this name, if any (a clan's name is its number).</summary>
    public Task<GroupListReply> ListGroupsAsync(BackendSession session, string name, int limit = 1, CancellationToken cancellationToken = default) =>
        SendWithSessionAsync<object, GroupListReply>(session, HttpMethod.Get,
            "v2/group" + new QueryBuilder().Add("name", name).Add("limit", limit.ToString(CultureInfo.InvariantCulture)), null, null,
            ProtocolJson.Default.GroupListReply, cancellationToken);

    /// <summary>The user's own groups with the user's state in each, by join time.</summary>
    public Task<UserGroupListReply> ListUserGroupsAsync(BackendSession session, string userId, int? state = null, int limit = 100, CancellationToken cancellationToken = default) =>
        SendWithSessionAsync<object, UserGroupListReply>(session, HttpMethod.Get,
            "v2/user/" + Uri.EscapeDataString(userId) + "/group" + Page(state, limit), null, null, ProtocolJson.Default.UserGroupListReply, cancellationToken);

    /// <summary>A group's users with their states and live online flags; for members only.</summary>
    public Task<GroupUserListReply> ListGroupUsersAsync(BackendSession session, string groupId, int? state = null, int limit = 100, CancellationToken cancellationToken = default) =>
        SendWithSessionAsync<object, GroupUserListReply>(session, HttpMethod.Get,
            GroupPath(groupId) + "/user" + Page(state, limit), null, null, ProtocolJson.Default.GroupUserListReply, cancellationToken);

    /// <summary>
    /// No user id is sent: the session alone tells the server who joins. Leaving works the same
    /// way.
    /// </summary>
    public Task JoinGroupAsync(BackendSession session, string groupId, CancellationToken cancellationToken = default) =>
        PostGroupAsync(session, groupId, "join", null, cancellationToken);

    public Task LeaveGroupAsync(BackendSession session, string groupId, CancellationToken cancellationToken = default) =>
        PostGroupAsync(session, groupId, "leave", null, cancellationToken);

    /// <summary>
    /// The ids travel in the query as user_ids and not in a body, so a long list makes a long
    /// address.
    /// </summary>
    public Task KickGroupUsersAsync(BackendSession session, string groupId, IEnumerable<string> userIds, CancellationToken cancellationToken = default) =>
        PostGroupAsync(session, groupId, "kick", userIds, cancellationToken);

    /// <summary>
    /// Only the action and the ids are sent, not a target state; which state a user moves to is
    /// decided by the server. Demoting works the same way.
    /// </summary>
    public Task PromoteGroupUsersAsync(BackendSession session, string groupId, IEnumerable<string> userIds, CancellationToken cancellationToken = default) =>
        PostGroupAsync(session, groupId, "promote", userIds, cancellationToken);

    public Task DemoteGroupUsersAsync(BackendSession session, string groupId, IEnumerable<string> userIds, CancellationToken cancellationToken = default) =>
        PostGroupAsync(session, groupId, "demote", userIds, cancellationToken);

    /// <summary>The superadmin's change of the description or avatar; absent fields stay.</summary>
    public Task<ApiGroup> UpdateGroupAsync(BackendSession session, string groupId, UpdateGroupRequest update, CancellationToken cancellationToken = default) =>
        SendWithSessionAsync(session, HttpMethod.Put, GroupPath(groupId), update, ProtocolJson.Default.UpdateGroupRequest, ProtocolJson.Default.ApiGroup, cancellationToken);

    /// <summary>
    /// With object as the reply type and no type information there is no result to hand on;
    /// awaiting here turns the call into a plain Task while failures still reach the caller.
    /// </summary>
    public async Task DeleteGroupAsync(BackendSession session, string groupId, CancellationToken cancellationToken = default) =>
        await SendWithSessionAsync<object, object>(session, HttpMethod.Delete, GroupPath(groupId), null, null, null, cancellationToken).ConfigureAwait(false);

    /// <summary>The channel's newest messages (at most <paramref name="limit"/>), oldest first; pass the reply's cursor for the page before.</summary>
    public Task<ChannelMessageListReply> ListChannelMessagesAsync(BackendSession session, string channelId, int limit = 100, string? cursor = null, CancellationToken cancellationToken = default) =>
        SendWithSessionAsync<object, ChannelMessageListReply>(session, HttpMethod.Get,
            "v2/channel/" + Uri.EscapeDataString(channelId) + new QueryBuilder().Add("limit", limit.ToString(CultureInfo.InvariantCulture)).Add("cursor", cursor),
            null, null, ProtocolJson.Default.ChannelMessageListReply, cancellationToken);

    /// <summary>
    /// The shared sender of the member actions. The path is built inside this async method, so an
    /// empty group id surfaces when the returned task is awaited, whereas ListGroupUsersAsync and
    /// UpdateGroupAsync throw it directly at the call.
    /// </summary>
    private async Task PostGroupAsync(BackendSession session, string groupId, string action, IEnumerable<string>? userIds, CancellationToken cancellationToken) =>
        await SendWithSessionAsync<object, object>(session, HttpMethod.Post, GroupPath(groupId) + "/" + action + new QueryBuilder().AddAll("user_ids", userIds),
            null, null, null, cancellationToken).ConfigureAwait(false);

    /// <summary>
    /// Rejects a null or empty id, which would otherwise yield "v2/group/" and address no
    /// particular group. Escaping keeps the id a single path segment: "a/b" gives "v2/group/a%2Fb",
    /// so a slash in it cannot select another route. Callers add their own suffix, such as "/user"
    /// or "/join", after the escaped id.
    /// </summary>
    private static string GroupPath(string groupId)
    {
        ArgumentException.ThrowIfNullOrEmpty(groupId);
        return "v2/group/" + Uri.EscapeDataString(groupId);
    }

    /// <summary>
    /// The query shared by the two membership lists. A null state stays null and does not become
    /// "0", so asking without a state remains distinct from asking for state 0. Numbers are
    /// formatted with the invariant culture, so the user's regional settings cannot alter the
    /// request.
    /// </summary>
    private static string Page(int? state, int limit) =>
        new QueryBuilder().Add("state", state?.ToString(CultureInfo.InvariantCulture)).Add("limit", limit.ToString(CultureInfo.InvariantCulture)).ToString();
}
