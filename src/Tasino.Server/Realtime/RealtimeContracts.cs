namespace Tasino.Server.Realtime;

/// <summary>One serialized envelope (UTF-8 JSON), written to every target connection as it is.</summary>
[GenerateSerializer, Immutable, Alias("tasino.realtime-frame")]
public sealed class RealtimeFrame(byte[] utf8Json)
{
    [Id(0)] public byte[] Utf8Json { get; } = utf8Json;
}

/// <summary>
/// A server host's sockets, reachable from any grain in the cluster. Each host registers one of these and hands
/// its reference out with every connection it holds.
/// </summary>
[Alias("tasino.realtime-host")]
public interface IRealtimeHost : IGrainObserver
{
    /// <summary>Queues the frame on each listed connection that is still open on this host.</summary>
    [Alias("deliver")]
    Task DeliverAsync(string[] connectionIds, RealtimeFrame frame);

    [Alias("close")]
    Task CloseAsync(string connectionId, string reason);

    /// <summary>
    /// A connection joined a match: its reply (when it asked with a cid) is queued, and from now on the connection
    /// takes the match's relayed messages.
    /// </summary>
    [Alias("admit")]
    Task AdmitAsync(string connectionId, string matchId, RealtimeFrame? reply);

    /// <summary>The members of a host-relayed match that has members here; an empty list: none any more.</summary>
    [Alias("relay-roster")]
    Task SetRelayRosterAsync(string matchId, RelayMember[] members);

    /// <summary>
    /// Members' messages relayed by the host of their senders (a <see cref="RelayBatch"/>), in order, each to this
    /// host's members of its match while its sender is still a member, as this host was told.
    /// </summary>
    [Alias("relay-batch")]
    Task RelayBatchAsync(ReadOnlyMemory<byte> batch);
}

/// <summary>The open sockets of one user across the cluster, keyed by user id.</summary>
[Alias("tasino.user-sessions")]
public interface IUserSessionsGrain : IGrainWithStringKey
{
    /// <summary>Records a new connection of a session; an older connection of the same session is closed.</summary>
    [Alias("register")]
    Task RegisterAsync(string sessionId, string connectionId, IRealtimeHost host);

    [Alias("unregister")]
    Task UnregisterAsync(string sessionId, string connectionId);

    [Alias("push")]
    Task PushAsync(RealtimeFrame frame);

    [Alias("sessions")]
    Task<string[]> GetSessionIdsAsync();

    /// <summary>Closes every open socket of the user, wherever it is connected (e.g. when the account is banned).</summary>
    [Alias("close-all")]
    Task CloseAllAsync(string reason);

    /// <summary>
    /// Closes the open socket of one session, wherever it is connected (e.g. after its logout). A connection of
    /// that session registered afterwards, having passed the upgrade check just before, is closed at once too.
    /// </summary>
    [Alias("close-session")]
    Task CloseSessionAsync(string sessionId, string reason);
}
