using Tasino.App.State;
using Tasino.Engine.Widgets;
using Tasino.Platform.Settings;

namespace Tasino.App.Shell;

// The update panel, the one-time admin message and the message panel.
public sealed partial class MainMenuController
{
    private bool _updateBound;

    private void ShowAdminMessage()
    {
        var message = RemoteSettings.Of(AppState).GetString("MESSAGE");
        if (message.Length == 0 || LocalPrefs is not { } prefs || prefs.Get(PrefKeys.LastMessage) == message)
            return;
        prefs.Set(PrefKeys.LastMessage, message);
        setMessagePanel(message);
    }

    private void ShowUpdate(UpdateNotice update)
    {
        if (Extras is not { } extras)
            return;
        extras.updatePanel.SetActive(true);
        extras.updateText.Text = update.Info;
        if (_updateBound)
            return;
        _updateBound = true;
        // the desktop has no store app: the update opens the site link, http or https only
        extras.updateButton.Click += () => AppState.Device?.OpenUrl(AppState.tasinoLink);
        extras.closeUpdateButton.Click += () =>
        {
            if (OfferedUpdate?.IsForcedFor(AppState.bundleVersionCode) == true)
                NotifySink.setNotify(ShellTexts.ForcedUpdate, 3, NotifyColor.White, false);
            else
                extras.updatePanel.SetActive(false);
        };
    }

    /// <summary>Shows the message panel with <paramref name="message"/>, scrolled to its top.</summary>
    public void setMessagePanel(string message)
    {
        // cleared first, so the same message again still opens the panel at its top
        Model.Message.Value = null;
        Model.Message.Value = message;
    }

    /// <summary>Shows <paramref name="image"/>'s picture in the large-picture viewer, as a square as wide as the viewer.</summary>
    public void showImage(Image image)
    {
        Model.LargePicture.Value = null;
        Model.LargePicture.Value = image;
    }
}
