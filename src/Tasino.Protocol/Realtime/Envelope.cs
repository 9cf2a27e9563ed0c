namespace Tasino.Protocol.Realtime;

/// <summary>
/// One socket text frame. Exactly one kind property is set; <see cref="Cid"/> pairs a reply with its request.
/// </summary>
public sealed record Envelope
{
    public string? Cid { get; init; }

    // client → server
    public MatchCreate? MatchCreate { get; init; }
    public MatchJoin? MatchJoin { get; init; }
    public MatchLeave? MatchLeave { get; init; }
    public MatchDataSend? MatchDataSend { get; init; }
    public Ping? Ping { get; init; }
    public MatchmakerAdd? MatchmakerAdd { get; init; }
    public MatchmakerRemove? MatchmakerRemove { get; init; }
    public ChannelJoin? ChannelJoin { get; init; }
    public ChannelLeave? ChannelLeave { get; init; }
    public ChannelMessageSend? ChannelMessageSend { get; init; }

    // server → client (and pong both ways)
    public Pong? Pong { get; init; }
    public RealtimeMatch? Match { get; init; }
    public MatchData? MatchData { get; init; }
    public MatchPresenceEvent? MatchPresenceEvent { get; init; }
    public NotificationsEvent? Notifications { get; init; }
    public MatchmakerTicket? MatchmakerTicket { get; init; }
    public MatchmakerMatched? MatchmakerMatched { get; init; }
    public RealtimeChannel? Channel { get; init; }
    public ChannelMessageAck? ChannelMessageAck { get; init; }
    public ChannelMessage? ChannelMessage { get; init; }
    public RealtimeError? Error { get; init; }
}

public sealed record Ping;

public sealed record Pong;

/// <summary>The error of a failed request (same <c>cid</c>) or of a refused frame; codes as in <c>ErrorCodes</c>.</summary>
public sealed record RealtimeError
{
    public int Code { get; init; }
    public string Message { get; init; } = "";
}

/// <summary>Live notifications pushed by the server.</summary>
public sealed record NotificationsEvent
{
    public IReadOnlyList<Api.ApiNotification> Notifications { get; init; } = [];
}
