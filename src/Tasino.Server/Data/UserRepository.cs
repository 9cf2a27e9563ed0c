/*
 * Looks up, creates and changes accounts and links devices to them. Reads return whole UserRow
 * objects through one shared column list, while each update writes only its own group of columns
 * and moves update_time. The Try methods let the database's unique keys settle races and report
 * the outcome as a bool. Metadata and wallet are replaced as whole texts, so a caller changing
 * part of one should read the row with a lock, edit it and write it back in one transaction.
 */
using System.Data.Common;
using Dapper;

namespace Tasino.Server.Data;

/// <summary>Users and their devices. Methods take the caller's connection so they compose into one transaction.</summary>
public static class UserRepository
{
    /// <summary>
    /// Dapper maps by name, so order is free, but a column added here must exist in users and needs
    /// a matching UserRow property to be seen.
    /// </summary>
    private const string Columns =
        "id, username, display_name, avatar_url, lang_tag, location, timezone, metadata, wallet, create_time, update_time, banned, ban_reason, ban_until, custom_id, email";

    /// <summary>
    /// To lock the row, pass forUpdate together with dialect and a transaction. Without a dialect
    /// the suffix is empty and this is a plain read; the lock itself lasts only as long as the
    /// transaction.
    /// </summary>
    public static Task<UserRow?> GetAsync(DbConnection connection, string userId, DbTransaction? transaction = null, bool forUpdate = false, SqlDialect? dialect = null) =>
        connection.QuerySingleOrDefaultAsync<UserRow>(
            $"SELECT {Columns} FROM users WHERE id = @userId{(forUpdate ? dialect?.ForUpdate : "")}",
            new { userId }, transaction);

    public static Task<UserRow?> GetByUsernameAsync(DbConnection connection, string username, DbTransaction? transaction = null) =>
        connection.QuerySingleOrDefaultAsync<UserRow>(
            $"SELECT {Columns} FROM users WHERE username = @username", new { username }, transaction);

    /// <summary>
    /// Returns accounts matching either list, sorted by username and not in the order asked.
    /// Unknown values are simply absent, and an account named by both its id and its username
    /// appears once.
    /// </summary>
    public static async Task<IReadOnlyList<UserRow>> GetManyAsync(DbConnection connection, IReadOnlyCollection<string> ids, IReadOnlyCollection<string> usernames)
    {
        // With both lists empty there would be no condition after WHERE, which is not valid SQL.
        if (ids.Count == 0 && usernames.Count == 0)
            return [];
        // One parameter per value keeps the SQL portable (no array types).
        var parameters = new DynamicParameters();
        var idNames = ids.Select((id, i) => { parameters.Add("i" + i, id); return "@i" + i; }).ToList();
        var nameNames = usernames.Select((name, i) => { parameters.Add("n" + i, name); return "@n" + i; }).ToList();
        var conditions = new List<string>();
        if (idNames.Count > 0) conditions.Add($"id IN ({string.Join(", ", idNames)})");
        if (nameNames.Count > 0) conditions.Add($"username IN ({string.Join(", ", nameNames)})");
        var rows = await connection.QueryAsync<UserRow>(
            $"SELECT {Columns} FROM users WHERE {string.Join(" OR ", conditions)} ORDER BY username", parameters);
        return rows.AsList();
    }

    /// <summary>The newest accounts with a picture that are not banned at <paramref name="nowMs"/>, newest first.</summary>
    public static async Task<IReadOnlyList<UserRow>> NewestWithPictureAsync(DbConnection connection, int count, long nowMs) =>
        (await connection.QueryAsync<UserRow>(
            $"""
            SELECT {Columns} FROM users
            WHERE avatar_url IS NOT NULL AND avatar_url <> '' AND {NotBanned}
            ORDER BY create_time DESC, id LIMIT @count
            """, new { count, nowMs })).AsList();

    /// <summary>Accounts not banned whose metadata holds <paramref name="key"/>, most recently changed first.</summary>
    public static async Task<IReadOnlyList<UserRow>> WithMetadataKeyAsync(DbConnection connection, string key, int count, long nowMs) =>
        (await connection.QueryAsync<UserRow>(
            $"SELECT {Columns} FROM users WHERE metadata LIKE @pattern AND {NotBanned} ORDER BY update_time DESC, id LIMIT @count",
            new { pattern = "%\"" + key + "\"%", count, nowMs })).AsList();

    private const string NotBanned = "(banned = 0 OR (ban_until IS NOT NULL AND ban_until <= @nowMs))";

    /// <summary>
    /// Returns false, leaving existing rows unchanged, when the id or username is taken. Skipping
    /// the conflict instead of raising an error keeps a PostgreSQL transaction usable, so the
    /// caller can try another name in it. The account starts unbanned whatever user.Banned holds.
    /// </summary>
    public static async Task<bool> TryInsertAsync(DbConnection connection, UserRow user, DbTransaction transaction)
    {
        var inserted = await connection.ExecuteAsync(
            """
            INSERT INTO users (id, username, display_name, avatar_url, lang_tag, location, timezone, metadata, wallet, create_time, update_time, banned)
            VALUES (@Id, @Username, @DisplayName, @AvatarUrl, @LangTag, @Location, @Timezone, @Metadata, @Wallet, @CreateTime, @UpdateTime, 0)
            ON CONFLICT DO NOTHING
            """, user, transaction);
        return inserted == 1;
    }

    /// <summary>
    /// The answer holds only for the moment of the query; the UNIQUE constraint decides when the
    /// name is written.
    /// </summary>
    public static Task<bool> UsernameTakenAsync(DbConnection connection, string username, DbTransaction? transaction = null) =>
        connection.ExecuteScalarAsync<bool>(
            "SELECT COUNT(*) > 0 FROM users WHERE username = @username", new { username }, transaction);

    /// <summary>
    /// Writes each listed column from the row, nulls included, so start from a loaded row and not a
    /// partly filled one. A username held by another account makes the update throw.
    /// </summary>
    public static Task UpdateProfileAsync(DbConnection connection, UserRow user, DbTransaction transaction) =>
        connection.ExecuteAsync(
            """
            UPDATE users SET username = @Username, display_name = @DisplayName, avatar_url = @AvatarUrl, lang_tag = @LangTag,
                location = @Location, timezone = @Timezone, update_time = @UpdateTime
            WHERE id = @Id
            """, user, transaction);

    /// <summary>
    /// The new update_time also moves the account to the front of WithMetadataKeyAsync's order.
    /// </summary>
    public static Task UpdateMetadataAsync(DbConnection connection, string userId, string metadata, long now, DbTransaction transaction) =>
        connection.ExecuteAsync("UPDATE users SET metadata = @metadata, update_time = @now WHERE id = @userId",
            new { userId, metadata, now }, transaction);

    /// <summary>
    /// Stores the final balances, not a difference. If two callers read the same wallet without a
    /// lock, the second write erases the first.
    /// </summary>
    public static Task UpdateWalletAsync(DbConnection connection, string userId, string wallet, long now, DbTransaction transaction) =>
        connection.ExecuteAsync("UPDATE users SET wallet = @wallet, update_time = @now WHERE id = @userId",
            new { userId, wallet, now }, transaction);

    /// <summary>
    /// Lifting a ban clears its reason and end time even if the caller passes them. A ban with a
    /// null until has no end. Returns 0 when the user does not exist.
    /// </summary>
    public static Task<int> SetBanAsync(DbConnection connection, string userId, bool banned, string? reason, long? until, long now, DbTransaction transaction) =>
        connection.ExecuteAsync(
            "UPDATE users SET banned = @flag, ban_reason = @reason, ban_until = @until, update_time = @now WHERE id = @userId",
            new { userId, flag = banned ? 1 : 0, reason = banned ? reason : null, until = banned ? until : null, now }, transaction);

    /// <summary>
    /// Null means the device is not linked to an account.
    /// </summary>
    public static Task<string?> FindDeviceOwnerAsync(DbConnection connection, string deviceId, DbTransaction? transaction = null) =>
        connection.QuerySingleOrDefaultAsync<string?>("SELECT user_id FROM devices WHERE id = @deviceId", new { deviceId }, transaction);

    /// <summary>
    /// False means the device already has a link, even if it is to this same user;
    /// FindDeviceOwnerAsync tells whose it is. The existing link is not changed.
    /// </summary>
    public static async Task<bool> TryLinkDeviceAsync(DbConnection connection, string deviceId, string userId, long now, DbTransaction transaction) =>
        await connection.ExecuteAsync(
            "INSERT INTO devices (id, user_id, create_time) VALUES (@deviceId, @userId, @now) ON CONFLICT DO NOTHING",
            new { deviceId, userId, now }, transaction) == 1;

    /// <summary>
    /// Oldest link first, with the id settling equal times so the order is stable; empty when the
    /// user has none.
    /// </summary>
    public static async Task<IReadOnlyList<string>> DevicesOfAsync(DbConnection connection, string userId) =>
        (await connection.QueryAsync<string>("SELECT id FROM devices WHERE user_id = @userId ORDER BY create_time, id", new { userId })).AsList();
}
