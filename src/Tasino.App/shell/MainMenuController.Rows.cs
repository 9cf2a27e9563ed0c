using Tasino.App.Profile;
using Tasino.App.State;

namespace Tasino.App.Shell;

// What a pressed leaderboard row opens (the player's card, the own clan, or a join of the named clan), and the inbox's collaborators.
public sealed partial class MainMenuController : IRowOpener
{
    public void OpenPlayer(string userId) => EventGuard.Forget(showUserInfo(userId), "a row's player card");

    public void OpenClansMenu() => changeMenuButtun(ClanMenu);

    public void OpenClan(string clanName) => showClanInfo(clanName);

    // the inbox reads the friend list again once per opening and fetches senders the cache lacks
    private void HandInbox()
    {
        if (Extras?.Inbox is not { } inbox)
            return;
        (inbox.Storage, inbox.Notify, inbox.Host, inbox.Layer, inbox.MatchHost, inbox.ServerClock) =
            (Storage, NotifySink, Session, Layer, MatchHost, () => ServerNowMs);
        inbox.ReloadFriends = async () =>
        {
            Friends.update = false;
            await Friends.updateFriends(false);
        };
        inbox.FetchUser = getUserInfo;
    }

    /// <summary>The own clan opens its menu; another clan is refused while in one, else joined.</summary>
    public void showClanInfo(string clanName)
    {
        if (Clans.Model.Clan.Value is { } own)
        {
            if (own.Name == clanName)
                changeMenuButtun(ClanMenu);
            else
                NotifySink.setNotify(ShellTexts.LeaveClanFirst, 3, NotifyColor.White, false);
            return;
        }
        EventGuard.Forget(Clans.joinClan(null, clanName), "joining a row's clan");
    }
}
