using Microsoft.Extensions.DependencyInjection;
using Tasino.Server.Accounts;
using Tasino.App.Social;
using Tasino.App.Tests.Rooms;
using Tasino.App.Tests.Shell;
using Tasino.Protocol.Api;

namespace Tasino.App.Tests.Social;

[Collection(AppStatics.Name)]
public sealed class ClanEndToEndTests(HomeServer server) : IClassFixture<HomeServer>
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
        (menu.Host, menu.Storage, menu.Layer, menu.Notify) = (p, p.State, p.Layer, p.Notify);
        menu.newSocket();
        return menu;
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
