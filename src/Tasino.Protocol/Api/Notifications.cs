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
