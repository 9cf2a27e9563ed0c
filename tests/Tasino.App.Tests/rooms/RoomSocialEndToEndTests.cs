/*
 * Runs several signed-in clients against one real server and checks what each sees of the others'
 * invitations, speaking and reports. Each test opens its players, lets one create a room through
 * EnterRoom and the others join by its match id, then presses the room's buttons and waits until
 * the effect shows at the other clients. Server state the app cannot reach by itself, such as
 * friendships, report times and a ban, is written directly through the server's services. Results
 * arrive over the network, so a check on another client has to wait with Until or Await first.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Tasino.App.Backend;
using Tasino.App.Profile;
using Tasino.App.Rooms;
using Tasino.App.Tests.Shell;
using Tasino.Engine;
using Tasino.Protocol.Api;
using Tasino.Server.Social;
using Code = Tasino.App.Backend.MultiplayerManager.Code;

namespace Tasino.App.Tests.Rooms;

/// <summary>Invitations, speakers and reports on the real server, headless on the manual clock.</summary>
[Collection(AppStatics.Name)]
public sealed class RoomSocialEndToEndTests(HomeServer server) : IClassFixture<HomeServer>
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each gets its own run and players, while the
    /// server comes from the class fixture and is shared by these tests.
    /// </summary>
    private readonly HomeRun _run = new();
    private AppHarness _app => _run.App;

    private T Service<T>() where T : notnull => server.Server.Services.GetRequiredService<T>();

    private void Until(Func<bool> condition, string what) => _app.Until(condition, what, maxFrames: RoomPlayers.NetworkFrames);

    /// <summary>Friends both ways on the server, and each one's friend list read again.</summary>
    private void Befriend(HomeClient one, HomeClient other)
    {
        // A friendship needs both directions: the first add is the request, the second the answer.
        // Both go straight to the store, so the clients know nothing of them until their lists are
        // read again below.
        _app.Await(Service<FriendStore>().AddAsync(one.Session.UserId, [other.Session.UserId]), "the invitation");
        _app.Await(Service<FriendStore>().AddAsync(other.Session.UserId, [one.Session.UserId]), "the answer");
        foreach (var p in new[] { one, other })
        {
            p.View._friendsMenuUI.update = false;
            _app.Await(p.View._friendsMenuUI.updateFriends(false), "the friend list");
        }
    }

    /// <summary>
    /// Creates the room through the manager's layer instead of the rooms menu, and returns once the
    /// manager's own view of it is shown.
    /// </summary>
    private RoomScript EnterRoom(HomeClient manager, string name)
    {
        _app.Await(manager.Layer.CreateRoomAsync(name, 1), "the new room");
        return _app.RoomOf(manager, "the manager's room view");
    }

    /// <summary>
    /// Ties the player's report dialog to this player and this room, so that a report started in
    /// the room opens this dialog and its toasts land in the player's own log.
    /// </summary>
    private Report ReportOf(HomeClient player, RoomScript room)
    {
        var dialog = player.Hub.Extras!._report!;
        (dialog.Host, dialog.Storage, dialog.Notify) = (player, player.State, player.Notify);
        room.ReportDialog = dialog;
        return dialog;
    }

    /// <summary>
    /// Moves the reporter's stored reports into the past, because the two-minute limit is measured
    /// on the server, where the test cannot turn the clock. It shifts all reports of that player,
    /// not just the latest.
    /// </summary>
    private async Task AgeReportsAsync(string reporterId, TimeSpan by)
    {
        await using var connection = await Service<Tasino.Server.Data.IDatabase>().OpenAsync();
        await Dapper.SqlMapper.ExecuteAsync(connection, "UPDATE reports SET create_time = create_time - @ms WHERE reporter_id = @reporterId",
            new { ms = (long)by.TotalMilliseconds, reporterId });
    }

    /// <summary>
    /// Returns a copy, so a count taken earlier can be used with Skip to look only at toasts that
    /// came later.
    /// </summary>
    private List<string> Toasts(HomeClient player) => [.. player.Notify.Toasts.Select(t => t.Text)];

    /// <summary>
    /// Follows an invitation from the manager's list to the friend's inbox and into the room. Bob,
    /// a plain member with the same friend, shows that being a friend is not enough to invite, and
    /// dan, who never answered ana, that a one-sided request is not a friendship.
    /// </summary>
    [Fact]
    public void The_manager_invites_a_mutual_friend_who_enters_from_the_inbox_and_others_cannot_invite()
    {
        _run.Go(() =>
        {
            var ana = _run.OpenPlayer(server, "ana", "آنا", vip: true);
            var bob = _run.OpenPlayer(server, "bob", "بابک");
            var cyrus = _run.OpenPlayer(server, "cyrus", "کوروش");
            var dan = _run.OpenPlayer(server, "dan", "داریوش");
            Befriend(ana, cyrus);
            Befriend(bob, cyrus);
            // asked but not answered: no friend of ana's yet
            _app.Await(Service<FriendStore>().AddAsync(ana.Session.UserId, [dan.Session.UserId]), "ana's unanswered request");
            ana.View._friendsMenuUI.update = false;
            _app.Await(ana.View._friendsMenuUI.updateFriends(false), "ana's list");
            // The single friend is cyrus; dan's open request must not count, or the invitation
            // list below would have a second row.
            Assert.Equal(1, UserProfileUI.friendNum(0, ana.State));

            var anaRoom = EnterRoom(ana, "روم دوستان");
            var roomId = ana.Layer.matchId!;
            bob.View._roomsMenuUI.Join(roomId, 0);
            var bobRoom = _app.RoomOf(bob, "bob's room view");
            Until(() => anaRoom.InvitationButtonShown && !bobRoom.InvitationButtonShown, "the invitation button for the manager only");

            // Collects the Invitation messages that bob's layer passes to its subscribers. It is
            // set up before his press and checked at the very end, when a late message would have
            // had time to arrive.
            var sentByBob = new List<string>();
            bob.Layer.Subscribe(Code.Invitation, m => sentByBob.Add(m.json));
            bobRoom.InvitationClicked();
            // The refusal is shown at once, without a wait, and says that only the room's manager
            // can send invitations.
            Assert.Equal("فقط مدیر روم می‌تواند دعوت‌نامه ارسال کند", Toasts(bob)[^1]);

            anaRoom.InvitationClicked();
            Until(() => anaRoom.InvitationPanelShown && anaRoom.InvitationRows.Count == 1, "ana's list of mutual friends");
            var row = anaRoom.InvitationRows.Single();
            Assert.Equal((cyrus.Session.UserId, "ارسال دعوت", false), (row.Player!.ID, row.ChooseText, row.Invited));
            // The label switches from "send invitation" to "invited" on the press itself, before
            // the server has answered; the server's own record is checked further down.
            row.PressChoose();
            Assert.Equal("دعوت‌شده", row.ChooseText);

            // The inbox is keyed by the sender's id followed directly by the notification code.
            var key = ana.Session.UserId + NotificationCodes.RoomInvitation;
            Until(() => cyrus.State.notificationDic.ContainsKey(key), "the invitation in cyrus's inbox");
            var invitation = cyrus.State.notificationDic[key];
            // The content is itself JSON, with the room's name under N and its match id under ID;
            // the id is what the join below uses.
            var content = JsonNode.Parse(invitation.Content)!;
            Assert.Equal(("روم دوستان", roomId), ((string?)content["N"], (string?)content["ID"]));

            // The inbox item is made by hand with just cyrus's layer and match host, enough to
            // join without opening his inbox screen.
            var item = new NotificationItem { Layer = cyrus.Layer, MatchHost = cyrus.View._matchHost };
            var joined = item.joinRoom((string)content["ID"]!, invitation);
            _app.Await(joined, "cyrus's join from the inbox");
            Assert.True(joined.Result);
            _app.RoomOf(cyrus, "cyrus's room view");
            Until(() => anaRoom.Lines.Any(l => l.ShownText == "کوروش وارد روم شد"), "cyrus in ana's room");

            // the server remembers the invitation: the list drawn again shows it
            anaRoom.InvitationClicked();
            // Waits for both the room's Invitation list and the redrawn row, so the mark is known
            // to come from the server's state and not just from the earlier press.
            Until(() => anaRoom.Invitation.Count == 1 && anaRoom.InvitationRows.Count == 1 && anaRoom.InvitationRows[0].Invited, "the invited mark from the server");
            Assert.Empty(sentByBob);
            Assert.False(bobRoom.InvitationPanelShown);
        });
    }

    /// <summary>
    /// Takes bob from listener to speaker and back, and checks the refusals cyrus meets in the app.
    /// Bob has VIP and cyrus has not, which is the difference the first refusal rests on.
    /// </summary>
    [Fact]
    public void A_member_becomes_a_speaker_shown_to_all_then_steps_down_and_the_app_guards_come_first()
    {
        _run.Go(() =>
        {
            var ana = _run.OpenPlayer(server, "ana", "آنا");
            var bob = _run.OpenPlayer(server, "bob", "بابک", vip: true);
            var cyrus = _run.OpenPlayer(server, "cyrus", "کوروش");
            var anaRoom = EnterRoom(ana, "روم گفتگو");
            var roomId = ana.Layer.matchId!;
            bob.View._roomsMenuUI.Join(roomId, 0);
            var bobRoom = _app.RoomOf(bob, "bob's room view");
            cyrus.View._roomsMenuUI.Join(roomId, 0);
            var cyrusRoom = _app.RoomOf(cyrus, "cyrus's room view");
            Until(() => cyrusRoom.Panel.ViewerCount == 3, "three in the room");

            // The count is taken before the press, so that only toasts raised by it are searched
            // for the VIP message.
            var refusals = Toasts(cyrus).Count;
            cyrusRoom.speakerButton();
            Assert.Contains("VIP", string.Join(" ", Toasts(cyrus).Skip(refusals)));

            bobRoom.speakerButton();
            // cyrus's own list too: his capacity guard below counts the speakers his room has heard of
            Until(() => anaRoom.speakers.SequenceEqual([bob.State.myPlayerInfo!.UN]) && cyrusRoom.speakers.SequenceEqual([bob.State.myPlayerInfo!.UN])
                && bobRoom.Panel.SpeakerText == "قطع گویندگی", "bob a speaker");
            Until(() => anaRoom.Lines.Any(l => l.ShownText == "بابک گوینده شد"), "the speaker notice");
            // The microphone button belongs to bob's match host and appears only for as long as he
            // speaks; it is hidden again at the end.
            Assert.True(bob.View._matchHost.MicrophoneShown);
            Assert.Equal([bob.Session.UserId], anaRoom.SpeakerRows.Select(r => r.Player!.ID));
            // the speaking mark follows the host's list of who speaks now
            ana.View._matchHost.PlayerStartedSpeaking(bob.Session.UserId);
            Assert.True(anaRoom.SpeakerRows[0].SpeakingShown);
            ana.View._matchHost.PlayerStoppedSpeaking(bob.Session.UserId);
            Assert.False(anaRoom.SpeakerRows[0].SpeakingShown);

            // the speakers at capacity stop a new request before any guard; the speaker switch off stops it first
            cyrusRoom.max = 1;
            // With max lowered to 1 in cyrus's own copy of the room and bob speaking, the places
            // are full at 1 of 1. The toast says that the speakers' capacity is reached.
            cyrusRoom.speakerButton();
            Assert.Equal(("ظرفیت گویندگان تکمیل است", 2f), cyrus.Notify.Toasts[^1]);
            cyrus.View._matchHost.speaker = false;
            // The places are still full here, so getting the speaker message instead shows that
            // the switch is checked before the capacity.
            cyrusRoom.speakerButton();
            Assert.Equal("برای درخواست گویندگی باید اسپیکر فعال باشد", Toasts(cyrus)[^1]);
            // Switched back on so that the next refusal cannot come from the switch.
            cyrus.View._matchHost.speaker = true;
            cyrusRoom.Block.Add(cyrus.State.myPlayerInfo!.UN);
            // Cyrus is blocked only in his own copy of the room. The capacity is still full, so
            // the message about the block shows that this check also comes before the capacity.
            cyrusRoom.speakerButton();
            Assert.Equal("مدیر شما را در این روم مسدود کرده است", Toasts(cyrus)[^1]);

            // The same button works both ways: bob speaks now, so this press gives up his place,
            // and the label returns from "stop speaking" to "become a speaker".
            bobRoom.speakerButton();
            Until(() => anaRoom.speakers.Count == 0 && bobRoom.Panel.SpeakerText == "گوینده شو", "bob steps down");
            Until(() => !bob.View._matchHost.MicrophoneShown, "bob's microphone hidden");
            // the app's VIP guard kept cyrus's request from the server, which would have refused it
            Assert.DoesNotContain(Tasino.Server.Rooms.RoomRefusalText.Of(Tasino.Server.Rooms.RoomRefusal.NeedVip), Toasts(cyrus));
        });
    }

    /// <summary>
    /// Sends a room report and a line report through one dialog, reads both back from the server's
    /// store, then bans the reporter and checks that the refused attempt neither claims success nor
    /// adds a report.
    /// </summary>
    [Fact]
    public void Room_and_line_reports_reach_the_server_with_the_sessions_reporter_and_a_refused_one_shows_no_success()
    {
        _run.Go(() =>
        {
            var ana = _run.OpenPlayer(server, "ana", "آنا");
            var bob = _run.OpenPlayer(server, "bob", "بابک");
            var anaRoom = EnterRoom(ana, "روم گزارش");
            bob.View._roomsMenuUI.Join(ana.Layer.matchId!, 0);
            var bobRoom = _app.RoomOf(bob, "bob's room view");
            var dialog = ReportOf(bob, bobRoom);
            Until(() => bobRoom.ReportButtonShown && !anaRoom.ReportButtonShown, "the report button for members only");
            var reports = Service<ReportStore>();
            // Filters by reporter, so that reports of other players in the shared server's store
            // do not affect the counts.
            List<StoredReport> Of(string reporterId) => [.. _app.Await(reports.ListAsync(1000), "the stored reports").Where(r => r.ReporterId == reporterId)];

            bobRoom.sendReport();
            Assert.Equal("شما در حال گزارش روم <b=true>روم گزارش</b> هستید.", dialog.ShownText);
            Assert.StartsWith("لطفاً فقط در مواردی روم را گزارش کنید", dialog.ShownCaution);
            dialog.sendReport();
            // The toast is written when sending ends, so the task has to be awaited before the
            // toast is read.
            _app.Await(dialog.Sending!, "the room report");
            Assert.Equal("گزارش با موفقیت ارسال شد", Toasts(bob)[^1]);
            // the server takes one report a player in two minutes: that long passes before the next
            _app.Await(AgeReportsAsync(bob.Session.UserId, TimeSpan.FromSeconds(121)), "two minutes on the server");

            anaRoom.sendReadyChat("سلام");
            Until(() => bobRoom.Lines.Any(l => l.Kind == RoomMessageKind.Other && l.ShownText == "سلام"), "ana's line at bob");
            // Kind Other picks the line as bob received it from another player; Single fails if it
            // was shown twice.
            var line = bobRoom.Lines.Single(l => l.Kind == RoomMessageKind.Other && l.ShownText == "سلام");
            // The line reuses the dialog of the room report, whose text now names the line's
            // author instead of the room.
            line.sendReport();
            Assert.Equal("شما در حال گزارش چت <b=true>آنا</b> هستید.", dialog.ShownText);
            dialog.sendReport();
            _app.Await(dialog.Sending!, "the line report");

            var stored = Of(bob.Session.UserId);
            // Sorted by type, so the order in which the store lists the two reports does not
            // matter.
            Assert.Equal(["chat", "room"], stored.Select(r => r.Type).Order());
            // Both reports target ana, but for different reasons: she manages the reported room
            // and she wrote the reported line.
            Assert.All(stored, r => Assert.Equal(ana.Session.UserId, r.TargetId));
            var lineData = JsonNode.Parse(stored.Single(r => r.Type == "chat").Data)!;
            Assert.Equal(("سلام", true), ((string?)lineData["TEXT"], (bool)lineData["pRoom"]!));
            Assert.Equal(ana.Layer.matchId, (string?)JsonNode.Parse(stored.Single(r => r.Type == "room").Data)!["ROOMID"]);

            // the server refuses a reporter it has banned, which the app does not yet know: no success is shown
            _app.Await(Service<Tasino.Server.Storage.StorageService>().WriteAsServerAsync([new Tasino.Server.Storage.ServerStorageWrite(
                Tasino.Server.Accounts.NewAccountDefaults.UserDataCollection, Tasino.Server.Accounts.NewAccountDefaults.UserDataKey, bob.Session.UserId,
                new JsonObject { ["limit"] = new JsonObject { ["report"] = DateTimeOffset.UtcNow.AddHours(1).ToUnixTimeMilliseconds() } }.ToJsonString(),
                Tasino.Protocol.Api.StoragePermissionRead.OwnerRead, Tasino.Protocol.Api.StoragePermissionWrite.NoWrite)]), "bob's report ban");
            // Taken before the attempt; the check below then demands exactly one new toast, the
            // one saying that the report was not sent, so a success message beside it would fail
            // too.
            var shown = Toasts(bob).Count;
            bobRoom.sendReport();
            dialog.sendReport();
            _app.Await(dialog.Sending!, "the refused report");
            Assert.Equal(["گزارش ارسال نشد، لطفاً دوباره تلاش کنید"], Toasts(bob).Skip(shown));
            // After a refusal the dialog stays open, and the store still holds just the two
            // earlier reports.
            Assert.True(dialog.IsShown);
            Assert.Equal(2, Of(bob.Session.UserId).Count);
        });
    }
}
