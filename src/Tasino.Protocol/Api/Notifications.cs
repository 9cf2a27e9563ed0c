namespace Tasino.Protocol.Api;

public sealed record ApiNotification
{
    public string Id { get; init; } = "";
    public string Subject { get; init; } = "";
    /// <summary>JSON object as text.</summary>
    public string Content { get; init; } = "{}";
    public int Code { get; init; }
    /// <summary>The sending user, or the system id (all zeros) for server-made notifications.</summary>
    public string SenderId { get; init; } = "";
    public DateTimeOffset CreateTime { get; init; }
    public bool Persistent { get; init; }
}

/// <summary>Reply of GET /v2/notification: newest first.</summary>
public sealed record NotificationListReply
{
    public IReadOnlyList<ApiNotification> Notifications { get; init; } = [];
    /// <summary>Pass back to get the next (older) page; absent on the last page.</summary>
    public string? Cursor { get; init; }
}

/// <summary>The notification codes the app acts on (<see cref="ApiNotification.Code"/>).</summary>
public static class NotificationCodes
{
    public const int FriendJoinedGame = -6;
    public const int FriendWantToJoinGroup = -5;
    public const int GroupJoinRequestAccepted = -4;
    public const int UserAcceptedFriendInvite = -3;
    public const int UserSentFriendInvite = -2;
    public const int UserWantsToChat = -1;
    public const int Message = 1;
    public const int Wallet = 2;
    /// <summary>The app quits.</summary>
    public const int Exit = 3;
    public const int JoinMatch = 4;
    public const int RefreshClan = 5;
    public const int DeleteClan = 6;
    public const int NewFriend = 7;
    public const int Update = 8;
    /// <summary>The app restarts.</summary>
    public const int Restart = 9;
    public const int RoomInvitation = 10;
    public const int SystemMessage = 11;
    public const int AdminMessage = 12;
    public const int UserMessage = 13;
    public const int UserGift = 14;
    /// <summary>The session check: the subject is the id of the session that now holds the account.</summary>
    public const int SessionId = 15;
    public const int NoCoins = 16;
    public const int NoGems = 17;

    public static bool IsKnown(int code) => code is >= FriendJoinedGame and <= NoGems and not 0;
}
