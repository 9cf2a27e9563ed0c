using Microsoft.Extensions.DependencyInjection;
using Tasino.App.Social;
using Tasino.App.Tests.Rooms;
using Tasino.App.Tests.Shell;
using System.Text.Json.Nodes;
using Tasino.App.State;
using Tasino.Engine.Widgets;
using Tasino.Protocol.Api;
using Tasino.Server.Groups;

namespace Tasino.App.Tests.Social;

[Collection(AppStatics.Name)]
public sealed class ClanEndToEndTests(ClanHomeServer server) : IClassFixture<ClanHomeServer>
{
    [Fact]
    public void Clan_room_from_the_list_chat_rules_history_and_moderation()
    {
        var run = new HomeRun();
        run.Go(() =>
        {
            var app = run.App;
            HomeClient a = run.OpenPlayer(server, "A", "Alpha"), b = run.OpenPlayer(server, "B", "Bravo", vip: true), c = run.OpenPlayer(server, "C", "Charlie"), d = run.OpenPlayer(server, "D", "Delta");
            ClansMenuUI ma = app.Clans(server, a), mb = app.Clans(server, b), mc = app.Clans(server, c), md = app.Clans(server, d);
            app.Await(ma.CreateClan("Wolves", "howl"), "A founds");
            var clan = ma.Model.Clan.Value!;
            app.Await(mb.joinClan(null, clan.Name), "B joins");
            app.Await(mc.joinClan(null, clan.Name), "C joins");

            // A opens the clan room; B finds it in the clan's list and enters; D, outside the clan, is refused
            app.Await(ma._roomButtonClickedAsync(), "A opens the clan room");
            app.RoomOf(a, "A's clan room");
            var roomId = a.Layer.matchId ?? "";
            // a member works in the clan room inside the menu: a second view under its frame, the host hidden
            app.Until(() => ClanPlayers.ClanRoomView(ma) is not null, "A's clan-room view in the menu", RoomPlayers.NetworkFrames);
            Assert.Equal((false, true, ClanPane.Room), (a.View._matchHost.IsShown, a.View._matchHost.Clan, ma.Model.Pane.Value));
            Assert.True(ClanPlayers.OffersReturnToClan(a));
            // the room button brings the host back over the menu, the back-to-clan button hides it again
            var shownRoom = app.RoomOf(a, "A's clan room, hidden");
            app.Await(ma._roomButtonClickedAsync(), "A's room button again");
            Assert.True(a.View._matchHost.IsShown);
            Assert.Equal((roomId, shownRoom), (a.Layer.matchId, app.RoomOf(a, "the same room view")));
            a.View._matchHost.Node.Find("ReturnClan")!.GetBehaviour<Button>()!.Press();
            Assert.False(a.View._matchHost.IsShown);
            Assert.NotNull(ClanPlayers.ClanRoomView(ma));
            b.View._roomsMenuUI.update = false;
            app.Await(mb.readStorage(), "B's clan rooms");
            var row = Assert.Single(mb.Model.Rooms.Value, r => r.Room?.matchId == roomId);
            app.Await(mb.JoinClanRoom(roomId, row.T), "B enters from the list");
            // a clan room has no number: it reads private, and it never becomes the last room
            var number = app.RoomOf(b, "B's clan room").Node.Find("Header/Number")?.GetBehaviour<Tasino.Engine.Widgets.Label>();
            Assert.Equal(Tasino.App.Rooms.RoomsTexts.ClanRoomNumber, number?.Text);
            Assert.NotEqual(roomId, b.Layer.Marks.lastRoomID);
            app.Until(() => ClanPlayers.ClanRoomView(mb) is not null, "B's clan-room view in the menu", RoomPlayers.NetworkFrames);
            Assert.False(b.View._matchHost.IsShown);
            // both views of each member take the room's chat line
            a.Layer.Send(Tasino.App.Backend.MultiplayerManager.Code.Chat, new JsonObject { ["TX"] = "به اتاق کلن خوش آمدید" });
            Tasino.App.Rooms.RoomScript[] views = [app.RoomOf(a, "A's room"), ClanPlayers.ClanRoomView(ma)!, app.RoomOf(b, "B's room"), ClanPlayers.ClanRoomView(mb)!];
            app.Until(() => views.All(v => v.Lines.Count(l => l.ShownText == "به اتاق کلن خوش آمدید") == 1), "the line in all four views", RoomPlayers.NetworkFrames);
            app.Await(md.JoinClanRoom(roomId, row.T), "D tries the clan room");
            Assert.NotEqual(roomId, d.Layer.matchId);
            // an app administrator gets only the host's view, shown, with the leave button
            var cAdmins = c.State.adminUserName;
            c.State.adminUserName = [c.State.myPlayerInfo!.UN];
            app.Await(mc.JoinClanRoom(roomId, row.T), "C enters as an administrator");
            app.RoomOf(c, "C's room");
            Assert.Equal((true, false, (Tasino.App.Rooms.RoomScript?)null), (c.View._matchHost.IsShown, c.View._matchHost.Clan, ClanPlayers.ClanRoomView(mc)));
            Assert.False(ClanPlayers.OffersReturnToClan(c));
            app.Await(c.View._matchHost.DestroyAllMatchAsync(false, false), "C leaves");
            c.State.adminUserName = cAdmins;

            app.Until(() => new[] { ma, mb, mc }.All(m => m.Model.ChannelId.Value is not null), "the chats joined", RoomPlayers.NetworkFrames);
            // B turns from the clan room to the chat; the room stays
            mb.Node.Find("RoomPane/BackToClan")!.GetBehaviour<Button>()!.Press();
            Assert.Equal((ClanPane.Chat, true), (mb.Model.Pane.Value, ClanPlayers.ClanRoomView(mb) is not null));
            app.Post(ma, "first");
            app.Until(() => ClanPlayers.Texts(mb).Contains("first"), "B reads A's post", RoomPlayers.NetworkFrames);
            Assert.Single(mb.Model.Messages.Value);
            // B's row names A from the members; B has not read it, A's own post is no news to A
            app.Until(() => ClanPlayers.Showing(mb.Chat.Node, "Alpha") is not null, "the sender's name on B's row", RoomPlayers.NetworkFrames);
            Assert.True(mb.Model.Unread.Value);
            Assert.False(ma.Model.Unread.Value);
            (JsonObject Data, string Text, PlayerInfo? Player, string? Clan)? reported = null;
            mb.OpenReport = (data, text, player, clanId) => reported = (data, text, player, clanId);
            ClanPlayers.Showing(mb.Chat.Node, "Alpha")!.Parent!.Find("Report")!.GetBehaviour<Button>()!.Press();
            Assert.Equal("""{"TYPE":"chat","ID":"{{a}}","TEXT":"first"}""".Replace("{{a}}", a.Session.UserId, StringComparison.Ordinal), reported?.Data.ToJsonString());
            Assert.Equal((a.Session.UserId, null), (reported?.Player?.ID, reported?.Clan));
            // a menu switch leaves the room: both of B's views go and the menu's room pane with them
            b.Hub.changeMenuButtun(Tasino.App.Shell.MainMenuController.ClanMenu);
            app.Until(() => ClanPlayers.ClanRoomView(mb) is null && b.View._matchHost.matchContainer!.Children.Count == 0, "B's room views gone", RoomPlayers.NetworkFrames);
            Assert.Equal(ClanPane.Chat, mb.Model.Pane.Value);
            app.Until(() => !mb.Model.Unread.Value, "B reads the clan chat", RoomPlayers.NetworkFrames);
            // the row's age follows the clock, redrawn every 62 seconds
            Assert.NotNull(ClanPlayers.Showing(mb.Chat.Node, ClanTexts.Now));
            server.Clock.Offset += TimeSpan.FromSeconds(61);
            app.StepSeconds(63);
            Assert.NotNull(ClanPlayers.Showing(mb.Chat.Node, "1 دقیقه قبل"));

            // one post a day, and none below 50 clan points for a member: the app says so and the server refuses too
            app.Post(ma, "again");
            Assert.Contains((ClanTexts.PostOncePerDay, 4f), a.Notify.Toasts);
            app.ServerRefuses(a, ma, "again");
            app.Post(mc, "mine");
            Assert.Contains((ClanTexts.PostNotAllowed, 4f), c.Notify.Toasts);
            app.ServerRefuses(c, mc, "mine");
            server.Clock.Offset += TimeSpan.FromHours(24) + TimeSpan.FromMinutes(1);
            app.Post(ma, "second");
            app.Until(() => ClanPlayers.Texts(mb).Contains("second"), "B reads the next day's post", RoomPlayers.NetworkFrames);

            // D joins later and reads the newest history
            app.Await(md.joinClan(null, clan.Name), "D joins");
            app.Until(() => ClanPlayers.Texts(md).SequenceEqual(["first", "second"]), "D reads the history", RoomPlayers.NetworkFrames);

            // an operator's edit and removal reach B's rows
            var moderation = server.Server.Services.GetRequiredService<ChannelModeration>();
            var (first, second) = (mb.Model.Messages.Value[0], mb.Model.Messages.Value[1]);
            app.Await(moderation.EditAsync(first.ChannelId, first.MessageId, """{"Public":"edited"}"""), "the operator's edit");
            app.Until(() => ClanPlayers.Texts(mb).SequenceEqual(["edited", "second"]), "B sees the edit", RoomPlayers.NetworkFrames);
            app.Await(moderation.RemoveAsync(second.ChannelId, second.MessageId), "the operator's removal");
            app.Until(() => ClanPlayers.Texts(mb).SequenceEqual(["edited"]), "B sees the removal", RoomPlayers.NetworkFrames);
            // the history read again holds the edit, not the removed post
            md.Chat.Forget();
            app.Await(md.Chat.StartChat(clan), "D's chat again");
            Assert.Equal(["edited"], ClanPlayers.Texts(md));

            // deleting the clan takes A out of its room and the members back to the search half
            Assert.Equal(roomId, a.Layer.matchId);
            app.Await(ma.DeleteClan(), "A deletes the clan");
            app.Until(() => string.IsNullOrEmpty(a.Layer.matchId) && md.Model.Clan.Value is null, "A out of the room, D out of the clan", RoomPlayers.NetworkFrames);
        });
    }

    [Fact]
    public void Found_join_promote_kick_and_chat()
    {
        var run = new HomeRun();
        run.Go(() =>
        {
            var app = run.App;
            HomeClient a = run.OpenPlayer(server, "A", "Alpha"), b = run.OpenPlayer(server, "B", "Bravo", vip: true), c = run.OpenPlayer(server, "C", "Charlie");
            ClansMenuUI ma = app.Clans(server, a), mb = app.Clans(server, b), mc = app.Clans(server, c);
            app.Await(ma.CreateClan("Lions", "roar"), "A founds");
            var clan = ma.Model.Clan.Value ?? throw new Xunit.Sdk.XunitException("no clan after founding: " + string.Join(" | ", a.Notify.Log.TakeLast(5)));
            Assert.Equal(0, ma.Model.Rank.Value);
            app.Await(mb.joinClan(null, clan.Name), "B joins by number");
            app.Await(mc.joinClan(null, clan.Name), "C joins");
            Assert.True(ClanSubMenu.Details == mc.Model.SubMenu.Value, "C is not in the clan: " + string.Join(" | ", c.Notify.Log.TakeLast(5)));
            app.Until(() => ma.Model.ChannelId.Value is not null && mb.Model.ChannelId.Value is not null, "the chats joined", RoomPlayers.NetworkFrames);

            ma.Model.Chooser.Value = ClanAct.Promote;
            ma.TogglePick(b.Session.UserId!);
            app.Await(ma.selectActionDone(), "A promotes B");
            app.Until(() => mb.Model.Rank.Value == GroupStates.Admin, "B sees its promotion", RoomPlayers.NetworkFrames);
            Assert.Empty(ma.Model.Picks.Value);

            mb.Model.Chooser.Value = ClanAct.Kick;
            mb.TogglePick(c.Session.UserId!);
            app.Await(mb.selectActionDone(), "B kicks C");
            app.Until(() => mc.Model.Clan.Value is null && mc.Model.SubMenu.Value == ClanSubMenu.Search, "C sees the search half", RoomPlayers.NetworkFrames);

            // the founder's new picture becomes the clan's; another member's does not
            const string picture = "https://pictures.test/alpha.png";
            app.Await(server.Server.Services.GetRequiredService<Tasino.Server.Data.IDatabase>().InTransactionAsync((c, tx) =>
                Dapper.SqlMapper.ExecuteAsync(c, "UPDATE users SET avatar_url = @picture WHERE id IN @ids", new { picture, ids = new[] { a.Session.UserId, b.Session.UserId } }, tx)), "the new pictures");
            a.State.myPlayerInfo!.A = b.State.myPlayerInfo!.A = picture;
            app.Await(mb.FollowAvatar(), "B's follow-up");
            Assert.NotEqual(picture, mb.Model.Clan.Value?.AvatarUrl);
            app.Await(ma.FollowAvatar(), "A's follow-up");
            Assert.Equal(picture, ma.Model.Clan.Value?.AvatarUrl);

            // a notification naming another group changes nothing
            ma.NotificationReceived(new ApiNotification { Code = 6, Subject = "another-group" });
            Assert.NotNull(ma.Model.Clan.Value);
        });
    }
}
