namespace Tasino.Protocol.Realtime;

/// <summary>Who is in a match: one signed-in session of a user.</summary>
public sealed record UserPresence
{
    public string UserId { get; init; } = "";
    public string SessionId { get; init; } = "";
    public string Username { get; init; } = "";
}

/// <summary>A joined match, as the reply to match_create and match_join.</summary>
public sealed record RealtimeMatch
{
    public string MatchId { get; init; } = "";
    public bool Authoritative { get; init; } = true;
    public string Label { get; init; } = "";
    public int Size { get; init; }
    public UserPresence Self { get; init; } = new();
    /// <summary>Everyone in the match after the join, the joiner included, in join order.</summary>
    public IReadOnlyList<UserPresence> Presences { get; init; } = [];
}

/// <summary>Creates a relayed match and joins it. Both fields are optional.</summary>
public sealed record MatchCreate
{
    public int? Size { get; init; }
    public string? Label { get; init; }
}

public sealed record MatchJoin
{
    public string MatchId { get; init; } = "";
    public IReadOnlyDictionary<string, string>? Metadata { get; init; }
}

public sealed record MatchLeave
{
    public string MatchId { get; init; } = "";
}

/// <summary>
/// A client's match message. <see cref="Data"/> travels as base64: null (or absent) is a message without bytes,
/// which stays distinct from, say, the two bytes of the text <c>""</c>.
/// </summary>
public sealed record MatchDataSend
{
    public string MatchId { get; init; } = "";
    public long OpCode { get; init; }
    public byte[]? Data { get; init; }
}

/// <summary>A match message delivered to a member. <see cref="Presence"/> is the sending client, absent for the server's own frames.</summary>
public sealed record MatchData
{
    public string MatchId { get; init; } = "";
    public long OpCode { get; init; }
    public byte[]? Data { get; init; }
    public UserPresence? Presence { get; init; }
}

public sealed record MatchPresenceEvent
{
    public string MatchId { get; init; } = "";
    public IReadOnlyList<UserPresence> Joins { get; init; } = [];
    public IReadOnlyList<UserPresence> Leaves { get; init; } = [];
}
