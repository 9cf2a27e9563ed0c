using System.Diagnostics;
using Tasino.App;
using Tasino.App.Backend;
using Tasino.App.Shell;
using Tasino.Engine;
using Tasino.Engine.Input;
using Tasino.Engine.Rendering;
using Tasino.Platform.Settings;

namespace Tasino.EndToEnd;

/// <summary>The whole app publishes its managers in statics: a test that runs it runs alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeApp
{
    public const string Name = "Whole app";
}

/// <summary>The app headless on the manual clock against the real embedded server, from the first scene on.</summary>
[Collection(WholeApp.Name)]
public sealed class StartAndReconnectTests : IDisposable
{
    private static readonly TimeSpan RealTimeBound = TimeSpan.FromSeconds(30);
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

    private static void RunAgainstTheServer(AppStartup startup)
    {
        using var host = new GameHost(new ManualClock());
        using var ui = new UiSystem(host, new HeadlessRenderer { Record = false }, new ScriptedInput());
        startup.RegisterScenes(host);
        host.Scenes.LoadScene(InitializerScene.BuildIndex);

        StepUntil(host, () => host.Scenes.ActiveScene?.BuildIndex == HomeScene.BuildIndex, "the home scene");
        var manager = NakamaManager.Instance!;
        var firstSocket = manager.socket;
        Assert.True(manager.IsLoggedIn);
        Assert.NotNull(manager.Account);
        Assert.Equal(manager.session!.AuthToken, startup.Prefs.Get(PrefKeys.AuthToken));
        StepUntil(host, () => host.Scenes.Find("DisplayName")?.GetBehaviour<Tasino.Engine.Widgets.Label>()?.Text is { Length: > 0 }, "the player's name");
        var newSockets = 0;
        manager.onNewSocket += () => newSockets++;

        var stopping = Task.Run(startup.StopServerAsync);
        StepUntil(host, () => stopping.IsCompleted && manager.closeSocket && manager.disConnect, "the loss to be flagged");
        var starting = Task.Run(startup.StartServerAgainAsync);
        StepUntil(host, () => starting.IsCompleted, "the server to start again");
        Assert.True(starting.IsCompletedSuccessfully, starting.Exception?.ToString());

        StepUntil(host, () => newSockets > 0 && manager.IsLoggedIn
            && !manager.disConnect && !manager.sendDisconnect && !manager.closeSocket && !manager.newSocket, "the reconnect");
        Assert.NotSame(firstSocket, manager.socket);
        Assert.True(manager.IsConnectionHealthy);
        Assert.Equal(1, newSockets);
    }

    /// <summary>
    /// Steps frames until the condition holds. Network work completes on its own threads: when a frame finds nothing
    /// queued, it waits a moment (bounded) for work to arrive, so the engine clock does not race far ahead of it.
    /// </summary>
    private static void StepUntil(GameHost host, Func<bool> condition, string what)
    {
        var real = Stopwatch.StartNew();
        while (!condition() && real.Elapsed < RealTimeBound)
        {
            host.Step();
            SpinWait.SpinUntil(() => host.MainThread.PendingCount > 0, millisecondsTimeout: 5);
        }
        Assert.True(condition(), $"timed out waiting for {what}");
    }
}
