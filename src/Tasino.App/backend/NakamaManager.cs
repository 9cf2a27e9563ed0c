using System.Net.Http;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Platform.Backend;
using Tasino.Platform.Device;
using Tasino.Platform.Net;
using Tasino.Platform.Settings;
using Tasino.Protocol.Api;

namespace Tasino.App.Backend;

/// <summary>
/// The app's one connection to the game backend, created in the first scene and kept for the whole run:
/// device login, stored tokens, the realtime socket, liveness and the server clock, reconnects after a loss,
/// remote procedures, and the exit, restart and session notifications.
/// </summary>
public sealed partial class NakamaManager : Behaviour, IBackendSessionHost, ILoginConnection
{
    public const int HealthyErrorPing = 3;
    private const int TargetFrameRate = 20;
    private const int OnlineCreditSeconds = 20;
    private const int OnlineCheckSeconds = 15;

    private readonly ISecurePrefs _prefs;
    private readonly IDeviceServices _device;
    private IMainThreadDispatcher? _dispatcher;
    private BackendMatchSocket? _matchSocket;
    private bool _loggedIn;

    /// <summary>A login has succeeded in this run; from then on a loss is mended by the reconnect.</summary>
    internal bool HasLoggedIn { get => _loggedIn; set => _loggedIn = value; }
    private bool _loginRunning;

    public NakamaManager(AppSettings settings, ISecurePrefs prefs, IDeviceServices device)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _device = device ?? throw new ArgumentNullException(nameof(device));
        connectionRecord1 = NakamaConnectionData.From(settings.Connections.ElementAtOrDefault(0));
        connectionRecord2 = NakamaConnectionData.From(settings.Connections.ElementAtOrDefault(1));
        ConnectionData1 = connectionRecord1;
        ConnectionData2 = connectionRecord2;
        sv = settings.ServerKey;
        TimeProbeUrls = [.. settings.TimeProbeUrls];
        NetworkAdaptorCheck = NetworkReachability.For([connectionRecord1.Host, connectionRecord2.Host]);
        RelaunchApplication = () =>
        {
            GameHost.Current?.Scenes.LoadScene(InitializerSceneName);
            _device.Relaunch();
        };
    }

    public const string InitializerSceneName = "0-Initializer";

    /// <summary>The connection manager of the run, set when it awakes.</summary>
    public static NakamaManager? Instance => Live<NakamaManager>.Instance;

    /// <summary>The local settings store of the run.</summary>
    public ISecurePrefs Prefs => _prefs;

    // ---- configuration (settings, replaceable in tests)

    public NakamaConnectionData connectionRecord1 { get; }
    public NakamaConnectionData connectionRecord2 { get; }
    public NakamaConnectionData ConnectionData1 { get; private set; }
    public NakamaConnectionData ConnectionData2 { get; private set; }

    /// <summary>The backend's server key; passed to every client, never logged.</summary>
    internal string sv { get; }

    public IReadOnlyList<string> TimeProbeUrls { get; set; }

    /// <summary>Whether the system reports the network reachable.</summary>
    public Func<bool> NetworkAdaptorCheck { get; set; }

    /// <summary>The account fetch of the login; the account manager when it is in the scene.</summary>
    public IAccountLoader? AccountLoader { get; set; }

    /// <summary>The loading overlay's value: the connection raises it while it reconnects and lowers it on each reply.</summary>
    public BusyModel Busy { get; set; } = new();

    /// <summary>The HTTP client of the time probe.</summary>
    public HttpClient ProbeHttp { get; set; } = SharedProbeHttp;

    /// <summary>The device's clock, for the expiry of stored sessions.</summary>
    public Func<DateTime> UtcNow { get; set; } = static () => DateTime.UtcNow;

    public Action QuitApplication { get; set; } = static () => GameHost.Current?.Quit();

    /// <summary>Loads the first scene again and starts the app anew.</summary>
    public Action RelaunchApplication { get; set; }

    private static readonly HttpClient SharedProbeHttp = new(LocalhostResolution.CreateHandler()) { Timeout = Timeout.InfiniteTimeSpan };

    // ---- connection state

    public BackendClient? client { get; private set; }
    public BackendSession? session { get; private set; }
    public BackendSocket? socket { get; private set; }

    IMatchSocket? IBackendSessionHost.socket => socket is null ? null : _matchSocket ??= new BackendMatchSocket(socket);

    private void SetSocket(BackendSocket? value)
    {
        socket = value;
        _matchSocket = null;
    }

    public bool disConnect { get => Disconnected.Value; set => Disconnected.Value = value; }

    /// <summary>The connection state for screens to show: true while the connection is down.</summary>
    public Bindable<bool> Disconnected { get; } = new(false);
    public bool sendDisconnect { get; set; }
    public bool closeSocket { get; set; }
    /// <summary>Setting it during a login ends the login's current step: only a new attempt can build what it asks for.</summary>
    public bool newSocket
    {
        get => _newSocket;
        set
        {
            _newSocket = value;
            if (value)
                CutLoginShort();
        }
    }

    private bool _newSocket;
    public bool conecting { get; private set; }

    public string authToken { get; private set; } = "";
    public string refreshToken { get; private set; } = "";
    public bool isAuthToken { get; private set; }

    /// <summary>The opaque id of the latest login or reconnect; notification 15 names a session by it.</summary>
    public string sessionId { get; internal set; } = "";

    public string url { get; private set; } = "";

    public bool net { get; set; }
    public int netPing { get; set; }
    public bool online { get; set; }
    public int onlineTime { get; set; } = OnlineCreditSeconds;
    public int checkOnlineTime { get; set; } = OnlineCheckSeconds;
    public bool checkOnlineBool { get; set; }
    public int ErrorPing { get; set; } = HealthyErrorPing;

    public ApiAccount? Account { get => AccountState.Value; set => AccountState.Value = value; }

    /// <summary>The loaded account for screens to show (the player's name), null until loaded.</summary>
    public Bindable<ApiAccount?> AccountState { get; } = new(null);

    public DateTime ServerTime { get; set; } = DateTime.UtcNow;
    public double ServerTimeNum { get; set; }

    public string UserID => session?.UserId ?? "";
    public string Username => session?.Username ?? "";
    public bool IsLoggedIn => socket is { IsConnected: true };

    /// <summary>The backend confirms the connection: no loss flagged, the socket connected and the health counter at its healthy value.</summary>
    public bool IsConnectionHealthy => !disConnect && IsLoggedIn && ErrorPing >= HealthyErrorPing;

    private bool AnyLossFlag => disConnect || sendDisconnect || newSocket || closeSocket;

    // ---- events

    public event Action? onConnecting;
    public event Action? onConnected;
    public event Action? onNewSocket;
    public event Action? onCloseWebView;
    // Nothing in the app raises these two; scenes may still bind to them.
    private Action? _onLoginSuccess, _onLoginFail;

    public event Action? onLoginSuccess { add => _onLoginSuccess += value; remove => _onLoginSuccess -= value; }
    public event Action? onLoginFail { add => _onLoginFail += value; remove => _onLoginFail -= value; }

    public void closeWebViewEvent() => EventGuard.Raise(onCloseWebView, nameof(onCloseWebView));

    // ---- lifecycle

    protected override void Awake()
    {
        Live<NakamaManager>.Claim(this);
    }

    protected override void Start()
    {
        var host = GameHost.Instance;
        host.TargetFrameRate = TargetFrameRate;
        _dispatcher = new MainThreadDispatcher(host.MainThread);
        onConnected += SocketConnected;
        onLoginFail += LoginFail;
        onLoginSuccess += LoginSuccess;
        host.QuitRequested += OnApplicationQuit;
        ServerTime = UtcNow();
        _readMs = GetTimestamp(ServerTime);
        _readAt = MonotonicSeconds();
        if (GameStorage.Instance is { } storage)
            storage.ServerNow = () => ServerTimeNum;
        StartRoutine(nameof(GetInternetTime), GetInternetTime());
        StartRoutine(nameof(checkNetPing), checkNetPing());
    }

    protected override void OnDestroy()
    {
        UnbindSocket(socket);
        onConnected -= SocketConnected;
        onLoginFail -= LoginFail;
        onLoginSuccess -= LoginSuccess;
        if (GameHost.Current is { } host)
            host.QuitRequested -= OnApplicationQuit;
    }

    private void SocketConnected()
    {
        disConnect = false;
        sendDisconnect = false;
    }

    // Nothing raises the login events; they stay for scenes that bind them.
    private void LoginSuccess() { }

    private void LoginFail() { }

    // ---- loss and recovery signals

    public void Disconnect(string x)
    {
        disConnect = true;
        if (!sendDisconnect)
        {
            sendDisconnect = true;
            EventGuard.Raise(onConnecting, nameof(onConnecting));
        }
    }

    private void socketClose(string reason)
    {
        Log.Info($"socket closed: {reason}");
        Disconnect("socketClose");
        closeSocket = true;
        CutLoginShort();
    }

    private void Connecting()
    {
        EventGuard.Raise(onConnecting, nameof(onConnecting));
        sendDisconnect = true;
    }

    private void Connected()
    {
        Busy.Hide();
        EventGuard.Raise(onConnected, nameof(onConnected));
        sendDisconnect = false;
        disConnect = false;
        setOnline();
    }

    public void setOnline()
    {
        checkOnlineTime = OnlineCheckSeconds;
        onlineTime = OnlineCreditSeconds;
        online = true;
        if ((sendDisconnect || disConnect) && !newSocket && !closeSocket)
            Connected();
    }

    public void connectionReceive()
    {
        if ((sendDisconnect || disConnect) && IsLoggedIn)
            Connected();
    }

    public bool NetworkAdaptor()
    {
        try
        {
            return NetworkAdaptorCheck();
        }
        catch (Exception error)
        {
            Log.Error("network check failed", error);
            return false;
        }
    }

    public bool Network() => NetworkAdaptor() && net;

    public static double GetTimestamp(DateTime dt) =>
        (DateTime.SpecifyKind(dt, DateTimeKind.Utc) - DateTime.UnixEpoch).TotalMilliseconds;

    public string GetDeviceId()
    {
        var id = _device.DeviceId;
        // The copy is kept for the record only; failing to write it must not fail the authentication.
        EventGuard.Run(() => _prefs.Set(PrefKeys.DeviceId, id), "keeping the device identity");
        return id;
    }

    // ---- stored tokens

    // A settings file that cannot be written costs only the restore of the next reconnect; it never stops a
    // login, a reconnect or the sign-out of notification 15.
    private void StoreTokens(BackendSession s)
    {
        authToken = s.AuthToken;
        refreshToken = s.RefreshToken;
        sessionId = s.SessionId;
        EventGuard.Run(() =>
        {
            _prefs.Set(PrefKeys.AuthToken, s.AuthToken);
            _prefs.Set(PrefKeys.RefreshToken, s.RefreshToken);
        }, "storing the session tokens");
    }

    private void DeleteStoredTokens()
    {
        EventGuard.Run(() => _prefs.Delete(PrefKeys.AuthToken), "deleting the stored auth token");
        EventGuard.Run(() => _prefs.Delete(PrefKeys.RefreshToken), "deleting the stored refresh token");
    }

    // A client's refresh rotates the tokens; the stored pair must follow or the next restore would be refused.
    private void OnSessionRefreshed(BackendSession refreshed)
    {
        if (refreshed != session)
            return;
        StoreTokens(refreshed);
    }
}
