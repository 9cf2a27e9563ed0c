using System.Collections;
using System.Text;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Platform.Backend;
using Tasino.Protocol;
using Tasino.Protocol.Realtime;

namespace Tasino.App.Backend;

/// <summary>
/// The realtime match layer: the one joined match, sending match messages into it and routing every received
/// message to the handlers registered for its opcode. Joining, creating and leaving are in the Join part.
/// </summary>
public sealed partial class MultiplayerManager : Behaviour
{
    public const int TickRate = 20;
    public const float SendRate = 1f / TickRate;

    private readonly Dictionary<Code, Action<MultiplayerMessage>?> _onReceiveData = [];
    private readonly Action<MatchState> _receive;
    private readonly Action _newSocket;
    private IMatchSocket? _boundSocket;

    public MultiplayerManager()
    {
        _receive = Receive;
        _newSocket = newSocket;
        Live<MultiplayerManager>.Claim(this);
    }

    /// <summary>The match layer of the run; a later-created one replaces it.</summary>
    public static MultiplayerManager? Instance => Live<MultiplayerManager>.Instance;

    /// <summary>Id of the remote procedure that finds or creates a public Ludo match.</summary>
    public string JoinOrCreateLudoMatchRpc = "JoinOrCreateLudoMatchRpc";

    /// <summary>Declared with the layer; nothing calls it.</summary>
    public const string GetCurrentMatchIdRpc = "getCurrentMatchIDRpc";

    /// <summary>The joined match; null when none is joined.</summary>
    public RealtimeMatch? match;

    /// <summary>Id of the joined match; the match views clear it when they end a match.</summary>
    public string? matchId;

    public event Action? onMatchJoin;
#pragma warning disable CS0067 // declared for listeners; nothing raises them
    public event Action? onMatchLeave;
    public event Action? onMatchRefresh;
#pragma warning restore CS0067
    public event Action? onLocalTick;

    /// <summary>Every message of the joined match, before its opcode's handlers (the views' watchdogs).</summary>
    public event Action<MultiplayerMessage>? onMessage;

    // Handed over by the scene that builds the managers (tests hand over fakes the same way).
    public IBackendSessionHost? Host { get; set; }
    public INotifySink Notify { get; set; } = SilentNotifySink.Instance;
    public GameStorage? Storage { get; set; }

    /// <summary>The home hub's marks of the last match and room; the home hub hands itself over when it is created.</summary>
    public IHomeMatchMarks Marks { get; set; } = new HomeMatchMarks();

    public AnalyticsSender? Analytics { get; set; }

    /// <summary>The own presence in the joined match, or null.</summary>
    public UserPresence? Self => match?.Self;

    public bool IsOnMatch => match is not null;

    /// <summary>The handlers of each opcode that has any.</summary>
    public IReadOnlyDictionary<Code, Action<MultiplayerMessage>?> onReceiveData => _onReceiveData;

    protected override void Start()
    {
        StartRoutine(nameof(LocalTickPassed), LocalTickPassed());
        Subscribe(Code.Players, ReceivedPlayers);
    }

    protected override void OnDestroy()
    {
        Unsubscribe(Code.Players, ReceivedPlayers);
        UnbindSocket();
    }

    /// <summary>Adds a handler; handlers of one opcode run in the order they were added, a twice-added one twice.</summary>
    public void Subscribe(Code code, Action<MultiplayerMessage> action)
    {
        _onReceiveData.TryGetValue(code, out var handlers);
        _onReceiveData[code] = handlers + action;
    }

    /// <summary>Removes one occurrence of the handler; nothing happens when it is not there.</summary>
    public void Unsubscribe(Code code, Action<MultiplayerMessage> action)
    {
        if (_onReceiveData.TryGetValue(code, out var handlers))
            _onReceiveData[code] = handlers - action;
    }

    /// <summary>
    /// Sends one message into the joined match: null as a frame without bytes, anything else as its JSON
    /// (a text as a quoted string literal). Without a joined match nothing is sent.
    /// </summary>
    public void Send(Code code, object? data = null) =>
        Send(code, data is null ? null : Encoding.UTF8.GetBytes(JSONExtensions.Serialize(data)));

    /// <summary>Sends the state bytes as they are.</summary>
    public void Send(Code code, byte[]? bytes)
    {
        if (match is not { } joined || Host?.socket is not { } socket)
            return;
        Task sent;
        try
        {
            sent = socket.SendMatchStateAsync(joined.MatchId, (long)code, bytes);
        }
        catch (Exception error)
        {
            LogData("send failed", code, error.Message);
            return;
        }
        // The caller is never told; the failure is only kept from going unobserved.
        sent.ContinueWith(static t => _ = t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    /// <summary>Every match message of the socket: first the connection bookkeeping, then the opcode's handlers.</summary>
    public void Receive(MatchState frame)
    {
        var host = Host;
        try
        {
            host?.connectionReceive();
        }
        catch (Exception error)
        {
            Log.Error("connection bookkeeping failed", error);
        }
        Notify.Loading(false, false);
        if (host is not null && !host.newSocket && !host.closeSocket)
            host.setOnline();

        if (!IsForThisMatch(frame.MatchId))
            return;
        // Server-owned opcodes never come from another client; a frame claiming one is forged or stale.
        if (frame.UserPresence is not null && MatchOpCodes.IsServerOwned(frame.OpCode))
            return;

        var message = MultiplayerMessage.From(frame);
        try
        {
            onMessage?.Invoke(message);
        }
        catch (Exception error)
        {
            Log.Error("match message watcher failed", error);
        }
        if (!_onReceiveData.TryGetValue(message.DataCode, out var handlers) || handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<MultiplayerMessage>)handler)(message);
            }
            catch (Exception error)
            {
                Log.Error($"handler of {message.DataCode} failed", error);
            }
        }
    }

    /// <summary>A new socket after a reconnect: move the receiver onto it, exactly once.</summary>
    public void newSocket() => BindReceive();

    public void Disconnected() { }

    public void LogData(string description, Code code, string text) { }

    private bool IsForThisMatch(string frameMatchId) =>
        (match is { } joined && string.Equals(joined.MatchId, frameMatchId, StringComparison.Ordinal))
        || (_joiningId is { } joining && string.Equals(joining, frameMatchId, StringComparison.Ordinal));

    private void BindReceive()
    {
        if (_boundSocket is { } old)
            old.ReceivedMatchState -= _receive;
        _boundSocket = Host?.socket;
        if (_boundSocket is { } current)
            current.ReceivedMatchState += _receive;
    }

    private void BindNewSocket()
    {
        if (Host is not { } host)
            return;
        host.onNewSocket -= _newSocket;
        host.onNewSocket += _newSocket;
    }

    private void UnbindSocket()
    {
        if (Host is { } host)
            host.onNewSocket -= _newSocket;
        if (_boundSocket is { } bound)
            bound.ReceivedMatchState -= _receive;
        _boundSocket = null;
    }

    private void ReceivedPlayers(MultiplayerMessage message) { }

    private IEnumerator LocalTickPassed()
    {
        var wait = new WaitForSeconds(SendRate);
        while (true)
        {
            yield return wait;
            onLocalTick?.Invoke();
        }
    }
}
