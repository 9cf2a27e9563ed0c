/*
 * Draws the friends menu and a group's chat in a real window, with data made by three players on a
 * real server, and saves three pictures. The friendships are made first through the clients, then
 * A's menu is shot on two of its tabs. After that A founds a group, B is let in and both post, and
 * the chat is shot from B's side. Waits on the models stand before the pictures because the
 * server's answers arrive over several frames.
 */
using Tasino.App.Shell;
using Tasino.App.Social;
using Tasino.App.Tests.Ludo;
using Tasino.App.Tests.Rooms;
using Tasino.App.Tests.Shell;
using Tasino.App.Tests.WordGame;
using Tasino.App.Voice;
using Tasino.Engine;
using Tasino.Engine.Rendering;
using Tasino.Protocol.Api;

namespace Tasino.App.Tests.Social;

/// <summary>The real window draws the friend tabs and a group's chat with its members, from the real server.</summary>
[Collection(AppStatics.Name)]
public sealed class SocialWindowTests(HomeServer server) : IClassFixture<HomeServer>
{
    [WindowFact]
    public void The_friend_tabs_and_a_group_chat_are_drawn()
    {
        var saved = RoomWindowTests.InWindow(Shoot);
        // One for each Save call in Shoot, so the two must change together.
        Assert.Equal(3, saved.Count);
    }

    private void Shoot(HomeRun run, RaylibRenderer window, List<string> shots)
    {
        var app = run.App;
        HomeClient a = run.OpenPlayer(server, "wa", "آرش"), b = run.OpenPlayer(server, "wb", "بهار", vip: true), c = run.OpenPlayer(server, "wc", "کاوه");
        a.State.rAD = b.State.rAD = true;
        app.Await(a.Client.AddFriendsAsync(a.Session, [b.Session.UserId!]), "A asks B");
        app.Await(a.Client.AddFriendsAsync(a.Session, [c.Session.UserId!]), "A asks C");
        // A request back to someone who has already asked accepts theirs. C never answers, so A
        // ends with one friend for the first tab and one open request for the sent tab.
        app.Await(b.Client.AddFriendsAsync(b.Session, [a.Session.UserId!]), "B accepts");
        app.Until(() => a.State.friendStateDic.GetValueOrDefault(b.Session.UserId!, -1) == 0, "A hears B accepted", RoomPlayers.NetworkFrames);
        // Checks the layout before shooting, so an overlap fails the test even where the text
        // itself would be drawn. The path is added after the ink check has passed.
        void Save(HomeClient shown, string name, string text)
        {
            RoomWindowTests.Only(app, shown, a, b, c);
            app.Steps(4);
            app.CheckLayout();
            var path = Path.Combine(RoomWindowTests.ShotFolder, name);
            WindowLooks.Inked(app.Shoot(window, path), app.FindText(text));
            shots.Add(path);
        }

        var fa = a.View._friendsMenuUI;
        // Clearing the flag makes opening the menu read the list again, now that both requests
        // have been sent.
        fa.update = false;
        a.Hub.changeMenuButtun(MainMenuController.FriendMenu);
        // The loading sign must be gone as well as the row present, or it could be in the picture.
        app.Until(() => fa.Model.Rows.Value.Count(r => r.Person is not null) == 1 && a.Notify.LastLoading == "loading off",
            $"A's friends tab ({fa.Model.Rows.Value.Count} rows, log {string.Join(" | ", a.Notify.Log.TakeLast(4))})", RoomPlayers.NetworkFrames);
        Save(a, "friends-tab.png", "بهار");
        fa.SentInvitesTabButtonClicked();
        Save(a, "friends-sent-tab.png", "کاوه");

        var ga = fa.Groups;
        var gb = b.View._friendsMenuUI.Groups;
        foreach (var menu in new[] { ga, gb })
        {
            var voice = new Node("Voice");
            // Both menus get their voice before they are shown and before a group is entered,
            // since entering opens a voice room too.
            menu.Voice = voice.AddBehaviour(new DissonanceSetup());
            app.Root.AddChild(voice);
        }
        b.Hub.changeMenuButtun(MainMenuController.FriendMenu);
        ga.Show(false);
        gb.Show(false);
        app.Await(ga.CreationPanel.CreateGroup("یاران تاسینو"), "A founds");
        app.Until(() => ga.Model.ChannelId.Value is not null, "A's chat", RoomPlayers.NetworkFrames);
        app.Await(gb.FindGroup("یاران تاسینو"), "B finds");
        app.Await(gb.JoinDisplayedGroup(), "B asks");
        // The request has to reach A's rows before it can be accepted, because First throws on a
        // list without one.
        app.Until(() => ga.Model.Members.Value.Any(u => u.State == GroupStates.JoinRequest), "the request", RoomPlayers.NetworkFrames);
        app.Await(ga.OnUserPromote(ga.Model.Members.Value.First(u => u.State == GroupStates.JoinRequest)), "A accepts");
        app.Until(() => gb.Model.ChannelId.Value is not null, "B's chat", RoomPlayers.NetworkFrames);
        foreach (var (menu, text) in new[] { (ga, "سلام بهار، خوش آمدی"), (gb, "ممنون آرش 🌷") })
        {
            menu.Chat.PostInput.SetTextWithoutNotify(text);
            app.Await(menu.Chat.SendMessage(), "a post");
            // Steps past the posting interval after each line, so no rate limit is still running
            // when the loop goes on.
            app.Steps((int)Math.Ceiling(GroupChat.PostEverySeconds / AppHarness.FrameSeconds) + 1);
        }
        // B's own line and A's must both have arrived, along with both member rows, before B's
        // screen is shot.
        app.Until(() => gb.Model.Messages.Value.Count == 2 && gb.Model.Members.Value.Count == 2, "both lines at B", RoomPlayers.NetworkFrames);
        Save(b, "group-chat.png", "یاران تاسینو");
    }
}
