/*
 * Checks a player's inbox from notifications stored on the server to the rows on screen and the
 * joining of a room. InboxOnServer.Open signs in three players, creates B's room, sends six
 * notifications to A and makes A's client read them; the window test uses it too. The test then
 * opens the inbox twice: first to press the invitation to a room that does not exist, then the one
 * to B's room. The first press must remove its invitation, as the second part expects a single one
 * left.
 */
using Microsoft.Extensions.DependencyInjection;
using Tasino.App.Backend;
using Tasino.App.Profile;
using Tasino.App.Tests.Rooms;
using Tasino.App.Tests.Shell;
using Tasino.Server.Notifications;

namespace Tasino.App.Tests.Profile;

/// <summary>A's inbox on the real server: the operator's text, B's note, gift and room invitation, C's invitation to a gone room.</summary>
internal static class InboxOnServer
{
    /// <summary>
    /// It has the form of a room id, but no room is created under it here, so joining it ends like
    /// joining a closed room.
    /// </summary>
    public const string GoneRoom = "00000000-0000-0000-0000-00000000dead.tasino";

    public static (HomeClient A, HomeClient B, string RoomId, NotificationMenuUI Inbox) Open(HomeRun run, HomeServer server)
    {
        var app = run.App;
        var a = run.OpenPlayer(server, "inbox-a", "آرش");
        var b = run.OpenPlayer(server, "inbox-b", "بابک");
        var c = HomeClient.SignIn(app, server, "inbox-c");
        // C is signed in directly and not through OpenPlayer, so it is added to the run's owned
        // clients by hand.
        run.Owned.Add(c);
        app.Await(b.Layer.CreateRoomAsync("روم بابک", 1), "b's room");
        var roomId = b.Layer.matchId ?? throw new Xunit.Sdk.XunitException("b is in no room: " + string.Join(" | ", b.Notify.Log));
        // A has met both senders
        app.Await(a.Hub.getUserInfo(b.Session.UserId!), "b's record");
        app.Await(a.Hub.getUserInfo(c.Session.UserId!), "c's record");
        var notifications = server.Server.Services.GetRequiredService<NotificationService>();
        var to = a.Session.UserId!;
        // The rows later appear in the order of these calls, and the test picks them by index.
        // Reordering the calls moves the note away from lines[2] and the dead invitation away from
        // lines[6].
        app.Await(notifications.SendAsync(to, 11, "", """{"M": "به تاسینو خوش آمدید"}""", true), "the operator's text");
        app.Await(notifications.SendAsync(to, 13, "", """{"M": "فردا بازی کنیم؟"}""", true, b.Session.UserId!), "b's note");
        app.Await(notifications.SendAsync(to, 10, "", $$"""{"N": "روم بابک", "ID": "{{roomId}}"}""", true, b.Session.UserId!), "b's invitation");
        app.Await(notifications.SendAsync(to, 14, "", """{"M": "۱۰۰ سکه هدیه گرفتید"}""", true, b.Session.UserId!), "b's gift");
        app.Await(notifications.SendAsync(to, 10, "", $$"""{"N": "روم بسته", "ID": "{{GoneRoom}}"}""", true, c.Session.UserId!), "c's invitation");
        app.Await(notifications.SendAsync(to, 12, "", """{"M": "نه در صندوق"}""", true), "an admin message");
        // the server clock 3 minutes 30 seconds on
        a.Hub.ServerClock = () => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 210_000;
        // This read has to follow all six sends. It also makes the client sort out what gets no
        // row, which is why the code 12 message is no longer stored afterwards.
        app.Await(a.Hub.getAllNotifications(), "a's notifications");
        var inbox = a.Hub.Extras!.Inbox!;
        inbox.Host = a;
        return (a, b, roomId, inbox);
    }

    /// <summary>
    /// Drops the first path segment, giving the form that Find and Click take: "Root/A/B" becomes
    /// "A/B". Without a slash IndexOf gives -1, the start becomes 0 and the path is returned whole.
    /// </summary>
    public static string PathOf(Tasino.Engine.Node node) => node.Path[(node.Path.IndexOf('/', StringComparison.Ordinal) + 1)..];
}

[Collection(AppStatics.Name)]
public sealed class InboxEndToEndTests(HomeServer server) : IClassFixture<HomeServer>
{
    [Fact]
    public void The_inbox_lists_four_kinds_aged_on_the_clock_joins_the_room_and_drops_a_gone_rooms_invitation()
    {
        var run = new HomeRun();
        run.Go(() =>
        {
            var app = run.App;
            var (a, b, roomId, inbox) = InboxOnServer.Open(run, server);
            // what gets no row (the admin message) is gone on the server
            var stored = app.Await(a.Client.ListNotificationsAsync(a.Session), "a's stored notifications");
            // Six were sent and five remain, code 12 being the one removed. The codes are sorted
            // so that the order of the server's answer does not matter.
            Assert.Equal([10, 10, 11, 13, 14], stored.Notifications.Select(n => n.Code).Order());
            a.Hub.notifyButtonClick();
            app.Until(() => inbox.Rebuilding.IsCompleted && inbox.IsShown, "the inbox", RoomPlayers.NetworkFrames);
            var lines = inbox.Lines.Value;
            // The second ad slot stands after four rows. The system row counts among them although
            // it has no sender.
            Assert.Equal([InboxKind.Ad, InboxKind.System, InboxKind.Note, InboxKind.Invitation, InboxKind.Gift, InboxKind.Ad, InboxKind.Invitation],
                lines.Select(l => l.Kind));
            // The clock runs 210 seconds ahead, so the age reads 3 minutes until another 30
            // seconds have passed; a slow run has that much room.
            Assert.All(lines.Where(l => l.Kind != InboxKind.Ad), l => Assert.Equal("3 دقیقه قبل", l.Age));
            Assert.Equal("بابک", lines[2].Sender!.DN);
            var path = InboxOnServer.PathOf(inbox.Node) + "/Card/Rect/Content/";
            // B's own screen, drawn over A's in this one window, is not what is looked at or pressed here
            app.Find("Player " + b.Session.UserId).SetActive(false);

            // all five rows scroll into view
            app.Steps(2);
            // Position 0 is the end of the list, where the invitation to the gone room stands. Its
            // Join button has to be in view to be clicked.
            inbox.Rows.Scroll.VerticalNormalizedPosition = 0;
            app.Steps(2);
            var gone = lines[6].Notification!;
            Assert.True(app.Find(path + "Invitation-" + gone.Id).ActiveInHierarchy);
            app.CheckLayout(path + "Invitation-" + gone.Id + "/Item/Join", path + "Invitation-" + gone.Id + "/Item/Time");

            // an ended room's invitation says so and goes
            app.Click(path + "Invitation-" + gone.Id + "/Item/Join");
            app.Until(() => !inbox.IsShown, "the inbox closing on the gone room", RoomPlayers.NetworkFrames);
            Assert.Contains(BackendTexts.InvitedRoomGoneText, a.Notify.Toasts.Select(t => t.Text));
            // The invitation must also leave the client's own dictionary, or the Single call below
            // would find two.
            Assert.DoesNotContain(a.State.notificationDic.Values, n => n.Id == gone.Id);

            // the invitation to B's room enters it
            a.Hub.notifyButtonClick();
            app.Until(() => inbox.Rebuilding.IsCompleted && inbox.IsShown, "the inbox again", RoomPlayers.NetworkFrames);
            var invitation = inbox.Lines.Value.Single(l => l.Kind == InboxKind.Invitation).Notification!;
            inbox.Rows.Scroll.VerticalNormalizedPosition = 0.5f;
            app.Steps(2);
            app.Click(path + "Invitation-" + invitation.Id + "/Item/Join");
            // Both conditions are needed: the room id shows that the join succeeded, while the
            // inbox also closes when a join fails.
            app.Until(() => a.Layer.matchId == roomId && !inbox.IsShown, "a in b's room", RoomPlayers.NetworkFrames);
        });
    }
}
