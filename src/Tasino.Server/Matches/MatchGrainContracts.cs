using Tasino.Server.Realtime;

namespace Tasino.Server.Matches;

/// <summary>One match, keyed by its id. An id that was never created (or has ended) answers "not found".</summary>
public interface IMatchGrain : IGrainWithStringKey
{
    /// <summary>False when the id is taken or the kind has no handler.</summary>
    Task<bool> CreateAsync(MatchSetup setup);

    Task<MatchJoinResult> JoinAsync(MatchJoinRequest request);

    /// <summary>Removes the session; with a connection id, only while that connection is the member's.</summary>
    Task LeaveAsync(string sessionId, string? connectionId);

    /// <summary>A member's message; dropped unless it comes from the member's current connection.</summary>
    Task SendAsync(string sessionId, string? connectionId, long opCode, byte[]? data);

    /// <summary>A frame from server code (no sender presence) to the given sessions, or to all when null.</summary>
    Task SendFromServerAsync(long opCode, byte[]? data, string[]? toSessionIds);

    Task<MatchSnapshot?> GetAsync();

    /// <summary>Activates the match, which brings a saved one back when its host is gone; true when it is live.</summary>
    Task<bool> ResumeAsync();

    /// <summary>The user of this session is a member who may post a chat picture now (the handler decides).</summary>
    Task<bool> MayPostPictureAsync(string sessionId);
}

/// <summary>A member of a match and where its connection lives (null: it receives nothing).</summary>
[GenerateSerializer, Immutable, Alias("tasino.match-member")]
public sealed record MatchMember(
    [property: Id(0)] MatchPresence Presence,
    [property: Id(1)] string ConnectionId,
    [property: Id(2)] IRealtimeHost? Host);

/// <summary>What a durable match saves: the match itself and its handler's own state.</summary>
[GenerateSerializer, Immutable, Alias("tasino.match-record")]
public sealed record MatchRecord
{
    [Id(0)] public MatchSetup Setup { get; init; } = new();
    [Id(1)] public string Label { get; init; } = "";
    [Id(2)] public bool Started { get; init; }
    [Id(3)] public DateTimeOffset CreatedAt { get; init; }
    [Id(4)] public MatchMember[] Members { get; init; } = [];
    [Id(5)] public string HandlerState { get; init; } = "";
}

[GenerateSerializer, Immutable, Alias("tasino.match-setup")]
public sealed record MatchSetup
{
    [Id(0)] public string Kind { get; init; } = "";
    [Id(1)] public int Size { get; init; }
    [Id(2)] public string Label { get; init; } = "";
    [Id(3)] public Dictionary<string, string> Parameters { get; init; } = [];
    /// <summary>When set, the match is listed for matchmaking under this key while it is open.</summary>
    [Id(4)] public string? MatchmakingKey { get; init; }
}

[GenerateSerializer, Immutable, Alias("tasino.match-join-request")]
public sealed record MatchJoinRequest
{
    [Id(0)] public MatchPresence Presence { get; init; } = new();
    [Id(1)] public string ConnectionId { get; init; } = "";
    /// <summary>Where the member's connection lives; null for a member that receives nothing.</summary>
    [Id(2)] public IRealtimeHost? Host { get; init; }
    [Id(3)] public Dictionary<string, string> Metadata { get; init; } = [];
    /// <summary>Correlation id of the socket request: the match sends the reply itself, before any frame of the match.</summary>
    [Id(4)] public string? Cid { get; init; }
}

public enum MatchJoinStatus
{
    Joined,
    NotFound,
    Refused,
}

[GenerateSerializer, Immutable, Alias("tasino.match-join-result")]
public sealed record MatchJoinResult
{
    [Id(0)] public MatchJoinStatus Status { get; init; }
    [Id(1)] public string Message { get; init; } = "";
    [Id(2)] public MatchSnapshot? Match { get; init; }
}

[GenerateSerializer, Immutable, Alias("tasino.match-snapshot")]
public sealed record MatchSnapshot
{
    [Id(0)] public string MatchId { get; init; } = "";
    [Id(1)] public string Kind { get; init; } = "";
    [Id(2)] public string Label { get; init; } = "";
    [Id(3)] public int Size { get; init; }
    [Id(4)] public MatchPresence[] Presences { get; init; } = [];
    [Id(5)] public bool Started { get; init; }
    [Id(6)] public DateTimeOffset CreatedAt { get; init; }

    public bool IsOpen => !Started && Presences.Length < Size;
}

/// <summary>Open matches of one matchmaking key (kind, size, team), oldest first.</summary>
public interface IMatchLobbyGrain : IGrainWithStringKey
{
    Task UpdateAsync(string matchId, DateTimeOffset createdAt, bool open);

    /// <summary>The oldest listed match not in <paramref name="skip"/>.</summary>
    Task<string?> FindOldestOpenAsync(string[] skip);

    /// <summary>Every listed match, oldest first.</summary>
    Task<string[]> ListOpenAsync();
}
