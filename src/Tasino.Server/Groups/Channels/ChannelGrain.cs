/*
 * Holds in memory the sessions present in one channel and fans frames out to the hosts that carry
 * their sockets. A join is admitted by ChannelPosts before the session is recorded; a send needs
 * that record, takes a token, has the post checked and then delivers it to the hosts. A failed
 * delivery removes the sessions concerned. Removals go through Remove or CloseAsync, which keep
 * the presences, the send buckets and the voice roster in step.
 */
using Microsoft.Extensions.Options;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;
using Tasino.Server.Realtime;
using Tasino.Server.Voice;

namespace Tasino.Server.Groups.Channels;

internal sealed partial class ChannelGrain(ChannelPosts posts, IOptions<GroupOptions> options, TimeProvider time, ILogger<ChannelGrain> log)
    : Grain, IChannelGrain, IChannelVoiceGrain
{
    private static readonly TimeSpan IdleCheck = TimeSpan.FromMinutes(1);

    private readonly Dictionary<string, ChannelPresence> _presences = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled at a session's first send and kept when it joins again, so rejoining does not refill
    /// the allowance; Remove drops it.
    /// </summary>
    private readonly Dictionary<string, TokenBucket> _sends = new(StringComparer.Ordinal);

    private string ChannelId => this.GetPrimaryKeyString();

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        // Presences live only here: the channel stays while it has any, and goes once it has none.
        this.RegisterGrainTimer(() =>
        {
            // With KeepAlive each tick counts as use of the grain, so an empty channel has to ask
            // for its own deactivation.
            if (_presences.Count == 0)
                DeactivateOnIdle();
            return Task.CompletedTask;
        }, new GrainTimerCreationOptions(IdleCheck, IdleCheck) { KeepAlive = true });
        return Task.CompletedTask;
    }

    public async Task<ChannelOutcome> JoinAsync(ChannelPresence presence, string? cid)
    {
        var (admission, refusal) = await posts.AdmitAsync(ChannelId, presence.UserId);
        if (refusal is not null)
            return refusal;
        // A session already listed only replaces its entry, so it passes even when full: with a
        // maximum of 3 and 3 present, one of them may join again while a fourth is refused.
        if (!_presences.ContainsKey(presence.SessionId) && _presences.Count >= options.Value.MaxPresences)
            return ChannelOutcome.Refuse(ErrorCodes.ResourceExhausted, "the channel is full");
        _presences[presence.SessionId] = presence;
        _voice = admission!.Voice;
        PushVoiceRoster();
        // Hidden presences are left out of the list, except the joiner's own.
        var reply = RealtimeFrames.Serialize(new Envelope
        {
            Cid = cid,
            Channel = new RealtimeChannel
            {
                Id = ChannelId, RoomName = admission.RoomName, GroupId = admission.GroupId,
                Presences = [.. _presences.Values.Where(p => !p.Hidden || p.SessionId == presence.SessionId).Select(Wire)],
                Self = Wire(presence),
            },
        });
        // Queued by the channel itself, so no message of the channel reaches the socket ahead of it.
        await DeliverToHostAsync(presence.Host, [presence], reply);
        return ChannelOutcome.Done;
    }

    public Task LeaveAsync(string sessionId, string connectionId)
    {
        // The connection must match too: a late leave from an old connection must not remove a
        // session that has since joined on a new one.
        if (_presences.TryGetValue(sessionId, out var p) && p.ConnectionId == connectionId)
            Remove(sessionId);
        return Task.CompletedTask;
    }

    public async Task<ChannelOutcome> SendAsync(string sessionId, string connectionId, string content, string? cid)
    {
        if (!_presences.TryGetValue(sessionId, out var sender) || sender.ConnectionId != connectionId)
            return ChannelOutcome.Refuse(ErrorCodes.NotFound, "Not in that channel");
        var settings = options.Value;
        if (!_sends.TryGetValue(sessionId, out var bucket))
            _sends[sessionId] = bucket = new TokenBucket(time, settings.SendBurst, settings.SendsPerSecond);
        // The token is taken before the post is checked, so a post that is then refused still
        // costs one.
        if (!bucket.TryTake())
            return ChannelOutcome.Refuse(ErrorCodes.ResourceExhausted, "Too many messages");
        var (message, refusal) = await posts.PostAsync(ChannelId, sender.UserId, content, sender.Persistence);
        if (refusal is not null)
            return refusal;
        // Awaited before the acknowledgement is returned. The sender is among the presences, so it
        // is sent the message as well.
        await DeliverAsync(ChannelFrames.Message(message!));
        return new ChannelOutcome
        {
            Reply = RealtimeFrames.Serialize(new Envelope
            {
                Cid = cid, ChannelMessageAck = new ChannelMessageAck { MessageId = message!.MessageId, CreateTime = message.CreateTime },
            }),
        };
    }

    public async Task BroadcastAsync(RealtimeFrame[] frames)
    {
        // One frame after another, so the next is not sent until the hosts have answered or failed
        // on the one before.
        foreach (var frame in frames)
            await DeliverAsync(frame);
    }

    public Task DropUserAsync(string userId)
    {
        // A user may be present with several sessions. Their ids are copied first because Remove
        // changes the dictionary being searched.
        foreach (var sessionId in _presences.Where(p => p.Value.UserId == userId).Select(p => p.Key).ToList())
            Remove(sessionId);
        return Task.CompletedTask;
    }

    public Task CloseAsync()
    {
        // Cleared before the push, which reads the presences: finding none, it sends the closed
        // roster and ends the watch.
        _presences.Clear();
        _sends.Clear();
        PushVoiceRoster();
        DeactivateOnIdle();
        return Task.CompletedTask;
    }

    private void Remove(string sessionId)
    {
        _presences.Remove(sessionId);
        _sends.Remove(sessionId);
        PushVoiceRoster();
    }

    /// <summary>One call per host with its connections, all hosts at once.</summary>
    private async Task DeliverAsync(RealtimeFrame frame)
    {
        if (_presences.Count == 0)
            return;
        // Grouped into a list up front, since a failing host removes presences while the other
        // deliveries are still under way.
        var byHost = _presences.Values.GroupBy(p => p.Host).ToList();
        await Task.WhenAll(byHost.Select(group => DeliverToHostAsync(group.Key, [.. group], frame)));
    }

    private async Task DeliverToHostAsync(IRealtimeHost host, ChannelPresence[] presences, RealtimeFrame frame)
    {
        // The failure is handled here, so one unreachable host neither fails the caller nor stops
        // delivery to the others.
        try
        {
            await host.DeliverAsync([.. presences.Select(p => p.ConnectionId)], frame);
        }
        catch (Exception e)
        {
            // A host that cannot be reached has lost its sockets: its sessions leave the channel.
            LogHostUnreachable(e, ChannelId);
            // Only entries still on the connection that failed are removed; a session that has
            // moved to another connection stays.
            foreach (var p in presences)
                if (_presences.TryGetValue(p.SessionId, out var current) && current.ConnectionId == p.ConnectionId)
                    Remove(p.SessionId);
        }
    }

    private static UserPresence Wire(ChannelPresence p) => new() { UserId = p.UserId, SessionId = p.SessionId, Username = p.Username };

    [LoggerMessage(LogLevel.Warning, "Channel {ChannelId}: a host of its sessions cannot be reached")]
    private partial void LogHostUnreachable(Exception e, string channelId);
}
