/*
 * Founds open clans, answers the group listings and holds the helpers that joining, leaving and
 * the owner's changes share. Founding checks the request and the player first, writes the group,
 * its first member and the user's clan keys in one transaction, then hands the resulting
 * GroupChange to the follow-up. The listings only read, on a connection of their own. The key
 * helpers write through the caller's transaction, so a user's membership and clan keys commit or
 * roll back together.
 */
using System.Data.Common;
using Microsoft.Extensions.Options;
using Tasino.Protocol.Api;
using Tasino.Server.Accounts;
using Tasino.Server.Data;
using Tasino.Server.Hosting;
using Tasino.Server.Http;
using Tasino.Server.Rooms;

namespace Tasino.Server.Groups;

/// <summary>
/// Clans: open groups whose rights, caps and metadata are the server's. Every change runs in one transaction with
/// its channel event and the members' "C"/"CS" keys; once committed, the channel hears the event, departing users'
/// sessions leave it, and the members get notification 5 (6 when the clan is deleted). A refusal changes nothing.
/// </summary>
public sealed partial class GroupService(
    IDatabase database,
    AccountService accounts,
    IRoomAccounts players,
    GroupFollowUp followUp,
    IOptions<GroupOptions> options,
    TimeProvider time)
{
    public const int MaxList = 100;

    public async Task<ApiGroup> CreateAsync(string userId, CreateGroupRequest request)
    {
        // A closed group branches off before the name check, the level gate and the one-clan rule
        // below.
        if (!request.Open)
            return await CreateClosedAsync(userId, request);
        ClanRules.CheckName(request.Name);
        var description = ClanRules.Description(request.Description);
        var cap = options.Value.MaxMembers;
        // Zero asks for the largest size. With a cap of 50, a request of 0 gives 50, while 51 and
        // -1 are refused.
        var max = request.MaxCount == 0 ? cap : request.MaxCount;
        if (max < 1 || max > cap)
            throw ApiException.BadRequest($"max_count must be 1 to {cap}");
        // The player, the gate and the picture are checked before the transaction opens, so a
        // refusal here holds no row.
        var player = await PlayerAsync(userId);
        await CheckGateAsync(player, ClanRules.FoundGate, ClanRules.FoundBan);
        var avatar = await AvatarAsync(userId, request.AvatarUrl);
        var now = time.NowMs();
        // EdgeCount starts at 1 for the founder, whose member row goes in with the group below.
        // Joins compare it with MaxCount, so a clan founded with a maximum of 1 is full at once.
        var group = new GroupRow
        {
            Id = Guid.NewGuid().ToString(), CreatorId = userId, Name = request.Name, Description = description, AvatarUrl = avatar,
            LangTag = "", Metadata = "{}", Open = 1, EdgeCount = 1, MaxCount = max, CreateTime = now, UpdateTime = now,
        };
        var change = await database.InTransactionAsync(async (c, tx) =>
        {
            // The lock must come before the clan lookup: a second create or join by the same user
            // waits here, then finds the first one's clan and is refused.
            await LockUserAsync(c, tx, userId);
            if (await GroupRepository.ClanOfAsync(c, userId, tx) is not null)
                throw ClanRules.Refused(ErrorCodes.FailedPrecondition, "the user is in a clan already");
            if (!await GroupRepository.TryInsertAsync(c, group, tx))
                throw ClanRules.Refused(ErrorCodes.AlreadyExists, "a group of that name exists");
            // The founder can neither leave nor be kicked or demoted in this state, so the clan
            // keeps its superadmin until it is deleted.
            await GroupRepository.InsertMemberAsync(c, group.Id, userId, GroupStates.Superadmin, now, tx);
            await SetClanKeysAsync(c, tx, userId, group);
            return new GroupChange(group, []);
        });
        // Reached only when the transaction has returned; a refusal thrown inside it skips the
        // follow-up.
        await followUp.RunAsync(change);
        return ToApi(group);
    }

    public async Task<GroupListReply> ListByNameAsync(string name, int limit)
    {
        if (limit is < 1 or > MaxList)
            throw ApiException.BadRequest($"limit must be 1 to {MaxList}");
        await using var c = await database.OpenAsync();
        // An empty or overlong name gives an empty list without a query, not an error. At most one
        // group is found, so the limit is only validated.
        var group = name.Length is 0 or > 128 ? null : await GroupRepository.GetByNameAsync(c, name);
        return new GroupListReply { Groups = group is null ? [] : [ToApi(group)] };
    }

    /// <summary>The caller's own groups, by join time; another user's are not listed.</summary>
    public async Task<UserGroupListReply> ListOfUserAsync(string callerId, string userId, int limit, int? state)
    {
        if (callerId != userId)
            throw ClanRules.Denied("only the user's own groups are listed");
        if (limit is < 1 or > MaxList)
            throw ApiException.BadRequest($"limit must be 1 to {MaxList}");
        await using var c = await database.OpenAsync();
        var rows = await GroupRepository.GroupsOfAsync(c, userId, limit);
        var groups = new List<UserGroup>(rows.Count);
        // The state filter runs on rows already cut to the limit, so the reply can be shorter than
        // the limit. A group deleted between the two reads is skipped.
        foreach (var row in rows.Where(r => state is null || r.State == state))
            if (await GroupRepository.GetAsync(c, row.GroupId) is { } group)
                groups.Add(new UserGroup { Group = ToApi(group), State = (int)row.State });
        return new UserGroupListReply { UserGroups = groups };
    }

    /// <summary>The group's users with their states and whether a socket of theirs is open; for members only.</summary>
    public async Task<GroupUserListReply> ListUsersAsync(string callerId, string groupId, int limit, int? state)
    {
        if (limit is < 1 or > MaxList)
            throw ApiException.BadRequest($"limit must be 1 to {MaxList}");
        await using var c = await database.OpenAsync();
        // Lower states carry more rights, and a join request (3) lies above Member (2), so someone
        // still waiting is refused just like a stranger.
        if (await GroupRepository.MemberAsync(c, groupId, callerId) is not { State: <= GroupStates.Member })
            throw ClanRules.Denied("only members list a group's users");
        var members = (await GroupRepository.MembersAsync(c, groupId, limit)).Where(m => state is null || m.State == state).ToList();
        var users = (await UserRepository.GetManyAsync(c, [.. members.Select(m => m.UserId)], [])).ToDictionary(u => u.Id, StringComparer.Ordinal);
        var online = await followUp.OnlineAsync(users.Keys);
        // Walks the members, not the dictionary, to keep the query's order; a member whose account
        // was not read is left out, since indexing it would throw.
        return new GroupUserListReply
        {
            GroupUsers = [.. members.Where(m => users.ContainsKey(m.UserId)).Select(m => new GroupUser
            {
                User = AccountService.ToApiUser(users[m.UserId]) with { Online = online.Contains(m.UserId) },
                State = (int)m.State,
            })],
        };
    }

    private async Task<RoomAccount> PlayerAsync(string userId) =>
        await players.GetAsync(userId) ?? throw ApiException.NotFound("account not found");

    /// <summary>
    /// The feature's level gate (operators pass), no ban of it or of everything, and a complete profile as every
    /// profile rule reads it: a verified mobile, a picture and a name that is no longer the placeholder.
    /// </summary>
    private async Task CheckGateAsync(RoomAccount player, int gate, string ban)
    {
        // Operators skip only the level; the ban and profile checks below still apply to them.
        if (!player.Operator && player.Level < players.LevelGate(gate))
            throw ClanRules.Denied("the account's level is below the clan gate");
        if (player.IsBanned(ban, time.NowMs()))
            throw ClanRules.Denied("the account may not do this now");
        // A set CustomId counts as the verified mobile; an account that is not found counts as
        // having none.
        var mobile = (await accounts.GetUserAsync(player.UserId))?.CustomId is not null;
        if (!new Profiles.PlayerStanding(player, mobile).ProfileComplete)
            throw ClanRules.Refused(ErrorCodes.FailedPrecondition, "the profile needs a verified mobile, a picture and a chosen name");
    }

    /// <summary>A clan's picture is its superadmin's own, or a catalogue avatar (which has no address).</summary>
    private async Task<string> AvatarAsync(string userId, string? asked)
    {
        if (string.IsNullOrEmpty(asked))
            return "";
        // A user without a picture yields an empty string here, which cannot equal the non-empty
        // address asked for, so the request is refused.
        var own = (await accounts.GetUserAsync(userId))?.AvatarUrl ?? "";
        return asked == own ? own : throw ApiException.BadRequest("a clan's avatar is its superadmin's own picture");
    }

    /// <summary>
    /// The score restarts at 0, so points earned in an earlier clan do not carry over;
    /// AddScoreAsync counts up from here.
    /// </summary>
    private Task SetClanKeysAsync(DbConnection c, DbTransaction tx, string userId, GroupRow group) =>
        accounts.UpdateMetadataAsync(userId, m =>
        {
            m["C"] = ClanRules.ClanKey(group);
            m["CS"] = 0;
        }, tx);

    /// <summary>
    /// Runs when a counted member of an open group leaves or is kicked, or the clan is deleted, so
    /// no key goes on naming a clan the user has left.
    /// </summary>
    private Task ClearClanKeysAsync(DbTransaction tx, string userId) =>
        accounts.UpdateMetadataAsync(userId, m =>
        {
            m.Remove("C");
            m.Remove("CS");
        }, tx);

    /// <summary>
    /// Reads only the row in memory, so after a change the reply shows the values that change set,
    /// without another query.
    /// </summary>
    public static ApiGroup ToApi(GroupRow g) => new()
    {
        Id = g.Id, CreatorId = g.CreatorId, Name = g.Name, Description = g.Description, AvatarUrl = g.AvatarUrl, LangTag = g.LangTag,
        Metadata = g.Metadata, Open = g.Open != 0, EdgeCount = (int)g.EdgeCount, MaxCount = (int)g.MaxCount,
        CreateTime = Clock.FromMs(g.CreateTime), UpdateTime = Clock.FromMs(g.UpdateTime),
    };
}
