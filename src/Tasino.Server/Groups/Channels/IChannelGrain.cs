using Tasino.Server.Realtime;

namespace Tasino.Server.Groups.Channels;

/// <summary>The frames the channels send.</summary>
public static class ChannelFrames
{
    public static RealtimeFrame Message(Tasino.Protocol.Realtime.ChannelMessage message) =>
        RealtimeFrames.Serialize(new Tasino.Protocol.Realtime.Envelope { ChannelMessage = message });
}

/// <summary>One session present in a channel, and where its socket is.</summary>
[GenerateSerializer, Immutable, Alias("tasino.channel-presence")]
public sealed record ChannelPresence
{
    [Id(0)] public string UserId { get; init; } = "";
    [Id(1)] public string SessionId { get; init; } = "";
    [Id(2)] public string Username { get; init; } = "";
    [Id(3)] public string ConnectionId { get; init; } = "";
    [Id(4)] public IRealtimeHost Host { get; init; } = null!;
    /// <summary>Its messages are kept in the history.</summary>
    [Id(5)] public bool Persistence { get; init; }
    [Id(6)] public bool Hidden { get; init; }
}

/// <summary>A channel request's outcome: a refusal's code and text, or none.</summary>
[GenerateSerializer, Immutable, Alias("tasino.channel-outcome")]
public sealed record ChannelOutcome
{
    [Id(0)] public int Code { get; init; }
    [Id(1)] public string Message { get; init; } = "";
    /// <summary>The reply frame of a send (its id and time), for the sender's socket.</summary>
    [Id(2)] public RealtimeFrame? Reply { get; init; }

    public bool Refused => Code != 0;
    public static readonly ChannelOutcome Done = new();
    public static ChannelOutcome Refuse(int code, string message) => new() { Code = code, Message = message };
}

/// <summary>
/// The live side of one group channel, keyed by channel id: the sessions present, each with its socket's host, and
/// one frame per host for every message, as matches deliver theirs.
/// </summary>
[Alias("tasino.channel")]
public interface IChannelGrain : IGrainWithStringKey
{
    /// <summary>Admits a member's session (states 0 to 2); the reply, with the presences, is queued on its socket first.</summary>
    [Alias("join")]
    Task<ChannelOutcome> JoinAsync(ChannelPresence presence, string? cid);

    [Alias("leave")]
    Task LeaveAsync(string sessionId, string connectionId);

    /// <summary>A present session's message: checked, kept when it joined with persistence, sent to every presence.</summary>
    [Alias("send")]
    Task<ChannelOutcome> SendAsync(string sessionId, string connectionId, string content, string? cid);

    /// <summary>
    /// Messages the server made (membership events, an operator's edit or removal), each a serialized
    /// "channel_message" envelope (<see cref="ChannelFrames"/>), sent to every presence in order.
    /// </summary>
    [Alias("broadcast")]
    Task BroadcastAsync(RealtimeFrame[] frames);

    /// <summary>Lets the user's sessions go (the user left the group or was kicked).</summary>
    [Alias("drop-user")]
    Task DropUserAsync(string userId);

    /// <summary>The group is gone: every session goes.</summary>
    [Alias("close")]
    Task CloseAsync();
}
