/*
 * Exercises rooms end to end: creation and listing over RPC, entry and messages over sockets,
 * picture upload over HTTP, and the timers of an idle room. Tests open players from the shared
 * fixture, change rights or bans directly in the server's stores, and then watch what each
 * member's socket receives. Sockets keep all received frames, so refusals are counted as totals
 * since connecting, and a check that something did not arrive is made only after a later frame or
 * an expected refusal has come. Some tests change settings of the shared server and must put them
 * back before they end.
 */
using System.Net;
using System.Text.Json.Nodes;
using Tasino.Protocol;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;
using Tasino.Server.Accounts;
using Tasino.Server.Hosting;
using Tasino.Server.Leaderboards;
using Tasino.Server.Ludo.Services;
using Tasino.Server.Rooms;
using static Tasino.Server.Tests.Rooms.RoomsFixture;

namespace Tasino.Server.Tests.Rooms;

/// <summary>
/// The collection shares one fixture, and xUnit does not run tests of one collection in parallel.
/// Rooms of other tests may still be listed, so tests look rooms up by match id and do not count
/// them.
/// </summary>
[Collection(RoomsServer.Name)]
public sealed class RoomTests(RoomsFixture fx)
{
    /// <summary>
    /// The vip flag in the payload is only the client's claim. A room made this way by a player
    /// without VIP still refuses its owner a pin later on.
    /// </summary>
    private async Task<string> CreateAsync(Player owner, string name = "روم تست", int mode = 1) =>
        await fx.RpcPayloadAsync(owner.Client, "CreateRoomRpc", new JsonObject { ["name"] = name, ["room"] = mode, ["vip"] = true }.ToJsonString());

    /// <summary>
    /// Returns the host part of the State frame after checking that its status is the one for
    /// rooms. As it waits for that frame, a caller can send to the room straight away.
    /// </summary>
    private static async Task<JsonObject> EnterAsync(Player player, string roomId)
    {
        Assert.NotNull((await player.Socket.JoinAsync(roomId)).Match);
        var state = (await player.Socket.WaitForDataAsync(d => d.OpCode == MatchOpCodes.State, "the room's State")).MatchData!;
        Assert.Equal(RoomMatchHandler.StatusRoom, (int)Json(state)["Status"]!);
        return HostStateOf(state);
    }

    /// <summary>
    /// Hands back the match data unparsed; callers that need the state pass it through RoomStateOf.
    /// </summary>
    private static Task<MatchData> RoomStateAsync(Player player, Func<JsonObject, bool> holds, string what) =>
        player.Socket.WaitForDataAsync(d => d.OpCode == MatchOpCodes.RoomState && holds(RoomStateOf(d)), what).ContinueWith(t => t.Result.MatchData!);

    private static bool HasNotice(JsonObject state, string notice) =>
        state["sendState"]!.AsArray().Any(n => (string?)n == notice);

    /// <summary>
    /// The count is the total since the player connected, not the number of new refusals. A test
    /// that has already seen one and expects seven more must pass 8.
    /// </summary>
    private static Task<Envelope> RefusalAsync(Player player, int count, string what) =>
        player.Socket.WaitForAsync(_ => player.Socket.Received.Count(e => e.MatchData?.OpCode == MatchOpCodes.Notify) >= count, what);

    /// <summary>
    /// A null json sends the op code with no data at all, which is how Members and EndMatch are
    /// requested here.
    /// </summary>
    private static Task SendAsync(Player player, string roomId, long opCode, string? json) =>
        player.Socket.SendDataAsync(roomId, opCode, json is null ? null : Utf8(json));

    [Fact]
    public async Task Members_find_enter_and_chat_with_the_server_record_as_sender_and_newcomers_get_the_earlier_chat()
    {
        await using var ana = await fx.PlayerAsync();
        await using var bob = await fx.PlayerAsync();
        await using var cyrus = await fx.PlayerAsync();
        var roomId = await CreateAsync(ana);
        var own = await EnterAsync(ana, roomId);
        Assert.Equal(ana.Username, (string?)own["admin"]!["UN"]);
        Assert.Equal("روم تست", (string?)own["roomName"]);
        Assert.True((int)own["roomId"]! > 0);
        // Pins the number of keys in the host state, so adding or dropping one fails here even if
        // no other check reads it.
        Assert.Equal(26, own.Count);

        // The reply is JSON inside JSON: the outer parse gives a string, and that string is parsed
        // again to get the array.
        var listed = JsonNode.Parse(JsonNode.Parse(await fx.RpcPayloadAsync(bob.Client, "GetRoomsList", "{}"))!.GetValue<string>())!.AsArray();
        var entry = listed.Single(r => (string?)r!["matchId"] == roomId)!;
        var label = JsonNode.Parse((string)entry["label"]!)!;
        Assert.Equal((ana.Username, "روم تست", 0, 1, 1), ((string?)label["MY"], (string?)label["N"], (int)label["T"]!, (int)label["R"]!, (int)entry["size"]!));
        // Searching by room number is tried twice with the same payload, so the VIP record is the
        // only thing that changes between refusal and result.
        var search = new JsonObject { ["RID"] = own["roomId"]!.ToString() }.ToJsonString();
        (await bob.Client.RpcAsync("GetRoomsList", search)).AssertError(HttpStatusCode.Forbidden, ErrorCodes.PermissionDenied);
        await fx.MakeVipAsync(bob.UserId); // the search is a VIP right
        var byNumber = await fx.RpcPayloadAsync(bob.Client, "GetRoomsList", search);
        Assert.Contains(roomId, byNumber);
        // The text contains a quote and a condition that would hold for every row if it ran as
        // SQL. The room's absence from the reply shows it was treated as plain search text.
        var byName = await fx.RpcPayloadAsync(bob.Client, "GetRoomsList", """{"RID":"تست' OR 1=1 --"}""");
        Assert.DoesNotContain(roomId, byName);

        await EnterAsync(bob, roomId);
        var joined = RoomStateOf(await RoomStateAsync(ana, s => HasNotice(s, "joinRoom*" + bob.Username), "bob's join notice"));
        Assert.Equal(2, (int)joined["memberNum"]!);
        Assert.Equal(bob.Username, (string?)joined["newMembers"]![0]!["UN"]);
        // Reads the label from the match registry, which shows that the join updated the match
        // itself as well as the members' broadcast.
        var counted = JsonNode.Parse((await fx.Service<Tasino.Server.Matches.MatchRegistry>().Get(roomId).GetAsync())!.Label)!;
        Assert.Equal("2", (string?)counted["VN"]);

        // The payload claims ana's id and an admin name. Both the presence and the PI record that
        // arrive must be bob's, so the server replaces the claim with its own record.
        await SendAsync(bob, roomId, MatchOpCodes.Chat, $$$"""{"TX":"سلام","PI":{"ID":"{{{ana.UserId}}}","UN":"admin","DN":"مدیر"}}""");
        var line = await ana.Socket.WaitForDataAsync(d => d.OpCode == MatchOpCodes.Chat, "bob's line");
        Assert.Equal(bob.UserId, line.MatchData!.Presence!.UserId);
        Assert.Equal((bob.UserId, bob.Username), ((string?)Json(line.MatchData)["PI"]!["ID"], (string?)Json(line.MatchData)["PI"]!["UN"]));
        await bob.Socket.WaitForDataAsync(d => d.OpCode == MatchOpCodes.Chat, "bob's own line back");
        for (var i = 1; i <= RoomsFixture.ChatHistory; i++)
            await SendAsync(ana, roomId, MatchOpCodes.Chat, $$"""{"TX":"خط {{i}}"}""");
        // Waits for bob's line plus ana's, so the room has handled them all before cyrus enters
        // and is given the history.
        await ana.Socket.WaitForAsync(_ => ana.Socket.Received.Count(e => e.MatchData?.OpCode == MatchOpCodes.Chat) == 1 + RoomsFixture.ChatHistory, "ana's lines");

        var later = await EnterAsync(cyrus, roomId);
        var old = later["oldChat"]!.AsArray();
        // The history holds three lines and four were sent, so bob's greeting, the oldest, has
        // been pushed out and ana's three remain in order.
        Assert.Equal(RoomsFixture.ChatHistory, old.Count);
        Assert.Equal(["خط 1", "خط 2", "خط 3"], old.Select(l => (string?)l![1]));
        Assert.Equal(ana.UserId, (string?)old[0]![2]);
        // History lines carry only the sender's id at index 2; the sender's record is looked up by
        // that id in oldChatInfo.
        Assert.Equal(ana.Username, (string?)later["oldChatInfo"]![ana.UserId]!["UN"]);
    }

    [Fact]
    public async Task The_member_directory_rides_only_in_the_Members_reply()
    {
        await using var ana = await fx.PlayerAsync();
        await using var bob = await fx.PlayerAsync();
        var roomId = await CreateAsync(ana);
        await EnterAsync(ana, roomId);
        var joinState = await EnterAsync(bob, roomId);
        var roomState = RoomStateOf(await RoomStateAsync(ana, s => HasNotice(s, "joinRoom*" + bob.Username), "bob's join notice"));

        // The key stays present but empty in both frames, so clients can still read it while the
        // full list is sent only on request.
        Assert.Empty(joinState["allMembers"]!.AsObject());
        Assert.Empty(roomState["allMembers"]!.AsObject());
        await SendAsync(ana, roomId, MatchOpCodes.Members, null);
        var members = Json((await ana.Socket.WaitForDataAsync(d => d.OpCode == MatchOpCodes.Members, "the member list")).MatchData!);
        // Compares the keys in sequence, so the list must be in order of entry: ana, then bob.
        Assert.Equal([ana.Username, bob.Username], members["allMembers"]!.AsObject().Select(m => m.Key));
    }

    [Fact]
    public async Task The_manager_blocks_and_the_server_refuses_what_the_rights_do_not_allow()
    {
        await using var ana = await fx.PlayerAsync();
        await using var bob = await fx.PlayerAsync();
        var roomId = await CreateAsync(ana);
        await EnterAsync(ana, roomId);
        await EnterAsync(bob, roomId);

        // bob is neither manager nor VIP. ana has no VIP either when she asks below, and gets the
        // list as manager.
        await SendAsync(bob, roomId, MatchOpCodes.Members, null);
        await RefusalAsync(bob, 1, "no member list without VIP");
        await SendAsync(ana, roomId, MatchOpCodes.Block, $$"""{"B":1,"UN":"{{ana.Username}}"}""");
        await RefusalAsync(ana, 1, "the manager cannot block themself");

        await SendAsync(ana, roomId, MatchOpCodes.Block, $$"""{"B":1,"UN":"{{bob.Username}}"}""");
        var blocked = RoomStateOf(await RoomStateAsync(bob, s => HasNotice(s, "block*" + bob.Username), "the block notice"));
        Assert.Equal([bob.Username], blocked["Block"]!.AsArray().Select(n => (string?)n));

        // Everything a blocked plain member may not do, one request each. Every entry must produce
        // exactly one Notify, as the wait below adds the array's length to the refusal bob already
        // has.
        var refused = new[]
        {
            (MatchOpCodes.Chat, """{"TX":"hi"}"""),
            (MatchOpCodes.Block, $$"""{"B":1,"UN":"{{ana.Username}}"}"""),
            (MatchOpCodes.RoomOption, """{"DM":"."}"""),
            (MatchOpCodes.RoomOption, """{"PIN":"pin"}"""),
            (MatchOpCodes.RoomOption, """{"UNPIN":"."}"""),
            (MatchOpCodes.EndMatch, null),
            (MatchOpCodes.Members, null),
        };
        foreach (var (code, json) in refused)
            await SendAsync(bob, roomId, code, json);
        await RefusalAsync(bob, 1 + refused.Length, "a refusal for each");
        // Checked only after all the refusals are in; before that, missing frames would prove
        // nothing.
        Assert.DoesNotContain(ana.Socket.Received, e => e.MatchData?.OpCode is MatchOpCodes.Chat or MatchOpCodes.Leave);

        await SendAsync(ana, roomId, MatchOpCodes.Members, null);
        var members = Json((await ana.Socket.WaitForDataAsync(d => d.OpCode == MatchOpCodes.Members, "the member list")).MatchData!);
        // A block takes away rights but not membership: bob is still in the directory.
        Assert.Equal([ana.Username, bob.Username], members["allMembers"]!.AsObject().Select(m => m.Key));
        Assert.Equal(bob.Username, (string?)members["allMembers"]![bob.Username]![0]!["UN"]);

        await SendAsync(ana, roomId, MatchOpCodes.RoomOption, """{"PIN":"پیام مهم"}""");
        // The second refusal for ana; the first was her attempt to block herself.
        await RefusalAsync(ana, 2, "pinning needs VIP");
        await fx.MakeVipAsync(ana.UserId);
        await SendAsync(ana, roomId, MatchOpCodes.RoomOption, """{"PIN":"پیام مهم"}""");
        await RoomStateAsync(bob, s => (string?)s["pin"] == "پیام مهم", "the pin");

        var gems = (await fx.Service<WalletService>().GetAsync(ana.UserId))["gem"];
        var price = new RoomOptions().Prices["DM"];
        // Makes sure ana can pay, so a missing charge further down cannot be caused by an empty
        // wallet.
        Assert.True(gems >= price);
        await SendAsync(ana, roomId, MatchOpCodes.RoomOption, """{"DM":"."}""");
        // Counts every RoomState since ana entered, including earlier ones such as bob's join, not
        // four new ones.
        await ana.Socket.WaitForAsync(_ => ana.Socket.Received.Count(e => e.MatchData?.OpCode == MatchOpCodes.RoomState) >= 4, "the state after the deletion");
        // Polls the wallet, since the charge may be recorded at a different moment than the state
        // is sent.
        await WaitAsync(async () => (await fx.Service<WalletService>().GetAsync(ana.UserId))["gem"] == gems - price, "the gems charged");
        Assert.Contains(await fx.Service<WalletService>().LedgerAsync(ana.UserId), r => r.Metadata.Contains("room-delete-messages", StringComparison.Ordinal));

        // bob is still blocked and had this very request refused above, so the operator's right
        // must outrank the block. The settings object belongs to the shared server, hence the
        // removal in finally.
        fx.Service<ServerSettings>().AdminUsernames.Add(bob.Username);
        try
        {
            await SendAsync(bob, roomId, MatchOpCodes.EndMatch, null);
            await ana.Socket.WaitForDataAsync(d => d.OpCode == MatchOpCodes.Leave, "the operator's end of the room");
        }
        finally
        {
            fx.Service<ServerSettings>().AdminUsernames.Remove(bob.Username);
        }
    }

    [Fact]
    public async Task A_member_uploads_a_picture_announced_once_in_the_room_and_other_names_stay_refused()
    {
        await using var ana = await fx.PlayerAsync();
        await using var bob = await fx.PlayerAsync();
        await using var cyrus = await fx.PlayerAsync();
        var roomId = await CreateAsync(ana);
        await EnterAsync(ana, roomId);
        await EnterAsync(bob, roomId);
        var jpeg = Chat.TestPictures.Jpeg;

        // cyrus never entered the room, and the upload right depends on being a member.
        Assert.Equal(HttpStatusCode.Forbidden, (await cyrus.Client.SendRawAsync(HttpMethod.Post, "/v2/chat/picture/" + roomId, jpeg)).Status);
        var upload = await bob.Client.SendRawAsync(HttpMethod.Post, "/v2/chat/picture/" + roomId, jpeg);
        Assert.Equal(HttpStatusCode.OK, upload.Status);
        var name = (string)JsonNode.Parse(upload.Body)!["name"]!;
        // Picks a name that is sure to differ from the one the server gave: 2.jpg if the upload
        // was called 1.jpg, otherwise 1.jpg.
        var forged = name == "1.jpg" ? "2.jpg" : "1.jpg";

        bool Picture(Envelope e, string text) => e.MatchData is { OpCode: MatchOpCodes.Chat } d && (string?)Json(d)["TX"] == text;
        // Only the first send may pass. The repeat and the forged name each cost a refusal, which
        // gives the two awaited below.
        foreach (var text in new[] { name, name, forged })
            await SendAsync(bob, roomId, MatchOpCodes.Chat, new JsonObject { ["TX"] = text }.ToJsonString());
        await RefusalAsync(bob, 2, "the second announcement and the forged name refused");
        // An ordinary line sent last acts as a marker: once ana has it, the picture lines before
        // it have been dealt with and can be counted.
        await SendAsync(bob, roomId, MatchOpCodes.Chat, """{"TX":"بعد"}""");
        await ana.Socket.WaitForAsync(e => Picture(e, "بعد"), "the line after the pictures");
        Assert.Equal(1, ana.Socket.Received.Count(e => Picture(e, name)));
        Assert.DoesNotContain(ana.Socket.Received, e => Picture(e, forged));
    }

    [Fact]
    public async Task With_the_timers_short_an_idle_room_keeps_talking_credits_its_points_and_closes_chat_once_the_manager_is_away()
    {
        await using var ana = await fx.PlayerAsync();
        await using var bob = await fx.PlayerAsync();
        var roomId = await CreateAsync(ana);
        await EnterAsync(ana, roomId);
        await EnterAsync(bob, roomId);

        // No member sends anything up to this point, so these frames can only come from the room's
        // own timers.
        await bob.Socket.WaitForDataAsync(d => d.OpCode == RoomMatchHandler.KeepAliveCode, "the keep-alive frame");
        await ana.Socket.WaitForDataAsync(d => d.OpCode == MatchOpCodes.RoomScore, "the room points");
        // what ana's view counts for one message: 1, and 1 more as the manager
        await WaitAsync(async () => (await fx.Service<LeaderboardStore>().GetAsync(LudoBoards.PublicRooms, ana.UserId))?.Score >= 2, "ana's RG credit");
        var credited = (await fx.Service<LeaderboardStore>().GetAsync(LudoBoards.PublicRooms, ana.UserId))!.Score;
        var messages = ana.Socket.Received.Count(e => e.MatchData?.OpCode == MatchOpCodes.RoomScore);
        // Each points message is worth 2 to ana, but the score and the message count are read at
        // different moments. The range allows one message either way: with 3 messages, 4 to 8
        // passes.
        Assert.InRange(credited, 2 * messages - 2, 2 * messages + 2);

        await ana.Socket.DisposeAsync();
        await RoomStateAsync(bob, s => HasNotice(s, "leaveRoom*" + ana.Username), "ana's leaving");
        // The lower-case block is a flag for the whole room, unlike the Block list of names. It is
        // awaited after the leaving notice because chat closes only once the manager has been away
        // for a while.
        await RoomStateAsync(bob, s => (bool)s["block"]!, "the manager-away block");
        await SendAsync(bob, roomId, MatchOpCodes.Chat, """{"TX":"کسی هست؟"}""");
        await RefusalAsync(bob, 1, "chat closed while the manager is away");
    }

    [Fact]
    public async Task Entry_checks_the_server_records_bans_and_level_gate()
    {
        await using var ana = await fx.PlayerAsync();
        await using var bob = await fx.PlayerAsync();
        var roomId = await CreateAsync(ana);
        await fx.BanAsync(bob.UserId, RoomBans.All);
        // A refused join is seen as a reply without a match, not as an exception.
        Assert.Null((await bob.Socket.JoinAsync(roomId)).Match);

        await using var cyrus = await fx.PlayerAsync();
        var settings = Path.Combine(fx.DataDirectory, "remote-settings.json");
        // The server picks this file up while running. It is shared by all tests in the
        // collection, so it has to be deleted even when an assertion fails.
        File.WriteAllText(settings, """{"LIMIT":[2,2,1,1,1,1,3,3]}""");
        try
        {
            Assert.Null((await cyrus.Socket.JoinAsync(roomId)).Match);
            (await cyrus.Client.RpcAsync("CreateRoomRpc", """{"name":"روم من","room":1}""")).AssertError(HttpStatusCode.Forbidden, ErrorCodes.PermissionDenied);
        }
        finally
        {
            File.Delete(settings);
        }
        // The same player and room succeed once the file is gone, which proves that the level gate
        // alone caused the refusal.
        Assert.NotNull((await cyrus.Socket.JoinAsync(roomId)).Match);

        // cyrus is already inside the room when this ban is set; what is checked is that he cannot
        // create one of his own.
        await fx.BanAsync(cyrus.UserId, RoomBans.Room);
        (await cyrus.Client.RpcAsync("CreateRoomRpc", """{"name":"روم من","room":1}""")).AssertError(HttpStatusCode.Forbidden, ErrorCodes.PermissionDenied);
    }

    /// <summary>
    /// The pairs sit on the limits: 2 characters fail and 3 pass, 15 pass and 16 fail. The app's
    /// name is refused in the listed Latin spellings and in Persian, while the all-capitals form
    /// passes. The last case has a valid name and fails only for lack of VIP.
    /// </summary>
    [Theory]
    [InlineData("ab", 1, false)]
    [InlineData("abc", 1, true)]
    [InlineData("123456789012345", 1, true)]
    [InlineData("1234567890123456", 1, false)]
    [InlineData("روم Tasino", 1, false)]
    [InlineData("روم tasino", 1, false)]
    [InlineData("روم تاسینو", 1, false)]
    [InlineData("روم TASINO", 1, true)]
    [InlineData("whatever", 0, false)]
    public async Task Room_names_follow_the_lobby_rules_and_a_private_room_needs_VIP(string name, int mode, bool made)
    {
        await using var ana = await fx.PlayerAsync();
        var reply = await ana.Client.RpcAsync("CreateRoomRpc", new JsonObject { ["name"] = name, ["room"] = mode }.ToJsonString());
        Assert.Equal(made, reply.Status == HttpStatusCode.OK);
        if (mode == 0)
        {
            // Repeats the same name and mode with VIP granted, so the earlier refusal is pinned on
            // that right.
            await fx.MakeVipAsync(ana.UserId);
            var id = await CreateAsync(ana, name, mode);
            // The payload names someone else, yet ana's own private room comes back: the caller
            // decides whose rooms are listed, not the value sent.
            var mine = await fx.RpcPayloadAsync(ana.Client, "GetRoomsList", """{"MY":"someone-else"}""");
            Assert.Contains(id, mine);
            Assert.DoesNotContain(id, await fx.RpcPayloadAsync(ana.Client, "GetRoomsList", "{}"));
            var state = await EnterAsync(ana, id);
            // Even its owner sees the fixed private name and number 0 in the state, not the name
            // the room was created with.
            Assert.Equal((RoomState.PrivateName, 0), ((string?)state["roomName"], (int)state["roomId"]!));
        }
    }

    /// <summary>
    /// Pairs a label for the failure message with a raw payload. The payloads are written out as
    /// text because CreateAsync takes a string name and could not send a missing key, a number or
    /// an array.
    /// </summary>
    public static TheoryData<string, string> BadNames => new()
    {
        { "no name, private", """{"room":0,"vip":true}""" },
        { "an empty name, private", """{"name":"","room":0,"vip":true}""" },
        { "spaces, private", """{"name":"     ","room":0,"vip":true}""" },
        { "33 characters, private", $$"""{"name":"{{new string('ر', 33)}}","room":0,"vip":true}""" },
        { "16 characters, private", $$"""{"name":"{{new string('ر', 16)}}","room":0,"vip":true}""" },
        { "the app's name, private", """{"name":"روم تاسینو","room":0,"vip":true}""" },
        { "a number, private", """{"name":12345,"room":0,"vip":true}""" },
        { "null, private", """{"name":null,"room":0,"vip":true}""" },
        { "an array, private", """{"name":["روم خصوصی"],"room":0,"vip":true}""" },
        { "a number, public", """{"name":12345,"room":1,"vip":true}""" },
        { "an array, public", """{"name":["روم باز"],"room":1,"vip":true}""" },
    };

    [Theory]
    [MemberData(nameof(BadNames))]
    public async Task A_VIP_room_with_a_name_outside_the_rules_is_refused_and_nothing_is_made(string @case, string payload)
    {
        await using var ana = await fx.PlayerAsync();
        // Granted before the digest is taken, both because it changes stored data and because it
        // leaves the name as the only ground for refusal.
        await fx.MakeVipAsync(ana.UserId);
        var before = await fx.DatabaseDigestAsync();

        var reply = await ana.Client.RpcAsync("CreateRoomRpc", payload);

        reply.AssertError(HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument);
        // Equal digests mean the refused call left no trace in the database; the list check after
        // it covers rooms that are live on the server.
        Assert.True(before == await fx.DatabaseDigestAsync(), @case);
        Assert.Equal("[]", JsonNode.Parse(await fx.RpcPayloadAsync(ana.Client, "GetRoomsList", """{"MY":"."}"""))!.GetValue<string>());
    }

    [Fact]
    public async Task The_overview_lists_the_public_rooms_with_empty_clan_lists_as_a_JSON_string()
    {
        await using var ana = await fx.PlayerAsync();
        var roomId = await CreateAsync(ana);
        await EnterAsync(ana, roomId);
        // Parsed twice for the same reason as the room list: the payload is a string that itself
        // holds JSON.
        var overview = JsonNode.Parse(JsonNode.Parse(await fx.RpcPayloadAsync(ana.Client, "GetRoomsExist", "{}"))!.GetValue<string>())!;
        Assert.Contains(overview["Rooms"]!.AsArray(), r => (string?)r!["matchId"] == roomId);
        Assert.Empty(overview["Clan"]!.AsArray());
        Assert.Empty(overview["ClanRooms"]!.AsArray());
    }

    /// <summary>
    /// Polls for results that reach no socket, such as wallet and leaderboard records. The
    /// condition is tried at least once before the deadline counts, and an exception thrown by it
    /// ends the wait at once.
    /// </summary>
    private static async Task WaitAsync(Func<Task<bool>> condition, string what)
    {
        var deadline = TimeProvider.System.GetUtcNow() + Realtime.TestSocket.DefaultWait;
        while (!await condition())
        {
            if (TimeProvider.System.GetUtcNow() > deadline)
                throw new TimeoutException($"No {what} within the deadline");
            // Gives up the thread between tries without a fixed delay, so a change is noticed
            // almost as soon as it is stored.
            await Task.Yield();
        }
    }
}
