/*
 * Holds the schema and SQL for groups, their members and the table of channel messages. The
 * methods keep no state and open nothing: the caller passes a connection, and writes require its
 * transaction, so a group row and its member rows can be committed together. The rules live with
 * the callers; apart from the conditional insert and the conditional post, statements run as
 * asked, and the stored member count is not derived from the member rows.
 */
using System.Data.Common;
using Dapper;

namespace Tasino.Server.Groups;

/// <summary>
/// One row of user_groups. Columns such as creator_id reach CreatorId only with Dapper's underscore
/// matching switched on; without it those properties would silently keep their defaults.
/// </summary>
public sealed class GroupRow
{
    public string Id { get; set; } = "";
    public string CreatorId { get; set; } = "";
    public string Name { get; set; } = "";
    public string Description { get; set; } = "";
    public string AvatarUrl { get; set; } = "";
    public string LangTag { get; set; } = "";
    public string Metadata { get; set; } = "{}";
    /// <summary>
    /// 1 for an open group, which counts as a clan; 0 for a closed one, joined by request.
    /// </summary>
    public long Open { get; set; }
    /// <summary>
    /// A stored count, not a computed one: inserting or removing a member leaves it alone, so the
    /// caller must adjust it and save it with UpdateAsync in the same transaction.
    /// </summary>
    public long EdgeCount { get; set; }
    public long MaxCount { get; set; }
    public long CreateTime { get; set; }
    public long UpdateTime { get; set; }
}

public sealed class MemberRow
{
    public string GroupId { get; set; } = "";
    public string UserId { get; set; } = "";
    /// <summary>
    /// Lower means higher rank: 0 to 2 are members, 3 is a pending join request.
    /// </summary>
    public long State { get; set; }
    public long JoinTime { get; set; }
}

/// <summary>Groups and their members. Methods take the caller's connection so they compose into one transaction.</summary>
public static class GroupRepository
{
    /// <summary>
    /// There are no foreign keys, so removing dependent rows is the code's job. Group names are
    /// unique across open and closed groups alike, and the members' primary key allows one row per
    /// user and group. last_post stays NULL until a member's first post.
    /// </summary>
    public const string Schema =
        """
        CREATE TABLE user_groups (
            id TEXT PRIMARY KEY,
            creator_id TEXT NOT NULL,
            name TEXT NOT NULL UNIQUE,
            description TEXT NOT NULL,
            avatar_url TEXT NOT NULL,
            lang_tag TEXT NOT NULL,
            metadata TEXT NOT NULL,
            open INTEGER NOT NULL,
            edge_count INTEGER NOT NULL,
            max_count INTEGER NOT NULL,
            create_time BIGINT NOT NULL,
            update_time BIGINT NOT NULL
        );
        CREATE TABLE group_members (
            group_id TEXT NOT NULL,
            user_id TEXT NOT NULL,
            state INTEGER NOT NULL,
            join_time BIGINT NOT NULL,
            last_post BIGINT,
            PRIMARY KEY (group_id, user_id)
        );
        CREATE INDEX group_members_user ON group_members (user_id, join_time);
        CREATE TABLE channel_messages (
            id TEXT PRIMARY KEY,
            channel_id TEXT NOT NULL,
            code INTEGER NOT NULL,
            sender_id TEXT NOT NULL,
            content TEXT NOT NULL,
            create_time BIGINT NOT NULL,
            update_time BIGINT NOT NULL
        );
        CREATE INDEX channel_messages_channel ON channel_messages (channel_id, create_time, id);
        """;

    /// <summary>
    /// TryInsertAsync lists its values in this same order, and ClanOfAsync splits the text on ", "
    /// to prefix each column, so a new column needs a matching value there and exactly that
    /// separator here.
    /// </summary>
    private const string Columns =
        "id, creator_id, name, description, avatar_url, lang_tag, metadata, open, edge_count, max_count, create_time, update_time";

    /// <summary>
    /// forUpdate is pasted into the SQL directly after the parameter name, so it must be fixed SQL
    /// text with a leading space, such as " FOR UPDATE".
    /// </summary>
    public static Task<GroupRow?> GetAsync(DbConnection c, string groupId, DbTransaction? tx = null, string forUpdate = "") =>
        c.QuerySingleOrDefaultAsync<GroupRow>($"SELECT {Columns} FROM user_groups WHERE id = @groupId{forUpdate}", new { groupId }, tx);

    public static Task<GroupRow?> GetByNameAsync(DbConnection c, string name, DbTransaction? tx = null) =>
        c.QuerySingleOrDefaultAsync<GroupRow>($"SELECT {Columns} FROM user_groups WHERE name = @name", new { name }, tx);

    /// <summary>
    /// A taken name or id inserts no row instead of raising an error, so the affected count is 0
    /// and the result false; the caller turns that into its own refusal.
    /// </summary>
    public static async Task<bool> TryInsertAsync(DbConnection c, GroupRow group, DbTransaction tx) =>
        await c.ExecuteAsync(
            $"INSERT INTO user_groups ({Columns}) VALUES (@Id, @CreatorId, @Name, @Description, @AvatarUrl, @LangTag, @Metadata, @Open, @EdgeCount, @MaxCount, @CreateTime, @UpdateTime) ON CONFLICT DO NOTHING",
            group, tx) == 1;

    /// <summary>
    /// Name, creator, open flag and max_count are not written, so changing them on the row has no
    /// effect in the database. The other fields are overwritten whole from the row, so it should
    /// have been read in the same transaction, or a concurrent change could be lost.
    /// </summary>
    public static Task UpdateAsync(DbConnection c, GroupRow group, DbTransaction tx) =>
        c.ExecuteAsync(
            """
            UPDATE user_groups SET description = @Description, avatar_url = @AvatarUrl, lang_tag = @LangTag, metadata = @Metadata,
                edge_count = @EdgeCount, update_time = @UpdateTime
            WHERE id = @Id
            """, group, tx);

    /// <summary>
    /// Members and messages are deleted explicitly because nothing cascades; the shared transaction
    /// keeps a failure halfway from leaving a group without its members.
    /// </summary>
    public static async Task DeleteAsync(DbConnection c, string groupId, string channelId, DbTransaction tx)
    {
        await c.ExecuteAsync("DELETE FROM group_members WHERE group_id = @groupId", new { groupId }, tx);
        await c.ExecuteAsync("DELETE FROM channel_messages WHERE channel_id = @channelId", new { channelId }, tx);
        await c.ExecuteAsync("DELETE FROM user_groups WHERE id = @groupId", new { groupId }, tx);
    }

    /// <summary>
    /// Returns pending requests too, so a non-null row does not prove membership; callers must also
    /// check that the state is at most 2.
    /// </summary>
    public static Task<MemberRow?> MemberAsync(DbConnection c, string groupId, string userId, DbTransaction? tx = null) =>
        c.QuerySingleOrDefaultAsync<MemberRow>(
            "SELECT group_id, user_id, state, join_time FROM group_members WHERE group_id = @groupId AND user_id = @userId",
            new { groupId, userId }, tx);

    /// <summary>The user's groups (any state), oldest membership first.</summary>
    public static async Task<IReadOnlyList<MemberRow>> GroupsOfAsync(DbConnection c, string userId, int limit, DbTransaction? tx = null) =>
        (await c.QueryAsync<MemberRow>(
            "SELECT group_id, user_id, state, join_time FROM group_members WHERE user_id = @userId ORDER BY join_time, group_id LIMIT @limit",
            new { userId, limit }, tx)).AsList();

    /// <summary>The open group the user is a member of (states 0 to 2), or null: a user is in one clan at most.</summary>
    public static Task<GroupRow?> ClanOfAsync(DbConnection c, string userId, DbTransaction? tx = null) =>
        c.QueryFirstOrDefaultAsync<GroupRow>(
            $"""
            SELECT {string.Join(", ", Columns.Split(", ").Select(col => "g." + col))} FROM group_members m JOIN user_groups g ON g.id = m.group_id
            WHERE m.user_id = @userId AND m.state <= 2 AND g.open = 1 ORDER BY m.join_time LIMIT 1
            """, new { userId }, tx);

    /// <summary>
    /// Sorting by state first puts the highest rank on top: ClanMembership passes a limit of 1 to
    /// find the superadmin, and GroupFollowUp passes int.MaxValue to get everyone, pending requests
    /// included.
    /// </summary>
    public static async Task<IReadOnlyList<MemberRow>> MembersAsync(DbConnection c, string groupId, int limit, DbTransaction? tx = null) =>
        (await c.QueryAsync<MemberRow>(
            "SELECT group_id, user_id, state, join_time FROM group_members WHERE group_id = @groupId ORDER BY state, join_time, user_id LIMIT @limit",
            new { groupId, limit }, tx)).AsList();

    /// <summary>
    /// A second row for the same user and group violates the primary key and throws, so callers
    /// look with MemberAsync first. last_post is left NULL, which lets the first post through
    /// TryTakePostAsync.
    /// </summary>
    public static Task InsertMemberAsync(DbConnection c, string groupId, string userId, int state, long now, DbTransaction tx) =>
        c.ExecuteAsync("INSERT INTO group_members (group_id, user_id, state, join_time) VALUES (@groupId, @userId, @state, @now)",
            new { groupId, userId, state, now }, tx);

    /// <summary>
    /// Keeps join_time, so a promoted member retains their seniority in the listings. When there is
    /// no such row, nothing is updated and no error is raised.
    /// </summary>
    public static Task SetStateAsync(DbConnection c, string groupId, string userId, int state, DbTransaction tx) =>
        c.ExecuteAsync("UPDATE group_members SET state = @state WHERE group_id = @groupId AND user_id = @userId",
            new { groupId, userId, state }, tx);

    public static Task RemoveMemberAsync(DbConnection c, string groupId, string userId, DbTransaction tx) =>
        c.ExecuteAsync("DELETE FROM group_members WHERE group_id = @groupId AND user_id = @userId", new { groupId, userId }, tx);

    /// <summary>
    /// Takes the member's one post of the period: true (and the time recorded) when the last one is at least
    /// <paramref name="everyMs"/> old, false otherwise. A conditional write, so two posts at once cannot both pass.
    /// </summary>
    public static async Task<bool> TryTakePostAsync(DbConnection c, string groupId, string userId, long now, long everyMs, DbTransaction tx) =>
        await c.ExecuteAsync(
            """
            UPDATE group_members SET last_post = @now
            WHERE group_id = @groupId AND user_id = @userId AND (last_post IS NULL OR last_post <= @since)
            """, new { groupId, userId, now, since = now - everyMs }, tx) == 1;
}
