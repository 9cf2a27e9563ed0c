/*
 * Carries a member's identity between grains as a serializable record, which ToWire copies field
 * by field into the realtime protocol's own presence type.
 */
using Tasino.Protocol.Realtime;

namespace Tasino.Server.Matches;

/// <summary>One session of a user inside a match.</summary>
[GenerateSerializer, Immutable, Alias("tasino.match-presence")]
public sealed record MatchPresence
{
    [Id(0)] public string UserId { get; init; } = "";
    [Id(1)] public string SessionId { get; init; } = "";
    [Id(2)] public string Username { get; init; } = "";

    public UserPresence ToWire() => new() { UserId = UserId, SessionId = SessionId, Username = Username };
}
