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

// the word game plays offline: no login, no server, no profile
if (options.WordGame)
{
    using var host = new GameHost();
    WordGameScene.Register(host);
    return RunWindow(host, options, WordGameScene.Title, () => host.Scenes.LoadScene(WordGameScene.Name));
}

AppStartup startup;
try
{
    startup = await AppStartup.StartAsync(options, ProfilePaths.FromEnvironment(options.Profile)).ConfigureAwait(false);
}
catch (InvalidDataException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

// The window and the frames belong to one thread; the awaits above may have moved off the first one.
int exitCode = 0;
bool relaunch = false;
var main = new Thread(() => exitCode = RunFrames(startup, options, () => relaunch = true)) { Name = "main" };
main.Start();
main.Join();

await startup.DisposeAsync().ConfigureAwait(false);
if (relaunch)
    Relaunch(args);
return exitCode;

static int RunFrames(AppStartup startup, AppOptions options, Action askRelaunch)
{
    using var host = new GameHost();
    startup.Device.RelaunchRequested += () =>
    {
        askRelaunch();
        host.Quit();
    };
    startup.RegisterScenes(host);
    int exitCode = RunWindow(host, options, InitializerScene.Title, () => host.Scenes.LoadScene(InitializerScene.BuildIndex));
    // the socket's close at quit gets a moment, never more
    NakamaManager.Instance?.QuitClose.Wait(TimeSpan.FromSeconds(2));
    return exitCode;
}

// Runs the host's frames in a window (or headless) from the first scene until quit; the screenshot option ends it.
static int RunWindow(GameHost host, AppOptions options, string title, Action loadFirstScene)
{
    int exitCode = 0;
    using var window = options.Headless ? null : new WindowHost(host, title);
    using var headlessUi = options.Headless ? new UiSystem(host, new HeadlessRenderer { Record = false }, new ScriptedInput()) : null;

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

    loadFirstScene();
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
