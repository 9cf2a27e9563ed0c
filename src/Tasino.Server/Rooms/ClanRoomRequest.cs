using Tasino.Server.Groups;
using Tasino.Server.Hosting;
using Tasino.Server.Procedures;

namespace Tasino.Server.Rooms;

/// <summary>
/// "CreateRoomRpc" with "clan": the caller's clan room. The clan is the one the server has the caller in (an operator
/// may name any clan), its manager the clan's superadmin, whatever the payload's "clan" and "admin" say; a blocked
/// clan opens none. The clan's running room, else a new private one named by the clan; never the caller's last room.
/// </summary>
internal sealed class ClanRoomRequest(IClanMembership clans, IRoomAccounts accounts, IGrainFactory grains, TimeProvider time)
{
    public async Task<string> OpenAsync(string userId, string asked)
    {
        var clan = await clans.ClanOfAsync(userId);
        if (clan?.Name != asked)
        {
            var isOperator = (await accounts.GetAsync(userId))?.Operator ?? false;
            clan = isOperator ? await clans.ByNameAsync(asked) : null;
        }
        if (clan is null)
            throw ProcedureJson.Denied("clan rooms are opened by the clan's members");
        if (clan.IsBlockedAt(time.NowMs()))
            throw ProcedureJson.Denied("the clan is blocked");
        return await grains.GetGrain<IClanRoomGrain>(clan.GroupId).OpenAsync(clan.ShownName, clan.ManagerId);
    }
}
