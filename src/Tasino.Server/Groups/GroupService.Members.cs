using System.Data.Common;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;
using Tasino.Server.Hosting;
using Tasino.Server.Http;

namespace Tasino.Server.Groups;

// Joining, leaving and the role changes: who may do what to whom, checked for every user named before anything changes.
public sealed partial class GroupService
{
    public const int MaxTargets = 100;

    public enum RoleAction
    {
        Kick,
        Promote,
        Demote,
    }

    public async Task JoinAsync(string userId, string groupId)
    {
        if (await IsClosedAsync(groupId))
        {
            await RequestAsync(userId, groupId);
            return;
        }
        var player = await PlayerAsync(userId);
        await CheckGateAsync(player, ClanRules.JoinGate, Rooms.RoomBans.All);
        var change = await ChangeAsync(groupId, async (c, tx, group, now) =>
        {
            if (group.Open == 0)
                throw ClanRules.Denied("a closed group is joined by a request");
            await LockUserAsync(c, tx, userId);
            if (await GroupRepository.ClanOfAsync(c, userId, tx) is not null)
                throw ClanRules.Refused(ErrorCodes.FailedPrecondition, "the user is in a clan already");
            if (await GroupRepository.MemberAsync(c, groupId, userId, tx) is not null)
                throw ClanRules.Refused(ErrorCodes.FailedPrecondition, "the user is in this group already");
            if (group.EdgeCount >= group.MaxCount)
                throw ClanRules.Refused(ErrorCodes.FailedPrecondition, ClanRules.GroupFull);
            await GroupRepository.InsertMemberAsync(c, groupId, userId, GroupStates.Member, now, tx);
            group.EdgeCount++;
            await SetClanKeysAsync(c, tx, userId, group);
            return [Event(group, ChannelMessageCodes.Joined, userId, now)];
        });
        await followUp.RunAsync(change);
    }

    public async Task LeaveAsync(string userId, string groupId)
    {
        var change = await ChangeAsync(groupId, async (c, tx, group, now) =>
        {
            var member = await GroupRepository.MemberAsync(c, groupId, userId, tx) ?? throw ApiException.NotFound("not a member of the group");
            if (member.State == GroupStates.Superadmin)
                throw ClanRules.Denied("the superadmin deletes the group rather than leave it");
            await RemoveAsync(c, tx, group, member);
            // a withdrawn request was never in the channel
            return member.State == GroupStates.JoinRequest ? [] : [Event(group, ChannelMessageCodes.Left, userId, now)];
        });
        await followUp.RunAsync(change with { Departed = [userId] });
    }

    public async Task ActAsync(string userId, string groupId, RoleAction action, IReadOnlyCollection<string> targetIds)
    {
        var targets = targetIds.Where(id => id.Length > 0).Distinct(StringComparer.Ordinal).ToList();
        if (targets.Count is 0 or > MaxTargets)
            throw ApiException.BadRequest($"user_ids must name 1 to {MaxTargets} users");
        var change = await ChangeAsync(groupId, async (c, tx, group, now) =>
        {
            var actor = await GroupRepository.MemberAsync(c, groupId, userId, tx);
            var members = new List<MemberRow>(targets.Count);
            foreach (var target in targets)
            {
                var member = await GroupRepository.MemberAsync(c, groupId, target, tx) ?? throw ApiException.NotFound("a named user is not in the group");
                if (NewState(actor, member, action) is null)
                    throw ClanRules.Denied($"the caller may not {action.ToString().ToLowerInvariant()} a named user");
                members.Add(member);
            }
            var events = new List<ChannelMessage>(members.Count);
            foreach (var member in members)
            {
                if (action == RoleAction.Kick)
                    await RemoveAsync(c, tx, group, member);
                else
                    await SetStateAsync(c, tx, group, member, NewState(actor, member, action)!.Value);
                // an accepted request is a join
                var code = action == RoleAction.Promote && member.State == GroupStates.JoinRequest ? ChannelMessageCodes.Joined : CodeOf(action);
                events.Add(Event(group, code, member.UserId, now));
            }
            return [.. events];
        });
        await followUp.RunAsync(action == RoleAction.Kick ? change with { Departed = targets } : change);
    }

    /// <summary>
    /// The target's state after the action, or null when the actor may not do it: the superadmin kicks 1 to 3,
    /// promotes 2 to 1 and 3 to 2, demotes 1 to 2; an admin kicks 2 and 3 and promotes 3 to 2; nobody acts on the
    /// superadmin or on themself.
    /// </summary>
    public static int? NewState(MemberRow? actor, MemberRow target, RoleAction action)
    {
        if (actor is null || actor.UserId == target.UserId || target.State == GroupStates.Superadmin)
            return null;
        return (actor.State, target.State, action) switch
        {
            (GroupStates.Superadmin, _, RoleAction.Kick) => -1,
            (GroupStates.Superadmin, GroupStates.Member, RoleAction.Promote) => GroupStates.Admin,
            (GroupStates.Superadmin or GroupStates.Admin, GroupStates.JoinRequest, RoleAction.Promote) => GroupStates.Member,
            (GroupStates.Superadmin, GroupStates.Admin, RoleAction.Demote) => GroupStates.Member,
            (GroupStates.Admin, GroupStates.Member or GroupStates.JoinRequest, RoleAction.Kick) => -1,
            _ => null,
        };
    }

    private static int CodeOf(RoleAction action) => action switch
    {
        RoleAction.Kick => ChannelMessageCodes.Kicked,
        RoleAction.Promote => ChannelMessageCodes.Promoted,
        _ => ChannelMessageCodes.Demoted,
    };

    /// <summary>Holds the user's row, so two joins or creates of one user at once cannot put them in two clans.</summary>
    private async Task LockUserAsync(DbConnection c, DbTransaction tx, string userId)
    {
        if (await Data.UserRepository.GetAsync(c, userId, tx, forUpdate: true, database.Dialect) is null)
            throw ApiException.NotFound("account not found");
    }

    private async Task SetStateAsync(DbConnection c, DbTransaction tx, GroupRow group, MemberRow member, int state)
    {
        await GroupRepository.SetStateAsync(c, group.Id, member.UserId, state, tx);
        if (member.State == GroupStates.JoinRequest)
        {
            // an accepted request makes a member like a join does, and needs a free place like it
            if (group.EdgeCount >= group.MaxCount)
                throw ClanRules.Refused(ErrorCodes.FailedPrecondition, ClanRules.GroupFull);
            group.EdgeCount++;
            if (group.Open != 0)
                await SetClanKeysAsync(c, tx, member.UserId, group);
        }
    }

    private async Task RemoveAsync(DbConnection c, DbTransaction tx, GroupRow group, MemberRow member)
    {
        await GroupRepository.RemoveMemberAsync(c, group.Id, member.UserId, tx);
        if (member.State <= GroupStates.Member)
        {
            group.EdgeCount--;
            if (group.Open != 0)
                await ClearClanKeysAsync(tx, member.UserId);
        }
    }

    /// <summary>
    /// Runs one change of a group in a transaction that holds the group's row: the change returns its channel events,
    /// which are kept in the history with it, and the group's count and time are written back.
    /// </summary>
    private Task<GroupChange> ChangeAsync(string groupId, Func<DbConnection, DbTransaction, GroupRow, long, Task<ChannelMessage[]>> change) =>
        database.InTransactionAsync(async (c, tx) =>
        {
            var group = await GroupRepository.GetAsync(c, groupId, tx, database.Dialect.ForUpdate) ?? throw ApiException.NotFound("no such group");
            var now = time.NowMs();
            var events = await change(c, tx, group, now);
            group.UpdateTime = now;
            await GroupRepository.UpdateAsync(c, group, tx);
            // a closed group's channel keeps nothing
            foreach (var message in group.Open != 0 ? events : [])
                await ChannelHistory.InsertAsync(c, message, tx);
            return new GroupChange(group, events);
        });

    private static ChannelMessage Event(GroupRow group, int code, string userId, long now) =>
        ChannelHistory.NewMessage(ChannelHistory.ChannelIdOf(group.Id), code, userId, "{}", now);
}
