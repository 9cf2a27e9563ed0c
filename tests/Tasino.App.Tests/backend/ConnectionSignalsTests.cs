/*
 * Checks how NakamaManager reports losing and regaining the connection, keeps server time and
 * tells a ban from other login failures. No server is used: tests call Disconnect, setOnline,
 * ApplyProbe and Tick directly, or set flags, then read the result. xUnit builds a new instance of
 * the class for each test case, so prefs and device in _services are not carried from one case to
 * the next.
 */
using Tasino.App.Backend;
using Tasino.App.Tests.Shell;
using Tasino.Platform.Backend;
using Tasino.Platform.Settings;

namespace Tasino.App.Tests.Backend;

[Collection(AppStatics.Name)]
public sealed class ConnectionSignalsTests
{
    private readonly TestServices _services = new();

    private NakamaManager NewManager() => new(AppSettings.Defaults, _services.Prefs, _services.Device);

    [Fact]
    public void ALossRaisesConnectingOnceAndAnAnswerRecoversIt()
    {
        var manager = NewManager();
        int connecting = 0, connected = 0;
        manager.onConnecting += () => connecting++;
        manager.onConnected += () => connected++;

        // Two reports of the same loss, with different reasons, must give one onConnecting;
        // setOnline then raises onConnected once and leaves both disconnect flags down.
        manager.Disconnect("!Online");
        manager.Disconnect("checkOnline");
        manager.setOnline();

        Assert.Equal((1, 1), (connecting, connected));
        Assert.False(manager.disConnect || manager.sendDisconnect);
    }

    [Fact]
    public void ASubscriberThatThrowsNeverStopsTheOthers()
    {
        var manager = NewManager();
        var reached = 0;
        // The throwing handler is attached first on purpose: a plain multicast call would stop
        // there and leave reached at 0.
        manager.onConnecting += () => throw new InvalidOperationException("broken subscriber");
        manager.onConnecting += () => reached++;

        manager.Disconnect("x");

        Assert.Equal(1, reached);
    }

    // a login that waits for the network flags sendDisconnect; the probe must not race it with a reconnect
    [Theory]
    [InlineData(false, "sendDisconnect", false)]
    [InlineData(true, "sendDisconnect", true)]
    [InlineData(true, "closeSocket", true)]
    [InlineData(true, "newSocket", true)]
    [InlineData(true, "none", false)]
    public void AProbeReconnectsOnlyAConnectionALoginMade(bool loggedIn, string flag, bool reconnects)
    {
        // Reconnecting takes a finished login plus at least one of the three flags. sendDisconnect
        // alone gives false before a login and true after it; a login with no flag gives false.
        var manager = NewManager();
        manager.HasLoggedIn = loggedIn;
        manager.sendDisconnect = flag == "sendDisconnect";
        manager.closeSocket = flag == "closeSocket";
        manager.newSocket = flag == "newSocket";

        Assert.Equal(reconnects, manager.ShouldReconnect);
    }

    // an outage of 32.7 s: the failed passes carry the clock on from the last good probe instead of freezing it
    [Fact]
    public void TheServerClockTicksBetweenProbesAndGoesOnByTheMonotonicClockThroughAnOutage()
    {
        using var app = new AppHarness();
        var manager = NewManager();
        // Time that passes before the first probe must not count, so the clock already stands at
        // 100 s when the server's time arrives.
        app.StepSeconds(100);
        var probed = new DateTime(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc);

        manager.ApplyProbe(probed);
        manager.Tick();
        manager.Tick();
        // Read before the outage starts: each Tick adds 1000 ms, so two of them make 2000.
        var ticked = manager.ServerTimeNum;
        var duringOutage = new List<double>();
        for (var pass = 0; pass < 3; pass++)
        {
            app.StepSeconds(10.9);
            // A null probe is a failed pass. It sets the time to the last good probe plus the time
            // elapsed since, so three passes of 10.9 s end at 32,700 ms; the two earlier ticks are
            // not added on top, which would give 34,700.
            manager.ApplyProbe(null);
            duringOutage.Add(manager.ServerTimeNum);
        }

        Assert.Equal(NakamaManager.GetTimestamp(probed) + 2000, ticked);
        Assert.Equal(NakamaManager.GetTimestamp(probed) + 32_700, duringOutage[^1], 0);
        Assert.True(duringOutage[0] < duringOutage[1] && duringOutage[1] < duringOutage[2]);
        Assert.False(manager.net);
    }

    /// <summary>
    /// Only the form ending in GMT is read. A numeric offset, an ISO date or an empty header gives
    /// null rather than a guessed time.
    /// </summary>
    [Theory]
    [InlineData("Wed, 01 Jan 2025 10:20:30 GMT", "2025-01-01T10:20:30")]
    [InlineData("Wed, 01 Jan 2025 10:20:30 +0000", null)]
    [InlineData("2025-01-01T10:20:30Z", null)]
    [InlineData("", null)]
    public void OnlyTheHttpDateFormSetsTheClock(string header, string? expected) =>
        Assert.Equal(expected, NakamaManager.ParseDateHeader(header)?.ToString("yyyy-MM-ddTHH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Status 403 or code 7 is enough alone, whatever the text. The last three rows contain the
    /// word "banned" and still do not count, so a match on the message would fail here.
    /// </summary>
    public static TheoryData<string, Exception, bool> LoginFailures => new()
    {
        { "the server's ban", BackendErrors.FromHttp(403, 7, "account banned"), true },
        { "a refusal by status alone", BackendErrors.FromHttp(403, 0, "forbidden"), true },
        { "a refusal by code alone", BackendErrors.FromHttp(400, 7, "permission denied"), true },
        { "an internal error that names the word", BackendErrors.FromHttp(500, 13, "internal error: user is not banned"), false },
        { "a lost connection", BackendErrors.FromTransport(new HttpRequestException("banned host"), CancellationToken.None), false },
        { "a plain exception", new InvalidOperationException("banned"), false },
    };

    [Theory]
    [MemberData(nameof(LoginFailures))]
    public void OnlyTheServersRefusalOfTheDeviceIsABan(string name, Exception failure, bool banned) =>
        Assert.True(banned == NakamaManager.IsBanned(failure), name);

    /// <summary>
    /// Without a session the call must yield null, not throw.
    /// </summary>
    [Fact]
    public async Task NoRemoteCallWithoutASession() =>
        Assert.Null(await NewManager().SendRPC("CheckOnline", ""));
}
