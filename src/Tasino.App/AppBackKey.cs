using Tasino.App.Shell;
using Tasino.Engine;
using Tasino.Engine.Input;

namespace Tasino.App;

/// <summary>The device's back key where no panel, dialog or screen took it: at home it quits the app.</summary>
public static class AppBackKey
{
    public static void QuitAtHome(GameHost host, EventSystem events) =>
        events.BackUnhandled += () =>
        {
            if (host.Scenes.ActiveScene?.BuildIndex == HomeScene.BuildIndex) host.Quit();
        };
}
