/*
 * Founds closed groups and takes requests to join them. Both paths check the account's ban first,
 * write inside a database transaction, and only then run the follow-up that notifies members, so
 * nobody hears of a change that was not stored. Closed groups share the tables of open ones and
 * are told apart by Open being 0, which IsClosedAsync reads.
 */
using Tasino.Protocol.Api;
using Tasino.Server.Hosting;
using Tasino.Server.Http;

namespace Tasino.Server.Groups;

// Closed groups: founded with the name as typed and one of the built-in pictures, joined by a request (state 3) that
// the superadmin or an admin accepts. They are no clans: no clan gates, no "C"/"CS" keys, and nothing of their
// channel is kept.
public sealed partial class GroupService
{
    private async Task<ApiGroup> CreateClosedAsync(string userId, CreateGroupRequest request)
    {
        if (!ClosedGroups.IsName(request.Name))
            throw ApiException.BadRequest($"a closed group's name is {ClosedGroups.MinName} to {ClosedGroups.MaxName} characters without control characters");
        if (request.Description.Length > ClosedGroups.MaxDescription)
            throw ApiException.BadRequest($"a closed group's description is at most {ClosedGroups.MaxDescription} characters");
        if (!ClosedGroups.AvatarNames.Contains(request.AvatarUrl ?? ""))
            throw ApiException.BadRequest("a closed group's avatar is one of the built-in group pictures");
        // An omitted max_count arrives as 0 and means the largest size allowed; a negative one
        // passes through here and is refused by the range check below.
        var max = request.MaxCount == 0 ? ClosedGroups.MaxMembers : request.MaxCount;
        if (max is < 1 or > ClosedGroups.MaxMembers)
            throw ApiException.BadRequest($"max_count must be 1 to {ClosedGroups.MaxMembers}");
        await CheckNotBannedAsync(userId);
        var now = time.NowMs();
        // EdgeCount starts at 1 because the founder's own row is inserted in the transaction
        // below; Open = 0 is what makes the group closed.
        var group = new GroupRow
        {
            Id = Guid.NewGuid().ToString(), CreatorId = userId, Name = request.Name, Description = request.Description,
            AvatarUrl = request.AvatarUrl!, LangTag = "", Metadata = "{}", Open = 0, EdgeCount = 1, MaxCount = max, CreateTime = now, UpdateTime = now,
        };
        var change = await database.InTransactionAsync(async (c, tx) =>
        {
            // The unique name decides, not an earlier lookup, so of two founders racing for one
            // name only one succeeds. The group goes in before its superadmin, so a taken name is
            // refused before any member row is written.
            if (!await GroupRepository.TryInsertAsync(c, group, tx))
                throw ClanRules.Refused(ErrorCodes.AlreadyExists, "a group of that name exists");
            await GroupRepository.InsertMemberAsync(c, group.Id, userId, GroupStates.Superadmin, now, tx);
            return new GroupChange(group, []);
        });
        // With no events the channel broadcasts nothing; the follow-up just notifies the members,
        // here the founder alone.
        await followUp.RunAsync(change);
        return ToApi(group);
    }

    /// <summary>A request to join (state 3): no channel, no event; the members hear notification 5.</summary>
    private async Task RequestAsync(string userId, string groupId)
    {
        await CheckNotBannedAsync(userId);
        var change = await ChangeAsync(groupId, async (c, tx, group, now) =>
        {
            // Any row counts, including a pending request, so asking twice is refused as well.
            if (await GroupRepository.MemberAsync(c, groupId, userId, tx) is not null)
                throw ClanRules.Refused(ErrorCodes.FailedPrecondition, "the user is in this group already");
            // A full group takes no further requests: with a maximum of 20, a count of 19 passes
            // and 20 is refused.
            if (group.EdgeCount >= group.MaxCount)
                throw ClanRules.Refused(ErrorCodes.FailedPrecondition, ClanRules.GroupFull);
            await GroupRepository.InsertMemberAsync(c, groupId, userId, GroupStates.JoinRequest, now, tx);
            // An empty list means the change carries no channel events.
            return [];
        });
        await followUp.RunAsync(change);
    }

    private async Task<bool> IsClosedAsync(string groupId)
    {
        await using var c = await database.OpenAsync();
        // A group that does not exist gives false, just as an open one does, so false alone does
        // not prove that the group is there.
        return await GroupRepository.GetAsync(c, groupId) is { Open: 0 };
    }

    private async Task CheckNotBannedAsync(string userId)
    {
        // Compares the player's ban of the "everything" kind with the server's clock at this
        // moment, before any transaction starts.
        if ((await PlayerAsync(userId)).IsBanned(Rooms.RoomBans.All, time.NowMs()))
            throw ClanRules.Denied("the account may not do this now");
    }
}
