namespace Tasino.Server.Realtime;

internal sealed partial class UserSessionsGrain(ILogger<UserSessionsGrain> log) : Grain, IUserSessionsGrain
{
    private readonly Dictionary<string, (string ConnectionId, IRealtimeHost Host)> _sessions = [];

    public async Task RegisterAsync(string sessionId, string connectionId, IRealtimeHost host)
    {
        if (_sessions.TryGetValue(sessionId, out var old) && old.ConnectionId != connectionId)
        {
            try
            {
                await old.Host.CloseAsync(old.ConnectionId, "session replaced by a new connection");
            }
            catch (Exception e)
            {
                LogHostUnreachable(e, sessionId);
            }
        }
        _sessions[sessionId] = (connectionId, host);
    }

    public Task UnregisterAsync(string sessionId, string connectionId)
    {
        if (_sessions.TryGetValue(sessionId, out var current) && current.ConnectionId == connectionId)
            _sessions.Remove(sessionId);
        if (_sessions.Count == 0)
            DeactivateOnIdle();
        return Task.CompletedTask;
    }

    public async Task PushAsync(RealtimeFrame frame)
    {
        if (_sessions.Count == 0)
            return;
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
        foreach (var (sessionId, (connectionId, host)) in _sessions.ToList())
        {
            try
            {
                await host.CloseAsync(connectionId, reason);
            }
            catch (Exception e)
            {
                LogHostUnreachable(e, sessionId);
                _sessions.Remove(sessionId);
            }
        }
    }

    [LoggerMessage(LogLevel.Warning, "A host holding sessions of a user cannot be reached (at {SessionId})")]
    private partial void LogHostUnreachable(Exception e, string sessionId);
}
