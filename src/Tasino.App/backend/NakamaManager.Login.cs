using Tasino.App.State;
using Tasino.Engine;
using Tasino.Platform.Backend;

namespace Tasino.App.Backend;

// Device login and authentication over the connection targets.
public sealed partial class NakamaManager
{
    public const int LoginResultBanned = -1;
    public const int LoginResultFailed = 0;
    public const int LoginResultOk = 1;
    private const int NetworkWaitMs = 500;
    private const int FailedLoginPauseMs = 1000;
    private const string SocketLanguage = "en";

    /// <summary>
    /// Logs in by device identity: 1 logged in with socket and account, 0 failed or timed out, -1 the account is banned.
    /// Each step after the network wait (authenticating at a target, connecting the socket, fetching the account) gets
    /// <paramref name="cancelTime"/> of engine time; a socket lost before the login ends fails the attempt at once, so
    /// the login screen's next attempt rebuilds the connection instead of waiting on a flag only a reconnect clears.
    /// </summary>
    public async Task<int> LoginWithDevice(int cancelTime)
    {
        _loginRunning = true;
        try
        {
            return await LoginCoreAsync(cancelTime);
        }
        finally
        {
            _loginRunning = false;
            _loginStep = null;
        }
    }

    // The step of the running login that a lost socket cuts short.
    private EngineDeadline? _loginStep;

    private async Task<int> LoginCoreAsync(int cancelTime)
    {
        (ConnectionData1, ConnectionData2) = ConnectionTargets.Order(connectionRecord1, connectionRecord2, WebInfo());
        DeleteStoredTokens();
        session = null;

        var offline = new WaitNote("the network before the login (no time probe answers)");
        while (!Network())
        {
            offline.Waiting();
            Connecting();
            await GameHost.Delay(NetworkWaitMs);
        }
        Connected();

        BackendSession? signedIn;
        try
        {
            signedIn = await AuthenticateAsync(cancelTime, stopWhenBanned: true);
        }
        catch (BannedException)
        {
            return LoginResultBanned;
        }
        if (signedIn is null)
        {
            await GameHost.Delay(FailedLoginPauseMs);
            return LoginResultFailed;
        }

        session = signedIn;
        StoreTokens(signedIn);
        try
        {
            await closeOldSocket();
            var fresh = client!.NewSocket(_dispatcher!);
            SetSocket(fresh);
            using (var connect = StartLoginStep(cancelTime))
            {
                Log.Info("login waits for the socket to open");
                await fresh.ConnectAsync(signedIn, appearOnline: false, ConnectSeconds(cancelTime), SocketLanguage, connect.Token);
            }

            Account = null;
            BindSocket(fresh);
            newSocket = false;
            closeSocket = false;
            if (!fresh.IsConnected)
                throw new InvalidOperationException("the socket closed as it opened");

            await checkOnline();
            StartRoutine(nameof(checkInternet), checkInternet());
            ThrowIfLost();
            using (var fetch = StartLoginStep(cancelTime))
            {
                Log.Info("login waits for the account");
                await FetchAccountAsync(fetch.Token);
            }
            ThrowIfLost();
        }
        catch (Exception error)
        {
            Log.Warn($"login did not complete: {Describe(error)}");
            DeleteStoredTokens();
            return LoginResultFailed;
        }

        _loggedIn = true;
        EventGuard.Run(SendLoginEvent, "login event");
        return LoginResultOk;
    }

    private void ThrowIfLost()
    {
        if (closeSocket || newSocket)
            throw new InvalidOperationException("the connection was lost during the login");
    }

    /// <summary>The socket's own time-out in whole seconds, never shorter than the attempt's.</summary>
    private static int ConnectSeconds(int ms) => Math.Max(1, (ms + 999) / 1000);

    private EngineDeadline StartLoginStep(int ms) => _loginStep = new EngineDeadline(ms);

    // A lost socket or a requested rebuild ends the login's current step; the login screen tries again.
    private void CutLoginShort() => _loginStep?.Cancel();

    // The login event reaches the first service past its gate, the second through its own.
    private void SendLoginEvent()
    {
        url = ConnectionTargets.EventLabel(url);
        if (AnalyticsSender.Instance is not { } analytics)
            return;
        analytics.SendToFirstUngated(url);
        analytics.Send(url, AnalyticsTargets.Second);
    }

    private async Task FetchAccountAsync(CancellationToken cancel)
    {
        if (AccountLoader is { } loader)
        {
            await loader.getMyAccount(updateStorage: true, loading: true, cancel);
            return;
        }
        // Without an account manager in the scene the login still fetches the account itself.
        Account = await client!.GetAccountAsync(session!, cancel);
    }

    private IReadOnlyList<string> WebInfo() => GameStorage.Instance?.webInfo ?? [];

    /// <summary>
    /// Authenticates by device identity against each target in turn; the first session wins. Each attempt runs on a
    /// fresh client and is cancelled after <paramref name="timeoutMs"/>.
    /// </summary>
    private async Task<BackendSession?> AuthenticateAsync(int timeoutMs, bool stopWhenBanned)
    {
        foreach (var target in ConnectionTargets.For(ConnectionData1, ConnectionData2, WebInfo()))
        {
            BackendClient candidate;
            try
            {
                candidate = new BackendClient(target.Scheme, target.Host, target.Port, sv) { AutoRefreshSession = true };
            }
            catch (ArgumentException error)
            {
                Log.Warn($"connection target {target.Host} is not usable: {error.Message}");
                continue;
            }

            try
            {
                using var timeout = new EngineDeadline(timeoutMs);
                var signedIn = await candidate.AuthenticateDeviceAsync(GetDeviceId(), create: true, username: null, timeout.Token);
                AdoptClient(candidate);
                url = target.Url;
                return signedIn;
            }
            catch (Exception error)
            {
                candidate.Dispose();
                if (stopWhenBanned && IsBanned(error))
                    throw new BannedException();
                Log.Warn($"authentication at {target.Host}:{target.Port} failed: {Describe(error)}");
            }
        }
        return null;
    }

    private void AdoptClient(BackendClient candidate)
    {
        var previous = client;
        if (previous != null)
            previous.SessionRefreshed -= OnSessionRefreshed;
        candidate.EventDispatcher = _dispatcher;
        candidate.SessionRefreshed += OnSessionRefreshed;
        client = candidate;
        // The old client's socket is closed before a new one opens; its handler can go once nothing uses it.
        _retiredClients.Add(previous);
    }

    private readonly List<BackendClient?> _retiredClients = [];

    /// <summary>Takes a client and a session made elsewhere (a test's stub server), as a login would leave them.</summary>
    internal void UseSession(BackendClient candidate, BackendSession signedIn)
    {
        AdoptClient(candidate);
        session = signedIn;
    }

    private void DisposeRetiredClients()
    {
        foreach (var retired in _retiredClients)
        {
            if (retired != null && retired != client)
                retired.Dispose();
        }
        _retiredClients.Clear();
    }

    /// <summary>
    /// A ban is what the server says it is: a refused device login (403, or code 7). Any other failure, whatever its
    /// message says, is a failed login that the login screen tries again.
    /// </summary>
    internal static bool IsBanned(Exception error) => error is BackendException b
        && (b.Kind == BackendErrorKind.Banned || b.StatusCode == 403 || b.Code == Tasino.Protocol.Api.ErrorCodes.PermissionDenied);

    private static string Describe(Exception error) => error is BackendException b ? $"{b.Kind}: {b.Message}" : error.GetType().Name + ": " + error.Message;

    private void BindSocket(BackendSocket s)
    {
        s.Closed -= socketClose;
        s.Closed += socketClose;
        s.ReceivedNotification -= NotificationReceived;
        s.ReceivedNotification += NotificationReceived;
    }

    private void UnbindSocket(BackendSocket? s)
    {
        if (s is null)
            return;
        s.Closed -= socketClose;
        s.ReceivedNotification -= NotificationReceived;
    }

    /// <summary>Unhooks and closes the current socket; every step ignores its own failure, so it also works before the first socket.</summary>
    private async Task closeOldSocket()
    {
        var old = socket;
        EventGuard.Run(() => UnbindSocket(old), "unbinding the old socket");
        if (old != null)
        {
            try
            {
                await old.CloseAsync();
            }
            catch (Exception error)
            {
                Log.Warn($"closing the old socket failed: {Describe(error)}");
            }
        }
        SetSocket(null);
        EventGuard.Run(DisposeRetiredClients, "releasing old clients");
    }

    private sealed class BannedException : Exception;
}
