using Tasino.Platform.Backend;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;

namespace Tasino.App.Samples;

/// <summary>
/// What the card-battle sample uses of the backend connection: the session's user, the account, remote
/// procedures and the socket's match, presence and matchmaker traffic. A backend error answer is a
/// <see cref="BackendException"/>. The sample is handed its own connection; it never shares the app's socket,
/// whose Ludo frames would read as card messages.
/// </summary>
public interface ISampleConnection
{
    string UserId { get; }
    ApiAccount? Account { get; set; }

    event Action<MatchState>? ReceivedMatchState;
    event Action<MatchPresenceEvent>? ReceivedMatchPresence;
    event Action<MatchmakerMatched>? ReceivedMatchmakerMatched;

    /// <summary>The reply's payload text.</summary>
    Task<string> RpcAsync(string id, string? payload);
    Task<ApiAccount> GetAccountAsync();
    Task<MatchmakerTicket> AddMatchmakerAsync(string query, int minCount, int maxCount);
    Task RemoveMatchmakerAsync(string ticket);

    /// <summary>A match-state frame to the match; the family's send only serialises and never calls it.</summary>
    Task SendMatchStateAsync(string matchId, long opCode, string state);
}

/// <summary>A sample connection over a backend client, a session and a socket of its own.</summary>
public sealed class BackendSampleConnection(BackendClient client, BackendSession session, BackendSocket socket) : ISampleConnection
{
    public string UserId => session.UserId;
    public ApiAccount? Account { get; set; }

    public event Action<MatchState>? ReceivedMatchState { add => socket.ReceivedMatchState += value; remove => socket.ReceivedMatchState -= value; }
    public event Action<MatchPresenceEvent>? ReceivedMatchPresence { add => socket.ReceivedMatchPresence += value; remove => socket.ReceivedMatchPresence -= value; }
    public event Action<MatchmakerMatched>? ReceivedMatchmakerMatched { add => socket.ReceivedMatchmakerMatched += value; remove => socket.ReceivedMatchmakerMatched -= value; }

    public async Task<string> RpcAsync(string id, string? payload) => (await client.RpcAsync(session, id, payload)).Payload;
    public Task<ApiAccount> GetAccountAsync() => client.GetAccountAsync(session);
    public Task<MatchmakerTicket> AddMatchmakerAsync(string query, int minCount, int maxCount) => socket.AddMatchmakerAsync(query, minCount, maxCount);
    public Task RemoveMatchmakerAsync(string ticket) => socket.RemoveMatchmakerAsync(ticket);
    public Task SendMatchStateAsync(string matchId, long opCode, string state) => socket.SendMatchStateAsync(matchId, opCode, state);
}
