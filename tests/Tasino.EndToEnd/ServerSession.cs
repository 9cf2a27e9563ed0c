/*
 * Lets a MultiplayerManager run on one fixed, already opened connection, without the app's login
 * and reconnect handling. The match layer reads client, session and socket through
 * IBackendSessionHost, while tests read the same objects and the recorded lists through the public
 * members. Disposing it closes the socket and then the client it was given.
 */
using Tasino.App.Backend;
using Tasino.App.State;
using Tasino.Platform.Backend;
using Tasino.Protocol.Api;

namespace Tasino.EndToEnd;

/// <summary>
/// A signed-in session on the real server, standing in for the connection manager the match layer talks to:
/// failed procedures and lost-connection calls are recorded, toasts go to <see cref="Overlay"/>.
/// </summary>
internal class ServerSession(BackendClient client, BackendSession session, BackendSocket socket) : IBackendSessionHost, IDisposable
{
    /// <summary>
    /// Wrapped once, so each read of the interface's socket returns the same object.
    /// </summary>
    private readonly BackendMatchSocket _matchSocket = new(socket);

    public BackendClient Client => client;

    public BackendSession Session => session;

    public RecordingOverlay Overlay { get; } = new();

    public List<string> Failures { get; } = [];

    public List<string> Disconnects { get; } = [];

    BackendClient? IBackendSessionHost.client => client;

    BackendSession? IBackendSessionHost.session => session;

    IMatchSocket? IBackendSessionHost.socket => _matchSocket;

    public ApiAccount? Account { get; set; }

    /// <summary>
    /// Constant false, as is closeSocket, so the layer sees a connection that is up.
    /// </summary>
    public bool disConnect => false;

    public bool newSocket { get; set; }

    public bool closeSocket => false;

    /// <summary>
    /// The empty accessors accept handlers and drop them, because this session neither logs in
    /// again nor replaces its socket.
    /// </summary>
    public event Action? onNewSocket { add { } remove { } }

    public event Action? onLoginSuccess { add { } remove { } }

    public void connectionReceive() { }

    public void setOnline() { }

    public virtual void Disconnect(string reason) => Disconnects.Add(reason);

    /// <summary>
    /// A BackendException becomes an entry in Failures and a null result; other exceptions reach
    /// the caller.
    /// </summary>
    public async Task<string?> SendRPC(string id, string payload)
    {
        try
        {
            return (await client.RpcAsync(session, id, payload)).Payload;
        }
        catch (BackendException error)
        {
            Failures.Add($"{id}: {error}");
            return null;
        }
    }

    public void Dispose()
    {
        socket.CloseAsync();
        client.Dispose();
    }
}

internal sealed class RecordingOverlay : INotifySink
{
    public List<string> Toasts { get; } = [];

    public void setNotify(string text, float seconds, NotifyColor color, bool blocking) => Toasts.Add(text);

    public void Loading(bool on) { }
}
