namespace Tasino.Protocol.Realtime;

/// <summary>Joins the chat channel of a group the caller is in, or the direct one with a friend; answered with a <see cref="RealtimeChannel"/>.</summary>
public sealed record ChannelJoin
{
    /// <summary>The group id (type 3), or the other user's id (type 2).</summary>
    public string Target { get; init; } = "";
    /// <summary>See <see cref="ChannelTypes"/>; groups and direct channels are offered.</summary>
    public int Type { get; init; }
    /// <summary>The caller's messages are kept in the channel's history.</summary>
    public bool Persistence { get; init; }
    /// <summary>The caller is left out of the presences others see.</summary>
    public bool Hidden { get; init; }
}

public static class ChannelTypes
{
    public const int Room = 1;
    public const int Direct = 2;
    public const int Group = 3;
}

public sealed record RealtimeChannel
{
    /// <summary>Stable: the same group always has the same channel id.</summary>
    public string Id { get; init; } = "";
    /// <summary>The group's shown name.</summary>
    public string RoomName { get; init; } = "";
    public string GroupId { get; init; } = "";
    /// <summary>Who is in the channel now (hidden ones left out), the caller included.</summary>
    public IReadOnlyList<UserPresence> Presences { get; init; } = [];
    public UserPresence Self { get; init; } = new();
}

public sealed record ChannelLeave
{
    public string ChannelId { get; init; } = "";
}

public sealed record ChannelMessageSend
{
    public string ChannelId { get; init; } = "";
    /// <summary>A JSON object of text values, as text.</summary>
    public string Content { get; init; } = "";
}

/// <summary>The reply to <see cref="ChannelMessageSend"/>: the message's id and time, given by the server.</summary>
public sealed record ChannelMessageAck
{
    public string MessageId { get; init; } = "";
    public DateTimeOffset CreateTime { get; init; }
}

/// <summary>
/// A channel message, live to every presence (the sender included) and in the history. Code 0 an ordinary
/// message, 1 edited, 2 removed (same id as the message), 3 to 9 membership events whose sender is the user concerned.
/// </summary>
public sealed record ChannelMessage
{
    public string ChannelId { get; init; } = "";
    public string MessageId { get; init; } = "";
    public int Code { get; init; }
    /// <summary>The sending user's id.</summary>
    public string SenderId { get; init; } = "";
    public string Content { get; init; } = "{}";
    public DateTimeOffset CreateTime { get; init; }
}

public static class ChannelMessageCodes
{
    public const int Chat = 0;
    public const int Edited = 1;
    public const int Removed = 2;
    public const int Joined = 3;
    public const int Added = 4;
    public const int Left = 5;
    public const int Kicked = 6;
    public const int Promoted = 7;
    public const int Banned = 8;
    public const int Demoted = 9;
}
