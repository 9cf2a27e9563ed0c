using Tasino.App.Shell;
using Tasino.Engine;
using Tasino.Engine.Input;

namespace Tasino.App;

/// <summary>
/// The device's back key where no panel, dialog or screen took it, at home: a bar menu other than home goes back to
/// the home menu; the home menu quits the app. A shown match is left only through its own exit, never by this key.
/// </summary>
public static class AppBackKey
{
    public static void QuitAtHome(GameHost host, EventSystem events) =>
        events.BackUnhandled += () =>
        {
            if (host.Scenes.ActiveScene?.BuildIndex != HomeScene.BuildIndex) return;
            if (MainMenuController.Instance is { } hub)
            {
                if (hub.MatchHost.IsShown) return;
                if (hub.menuNum != MainMenuController.HomeMenu)
                {
                    hub.homeButtonClicked();
                    return;
                }
            }
            host.Quit();
        };
}
