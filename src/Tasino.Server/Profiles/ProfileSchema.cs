/*
 * Holds one SQL script that adds the profile columns, tables and indexes. It alters users and
 * indexes reports without creating either, so both must exist before it runs. Nothing in it is
 * guarded by IF NOT EXISTS, so a second run on the same database fails.
 */
namespace Tasino.Server.Profiles;

/// <summary>The tables of profiles: the recovery e-mail and its codes, private notes, and the operators' audit.</summary>
internal static class ProfileSchema
{
    /// <summary>
    /// The keys carry rules: email_codes holds one row per player, private_notes one per sender and
    /// recipient pair, while email_sends has no key and can hold many.
    /// </summary>
    public const string Sql =
        """
        ALTER TABLE users ADD COLUMN email TEXT;
        CREATE UNIQUE INDEX users_email ON users (email);
        CREATE TABLE email_codes (
            user_id TEXT PRIMARY KEY,
            email TEXT NOT NULL,
            hash TEXT NOT NULL,
            expires BIGINT NOT NULL,
            attempts INTEGER NOT NULL
        );
        CREATE TABLE email_sends (
            user_id TEXT NOT NULL,
            email TEXT NOT NULL,
            create_time BIGINT NOT NULL
        );
        CREATE INDEX email_sends_user ON email_sends (user_id, create_time);
        CREATE INDEX email_sends_email ON email_sends (email, create_time);
        CREATE TABLE private_notes (
            sender_id TEXT NOT NULL,
            recipient_id TEXT NOT NULL,
            create_time BIGINT NOT NULL,
            PRIMARY KEY (sender_id, recipient_id)
        );
        CREATE TABLE admin_audit (
            id TEXT PRIMARY KEY,
            admin_id TEXT NOT NULL,
            action TEXT NOT NULL,
            target_id TEXT NOT NULL,
            create_time BIGINT NOT NULL
        );
        CREATE INDEX reports_reporter ON reports (reporter_id, create_time);
        """;
}
