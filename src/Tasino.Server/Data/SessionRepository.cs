/*
 * Keeps login sessions from creation to removal. InsertAsync stores one, FindByRefreshHashAsync
 * looks it up by a presented token's hash, and RotateAsync then swaps in the next hash and expiry.
 * Revoking only sets a flag, so the row stays until DeleteExpiredAsync removes it by its refresh
 * expiry. StateAsync reads the session together with its account's ban, and
 * SessionState.IsUsableAt turns that into a yes or no.
 */
using System.Data.Common;
using Dapper;

namespace Tasino.Server.Data;

/// <summary>Sessions with their (hashed) refresh token. A refresh swaps the hash in place, once.</summary>
public static class SessionRepository
{
    /// <summary>
    /// A new session starts live whatever session.Revoked holds, since the SQL writes a literal 0.
    /// </summary>
    public static Task InsertAsync(DbConnection connection, SessionRow session, DbTransaction? transaction = null) =>
        connection.ExecuteAsync(
            """
            INSERT INTO sessions (id, user_id, refresh_hash, refresh_expires, revoked, create_time, update_time, device_id)
            VALUES (@Id, @UserId, @RefreshHash, @RefreshExpires, 0, @CreateTime, @UpdateTime, @DeviceId)
            """, session, transaction);

    /// <summary>
    /// Finds revoked and expired sessions too, so the caller has to check Revoked and
    /// RefreshExpires; RotateAsync tests the revoked flag but not the expiry. The UNIQUE hash means
    /// at most one row, and null means no match.
    /// </summary>
    public static Task<SessionRow?> FindByRefreshHashAsync(DbConnection connection, string refreshHash, DbTransaction? transaction = null) =>
        connection.QuerySingleOrDefaultAsync<SessionRow>(
            "SELECT id, user_id, refresh_hash, refresh_expires, revoked, create_time, update_time FROM sessions WHERE refresh_hash = @refreshHash",
            new { refreshHash }, transaction);

    /// <summary>Replaces the refresh token only if it is still the one presented: of two uses of one token, one wins.</summary>
    public static async Task<bool> RotateAsync(DbConnection connection, string sessionId, string oldHash, string newHash, long newExpires, long now, DbTransaction? transaction = null) =>
        await connection.ExecuteAsync(
            """
            UPDATE sessions SET refresh_hash = @newHash, refresh_expires = @newExpires, update_time = @now
            WHERE id = @sessionId AND refresh_hash = @oldHash AND revoked = 0
            """, new { sessionId, oldHash, newHash, newExpires, now }, transaction) == 1;

    /// <summary>
    /// The user id in the condition means a session of another account is left alone. No row count
    /// is returned, so a miss looks the same as a success.
    /// </summary>
    public static Task RevokeAsync(DbConnection connection, string sessionId, string userId, long now) =>
        connection.ExecuteAsync("UPDATE sessions SET revoked = 1, update_time = @now WHERE id = @sessionId AND user_id = @userId",
            new { sessionId, userId, now });

    /// <summary>
    /// Skipping sessions already revoked keeps their update_time at the moment they were first
    /// revoked.
    /// </summary>
    public static Task RevokeAllOfUserAsync(DbConnection connection, string userId, long now, DbTransaction? transaction = null) =>
        connection.ExecuteAsync("UPDATE sessions SET revoked = 1, update_time = @now WHERE user_id = @userId AND revoked = 0",
            new { userId, now }, transaction);

    /// <summary>
    /// Sessions with a NULL device_id are not touched, because NULL never equals a parameter in
    /// SQL.
    /// </summary>
    public static Task RevokeDeviceSessionsAsync(DbConnection connection, string userId, string deviceId, long now, DbTransaction transaction) =>
        connection.ExecuteAsync(
            "UPDATE sessions SET revoked = 1, update_time = @now WHERE user_id = @userId AND device_id = @deviceId AND revoked = 0",
            new { userId, deviceId, now }, transaction);

    /// <summary>What a bearer check needs: is the session live, and is its account banned.</summary>
    public static Task<SessionState?> StateAsync(DbConnection connection, string sessionId) =>
        connection.QuerySingleOrDefaultAsync<SessionState>(
            """
            SELECT s.user_id, s.revoked, u.banned, u.ban_until
            FROM sessions s JOIN users u ON u.id = s.user_id
            WHERE s.id = @sessionId
            """, new { sessionId });

    /// <summary>
    /// Returns how many rows went. A session expiring exactly at now is kept, and a revoked one
    /// also stays until its expiry has passed.
    /// </summary>
    public static Task<int> DeleteExpiredAsync(DbConnection connection, long now) =>
        connection.ExecuteAsync("DELETE FROM sessions WHERE refresh_expires < @now", new { now });
}

/// <summary>
/// Filled by StateAsync, whose inner join yields no row, and so null, when the session or its
/// account does not exist.
/// </summary>
public sealed class SessionState
{
    public string UserId { get; set; } = "";
    public long Revoked { get; set; }
    public long Banned { get; set; }
    public long? BanUntil { get; set; }

    /// <summary>
    /// Repeats the ban rule of UserRow.IsBannedAt, so both must change together. A ban that ended
    /// makes an unrevoked session usable again: with BanUntil 1000 it fails at 999 and passes at
    /// 1000. Refresh expiry plays no part here.
    /// </summary>
    public bool IsUsableAt(long nowMs) => Revoked == 0 && !(Banned != 0 && (BanUntil is null || BanUntil > nowMs));
}
