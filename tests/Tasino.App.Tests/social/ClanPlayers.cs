using Microsoft.Extensions.DependencyInjection;
using Tasino.App.Social;
using Tasino.App.Tests.Rooms;
using Tasino.App.Tests.Shell;
using Tasino.Engine.Widgets;
using Tasino.Server.Accounts;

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

/// <summary>Players of the clan tests: past the founding and joining gates, their clans menu wired to them.</summary>
internal static class ClanPlayers
{
    public static ClansMenuUI Clans(this AppHarness app, ClanHomeServer server, HomeClient p)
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

    public static void Post(this AppHarness app, ClansMenuUI menu, string text)
    {
        menu.Chat.Node.Find("Post/Input")!.GetBehaviour<InputField>()!.Text = text;
        app.Await(menu.Chat.SendMessage(), "a post");
    }

    // the server refuses a post the app would not send
    public static void ServerRefuses(this AppHarness app, HomeClient p, ClansMenuUI menu, string text) =>
        Assert.ThrowsAny<Exception>(() => app.Await(p.Socket.WriteChatMessageAsync(menu.Model.ChannelId.Value!, $$"""{"Public":"{{text}}"}"""), "a post sent past the app"));

    /// <summary>The node of a label under <paramref name="root"/> showing this text, or null.</summary>
    public static Tasino.Engine.Node? Showing(Tasino.Engine.Node root, string text) =>
        root.GetBehaviour<Label>()?.Text == text ? root : root.Children.Select(c => Showing(c, text)).FirstOrDefault(n => n is not null);

    /// <summary>The clan-room view under the clans menu's frame, or null.</summary>
    public static Tasino.App.Rooms.RoomScript? ClanRoomView(ClansMenuUI menu) =>
        menu.ClanRoomFrame.Children.Select(c => c.GetBehaviour<Tasino.App.Rooms.RoomScript>()).OfType<Tasino.App.Rooms.RoomScript>().SingleOrDefault();

    /// <summary>Whether the match host offers the back-to-clan button in place of the leave button.</summary>
    public static bool OffersReturnToClan(HomeClient p) =>
        (p.View._matchHost.Node.Find("ReturnClan")!.ActiveSelf, p.View._matchHost.Node.Find("Close")!.ActiveSelf) switch
        {
            (true, false) => true,
            (false, true) => false,
            var both => throw new Xunit.Sdk.XunitException("leave and back-to-clan buttons: " + both),
        };

    public static IEnumerable<string> Texts(ClansMenuUI menu) => menu.Model.Messages.Value.Select(m => ClanChat.TextOf(m.Content));
}
