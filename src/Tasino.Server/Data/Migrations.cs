/*
 * Brings a database up to the schema this build expects and reports which version it is at.
 * RunAsync makes sure the version table exists, then reads the highest recorded version and runs
 * each later entry of Steps in order, adding one row per step. A step's position in the array is
 * its version, so its place matters as much as its SQL. CurrentVersionAsync reads the same table
 * and therefore needs RunAsync to have created it.
 */
using System.Data.Common;
using Dapper;

namespace Tasino.Server.Data;

/// <summary>
/// Schema versions, applied in order on start inside one transaction, recorded in schema_version.
/// Append new steps; never edit a shipped one. Types stay portable: TEXT, INTEGER, BIGINT.
/// </summary>
internal static class Migrations
{
    /// <summary>
    /// Version n is Steps[n - 1], so inserting, removing or reordering an entry would shift the
    /// numbers databases have already recorded. An entry may hold several statements, and later
    /// entries can rely on tables from earlier ones: the third alters users and sessions, which the
    /// first creates.
    /// </summary>
    private static readonly string[] Steps =
    [
        """
        CREATE TABLE users (
            id TEXT PRIMARY KEY,
            username TEXT NOT NULL UNIQUE,
            display_name TEXT,
            avatar_url TEXT,
            lang_tag TEXT,
            location TEXT,
            timezone TEXT,
            metadata TEXT NOT NULL,
            wallet TEXT NOT NULL,
            create_time BIGINT NOT NULL,
            update_time BIGINT NOT NULL,
            banned INTEGER NOT NULL DEFAULT 0,
            ban_reason TEXT,
            ban_until BIGINT
        );
        CREATE TABLE devices (
            id TEXT PRIMARY KEY,
            user_id TEXT NOT NULL,
            create_time BIGINT NOT NULL
        );
        CREATE INDEX devices_user ON devices (user_id);
        CREATE TABLE sessions (
            id TEXT PRIMARY KEY,
            user_id TEXT NOT NULL,
            refresh_hash TEXT NOT NULL UNIQUE,
            refresh_expires BIGINT NOT NULL,
            revoked INTEGER NOT NULL DEFAULT 0,
            create_time BIGINT NOT NULL,
            update_time BIGINT NOT NULL
        );
        CREATE INDEX sessions_user ON sessions (user_id);
        CREATE TABLE storage (
            collection TEXT NOT NULL,
            key TEXT NOT NULL,
            user_id TEXT NOT NULL,
            value TEXT NOT NULL,
            version TEXT NOT NULL,
            permission_read INTEGER NOT NULL,
            permission_write INTEGER NOT NULL,
            create_time BIGINT NOT NULL,
            update_time BIGINT NOT NULL,
            PRIMARY KEY (collection, key, user_id)
        );
        CREATE INDEX storage_user ON storage (user_id, collection, key);
        CREATE TABLE wallet_ledger (
            id TEXT PRIMARY KEY,
            user_id TEXT NOT NULL,
            changeset TEXT NOT NULL,
            metadata TEXT NOT NULL,
            create_time BIGINT NOT NULL
        );
        CREATE INDEX wallet_ledger_user ON wallet_ledger (user_id, create_time);
        CREATE TABLE notifications (
            id TEXT PRIMARY KEY,
            user_id TEXT NOT NULL,
            subject TEXT NOT NULL,
            content TEXT NOT NULL,
            code INTEGER NOT NULL,
            sender_id TEXT NOT NULL,
            persistent INTEGER NOT NULL,
            create_time BIGINT NOT NULL
        );
        CREATE INDEX notifications_user ON notifications (user_id, create_time, id);
        """,
        Leaderboards.LeaderboardStore.Schema + Ludo.Services.LudoResultsLog.Schema,
        // A verified mobile number is the account's custom id; a session remembers the device that opened it.
        """
        ALTER TABLE users ADD COLUMN custom_id TEXT;
        CREATE UNIQUE INDEX users_custom_id ON users (custom_id);
        ALTER TABLE sessions ADD COLUMN device_id TEXT;
        """,
        Social.FriendStore.Schema + Social.ReportStore.Schema,
        Groups.GroupRepository.Schema,
        Profiles.ProfileSchema.Sql,
    ];

    public static int LatestVersion => Steps.Length;

    /// <summary>
    /// The token reaches opening the connection and the transaction call; the SQL commands
    /// themselves run without it.
    /// </summary>
    public static async Task RunAsync(IDatabase database, CancellationToken cancellation)
    {
        // Done on its own connection before the transaction, because on a new database the MAX
        // query below would fail without this table.
        await using (var connection = await database.OpenAsync(cancellation))
            await connection.ExecuteAsync("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");

        await database.InTransactionAsync(async (connection, transaction) =>
        {
            // The lock belongs to the transaction and PostgreSQL frees it when that ends, so no
            // unlock is needed. Hosts queue only if they use the same key.
            if (database.Dialect.IsPostgres)
                // Several hosts may start at once against one database.
                await connection.ExecuteAsync("SELECT pg_advisory_xact_lock(7350001)", transaction: transaction);
            // MAX over an empty table is NULL, hence the nullable type and the fallback to 0. This
            // must follow the lock: a host that read first and waited afterwards would act on a
            // stale version and run steps again.
            var current = await connection.ExecuteScalarAsync<long?>(
                "SELECT MAX(version) FROM schema_version", transaction: transaction) ?? 0;
            // With 2 recorded and 6 steps, this runs versions 3 to 6, starting at Steps[2]. When
            // the recorded version equals or exceeds the step count, the loop does nothing.
            for (var version = (int)current + 1; version <= Steps.Length; version++)
            {
                await connection.ExecuteAsync(Steps[version - 1], transaction: transaction);
                // Written in the step's own transaction, so a step and its record take effect
                // together.
                await connection.ExecuteAsync("INSERT INTO schema_version (version) VALUES (@version)",
                    new { version }, transaction);
            }
            return 0;
        }, cancellation);
    }

    /// <summary>
    /// Returns 0 when no step has been recorded; COALESCE does in SQL what the fallback in RunAsync
    /// does in C#.
    /// </summary>
    internal static Task<long> CurrentVersionAsync(DbConnection connection) =>
        connection.ExecuteScalarAsync<long>("SELECT COALESCE(MAX(version), 0) FROM schema_version");
}
