/*
 * Tracks the sockets open in this process in two thread-safe maps, by connection id and by session
 * id, and turns calls from grains into work on them. A socket enters both maps through Add and
 * leaves through Remove; in between, frames, closes and match admissions find it by connection id
 * and skip an id that is not here. Relayed match messages go through HostRelay, which is given a
 * lookup into the same map.
 */
using System.Collections.Concurrent;
using System.Net.WebSockets;

namespace Tasino.Server.Realtime;

/// <summary>The sockets open on this host, and this host's address for grains anywhere in the cluster.</summary>
internal sealed class RealtimeHost(IGrainFactory grains, HostRelay relay) : IRealtimeHost, IDisposable
{
    private readonly ObserverReference<IRealtimeHost> _reference = new(grains);
    private readonly ConcurrentDictionary<string, SocketConnection> _connections = new(StringComparer.Ordinal);
    /// <summary>
    /// The newest connection of each session; one it replaced stays in _connections until its own
    /// Remove.
    /// </summary>
    private readonly ConcurrentDictionary<string, SocketConnection> _sessions = new(StringComparer.Ordinal);

    public int ConnectionCount => _connections.Count;

    /// <summary>The sockets open here at this moment.</summary>
    public ICollection<SocketConnection> Connections => _connections.Values;

    /// <summary>The observer reference grains deliver through. Created on first use, once the silo runs.</summary>
    public IRealtimeHost Reference => _reference.For(this);

    public SocketConnection? FindSession(string sessionId) => _sessions.GetValueOrDefault(sessionId);

    public void Add(SocketConnection connection)
    {
        _connections[connection.ConnectionId] = connection;
        SocketConnection? replaced = null;
        // The update delegate can run more than once under contention, so it only notes the
        // previous connection; the close comes after the map has settled.
        _sessions.AddOrUpdate(connection.SessionId, connection, (_, previous) =>
        {
            replaced = previous;
            return connection;
        });
        if (replaced is not null && replaced != connection)
            replaced.RequestClose(WebSocketCloseStatus.NormalClosure, "session replaced by a new connection");
    }

    public void Remove(SocketConnection connection)
    {
        _connections.TryRemove(connection.ConnectionId, out _);
        // Removes the entry only if it still holds this very connection: when B has replaced A,
        // the late Remove of A leaves B findable.
        _sessions.TryRemove(KeyValuePair.Create(connection.SessionId, connection));
        relay.Forget(connection.JoinedMatches, Lookup);
    }

    private SocketConnection? Find(string connectionId) => _connections.GetValueOrDefault(connectionId);
    // One delegate for the host's life, not one per relayed message.
    private Func<string, SocketConnection?> Lookup => field ??= Find;

    /// <summary>A member's message, relayed here when the match is host-relayed; null otherwise.</summary>
    public Task? TryRelay(SocketConnection sender, Tasino.Protocol.Realtime.MatchDataSend data) => relay.TryRelay(sender, data, Lookup);

    public Task SetRelayRosterAsync(string matchId, RelayMember[] members)
    {
        relay.Set(matchId, members, Reference);
        return Task.CompletedTask;
    }

    public Task AdmitAsync(string connectionId, string matchId, RealtimeFrame? reply)
    {
        if (_connections.TryGetValue(connectionId, out var connection))
        {
            // Queued before the match is added, so the join reply goes ahead of the messages the
            // connection takes as a member.
            if (reply is not null)
                connection.Send(reply);
            connection.AddMatch(matchId);
        }
        return Task.CompletedTask;
    }

    public Task RelayBatchAsync(ReadOnlyMemory<byte> batch)
    {
        // Runs to the end before returning; a malformed batch throws after the messages ahead of
        // it were handed on. The ids are spans over the reader's stack, valid only during the
        // callback.
        RelayBatch.Read(batch, (matchId, sender, frame) => relay.DeliverRelayed(matchId, sender, frame, Lookup));
        return Task.CompletedTask;
    }

    public Task DeliverAsync(string[] connectionIds, RealtimeFrame frame)
    {
        foreach (var id in connectionIds)
            if (_connections.TryGetValue(id, out var connection))
                connection.Send(frame);
        return Task.CompletedTask;
    }

    public Task CloseAsync(string connectionId, string reason)
    {
        if (_connections.TryGetValue(connectionId, out var connection))
            connection.RequestClose(WebSocketCloseStatus.NormalClosure, reason);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Does not wait for the sockets to end. One already closing keeps its first status and reason,
    /// so a second call changes nothing for it.
    /// </summary>
    public void CloseAll(WebSocketCloseStatus status, string reason)
    {
        foreach (var connection in _connections.Values)
            connection.RequestClose(status, reason);
    }

    public void Dispose() => _reference.Dispose();
}
