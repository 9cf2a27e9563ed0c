using System.Data.Common;
using Dapper;

namespace Tasino.Server.Data;

/// <summary>Verified mobile numbers (the account's custom id) and the device a session was opened from.</summary>
public static class MobileRepository
{
    public static Task<string?> OwnerOfAsync(DbConnection connection, string number, DbTransaction transaction) =>
        connection.QuerySingleOrDefaultAsync<string?>("SELECT id FROM users WHERE custom_id = @number", new { number }, transaction);

    public static Task SetNumberAsync(DbConnection connection, string userId, string number, long now, DbTransaction transaction) =>
        connection.ExecuteAsync("UPDATE users SET custom_id = @number, update_time = @now WHERE id = @userId",
            new { userId, number, now }, transaction);

    public static Task<string?> DeviceOfSessionAsync(DbConnection connection, string sessionId, DbTransaction transaction) =>
        connection.QuerySingleOrDefaultAsync<string?>("SELECT device_id FROM sessions WHERE id = @sessionId", new { sessionId }, transaction);

    /// <summary>Links the device to another account; false when it no longer belongs to <paramref name="fromUserId"/>.</summary>
    public static async Task<bool> MoveDeviceAsync(DbConnection connection, string deviceId, string fromUserId, string toUserId, DbTransaction transaction) =>
        await connection.ExecuteAsync("UPDATE devices SET user_id = @toUserId WHERE id = @deviceId AND user_id = @fromUserId",
            new { deviceId, fromUserId, toUserId }, transaction) == 1;
}
