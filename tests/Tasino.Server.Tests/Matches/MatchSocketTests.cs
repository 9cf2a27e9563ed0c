/*
 * Exercises matches from the client's side, over real sockets to a shared realtime server:
 * meeting, relaying data, refusals, leaving, rejoining, ticks, ending and matchmaking. Most tests
 * connect a few named clients, create a match through a socket or directly in the registry, and
 * then check the envelopes each client has received. To show that something did not arrive, they
 * first wait for a later message or a pong, which an unwanted frame would have preceded. The
 * server is shared through the collection, so each test makes its own matches.
 */
using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;
using Tasino.Protocol;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;
using Tasino.Server.Matches;
using Tasino.Server.Tests.Realtime;

namespace Tasino.Server.Tests.Matches;

[Collection(RealtimeCollection.Name)]
public sealed class MatchSocketTests(RealtimeServerFixture fx)
{
    private MatchRegistry Registry => fx.Server.Services.GetRequiredService<MatchRegistry>();

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Also used as a barrier: once the pong is back, whatever was queued for this socket earlier
    /// has been received.
    /// </summary>
    private static Task<Envelope> PingAsync(TestSocket socket) => socket.RequestAsync(new Envelope { Ping = new Ping() });

    private static UserPresence SelfOf(Envelope joinReply) => joinReply.Match!.Self;

    [Fact]
    public async Task Two_clients_meet_and_see_each_other_as_senders()
    {
        await using var ana = await fx.ConnectAsync("ana");
        await using var bob = await fx.ConnectAsync("bob");
        var match = await ana.CreateMatchAsync();

        var joined = await bob.JoinAsync(match.MatchId);

        Assert.Equal(match.MatchId, joined.Match!.MatchId);
        Assert.Equal("bob", joined.Match.Self.Username);
        // The reply lists the members in order of joining, the creator first and the newcomer
        // included.
        Assert.Equal([match.Self, joined.Match.Self], joined.Match.Presences);
        var presence = await ana.WaitForAsync(e => e.MatchPresenceEvent is not null, "join event");
        Assert.Equal([joined.Match.Self], presence.MatchPresenceEvent!.Joins);

        await ana.SendDataAsync(match.MatchId, MatchOpCodes.Chat, Utf8("\"salam\""));
        var atBob = (await bob.WaitForDataAsync(d => d.OpCode == MatchOpCodes.Chat, "chat")).MatchData!;
        Assert.Equal(match.Self, atBob.Presence);
        Assert.Equal(Utf8("\"salam\""), atBob.Data);

        await bob.SendDataAsync(match.MatchId, MatchOpCodes.Move, Utf8("3"));
        var atAna = (await ana.WaitForDataAsync(d => d.OpCode == MatchOpCodes.Move, "move")).MatchData!;
        Assert.Equal(joined.Match.Self, atAna.Presence);
        // A sender gets no echo. Ana's chat was relayed before bob's move was sent, so an echo
        // would already be among her envelopes.
        Assert.DoesNotContain(ana.Received, e => e.MatchData?.Presence == match.Self);
    }

    /// <summary>
    /// Each row gives the bytes sent and the bytes expected. Only the empty array changes on the
    /// way, arriving as null; an empty JSON string is two quote bytes and arrives as such. The last
    /// row shows that the payload is not treated as text.
    /// </summary>
    public static TheoryData<string, byte[]?, byte[]?> Payloads => new()
    {
        { "no bytes", null, null },
        { "zero bytes count as none", [], null },
        { "empty string literal", Utf8("\"\""), Utf8("\"\"") },
        { "integer", Utf8("3"), Utf8("3") },
        { "object", Utf8("""{"DM":"."}"""), Utf8("""{"DM":"."}""") },
        { "not UTF-8", [0xff, 0x00, 0x22], [0xff, 0x00, 0x22] },
    };

    [Theory]
    [MemberData(nameof(Payloads))]
    public async Task Relayed_bytes_arrive_exactly_and_no_bytes_stays_distinct_from_empty_text(string @case, byte[]? sent, byte[]? expected)
    {
        await using var ana = await fx.ConnectAsync();
        await using var bob = await fx.ConnectAsync();
        var match = await ana.CreateMatchAsync();
        await bob.JoinAsync(match.MatchId);

        await ana.SendDataAsync(match.MatchId, MatchOpCodes.Dice2, sent);

        var got = await bob.WaitForDataAsync(d => d.OpCode == MatchOpCodes.Dice2, @case);
        Assert.Equal(expected, got.MatchData!.Data);
    }

    [Theory]
    [InlineData(MatchOpCodes.State)]
    [InlineData(MatchOpCodes.Winner)]
    [InlineData(MatchOpCodes.PlayerTurn)]
    [InlineData(MatchOpCodes.Players)]
    [InlineData(MatchOpCodes.PlayerJoined)]
    [InlineData(99L)]
    [InlineData(-6L)]
    public async Task A_client_cannot_send_a_server_owned_code(long opCode)
    {
        await using var ana = await fx.ConnectAsync();
        await using var bob = await fx.ConnectAsync();
        var match = await ana.CreateMatchAsync();
        await bob.JoinAsync(match.MatchId);

        var refused = await ana.RequestAsync(new Envelope
        {
            MatchDataSend = new MatchDataSend { MatchId = match.MatchId, OpCode = opCode, Data = Utf8("{}") },
        });
        // An allowed message sent after the refused one acts as a marker: when bob has it, a
        // forbidden frame let through earlier would already be in his list. This needs no fixed
        // delay.
        await ana.SendDataAsync(match.MatchId, MatchOpCodes.Chat, Utf8("\"after\""));

        Assert.Equal(ErrorCodes.PermissionDenied, refused.Error!.Code);
        await bob.WaitForDataAsync(d => d.OpCode == MatchOpCodes.Chat, "the message sent after");
        Assert.DoesNotContain(bob.Received, e => e.MatchData?.OpCode == opCode);
    }

    [Theory]
    [InlineData("unknown id", "5b1c2f0e-0000-4000-8000-000000000000", ErrorCodes.NotFound)]
    [InlineData("too long", "xxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxx", ErrorCodes.NotFound)]
    [InlineData("empty", "", ErrorCodes.InvalidArgument)]
    public async Task Joining_a_match_that_does_not_exist_fails(string @case, string matchId, int code)
    {
        await using var ana = await fx.ConnectAsync();
        var reply = await ana.JoinAsync(matchId);
        // If the join succeeds, Error is null and the comparison is false, so the test still
        // fails, with the case name in its message.
        Assert.True(reply.Error?.Code == code, $"{@case}: {reply.Error?.Code} {reply.Error?.Message}");
        // The text is checked only for ids that name no match; the empty id is refused as an
        // invalid argument before that.
        if (code == ErrorCodes.NotFound)
            Assert.Equal("Match not found", reply.Error!.Message);
    }

    [Fact]
    public async Task A_join_the_handler_refuses_or_a_full_match_fails_with_9()
    {
        await using var ana = await fx.ConnectAsync();
        await using var bob = await fx.ConnectAsync();
        await using var cem = await fx.ConnectAsync();

        // Two different refusals share one code: here the handler says no and its own reason
        // reaches the client; below, the match size is the limit.
        var closed = await Registry.CreateAsync(TestMatchKinds.Refusing, 4);
        var refused = await ana.JoinAsync(closed);
        Assert.Equal(ErrorCodes.FailedPrecondition, refused.Error!.Code);
        Assert.Equal(TestMatchKinds.RefusalReason, refused.Error.Message);

        // With size 2, creating the match seats ana and bob takes the last seat, so cem is one too
        // many.
        var pair = await ana.CreateMatchAsync(size: 2);
        Assert.NotNull((await bob.JoinAsync(pair.MatchId)).Match);
        var full = await cem.JoinAsync(pair.MatchId);
        Assert.Equal(ErrorCodes.FailedPrecondition, full.Error!.Code);
        Assert.Equal("Match is full", full.Error.Message);
    }

    [Fact]
    public async Task Leaving_stops_delivery_and_tells_the_others()
    {
        await using var ana = await fx.ConnectAsync();
        await using var bob = await fx.ConnectAsync();
        await using var cem = await fx.ConnectAsync();
        var match = await ana.CreateMatchAsync();
        var bobSelf = SelfOf(await bob.JoinAsync(match.MatchId));
        await cem.JoinAsync(match.MatchId);

        var reply = await bob.RequestAsync(new Envelope { MatchLeave = new MatchLeave { MatchId = match.MatchId } });

        Assert.Null(reply.Error);
        foreach (var member in new[] { ana, cem })
        {
            // Join events also carry a presence event, but with no leaves, so the count skips
            // them. For other envelopes the comparison with null is false.
            var left = await member.WaitForAsync(e => e.MatchPresenceEvent?.Leaves.Count > 0, "leave event");
            Assert.Equal([bobSelf], left.MatchPresenceEvent!.Leaves);
        }
        await ana.SendDataAsync(match.MatchId, MatchOpCodes.Chat, Utf8("\"x\""));
        // Once cem has the chat, the match has finished relaying it, so a copy for bob would
        // already be in his queue.
        await cem.WaitForDataAsync(d => d.OpCode == MatchOpCodes.Chat, "chat at cem");
        await PingAsync(bob); // bob's queue is in order: a chat queued for him would be ahead of the pong
        Assert.DoesNotContain(bob.Received, e => e.MatchData is not null);
    }

    [Fact]
    public async Task A_closed_socket_leaves_its_matches()
    {
        await using var ana = await fx.ConnectAsync();
        // Not declared with await using, because disposing this socket is the step under test.
        var bob = await fx.ConnectAsync();
        var match = await ana.CreateMatchAsync();
        var bobSelf = SelfOf(await bob.JoinAsync(match.MatchId));

        await bob.DisposeAsync();

        // Bob sent no leave request: closing the socket alone has to produce the same leave event.
        var left = await ana.WaitForAsync(e => e.MatchPresenceEvent?.Leaves.Count > 0, "leave event");
        Assert.Equal([bobSelf], left.MatchPresenceEvent!.Leaves);
        var snapshot = await Registry.Get(match.MatchId).GetAsync();
        // The match itself must agree with the event: ana's session, taken from her own create
        // reply, is the only one left.
        Assert.Equal([ana.Received.First(e => e.Match is not null).Match!.Self.SessionId], snapshot!.Presences.Select(p => p.SessionId));
    }

    [Fact]
    public async Task A_session_back_on_a_new_connection_rejoins_in_its_place()
    {
        var userId = Guid.NewGuid().ToString("D");
        await using var ana = await fx.ConnectAsync();
        var bobOld = await fx.ConnectAsync("bob", userId, "bob-session");
        var match = await ana.CreateMatchAsync();
        await bobOld.JoinAsync(match.MatchId);

        // The same user and session id make this connection replace the old one, which the server
        // then closes. Waiting for that close makes the rejoin happen after the replacement.
        await using var bobNew = await fx.ConnectAsync("bob", userId, "bob-session");
        await bobOld.WaitClosedAsync();
        var rejoined = await bobNew.JoinAsync(match.MatchId);
        await ana.SendDataAsync(match.MatchId, MatchOpCodes.Chat, Utf8("\"back?\""));

        // Two and not three: the returning session is not counted next to its former self.
        Assert.Equal(2, rejoined.Match!.Presences.Count);
        await bobNew.WaitForDataAsync(d => d.OpCode == MatchOpCodes.Chat, "chat after rejoin");
        await bobOld.DisposeAsync();
    }

    [Fact]
    public async Task The_join_reply_comes_before_the_match_s_own_frames_which_carry_no_sender()
    {
        await using var ana = await fx.ConnectAsync("ana");
        // The scripted kind sends a state frame naming the newcomer on each join, which gives the
        // reply something to be ordered against.
        var matchId = await Registry.CreateAsync(TestMatchKinds.Scripted, 4);

        await ana.JoinAsync(matchId);

        var state = await ana.WaitForDataAsync(d => d.OpCode == MatchOpCodes.State, "state frame");
        Assert.Null(state.MatchData!.Presence);
        Assert.Equal("""{"joined":"ana"}""", Encoding.UTF8.GetString(state.MatchData.Data!));
        var received = ana.Received.ToList();
        // Both positions come from one copy of the list, so frames still arriving cannot shift
        // them.
        Assert.True(received.FindIndex(e => e.Match is not null) < received.IndexOf(state), "reply first");
    }

    [Fact]
    public async Task A_tick_timer_sends_server_frames_in_order()
    {
        await using var ana = await fx.ConnectAsync();
        var matchId = await Registry.CreateAsync(TestMatchKinds.Scripted, 4,
            parameters: new Dictionary<string, string> { [TestMatchKinds.TickParameter] = "50" });
        await ana.JoinAsync(matchId);

        // Matches only a payload that is the single byte '3', the third tick's number as text.
        await ana.WaitForDataAsync(d => d.OpCode == MatchOpCodes.PlayerTurn && d.Data is [(byte)'3'], "third tick");

        // More ticks may arrive while this runs, so only the first three are compared. A lost,
        // repeated or swapped tick changes the sequence.
        var ticks = ana.Received.Where(e => e.MatchData?.OpCode == MatchOpCodes.PlayerTurn)
            .Select(e => int.Parse(Encoding.UTF8.GetString(e.MatchData!.Data!), System.Globalization.CultureInfo.InvariantCulture))
            .Take(3);
        Assert.Equal([1, 2, 3], ticks);
        // This code from a member ends a scripted match, so a match that still answers afterwards
        // shows that the stranger's message had no effect.
        await Registry.Get(matchId).SendAsync("nobody", null, MatchOpCodes.EndMatch, null); // not a member: ignored
        Assert.NotNull(await Registry.Get(matchId).GetAsync());
    }

    [Fact]
    public async Task A_match_the_handler_ends_is_gone()
    {
        await using var ana = await fx.ConnectAsync();
        await using var bob = await fx.ConnectAsync();
        var matchId = await Registry.CreateAsync(TestMatchKinds.Scripted, 4);
        await ana.JoinAsync(matchId);

        await ana.SendDataAsync(matchId, MatchOpCodes.EndMatch, null);
        // Data messages get no reply to wait for. The pong shows that the server has got past
        // ana's end message before bob tries to join.
        await PingAsync(ana);

        Assert.Equal(ErrorCodes.NotFound, (await bob.JoinAsync(matchId)).Error!.Code);
    }

    [Fact]
    public async Task A_match_left_empty_ends_after_its_grace()
    {
        // Read from the running server's options, so the check follows whatever grace the fixture
        // sets.
        var grace = fx.Server.Services.GetRequiredService<IOptions<MatchOptions>>().Value.EmptyGrace;
        // Timed from before the match is made: under load a first look may already come after the grace.
        var made = System.Diagnostics.Stopwatch.StartNew();
        var matchId = await Registry.CreateAsync(RelayMatchHandler.Kind, 4);

        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        // A match that has ended answers null. The deadline turns one that never ends into a
        // failure instead of an endless loop.
        while (await Registry.Get(matchId).GetAsync() is not null)
        {
            Assert.True(DateTime.UtcNow < deadline, "the empty match stayed");
            await Task.Yield();
        }
        // not before its grace (less the timer's few milliseconds of resolution)
        Assert.True(made.Elapsed >= grace - TimeSpan.FromMilliseconds(20), $"ended after {made.Elapsed.TotalMilliseconds:F0} ms");
    }

    /// <summary>
    /// Follows one matchmaker through four matches of two seats. A seat counts as taken once its
    /// match id is handed out, whether or not the user ever joins.
    /// </summary>
    [Fact]
    public async Task Matchmaking_fills_the_oldest_open_match_counts_handed_out_seats_and_answers_a_second_request_alike()
    {
        // The random suffix gives this test a matchmaker of its own, so open matches from other
        // tests cannot be offered. The user ids contain the key as well and are just as unique.
        var key = MatchRegistry.MatchmakingKey(TestMatchKinds.Scripted, 2, team: false) + Guid.NewGuid().ToString("N");
        var maker = fx.Server.Services.GetRequiredService<IGrainFactory>().GetGrain<IQuickMatchGrain>(key);
        Task<string> AskAsync(string userId) =>
            maker.FindOrCreateAsync(new QuickMatchRequest { UserId = userId, Kind = TestMatchKinds.Scripted, Size = 2 });
        await using var ana = await fx.ConnectAsync("ana", "ana-" + key);
        await using var bob = await fx.ConnectAsync("bob", "bob-" + key);
        await using var cem = await fx.ConnectAsync("cem", "cem-" + key);

        var first = await AskAsync("ana-" + key);
        Assert.Equal(first, await AskAsync("ana-" + key)); // asking again: the same seat
        Assert.Equal(first, await AskAsync("bob-" + key)); // the last seat, though ana has not joined yet
        var second = await AskAsync("cem-" + key);         // both seats handed out
        Assert.NotEqual(first, second);

        await ana.JoinAsync(first);
        await bob.JoinAsync(first);
        await cem.JoinAsync(second);
        Assert.Equal(second, await AskAsync("cem-" + key)); // waiting in an open lobby: that lobby again
        // Starting closes the lobby to newcomers although cem sits there alone, so the next
        // request cannot be given the second match. The ping makes sure the start has been handled
        // first.
        await cem.SendDataAsync(second, MatchOpCodes.StartGame, null);
        await PingAsync(cem);
        var third = await AskAsync("dan-" + key);           // first is full, second started
        Assert.DoesNotContain(third, new[] { first, second });
        Assert.Equal(third, await AskAsync("eve-" + key));  // the oldest open match with a seat
        // Dan and eve hold both seats of the third match without ever connecting, so fay has to
        // get a fourth.
        Assert.DoesNotContain(await AskAsync("fay-" + key), new[] { first, second, third });
    }
}
