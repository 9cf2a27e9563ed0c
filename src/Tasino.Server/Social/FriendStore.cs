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
    /// Invites each user, or accepts the invitation a user sent. Nothing changes towards a user who has blocked
    /// the caller, nor towards a friend or a user already invited. A player's own call passes its
    /// <paramref name="rules"/>, checked for each user in turn; a refusal ends the call there.
    /// </summary>
    public async Task AddAsync(string userId, IReadOnlyCollection<string> otherIds, FriendRequestRules? rules = null)
    {
        if (otherIds.Count > MaxAddPerCall)
            throw ApiException.BadRequest($"at most {MaxAddPerCall} users per call");
        foreach (var otherId in otherIds.Distinct(StringComparer.Ordinal))
        {
            if (otherId == userId)
                throw ApiException.BadRequest("a user cannot befriend themself");
            var outcome = await database.InTransactionAsync(async (connection, tx) =>
            {
                if (await UserRepository.GetAsync(connection, otherId, tx) is null)
                    throw ApiException.NotFound("no such user");
                // The caller's row is locked, so two calls of one player count their friends in turn.
                _ = await UserRepository.GetAsync(connection, userId, tx, forUpdate: true, database.Dialect);
                var mine = await StateAsync(connection, userId, otherId, tx);
                var theirs = await StateAsync(connection, otherId, userId, tx);
                if (theirs == FriendStates.Blocked || mine is FriendStates.Friend or FriendStates.InviteSent)
                    return 0;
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
            });
            if (outcome == 0)
                continue;
            try
            {
                await notifications.SendAsync(otherId, outcome, "", "{}", persistent: false, senderId: userId);
            }
            catch (Exception e)
            {
                // the friendship stands; the other side sees it on its next list
                LogNoticeFailed(e);
            }
        }
    }

    /// <summary>Ends a friendship or an invitation on both sides; a block the other side holds stays.</summary>
    public async Task DeleteAsync(string userId, IReadOnlyCollection<string> otherIds)
    {
        if (otherIds.Count > MaxAddPerCall)
            throw ApiException.BadRequest($"at most {MaxAddPerCall} users per call");
        foreach (var otherId in otherIds.Distinct(StringComparer.Ordinal))
            await database.InTransactionAsync(async (connection, tx) =>
            {
                await connection.ExecuteAsync("DELETE FROM friends WHERE user_id = @userId AND friend_id = @otherId", new { userId, otherId }, tx);
                await connection.ExecuteAsync(
                    "DELETE FROM friends WHERE user_id = @otherId AND friend_id = @userId AND state <> @blocked",
                    new { userId, otherId, blocked = FriendStates.Blocked }, tx);
                return 0;
            });
    }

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
