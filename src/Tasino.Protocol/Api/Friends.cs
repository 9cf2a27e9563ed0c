namespace Tasino.Protocol.Api;

/// <summary>One entry of the caller's friend list: the other user and how the two stand.</summary>
public sealed record ApiFriend
{
    public ApiUser User { get; init; } = new();
    /// <summary>See <see cref="FriendStates"/>.</summary>
    public int State { get; init; }
    public DateTimeOffset UpdateTime { get; init; }
}

/// <summary>Reply of GET /v2/friend.</summary>
public sealed record FriendListReply
{
    public IReadOnlyList<ApiFriend> Friends { get; init; } = [];
    public string? Cursor { get; init; }
}

/// <summary>How the caller stands with a user, as the caller's own row says.</summary>
public static class FriendStates
{
    public const int Friend = 0;
    public const int InviteSent = 1;
    public const int InviteReceived = 2;
    public const int Blocked = 3;
}
