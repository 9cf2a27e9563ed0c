namespace Tasino.App.Backend;

/// <summary>The backend's notification codes.</summary>
public enum NotificationCode
{
    FriendJoinedGame = -6,
    FriendWantToJoinGroup = -5,
    GroupJoinRequestAccepted = -4,
    UserAcceptedFriendInvite = -3,
    UserSentFriendInvite = -2,
    UserWantsToChat = -1,
    Message = 1,
    Wallet = 2,
    Exit = 3,
    JoinMatch = 4,
    RefreshClan = 5,
    DeleteClan = 6,
    NewFriend = 7,
    Update = 8,
    Restart = 9,
    RoomInvitation = 10,
    SystemMessage = 11,
    AdminMessage = 12,
    UserMessage = 13,
    UserGift = 14,
    SessionId = 15,
    NoCoins = 16,
    NoGems = 17,
}

public static class NotificationSender
{
    /// <summary>The sender id the server puts on the notifications it makes itself.</summary>
    public const string SystemUserId = "00000000-0000-0000-0000-000000000000";

    /// <summary>True when no user sent the notification: the server made it.</summary>
    public static bool IsFromServer(string? senderId) => string.IsNullOrEmpty(senderId) || senderId == SystemUserId;
}
