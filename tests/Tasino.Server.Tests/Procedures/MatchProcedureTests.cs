/*
 * Checks the match and room procedures of a running test server from the outside: which match id
 * each caller gets, what the sockets deliver, and what storage holds afterwards. A quick-match
 * test builds its payload with Request, sends it through fx.RpcPayloadAsync and gets back a match
 * id, which a TestSocket can then join. A request only hands out a seat; joining over a socket is
 * what fills it. The server and its database are shared by the tests of the collection, so tests
 * keep apart by fresh labels and fresh users. WaitUntilAsync covers effects that may show up only
 * after a reply has arrived.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Tasino.Protocol;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;
using Tasino.Server.Matches;
using Tasino.Server.Procedures;
using Tasino.Server.Tests.Realtime;

namespace Tasino.Server.Tests.Procedures;

/// <summary>
/// xUnit runs the tests of one collection one after another against a single fixture. The database
/// digests compared below need that, because a test signing up a user in parallel would change the
/// database between the two readings.
/// </summary>
[Collection(ProceduresServer.Name)]
public sealed class MatchProcedureTests(ProceduresFixture fx)
{
    private const string Quick = "JoinOrCreateLudoMatchRpc";

    // Each test fills its own kind, so held seats of one test never reach another.
    private static string NewLabel() => "Test" + Guid.NewGuid().ToString("N")[..12];

    /// <summary>The app's request, with a forged identity and rating that the server must not use.</summary>
    private static string Request(string label, int players, bool team = false, bool modern = true, bool isPublic = true) =>
        new JsonObject
        {
            ["public"] = isPublic,
            ["label"] = label,
            ["modern"] = modern,
            ["team"] = team,
            ["players"] = players,
            ["userID"] = "someone-else",
            ["username"] = "admin",
            ["score"] = 999_999,
        }.ToJsonString();

    /// <summary>
    /// Reads with the client's own login, so the answer is what this player could be offered. Null
    /// means that no such object exists for the player, or that its value has no ID.
    /// </summary>
    private async Task<string?> StoredMatchAsync(ApiClient client, string key)
    {
        var found = await client.ReadAsync(new StorageObjectId { Collection = MatchStorage.Collection, Key = key });
        return found.Count == 0 ? null : (string?)JsonNode.Parse(found[0].Value)!["ID"];
    }

    /// <summary>
    /// Runs the requests strictly one after another, so it is known who took which seat of the two.
    /// </summary>
    [Fact]
    public async Task Players_asking_for_the_same_game_share_the_oldest_open_match_until_its_seats_are_handed_out()
    {
        var label = NewLabel();
        var (ana, _) = await fx.NewUserAsync();
        var (bob, _) = await fx.NewUserAsync();
        var (cyrus, _) = await fx.NewUserAsync();
        using (ana)
        using (bob)
        using (cyrus)
        {
            var first = await fx.RpcPayloadAsync(ana, Quick, Request(label, 2));
            var second = await fx.RpcPayloadAsync(bob, Quick, Request(label, 2));
            // Ana already holds a seat, so asking again must return her match even though both
            // seats are given out by now. It must not count as a third player.
            var again = await fx.RpcPayloadAsync(ana, Quick, Request(label, 2));
            // Both seats are held although nobody has joined over a socket, so Cyrus has to get
            // another match.
            var third = await fx.RpcPayloadAsync(cyrus, Quick, Request(label, 2));

            Assert.Equal(first, second);
            Assert.Equal(first, again);
            Assert.NotEqual(first, third);
            // A seat handed out is no game yet: nothing is offered back before the game starts.
            foreach (var user in new[] { ana, bob, cyrus })
                Assert.Null(await StoredMatchAsync(user, MatchStorage.GameKey));

            // The object is the server's: the owner cannot point it elsewhere.
            (await ana.WriteAsync(new WriteStorageObject { Collection = MatchStorage.Collection, Key = MatchStorage.GameKey, Value = """{"ID":"fake"}""" }))
                .AssertError(HttpStatusCode.Forbidden, ErrorCodes.PermissionDenied);
        }
    }

    [Fact]
    public async Task The_unfinished_game_is_stored_for_its_seated_players_when_it_starts_and_not_for_one_who_left_the_lobby()
    {
        var label = NewLabel();
        var (ana, _) = await fx.NewUserAsync();
        var (bob, _) = await fx.NewUserAsync();
        var (cyrus, _) = await fx.NewUserAsync();
        using (ana)
        using (bob)
        using (cyrus)
        {
            // Cyrus asks under a label of his own, so he can neither take a seat from Ana or Bob
            // nor be joined by them. His lobby stays at one player of two and never starts.
            var lobby = await fx.RpcPayloadAsync(cyrus, Quick, Request(NewLabel(), 2));
            await using (var cyrusSocket = await TestSocket.ConnectAsync(fx.SocketAddress, cyrus.Token!))
            {
                Assert.NotNull((await cyrusSocket.JoinAsync(lobby)).Match);
                // The State message shows that the lobby has taken him in. Leaving only after it
                // makes this a real departure of a seated player.
                await cyrusSocket.WaitForDataAsync(d => d.OpCode == MatchOpCodes.State, "cyrus's lobby");
                await cyrusSocket.RequestAsync(new Envelope { MatchLeave = new MatchLeave { MatchId = lobby } });
            }

            var game = await fx.RpcPayloadAsync(ana, Quick, Request(label, 2));
            Assert.Equal(game, await fx.RpcPayloadAsync(bob, Quick, Request(label, 2)));
            // Both players need a socket here, because a held seat alone does not start the game.
            await using var anaSocket = await TestSocket.ConnectAsync(fx.SocketAddress, ana.Token!);
            await using var bobSocket = await TestSocket.ConnectAsync(fx.SocketAddress, bob.Token!);
            Assert.NotNull((await anaSocket.JoinAsync(game)).Match);
            Assert.NotNull((await bobSocket.JoinAsync(game)).Match);

            // The second seat filled: the game starts and each seated player can be offered it back.
            await WaitUntilAsync(async () => await StoredMatchAsync(ana, MatchStorage.GameKey) == game, "ana's unfinished game");
            await WaitUntilAsync(async () => await StoredMatchAsync(bob, MatchStorage.GameKey) == game, "bob's unfinished game");
            // Checked last on purpose: once the waits for Ana and Bob are over, the server has
            // shown that it stores started games, so null for Cyrus is not just a matter of
            // looking too early.
            Assert.Null(await StoredMatchAsync(cyrus, MatchStorage.GameKey));
        }
    }

    [Fact]
    public async Task Players_asking_at_the_same_moment_fill_matches_seat_by_seat()
    {
        // Eight players ask for four-seat matches, so the seats come out even with two full
        // matches.
        const int seats = 4;
        const int askers = 2 * seats;
        var label = NewLabel();
        var users = new List<ApiClient>();
        // The clients are collected in a list inside the try, so those already made are disposed
        // even if a later sign-up fails.
        try
        {
            for (var i = 0; i < askers; i++)
                users.Add((await fx.NewUserAsync()).Client);

            // The requests are started together and overlap on the server, which is what could
            // hand out one seat twice or open a match too many.
            var ids = await Task.WhenAll(users.Select(u => fx.RpcPayloadAsync(u, Quick, Request(label, seats))));

            // Each id must have been given to exactly four callers. With eight askers that leaves
            // only a split of 4 and 4: a split of 5 and 3, or of 4, 3 and 1, fails.
            Assert.All(ids.GroupBy(id => id), g => Assert.Equal(seats, g.Count()));
        }
        finally
        {
            users.ForEach(u => u.Dispose());
        }
    }

    /// <summary>
    /// The label is the same for both requests of a row, so only size, team and rules can separate
    /// them. The two rows with four players differ in nothing but the team flag.
    /// </summary>
    public static TheoryData<string, int, bool, bool, bool> Variants => new()
    {
        // case, players, team, modern, same match as a public solo modern game of two
        { "the same game", 2, false, true, true },
        { "another size", 3, false, true, false },
        { "four players", 4, false, true, false },
        { "teams of two", 4, true, true, false },
        { "classic rules", 2, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Variants))]
    public async Task Only_the_same_kind_size_and_team_meet(string @case, int players, bool team, bool modern, bool same)
    {
        var label = NewLabel();
        var (ana, _) = await fx.NewUserAsync();
        var (bob, _) = await fx.NewUserAsync();
        using (ana)
        using (bob)
        {
            var first = await fx.RpcPayloadAsync(ana, Quick, Request(label, 2));
            var second = await fx.RpcPayloadAsync(bob, Quick, Request(label, players, team, modern));
            // Comparing the two booleans covers both directions. For "another size", same is false
            // and the ids differ, so false == false passes; a shared id would give false == true
            // and fail with the case name.
            Assert.True(same == (first == second), @case);
        }
    }

    [Fact]
    public async Task A_private_request_gets_a_match_of_its_own()
    {
        var label = NewLabel();
        var (ana, _) = await fx.NewUserAsync();
        var (bob, _) = await fx.NewUserAsync();
        using (ana)
        using (bob)
        {
            // Label, size and rules are equal in both requests, which would bring two public
            // callers together. Only the private flag can keep these apart.
            var first = await fx.RpcPayloadAsync(ana, Quick, Request(label, 2, isPublic: false));
            var second = await fx.RpcPayloadAsync(bob, Quick, Request(label, 2, isPublic: false));
            Assert.NotEqual(first, second);
        }
    }

    /// <summary>
    /// Fixed labels do no harm here, since a refused request must not leave a match behind. The
    /// last row is written out as raw JSON because Request takes the player count as an int and
    /// cannot produce a text there.
    /// </summary>
    public static TheoryData<string, string> BadRequests => new()
    {
        { "a team of three", Request("PublicTeamModern", 3, team: true) },
        { "one player", Request("PublicSoloModern", 1) },
        { "five players", Request("PublicSoloModern", 5) },
        { "no label", Request("", 2) },
        { "a label too long", Request(new string('x', 65), 2) },
        { "players as text", """{"public":true,"label":"PublicSoloModern","modern":true,"team":false,"players":"two"}""" },
    };

    [Theory]
    [MemberData(nameof(BadRequests))]
    public async Task Malformed_match_requests_are_refused(string @case, string payload)
    {
        var (client, _) = await fx.NewUserAsync();
        using (client)
        {
            // Taken after the sign-up, which writes to the database itself. From here on only the
            // refused call lies between the two digests.
            var before = await fx.DatabaseDigestAsync();
            (await client.RpcAsync(Quick, payload)).AssertError(HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument);
            Assert.True(before == await fx.DatabaseDigestAsync(), @case);
        }
    }

    [Fact]
    public async Task Both_players_of_a_quick_match_see_the_lobby_as_it_fills()
    {
        var label = NewLabel();
        var (ana, anaId) = await fx.NewUserAsync();
        var (bob, bobId) = await fx.NewUserAsync();
        using (ana)
        using (bob)
        {
            // Three seats for two players keep the lobby open, so its messages can be examined
            // before any game starts. The fixture sets the bot delay to ten minutes, so no bot
            // takes the third seat meanwhile.
            var matchId = await fx.RpcPayloadAsync(ana, Quick, Request(label, 3));
            Assert.Equal(matchId, await fx.RpcPayloadAsync(bob, Quick, Request(label, 3)));
            await using var anaSocket = await TestSocket.ConnectAsync(fx.SocketAddress, ana.Token!);
            await using var bobSocket = await TestSocket.ConnectAsync(fx.SocketAddress, bob.Token!);

            // Ana joins before Bob, and the player list checked below depends on that order.
            Assert.NotNull((await anaSocket.JoinAsync(matchId)).Match);
            Assert.NotNull((await bobSocket.JoinAsync(matchId)).Match);

            foreach (var socket in new[] { anaSocket, bobSocket })
            {
                var state = Json(await socket.WaitForDataAsync(d => d.OpCode == MatchOpCodes.State, "the State message"));
                // The lobby still waits for its third player, and -1 is the status expected in
                // that state.
                Assert.Equal(-1, (int)state["Status"]!);
                Assert.Equal(matchId, (string?)state["MatchId"]);
                Assert.Null(state.AsObject()["Presence"]);
                // Ana can be sent a player list from before Bob joined. The condition passes over
                // lists without his id, so both sockets are compared on a list that includes him.
                var lobby = Json(await socket.WaitForDataAsync(
                    d => d.OpCode == MatchOpCodes.Players && Encoding.UTF8.GetString(d.Data ?? []).Contains(bobId, StringComparison.Ordinal),
                    "the lobby with both players"));
                // The list has to match in order as well as content: Ana first, then Bob.
                Assert.Equal([anaId, bobId], lobby["players"]!.AsArray().Select(p => (string)p!));
            }
        }
    }

    [Fact]
    public async Task The_rooms_overview_lists_the_open_rooms_with_their_people_and_no_clan_rooms()
    {
        var (ana, _) = await fx.NewUserAsync();
        var (bob, _) = await fx.NewUserAsync();
        using (ana)
        using (bob)
        {
            // The reply to creating a room is its match id, used below both to join and to find
            // the room in the overview.
            var roomId = await fx.RpcPayloadAsync(ana, "CreateRoomRpc", """{"name":"اتاق باز","room":1,"vip":false}""");
            await using var anaSocket = await TestSocket.ConnectAsync(fx.SocketAddress, ana.Token!);
            await anaSocket.JoinAsync(roomId);

            // Declared outside the lambda so that the entry found by the last poll is still at
            // hand for the label check.
            JsonNode? room = null;
            // The overview may not show Ana at once, so it is fetched anew until her room reports
            // one person.
            await WaitUntilAsync(async () =>
            {
                // the overview is a JSON text inside the reply's JSON string
                var text = JsonNode.Parse(await fx.RpcPayloadAsync(bob, "GetRoomsExist", "{}"))!.GetValue<string>();
                var overview = JsonNode.Parse(text)!;
                // These assertions sit inside the poll but are not retried: a failed one throws
                // out of WaitUntilAsync at once.
                Assert.Empty(overview["Clan"]!.AsArray());
                Assert.Empty(overview["ClanRooms"]!.AsArray());
                // Looked up by id, because the shared server may also list rooms of other tests.
                room = overview["Rooms"]!.AsArray().FirstOrDefault(r => (string?)r!["matchId"] == roomId);
                return room is not null && (int)room["size"]! == 1;
            }, "the room with ana in it");
            // The label is itself JSON text within the entry and has to be parsed once more to
            // reach the name.
            Assert.Equal("اتاق باز", (string?)JsonNode.Parse((string)room!["label"]!)!["name"]);
        }
    }

    [Fact]
    public async Task A_room_is_made_with_the_server_record_of_VIP_and_relays_room_chat()
    {
        var (ana, anaId) = await fx.NewUserAsync();
        var (bob, _) = await fx.NewUserAsync();
        using (ana)
        using (bob)
        {
            // The request claims vip for a new player. The label checked below must say false,
            // which shows that the flag in the payload is not taken over.
            var roomId = await fx.RpcPayloadAsync(ana, "CreateRoomRpc", """{"name":"اتاق دوستان","room":1,"vip":true}""");

            // Read without waiting and before anyone joins: the owner's last room must be stored
            // by the time the create call replies.
            Assert.Equal(roomId, await StoredMatchAsync(ana, MatchStorage.RoomKey));
            // Takes the label from the registry inside the server process, independent of what a
            // client is told.
            var snapshot = await fx.Server.Services.GetRequiredService<MatchRegistry>().Get(roomId).GetAsync();
            var label = JsonNode.Parse(snapshot!.Label)!;
            Assert.False((bool)label["vip"]!);
            Assert.False((bool)label["admin"]!);
            Assert.Equal(anaId, (string?)label["owner"]);

            await using var anaSocket = await TestSocket.ConnectAsync(fx.SocketAddress, ana.Token!);
            await using var bobSocket = await TestSocket.ConnectAsync(fx.SocketAddress, bob.Token!);
            // Kept to compare with the sender named in the chat message that Bob receives.
            var anaSelf = (await anaSocket.JoinAsync(roomId)).Match!.Self;
            await bobSocket.JoinAsync(roomId);
            var state = Json(await bobSocket.WaitForDataAsync(d => d.OpCode == MatchOpCodes.State, "the room State"));
            Assert.Equal(RoomMatchHandler.StatusRoom, (int)state["Status"]!);
            // Bob did not create the room, so his record comes from joining it, and this may be
            // written after the join reply.
            await WaitUntilAsync(async () => await StoredMatchAsync(bob, MatchStorage.RoomKey) == roomId, "bob's last room");

            // The chat text is a JSON string including its quotes. Bob must receive the same text,
            // with Ana's presence as sender.
            await anaSocket.SendDataAsync(roomId, MatchOpCodes.Chat, Encoding.UTF8.GetBytes("\"سلام\""));
            var chat = (await bobSocket.WaitForDataAsync(d => d.OpCode == MatchOpCodes.Chat, "room chat")).MatchData!;
            Assert.Equal(anaSelf, chat.Presence);
            Assert.Equal("\"سلام\"", Encoding.UTF8.GetString(chat.Data!));
        }
    }

    /// <summary>
    /// Each row names its own status: claiming a clan is forbidden with 403, while a blank name or
    /// a mode of 7 is an invalid argument with 400. None of them may change the database.
    /// </summary>
    [Theory]
    [InlineData("a clan room", """{"name":"clan","room":0,"clan":"Lions","admin":"someone","vip":false}""", HttpStatusCode.Forbidden, ErrorCodes.PermissionDenied)]
    [InlineData("no name", """{"name":"  ","room":1,"vip":false}""", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument)]
    [InlineData("an unknown mode", """{"name":"room","room":7,"vip":false}""", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument)]
    public async Task Room_requests_the_server_cannot_confirm_are_refused(string @case, string payload, HttpStatusCode status, int code)
    {
        var (client, _) = await fx.NewUserAsync();
        using (client)
        {
            var before = await fx.DatabaseDigestAsync();
            (await client.RpcAsync("CreateRoomRpc", payload)).AssertError(status, code);
            Assert.True(before == await fx.DatabaseDigestAsync(), @case);
        }
    }

    /// <summary>
    /// Works only on envelopes that carry match data; for others it throws, which fails the test.
    /// </summary>
    private static JsonNode Json(Envelope envelope) => JsonNode.Parse(Encoding.UTF8.GetString(envelope.MatchData!.Data!))!;

    /// <summary>
    /// Checks the condition at least once and looks at the clock only after a failed check, so a
    /// condition that already holds never times out. It polls without a pause, and an exception
    /// from the condition ends the wait immediately.
    /// </summary>
    private static async Task WaitUntilAsync(Func<Task<bool>> condition, string what)
    {
        var deadline = TimeProvider.System.GetUtcNow() + TestSocket.DefaultWait;
        while (!await condition())
        {
            if (TimeProvider.System.GetUtcNow() > deadline)
                throw new TimeoutException($"No {what} within the deadline");
            await Task.Yield();
        }
    }
}
