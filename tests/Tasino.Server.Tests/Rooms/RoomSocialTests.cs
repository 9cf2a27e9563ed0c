/*
 * Plays several clients against one room server and checks who may invite friends and who may
 * speak. A test opens players through the fixture, sets their rights directly in the server's
 * records, creates a room over RPC and has them enter it over their sockets. From then on requests
 * go out as match data, and results are read back as Notify refusals or RoomState broadcasts. Each
 * socket keeps what it has received, so the helpers either wait for a frame that fits a condition
 * or compare counts taken before and after a send.
 */
using System.Text.Json.Nodes;
using Tasino.Protocol;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;
using Tasino.Server.Rooms;
using static Tasino.Server.Tests.Rooms.RoomsFixture;

namespace Tasino.Server.Tests.Rooms;

/// <summary>Invitations and speakers as the server decides them: each right from its own records, each refusal to the sender only.</summary>
[Collection(RoomsServer.Name)]
public sealed class RoomSocialTests(RoomsFixture fx)
{
    /// <summary>
    /// Sends mode 1, which needs no VIP right, so the tests can create the room before or after
    /// granting VIP. The returned payload is the match id used for joining and sending.
    /// </summary>
    private async Task<string> CreateAsync(Player owner) =>
        await fx.RpcPayloadAsync(owner.Client, "CreateRoomRpc", new JsonObject { ["name"] = "روم دوستان", ["room"] = 1 }.ToJsonString());

    /// <summary>
    /// Waits for the State frame as well as the join reply, so a test goes on only when the room
    /// has dealt with the newcomer.
    /// </summary>
    private static async Task EnterAsync(Player player, string roomId)
    {
        Assert.NotNull((await player.Socket.JoinAsync(roomId)).Match);
        await player.Socket.WaitForDataAsync(d => d.OpCode == MatchOpCodes.State, "the room's State");
    }

    private static Task SendAsync(Player player, string roomId, long opCode, string json) =>
        player.Socket.SendDataAsync(roomId, opCode, Utf8(json));

    /// <summary>
    /// Returns the texts of the whole session in order of arrival. Nothing is consumed by reading,
    /// so callers compare counts or look at the last entry.
    /// </summary>
    private static List<string> Refusals(Player player) =>
        [.. player.Socket.Received.Where(e => e.MatchData?.OpCode == MatchOpCodes.Notify).Select(e => (string)Json(e.MatchData!)!)];

    /// <summary>
    /// Returns the first RoomState that satisfies the condition. Broadcasts differ by their content
    /// only, so the condition has to single out the wanted one.
    /// </summary>
    private static async Task<JsonObject> RoomStateAsync(Player player, Func<JsonObject, bool> holds, string what) =>
        RoomStateOf((await player.Socket.WaitForDataAsync(d => d.OpCode == MatchOpCodes.RoomState && holds(RoomStateOf(d)), what)).MatchData!);

    /// <summary>
    /// Matches a whole entry of the form event*username, such as block*name, so a notice about
    /// another member does not satisfy it.
    /// </summary>
    private static bool HasNotice(JsonObject state, string notice) => state["sendState"]!.AsArray().Any(n => (string?)n == notice);

    private static List<string> Speakers(JsonObject state) => [.. state["speakers"]!.AsArray().Select(n => (string)n!)];

    /// <summary>Each case is refused with its text to its sender, and nobody else hears of it.</summary>
    private static async Task AssertRefusedAsync(string roomId, long opCode, Player[] everyone, params (Player Sender, string Payload, RoomRefusal Why)[] cases)
    {
        // Taken before the first send, as the closing check measures every player's growth from
        // here.
        var before = everyone.ToDictionary(p => p, p => Refusals(p).Count);
        foreach (var (sender, payload, why) in cases)
        {
            // Read before sending: a count taken afterwards could already include the answer, and
            // the wait would then never see it grow.
            var count = Refusals(sender).Count;
            await SendAsync(sender, roomId, opCode, payload);
            await sender.Socket.WaitForAsync(_ => Refusals(sender).Count > count, "the refusal " + why);
            Assert.Equal(RoomRefusalText.Of(why), Refusals(sender)[^1]);
        }
        // A player's total may grow only by the cases that player sent. With two cases from ana
        // and two from bob, each must end exactly two higher; a refusal sent to the wrong member
        // or to the whole room breaks the sum.
        foreach (var player in everyone)
            Assert.Equal(before[player] + cases.Count(c => c.Sender == player), Refusals(player).Count);
    }

    /// <summary>
    /// Builds the friend record a client sends with an invitation. Passing claimedName makes the
    /// name disagree with the id, which shows which of the two the server uses.
    /// </summary>
    private static string Record(Player friend, string claimedName = "") =>
        new JsonObject { ["ID"] = friend.UserId, ["UN"] = claimedName.Length > 0 ? claimedName : friend.Username, ["DN"] = "" }.ToJsonString();

    [Fact]
    public async Task The_manager_invites_a_mutual_friend_once_who_gets_it_in_the_inbox_and_enters()
    {
        await using var ana = await fx.PlayerAsync();
        await using var bob = await fx.PlayerAsync();
        await using var cyrus = await fx.PlayerAsync();
        await using var dan = await fx.PlayerAsync();
        await fx.BefriendAsync(ana.UserId, cyrus.UserId);
        await fx.BefriendAsync(bob.UserId, cyrus.UserId);
        // ana's invitation to dan is not answered: not friends yet
        await fx.Service<Tasino.Server.Social.FriendStore>().AddAsync(ana.UserId, [dan.UserId]);
        // With VIP in place, bob's refusals can only come from his not being the manager.
        await fx.MakeVipAsync(bob.UserId);
        var roomId = await CreateAsync(ana);
        await EnterAsync(ana, roomId);
        await EnterAsync(bob, roomId);

        Player[] everyone = [ana, bob];
        // The last case shows an order of checks: ana still lacks VIP here, yet a record without
        // an id is answered with BadPayload, not NeedVip.
        await AssertRefusedAsync(roomId, MatchOpCodes.Invitation, everyone,
            (ana, Record(cyrus), RoomRefusal.NeedVip),
            (bob, Record(cyrus), RoomRefusal.NotManager),
            (bob, "\"\"", RoomRefusal.NotManager),
            (ana, "{\"UN\":\"x\"}", RoomRefusal.BadPayload));
        await fx.MakeVipAsync(ana.UserId);
        // VIP no longer stops ana, so the friendship check is reached. It turns down an unanswered
        // request, a member who is only cyrus's friend, and ana herself.
        await AssertRefusedAsync(roomId, MatchOpCodes.Invitation, everyone,
            (ana, Record(dan), RoomRefusal.NotFriend),
            (ana, Record(bob), RoomRefusal.NotFriend),
            (ana, Record(ana), RoomRefusal.NotFriend));

        // the record's other keys are the sender's claim: only its id is read
        await SendAsync(ana, roomId, MatchOpCodes.Invitation, Record(cyrus, claimedName: dan.Username));
        // cyrus is outside the room, so the invitation must reach his socket as a notification and
        // not as match data. Single also fails if the envelope carries a second one.
        var notice = (await cyrus.Socket.WaitForAsync(e => e.Notifications?.Notifications.Any(n => n.Code == NotificationCodes.RoomInvitation) == true, "cyrus's invitation"))
            .Notifications!.Notifications.Single();
        Assert.Equal((NotificationCodes.RoomInvitation, ana.UserId, true), (notice.Code, notice.SenderId, notice.Persistent));
        var content = JsonNode.Parse(notice.Content)!;
        Assert.Equal(("روم دوستان", roomId), ((string?)content["N"], (string?)content["ID"]));
        // Reads the list over HTTP to prove the notification was stored and not merely pushed to
        // the open socket.
        var stored = await cyrus.Client.GetAsync("/v2/notification", cyrus.Client.Json.NotificationListReply);
        Assert.Contains(stored.Notifications, n => n.Code == NotificationCodes.RoomInvitation && n.SenderId == ana.UserId);

        await AssertRefusedAsync(roomId, MatchOpCodes.Invitation, everyone, (ana, Record(cyrus), RoomRefusal.AlreadyInvited));
        // The same op code without a record asks for the invited list, which goes back to ana
        // alone.
        await SendAsync(ana, roomId, MatchOpCodes.Invitation, "\"\"");
        var list = Json((await ana.Socket.WaitForDataAsync(d => d.OpCode == MatchOpCodes.Invitation, "the invited list")).MatchData!);
        Assert.Equal([cyrus.Username], list["Invitation"]!.AsArray().Select(n => (string?)n));
        Assert.DoesNotContain(bob.Socket.Received, e => e.MatchData?.OpCode == MatchOpCodes.Invitation);

        // Joins with the id taken from the notification, so the invitation's content alone is
        // enough to find the room.
        await EnterAsync(cyrus, (string)content["ID"]!);
        await RoomStateAsync(ana, s => HasNotice(s, "joinRoom*" + cyrus.Username), "cyrus in the room");
    }

    [Fact]
    public async Task A_member_with_every_right_speaks_until_stepping_down_or_the_VIP_time_lapses_and_the_rest_are_refused()
    {
        // Players are added as soon as they are opened, so the finally block also disposes them
        // when a later set-up step throws.
        var players = new List<Player>();
        async Task<Player> Open(bool vip, bool mobile)
        {
            var p = await fx.PlayerAsync();
            players.Add(p);
            if (vip)
                await fx.MakeVipAsync(p.UserId);
            if (mobile)
                await fx.SetMobileAsync(p.UserId);
            return p;
        }
        try
        {
            var ana = await Open(vip: true, mobile: true);
            // Each of the next players lacks a single right and holds the others, which ties each
            // refusal to one cause. second and third lack nothing and are there to fill the seats.
            var blocked = await Open(vip: true, mobile: true);
            var noVip = await Open(vip: false, mobile: true);
            var noMobile = await Open(vip: true, mobile: false);
            var chatBanned = await Open(vip: true, mobile: true);
            var second = await Open(vip: true, mobile: true);
            var third = await Open(vip: true, mobile: true);
            // A chat ban does not keep a player out: chatBanned still enters below and is refused
            // only on asking to speak.
            await fx.BanAsync(chatBanned.UserId, RoomBans.Chat);
            var roomId = await CreateAsync(ana);
            foreach (var p in players)
                await EnterAsync(p, roomId);
            await SendAsync(ana, roomId, MatchOpCodes.Block, $$"""{"B":1,"UN":"{{blocked.Username}}"}""");
            // The voice requests come from other sockets, so the block must be seen to have taken
            // effect before blocked asks.
            await RoomStateAsync(ana, s => HasNotice(s, "block*" + blocked.Username), "the block");

            // the request's own record is ignored: someone else's name in it changes nothing
            await SendAsync(ana, roomId, MatchOpCodes.VoiceRequest, new JsonObject { ["playerInfo"] = new JsonObject { ["ID"] = second.UserId, ["UN"] = second.Username } }.ToJsonString());
            var joined = await RoomStateAsync(third, s => HasNotice(s, "speakerJoin*" + ana.Username), "ana speaks");
            Assert.Equal([ana.Username], Speakers(joined));
            // ana is speaking now, so this is the permitted form of the notice that third is
            // refused for below.
            await SendAsync(ana, roomId, MatchOpCodes.RoomOption, "\"\"");

            Player[] everyone = [.. players];
            var ask = """{"playerInfo":{}}""";
            await AssertRefusedAsync(roomId, MatchOpCodes.VoiceRequest, everyone,
                (blocked, ask, RoomRefusal.Blocked),
                (noVip, ask, RoomRefusal.NeedVip),
                (noMobile, ask, RoomRefusal.NeedMobile),
                (chatBanned, ask, RoomRefusal.ChatBanned));
            await SendAsync(second, roomId, MatchOpCodes.VoiceRequest, ask);
            await RoomStateAsync(third, s => Speakers(s).SequenceEqual([ana.Username, second.Username]), "two speakers");
            // third has every right, so only the number of speakers can refuse the request: ana
            // and second already hold both seats.
            await AssertRefusedAsync(roomId, MatchOpCodes.VoiceRequest, everyone, (third, ask, RoomRefusal.SpeakersFull));
            // a push-to-talk notice from someone who is not a speaker
            await AssertRefusedAsync(roomId, MatchOpCodes.RoomOption, everyone, (third, "\"\"", RoomRefusal.NotSpeaker));

            // From a current speaker, a voice request without a record means stepping down.
            await SendAsync(ana, roomId, MatchOpCodes.VoiceRequest, "\"\"");
            var left = await RoomStateAsync(third, s => HasNotice(s, "speakerLeft*" + ana.Username), "ana steps down");
            Assert.Equal([second.Username], Speakers(left));
            var label = JsonNode.Parse((await fx.Service<Tasino.Server.Matches.MatchRegistry>().Get(roomId).GetAsync())!.Label)!;
            Assert.Equal("1", (string?)label["S"]);

            // Nobody sends anything after this. The room has to find the expired VIP time in its
            // own periodic check, so the wait below allows three check intervals instead of the
            // usual deadline.
            await fx.SetVipUntilAsync(second.UserId, DateTimeOffset.UtcNow.AddMinutes(-1));
            var lapsed = await third.Socket.WaitForAsync(e => e.MatchData?.OpCode == MatchOpCodes.RoomState && HasNotice(RoomStateOf(e.MatchData), "speakerLeft*" + second.Username),
                "the lapsed speaker dropped", RoomMatchHandler.SpeakerCheckInterval * 3);
            Assert.Empty(Speakers(RoomStateOf(lapsed.MatchData!)));
        }
        finally
        {
            foreach (var p in players)
                await p.DisposeAsync();
        }
    }
}
