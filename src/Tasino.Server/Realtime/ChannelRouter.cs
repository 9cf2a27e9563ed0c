/*
 * Routes a socket's join, leave and send requests to the grain of the channel they name.
 * HandleAsync picks one request, and the private methods check it against the socket's own set of
 * joined channels before or after calling the grain. That set is keyed by connection, so two
 * sockets of one user join and leave separately. LeaveAllAsync empties it when the socket closes.
 */
using System.Collections.Concurrent;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;
using Tasino.Server.Groups;
using Tasino.Server.Groups.Channels;

namespace Tasino.Server.Realtime;

/// <summary>
/// The socket's channel requests, handed to the channel's grain; each socket's channels are kept here, so a closed
/// socket leaves them all.
/// </summary>
internal sealed class ChannelRouter(IGrainFactory grains, RealtimeHost host)
{
    private const int MaxIdLength = 80;
    /// <summary>
    /// Connection id to the set of its channel ids; the inner byte is only a filler, since the keys
    /// are the set.
    /// </summary>
    private readonly ConcurrentDictionary<string, ConcurrentDictionary<string, byte>> _joined = new(StringComparer.Ordinal);

    public static bool Handles(Envelope e) => e.ChannelJoin is not null || e.ChannelLeave is not null || e.ChannelMessageSend is not null;

    /// <summary>
    /// An envelope with both a join and a send counts 2, though HandleAsync would serve only the
    /// join.
    /// </summary>
    public static int CountRequests(Envelope e) =>
        (e.ChannelJoin is null ? 0 : 1) + (e.ChannelLeave is null ? 0 : 1) + (e.ChannelMessageSend is null ? 0 : 1);

    public static bool HasServerKind(Envelope e) => e.Channel is not null || e.ChannelMessage is not null || e.ChannelMessageAck is not null;

    /// <summary>
    /// Call only when Handles is true: with no join or leave, the message send is taken to be
    /// present.
    /// </summary>
    public Task HandleAsync(SocketConnection connection, Envelope envelope)
    {
        if (envelope.ChannelJoin is { } join)
            return JoinAsync(connection, envelope.Cid, join);
        if (envelope.ChannelLeave is { } leave)
            return LeaveAsync(connection, envelope.Cid, leave.ChannelId);
        return SendAsync(connection, envelope.Cid, envelope.ChannelMessageSend!);
    }

    private async Task JoinAsync(SocketConnection connection, string? cid, ChannelJoin join)
    {
        if (ChannelIdOf(connection, join) is not { } channelId)
        {
            connection.Send(RealtimeFrames.Error(cid, ErrorCodes.InvalidArgument, "target must be a group id (type 3) or another user's id (type 2)"));
            return;
        }
        // Recorded first: a socket that closes meanwhile still leaves the channel it was admitted to.
        var channels = _joined.GetOrAdd(connection.ConnectionId, static _ => new(StringComparer.Ordinal));
        // True when the socket had already joined, so that a refused repeat does not erase the
        // earlier membership.
        var wasIn = !channels.TryAdd(channelId, 0);
        var outcome = await grains.GetGrain<IChannelGrain>(channelId).JoinAsync(new ChannelPresence
        {
            UserId = connection.Claims.UserId, SessionId = connection.SessionId, Username = connection.Claims.Username,
            ConnectionId = connection.ConnectionId, Host = host.Reference, Persistence = join.Persistence, Hidden = join.Hidden,
        }, cid);
        if (!outcome.Refused)
            return;
        if (!wasIn)
            channels.TryRemove(channelId, out _);
        connection.Send(RealtimeFrames.Error(cid, outcome.Code, outcome.Message));
    }

    /// <summary>A group's channel, or the direct channel of the caller and another user; null when the request names neither.</summary>
    private static string? ChannelIdOf(SocketConnection connection, ChannelJoin join)
    {
        // Lengths 1 to 80 pass; an empty target or one of 81 characters gives null, which the join
        // answers as an invalid argument.
        if (join.Target.Length is 0 or > MaxIdLength)
            return null;
        return join.Type switch
        {
            ChannelTypes.Group => ChannelHistory.ChannelIdOf(join.Target),
            ChannelTypes.Direct when join.Target != connection.Claims.UserId && !join.Target.Contains('.') => DirectChannels.IdOf(connection.Claims.UserId, join.Target),
            _ => null,
        };
    }

    private async Task LeaveAsync(SocketConnection connection, string? cid, string channelId)
    {
        // The longest id accepted is 2 * 80 + 3 = 163 characters. The grain is called only if this
        // socket's set held the channel, so a repeated leave skips it.
        if (channelId.Length is > 0 and <= 2 * MaxIdLength + 3 && _joined.TryGetValue(connection.ConnectionId, out var channels) && channels.TryRemove(channelId, out _))
            await grains.GetGrain<IChannelGrain>(channelId).LeaveAsync(connection.SessionId, connection.ConnectionId);
        // Sent in either case: leaving a channel the socket is not in also gets the empty reply.
        connection.Send(RealtimeFrames.Serialize(new Envelope { Cid = cid }));
    }

    private async Task SendAsync(SocketConnection connection, string? cid, ChannelMessageSend send)
    {
        // Membership is checked here first, so a send to a channel this socket has not joined
        // never reaches the grain.
        if (!_joined.TryGetValue(connection.ConnectionId, out var channels) || !channels.ContainsKey(send.ChannelId))
        {
            connection.Send(RealtimeFrames.Error(cid, ErrorCodes.NotFound, "Not in that channel"));
            return;
        }
        var outcome = await grains.GetGrain<IChannelGrain>(send.ChannelId).SendAsync(connection.SessionId, connection.ConnectionId, send.Content, cid);
        connection.Send(outcome.Refused ? RealtimeFrames.Error(cid, outcome.Code, outcome.Message) : outcome.Reply!);
    }

    /// <summary>A closed socket leaves every channel it joined.</summary>
    public Task LeaveAllAsync(SocketConnection connection)
    {
        // Removing the whole set first makes a second call find nothing and return at once.
        if (!_joined.TryRemove(connection.ConnectionId, out var channels))
            return Task.CompletedTask;
        // The leaves run side by side, and the task ends when the last one does.
        return Task.WhenAll(channels.Keys.Select(id => grains.GetGrain<IChannelGrain>(id).LeaveAsync(connection.SessionId, connection.ConnectionId)));
    }
}
