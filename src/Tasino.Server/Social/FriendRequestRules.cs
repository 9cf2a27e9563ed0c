using System.Data.Common;
using Dapper;
using Tasino.Protocol.Api;
using Tasino.Server.Http;
using Tasino.Server.Profiles;
using Tasino.Server.Rooms;

namespace Tasino.Server.Social;

/// <summary>
/// What a player's friend invitation must pass, checked inside the invitation's transaction: every add needs a
/// verified mobile, no "all" limit and fewer than <see cref="MaxFriends"/> friends; a new request (not accepting one)
/// also the request's level gate, a complete profile, no "friend" limit, and fewer than <see cref="MaxPending"/>
/// requests waiting (<see cref="MaxPendingWithoutVip"/> without VIP time).
/// </summary>
public sealed class FriendRequestRules(PlayerStanding standing, int levelGate, long nowMs)
{
    public const int MaxFriends = 100;
    public const int MaxPending = 10;
    public const int MaxPendingWithoutVip = 3;

    internal async Task CheckAsync(DbConnection connection, DbTransaction tx, string userId, int? mine)
    {
        if (standing.IsLimited(RoomBans.All, nowMs) || !standing.MobileVerified)
            throw ApiException.Forbidden("friends need a verified mobile and no limit");
        if (await CountAsync(connection, tx, userId, FriendStates.Friend) >= MaxFriends)
            throw ApiException.TooMany($"at most {MaxFriends} friends");
        if (mine == FriendStates.InviteReceived)
            return;
        if (standing.Account.Level < levelGate)
            throw ApiException.Forbidden("the level is below the friend request's gate");
        if (!standing.ProfileComplete)
            throw ApiException.Forbidden("the profile is not complete");
        if (standing.IsLimited(ProfileBans.Friend, nowMs))
            throw ApiException.Forbidden("friend requests are limited for this account");
        var pending = await CountAsync(connection, tx, userId, FriendStates.InviteSent);
        if (pending >= MaxPending)
            throw ApiException.TooMany($"at most {MaxPending} requests may wait at once");
        if (pending >= MaxPendingWithoutVip && !standing.Account.Vip)
            throw ApiException.Forbidden($"more than {MaxPendingWithoutVip} waiting requests need VIP time");
    }

    private static Task<long> CountAsync(DbConnection connection, DbTransaction tx, string userId, int state) =>
        connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM friends WHERE user_id = @userId AND state = @state", new { userId, state }, tx);
}
