using System.Text.Json.Nodes;
using Tasino.Protocol.Api;
using Tasino.Server.Accounts;
using Tasino.Server.Notifications;
using Tasino.Server.Social;

namespace Tasino.Server.Rooms;

/// <summary>What the rooms ask of friendships, phone numbers and the inbox.</summary>
public interface IRoomSocial
{
    /// <summary>Both users' rows say they are friends.</summary>
    Task<bool> AreMutualFriendsAsync(string userId, string otherId);

    /// <summary>The user has a verified mobile number.</summary>
    Task<bool> HasMobileAsync(string userId);

    /// <summary>Puts a room invitation in the user's inbox, sent by the inviter: {"N": room name, "ID": match id}.</summary>
    Task InviteAsync(string userId, string inviterId, string roomName, string matchId);
}

internal sealed class RoomSocial(FriendStore friends, AccountService accounts, NotificationService notifications) : IRoomSocial
{
    public Task<bool> AreMutualFriendsAsync(string userId, string otherId) => friends.AreMutualAsync(userId, otherId);

    public async Task<bool> HasMobileAsync(string userId) => (await accounts.GetUserAsync(userId))?.CustomId is { Length: > 0 };

    public Task InviteAsync(string userId, string inviterId, string roomName, string matchId) =>
        notifications.SendAsync(userId, NotificationCodes.RoomInvitation, roomName,
            new JsonObject { ["N"] = roomName, ["ID"] = matchId }.ToJsonString(), persistent: true, senderId: inviterId);
}
