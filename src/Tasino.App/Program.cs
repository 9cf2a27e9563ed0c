using System.Diagnostics;
using System.Globalization;
using Tasino.App;
using Tasino.App.Backend;
using Tasino.App.Shell;
using Tasino.App.WordGame;
using Tasino.Engine;
using Tasino.Engine.Input;
using Tasino.Engine.Rendering;
using Tasino.Platform.Settings;

CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;

var options = AppOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(AppOptions.Usage);
    return 2;
}
AppOptions.Current = options;
using var signals = new AppQuitSignals();

// the word game plays offline: no login, no server, no profile
if (options.WordGame)
{
    using var host = new GameHost();
    signals.Watch(host);
    WordGameScene.Register(host);
    return RunWindow(host, options, WordGameScene.Title, () =>
    {
        host.Scenes.LoadScene(WordGameScene.Name);
        return true;
    });
}

// the profile loads while the window opens, and the embedded server starts beside the window: the first scene
// waits for the profile, not for the server
var opening = Task.Run(() => AppStartup.Open(options, ProfilePaths.FromEnvironment(options.Profile)));

// The window and the frames belong to one thread of their own.
int exitCode = 0;
bool relaunch = false;
var main = new Thread(() => exitCode = RunFrames(opening, options, signals, () => relaunch = true)) { Name = "main" };
main.Start();
main.Join();

AppStartup startup;
try
{
    startup = await opening.ConfigureAwait(false);
}
catch (InvalidDataException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
await startup.DisposeAsync().ConfigureAwait(false);
if (relaunch)
    Relaunch(args);
return exitCode;

static int RunFrames(Task<AppStartup> opening, AppOptions options, AppQuitSignals signals, Action askRelaunch)
{
    using var host = new GameHost();
    signals.Watch(host);
    bool serverFailed = false;
    int exitCode = RunWindow(host, options, InitializerScene.Title, () =>
    {
        // a profile that does not load ends the run before its first scene (its message is the caller's)
        try { opening.Wait(); }
        catch (AggregateException) { return false; }
        var startup = opening.Result;
        startup.Device.RelaunchRequested += () =>
        {
            askRelaunch();
            host.Quit();
        };
        startup.RegisterScenes(host);
        startup.ServerReady.ContinueWith(start =>
        {
            Log.Error("the embedded server did not start", start.Exception!.GetBaseException());
            host.MainThread.Post(() => { serverFailed = true; host.Quit(); });
        }, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        host.Scenes.LoadScene(InitializerScene.BuildIndex);
        return true;
    });
    if (serverFailed) exitCode = 1;
    // the socket's close at quit gets a moment, never more; it ends on this thread, so its queue is run meanwhile
    if (NakamaManager.Instance?.QuitClose is { } closing)
        Log.Info(RunQueueUntil(host, closing, TimeSpan.FromSeconds(2)) ? "socket closed" : "socket close timed out");
    return exitCode;
}

static bool RunQueueUntil(GameHost host, Task task, TimeSpan bound)
{
    var waited = Stopwatch.StartNew();
    while (!task.IsCompleted && waited.Elapsed < bound)
    {
        host.MainThread.Pump();
        host.MainThread.WaitForWork(TimeSpan.FromMilliseconds(20));
    }
    return task.IsCompleted;
}

// Runs the host's frames in a window (or headless) from the first scene until quit; the screenshot option ends it.
// A first scene that cannot load (false) ends the run at once with 2.
static int RunWindow(GameHost host, AppOptions options, string title, Func<bool> loadFirstScene)
{
    int exitCode = 0;
    using var window = options.Headless ? null : new WindowHost(host, title);
    using var headlessUi = options.Headless ? new UiSystem(host, new HeadlessRenderer { Record = false }, new ScriptedInput()) : null;
    AppBackKey.QuitAtHome(host, (window?.Ui ?? headlessUi!).Events);

    if (options.QuitAfterSeconds is { } quitAfter)
    {
        bool asked = false;
        host.FrameUpdate += () =>
        {
            // an unattended game ends the run at its winner panel
            if (asked || (host.Time.UnscaledTime < quitAfter && !Tasino.App.Ludo.LudoScript.AutoPlayFinished)) return;
            asked = true;
            if (options.ScreenshotPath is { } path && window != null)
                window.RequestScreenshot(path, saved => { if (!saved) exitCode = 1; host.Quit(); });
            else
            {
                if (options.ScreenshotPath != null) Log.Warn("no screenshot without a window");
                host.Quit();
            }
        };
    }

    if (!loadFirstScene()) return 2;
    host.Run();
    return exitCode;
}

// The same program with the same arguments, started directly (no shell).
static void Relaunch(string[] args)
{
    if (Environment.ProcessPath is not { } self)
        return;
    var info = new ProcessStartInfo(self) { UseShellExecute = false };
    // run through the dotnet host, the program's own assembly comes first
    if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        info.ArgumentList.Add(typeof(AppStartup).Assembly.Location);
    foreach (var arg in args)
        info.ArgumentList.Add(arg);
    using var _ = Process.Start(info);
}
