using Tasino.App.State;
using Tasino.Engine;
using Tasino.Platform.Backend;
using Tasino.Platform.Settings;

namespace Tasino.App.Backend;

// Rebuilding the session and the socket after a loss.
public sealed partial class NakamaManager
{
    private const int ReconnectSettleMs = 2000;
    private const int ReconnectAuthTimeoutMs = 5000;
    private const int ReconnectedPauseMs = 500;
    private const int FailedReconnectPauseMs = 1000;

    /// <summary>
    /// The no-internet toast's retry: a reconnect pass now, without its settling pause, rather than at the next
    /// answering probe. Before the first login the login screen's own attempts do this, so it does nothing then.
    /// </summary>
    public void ReconnectNow()
    {
        if (!_loggedIn || _loginRunning || !AnyLossFlag)
            return;
        EventGuard.Forget(reConnect(settle: false), "reconnect");
    }

    /// <summary>One reconnect pass; a second one started meanwhile returns at once. The next pass is the next successful probe.</summary>
    internal async Task reConnect(bool settle = true)
    {
        if (conecting)
            return;
        conecting = true;
        try
        {
            await ReconnectPassAsync(settle);
        }
        catch (Exception error)
        {
            Log.Warn($"reconnect pass ended: {Describe(error)}");
        }
        finally
        {
            conecting = false;
            Busy.Hide();
        }
    }

    private async Task ReconnectPassAsync(bool settle)
    {
        if (settle && !newSocket && !closeSocket)
            await GameHost.Delay(ReconnectSettleMs);

        ShowReconnecting();
        session = null;
        authToken = "";
        refreshToken = "";
        isAuthToken = false;
        var storedAuth = _prefs.Get(PrefKeys.AuthToken);
        var storedRefresh = _prefs.Get(PrefKeys.RefreshToken);
        isAuthToken = storedAuth.Length > 0 && storedRefresh.Length > 0;

        if (isAuthToken && !newSocket && client != null)
        {
            session = SessionRestore.TryRestore(storedAuth, storedRefresh, UtcNow());
            if (session is null)
                isAuthToken = false;
        }

        if (session is null)
        {
            isAuthToken = false;
            try
            {
                if (socket is { } current)
                    await current.CloseAsync();
            }
            catch (Exception error)
            {
                Log.Warn($"closing the socket failed: {Describe(error)}");
            }
            DeleteStoredTokens();
            ShowReconnecting();
            session = await AuthenticateAsync(ReconnectAuthTimeoutMs, stopWhenBanned: false);
        }

        if (session is { } s)
        {
            try
            {
                ShowReconnecting();
                await closeOldSocket();
                var fresh = client!.NewSocket(_dispatcher!);
                SetSocket(fresh);
                ShowReconnecting();
                using (var connect = new EngineDeadline(ReconnectAuthTimeoutMs))
                    await fresh.ConnectAsync(s, appearOnline: false, ConnectSeconds(ReconnectAuthTimeoutMs), SocketLanguage, connect.Token);
                StoreTokens(s);
                await GameHost.Delay(ReconnectedPauseMs);
                Connected();
                newSocket = false;
                closeSocket = false;
                disConnect = false;
                BindSocket(fresh);
                // A close during the pause above reached no handler: flag it now, or the dead socket would pass for a live one.
                if (!fresh.IsConnected)
                    socketClose("closed while reconnecting");
                else
                    Reconnected();
            }
            catch (Exception error)
            {
                Log.Warn($"reconnect did not complete: {Describe(error)}");
                DeleteStoredTokens();
            }
        }

        if (AnyLossFlag || session is null)
        {
            DeleteStoredTokens();
            await GameHost.Delay(FailedReconnectPauseMs);
        }
    }

    private void Reconnected()
    {
        Log.Info("reconnected");
        EventGuard.Raise(onNewSocket, nameof(onNewSocket));
        url = ConnectionTargets.EventLabel(url);
        AnalyticsSender.Instance?.Send(url, AnalyticsTargets.Second);
    }

    private void ShowReconnecting() => Busy.Show(true, true);
}
