/*
 * Drives three players through the clans menu in a real window and saves a picture at six points.
 * Arash founds a clan, Bahar finds it by search, and she and Kaveh join, so that Arash's chat,
 * members and scores panes have something to draw. The steps share one app and one clan and build
 * on one another, so their order matters. Server answers arrive over several frames, which is why
 * waits on the menus' models stand between an action and its picture.
 */
using Tasino.App.Shell;
using Tasino.App.Social;
using Tasino.App.Tests.Ludo;
using Tasino.App.Tests.Rooms;
using Tasino.App.Tests.Shell;
using Tasino.App.Tests.WordGame;
using Tasino.Engine.Rendering;
using Tasino.Engine.Widgets;

namespace Tasino.App.Tests.Social;

/// <summary>The real window draws the clans menu: the search half with a found clan, a clan's chat, members and scores.</summary>
[Collection(AppStatics.Name)]
public sealed class ClanWindowTests(ClanHomeServer server) : IClassFixture<ClanHomeServer>
{
    [WindowFact]
    public void The_search_half_and_a_clan_with_members_and_chat_are_drawn()
    {
        // The expected count is the number of Save calls in Shoot, so a picture added or dropped
        // there must change it here too.
        var saved = RoomWindowTests.InWindow(Shoot);
        Assert.Equal(6, saved.Count);
    }

    private void Shoot(HomeRun run, RaylibRenderer window, List<string> saved)
    {
        var app = run.App;
        HomeClient a = run.OpenPlayer(server, "arash", "آرش"), b = run.OpenPlayer(server, "bahar", "بهار", vip: true), c = run.OpenPlayer(server, "kaveh", "کاوه");
        ClansMenuUI ma = app.Clans(server, a), mb = app.Clans(server, b), mc = app.Clans(server, c);
        app.Await(ma.CreateClan("شیرهای شرق", "بازی هر شب ساعت ۹"), "arash founds");
        var clan = ma.Model.Clan.Value!;

        // Brings one player's screen forward, runs ten steps, then shoots and checks that the node
        // holding the text left ink in the picture. The path is added last, so a picture that
        // fails its check is not counted.
        void Save(HomeClient shown, string name, string text)
        {
            RoomWindowTests.Only(app, shown, a, b, c);
            app.Steps(10);
            var path = Path.Combine(RoomWindowTests.ShotFolder, name);
            WindowLooks.Inked(app.Shoot(window, path), app.FindText(text));
            saved.Add(path);
        }

        b.Hub.changeMenuButtun(MainMenuController.ClanMenu);
        app.Until(() => mb.IsShown, "bahar's clans menu", RoomPlayers.NetworkFrames);
        mb.Node.Find("SearchTab/Search/Input")!.GetBehaviour<InputField>()!.Text = clan.Name;
        app.Await(mb.SearchClan(), "bahar's search");
        app.Until(() => mb.Model.Found.Value.Count == 1, "the found clan", RoomPlayers.NetworkFrames);
        Save(b, "clan-search.png", "شیرهای شرق");

        app.Await(mb.joinClan(null, clan.Name), "bahar joins");
        app.Await(mc.joinClan(null, clan.Name), "kaveh joins");
        a.Hub.changeMenuButtun(MainMenuController.ClanMenu);
        // Three members are the founder and the two who joined. The channel id is waited for as
        // well, because the post that follows needs the chat to be open.
        app.Until(() => ma.IsShown && ma.Model.Members.Value.Count == 3 && ma.Model.ChannelId.Value is not null, "arash's clan with its members", RoomPlayers.NetworkFrames);
        app.Post(ma, "امشب ساعت ۹ بازی تیمی داریم، همه بیایید");
        app.Until(() => ClanPlayers.Texts(ma).Any(), "the post", RoomPlayers.NetworkFrames);
        Save(a, "clan-chat.png", "امشب ساعت ۹ بازی تیمی داریم، همه بیایید");

        ma.Toggle(ClanPane.Members);
        Save(a, "clan-members.png", "بهار");
        ma.Toggle(ClanPane.Scores);
        ma.ClanUserScore();
        // a native slot heads the scores: the first rows show under it
        Save(a, "clan-scores.png", "آرش");

        // the clan room inside the menu, then the room button's host over it
        app.Await(ma._roomButtonClickedAsync(), "arash opens the clan room");
        // The pattern fails for a missing view as well as for an empty room name, so the wait
        // covers both.
        app.Until(() => ClanPlayers.ClanRoomView(ma) is { roomName.Length: > 0 }, "the clan-room view", RoomPlayers.NetworkFrames);
        const string line = "سلام به اتاق کلن";
        a.Layer.Send(Tasino.App.Backend.MultiplayerManager.Code.Chat, new System.Text.Json.Nodes.JsonObject { ["TX"] = line });
        app.Until(() => ClanPlayers.ClanRoomView(ma)!.Lines.Any(l => l.ShownText == line), "the room line", RoomPlayers.NetworkFrames);
        Save(a, "clan-room.png", line);
        app.Await(ma._roomButtonClickedAsync(), "the room over the menu");
        Save(a, "clan-room-host.png", Tasino.App.Ludo.LudoTexts.Return);
    }
}
