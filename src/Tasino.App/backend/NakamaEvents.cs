/*
 * Passes manager events on to a scene's own listeners, so these can subscribe here without holding
 * a manager. Start hooks the On methods to the two managers, each On method raises the event of
 * the same name, and OnDestroy unhooks them. Whatever a manager raised before Start ran is not
 * replayed.
 */
using Tasino.Engine;
using Tasino.App.State;

namespace Tasino.App.Backend;

/// <summary>
/// Relays the connection manager's and the storage manager's events to listeners set up with a scene.
/// An event without listeners relays nothing; a listener that throws never stops the others.
/// </summary>
public sealed class NakamaEvents : Behaviour
{
    public event Action? onConnecting;
    public event Action? onConnected;
    /// <summary>
    /// Start hooks no source to this one, so it fires only when a caller invokes OnDisconnected;
    /// the reconnect, match and leave events below work the same way.
    /// </summary>
    public event Action? onDisconnected;
    public event Action? onLoginSuccess;
    public event Action? onLoginFail;
    public event Action? onReconnectFail;
    public event Action? onReconnectSuccess;
    public event Action? onMatch;
    public event Action? onMatchFail;
    public event Action? onLeave;
    public event Action? onLoadedData;

    /// <summary>
    /// Kept from Start so that OnDestroy unsubscribes from the very objects it subscribed to, even
    /// if Instance has changed since.
    /// </summary>
    private NakamaManager? _connection;
    private NakamaStorageManager? _storage;

    protected override void Start()
    {
        _connection = NakamaManager.Instance;
        _storage = NakamaStorageManager.Instance;
        // A manager that is null here is skipped and not looked up again, so its events stay
        // silent on this object.
        if (_connection is { } c)
        {
            c.onConnecting += OnConnecting;
            c.onConnected += OnConnected;
            c.onLoginSuccess += OnLoginSuccess;
            c.onLoginFail += OnLoginFail;
        }
        if (_storage is { } s)
            s.onLoadedData += OnLoadedData;
    }

    /// <summary>
    /// Without this the managers' delegates would keep this object referenced and go on calling it.
    /// Pair each hook added in Start with a removal here.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_connection is { } c)
        {
            c.onConnecting -= OnConnecting;
            c.onConnected -= OnConnected;
            c.onLoginSuccess -= OnLoginSuccess;
            c.onLoginFail -= OnLoginFail;
        }
        if (_storage is { } s)
            s.onLoadedData -= OnLoadedData;
    }

    public void OnConnecting() => EventGuard.Raise(onConnecting, nameof(onConnecting));
    public void OnConnected() => EventGuard.Raise(onConnected, nameof(onConnected));
    public void OnDisconnected() => EventGuard.Raise(onDisconnected, nameof(onDisconnected));
    public void OnLoginSuccess() => EventGuard.Raise(onLoginSuccess, nameof(onLoginSuccess));
    public void OnLoginFail() => EventGuard.Raise(onLoginFail, nameof(onLoginFail));
    public void OnReconnectFail() => EventGuard.Raise(onReconnectFail, nameof(onReconnectFail));
    public void OnReconnectSuccess() => EventGuard.Raise(onReconnectSuccess, nameof(onReconnectSuccess));
    public void OnMatch() => EventGuard.Raise(onMatch, nameof(onMatch));
    public void OnMatchFail() => EventGuard.Raise(onMatchFail, nameof(onMatchFail));
    public void OnLeave() => EventGuard.Raise(onLeave, nameof(onLeave));
    public void OnLoadedData() => EventGuard.Raise(onLoadedData, nameof(onLoadedData));
}
