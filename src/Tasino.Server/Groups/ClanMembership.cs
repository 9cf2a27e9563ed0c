using System.Text.Json.Nodes;
using Tasino.Protocol.Api;
using Tasino.Server.Data;

namespace Tasino.Server.Groups;

/// <summary>A user's clan as the server's records have it.</summary>
public sealed record ClanOfUser(string GroupId, string Name, string ShownName, string ManagerId, long BlockedUntil, int State)
{
    public JsonObject Key => new() { ["N"] = Name, ["DN"] = ShownName, ["ID"] = GroupId };
    public bool IsBlockedAt(long nowMs) => BlockedUntil > nowMs;
}

/// <summary>What the rooms and the metadata procedure ask of clan membership.</summary>
public interface IClanMembership
{
    /// <summary>The open group the user is a member of (states 0 to 2), or null.</summary>
    Task<ClanOfUser?> ClanOfAsync(string userId);

    /// <summary>The clan with this group name, as seen by a user who may not be in it (state 3: none).</summary>
    Task<ClanOfUser?> ByNameAsync(string name);

    Task<bool> IsMemberAsync(string groupId, string userId);
}

internal sealed class ClanMembership(IDatabase database) : IClanMembership
{
    public async Task<ClanOfUser?> ClanOfAsync(string userId)
    {
        await using var c = await database.OpenAsync();
        if (await GroupRepository.ClanOfAsync(c, userId) is not { } group)
            return null;
        var member = await GroupRepository.MemberAsync(c, group.Id, userId);
        return await OfAsync(c, group, member is null ? GroupStates.JoinRequest : (int)member.State);
    }

    public async Task<ClanOfUser?> ByNameAsync(string name)
    {
        await using var c = await database.OpenAsync();
        return name.Length is 0 or > 128 || await GroupRepository.GetByNameAsync(c, name) is not { Open: 1 } group
            ? null
            : await OfAsync(c, group, GroupStates.JoinRequest);
    }

    public async Task<bool> IsMemberAsync(string groupId, string userId)
    {
        await using var c = await database.OpenAsync();
        return await GroupRepository.MemberAsync(c, groupId, userId) is { State: <= GroupStates.Member };
    }

    // The room's manager is the clan's superadmin.
    private static async Task<ClanOfUser> OfAsync(System.Data.Common.DbConnection c, GroupRow group, int state)
    {
        var manager = (await GroupRepository.MembersAsync(c, group.Id, 1)).FirstOrDefault(m => m.State == GroupStates.Superadmin)?.UserId ?? group.CreatorId;
        return new ClanOfUser(group.Id, group.Name, ClanRules.ShownName(group.Description), manager,
            ClanRules.WholeNumber(ClanRules.Metadata(group), "L"), state);
    }
}
