using Tasino.Platform.Backend;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;

namespace Tasino.App.Backend;

/// <summary>The match side of the realtime socket, as the match layer uses it.</summary>
public interface IMatchSocket
{
    /// <summary>Raised on the main thread for every match message of the socket.</summary>
    event Action<MatchState>? ReceivedMatchState;

    /// <summary>A match that is gone fails with <see cref="BackendErrorKind.NotFound"/>, a turned-away join with <see cref="BackendErrorKind.Refused"/>.</summary>
    Task<RealtimeMatch> JoinMatchAsync(string matchId);

    Task LeaveMatchAsync(string matchId);

    /// <summary>A null <paramref name="state"/> sends a frame without bytes.</summary>
    Task SendMatchStateAsync(string matchId, long opCode, byte[]? state);
}

/// <summary>
/// What the match layer and the account and storage managers need of the connection manager:
/// the client, the session, the current socket, its loss flags and liveness calls.
/// </summary>
public interface IBackendSessionHost
{
    BackendClient? client { get; }

    BackendSession? session { get; }

    /// <summary>The current socket; replaced on every reconnect (see <see cref="onNewSocket"/>).</summary>
    IMatchSocket? socket { get; }

    /// <summary>The last fetched account.</summary>
    ApiAccount? Account { get; set; }

    /// <summary>The connection is flagged lost; network work waits.</summary>
    bool disConnect { get; }

    /// <summary>A new session and socket are needed or being built.</summary>
    bool newSocket { get; set; }

    /// <summary>The socket is being closed.</summary>
    bool closeSocket { get; }

    /// <summary>Raised after each new socket is connected.</summary>
    event Action? onNewSocket;

    /// <summary>Raised after each successful login.</summary>
    event Action? onLoginSuccess;

    /// <summary>Socket traffic arrived: a connection flagged lost is restored.</summary>
    void connectionReceive();

    /// <summary>Marks the connection alive.</summary>
    void setOnline();

    void Disconnect(string reason);

    /// <summary>The reply text of the procedure, or null when the call failed (the failure is reported there).</summary>
    Task<string?> SendRPC(string id, string payload);
}

public static class BackendSessionHosts
{
    /// <summary>A refused session: hand over to the reconnect logic, which builds a new session and socket.</summary>
    public static void FlagSessionRebuild(this IBackendSessionHost host, string reason)
    {
        host.Disconnect(reason);
        host.newSocket = true;
    }
}

/// <summary>The match side of a <see cref="BackendSocket"/>.</summary>
public sealed class BackendMatchSocket : IMatchSocket
{
    private readonly BackendSocket _socket;

    public BackendMatchSocket(BackendSocket socket) => _socket = socket ?? throw new ArgumentNullException(nameof(socket));

    public BackendSocket Socket => _socket;

    public event Action<MatchState>? ReceivedMatchState
    {
        add => _socket.ReceivedMatchState += value;
        remove => _socket.ReceivedMatchState -= value;
    }

    public Task<RealtimeMatch> JoinMatchAsync(string matchId) => _socket.JoinMatchAsync(matchId);

    public Task LeaveMatchAsync(string matchId) => _socket.LeaveMatchAsync(matchId);

    public Task SendMatchStateAsync(string matchId, long opCode, byte[]? state) => _socket.SendMatchStateAsync(matchId, opCode, state);
}
