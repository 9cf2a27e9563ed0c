using System.Data.Common;
using Tasino.Server.Data;
using Tasino.Server.Realtime;
using Tasino.Server.Rpc;

namespace Tasino.Server.Profiles;

/// <summary>
/// Moves the device of the calling session to another account, by phone number or by recovery e-mail: every
/// session that device opened for the old account ends with it, as its tokens are the old account's.
/// </summary>
public static class AccountSwitch
{
    public const string ClosedReason = "account changed";

    /// <summary>False, changing nothing, when the session has no device or the device is no longer the caller's.</summary>
    public static async Task<bool> MoveAsync(DbConnection connection, DbTransaction tx, IGrainFactory grains,
        RpcContext context, string toUserId, long now)
    {
        var device = await MobileRepository.DeviceOfSessionAsync(connection, context.SessionId, tx);
        if (device is null || !await MobileRepository.MoveDeviceAsync(connection, device, context.UserId, toUserId, tx))
            return false;
        await SessionRepository.RevokeDeviceSessionsAsync(connection, context.UserId, device, now, tx);
        await AfterCommit.RunAsync(() => grains.GetGrain<IUserSessionsGrain>(context.UserId).CloseSessionAsync(context.SessionId, ClosedReason));
        return true;
    }
}
