/*
 * Runs voice chat by keeping three things in step: the room the caller wants, the room the server
 * has confirmed, and what the worker is told to do. StartClient creates the worker and begins
 * connecting; once a socket is up, OnConnected asks for the wanted room and OnControl records the
 * answer. Each change of state calls Update, which hands the worker a fresh VoiceWork. Socket and
 * worker callbacks arrive through the dispatcher, so the engine's fields are changed on the main
 * thread without locks. A lost or failed connection is retried until StopClient.
 */
using Tasino.Engine.Audio;
using Tasino.Platform.Backend;

namespace Tasino.Platform.Voice;

/// <summary>How the real engine is wired: where to connect, what to hear and play through, who gets events.</summary>
public sealed record NetworkVoiceOptions
{
    /// <summary>The voice socket's address and a fresh token, asked at each connect.</summary>
    public required Func<CancellationToken, Task<VoiceServer>> Server { get; init; }
    public required IMainThreadDispatcher Dispatcher { get; init; }
    /// <summary>The "voice.source" setting: "tone:HZ", "file:PATH.wav", or empty for the default microphone.</summary>
    public string? Source { get; init; }
    /// <summary>The playback stream; silent when not given.</summary>
    public Func<IPcmStreamOutput>? Output { get; init; }
    public IVoiceSink? Sink { get; init; }
    public Action<string>? Log { get; init; }
}

/// <summary>
/// The voice engine: one room at a time over the server's voice socket, Opus at 48 kHz mono, a real-time worker for
/// capture, jitter buffers and playback. Called on the main thread; its events are raised there.
/// </summary>
public sealed class NetworkVoiceEngine : IVoiceEngine, IDisposable
{
    /// <summary>
    /// Indexed by attempt minus one and capped: attempt 1 waits 1 s, attempt 2 waits 2 s, attempt 3
    /// and later wait 5 s. Attempt 0 does not wait.
    /// </summary>
    private static readonly TimeSpan[] ReconnectDelays = [TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(5)];

    private readonly NetworkVoiceOptions _options;
    private readonly LocalEndpoint _endpoint;
    private readonly IPcmStreamOutput _output;
    private VoiceWorker? _worker;
    private VoiceSettings _settings = new();
    /// <summary>
    /// Set only once a connection is complete, so null covers both stopped and still connecting.
    /// </summary>
    private VoiceSocketClient? _socket;
    private CancellationTokenSource? _connecting;
    /// <summary>
    /// The wanted room. It outlives a lost socket and StopClient, which is how a reconnect knows
    /// what to join.
    /// </summary>
    private Membership? _membership;
    private Channel? _channel;
    private string? _joinedRoom;
    private bool? _microphone;
    private readonly HashSet<string> _othersSpeaking = new(StringComparer.Ordinal);

    public NetworkVoiceEngine(NetworkVoiceOptions options)
    {
        _options = options;
        _endpoint = new LocalEndpoint(this);
        // Created once and reused by each worker across stops and starts; Dispose releases it.
        _output = options.Output?.Invoke() ?? new SilentPcmStream(VoiceCodecSettings.SampleRate);
    }

    public IVoiceEndpoint Endpoint => _endpoint;
    public bool IsActive { get; private set; }
    public event Action<string, bool>? Speaking;
    /// <summary>The server would not let this session into the room (not a member of that match).</summary>
    public event Action<string>? Refused;

    public VoiceSettings Settings
    {
        get => _settings;
        set
        {
            _settings = value;
            Update();
        }
    }

    /// <summary>The room the server confirmed; null until then and after leaving.</summary>
    public string? JoinedRoom => _joinedRoom;

    public long SentPackets => _worker?.SentPackets ?? 0;

    /// <summary>
    /// Whether a microphone (or the test source) opens; asked once and remembered. The worker opens its own when
    /// it first sends, so a check never holds the device.
    /// </summary>
    public bool CheckMicrophone()
    {
        // A running worker that already knows whether its source opened is believed over the
        // remembered probe.
        if (_worker?.SourceAvailable is { } known)
            return known;
        if (_microphone is null)
        {
            using var probe = OpenSource();
            _microphone = probe is not null;
        }
        return _microphone.Value;
    }

    public void StartClient()
    {
        if (IsActive)
            return;
        IsActive = true;
        // The worker runs only while the client does: a silent app has no real-time thread.
        _worker = new VoiceWorker(Work(), OpenSource, _output, _options.Sink,
            (id, speaking) => _options.Dispatcher.Post(() => OnSpeaking(id, speaking)));
        // Must follow the creation of the worker, which the connection attempt takes as the
        // receiver of packets.
        Connect(0);
    }

    /// <summary>
    /// Leaves the membership and channel in place, so a later StartClient joins the same room
    /// again.
    /// </summary>
    public void StopClient()
    {
        if (!IsActive)
            return;
        IsActive = false;
        _connecting?.Cancel();
        _connecting = null;
        DropSocket();
        _worker?.Dispose();
        _worker = null;
        // Nobody will report these speakers as silent any more, so it is done here, which also
        // lifts the ducking. The copy is needed because OnSpeaking removes from the set.
        if (_othersSpeaking.Count > 0)
            foreach (var id in _othersSpeaking.ToArray())
                OnSpeaking(id, false);
    }

    /// <summary>
    /// Replaces the current membership, after which Leave on the old one throws. Without a socket
    /// no message goes out now; OnConnected sends the join later.
    /// </summary>
    public IVoiceMembership JoinRoom(string room)
    {
        ArgumentException.ThrowIfNullOrEmpty(room);
        if (_membership is { } old && old.Room != room)
            _socket?.SendControl("leave", old.Room);
        _membership = new Membership(this, room);
        // Until the server answers "joined", neither Transmit nor Listen can be true.
        _joinedRoom = null;
        _socket?.SendControl("join", room);
        Update();
        return _membership;
    }

    public IVoiceChannel OpenChannel(string room, bool positional, VoicePriority priority, float volume)
    {
        ArgumentException.ThrowIfNullOrEmpty(room);
        _channel = new Channel(this, room);
        Update();
        return _channel;
    }

    /// <summary>
    /// Transmit needs the channel's room to equal the confirmed room: with a channel to "a" it
    /// stays false while the confirmed room is null or "b". Listen compares the membership's room
    /// in the same way.
    /// </summary>
    private VoiceWork Work() => new(
        Transmit: IsActive && _endpoint.Enabled && !_endpoint.IsMuted && _channel is { } c && c.Room == _joinedRoom,
        Listen: IsActive && _membership is { } m && m.Room == _joinedRoom,
        LocalId: _endpoint.LocalPlayerName,
        Codec: VoiceCodecSettings.From(_settings),
        Socket: _socket);

    private void Update()
    {
        if (_worker is { } worker)
            worker.Work = Work();
    }

    /// <summary>The app's other sounds are ducked while anyone else is heard.</summary>
    private void OnSpeaking(string id, bool speaking)
    {
        // Add and Remove answer true only when the set changes, so repeated reports leave the duck
        // level alone. With two others speaking, the first to stop keeps the sound ducked and the
        // second restores it to 1. The local player is left out.
        if (id != _endpoint.LocalPlayerName && (speaking ? _othersSpeaking.Add(id) : _othersSpeaking.Remove(id)))
            AudioManager.Current.Duck = _othersSpeaking.Count > 0 ? VoiceCodecSettings.From(_settings).DuckGain : 1;
        Speaking?.Invoke(id, speaking);
    }

    private IVoiceSource? OpenSource() => VoiceSources.Open(_options.Source, _options.Log);

    /// <summary>
    /// Cancelling the previous source makes an older attempt give up, so at most one attempt can
    /// still deliver a socket. The task may go unawaited because ConnectAsync handles its own
    /// failures.
    /// </summary>
    private void Connect(int attempt)
    {
        _connecting?.Cancel();
        var cancel = _connecting = new CancellationTokenSource();
        _ = ConnectAsync(_worker!, attempt, cancel.Token);
    }

    private async Task ConnectAsync(VoiceWorker worker, int attempt, CancellationToken cancel)
    {
        VoiceSocketClient? socket = null;
        try
        {
            if (attempt > 0)
                await Task.Delay(ReconnectDelays[Math.Min(attempt, ReconnectDelays.Length) - 1], cancel).ConfigureAwait(false);
            var server = await _options.Server(cancel).ConfigureAwait(false);
            socket = new VoiceSocketClient();
            // Subscribed before connecting so that packets arriving right after the handshake find
            // a receiver. They go straight to the worker, not through the dispatcher.
            socket.Packet += worker.Receive;
            await socket.ConnectAsync(server, cancel).ConfigureAwait(false);
            // The handlers need their own variable, because socket is set to null below and a
            // lambda would see that change.
            var opened = socket;
            socket.Control += (verb, room) => _options.Dispatcher.Post(() => OnControl(opened, verb, room));
            socket.Closed += () => _options.Dispatcher.Post(() => OnClosed(opened));
            // Ownership passes to OnConnected; clearing the variable keeps the catch block from
            // disposing a socket that was handed over.
            socket = null;
            _options.Dispatcher.Post(() => OnConnected(opened, cancel));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (socket is not null)
                await socket.DisposeAsync().ConfigureAwait(false);
            // A cancelled attempt was stopped or replaced on purpose, so it neither logs nor
            // retries.
            if (cancel.IsCancellationRequested)
                return;
            _options.Log?.Invoke("voice: connect failed (" + e.GetType().Name + ")");
            _options.Dispatcher.Post(() =>
            {
                // Checked again on the main thread, since StopClient or a newer Connect may have
                // run after the post.
                if (IsActive && !cancel.IsCancellationRequested)
                    Connect(attempt + 1);
            });
        }
    }

    private void OnConnected(VoiceSocketClient socket, CancellationToken cancel)
    {
        // The client may have stopped between the post and this call; nobody else holds the socket
        // then, so it is disposed here.
        if (!IsActive || cancel.IsCancellationRequested)
        {
            _ = socket.DisposeAsync().AsTask();
            return;
        }
        _socket = socket;
        // Covers a room chosen before the socket was up as well as rejoining after a lost
        // connection.
        if (_membership is { } m)
            socket.SendControl("join", m.Room);
        Update();
    }

    private void OnControl(VoiceSocketClient socket, string verb, string room)
    {
        // Messages from a socket that has since been dropped or replaced must not alter the
        // current state.
        if (socket != _socket)
            return;
        // A late "joined" for a room that is no longer wanted is ignored.
        if (verb == "joined" && _membership?.Room == room)
            _joinedRoom = room;
        else if (verb is "left" or "refused" && _joinedRoom == room)
            _joinedRoom = null;
        Update();
        if (verb == "refused")
            Refused?.Invoke(room);
    }

    private void OnClosed(VoiceSocketClient socket)
    {
        if (socket != _socket)
            return;
        DropSocket();
        Update();
        // Starts at attempt 1 rather than 0, so a server that closes at once is asked again only
        // after a second.
        if (IsActive)
            Connect(1);
    }

    /// <summary>
    /// Clears the field before disposing, so a Closed event that follows is taken as stale by
    /// OnClosed and starts no reconnect.
    /// </summary>
    private void DropSocket()
    {
        var socket = _socket;
        _socket = null;
        _joinedRoom = null;
        if (socket is not null)
            _ = socket.DisposeAsync().AsTask();
    }

    public void Dispose()
    {
        // The worker must be gone before the output it plays through is disposed.
        StopClient();
        _output.Dispose();
    }

    /// <summary>
    /// Switching Enabled or IsMuted calls Update at once, so the worker's Transmit flag follows
    /// without a reconnect.
    /// </summary>
    private sealed class LocalEndpoint(NetworkVoiceEngine engine) : IVoiceEndpoint
    {
        private bool _enabled;
        private bool _muted;

        public string LocalPlayerName { get; set; } = "";
        public bool Enabled { get => _enabled; set { _enabled = value; engine.Update(); } }
        public bool IsMuted { get => _muted; set { _muted = value; engine.Update(); } }
    }

    private sealed class Membership(NetworkVoiceEngine engine, string room) : IVoiceMembership
    {
        public string Room => room;

        public void Leave()
        {
            // Only the newest membership may leave; a second Leave, or one on a replaced
            // membership, throws instead of ending someone else's stay.
            if (engine._membership != this)
                throw new InvalidOperationException("Not in the voice room " + room + ".");
            engine._membership = null;
            engine._joinedRoom = null;
            engine._socket?.SendControl("leave", room);
            engine.Update();
        }
    }

    /// <summary>
    /// Purely local: opening or closing a channel sends the server nothing and only changes whether
    /// the worker transmits.
    /// </summary>
    private sealed class Channel(NetworkVoiceEngine engine, string room) : IVoiceChannel
    {
        public string Room => room;

        public void Close()
        {
            if (engine._channel != this)
                throw new InvalidOperationException("The voice channel to " + room + " is closed.");
            engine._channel = null;
            engine.Update();
        }
    }
}
