/*
 * Starts the headless app against a real embedded server through a fault proxy, and checks that
 * broken start-up traffic delays the home scene without preventing it. The fixture's server is
 * shared by the class, while RunAsync gives each run a new folder, starts AppStartup, wraps it in
 * an AppRun and hands that to the test's callback. Faults must be set before RunAsync, because
 * traffic begins with the app. The fault function receives a step and the number of its request,
 * counted from 1, and returns null to let the request through. The callback steps frames
 * synchronously and reads the app's static managers.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tasino.App;
using Tasino.App.Backend;
using Tasino.App.Shell;
using Tasino.App.State;
using Tasino.Platform.Settings;
using Tasino.Server.Hosting;

namespace Tasino.EndToEnd.Faults;

/// <summary>One real server for the whole class; every run gets its own proxy, profile and device.</summary>
public sealed class ServerUnderTest : IAsyncLifetime
{
    public DirectoryInfo Folder { get; } = Directory.CreateTempSubdirectory("tasino-faults-");

    /// <summary>
    /// Null until InitializeAsync has finished; xUnit awaits that before it runs the first test of
    /// the class.
    /// </summary>
    public EmbeddedServer Server { get; private set; } = null!;

    public async Task InitializeAsync() => Server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions
    {
        DataDirectory = Path.Combine(Folder.FullName, "server"),
        Settings = new Dictionary<string, string?> { ["Logging:LogLevel:Default"] = "Warning" },
    });

    public async Task DisposeAsync()
    {
        // The server stops before the folder goes, since its data directory lies inside. A folder
        // that cannot be deleted is left behind and does not fail the tests.
        await Server.StopAsync();
        try
        {
            Folder.Delete(recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>
/// The app started through a proxy that breaks the server's traffic at one start-up step, then passes it cleanly:
/// every run must end at home.
/// </summary>
[Collection(WholeApp.Name)]
public sealed class BrokenServerStartTests(ServerUnderTest fixture) : IClassFixture<ServerUnderTest>
{
    /// <summary>
    /// Used as a marker: cancelTime starts at this value and grows when a login attempt fails, so a
    /// larger value means that the first attempt is over.
    /// </summary>
    private const int FirstAttemptMs = NakamaAutoLogin.FirstCancelTime;

    [Fact]
    public async Task ASocketClosedByTheServerRightAfterItOpensDuringTheFirstLoginStillReachesHome()
    {
        await using var proxy = await FaultProxy.StartAsync(fixture.Server.BaseAddress);
        // the account reply is held until the close has reached the login, so it lands inside the login
        var closeReachedTheLogin = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Only the first socket and the first account request are touched. The second of each gets
        // null and passes, which lets a later attempt succeed.
        proxy.Faults = (step, nth) => (step, nth) switch
        {
            (StartupStep.Socket, 1) => new Fault.CloseAfterOpen(),
            (StartupStep.Account, 1) => new Fault.HoldUntil(closeReachedTheLogin.Task),
            _ => null,
        };

        await RunAsync(proxy, "dropped", run =>
        {
            run.StepUntil(() => run.AtHome, "the home scene", () =>
            {
                // Either sign will do: the manager has noted the close, or the attempt has already
                // ended. Without the second, a login that timed out first would leave the reply
                // held. TrySetResult is needed because the condition can hold on many frames, and
                // a second SetResult would throw.
                if (NakamaManager.Instance is { closeSocket: true } || NakamaAutoLogin.Instance is { cancelTime: > FirstAttemptMs })
                    closeReachedTheLogin.TrySetResult();
                // until then engine time keeps pace with the network instead of racing the login's deadlines
                else
                    SpinWait.SpinUntil(() => run.Host.MainThread.PendingCount > 0, millisecondsTimeout: 50);
            });
            // Reaching home does not prove that the socket is back, so the reconnect gets its own
            // wait before the counts are read.
            run.StepUntil(() => NakamaManager.Instance is { IsConnectionHealthy: true }, "a healthy connection");

            Assert.True(proxy.SocketClosedByProxy.IsCompleted);
            // The proxy closed the first socket, so a healthy connection needs at least one more.
            Assert.True(proxy.Count(StartupStep.Socket) >= 2);
        });
    }

    [Fact]
    public async Task AStalledSocketUpgradeHoldsTheLoginNoLongerThanItsAttemptsTimeOut()
    {
        await using var proxy = await FaultProxy.StartAsync(fixture.Server.BaseAddress);
        proxy.Faults = (step, nth) => step == StartupStep.Socket && nth == 1 ? new Fault.StallUpgrade() : null;
        var stalled = 0;
        // The event may be raised on another thread than the one stepping frames, hence the
        // interlocked write here and the volatile read in the wait.
        proxy.UpgradeStalled += () => Interlocked.Exchange(ref stalled, 1);

        await RunAsync(proxy, "stalled", run =>
        {
            run.StepUntil(() => Volatile.Read(ref stalled) == 1, "the stalled upgrade");
            // Now is engine time in seconds, not real time, so the measure does not depend on how
            // fast the machine steps frames.
            var stalledAt = run.Now;
            run.StepUntil(() => NakamaAutoLogin.Instance!.cancelTime > FirstAttemptMs, "the first attempt to end");
            var held = run.Now - stalledAt;
            run.StepUntil(() => run.AtHome, "the home scene");

            // The limit turns milliseconds into seconds and allows half a second of slack. Timing
            // starts at the stall, which falls inside the attempt, so the whole attempt time is an
            // upper bound.
            Assert.InRange(held, 0, FirstAttemptMs / 1000.0 + 0.5);
        });
    }

    // A server that is down behind a network that answers: the slow-connection notice, never the offline one, and
    // the retries go on until the server is back.
    [Fact]
    public async Task AServerThatIsDownShowsTheSlowNoticeNeverTheOfflineOneAndHomeFollowsOnceItIsBack()
    {
        await using var proxy = await FaultProxy.StartAsync(DeadAddress());
        // The proxy answers the probe itself with 200 while other steps go to the dead address.
        // That is what makes the network look up and the server down.
        proxy.Faults = (step, _) => step == StartupStep.Probe ? new Fault.Reply(200, "", "text/plain") : null;
        var offlineShown = false;
        var slowShown = false;

        await RunAsync(proxy, "down", run =>
        {
            // Runs after each frame and only ever sets the flags, so a notice shown briefly
            // between two waits still counts. With the login screen gone or its notice hidden
            // there is nothing to read.
            void Watch()
            {
                if (NakamaAutoLogin.Instance is not { } screen || !screen.notify.ActiveSelf)
                    return;
                offlineShown |= screen.notifyText.Text == StateTexts.NoInternetMessage;
                slowShown |= screen.notifyText.Text == BackendTexts.SlowText;
            }
            run.StepUntil(() => NakamaAutoLogin.Instance is { cancelTime: > FirstAttemptMs + 2000 }, "three failed logins", Watch);
            // Only the proxy's target changes. The app keeps the address it was started with and
            // gets through on a later retry.
            proxy.Upstream = fixture.Server.BaseAddress;
            run.StepUntil(() => run.AtHome, "the home scene", Watch);

            Assert.True(slowShown);
            Assert.False(offlineShown);
        });
    }

    // row → the step broken, how, and how many of its first requests
    private static readonly Dictionary<string, (StartupStep Step, Fault Fault, int Broken)> Cases = new()
    {
        ["notice: not JSON"] = (StartupStep.Notice, Json("{\"block\":tr"), 2),
        ["notice: an error page"] = (StartupStep.Notice, new Fault.Reply(503, "<html>busy</html>", "text/html"), 2),
        ["notice: wrong types and a huge text"] = (StartupStep.Notice, Json($"{{\"block\":7,\"message\":\"{new string('x', 60_000)}\",\"web\":[null,{{}},[]],\"updateVersion\":\"abc\"}}"), 1),
        ["notice: reset"] = (StartupStep.Notice, new Fault.Reset(), 4),
        ["login: truncated"] = (StartupStep.Login, Json("{\"token\":\"ab"), 2),
        ["login: wrong types"] = (StartupStep.Login, Json("{\"token\":5,\"refresh_token\":[],\"created\":\"yes\"}"), 2),
        ["login: odd status"] = (StartupStep.Login, new Fault.Reply(418, "teapot", "text/plain"), 3),
        ["login: reset"] = (StartupStep.Login, new Fault.Reset(), 3),
        ["account: nulls"] = (StartupStep.Account, Json("{\"user\":null,\"wallet\":null,\"custom_id\":null}"), 2),
        ["account: deep nesting"] = (StartupStep.Account, Json(new string('[', 10_000)), 2),
        ["account: huge number"] = (StartupStep.Account, Json("{\"user\":{\"id\":1e999,\"create_time\":99999999999999999999999}}"), 2),
        ["storage: truncated"] = (StartupStep.Storage, Json("{\"objects\":[{\"collection\":"), 2),
        ["storage: wrong types"] = (StartupStep.Storage, Json("{\"objects\":7}"), 2),
        ["storage: reset"] = (StartupStep.Storage, new Fault.Reset(), 2),
        ["socket: junk frames first"] = (StartupStep.Socket, new Fault.FramesFirst(
            [(true, [0, 1, 2, 255]), (false, "not json"u8.ToArray()), (false, [0xC3, 0x28, 0xFF]), (false, Encoding.UTF8.GetBytes("{\"match_data\":{\"match_id\":\"nope\",\"op_code\":\"x\"}}"))]), 1),
        ["socket: closed right after open"] = (StartupStep.Socket, new Fault.CloseAfterOpen(), 2),
        ["socket: upgrade refused"] = (StartupStep.Socket, new Fault.Reply(401, "{\"error\":\"no\"}"), 2),
    };

    /// <summary>
    /// Passes just the row names; the test looks up the step, fault and count in Cases, so a new
    /// entry there becomes a new test case.
    /// </summary>
    public static TheoryData<string> BrokenReplies => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(BrokenReplies))]
    public async Task EveryStepBrokenAndThenCleanEndsAtHome(string row)
    {
        var (step, fault, broken) = Cases[row];
        await using var proxy = await FaultProxy.StartAsync(fixture.Server.BaseAddress);
        // With a count of 3, requests 1 to 3 of that step receive the fault and the fourth reaches
        // the server. Other steps are untouched throughout.
        proxy.Faults = (s, nth) => s == step && nth <= broken ? fault : null;

        // Row names contain spaces and colons, so a number stands in for them in the profile name.
        // String hashes differ between processes, and nothing here relies on the value.
        await RunAsync(proxy, "row" + Math.Abs(row.GetHashCode(StringComparison.Ordinal)), run =>
        {
            run.StepUntil(() => run.AtHome, row + ": the home scene");
            // a socket lost just after the login is the reconnect's to mend
            run.StepUntil(() => NakamaManager.Instance is { IsConnectionHealthy: true }, row + ": a healthy connection");

            // every broken reply was served (the notice stops at the first mirror that answers at all)
            Assert.True(proxy.Count(step) >= (step == StartupStep.Notice ? 1 : broken), row);
        });
    }

    /// <summary>
    /// Replies with status 200, so the app has to cope with the body itself and cannot turn it away
    /// by its status.
    /// </summary>
    private static Fault Json(string body) => new Fault.Reply(200, body);

    /// <summary>Starts the app against the proxy (its clock probe too), runs it headless, and tears everything down.</summary>
    private async Task RunAsync(FaultProxy proxy, string profile, Action<AppRun> steps)
    {
        // The random suffix keeps runs with the same profile name apart. The folder lies under the
        // fixture's, which is deleted once the class is done.
        var folder = Path.Combine(fixture.Folder.FullName, profile + "-" + Guid.NewGuid().ToString("N")[..8]);
        var options = AppOptions.Parse(
            ["--headless", "--profile", profile, "--server", proxy.BaseAddress.AbsoluteUri, "--server-key", fixture.Server.ServerKey,
             "--set", "timeProbeUrls=" + proxy.BaseAddress.AbsoluteUri], out var error) ?? throw new InvalidOperationException(error);
        var paths = new ProfilePaths(profile, Path.Combine(folder, "config"), Path.Combine(folder, "data"));
        // awaited before the host exists: after that, awaits would wait for frames nobody steps
        var startup = await AppStartup.StartAsync(options, paths, Path.Combine(folder, "unused-server"));
        try
        {
            // The run is disposed at the end of the try block, before the startup it was built
            // from, even when an assertion in steps throws. Because steps is a plain Action,
            // nothing is awaited while the host exists.
            using var run = new AppRun(startup);
            steps(run);
        }
        finally
        {
            await startup.DisposeAsync();
        }
    }

    /// <summary>
    /// Port 0 lets the system pick a free port. It has to be read while the listener is open; after
    /// Stop nothing listens there, so connections to it fail.
    /// </summary>
    private static Uri DeadAddress()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return new Uri($"http://127.0.0.1:{port}/");
    }
}
