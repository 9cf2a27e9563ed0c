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
/// message goes straight to the sockets of the others: queued here for this host's, one call per other host.
/// </summary>
internal sealed partial class HostRelay(ILogger<HostRelay> log)
{
    private readonly ConcurrentDictionary<string, Roster> _rosters = new(StringComparer.Ordinal);

    private sealed record Roster(Dictionary<string, string> ConnectionBySession, string[] Local, (IRealtimeHost Host, string[] Connections)[] Remote);

    public bool Holds(string matchId) => _rosters.ContainsKey(matchId);

    public void Set(string matchId, RelayMember[] members, IRealtimeHost self)
    {
        if (members.Length == 0)
        {
            _rosters.TryRemove(matchId, out _);
            return;
        }
        var remote = members.Where(m => !m.Host.Equals(self)).GroupBy(m => m.Host)
            .Select(g => (g.Key, g.Select(m => m.ConnectionId).ToArray())).ToArray();
        _rosters[matchId] = new Roster(
            members.ToDictionary(m => m.SessionId, m => m.ConnectionId, StringComparer.Ordinal),
            members.Where(m => m.Host.Equals(self)).Select(m => m.ConnectionId).ToArray(),
            remote);
    }

    /// <summary>
    /// Relays a member's message to the other members; null when this host holds no list for the match (the match
    /// then relays it itself). A sender that is not the member's current connection is ignored, as the match would.
    /// </summary>
    public Task? TryRelay(SocketConnection sender, MatchDataSend data, Func<string, SocketConnection?> local)
    {
        if (!_rosters.TryGetValue(data.MatchId, out var roster))
            return null;
        if (!roster.ConnectionBySession.TryGetValue(sender.SessionId, out var current) || current != sender.ConnectionId)
            return Task.CompletedTask;
        // Serialised once for every receiver.
        var frame = RealtimeFrames.Serialize(new Envelope
        {
            MatchData = new MatchData
            {
                MatchId = data.MatchId,
                OpCode = data.OpCode,
                Data = data.Data is { Length: > 0 } ? data.Data : null,
                Presence = sender.WirePresence,
            },
        });
        // A member not yet admitted (its join reply not yet queued) gets nothing: it joined after the message.
        foreach (var id in roster.Local)
            if (id != sender.ConnectionId && local(id) is { } connection && connection.IsInMatch(data.MatchId))
                connection.Send(frame);
        return roster.Remote.Length == 0 ? Task.CompletedTask : DeliverRemoteAsync(data.MatchId, roster.Remote, frame);
    }

    /// <summary>Forgets the lists of matches with no member left on this host (their match may be gone unseen).</summary>
    public void Forget(IEnumerable<string> matchIds, Func<string, SocketConnection?> local)
    {
        foreach (var matchId in matchIds)
            if (_rosters.TryGetValue(matchId, out var roster) && !roster.Local.Any(id => local(id) is not null))
                _rosters.TryRemove(KeyValuePair.Create(matchId, roster));
    }

    private async Task DeliverRemoteAsync(string matchId, (IRealtimeHost Host, string[] Connections)[] remote, RealtimeFrame frame)
    {
        var calls = new Task[remote.Length];
        for (var i = 0; i < remote.Length; i++)
            calls[i] = remote[i].Host.RelayAsync(matchId, remote[i].Connections, frame);
        for (var i = 0; i < calls.Length; i++)
        {
            try
            {
                await calls[i];
            }
            catch (Exception e)
            {
                // The match notices the lost host at its next delivery and lets its members go.
                LogRemoteHostUnreachable(e, matchId);
            }
        }
    }

    [LoggerMessage(LogLevel.Warning, "Match {MatchId}: a host of members cannot be reached by a relayed message")]
    private partial void LogRemoteHostUnreachable(Exception e, string matchId);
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
