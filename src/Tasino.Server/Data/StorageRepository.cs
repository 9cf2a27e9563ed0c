/*
 * Reads and writes stored objects, each identified by collection, key and user id together.
 * UpsertAsync inserts a row or, when that triple exists, replaces its value, version and
 * permissions while leaving create_time as first written. ListAsync pages through one user's
 * collection by key: a null afterKey starts at the beginning, and the last key of a page starts
 * the next. Nothing here compares versions, so a caller that depends on one must check it in the
 * same transaction as the write.
 */
using System.Data.Common;
using Dapper;

namespace Tasino.Server.Data;

public static class StorageRepository
{
    /// <summary>
    /// Shared by the SELECTs and the INSERT. The order must match the VALUES list in UpsertAsync,
    /// so a new column needs its parameter at the same position there, and an entry in the update
    /// list if rewriting should change it.
    /// </summary>
    private const string Columns =
        "collection, key, user_id, value, version, permission_read, permission_write, create_time, update_time";

    /// <summary>
    /// The three conditions cover the whole primary key, so there is one row or null. Pass the
    /// transaction when the result decides a later write.
    /// </summary>
    public static Task<StorageRow?> GetAsync(DbConnection connection, string collection, string key, string userId, DbTransaction? transaction = null) =>
        connection.QuerySingleOrDefaultAsync<StorageRow>(
            $"SELECT {Columns} FROM storage WHERE collection = @collection AND key = @key AND user_id = @userId",
            new { collection, key, userId }, transaction);

    /// <summary>Writes the row; the caller has already checked versions and permissions inside the same transaction.</summary>
    public static Task UpsertAsync(DbConnection connection, StorageRow row, DbTransaction transaction) =>
        connection.ExecuteAsync(
            $"""
            INSERT INTO storage ({Columns})
            VALUES (@Collection, @Key, @UserId, @Value, @Version, @PermissionRead, @PermissionWrite, @CreateTime, @UpdateTime)
            ON CONFLICT (collection, key, user_id) DO UPDATE SET
                value = excluded.value, version = excluded.version, permission_read = excluded.permission_read,
                permission_write = excluded.permission_write, update_time = excluded.update_time
            """, row, transaction);

    /// <summary>
    /// Returns 1 when the object existed and 0 when it did not, so deleting twice is no error.
    /// </summary>
    public static Task<int> DeleteAsync(DbConnection connection, string collection, string key, string userId, DbTransaction transaction) =>
        connection.ExecuteAsync("DELETE FROM storage WHERE collection = @collection AND key = @key AND user_id = @userId",
            new { collection, key, userId }, transaction);

    /// <summary>One page ordered by key, keys after <paramref name="afterKey"/>, read permission at least <paramref name="minRead"/>.</summary>
    public static async Task<IReadOnlyList<StorageRow>> ListAsync(DbConnection connection, string collection, string userId, int minRead, string? afterKey, int limit) =>
        (await connection.QueryAsync<StorageRow>(
            $"""
            SELECT {Columns} FROM storage
            WHERE collection = @collection AND user_id = @userId AND permission_read >= @minRead AND (@afterKey IS NULL OR key > @afterKey)
            ORDER BY key LIMIT @limit
            """, new { collection, userId, minRead, afterKey, limit })).AsList();
}
