/*
 * Runs the whole app headless against its embedded server, once through a server restart and once
 * with a banned account. Each test starts AppStartup asynchronously, then hands it to a
 * synchronous method that owns the AppRun and steps its frames. The run is disposed when that
 * method returns, before the startup is disposed and the temporary folder deleted. Checks read the
 * app's static managers, which is why these tests must not run beside others.
 */
using System.Text.Json;
using Tasino.App;
using Tasino.App.Backend;
using Tasino.App.Shell;
using Tasino.Engine;
using Tasino.Platform.Backend;
using Tasino.Platform.Settings;
using Tasino.Server.Accounts;
using Tasino.App.Voice;

namespace Tasino.EndToEnd;

/// <summary>The whole app publishes its managers in statics: a test that runs it runs alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeApp
{
    /// <summary>
    /// Test classes join the non-parallel collection by this constant, so the definition and its
    /// users cannot drift apart.
    /// </summary>
    public const string Name = "Whole app";
}

/// <summary>The app headless on the manual clock against the real embedded server, from the first scene on.</summary>
[Collection(WholeApp.Name)]
public sealed class StartAndReconnectTests : IDisposable
{
    /// <summary>
    /// Made anew for each test, since xUnit creates an instance per test; profile and server data
    /// both live below it.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("tasino-e2e-");

    public void Dispose()
    {
        try
        {
            _folder.Delete(recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public async Task TheAppReachesHomeAndReconnectsAfterTheServerRestarts()
    {
        var options = AppOptions.Parse(["--headless", "--profile", "e2e"], out _)!;
        var paths = new ProfilePaths("e2e", Path.Combine(_folder.FullName, "config"), Path.Combine(_folder.FullName, "data"));
        // awaited before the host exists: after that, awaits would wait for frames nobody steps
        var startup = await AppStartup.StartAsync(options, paths, Path.Combine(_folder.FullName, "server"));
        try
        {
            RunAgainstTheServer(startup);
        }
        finally
        {
            await startup.DisposeAsync();
        }
    }

    [Fact]
    public async Task ABannedAccountStopsOnTheSupportPanelAndNeverReachesHome()
    {
        var options = AppOptions.Parse(["--headless", "--profile", "banned"], out _)!;
        var paths = new ProfilePaths("banned", Path.Combine(_folder.FullName, "config"), Path.Combine(_folder.FullName, "data"));
        var startup = await AppStartup.StartAsync(options, paths, Path.Combine(_folder.FullName, "server"));
        try
        {
            var server = startup.Server!;
            // The ban is set before an AppRun exists, so the app's very first login already meets
            // it. This client is only needed for that and is gone before the app runs.
            using (var client = new BackendClient("http", "game.localhost", server.BaseAddress.Port, server.ServerKey))
            {
                // Logging in with the app's own device id yields the user id that the app will
                // get, which is the account to ban.
                var session = await client.AuthenticateDeviceAsync(startup.Device.DeviceId);
                var accounts = (AccountService)server.Services.GetService(typeof(AccountService))!;
                await accounts.SetBanAsync(session.UserId, banned: true, "test", until: null);
            }
            RunBanned(startup);
        }
        finally
        {
            await startup.DisposeAsync();
        }
    }

    private static void RunBanned(AppStartup startup)
    {
        // This method stays synchronous because the host exists from here on, and an await would
        // wait for frames that only this code steps.
        using var run = new AppRun(startup);
        // Instance is null until the login screen exists; the comparison with true treats that as
        // not shown yet.
        run.StepUntil(() => NakamaAutoLogin.Instance?.messagePanel.ActiveSelf == true, "the ban panel");
        var screen = NakamaAutoLogin.Instance!;
        var shownAt = run.Now;
        // Ten more seconds on the app's clock give a delayed move to the home scene time to
        // happen, so the checks below cover more than the first frame of the panel.
        run.StepUntil(() => run.Now >= shownAt + 10, "ten seconds on the panel");

        Assert.Equal(BackendTexts.BanText, screen.messageText.Text);
        Assert.False(screen.loadHome);
        Assert.Equal(InitializerScene.BuildIndex, run.Host.Scenes.ActiveScene?.BuildIndex);
        Assert.False(NakamaManager.Instance!.IsLoggedIn);
        // False for the whole expression means that neither token was saved.
        Assert.False(startup.Prefs.Has(PrefKeys.AuthToken) || startup.Prefs.Has(PrefKeys.RefreshToken));
    }

    private static void RunAgainstTheServer(AppStartup startup)
    {
        using var run = new AppRun(startup);
        ReachHomeAndReconnect(startup, run);
    }

    private static void ReachHomeAndReconnect(AppStartup startup, AppRun run)
    {
        var host = run.Host;
        run.StepUntil(() => run.AtHome, "the home scene");
        var manager = NakamaManager.Instance!;
        // Kept so that the end of the test can tell a replaced socket from the old one.
        var firstSocket = manager.socket;
        Assert.True(manager.IsLoggedIn);
        Assert.NotNull(manager.Account);
        // The saved tokens must equal those of the live session, not merely be present.
        Assert.Equal(manager.session!.AuthToken, startup.Prefs.Get(PrefKeys.AuthToken));
        Assert.Equal(manager.session.RefreshToken, startup.Prefs.Get(PrefKeys.RefreshToken));
        Assert.Equal(startup.Device.DeviceId, startup.Prefs.Get(PrefKeys.DeviceId));
        // the home scene hosts the match views; the voice player is named after the signed-in user
        Assert.NotNull(Tasino.App.Ludo.GameScript.Instance);
        Assert.Equal(manager.Account!.User.Id, Tasino.App.Voice.DissonanceSetup.Instance?.dissonanceComms.LocalPlayerName);
        // the login event is named by the host's second label and reaches both services
        Assert.Contains(LoginEvent, EventNames(startup.FirstAnalytics.FilePath));
        Assert.Contains(LoginEvent, EventNames(startup.SecondAnalytics.FilePath));
        // The node may be missing or its text empty at first; both count as not ready, so the wait
        // goes on.
        run.StepUntil(() => host.Scenes.Find("HomeScreen/HomeHeader/Header/PlayerCard/DisplayName")?.GetBehaviour<Tasino.Engine.Widgets.Label>()?.Text is { Length: > 0 }, "the player's name");
        // the home start-up runs every stage against the real server and takes its cover away at 100 %
        var hub = MainMenuController.Instance!;
        var home = host.Scenes.Find("HomeScreen")!.GetBehaviour<HomeScreen>()!;
        // Two conditions, because a completed start-up task alone does not show that the cover has
        // been removed.
        run.StepUntil(() => hub.Startup is { IsCompleted: true } && !home.loadingScene.ActiveSelf, "the home start-up");
        Assert.Equal((100f, "HomeMenu"), (hub.Progress, hub.menuTitle));
        Assert.Empty(hub.FailedSteps);
        // Subscribed after the first login, so the count covers only sockets made by the
        // reconnect.
        var newSockets = 0;
        manager.onNewSocket += () => newSockets++;

        // Stopping runs on a pool thread so that this thread can go on stepping frames, which the
        // app needs to notice the loss.
        var stopping = Task.Run(startup.StopServerAsync);
        // The server stays down until both flags are set. Starting it earlier could let the test
        // pass without a noticed loss.
        run.StepUntil(() => stopping.IsCompleted && manager.closeSocket && manager.disConnect, "the loss to be flagged");
        var starting = Task.Run(startup.StartServerAgainAsync);
        run.StepUntil(() => starting.IsCompleted, "the server to start again");
        // Completion alone would also be true of a failed start; this check shows the exception if
        // there was one.
        Assert.True(starting.IsCompletedSuccessfully, starting.Exception?.ToString());

        // A new socket is not enough: the login must hold and the four loss flags must be clear
        // again, or the app would still be in the middle of reconnecting.
        run.StepUntil(() => newSockets > 0 && manager.IsLoggedIn
            && !manager.disConnect && !manager.sendDisconnect && !manager.closeSocket && !manager.newSocket, "the reconnect");
        Assert.NotSame(firstSocket, manager.socket);
        Assert.True(manager.IsConnectionHealthy);
        // Exactly one socket: a second would mean that the reconnect ran twice for one loss.
        Assert.Equal(1, newSockets);
    }

    private const string LoginEvent = "localhost";

    /// <summary>
    /// The analytics file holds one JSON object per line, so each line is parsed by itself. A line
    /// without a name property fails the test.
    /// </summary>
    private static List<string?> EventNames(string file) =>
        File.ReadAllLines(file).Select(line => JsonDocument.Parse(line).RootElement.GetProperty("name").GetString()).ToList();
}
