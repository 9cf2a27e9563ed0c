using System.Globalization;
using Tasino.App.Shell;
using Tasino.Engine;
using Tasino.Engine.Input;
using Tasino.Engine.Rendering;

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

using var host = new GameHost();
host.Scenes.Register(InitializerScene.Name, InitializerScene.BuildIndex, InitializerScene.Build);

int exitCode = 0;
using var window = options.Headless ? null : new WindowHost(host, InitializerScene.Title);
using var headlessUi = options.Headless ? new UiSystem(host, new HeadlessRenderer { Record = false }, new ScriptedInput()) : null;

if (options.QuitAfterSeconds is { } quitAfter)
{
    bool asked = false;
    host.FrameUpdate += () =>
    {
        if (asked || host.Time.UnscaledTime < quitAfter) return;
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

host.Scenes.LoadScene(InitializerScene.BuildIndex);
host.Run();
return exitCode;
