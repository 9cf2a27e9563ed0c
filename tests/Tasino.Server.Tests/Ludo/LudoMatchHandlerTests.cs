/*
 * Drives LudoMatchHandler through whole matches without a server or a real clock. Create wires the
 * handler to a fake match, a recording economy and recording players; the tests then join, leave,
 * send messages and tick, and read the outcome from the recorded lists. Time moves only when a
 * test sets the clock, and a deadline takes effect only at a following tick, so both steps are
 * needed. Much rests on order: seats follow the order of joining unless the match parameters name
 * them, and many assertions look at the last message or at those after a remembered count.
 */
using Tasino.Protocol.Realtime;
using System.Text;
using Microsoft.Extensions.Options;
using Tasino.Protocol;
using Tasino.Server.Economy;
using Tasino.Server.Ludo;
using Tasino.Server.Matches;
using static Tasino.Server.Tests.Ludo.LudoTestKit;

namespace Tasino.Server.Tests.Ludo;

public class LudoMatchHandlerTests
{
    /// <summary>
    /// The handler reaches this clock through the match, so deadlines depend on what a test sets
    /// and not on how fast it runs.
    /// </summary>
    private sealed class ManualTime(DateTimeOffset start) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = start;

        public override DateTimeOffset GetUtcNow() => Now;
    }

    /// <summary>
    /// A null To means the message went to everyone. To holds session ids, which tell two devices
    /// of one user apart, while Sender holds a user id.
    /// </summary>
    private sealed record Sent(long OpCode, string Payload, string[]? To, string? Sender);

    /// <summary>
    /// Records what the handler asks of its match. The handler cannot change Members: a test has to
    /// add and remove presences itself, as Join and Leave do, and Kick leaves the list as it was.
    /// </summary>
    private sealed class FakeMatch(IReadOnlyDictionary<string, string> parameters) : IMatchContext
    {
        public readonly ManualTime Clock = new(DateTimeOffset.FromUnixTimeMilliseconds(1_700_000_000_000));
        public readonly List<MatchPresence> Members = [];
        public readonly List<Sent> Sent = [];
        public bool Ended { get; private set; }
        public bool Started { get; private set; }

        public string MatchId => "m-1";
        public string Kind => LudoMatchHandler.Kind;
        public int Size => 8;
        public string Label => "";
        public IReadOnlyDictionary<string, string> Parameters => parameters;
        public IReadOnlyList<MatchPresence> Presences => Members;
        public bool IsStarted => Started;
        public TimeProvider Time => Clock;
        public DateTimeOffset Now => Clock.Now;

        public Task BroadcastAsync(long opCode, byte[]? data, IReadOnlyCollection<MatchPresence>? to = null, MatchPresence? sender = null)
        {
            // The recipients are turned into an array of ids at once, so a later change to the
            // member list cannot alter what was recorded. A message without data is kept as empty
            // text.
            Sent.Add(new(opCode, data is null ? "" : Encoding.UTF8.GetString(data), to?.Select(p => p.SessionId).ToArray(), sender?.UserId));
            return Task.CompletedTask;
        }

        public void SetLabel(string label) { }
        public void SetTickInterval(TimeSpan? interval) { }
        public void MarkStarted() => Started = true;
        public void Kick(MatchPresence presence) { }
        public void EndMatch() => Ended = true;
    }

    private sealed class RecordingEconomy : ILudoEconomy
    {
        public readonly List<string> Calls = [];
        /// <summary>
        /// Set to false to play a wallet that is short; it affects charges only, not results.
        /// </summary>
        public bool Pays { get; set; } = true;

        public Task<bool> TryChargeAsync(string userId, string matchId, LudoCharge charge)
        {
            // The attempt is recorded before the answer is given, so a refused charge shows up in
            // Calls too.
            Calls.Add($"charge {userId} {charge.Purchase} {charge.Amount}");
            return Task.FromResult(Pays);
        }

        public Task<LudoResultsApplied> ApplyResultsAsync(string matchId, LudoOutcome outcome)
        {
            Calls.Add("results");
            // Fixed figures whatever the outcome was: only the first seat gets anything, and its
            // 40 is what the winner message is later checked for.
            return Task.FromResult(new LudoResultsApplied([5, 0, 0, 0], [40, -1, -1, -1]));
        }
    }

    /// <summary>The stand-in players, with the re-join marks they were asked to write and delete.</summary>
    private sealed class RecordingPlayers : ILudoPlayers
    {
        private readonly LudoStandIns _inner = new();
        public readonly List<string> Marks = [];
        public bool MayTurnOnVoice { get; init; }

        public Task<LudoSeat> SeatAsync(string userId, string userName) => _inner.SeatAsync(userId, userName);
        public Task<(LudoSkin Dice, LudoSkin Nut)> SkinsAsync(string userId) => _inner.SkinsAsync(userId);
        public Task<bool> IsVipAsync(string userId) => MayTurnOnVoice ? Task.FromResult(true) : _inner.IsVipAsync(userId);

        public Task GameStartedAsync(string matchId, IReadOnlyList<string> userIds)
        {
            // Names are joined in the order the handler passes them, so tests that compare a mark
            // also pin the seat order.
            Marks.Add("write " + string.Join(",", userIds));
            return Task.CompletedTask;
        }

        public Task GameEndedAsync(string matchId, IReadOnlyList<string> userIds)
        {
            Marks.Add("delete " + string.Join(",", userIds));
            return Task.CompletedTask;
        }
    }

    private static (LudoMatchHandler Handler, FakeMatch Match, RecordingEconomy Economy) Create(Dictionary<string, string> parameters) =>
        Create(parameters, new RecordingPlayers());

    /// <summary>
    /// The caller may keep the players object to read its marks, or pass the same one to two
    /// handlers to collect the marks of both matches in one list.
    /// </summary>
    private static (LudoMatchHandler Handler, FakeMatch Match, RecordingEconomy Economy) Create(
        Dictionary<string, string> parameters, RecordingPlayers players, StoreCatalog? catalog = null)
    {
        var economy = new RecordingEconomy();
        var handler = new LudoMatchHandler(economy, players, Options.Create(new LudoOptions()), catalog: catalog);
        var match = new FakeMatch(parameters);
        // Initialisation is waited for here, so a test never gets a handler that is not ready for
        // its first join.
        handler.InitAsync(match).GetAwaiter().GetResult();
        return (handler, match, economy);
    }

    private static async Task Leave(LudoMatchHandler handler, FakeMatch match, MatchPresence p)
    {
        // The presence goes first, so the handler already sees the match without it when it is
        // told of the leave.
        match.Members.Remove(p);
        await handler.LeftAsync(match, p);
    }

    /// <summary>Ticks a quarter second at a time until <paramref name="done"/> holds; fails past the bound.</summary>
    private static async Task TickUntil(LudoMatchHandler handler, FakeMatch match, Func<bool> done, TimeSpan bound)
    {
        // The condition is tested before the first tick, so nothing moves if it already holds.
        // With a bound of 20 seconds there are at most 80 ticks before the assertion fails.
        for (var waited = TimeSpan.Zero; !done(); waited += TimeSpan.FromMilliseconds(250))
        {
            Assert.True(waited < bound, "the condition did not come about in time");
            match.Clock.Now += TimeSpan.FromMilliseconds(250);
            await handler.TickAsync(match);
        }
    }

    /// <summary>
    /// The session id follows from the name, which is why assertions look for "s-a" when they mean
    /// the connection of a.
    /// </summary>
    private static MatchPresence Presence(string user) => new() { UserId = user, SessionId = "s-" + user, Username = user };

    private static async Task Join(LudoMatchHandler handler, FakeMatch match, MatchPresence p)
    {
        // A refusal fails the test at this point, so tests that expect one call JoinAttemptAsync
        // themselves.
        Assert.True((await handler.JoinAttemptAsync(match, p, new Dictionary<string, string>())).Accepted);
        // The member is added between the attempt and the joined call, so the handler finds it
        // among the presences when it sends its first messages.
        match.Members.Add(p);
        await handler.JoinedAsync(match, p);
    }

    [Fact]
    public async Task Once_voice_is_on_the_seated_players_are_heard_and_spectators_only_listen()
    {
        // Two seats are taken by alice and bob, which leaves carol, third to join, as a spectator.
        var (handler, match, _) = Create(new() { ["players"] = "2", ["chat"] = "1", ["spectators"] = "1", ["public"] = "0" },
            new RecordingPlayers { MayTurnOnVoice = true });
        var (alice, bob, carol) = (Presence("alice"), Presence("bob"), Presence("carol"));
        await Join(handler, match, alice);
        await Join(handler, match, bob);
        await Join(handler, match, carol);
        // Taking a seat is not enough to be heard: until the voice request, nobody may speak.
        Assert.DoesNotContain(match.Members, p => handler.MaySpeak(match, p));

        await handler.MessageAsync(match, bob, MatchOpCodes.VoiceRequest, Encoding.UTF8.GetBytes("\"\""));

        // The answers come in member order, so the false at the end is carol's.
        Assert.Equal([true, true, false], match.Members.Select(p => handler.MaySpeak(match, p)));
    }

    [Fact]
    public async Task A_lone_player_gets_the_lobby_then_bots_then_plays_to_the_result()
    {
        var (handler, match, economy) = Create(new() { ["players"] = "4" });
        var alice = Presence("alice");
        await Join(handler, match, alice);

        var lobby = Assert.Single(match.Sent, s => s.OpCode == MatchOpCodes.State);
        // The lobby goes to the joining connection alone, whereas the list of players below is
        // broadcast.
        Assert.Equal(["s-alice"], lobby.To!);
        var host = Parse(lobby.Payload);
        Assert.Equal(LudoHostState.StatusLobby, host.GetProperty("Status").GetInt32());
        var game = Parse(host.GetProperty("State").GetString()!).GetProperty("game");
        Assert.Equal((1, 4, 4, 0), (game.GetProperty("G").GetInt32(), game.GetProperty("Min").GetInt32(), game.GetProperty("Max").GetInt32(), game.GetProperty("GO")[0].GetInt32()));
        Assert.Contains(match.Sent, s => s.OpCode == MatchOpCodes.Players && s.To is null);

        // Fourteen seconds must not start the game and one more must, which pins the wait for
        // other players to more than 14 and at most 15 seconds.
        match.Clock.Now += TimeSpan.FromSeconds(14);
        await handler.TickAsync(match);
        Assert.False(match.Started);
        match.Clock.Now += TimeSpan.FromSeconds(1);
        await handler.TickAsync(match);
        Assert.True(match.Started);
        var start = match.Sent.Last(s => s.OpCode == MatchOpCodes.State);
        Assert.Null(start.To);
        var board = Parse(Parse(start.Payload).GetProperty("State").GetString()!);
        // Only alice joined, so the other three names belong to bots; she keeps the first seat.
        Assert.Equal(4, board.GetProperty("players").GetArrayLength());
        Assert.Equal("alice", board.GetProperty("players")[0].GetString());

        // a refusal reaches only its sender, as a toast
        var before = match.Sent.Count;
        // The count taken just before makes the entry at that index the first reply to this move.
        await handler.MessageAsync(match, alice, MatchOpCodes.Move, Encoding.UTF8.GetBytes("99"));
        var notify = match.Sent[before];
        Assert.Equal((MatchOpCodes.Notify, "s-alice"), (notify.OpCode, notify.To!.Single()));

        // alice never plays: her deadlines pass, the server plays for her; tick until the result, bounded
        for (var i = 0; i < 200_000 && !match.Sent.Any(s => s.OpCode == MatchOpCodes.Winner); i++)
        {
            // The loop allows 200,000 quarter seconds, which is 50,000 seconds or almost 14 hours
            // of match time; no real waiting is involved.
            match.Clock.Now += TimeSpan.FromMilliseconds(250);
            await handler.TickAsync(match);
        }
        var winner = Parse(Assert.Single(match.Sent, s => s.OpCode == MatchOpCodes.Winner).Payload);
        // The whole list is compared, so this also shows that playing on behalf of an absent
        // player charged nothing.
        Assert.Equal(["results"], economy.Calls);
        Assert.Equal(40, winner.GetProperty("T")[0].GetInt32());
        Assert.Equal(4, winner.GetProperty("P").GetArrayLength());

        var sentBeforeEnd = match.Sent.Count;
        // A tick with the clock standing still must neither repeat the result nor close the match.
        await handler.TickAsync(match);
        Assert.Equal(sentBeforeEnd, match.Sent.Count);
        Assert.False(match.Ended);
        // The match stays open for EndGrace after the result, and it is the tick after that time
        // which closes it.
        match.Clock.Now += new LudoOptions().EndGrace;
        await handler.TickAsync(match);
        Assert.True(match.Ended);

        // the boards' watchdogs were fed while the game ran
        Assert.Contains(match.Sent, s => s.OpCode == MatchOpCodes.MatchStates);
    }

    [Fact]
    public async Task A_full_match_starts_at_once_and_a_rejoin_gets_the_board_alone()
    {
        var (handler, match, _) = Create(new() { ["players"] = "2", ["public"] = "false" });
        var a = Presence("a");
        var b = Presence("b");
        await Join(handler, match, a);
        // A minute is far beyond the wait that fills a public game with bots.
        match.Clock.Now += TimeSpan.FromMinutes(1);
        await handler.TickAsync(match);
        Assert.False(match.Started); // private games never take bots
        await Join(handler, match, b);
        Assert.True(match.Started);
        // Both seats are taken and the parameters do not allow spectators, so a third user has no
        // way in.
        Assert.False((await handler.JoinAttemptAsync(match, Presence("c"), new Dictionary<string, string>())).Accepted);

        match.Members.Remove(b);
        await handler.LeftAsync(match, b);
        Assert.Contains(match.Sent, s => s.OpCode == MatchOpCodes.Leave);
        var online = Parse(match.Sent.Last(s => s.OpCode == MatchOpCodes.Online).Payload);
        // b joined second, so its connection shows at index 1.
        Assert.Equal(0, online.GetProperty("onlines")[1].GetInt32());

        var before = match.Sent.Count;
        // Only the session id changes. The seat is found again by the user id, which lets b back
        // into a match that refused c.
        var b2 = b with { SessionId = "s-b-2" };
        await Join(handler, match, b2);
        // The board must be the very first message after the join, addressed to the new connection
        // and not to the old one.
        var rejoin = match.Sent.Skip(before).First();
        Assert.Equal((MatchOpCodes.State, "s-b-2"), (rejoin.OpCode, rejoin.To!.Single()));
        Assert.Equal(1, Parse(rejoin.Payload).GetProperty("Status").GetInt32());
    }

    [Theory]
    [InlineData("lobby", "4", LudoHostState.StatusLobby)]
    [InlineData("game", "2", LudoHostState.StatusLudo)]
    public async Task A_same_session_rejoin_rebuilds_only_that_connection_and_tells_nobody(string phase, string seats, int status)
    {
        // Two users join in both cases: four seats keep the match in its lobby, two seats start
        // the game.
        var (handler, match, _) = Create(new() { ["players"] = seats, ["public"] = "false" });
        var a = Presence("a");
        var b = Presence("b");
        var bElsewhere = b with { SessionId = "s-b-2" }; // the same user on a second device
        await Join(handler, match, a);
        await Join(handler, match, b);
        await Join(handler, match, bElsewhere);
        Assert.Equal(phase == "game", match.Started);

        var before = match.Sent.Count;
        // No leave comes before this call and the session is the same, unlike a return through
        // Join with a new session id.
        await handler.RejoinedAsync(match, b);

        var sent = match.Sent.Skip(before).ToList();
        // The second device of the same user must get nothing, so the reply has to be addressed by
        // session and not by user.
        Assert.All(sent, s => Assert.Equal(["s-b"], s.To!));
        var state = Assert.Single(sent, s => s.OpCode == MatchOpCodes.State);
        Assert.Equal(status, Parse(state.Payload).GetProperty("Status").GetInt32());
        // Others never saw b go, so a notice of presence or a result here would be false news.
        Assert.DoesNotContain(sent, s => s.OpCode is MatchOpCodes.Online or MatchOpCodes.Leave or MatchOpCodes.Winner);
    }

    [Fact]
    public async Task Paid_helps_are_charged_before_they_happen_and_refused_when_the_wallet_is_short()
    {
        var (handler, match, economy) = Create(new() { ["players"] = "2", ["public"] = "false" });
        var a = Presence("a");
        var b = Presence("b");
        await Join(handler, match, a);
        await Join(handler, match, b);

        // a heart reset with hearts left is refused without touching the wallet
        await handler.MessageAsync(match, a, MatchOpCodes.ResetLight, null);
        Assert.Empty(economy.Calls);

        // a gift always costs gems: paid, then the seat's in-match coins grow
        await handler.MessageAsync(match, a, MatchOpCodes.GameGift, Encoding.UTF8.GetBytes("1"));
        Assert.Equal(["charge a Gift 2"], economy.Calls);
        // a pays, and the coins appear at index 1, the seat of b, who joined second.
        Assert.Equal(100, Parse(match.Sent.Last(s => s.OpCode == MatchOpCodes.Online).Payload).GetProperty("gameCoin")[1].GetInt32());

        // From here the economy declines charges, so the next gift passes the handler's own checks
        // and fails at the payment.
        economy.Pays = false;
        await handler.MessageAsync(match, b, MatchOpCodes.GameGift, Encoding.UTF8.GetBytes("0"));
        var toast = match.Sent.Last();
        Assert.Equal((MatchOpCodes.Notify, "s-b"), (toast.OpCode, toast.To!.Single()));
        Assert.Equal(LudoRefusalText.Of(LudoRefusal.NotEnoughGems), Parse(toast.Payload).GetString());
    }

    [Fact]
    public async Task The_heart_reset_costs_the_shop_datas_price_which_the_board_is_sent_too()
    {
        // A price of 70 is laid over the defaults, so a handler that used a built-in price would
        // fail both checks below.
        var catalog = StoreCatalog.Defaults().With(new StoreCatalogFile { LudoHelp = new() { [StoreCatalog.HeartResetPrice] = 70 } });
        var (handler, match, economy) = Create(new() { ["players"] = "2", ["public"] = "false" }, new RecordingPlayers(), catalog);
        var a = Presence("a");
        await Join(handler, match, a);
        await Join(handler, match, Presence("b"));
        var board = Parse(match.Sent.Last(s => s.OpCode == MatchOpCodes.State).Payload).GetProperty("State").GetString()!;
        // The price shown on the board and the amount charged later must both be 70; checking only
        // one would let them drift apart.
        Assert.Equal(70, Parse(board).GetProperty("help")[3].GetInt32());

        // nobody plays: every missed turn costs a heart, until seat a has none and may buy them back
        await TickUntil(handler, match, () => match.Sent.Any(s => s.OpCode == MatchOpCodes.PlayerTurn
            && Parse(s.Payload).GetProperty("Lights")[0].GetInt32() == 0), TimeSpan.FromMinutes(10));
        // A reset is refused while hearts are left, so the request has to wait until the first
        // entry of Lights has dropped to 0.
        await handler.MessageAsync(match, a, MatchOpCodes.ResetLight, null);

        Assert.Contains("charge a HeartReset 70", economy.Calls);
    }

    [Fact]
    public async Task A_player_who_leaves_the_lobby_is_dropped_from_it_and_gets_no_rejoin_mark()
    {
        var players = new RecordingPlayers();
        var (handler, match, _) = Create(new() { ["players"] = "2", ["public"] = "false" }, players);
        var a = Presence("a");
        var b = Presence("b");
        var c = Presence("c");
        await Join(handler, match, a);
        await Join(handler, match, b);
        Assert.True(match.Started);
        // The mark appears with the start of the game and names both users in the order of their
        // seats.
        Assert.Equal(["write a,b"], players.Marks);

        // a second match: "c" joins its lobby and leaves before it starts
        var (lobbyHandler, lobby, _) = Create(new() { ["players"] = "3", ["public"] = "false" }, players);
        await Join(lobbyHandler, lobby, a);
        await Join(lobbyHandler, lobby, c);
        await Leave(lobbyHandler, lobby, c);
        // The last list of players is the one sent after c left, so it must name a alone.
        var left = Parse(lobby.Sent.Last(s => s.OpCode == MatchOpCodes.Players).Payload);
        Assert.Equal(["a"], left.GetProperty("players").EnumerateArray().Select(e => e.GetString()));
        // The news of the leave goes to everyone left in the lobby and not to a single connection.
        Assert.Null(lobby.Sent.Last().To);
        // the mark is written only when a game starts with the user seated; the lobby left nothing behind
        Assert.Equal(["write a,b"], players.Marks);
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    public async Task Spectators_join_a_running_match_only_when_it_allows_them(string spectators, bool accepted)
    {
        var (handler, match, _) = Create(new() { ["players"] = "2", ["public"] = "false", ["spectators"] = spectators });
        await Join(handler, match, Presence("a"));
        await Join(handler, match, Presence("b"));

        var watcher = Presence("w");
        var decision = await handler.JoinAttemptAsync(match, watcher, new Dictionary<string, string>());
        // The game is already running with both seats taken, so the spectators parameter alone
        // decides between the two cases.
        Assert.Equal(accepted, decision.Accepted);
        if (!accepted)
            return;
        var before = match.Sent.Count;
        // JoinAttemptAsync has already been called above, so the rest of the join is done by hand;
        // Join would ask a second time.
        match.Members.Add(watcher);
        await handler.JoinedAsync(match, watcher);
        var sent = match.Sent.Skip(before).ToList();
        // The watcher's board must come before the news of its arrival, and to its connection
        // only.
        Assert.Equal((MatchOpCodes.State, "s-w"), (sent[0].OpCode, sent[0].To!.Single()));
        var board = Parse(Parse(sent[0].Payload).GetProperty("State").GetString()!);
        Assert.Equal(1, board.GetProperty("gLable").GetProperty("V").GetInt32());
        // Asking for a null To picks the broadcast, so the players are shown to learn of the new
        // viewer as well.
        var online = Parse(sent.Last(s => s.OpCode == MatchOpCodes.Online && s.To is null).Payload);
        Assert.Equal(1, online.GetProperty("viewer").GetInt32());
    }

    [Fact]
    public async Task A_room_game_seats_exactly_its_players_in_the_room_s_order_and_starts_with_the_first_of_them()
    {
        var players = new RecordingPlayers();
        var (handler, match, _) = Create(new()
        {
            ["seats"] = "c,a,b", ["public"] = "false", ["spectators"] = "1", ["roomId"] = "room-7", ["admin"] = "a",
        }, players);
        // x is not among the named seats and is turned away before the start, although spectators
        // are allowed.
        Assert.False((await handler.JoinAttemptAsync(match, Presence("x"), new Dictionary<string, string>())).Accepted);
        // One of the three named players is enough to start: a State with the full board follows
        // at once, without bots or a wait.
        await Join(handler, match, Presence("a"));

        var state = match.Sent.First(s => s.OpCode == MatchOpCodes.State);
        var board = Parse(Parse(state.Payload).GetProperty("State").GetString()!);
        // a was the first to join but sits second, because the seats parameter fixes the order.
        Assert.Equal(["c", "a", "b"], board.GetProperty("players").EnumerateArray().Select(e => e.GetString()));
        // the board forgets its room with every State, so the way back follows it
        Assert.Equal(MatchOpCodes.JoinRoom, match.Sent[match.Sent.IndexOf(state) + 1].OpCode);
        // Players who have not connected yet get a mark too, so c and b are named although only a
        // is here.
        Assert.Equal(["write c,a,b"], players.Marks);

        // the two not here yet are away from the start and are counted out like any player who left
        await TickUntil(handler, match, () => match.Sent.Any(s => s.OpCode == MatchOpCodes.Winner), new LudoOptions().ForfeitAfter + TimeSpan.FromSeconds(5));
        var winner = match.Sent.FindIndex(s => s.OpCode == MatchOpCodes.Winner);
        // c and b are counted out once ForfeitAfter has passed, which leaves a as the only winner;
        // the five extra seconds give the ticks room to get there.
        Assert.Equal(["a"], Parse(match.Sent[winner].Payload).GetProperty("W").EnumerateArray().Select(e => e.GetString()));
    }

    [Fact]
    public async Task A_room_game_ends_with_the_way_back_to_the_room_for_its_players_then_the_result()
    {
        var players = new RecordingPlayers();
        var (handler, match, economy) = Create(new()
        {
            ["players"] = "2", ["public"] = "false", ["spectators"] = "1", ["roomId"] = "room-7", ["admin"] = "a",
        }, players);
        var a = Presence("a");
        var b = Presence("b");
        var watcher = Presence("w");
        await Join(handler, match, a);
        await Join(handler, match, b);
        await Join(handler, match, watcher);
        // A null To gives null, and null != false is true, so a broadcast counts as reaching the
        // watcher. Only a message addressed to others passes.
        Assert.DoesNotContain(match.Sent, s => s.OpCode == MatchOpCodes.JoinRoom && s.To?.Contains("s-w") != false);

        // b goes away and stays away: the seat is played by the server, then lost, and a wins
        await Leave(handler, match, b);
        await TickUntil(handler, match, () => match.Sent.Any(s => s.OpCode == MatchOpCodes.Winner), TimeSpan.FromMinutes(3));

        var winner = match.Sent.FindIndex(s => s.OpCode == MatchOpCodes.Winner);
        Assert.Null(match.Sent[winner].To);
        Assert.Equal(["a"], Parse(match.Sent[winner].Payload).GetProperty("W").EnumerateArray().Select(e => e.GetString()));
        // the winner panel reads the room when it opens
        var joinRoom = match.Sent[winner - 1];
        // The way back must be the message directly before the result, hence the index winner - 1.
        Assert.Equal((MatchOpCodes.JoinRoom, "\"room-7\""), (joinRoom.OpCode, joinRoom.Payload));
        // b is still away and w only watches, so a is the one connection left to send back.
        Assert.Equal(["s-a"], joinRoom.To!); // the spectator goes back to the menu
        Assert.Equal(["results"], economy.Calls);
        // The marks of both players are deleted together at the end, b included, although b never
        // returned.
        Assert.Equal(["write a,b", "delete a,b"], players.Marks);
    }

    [Fact]
    public async Task A_player_counted_out_of_a_game_that_goes_on_loses_the_rejoin_mark_at_once()
    {
        var players = new RecordingPlayers();
        var (handler, match, _) = Create(new() { ["players"] = "3", ["public"] = "false" }, players);
        var a = Presence("a");
        var b = Presence("b");
        await Join(handler, match, a);
        await Join(handler, match, b);
        // With a third player the game can go on after b is counted out, which sets this case
        // apart from a game of two.
        await Join(handler, match, Presence("c"));

        await Leave(handler, match, b);
        // The first mark is the one written at the start, so a count above 1 means a deletion has
        // followed. It must come within a second of ForfeitAfter.
        await TickUntil(handler, match, () => players.Marks.Count > 1, new LudoOptions().ForfeitAfter + TimeSpan.FromSeconds(1));

        Assert.Equal(["write a,b,c", "delete b"], players.Marks);
        // a and c are still playing, so losing b must not bring a result.
        Assert.DoesNotContain(match.Sent, s => s.OpCode == MatchOpCodes.Winner);
    }

    [Fact]
    public async Task A_match_that_closes_with_the_game_undecided_still_applies_its_results()
    {
        var players = new RecordingPlayers();
        var (handler, match, economy) = Create(new() { ["players"] = "4" }, players);
        var alice = Presence("alice");
        await Join(handler, match, alice);
        // Twenty seconds cover the wait after which bots fill the three free seats.
        await TickUntil(handler, match, () => match.Started, TimeSpan.FromSeconds(20));

        // alice's connection is gone and the empty match closes before she could be counted out
        await Leave(handler, match, alice);
        // No tick runs after the leave, so it is this call that has to settle the game.
        await handler.TerminateAsync(match);

        Assert.Equal(["results"], economy.Calls);
        // Only alice is named: the bots are given no marks.
        Assert.Equal(["write alice", "delete alice"], players.Marks);
        Assert.Single(match.Sent, s => s.OpCode == MatchOpCodes.Winner);
        // Closing a second time must not pay again, so the call has to be repeatable.
        await handler.TerminateAsync(match);
        Assert.Equal(["results"], economy.Calls);
    }

    [Theory]
    [InlineData(MatchOpCodes.ResetLight)]
    [InlineData(MatchOpCodes.GameOption)]
    [InlineData(MatchOpCodes.Dice1)]
    public async Task A_request_made_behind_the_loading_overlay_after_the_game_is_answered(long opCode)
    {
        var (handler, match, _) = Create(new() { ["players"] = "2", ["public"] = "false" });
        var a = Presence("a");
        var b = Presence("b");
        await Join(handler, match, a);
        await Join(handler, match, b);
        // With b gone for good the game of two ends, and a is still connected to make a late
        // request.
        await Leave(handler, match, b);
        await TickUntil(handler, match, () => match.Sent.Any(s => s.OpCode == MatchOpCodes.Winner), TimeSpan.FromMinutes(3));

        // The match has its result but has not closed yet. A game option needs a JSON body, while
        // the other two requests are sent without data.
        await handler.MessageAsync(match, a, opCode, opCode == MatchOpCodes.GameOption ? Encoding.UTF8.GetBytes("{\"DM\":\".\"}") : null);
        var answer = match.Sent.Last();
        // Each request must draw a reply, and to its sender only; a request dropped in silence
        // would leave an older message as the last one.
        Assert.Equal((MatchOpCodes.Notify, "s-a"), (answer.OpCode, answer.To!.Single()));
        Assert.Equal(LudoRefusalText.Of(LudoRefusal.GameOver), Parse(answer.Payload).GetString());
    }
}
