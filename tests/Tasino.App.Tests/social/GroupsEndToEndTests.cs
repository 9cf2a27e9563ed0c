/*
 * Tests player groups against a real server, from founding and join requests to chat, voice,
 * leaving and deletion, with two small rule tables at the end. Each player has a menu whose model
 * follows the server, so the tests act through one player's menu and wait for the effect in
 * another's. Entering a group sets the chat channel's id, and the voice room takes that id as its
 * name, so the two are checked together. The first long test gives the menus a plain voice set-up,
 * and the second connects real voice engines to the server's socket to count what is heard.
 */
using Microsoft.Extensions.DependencyInjection;
using Tasino.App.Social;
using Tasino.App.Tests.Rooms;
using Tasino.App.Tests.Shell;
using Tasino.App.Voice;
using Tasino.Engine;
using Tasino.Engine.Audio;
using Tasino.Platform.Backend;
using Tasino.Platform.Voice;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;
using Tasino.Server.Accounts;

namespace Tasino.App.Tests.Social;

/// <summary>
/// The tests here share one server through the class fixture, so each founds a group under a name
/// of its own.
/// </summary>
[Collection(AppStatics.Name)]
public sealed class GroupsEndToEndTests(HomeServer server) : IClassFixture<HomeServer>
{
    /// <summary>The player's groups menu, shown, with a voice set-up of its own.</summary>
    private static GroupsMenuUI Groups(AppHarness app, HomeClient p)
    {
        var menu = p.View._friendsMenuUI.Groups;
        var voice = new Node("Voice " + p.Session.UserId);
        // The voice is in place before the menu is shown, and its node joins the root so that it
        // runs with the rest of the app.
        menu.Voice = voice.AddBehaviour(new DissonanceSetup());
        app.Root.AddChild(voice);
        menu.Show(false);
        return menu;
    }

    // a clan of its own for the player, past the level gate of founding
    private void FoundClan(AppHarness app, HomeClient p)
    {
        var accounts = server.Server.Services.GetRequiredService<AccountService>();
        // The score is written into the account on the server, not into the client. The client
        // learns of it through the account read that follows, and founding must wait until then.
        app.Await(accounts.UpdateMetadataAsync(p.Session.UserId!, m => m["S"] = 1_000_000), "a high score");
        app.Await(p.Users.getMyAccount(true, false), "the account again");
        app.Until(() => p.State.myScore == 1_000_000, "the high score applied", RoomPlayers.NetworkFrames);
        // The clans menu is used here without being opened, so what it works with is handed over
        // before CreateClan is called.
        var clans = p.View._clansMenuUI;
        (clans.Host, clans.Storage, clans.Layer, clans.Notify) = (p, p.State, p.Layer, p.Notify);
        app.Await(clans.CreateClan("Hawks", "fly"), "the clan founded");
        Assert.NotNull(clans.Model.Clan.Value);
    }

    /// <summary>
    /// Accepts a join request and waits for both ends of it. The request must first show among the
    /// admin's rows, or First would throw. Afterwards the member's own menu must report the new
    /// rank and an open channel, so callers can use the member's chat at once.
    /// </summary>
    private static void Promoted(AppHarness app, GroupsMenuUI admin, GroupsMenuUI member, string memberId)
    {
        app.Until(() => admin.Model.Members.Value.Any(u => u.User.Id == memberId && u.State == GroupStates.JoinRequest), "the request listed", RoomPlayers.NetworkFrames);
        app.Await(admin.OnUserPromote(admin.Model.Members.Value.First(u => u.User.Id == memberId)), "the request accepted");
        app.Until(() => member.Model.UserGroupRank.Value == GroupStates.Member && member.Model.ChannelId.Value is not null, "the member enters", RoomPlayers.NetworkFrames);
    }

    // past the posts' rate limit on the engine's clock, then a post
    private static void Post(AppHarness app, GroupsMenuUI menu, string text)
    {
        // The division gives the frames in one posting interval, rounded up, and one more puts the
        // clock past the limit. As an illustration, an interval of 1 second with 50 frames a
        // second gives 51 steps.
        app.Steps((int)Math.Ceiling(GroupChat.PostEverySeconds / AppHarness.FrameSeconds) + 1);
        // The text goes in without raising the input's change event. SendMessage then takes it
        // from the input, as it would a typed one.
        menu.Chat.PostInput.SetTextWithoutNotify(text);
        app.Await(menu.Chat.SendMessage(), "a post");
    }

    /// <summary>
    /// Compares the text taken out of the message's content, not the raw content, and needs an
    /// exact match.
    /// </summary>
    private static bool Has(GroupsMenuUI menu, string text) => menu.Model.Messages.Value.Any(m => ClanChat.TextOf(m.Content) == text);

    [Fact]
    public void Found_ask_accept_chat_talk_leave_and_delete()
    {
        var run = new HomeRun();
        run.Go(() =>
        {
            var app = run.App;
            HomeClient a = run.OpenPlayer(server, "A", "Alpha"), b = run.OpenPlayer(server, "B", "Bravo", vip: true), c = run.OpenPlayer(server, "C", "Charlie");
            FoundClan(app, b);
            // Kept to show later that leaving a group and having one deleted do not touch B's
            // clan, which the server also lists among B's groups.
            var clanId = b.State.myClanId;
            GroupsMenuUI ga = Groups(app, a), gb = Groups(app, b);
            var idb = b.Session.UserId!;

            // seven characters leave the panel open; eight found the group with the picture shown
            var panel = ga.CreationPanel;
            ga.CreationPanel.Show();
            panel.NameInput.SetTextWithoutNotify("Seven77");
            panel.Done();
            // Done refuses the short name by leaving the panel open, so the same panel is used for
            // the second try.
            Assert.True(panel.Node.ActiveSelf);
            // One change of the picture is what makes the founded group carry "avatar3" below.
            panel.ChangeAvatar();
            panel.NameInput.SetTextWithoutNotify("Eight888");
            panel.Done();
            Assert.False(panel.Node.ActiveSelf);
            // Done returns before the group exists on the server, so the closed panel proves
            // nothing yet. The channel id comes last and shows that the chat is open.
            app.Until(() => ga.Model.ChannelId.Value is not null, "A's group chat", RoomPlayers.NetworkFrames);
            var group = ga.Model.UserGroup.Value!;
            Assert.Equal("avatar3", group.AvatarUrl);
            Assert.Equal(GroupStates.Superadmin, ga.Model.UserGroupRank.Value);
            Assert.Equal(group.Id, Assert.Single(ga.Model.Groups.Value).Group.Id);
            var channel = ga.Model.ChannelId.Value!;
            Assert.Equal(channel, ga.Voice!.roomName);

            // B finds it and asks: the request withdraws by its caption, has no chat and no channel
            app.Await(gb.FindGroup("Eight888"), "B finds the group");
            // Finding a group displays it without making B part of it, so B's own group is still
            // empty.
            Assert.Null(gb.Model.UserGroup.Value);
            app.Await(gb.JoinDisplayedGroup(), "B asks");
            Assert.Equal(FriendTexts.WithdrawRequest, gb.Model.LeaveCaption);
            Assert.False(gb.Chat.chatPanel.ActiveSelf);
            // Tries the channel directly on the socket, past the menu, to show that the server
            // itself refuses someone whose request is still open.
            Assert.ThrowsAny<BackendException>(() => app.Await(b.Socket.JoinChatAsync(group.Id, ChannelTypes.Group, persistence: false), "B's channel"));

            // A accepts B's row: B enters; A's lines reach B live and nothing is kept
            Promoted(app, ga, gb, idb);
            Assert.True(gb.Chat.chatPanel.ActiveSelf);
            Assert.Equal(channel, gb.Voice!.roomName);
            app.Until(() => gb.Model.Members.Value.Count == 2, "B's member rows", RoomPlayers.NetworkFrames);
            Post(app, ga, "salaam");
            app.Until(() => Has(gb, "salaam"), "A's line reaches B", RoomPlayers.NetworkFrames);
            // The history is asked from the server, because B's menu holds the line it received
            // live and could not show whether it was stored.
            Assert.Empty(app.Await(b.Client.ListChannelMessagesAsync(b.Session, channel), "the history").Messages);

            // a deletion of another group changes nothing
            gb.NotificationReceived(new ApiNotification { Code = 6, Subject = "another-group" });
            // The subject names the deleted group. It does not match B's, so B must stay where it
            // is.
            Assert.NotNull(gb.Model.UserGroup.Value);

            // B leaves: its voice closes, nothing more reaches it, its clan stays
            app.Await(gb.LeaveGroup(), "B leaves");
            Assert.Null(gb.Voice.roomName);
            Assert.False(gb.Voice.Engine.IsActive);
            Assert.Empty(gb.Model.Members.Value);
            Assert.Equal(GroupSubMenu.Groups, gb.Model.SubMenu.Value);
            Post(app, ga, "after");
            // A's own copy is waited for first. Without that, the line's absence at B could mean
            // that it had not been delivered yet.
            app.Until(() => Has(ga, "after"), "A's own line", RoomPlayers.NetworkFrames);
            Assert.False(Has(gb, "after"));
            Assert.Equal(clanId, b.State.myClanId);

            // B is let in again; A deletes: B is back at the list, its voice closed, its clan kept
            app.Await(gb.FindGroup("Eight888"), "B finds the group again");
            app.Await(gb.JoinDisplayedGroup(), "B asks again");
            // Leaving ended the first membership, so B comes back through a new request and a new
            // approval.
            Promoted(app, ga, gb, idb);
            app.Await(ga.DeleteGroup(), "A deletes");
            // B does nothing here: the deletion reaches its menu from the server, which clears the
            // group and returns to the list.
            app.Until(() => gb.Model.UserGroup.Value is null && gb.Model.SubMenu.Value == GroupSubMenu.Groups, "B sees the list", RoomPlayers.NetworkFrames);
            Assert.Null(gb.Voice.roomName);
            Assert.Null(ga.Voice.roomName);
            Assert.Equal(clanId, b.State.myClanId);
            // Asks the server and not the menu. The single entry left is the clan, so the deleted
            // group is gone from B's memberships as well.
            var bGroups = app.Await(b.Client.ListUserGroupsAsync(b.Session, idb), "B's groups").UserGroups;
            Assert.Equal(clanId, Assert.Single(bGroups).Group.Id);
            Assert.NotNull(c);
        });
    }

    /// <summary>Counts the loud blocks each speaker's voice played here.</summary>
    private sealed class HeardSink : IVoiceSink
    {
        /// <summary>
        /// Blocks may be played on another thread while the test reads the counts, so the
        /// dictionary is a concurrent one.
        /// </summary>
        private readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> _loud = new();

        /// <summary>
        /// Gives 0 for a speaker never heard loudly, which the checks for silence rely on.
        /// </summary>
        public int From(string id) => _loud.GetValueOrDefault(id);

        public void Played(in VoicePlayed block)
        {
            // A block counts once if one of its samples is beyond 2000 either way: a peak of -2500
            // counts, one of 1500 does not. Concealed blocks are left out, as they are filled in
            // and not received. Widening to int first lets Math.Abs take -32768, which its 16-bit
            // overload rejects with an exception.
            if (!block.Concealed && block.Samples.Any(x => Math.Abs((int)x) > 2000))
                _loud.AddOrUpdate(block.SenderId, 1, (_, n) => n + 1);
        }
    }

    // the player's voice set-up on the server's voice socket: a tone for a microphone, what is heard counted
    private (DissonanceSetup Voice, HeardSink Heard) RealVoice(AppHarness app, HomeClient p, string? source)
    {
        // Builds a voice set-up on a real network engine and hands it to the player's groups menu.
        // The source "tone:440" feeds a tone in place of a microphone, and null gives none, for a
        // player who just listens. The returned sink tells what this player heard, by speaker.
        var heard = new HeardSink();
        var engine = new NetworkVoiceEngine(new NetworkVoiceOptions
        {
            Server = _ => Task.FromResult(new VoiceServer(new Uri($"ws://game.localhost:{server.Server.BaseAddress.Port}/voice"), p.Session.AuthToken)),
            Dispatcher = new Tasino.App.Backend.MainThreadDispatcher(app.Host.MainThread),
            Source = source,
            Output = () => RaylibPcmStream.Open(VoiceCodecSettings.SampleRate),
            Sink = heard,
        });
        var node = new Node("Voice " + p.Session.UserId);
        // The engine is given when the behaviour is created, before its node joins the tree.
        var voice = node.AddBehaviour(new DissonanceSetup { Engine = engine });
        app.Root.AddChild(node);
        // The voice goes by the user's id, so the counts in the sinks can be looked up by session.
        voice.setLocalID(p.Session.UserId!);
        p.View._friendsMenuUI.Groups.Voice = voice;
        return (voice, heard);
    }

    [Fact]
    public void A_members_tone_reaches_the_group_and_no_one_outside_its_channel()
    {
        var run = new HomeRun();
        run.Go(() =>
        {
            var app = run.App;
            HomeClient a = run.OpenPlayer(server, "A", "Alpha"), b = run.OpenPlayer(server, "B", "Bravo"), c = run.OpenPlayer(server, "C", "Charlie");
            var (voiceA, _) = RealVoice(app, a, "tone:440");
            var (voiceB, heardB) = RealVoice(app, b, null);
            var (voiceC, heardC) = RealVoice(app, c, "tone:440");
            GroupsMenuUI ga = a.View._friendsMenuUI.Groups, gb = b.View._friendsMenuUI.Groups;
            ga.Show(false);
            gb.Show(false);
            app.Await(ga.CreationPanel.CreateGroup("Voices88"), "A founds");
            app.Until(() => ga.Model.ChannelId.Value is not null, "A's chat and voice", RoomPlayers.NetworkFrames);
            app.Await(gb.FindGroup("Voices88"), "B finds");
            app.Await(gb.JoinDisplayedGroup(), "B asks");
            Promoted(app, ga, gb, b.Session.UserId!);
            var room = ga.Model.ChannelId.Value!;
            Assert.Equal(room, voiceB.roomName);

            // A holds the talk button: B hears the tone
            Assert.True(voiceA.dissonanceComms.IsMuted);
            // Voice starts muted even inside the room, so being a member sends nothing until the
            // talk button is held.
            ga.Chat.Talk(true);
            Assert.False(voiceA.dissonanceComms.IsMuted);
            // Ten loud blocks show a steady tone, where a single one could be a stray sound.
            app.Until(() => heardB.From(a.Session.UserId!) >= 10, "A's tone at B", RoomPlayers.NetworkFrames);

            // C knows the room's name but is in no channel: refused, and nobody hears C
            var refused = new List<string>();
            ((NetworkVoiceEngine)voiceC.Engine).Refused += refused.Add;
            // The refusal handler is attached before the client starts, so that an early answer
            // cannot be missed. C is also unmuted with a tone as its source, so the silence
            // checked below comes from the refusal and not from a quiet microphone.
            voiceC.Engine.StartClient();
            voiceC.setRoom(room, 0);
            voiceC.Mute(false);
            app.Until(() => refused.Contains(room), "C refused", RoomPlayers.NetworkFrames);
            // Checked once the refusal has arrived, in both directions: B has heard nothing of C,
            // and C nothing of A although A is talking.
            Assert.Equal(0, heardB.From(c.Session.UserId!));
            Assert.Equal(0, heardC.From(a.Session.UserId!));

            ga.Chat.Talk(false);
            Assert.True(voiceA.dissonanceComms.IsMuted);

            // B leaves: its voice stops
            app.Await(gb.LeaveGroup(), "B leaves");
            Assert.False(voiceB.Engine.IsActive);
            Assert.Null(voiceB.roomName);
            // B's leaving closes B's voice alone, and A stays in the room.
            Assert.NotNull(voiceA.roomName);
        });
    }

    /// <summary>
    /// Kicking needs a rank above the user's: an admin may remove a member or a request but not
    /// another admin. Promoting moves a user up one step and must stop below the promoter's own
    /// rank, so an admin may accept a request but not turn a member into an admin, while a
    /// superadmin may. A null rank stands for someone with no place in the group, who may do
    /// neither.
    /// </summary>
    [Theory]
    [InlineData(null, GroupStates.Member, false, false)]
    [InlineData(GroupStates.Member, GroupStates.JoinRequest, false, false)]
    [InlineData(GroupStates.Admin, GroupStates.JoinRequest, true, true)]
    [InlineData(GroupStates.Admin, GroupStates.Member, true, false)]
    [InlineData(GroupStates.Admin, GroupStates.Admin, false, false)]
    [InlineData(GroupStates.Superadmin, GroupStates.Member, true, true)]
    [InlineData(GroupStates.Superadmin, GroupStates.Admin, true, false)]
    public void Member_rows_offer_kick_and_promote_by_the_users_state(int? rank, int state, bool kick, bool promote)
    {
        Assert.Equal(kick, GroupMenuUIState.CanManageUser(rank, state));
        Assert.Equal(promote, GroupsMenuUI.CanPromote(rank, state));
    }

    /// <summary>
    /// The cases sit on both sides of each limit: 100 characters pass and 101 do not, half a second
    /// after the last post is too soon and a second and a half is not.
    /// </summary>
    [Theory]
    [InlineData(100, null, null)]
    [InlineData(101, null, FriendTexts.PostTooLong)]
    [InlineData(5, 0.5, FriendTexts.PostTooSoon)]
    [InlineData(5, 1.5, null)]
    public void A_group_post_is_bounded_and_rate_limited(int length, double? sinceLast, string? refusal)
    {
        const double now = 100;
        // The time since the last post becomes a clock time: 0.5 gives 99.5 and 1.5 gives 98.5.
        // Null stays null, meaning no earlier post, so the rate limit does not apply.
        Assert.Equal(refusal, GroupChat.CheckPost(new string('x', length), now, sinceLast is { } s ? now - s : null));
    }
}
