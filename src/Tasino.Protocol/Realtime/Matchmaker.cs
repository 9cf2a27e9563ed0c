namespace Tasino.Protocol.Realtime;

/// <summary>Asks the matchmaker for opponents matching the query; answered with a <see cref="MatchmakerTicket"/>.</summary>
public sealed record MatchmakerAdd
{
    public string Query { get; init; } = "*";
    public int MinCount { get; init; }
    public int MaxCount { get; init; }
    public IReadOnlyDictionary<string, string>? StringProperties { get; init; }
    public IReadOnlyDictionary<string, double>? NumericProperties { get; init; }
}

/// <summary>Withdraws a ticket from the matchmaker.</summary>
public sealed record MatchmakerRemove
{
    public string Ticket { get; init; } = "";
}

/// <summary>The reply to <see cref="MatchmakerAdd"/>.</summary>
public sealed record MatchmakerTicket
{
    public string Ticket { get; init; } = "";
}

/// <summary>One matched user, as the matched event lists them.</summary>
public sealed record MatchmakerUser
{
    public UserPresence Presence { get; init; } = new();
}

/// <summary>The matchmaker found a match for a ticket: the users matched, this session among them, and the match to join.</summary>
public sealed record MatchmakerMatched
{
    public string Ticket { get; init; } = "";
    public string? MatchId { get; init; }
    public string? Token { get; init; }
    public IReadOnlyList<MatchmakerUser> Users { get; init; } = [];
    public MatchmakerUser Self { get; init; } = new();
}
