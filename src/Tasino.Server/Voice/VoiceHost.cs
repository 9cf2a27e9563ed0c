/*
 * Keeps the open voice connections by id and passes the voice rooms' calls on to them.
 * VoiceEndpoint adds a connection before running it and removes it afterwards, while rooms reach
 * this object through Reference.
 */
using System.Collections.Concurrent;
using Tasino.Server.Realtime;

namespace Tasino.Server.Voice;

/// <summary>The voice sockets open on this host, and this host's address for the voice rooms.</summary>
internal sealed class VoiceHost(IGrainFactory grains) : IVoiceHost, IDisposable
{
    private readonly ObserverReference<IVoiceHost> _reference = new(grains);
    private readonly ConcurrentDictionary<string, VoiceConnection> _connections = new(StringComparer.Ordinal);

    public IVoiceHost Reference => _reference.For(this);

    public void Add(VoiceConnection connection) => _connections[connection.ConnectionId] = connection;

    public void Remove(VoiceConnection connection) => _connections.TryRemove(connection.ConnectionId, out _);

    /// <summary>
    /// Ids without an open connection are skipped, since a socket may close while the call is on
    /// its way. The same array is queued for each listener, so it must not be changed afterwards.
    /// </summary>
    public Task DeliverAsync(string[] connectionIds, byte[] packet)
    {
        foreach (var id in connectionIds)
            if (_connections.TryGetValue(id, out var connection))
                connection.SendPacket(packet);
        return Task.CompletedTask;
    }

    public Task DroppedAsync(string[] connectionIds, string room)
    {
        foreach (var id in connectionIds)
            if (_connections.TryGetValue(id, out var connection))
                connection.DroppedFrom(room);
        return Task.CompletedTask;
    }

    public void Dispose() => _reference.Dispose();
}
