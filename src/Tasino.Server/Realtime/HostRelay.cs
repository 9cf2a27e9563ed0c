using System.Collections.Concurrent;
using Tasino.Protocol.Realtime;

namespace Tasino.Server.Realtime;

/// <summary>A match kind whose member messages the hosts pass member to member, without a call to the match.</summary>
public interface IHostRelayedMatch;

/// <summary>One member of a host-relayed match, as the match hands it to the hosts of its members.</summary>
[GenerateSerializer, Immutable, Alias("tasino.relay-member")]
public sealed record RelayMember
{
    [Id(0)] public string SessionId { get; init; } = "";
    [Id(1)] public string ConnectionId { get; init; } = "";
    [Id(2)] public IRealtimeHost Host { get; init; } = null!;
}

/// <summary>
/// The members of the host-relayed matches that have members on this host. Each match sends its list to every host
/// holding a member whenever it changes (before the joiner's reply, before the others hear of a leave), so a member's
/// message goes straight to the sockets of the others: queued here for this host's, batched for each other host. One
/// sender's messages reach every member in the order sent; on one host all members see one order.
/// </summary>
internal sealed class HostRelay(ILogger<HostRelay> log)
{
    private readonly ConcurrentDictionary<string, Roster> _rosters = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<IRealtimeHost, RelayOutbox> _outboxes = new();
    // Connections whose writing a relay started, written once its lock is let go; one list a thread, reused.
    [ThreadStatic] private static List<SocketConnection>? t_writers;

    /// <summary>
    /// A match's members as this host was last told. Relays hold it while they queue, and a new list retires it
    /// under the same lock: once the match has told every host, no message sent by the old list is still to come,
    /// and the members on one host see each other's messages in one order.
    /// </summary>
    private sealed class Roster(string matchId, Dictionary<string, string> connectionBySession, string[] local, IRealtimeHost[] remote)
    {
        public string MatchId { get; } = matchId;
        public Dictionary<string, string> ConnectionBySession { get; } = connectionBySession;
        public string[] Local { get; } = local;
        /// <summary>The other hosts with members.</summary>
        public IRealtimeHost[] Remote { get; } = remote;
        public bool Retired { get; set; }
    }

    public bool Holds(string matchId) => _rosters.ContainsKey(matchId);

    public void Set(string matchId, RelayMember[] members, IRealtimeHost self)
    {
        Roster? next = null;
        if (members.Length > 0)
        {
            next = new Roster(matchId,
                members.ToDictionary(m => m.SessionId, m => m.ConnectionId, StringComparer.Ordinal),
                [.. members.Where(m => m.Host.Equals(self)).Select(m => m.ConnectionId)],
                [.. members.Select(m => m.Host).Where(h => !h.Equals(self)).Distinct()]);
        }
        while (true)
        {
            if (!_rosters.TryGetValue(matchId, out var current))
            {
                if (next is null || _rosters.TryAdd(matchId, next))
                    return;
                continue;
            }
            lock (current)
            {
                if (current.Retired)
                    continue;
                current.Retired = true;
                if (next is null)
                    _rosters.TryRemove(matchId, out _);
                else
                    _rosters[matchId] = next;
                return;
            }
        }
    }

    /// <summary>
    /// Relays a member's message to the other members; null when this host holds no list for the match (the match
    /// then relays it itself). A sender that is not the member's current connection is ignored, as the match would.
    /// </summary>
    public Task? TryRelay(SocketConnection sender, MatchDataSend data, Func<string, SocketConnection?> local)
    {
        var writers = t_writers ?? new List<SocketConnection>(4);
        t_writers = null;
        try
        {
            while (true)
            {
                if (!_rosters.TryGetValue(data.MatchId, out var roster))
                    return null;
                lock (roster)
                {
                    if (roster.Retired)
                        continue;
                    if (!roster.ConnectionBySession.TryGetValue(sender.SessionId, out var current) || current != sender.ConnectionId)
                        return Task.CompletedTask;
                    // Serialised once for every receiver.
                    var frame = RealtimeFrames.RelayedData(data.MatchId, data.OpCode, data.Data, sender.WirePresenceJson);
                    QueueAdmitted(data.MatchId, roster.Local, sender.ConnectionId, frame.Utf8Json, local, writers);
                    if (roster.Remote.Length > 0)
                        return DeliverRemoteAsync(roster.MatchId, sender.SessionId, roster.Remote, frame);
                    return Task.CompletedTask;
                }
            }
        }
        finally
        {
            WriteAll(writers);
        }
    }

    /// <summary>
    /// A message relayed by the host of its sender: queued for this host's members of the match while the sender is
    /// one, as this host was told. Ids come as characters, looked up without making strings of them.
    /// </summary>
    public void DeliverRelayed(ReadOnlySpan<char> matchId, ReadOnlySpan<char> senderSessionId, ReadOnlyMemory<byte> frame, Func<string, SocketConnection?> local)
    {
        var rosters = _rosters.GetAlternateLookup<ReadOnlySpan<char>>();
        var writers = t_writers ?? new List<SocketConnection>(4);
        t_writers = null;
        while (true)
        {
            if (!rosters.TryGetValue(matchId, out var roster))
                break;
            lock (roster)
            {
                if (roster.Retired)
                    continue;
                if (roster.ConnectionBySession.GetAlternateLookup<ReadOnlySpan<char>>().ContainsKey(senderSessionId))
                    QueueAdmitted(roster.MatchId, roster.Local, null, frame, local, writers);
                break;
            }
        }
        WriteAll(writers);
    }

    // A member not yet admitted (its join reply not yet queued) gets nothing: it joined after the message. Queued
    // under the list's lock, so the members here see one order; written after it, so no socket write holds the list.
    private static void QueueAdmitted(string matchId, string[] connectionIds, string? except, ReadOnlyMemory<byte> frame,
        Func<string, SocketConnection?> local, List<SocketConnection> writers)
    {
        foreach (var id in connectionIds)
            if (id != except && local(id) is { } connection && connection.IsInMatch(matchId) && connection.TryQueue(frame, out var write) && write)
                writers.Add(connection);
    }

    // The writes queuing left to this thread; the list is this thread's again after them.
    private static void WriteAll(List<SocketConnection> writers)
    {
        foreach (var connection in writers)
            connection.WriteQueued();
        writers.Clear();
        t_writers = writers;
    }

    /// <summary>Forgets the lists of matches with no member left on this host (their match may be gone unseen).</summary>
    public void Forget(IEnumerable<string> matchIds, Func<string, SocketConnection?> local)
    {
        foreach (var matchId in matchIds)
        {
            if (!_rosters.TryGetValue(matchId, out var roster))
                continue;
            lock (roster)
            {
                if (roster.Retired || roster.Local.Any(id => local(id) is not null))
                    continue;
                roster.Retired = true;
                _rosters.TryRemove(KeyValuePair.Create(matchId, roster));
            }
        }
    }

    private async Task DeliverRemoteAsync(string matchId, string senderSessionId, IRealtimeHost[] remote, RealtimeFrame frame)
    {
        var posted = new Task[remote.Length];
        for (var i = 0; i < remote.Length; i++)
            posted[i] = _outboxes.GetOrAdd(remote[i], static (h, log) => new RelayOutbox(h, log), log).Post(matchId, senderSessionId, frame);
        foreach (var task in posted)
            await task;
    }
}

/// <summary>What a host-relayed match sends to the hosts of its members each time they change.</summary>
internal sealed partial class RelayRosterPublisher(ILogger log)
{
    private List<IRealtimeHost> _hosts = [];

    public async Task PublishAsync(string matchId, RelayMember[] members)
    {
        var hosts = members.Select(m => m.Host).Distinct().ToList();
        var targets = hosts.Union(_hosts).ToList();
        _hosts = hosts;
        var calls = targets.Select(h => h.SetRelayRosterAsync(matchId, hosts.Contains(h) ? members : [])).ToArray();
        for (var i = 0; i < calls.Length; i++)
        {
            try
            {
                await calls[i];
            }
            catch (Exception e)
            {
                // Its members are let go at the match's next delivery to it.
                LogHostUnreachable(e, matchId);
            }
        }
    }

    [LoggerMessage(LogLevel.Warning, "Match {MatchId}: the member list did not reach a host")]
    private partial void LogHostUnreachable(Exception e, string matchId);
}
