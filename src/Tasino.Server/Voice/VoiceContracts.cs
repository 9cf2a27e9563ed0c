using Orleans.Concurrency;

namespace Tasino.Server.Voice;

/// <summary>Who of a match may be in its voice room (its presences) and who of them is relayed (session ids).</summary>
[GenerateSerializer, Immutable, Alias("tasino.voice-roster")]
public sealed record VoiceRoster(
    [property: Id(0)] string[] Members,
    [property: Id(1)] string[] Speakers)
{
    public static readonly VoiceRoster Closed = new([], []);

    public bool SameAs(VoiceRoster other) => Members.AsSpan().SequenceEqual(other.Members) && Speakers.AsSpan().SequenceEqual(other.Speakers);
}

/// <summary>A voice socket in a room, and the host it is open on.</summary>
[GenerateSerializer, Immutable, Alias("tasino.voice-member")]
public sealed record VoiceMember(
    [property: Id(0)] string SessionId,
    [property: Id(1)] string ConnectionId,
    [property: Id(2)] IVoiceHost Host);

/// <summary>A host's voice sockets, reachable from the voice rooms wherever they run.</summary>
[Alias("tasino.voice-host")]
public interface IVoiceHost : IGrainObserver
{
    /// <summary>Queues a relayed packet on each listed connection still open here. One-way: a room never waits on a listener.</summary>
    [OneWay, Alias("deliver")]
    Task DeliverAsync(string[] connectionIds, byte[] packet);

    /// <summary>The room dropped these connections (their presence left the match).</summary>
    [OneWay, Alias("dropped")]
    Task DroppedAsync(string[] connectionIds, string room);
}

public enum VoiceRelay
{
    Relayed,
    /// <summary>The sender may not speak now; the packet was dropped.</summary>
    NotSpeaker,
    /// <summary>The connection is not a member here (never joined, dropped, or the room came back on another host).</summary>
    NotMember,
}

/// <summary>The voice room of one match, keyed by the match id.</summary>
[Alias("tasino.voice-room")]
public interface IVoiceRoomGrain : IGrainWithStringKey
{
    /// <summary>False when the session is not a presence of the match (or the match is gone).</summary>
    [Alias("join")]
    Task<bool> JoinAsync(VoiceMember member);

    [Alias("leave")]
    Task LeaveAsync(string sessionId, string connectionId);

    /// <summary>A packet already in its relayed form (sender id first), to every other member.</summary>
    [Alias("relay")]
    Task<VoiceRelay> RelayAsync(string sessionId, string connectionId, byte[] packet);

    /// <summary>The match's new roster; false when the room has nobody left to tell.</summary>
    [Alias("roster")]
    Task<bool> UpdateRosterAsync(VoiceRoster roster);
}

/// <summary>The voice side of a match grain: the roster now, and from then on every change of it.</summary>
[Alias("tasino.match-voice")]
public interface IMatchVoiceGrain : IGrainWithStringKey
{
    /// <summary>Null when the match is not live.</summary>
    [Alias("watch-voice")]
    Task<VoiceRoster?> WatchVoiceAsync();
}

/// <summary>The voice side of a closed group's channel grain, keyed by the channel id: its sessions, each relayed.</summary>
[Alias("tasino.channel-voice")]
public interface IChannelVoiceGrain : IGrainWithStringKey
{
    /// <summary>Null when the channel has no voice room or nobody in it.</summary>
    [Alias("watch-voice")]
    Task<VoiceRoster?> WatchVoiceAsync();
}
