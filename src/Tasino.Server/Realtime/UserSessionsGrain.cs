/*
 * Keeps, for one user, the connection and host that serve each session, and sends frames and close
 * requests to those hosts. A close only asks the host: the entry usually goes when the socket's
 * clean-up calls UnregisterAsync, and is dropped here when the host call fails or the cap evicts
 * it. Sessions ended through CloseSessionAsync are remembered for a while, so a registration
 * arriving late is closed instead of stored. This state is held in memory and goes with the
 * activation.
 */
using Microsoft.Extensions.Options;

namespace Tasino.Server.Realtime;

internal sealed partial class UserSessionsGrain(IOptions<RealtimeOptions> options, ILogger<UserSessionsGrain> log)
    : Grain, IUserSessionsGrain
{
    public const string TooManySocketsReason = "too many open sockets of this account";

    // Sessions closed while this activation lives, with the reason; a user ends only a few at a time.
    private const int EndedSessionsKept = 16;

    // Insertion order is registration order while nothing is removed; Opened keeps it anyway.
    private readonly Dictionary<string, (string ConnectionId, IRealtimeHost Host, long Opened)> _sessions = [];
    private long _registrations;
    private readonly Dictionary<string, string> _ended = [];

    public async Task RegisterAsync(string sessionId, string connectionId, IRealtimeHost host)
    {
        if (_ended.TryGetValue(sessionId, out var endedReason))
        {
            // It passed the upgrade check just before its session ended.
            await CloseAsync(sessionId, connectionId, host, endedReason);
            return;
        }
        // The old socket's later UnregisterAsync carries its own connection id, so it cannot
        // remove the entry written below.
        if (_sessions.TryGetValue(sessionId, out var old) && old.ConnectionId != connectionId)
            await CloseAsync(sessionId, old.ConnectionId, old.Host, "session replaced by a new connection");
        _sessions[sessionId] = (connectionId, host, ++_registrations);
        await CloseOldestBeyondCapAsync();
    }

    // One account holding many sockets would hold their memory: the oldest go first.
    private async Task CloseOldestBeyondCapAsync()
    {
        // At least one socket is allowed whatever the setting, so the newest registration, with
        // the highest Opened, survives. With a cap of 3, a fourth session evicts the lowest
        // Opened.
        var cap = Math.Max(1, options.Value.MaxSocketsPerUser);
        while (_sessions.Count > cap)
        {
            var (sessionId, (connectionId, host, _)) = _sessions.MinBy(s => s.Value.Opened);
            _sessions.Remove(sessionId);
            await CloseAsync(sessionId, connectionId, host, TooManySocketsReason);
        }
    }

    public Task UnregisterAsync(string sessionId, string connectionId)
    {
        if (_sessions.TryGetValue(sessionId, out var current) && current.ConnectionId == connectionId)
            _sessions.Remove(sessionId);
        // Remembered endings hold back deactivation, which would lose them.
        if (_sessions.Count == 0 && _ended.Count == 0)
            DeactivateOnIdle();
        return Task.CompletedTask;
    }

    public async Task PushAsync(RealtimeFrame frame)
    {
        if (_sessions.Count == 0)
            return;
        // One call per host carries all its connection ids. The list is a snapshot, so the catch
        // can remove sessions while the loop goes on to the other hosts.
        var byHost = _sessions.GroupBy(s => s.Value.Host).ToList();
        foreach (var group in byHost)
        {
            try
            {
                await group.Key.DeliverAsync(group.Select(s => s.Value.ConnectionId).ToArray(), frame);
            }
            catch (Exception e)
            {
                LogHostUnreachable(e, group.First().Key);
                foreach (var (sessionId, _) in group.ToList())
                    _sessions.Remove(sessionId);
            }
        }
    }

    public Task<string[]> GetSessionIdsAsync() => Task.FromResult(_sessions.Keys.ToArray());

    public async Task CloseAllAsync(string reason)
    {
        // Each closed socket unregisters itself when its clean-up runs.
        foreach (var (sessionId, (connectionId, host, _)) in _sessions.ToList())
            if (!await CloseAsync(sessionId, connectionId, host, reason))
                _sessions.Remove(sessionId);
    }

    public async Task CloseSessionAsync(string sessionId, string reason)
    {
        // Making room first keeps the map at 16 entries or fewer.
        if (_ended.Count >= EndedSessionsKept)
            _ended.Remove(_ended.Keys.First());
        // Recorded even when no socket is open, because the session's registration may still be on
        // its way.
        _ended[sessionId] = reason;
        if (_sessions.TryGetValue(sessionId, out var open) && !await CloseAsync(sessionId, open.ConnectionId, open.Host, reason))
            _sessions.Remove(sessionId);
    }

    /// <summary>
    /// A failed host call becomes false, telling callers that may still hold the entry to drop it
    /// themselves.
    /// </summary>
    private async Task<bool> CloseAsync(string sessionId, string connectionId, IRealtimeHost host, string reason)
    {
        try
        {
            await host.CloseAsync(connectionId, reason);
            return true;
        }
        catch (Exception e)
        {
            LogHostUnreachable(e, sessionId);
            return false;
        }
    }

    [LoggerMessage(LogLevel.Warning, "A host holding sessions of a user cannot be reached (at {SessionId})")]
    private partial void LogHostUnreachable(Exception e, string sessionId);
}
