using System.Collections;
using System.Globalization;
using System.Net.Http;
using Tasino.App.State;
using Tasino.Engine;

namespace Tasino.App.Backend;

// The time probe, the one-second tick, the online check and the network watch.
public sealed partial class NakamaManager
{
    public const string DateHeaderFormat = "ddd, dd MMM yyyy HH:mm:ss 'GMT'";
    private const int ProbeTimeoutMs = 5000;
    private const float ProbeIntervalSeconds = 5;
    private const float ProbeIntervalWhileLostSeconds = 1;
    private const int ProbePingCredit = 20;
    private const double MsPerSecond = 1000;
    private static readonly WaitForSecondsRealtime OneSecond = new(1);

    /// <summary>The answer of one time-probe request.</summary>
    internal readonly record struct ProbeAnswer(bool Succeeded, string? Date);

    /// <summary>Reads the server clock from the first probe address that answers, then waits 5 s (1 s while a loss is flagged).</summary>
    private IEnumerator GetInternetTime()
    {
        while (true)
        {
            // The pass's verdict sets net: one address that does not answer says nothing about the network while the next may.
            DateTime? probed = null;
            foreach (var address in TimeProbeUrls)
            {
                var request = HeadAsync(address);
                yield return request;
                var answer = request.Result;
                if (!answer.Succeeded)
                    continue;
                probed = ParseDateHeader(answer.Date);
                break;
            }
            ApplyProbe(probed);
            yield return new WaitForSecondsRealtime(AnyLossFlag ? ProbeIntervalWhileLostSeconds : ProbeIntervalSeconds);
        }
    }

    internal void ApplyProbe(DateTime? probed)
    {
        if (probed is { } time)
        {
            ServerTime = time;
            SetServerTime(GetTimestamp(time));
            netPing = ProbePingCredit;
            net = true;
            if (ShouldReconnect)
                EventGuard.Forget(reConnect(), "reconnect");
        }
        else
        {
            netPing = 0;
            net = false;
            // Without a reading the clock goes on from the last good one by the monotonic clock, never standing still.
            ServerTimeNum = _readMs + (MonotonicSeconds() - _readAt) * MsPerSecond;
        }
    }

    /// <summary>Seconds of a clock that never jumps: the engine's unscaled time.</summary>
    private static double MonotonicSeconds() => GameHost.Current?.Time.UnscaledTime ?? 0;

    // The last good time reading (a probe or the online check) and when, on the monotonic clock, it was taken.
    private double _readMs;
    private double _readAt;

    private void SetServerTime(double ms)
    {
        ServerTimeNum = ms;
        _readMs = ms;
        _readAt = MonotonicSeconds();
    }

    /// <summary>
    /// A flagged loss with a working network starts a reconnect, but only of a connection a login made:
    /// before the first login, or while one runs, the login itself connects.
    /// </summary>
    internal bool ShouldReconnect => AnyLossFlag && _loggedIn && !_loginRunning;

    /// <summary>Never throws: every failure is an unsuccessful answer.</summary>
    internal async Task<ProbeAnswer> HeadAsync(string address)
    {
        try
        {
            using var timeout = new CancellationTokenSource(ProbeTimeoutMs);
            using var request = new HttpRequestMessage(HttpMethod.Head, address);
            using var response = await ProbeHttp.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return new ProbeAnswer(false, null);
            var date = response.Headers.TryGetValues("Date", out var values) ? values.FirstOrDefault() : null;
            return new ProbeAnswer(true, date);
        }
        catch (Exception)
        {
            return new ProbeAnswer(false, null);
        }
    }

    /// <summary>The probe's Date header in its one accepted form; anything else counts as a pass without a date.</summary>
    public static DateTime? ParseDateHeader(string? value) =>
        !string.IsNullOrWhiteSpace(value)
        && DateTime.TryParseExact(value.Trim(), DateHeaderFormat, CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var parsed)
            ? DateTime.SpecifyKind(parsed, DateTimeKind.Utc)
            : null;

    /// <summary>Every second: the probe's verdict, the liveness countdowns, and one second more on the server clock.</summary>
    private IEnumerator checkNetPing()
    {
        while (true)
        {
            yield return OneSecond;
            Tick();
        }
    }

    internal void Tick()
    {
        net = netPing > 0;
        if (checkOnlineBool)
        {
            onlineTime--;
            checkOnlineTime--;
            online = onlineTime > 0;
            if (checkOnlineTime == 0)
                EventGuard.Forget(checkOnline(), "online check");
        }
        ServerTimeNum += MsPerSecond;
    }

    /// <summary>Asks the server whether it is there, at most once per 15 s without any other successful call.</summary>
    public async Task<bool> checkOnline()
    {
        if (AnyLossFlag || checkOnlineTime > 0)
            return false;
        checkOnlineTime = OnlineCheckSeconds;
        // The session id names this login to the server without handing it a token.
        var reply = await SendRPC("CheckOnline", sessionId);
        var verdict = reply != null;
        if (reply != null && double.TryParse(reply.Payload, NumberStyles.Float, CultureInfo.InvariantCulture, out var serverMs) && double.IsFinite(serverMs))
            SetServerTime(serverMs);
        online = verdict;
        if (!verdict)
        {
            Disconnect("checkOnline");
        }
        else if (!newSocket && !closeSocket)
        {
            Busy.Hide();
            ErrorPing = HealthyErrorPing;
            setOnline();
        }
        return verdict;
    }

    /// <summary>From the first login on: flags a loss when the system loses the network, or the probe and the server both went quiet.</summary>
    private IEnumerator checkInternet()
    {
        checkOnlineBool = true;
        while (true)
        {
            WatchNetwork();
            yield return OneSecond;
        }
    }

    internal void WatchNetwork()
    {
        if (!NetworkAdaptor())
            Disconnect("!NetworkAdaptor");
        else if (!Network() && !online)
            Disconnect("!Online");
    }
}
