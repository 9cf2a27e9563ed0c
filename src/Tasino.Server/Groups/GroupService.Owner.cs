using System.Text.Json.Nodes;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;
using Tasino.Server.Data;
using Tasino.Server.Hosting;
using Tasino.Server.Http;

namespace Tasino.Server.Groups;

// What the superadmin and the operators change of the clan itself, and the clan score a game's end adds.
public sealed partial class GroupService
{
    /// <summary>The superadmin changes the description or the avatar (to their own picture); the name and openness stay.</summary>
    public async Task<ApiGroup> UpdateAsync(string userId, string groupId, UpdateGroupRequest request)
    {
        var description = request.Description is null ? null : ClanRules.Description(request.Description);
        var avatar = request.AvatarUrl is null ? null : await AvatarAsync(userId, request.AvatarUrl);
        var change = await ChangeAsync(groupId, async (c, tx, group, now) =>
        {
            await RequireSuperadminAsync(c, tx, group, userId);
            if (group.Open == 0)
                throw ApiException.BadRequest("a closed group stays as it was founded");
            if (request.Name is { } name && name != group.Name)
                throw ApiException.BadRequest("a clan's name stays as it was founded");
            if (request.Open is false)
                throw ApiException.BadRequest("a clan stays open");
            var renamed = description is not null && ClanRules.ShownName(description) != ClanRules.ShownName(group.Description);
            group.Description = description ?? group.Description;
            group.AvatarUrl = avatar ?? group.AvatarUrl;
            group.LangTag = request.LangTag ?? group.LangTag;
            if (renamed)
                foreach (var member in await GroupRepository.MembersAsync(c, groupId, int.MaxValue, tx))
                    if (member.State <= GroupStates.Member)
                        await accounts.UpdateMetadataAsync(member.UserId, m => m["C"] = ClanRules.ClanKey(group), tx);
            return [];
        });
        await followUp.RunAsync(change);
        return ToApi(change.Group);
    }

    /// <summary>The superadmin deletes the clan: members, channel and history go; every member gets notification 6.</summary>
    public async Task DeleteAsync(string userId, string groupId)
    {
        var change = await database.InTransactionAsync(async (c, tx) =>
        {
            var group = await GroupRepository.GetAsync(c, groupId, tx, database.Dialect.ForUpdate) ?? throw ApiException.NotFound("no such group");
            await RequireSuperadminAsync(c, tx, group, userId);
            var members = await GroupRepository.MembersAsync(c, groupId, int.MaxValue, tx);
            foreach (var member in members.Where(m => m.State <= GroupStates.Member && group.Open != 0))
                await ClearClanKeysAsync(tx, member.UserId);
            await GroupRepository.DeleteAsync(c, groupId, ChannelHistory.ChannelIdOf(groupId), tx);
            return new GroupChange(group, [], [.. members.Select(m => m.UserId)]) { Deleted = true };
        });
        await followUp.RunAsync(change);
    }

    /// <summary>An operator blocks the clan until a server time (ms); a past time lifts the block.</summary>
    public async Task BlockAsync(string groupId, long untilMs)
    {
        var change = await ChangeAsync(groupId, (c, tx, group, now) =>
        {
            var metadata = ClanRules.Metadata(group);
            if (untilMs > now)
                metadata["L"] = untilMs;
            else
                metadata.Remove("L");
            group.Metadata = metadata.ToJsonString();
            return Task.FromResult<ChannelMessage[]>([]);
        });
        await followUp.RunAsync(change);
    }

    /// <summary>
    /// Adds a game's points to the player's clan: its "S" and the player's "CS", inside the caller's transaction;
    /// the members hear notification 5 once it commits. A player in no clan changes nothing.
    /// </summary>
    /// <summary>Adds the points to the user's clan; the clan as it now stands, or null when there is none.</summary>
    public async Task<GroupRow?> AddScoreAsync(System.Data.Common.DbTransaction tx, string userId, long points)
    {
        var c = tx.Connection!;
        if (points == 0 || await GroupRepository.ClanOfAsync(c, userId, tx) is not { } clan)
            return null;
        var group = await GroupRepository.GetAsync(c, clan.Id, tx, database.Dialect.ForUpdate) ?? clan;
        var metadata = ClanRules.Metadata(group);
        metadata["S"] = ClanRules.WholeNumber(metadata, "S") + points;
        group.Metadata = metadata.ToJsonString();
        group.UpdateTime = time.NowMs();
        await GroupRepository.UpdateAsync(c, group, tx);
        await accounts.UpdateMetadataAsync(userId, m => m["CS"] = ClanRules.WholeNumber(m, "CS") + points, tx);
        await AfterCommit.RunAsync(() => followUp.RunAsync(new GroupChange(group, [])));
        return group;
    }

    /// <summary>
    /// Holds the clans of these players, in id order, before anything of theirs changes: every group change takes the
    /// group's row first and its members' after, so a game end doing the same cannot deadlock with a kick or a leave.
    /// </summary>
    public async Task LockClansAsync(System.Data.Common.DbTransaction tx, IEnumerable<string> userIds)
    {
        var c = tx.Connection!;
        var clans = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var userId in userIds.Distinct(StringComparer.Ordinal))
            if (await GroupRepository.ClanOfAsync(c, userId, tx) is { } clan)
                clans.Add(clan.Id);
        foreach (var id in clans)
            await GroupRepository.GetAsync(c, id, tx, database.Dialect.ForUpdate);
    }

    private static async Task RequireSuperadminAsync(System.Data.Common.DbConnection c, System.Data.Common.DbTransaction tx, GroupRow group, string userId)
    {
        if (await GroupRepository.MemberAsync(c, group.Id, userId, tx) is not { State: GroupStates.Superadmin })
            throw ClanRules.Denied("only the clan's superadmin may do this");
    }
}
