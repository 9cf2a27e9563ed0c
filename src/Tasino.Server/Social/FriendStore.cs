using Dapper;
using Tasino.Protocol.Api;
using Tasino.Server.Accounts;
using Tasino.Server.Data;
using Tasino.Server.Hosting;
using Tasino.Server.Http;
using Tasino.Server.Notifications;

namespace Tasino.Server.Social;

/// <summary>
/// Friendships, one row per side: the row of (user, friend) says how the user stands with the friend. An invitation
/// writes "sent" on the sender's row and "received" on the other's; inviting back makes both rows friends.
/// </summary>
public sealed partial class FriendStore(IDatabase database, NotificationService notifications, TimeProvider time, ILogger<FriendStore> log)
{
    public const int MaxList = 1000;
    public const int MaxAddPerCall = 20;

    public const string Schema =
        """
        CREATE TABLE friends (
            user_id TEXT NOT NULL,
            friend_id TEXT NOT NULL,
            state INTEGER NOT NULL,
            update_time BIGINT NOT NULL,
            PRIMARY KEY (user_id, friend_id)
        );
        CREATE INDEX friends_friend ON friends (friend_id);
        """;

    private sealed class FriendRow
    {
        public string FriendId { get; set; } = "";
        public long State { get; set; }
        public long UpdateTime { get; set; }
    }

    public async Task<FriendListReply> ListAsync(string userId, int limit, int? state)
    {
        if (limit is < 1 or > MaxList)
            throw ApiException.BadRequest($"limit must be 1 to {MaxList}");
        if (state is < FriendStates.Friend or > FriendStates.Blocked)
            throw ApiException.BadRequest("state must be 0 to 3");
        await using var connection = await database.OpenAsync();
        var rows = (await connection.QueryAsync<FriendRow>(
            """
            SELECT friend_id, state, update_time FROM friends
            WHERE user_id = @userId AND (@state IS NULL OR state = @state)
            ORDER BY update_time DESC, friend_id LIMIT @limit
            """, new { userId, state, limit })).AsList();
        var users = (await UserRepository.GetManyAsync(connection, [.. rows.Select(r => r.FriendId)], []))
            .ToDictionary(u => u.Id, StringComparer.Ordinal);
        return new FriendListReply
        {
            Friends = [.. rows.Where(r => users.ContainsKey(r.FriendId)).Select(r => new ApiFriend
            {
                User = AccountService.ToApiUser(users[r.FriendId]),
                State = (int)r.State,
                UpdateTime = Clock.FromMs(r.UpdateTime),
            })],
        };
    }

    /// <summary>How <paramref name="userId"/> stands with <paramref name="otherId"/> by the user's own row; null when there is none.</summary>
    public async Task<int?> StateAsync(string userId, string otherId)
    {
        await using var connection = await database.OpenAsync();
        return await StateAsync(connection, userId, otherId, null);
    }

    /// <summary>Friends both ways: both rows say so.</summary>
    public async Task<bool> AreMutualAsync(string userId, string otherId) =>
        await StateAsync(userId, otherId) == FriendStates.Friend && await StateAsync(otherId, userId) == FriendStates.Friend;

    /// <summary>
    /// Invites each user (the caller "sent", the other "received", notice −2), or accepts the invitation a user sent
    /// (both friends, notice −3); a friend or a user already invited changes nothing. A block either way refuses the
    /// whole call and changes nothing, as does an unknown id or the caller's own. A player's own call passes its
    /// <paramref name="rules"/>, checked for each user in turn; a refusal refuses the whole call.
    /// </summary>
    public async Task AddAsync(string userId, IReadOnlyCollection<string> otherIds, FriendRequestRules? rules = null)
    {
        if (otherIds.Count > MaxAddPerCall)
            throw ApiException.BadRequest($"at most {MaxAddPerCall} users per call");
        var notices = await database.InTransactionAsync(async (connection, tx) =>
        {
            var sent = new List<(string OtherId, int Code)>();
            // The caller's row is locked, so two calls of one player count their friends in turn.
            _ = await UserRepository.GetAsync(connection, userId, tx, forUpdate: true, database.Dialect);
            foreach (var otherId in otherIds.Distinct(StringComparer.Ordinal))
                if (await AddOneAsync(connection, tx, userId, otherId, rules) is { } code)
                    sent.Add((otherId, code));
            return sent;
        });
        foreach (var (otherId, code) in notices)
            await NotifyAsync(otherId, code, userId);
    }

    /// <summary>One step of the friend table inside the caller's transaction; the notice the other user gets, or none.</summary>
    private async Task<int?> AddOneAsync(System.Data.Common.DbConnection connection, System.Data.Common.DbTransaction tx, string userId, string otherId, FriendRequestRules? rules)
    {
        if (otherId == userId)
            throw ApiException.BadRequest("a user cannot befriend themself");
        if (await UserRepository.GetAsync(connection, otherId, tx) is null)
            throw ApiException.NotFound("no such user");
        var mine = await StateAsync(connection, userId, otherId, tx);
        var theirs = await StateAsync(connection, otherId, userId, tx);
        if (mine == FriendStates.Blocked || theirs == FriendStates.Blocked)
            throw ApiException.Forbidden("a block stands between the users");
        if (mine is FriendStates.Friend or FriendStates.InviteSent)
            return null;
        if (rules is not null)
            await rules.CheckAsync(connection, tx, userId, mine);
        var now = time.NowMs();
        if (mine == FriendStates.InviteReceived)
        {
            await WriteAsync(connection, userId, otherId, FriendStates.Friend, now, tx);
            await WriteAsync(connection, otherId, userId, FriendStates.Friend, now, tx);
            return NotificationCodes.UserAcceptedFriendInvite;
        }
        await WriteAsync(connection, userId, otherId, FriendStates.InviteSent, now, tx);
        await WriteAsync(connection, otherId, userId, FriendStates.InviteReceived, now, tx);
        return NotificationCodes.UserSentFriendInvite;
    }

    private async Task NotifyAsync(string otherId, int code, string senderId)
    {
        try
        {
            await notifications.SendAsync(otherId, code, "", "{}", persistent: false, senderId: senderId);
        }
        catch (Exception e)
        {
            // the friendship stands; the other side sees it on its next list
            LogNoticeFailed(e);
        }
    }

    /// <summary>Ends a friendship, an invitation or the caller's block on both sides; a block the other side holds stays.</summary>
    public Task DeleteAsync(string userId, IReadOnlyCollection<string> otherIds) =>
        ForEachAsync(userId, otherIds, async (connection, tx, otherId) =>
        {
            await connection.ExecuteAsync("DELETE FROM friends WHERE user_id = @userId AND friend_id = @otherId", new { userId, otherId }, tx);
            await DropTheirsAsync(connection, tx, userId, otherId);
        });

    /// <summary>
    /// Blocks each user: the caller's row says "blocked" and the other's row goes, unless it is the other's own block
    /// (a block never lifts the other side's).
    /// </summary>
    public Task BlockAsync(string userId, IReadOnlyCollection<string> otherIds) =>
        ForEachAsync(userId, otherIds, async (connection, tx, otherId) =>
        {
            if (otherId == userId)
                throw ApiException.BadRequest("a user cannot block themself");
            if (await UserRepository.GetAsync(connection, otherId, tx) is null)
                throw ApiException.NotFound("no such user");
            await WriteAsync(connection, userId, otherId, FriendStates.Blocked, time.NowMs(), tx);
            await DropTheirsAsync(connection, tx, userId, otherId);
        });

    private async Task ForEachAsync(string userId, IReadOnlyCollection<string> otherIds,
        Func<System.Data.Common.DbConnection, System.Data.Common.DbTransaction, string, Task> step)
    {
        if (otherIds.Count > MaxAddPerCall)
            throw ApiException.BadRequest($"at most {MaxAddPerCall} users per call");
        await database.InTransactionAsync(async (connection, tx) =>
        {
            foreach (var otherId in otherIds.Distinct(StringComparer.Ordinal))
                await step(connection, tx, otherId);
            return 0;
        });
    }

    private static Task DropTheirsAsync(System.Data.Common.DbConnection connection, System.Data.Common.DbTransaction tx, string userId, string otherId) =>
        connection.ExecuteAsync(
            "DELETE FROM friends WHERE user_id = @otherId AND friend_id = @userId AND state <> @blocked",
            new { userId, otherId, blocked = FriendStates.Blocked }, tx);

    private static async Task<int?> StateAsync(System.Data.Common.DbConnection connection, string userId, string otherId, System.Data.Common.DbTransaction? tx) =>
        (int?)await connection.QuerySingleOrDefaultAsync<long?>(
            "SELECT state FROM friends WHERE user_id = @userId AND friend_id = @otherId", new { userId, otherId }, tx);

    private static async Task WriteAsync(System.Data.Common.DbConnection connection, string userId, string otherId, int state, long now, System.Data.Common.DbTransaction tx)
    {
        var changed = await connection.ExecuteAsync(
            "UPDATE friends SET state = @state, update_time = @now WHERE user_id = @userId AND friend_id = @otherId",
            new { userId, otherId, state, now }, tx);
        if (changed == 0)
            await connection.ExecuteAsync(
                "INSERT INTO friends (user_id, friend_id, state, update_time) VALUES (@userId, @otherId, @state, @now)",
                new { userId, otherId, state, now }, tx);
    }

    [LoggerMessage(LogLevel.Warning, "A friend notice was not pushed")]
    private partial void LogNoticeFailed(Exception e);
}
