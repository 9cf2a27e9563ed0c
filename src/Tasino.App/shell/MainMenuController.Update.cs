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
        view.messagePanel.SetActive(true);
        if (view.messagePanel.Find("Card/Text/Content")?.GetBehaviour<Label>() is { } text)
            text.Text = message;
        if (view.messagePanel.Find("Card/Text")?.GetBehaviour<ScrollView>() is { } scroll)
            scroll.VerticalNormalizedPosition = 1;
    }

    /// <summary>Shows <paramref name="image"/>'s picture in the large-picture viewer, as a square as wide as the viewer.</summary>
    public void showImage(Image image)
    {
        view._largeImageObject.SetActive(true);
        if (view._largeImageObject.Find("Card/Picture") is not { } picture || picture.GetBehaviour<Image>() is not { } large)
            return;
        large.Texture = image.Texture;
        large.Color = image.Color;
        picture.Rect = picture.Rect with { Size = picture.Rect.Size with { Y = picture.WorldRect.Width } };
    }
}
