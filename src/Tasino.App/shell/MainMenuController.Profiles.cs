/*
 * Wires the player card and the profile menu to the hub: listeners for the AppState events go in
 * first, then, once Extras exists, both screens receive the current Session, the stores and
 * callbacks into other hub methods.
 */
using Tasino.App.Header;
using Tasino.App.Profile;
using Tasino.App.State;

namespace Tasino.App.Shell;

// The profile screens get what they talk to from the hub, as the report dialog does.
public sealed partial class MainMenuController
{
    private void HandOverProfiles()
    {
        AppState.CardAsked.Listen(this, id => EventGuard.Forget(showUserInfo(id), "player card"));
        AppState.LargePictureAsked.Listen(this, showImage);
        if (Extras is not { } extras)
            return;
        // Asked anew at each call, so it moves from the device's UTC time to server time once a
        // connection manager exists.
        Func<double> clock = () => ConnectionManager?.ServerTimeNum ?? DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var card = extras._userProfileUI;
        (card.Host, card.Storage, card.Notify, card.Prefs, card.ReportDialog, card.Analytics, card.ServerClock) =
            (Session, AppState, NotifySink, LocalPrefs, extras._report, Events, clock);
        card.StorageManager = Backend.NakamaStorageManager.Instance;
        card.JoinClan = name => Clans.joinClan(null, name);
        card.OnDataChanged += () => Friends.update = false;
        (card.OpenClansMenu, card.RefreshProfiles) = (() => changeMenuButtun(ClanMenu), getProfilesData);
        // The menu may be absent; the card above is then still wired.
        if (extras._profileMenu is { } menu)
            (menu.Host, menu.Storage, menu.Notify, menu.Users, menu.Analytics, menu.ChangeByPhone, menu.CopyText) =
                (Session, AppState, NotifySink, UserManager, Events, () => MobileCode.Instance?.init1() ?? Task.CompletedTask, DesktopClipboard.Copy);
    }
}
