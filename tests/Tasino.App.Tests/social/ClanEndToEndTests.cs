using Microsoft.Extensions.DependencyInjection;
using Tasino.Server.Accounts;
using Tasino.App.Social;
using Tasino.App.Tests.Rooms;
using Tasino.App.Tests.Shell;
using Tasino.Engine.Widgets;
using Tasino.Protocol.Api;
using Tasino.Server.Groups;

namespace Tasino.App.Tests.Social;

/// <summary>The real server on a clock a test can move a day on; sessions outlive that day.</summary>
public sealed class ClanHomeServer : HomeServer
{
    public ShiftedClock Clock { get; } = new();

    protected override TimeProvider? Time => Clock;

    protected override IDictionary<string, string?> Settings => new Dictionary<string, string?> { ["Tasino:TokenLifetime"] = "3.00:00:00" };
}

/// <summary>The system clock moved on by an offset the test sets.</summary>
public sealed class ShiftedClock : TimeProvider
{
    public TimeSpan Offset { get; set; }

    public override DateTimeOffset GetUtcNow() => System.GetUtcNow() + Offset;

    public double NowMs() => GetUtcNow().ToUnixTimeMilliseconds();
}

public sealed class ClanEndToEndTests(ClanHomeServer server) : IClassFixture<ClanHomeServer>
{
    private ClansMenuUI Clans(AppHarness app, HomeClient p)
    {
        // past the level gates of founding and joining
        var accounts = server.Server.Services.GetRequiredService<AccountService>();
        app.Await(accounts.UpdateMetadataAsync(p.Session.UserId!, m => m["S"] = 1_000_000), "a high score");
        app.Await(p.Users.getMyAccount(true, false), "the account again");
        // the header applies the account's score and level when it hears the reload
        app.Until(() => p.State.myScore == 1_000_000, "the high score applied", RoomPlayers.NetworkFrames);
        var menu = p.View._clansMenuUI;
        (menu.Host, menu.Storage, menu.Layer, menu.Notify, menu.Rooms) = (p, p.State, p.Layer, p.Notify, p.View._roomsMenuUI);
        p.View._roomsMenuUI.Host = p;
        // the app reads the server's clock
        p.State.ServerNow = server.Clock.NowMs;
        menu.newSocket();
        return menu;
    }

    private static void Post(AppHarness app, ClansMenuUI menu, string text)
    {
        menu.Chat.Node.Find("Post/Input")!.GetBehaviour<InputField>()!.Text = text;
        app.Await(menu.Chat.SendMessage(), "a post");
    }

    // the server refuses a post the app would not send
    private static void ServerRefuses(AppHarness app, HomeClient p, ClansMenuUI menu, string text) =>
        Assert.ThrowsAny<Exception>(() => app.Await(p.Socket.WriteChatMessageAsync(menu.Model.ChannelId.Value!, $$"""{"Public":"{{text}}"}"""), "a post sent past the app"));

    private static IEnumerable<string> Texts(ClansMenuUI menu) => menu.Model.Messages.Value.Select(m => ClanChat.TextOf(m.Content));

    [Fact]
    public void Clan_room_from_the_list_chat_rules_history_and_moderation()
    {
        var run = new HomeRun();
        run.Go(() =>
        {
            var app = run.App;
            HomeClient a = run.OpenPlayer(server, "A", "Alpha"), b = run.OpenPlayer(server, "B", "Bravo", vip: true), c = run.OpenPlayer(server, "C", "Charlie"), d = run.OpenPlayer(server, "D", "Delta");
            ClansMenuUI ma = Clans(app, a), mb = Clans(app, b), mc = Clans(app, c), md = Clans(app, d);
            app.Await(ma.CreateClan("Wolves", "howl"), "A founds");
            var clan = ma.Model.Clan.Value!;
            app.Await(mb.joinClan(null, clan.Name), "B joins");
            app.Await(mc.joinClan(null, clan.Name), "C joins");

            // A opens the clan room; B finds it in the clan's list and enters; D, outside the clan, is refused
            app.Await(ma._roomButtonClickedAsync(), "A opens the clan room");
            app.RoomOf(a, "A's clan room");
            var roomId = a.Layer.matchId ?? "";
            b.View._roomsMenuUI.update = false;
            app.Await(mb.readStorage(), "B's clan rooms");
            var row = Assert.Single(mb.Model.Rooms.Value, r => r.Room?.matchId == roomId);
            app.Await(mb.JoinClanRoom(roomId, row.T), "B enters from the list");
            app.RoomOf(b, "B's clan room");
            app.Await(md.JoinClanRoom(roomId, row.T), "D tries the clan room");
            Assert.NotEqual(roomId, d.Layer.matchId);

            app.Until(() => new[] { ma, mb, mc }.All(m => m.Model.ChannelId.Value is not null), "the chats joined", RoomPlayers.NetworkFrames);
            Post(app, ma, "first");
            app.Until(() => Texts(mb).Contains("first"), "B reads A's post", RoomPlayers.NetworkFrames);
            Assert.Single(mb.Model.Messages.Value);

            // one post a day, and none below 50 clan points for a member: the app says so and the server refuses too
            Post(app, ma, "again");
            Assert.Contains((ClanTexts.PostOncePerDay, 4f), a.Notify.Toasts);
            ServerRefuses(app, a, ma, "again");
            Post(app, mc, "mine");
            Assert.Contains((ClanTexts.PostNotAllowed, 4f), c.Notify.Toasts);
            ServerRefuses(app, c, mc, "mine");
            server.Clock.Offset += TimeSpan.FromHours(24) + TimeSpan.FromMinutes(1);
            Post(app, ma, "second");
            app.Until(() => Texts(mb).Contains("second"), "B reads the next day's post", RoomPlayers.NetworkFrames);

            // D joins later and reads the newest history
            app.Await(md.joinClan(null, clan.Name), "D joins");
            app.Until(() => Texts(md).SequenceEqual(["first", "second"]), "D reads the history", RoomPlayers.NetworkFrames);

            // an operator's edit and removal reach B's rows
            var moderation = server.Server.Services.GetRequiredService<ChannelModeration>();
            var (first, second) = (mb.Model.Messages.Value[0], mb.Model.Messages.Value[1]);
            app.Await(moderation.EditAsync(first.ChannelId, first.MessageId, """{"Public":"edited"}"""), "the operator's edit");
            app.Until(() => Texts(mb).SequenceEqual(["edited", "second"]), "B sees the edit", RoomPlayers.NetworkFrames);
            app.Await(moderation.RemoveAsync(second.ChannelId, second.MessageId), "the operator's removal");
            app.Until(() => Texts(mb).SequenceEqual(["edited"]), "B sees the removal", RoomPlayers.NetworkFrames);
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
            ClansMenuUI ma = Clans(app, a), mb = Clans(app, b), mc = Clans(app, c);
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

            // a notification naming another group changes nothing
            ma.NotificationReceived(new ApiNotification { Code = 6, Subject = "another-group" });
            Assert.NotNull(ma.Model.Clan.Value);
        });
    }
}
