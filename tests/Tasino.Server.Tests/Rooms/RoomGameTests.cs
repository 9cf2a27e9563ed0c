/*
 * Plays rooms and the Ludo games started from them against a running server, with real accounts
 * and sockets. Scene opens a room for a manager, adds members and sends room messages. Each entry
 * of Refusals brings a scene to the brink of one forbidden message and returns that message
 * unsent; a single theory then sends it and compares the room before and after. The later tests
 * follow a started game out of the room and back, and RoomGameLifetimeTests reuses Scene under
 * shorter timings. Sockets keep every envelope, so the helpers count what has arrived before
 * acting and wait for the count to rise.
 */
using System.Text.Json.Nodes;
using Tasino.Protocol;
using Tasino.Protocol.Realtime;
using Tasino.Server.Accounts;
using Tasino.Server.Ludo;
using Tasino.Server.Procedures;
using Tasino.Server.Rooms;
using Tasino.Server.Storage;
using static Tasino.Server.Tests.Rooms.RoomsFixture;

namespace Tasino.Server.Tests.Rooms;

/// <summary>What the room refuses about its game: each refusal is a Notify to the sender alone and leaves the room as it was.</summary>
[Collection(RoomsServer.Name)]
public sealed class RoomGameTests(RoomsFixture fx)
{
    /// <summary>
    /// The ID is a dummy: the start test below expects the real account ids among the players, so
    /// the server goes by the sender and not by this field.
    /// </summary>
    public const string Solo = """{"game":1,"type":0,"playerInfo":{"ID":"x","UN":"someone"}}""";
    private const string Register = """{"playerInfo":{"ID":"x","UN":"someone"}}""";
    /// <summary>
    /// A JSON string with nothing in it, which is two quote characters and not an absent payload.
    /// Sent with CreateGame, it asks for the game to be cancelled.
    /// </summary>
    private const string Empty = "\"\"";

    /// <summary>A room of a manager ("ana") and members made as a case needs them.</summary>
    public sealed class Scene(RoomsFixture fx) : IAsyncDisposable
    {
        private readonly List<Player> _players = [];
        /// <summary>
        /// Valid only after OpenAsync, which adds the manager as the first player.
        /// </summary>
        public Player Ana => _players[0];
        public string RoomId { get; private set; } = "";

        /// <summary>
        /// To be called once and before MemberAsync. A private room makes ana a VIP as well, and
        /// this happens before the room is created.
        /// </summary>
        public async Task<Player> OpenAsync(bool vip = false, bool isPublic = true)
        {
            var ana = await fx.PlayerAsync();
            // Listed straight away, so DisposeAsync releases the player even if a later step
            // fails.
            _players.Add(ana);
            if (vip || !isPublic)
                await fx.MakeVipAsync(ana.UserId);
            var room = new JsonObject { ["name"] = "روم بازی", ["room"] = isPublic ? 1 : 0 }.ToJsonString();
            RoomId = await fx.RpcPayloadAsync(ana.Client, "CreateRoomRpc", room);
            await EnterAsync(ana);
            return ana;
        }

        public async Task<Player> MemberAsync()
        {
            var player = await fx.PlayerAsync();
            _players.Add(player);
            await EnterAsync(player);
            // Waits until ana has seen this join, so that its room state cannot arrive late and
            // upset counts taken afterwards.
            await Ana.Socket.WaitForDataAsync(d => d.OpCode == MatchOpCodes.RoomState && HasNotice(RoomStateOf(d), "joinRoom*" + player.Username), "the join");
            return player;
        }

        private async Task EnterAsync(Player player)
        {
            Assert.NotNull((await player.Socket.JoinAsync(RoomId)).Match);
            // Once this state is in, LastState has something to read for the player.
            await player.Socket.WaitForDataAsync(d => d.OpCode == MatchOpCodes.RoomState, "the first room state");
        }

        /// <summary>Sends and waits for the change the manager sees.</summary>
        public async Task<JsonObject> ChangeAsync(Player from, long code, string? json, Func<JsonObject, bool> holds, string what)
        {
            // Taken before sending, so a state that already fulfilled the condition does not pass
            // for the answer. With three states seen, the fourth is the earliest that counts.
            var seen = Count(Ana, MatchOpCodes.RoomState);
            await Send(from, code, json);
            // The envelope argument is ignored; the wait looks at the manager's newest state, so
            // states in between that do not yet show the change are passed over.
            var state = await Ana.Socket.WaitForAsync(_ => Count(Ana, MatchOpCodes.RoomState) > seen && holds(LastState(Ana)), what);
            return LastState(Ana);
        }

        /// <summary>
        /// Does not wait for any effect; null sends the code without data.
        /// </summary>
        public Task Send(Player from, long code, string? json) => from.Socket.SendDataAsync(RoomId, code, json is null ? null : Utf8(json));

        public IReadOnlyList<Player> All => _players;

        public async ValueTask DisposeAsync()
        {
            foreach (var player in _players)
                await player.DisposeAsync();
        }
    }

    private static bool HasNotice(JsonObject state, string notice) => state["sendState"]!.AsArray().Any(n => (string?)n == notice);

    /// <summary>
    /// Counts over all that the socket has received so far, so callers compare it with an earlier
    /// count.
    /// </summary>
    private static int Count(Player player, long code) => player.Socket.Received.Count(e => e.MatchData?.OpCode == code);

    /// <summary>
    /// Throws if the player has not received a room state yet, so it is used only after entering.
    /// </summary>
    private static JsonObject LastState(Player player) =>
        RoomStateOf(player.Socket.Received.Last(e => e.MatchData?.OpCode == MatchOpCodes.RoomState).MatchData!);

    private static bool HasGame(JsonObject s) => (int)s["game"]!["G"]! == 1;

    private static int Players(JsonObject s) => s["gamers"]!.AsArray().Count;

    /// <summary>
    /// Reaches an absolute balance by booking the difference: from 500 to a target of 99 the change
    /// is -401. A wallet without gems counts as 0.
    /// </summary>
    private async Task SetGemsAsync(string userId, long gems)
    {
        var wallet = fx.Service<WalletService>();
        var now = (await wallet.GetAsync(userId)).GetValueOrDefault("gem");
        await wallet.ChangeAsync(userId, new Dictionary<string, long> { ["gem"] = gems - now });
    }

    /// <summary>A live game of the player's own that the room did not start.</summary>
    private async Task MarkUnfinishedAsync(Player player)
    {
        // The match is made through the player's own RPC, then its payload is stored under the
        // player's GameKey, so the record exists without the room having had a part in it.
        var game = await fx.RpcPayloadAsync(player.Client, "JoinOrCreateLudoMatchRpc", """{"public":false,"label":"room-test"}""");
        await MatchStorage.WriteAsync(fx.Service<StorageService>(), player.UserId, MatchStorage.GameKey, game);
    }

    /// <summary>
    /// Lets members other than the manager create games. The manager must be a VIP, as the last
    /// refusal case shows.
    /// </summary>
    private async Task<JsonObject> AcgOnAsync(Scene scene) =>
        await scene.ChangeAsync(scene.Ana, MatchOpCodes.RoomOption, """{"ACG":"."}""", s => (bool)s["ACG"]!, "ACG on");

    /// <summary>
    /// Setup returns the message to be refused without sending it, so the test can take its
    /// snapshots first. ToString gives the test runner a readable case name.
    /// </summary>
    public sealed record Case(string Name, Func<RoomGameTests, Scene, Task<(Player Sender, long Code, string Json)>> Setup)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Polls every 50 ms. The condition is tried before the deadline is checked, and an exception
    /// thrown inside it ends the wait at once.
    /// </summary>
    internal static async Task WaitAsync(Func<Task<bool>> condition, string what)
    {
        var deadline = TimeProvider.System.GetUtcNow() + Realtime.TestSocket.DefaultWait;
        while (!await condition())
        {
            Assert.True(TimeProvider.System.GetUtcNow() < deadline, $"No {what} within the deadline");
            await Task.Delay(50);
        }
    }

    public static TheoryData<Case> Refusals() =>
    [
        new("not the manager, others may not create", async (t, s) =>
        {
            await s.OpenAsync();
            // ACG is still off here, so being an ordinary member is enough for the refusal.
            return (await s.MemberAsync(), MatchOpCodes.CreateGame, Solo);
        }),
        new("blocked", async (t, s) =>
        {
            await s.OpenAsync(vip: true);
            var bob = await s.MemberAsync();
            // With ACG on, bob could create a game if he were not blocked, which leaves the block
            // as the only obstacle.
            await t.AcgOnAsync(s);
            await s.ChangeAsync(s.Ana, MatchOpCodes.Block, $$"""{"B":1,"UN":"{{bob.Username}}"}""", st => st["Block"]!.AsArray().Count == 1, "bob blocked");
            return (bob, MatchOpCodes.CreateGame, Solo);
        }),
        new("a game exists", async (t, s) =>
        {
            await s.OpenAsync();
            await s.ChangeAsync(s.Ana, MatchOpCodes.CreateGame, Solo, HasGame, "the game");
            return (s.Ana, MatchOpCodes.CreateGame, Solo);
        }),
        new("private room without VIP", async (t, s) =>
        {
            await s.OpenAsync(isPublic: false);
            // Ana is a VIP through OpenAsync and the new member is not; with ACG on, the missing
            // VIP is what remains to refuse.
            await t.AcgOnAsync(s);
            return (await s.MemberAsync(), MatchOpCodes.CreateGame, Solo);
        }),
        new("an unfinished game elsewhere", async (t, s) =>
        {
            await s.OpenAsync();
            var bob = await s.MemberAsync();
            // Done before he asks to register; the room itself has a free place, so only the game
            // elsewhere stands in his way.
            await t.MarkUnfinishedAsync(bob);
            await s.ChangeAsync(s.Ana, MatchOpCodes.CreateGame, Solo, HasGame, "the game");
            return (bob, MatchOpCodes.GameRequest, Register);
        }),
        new("over the most players", async (t, s) =>
        {
            await s.OpenAsync();
            await s.ChangeAsync(s.Ana, MatchOpCodes.CreateGame, Solo, HasGame, "the game");
            // The creator is already the first player, so the loop brings the count to 2, 3 and 4,
            // and the fifth is the one refused.
            for (var i = 2; i <= 4; i++)
            {
                var n = i;
                await s.ChangeAsync(await s.MemberAsync(), MatchOpCodes.GameRequest, Register, st => Players(st) == n, "a player");
            }
            return (await s.MemberAsync(), MatchOpCodes.GameRequest, Register);
        }),
        new("cancelled by a member who did not create it", async (t, s) =>
        {
            await s.OpenAsync(vip: true);
            var bob = await s.MemberAsync();
            var cyrus = await s.MemberAsync();
            // Needed for bob to create the game; cyrus is then neither its creator nor the
            // manager.
            await t.AcgOnAsync(s);
            await s.ChangeAsync(bob, MatchOpCodes.CreateGame, Solo, HasGame, "bob's game");
            return (cyrus, MatchOpCodes.CreateGame, Empty);
        }),
        new("an option short of gems", async (t, s) =>
        {
            var ana = await s.OpenAsync();
            await s.ChangeAsync(ana, MatchOpCodes.CreateGame, Solo, HasGame, "the game");
            // One gem below the price is the highest balance that must still fail. It is taken
            // from the default prices, so the server under test has to run with those.
            await t.SetGemsAsync(ana.UserId, new RoomOptions().Prices["C"] - 1);
            return (ana, MatchOpCodes.GameOption, "\"C\"");
        }),
        new("a start below the least players", async (t, s) =>
        {
            var ana = await s.OpenAsync();
            await s.ChangeAsync(ana, MatchOpCodes.CreateGame, Solo, HasGame, "the game");
            // Only ana is registered, and one player is not enough to start.
            return (ana, MatchOpCodes.StartGame, "{}");
        }),
        new("colours not bought", async (t, s) => await ColoursAsync(s, buy: false, (ana, bob) => $$"""{"0":"{{bob.UserId}}"}""")),
        new("a colour beyond the seats", async (t, s) => await ColoursAsync(s, buy: true, (ana, bob) => $$"""{"2":"{{bob.UserId}}"}""")),
        new("one player with two colours", async (t, s) => await ColoursAsync(s, buy: true, (ana, bob) => $$"""{"0":"{{bob.UserId}}","1":"{{bob.UserId}}"}""")),
        new("a colour for someone not registered", async (t, s) => await ColoursAsync(s, buy: true, (ana, bob) => $$"""{"0":"{{ana.UserId}}x"}""")),
        new("others may create, switched without VIP", async (t, s) =>
        {
            // Opened without VIP, which the switch requires even from the manager.
            var ana = await s.OpenAsync();
            return (ana, MatchOpCodes.RoomOption, """{"ACG":"."}""");
        }),
    ];

    /// <summary>
    /// Sets up a game with two registered players and returns a start whose payload maps colour
    /// numbers to user ids. With two seats the usable colours are 0 and 1, so "2" is out of range.
    /// Leaving the option unbought makes an otherwise valid choice fail for that reason alone.
    /// </summary>
    private static async Task<(Player, long, string)> ColoursAsync(Scene s, bool buy, Func<Player, Player, string> colours)
    {
        var ana = await s.OpenAsync();
        await s.ChangeAsync(ana, MatchOpCodes.CreateGame, Solo, HasGame, "the game");
        var bob = await s.MemberAsync();
        await s.ChangeAsync(bob, MatchOpCodes.GameRequest, Register, st => Players(st) == 2, "bob registered");
        // Waits until the room state shows the purchase, so the start cannot overtake it.
        if (buy)
            await s.ChangeAsync(ana, MatchOpCodes.GameOption, "\"C\"", st => (int)st["game"]!["C"]! == 1, "colour choice");
        return (ana, MatchOpCodes.StartGame, colours(ana, bob));
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Each_refusal_is_a_Notify_to_the_sender_and_changes_nothing(Case refusal)
    {
        await using var scene = new Scene(fx);
        var (sender, code, json) = await refusal.Setup(this, scene);
        // Snapshots are taken after the setup has settled and before the forbidden message goes
        // out.
        var before = LastState(scene.Ana);
        var gems = (await fx.Service<WalletService>().GetAsync(sender.UserId)).GetValueOrDefault("gem");
        var notifies = scene.All.ToDictionary(p => p, p => Count(p, MatchOpCodes.Notify));
        var states = Count(scene.Ana, MatchOpCodes.RoomState);

        await scene.Send(sender, code, json);
        // Only the sender's own count is awaited; the other players' counts are compared once the
        // probe is through.
        await sender.Socket.WaitForAsync(_ => Count(sender, MatchOpCodes.Notify) > notifies[sender], "the refusal");
        // a change the manager may always make: the next state the manager sees is this one, and nothing else moved
        await scene.Send(scene.Ana, MatchOpCodes.RoomOption, """{"UNPIN":"."}""");
        await scene.Ana.Socket.WaitForAsync(_ => Count(scene.Ana, MatchOpCodes.RoomState) > states, "the probe");

        // Exactly one more: a refusal that also broadcast a state would make it two.
        Assert.Equal(states + 1, Count(scene.Ana, MatchOpCodes.RoomState));
        var after = LastState(scene.Ana);
        // The probe touches none of these keys, so their JSON must match to the letter.
        foreach (var key in new[] { "game", "gamers", "ACG", "Block", "matchNum", "members" })
            Assert.Equal(before[key]!.ToJsonString(), after[key]!.ToJsonString());
        Assert.All(scene.All.Where(p => p != sender), p => Assert.Equal(notifies[p], Count(p, MatchOpCodes.Notify)));
        // A refused purchase must not cost the sender anything either.
        Assert.Equal(gems, (await fx.Service<WalletService>().GetAsync(sender.UserId)).GetValueOrDefault("gem"));
        Assert.DoesNotContain(scene.All, p => p.Socket.Received.Any(e => e.MatchData?.OpCode == MatchOpCodes.JoinGame));
    }

    [Fact]
    public async Task A_started_game_takes_its_players_the_room_lists_it_and_a_manager_playing_is_not_away()
    {
        await using var scene = new Scene(fx);
        var ana = await scene.OpenAsync();
        var bob = await scene.MemberAsync();
        // Dara stays unregistered, as the onlooker who sees the room after the others have left
        // for the game.
        var dara = await scene.MemberAsync();
        await scene.ChangeAsync(ana, MatchOpCodes.CreateGame, Solo, HasGame, "the game");
        await scene.ChangeAsync(bob, MatchOpCodes.GameRequest, Register, st => Players(st) == 2, "bob registered");
        await scene.Send(ana, MatchOpCodes.StartGame, "{}");

        // Parsed twice because the payload is a JSON string that itself contains JSON. Dara is
        // told of the start although she does not play.
        var start = JsonNode.Parse((string)Json((await dara.Socket.WaitForDataAsync(d => d.OpCode == MatchOpCodes.JoinGame, "the start")).MatchData!)!)!;
        // The creator comes first and then those who registered, all by their account ids.
        Assert.Equal([ana.UserId, bob.UserId], start["gamers"]!.AsArray().Select(n => (string?)n));
        var gameId = (string)start["gameID"]!;
        // The start raises matchNum to 1 and, as the next check shows, clears the game from the
        // room.
        var after = await dara.Socket.WaitForDataAsync(d => d.OpCode == MatchOpCodes.RoomState && RoomStateOf(d)["matchNum"]!.GetValue<int>() == 1, "the room after the start");
        Assert.False(HasGame(RoomStateOf(after.MatchData!)));

        foreach (var player in new[] { ana, bob })
        {
            // The reply is awaited, so the room has dealt with the leave before the player joins
            // the board.
            await player.Socket.RequestAsync(new Envelope { MatchLeave = new MatchLeave { MatchId = scene.RoomId } });
            Assert.NotNull((await player.Socket.JoinAsync(gameId)).Match);
            await player.Socket.WaitForDataAsync(d => d.OpCode == MatchOpCodes.State && d.MatchId == gameId, "the board");
            // the board's way back: the room's id right after its State
            var next = player.Socket.WaitForDataAsync(d => d.OpCode == MatchOpCodes.JoinRoom && d.MatchId == gameId, "the way back");
            Assert.Equal(scene.RoomId, (string)Json((await next).MatchData!)!);
        }
        // The RPC's payload is a JSON string holding the list, and each row's label is JSON text
        // once more, hence the repeated parsing.
        var listed = JsonNode.Parse(JsonNode.Parse(await fx.RpcPayloadAsync(dara.Client, "GetRoomsList", "{}"))!.GetValue<string>())!.AsArray();
        var row = JsonNode.Parse((string)listed.Single(r => (string?)r!["matchId"] == gameId)!["label"]!)!;
        Assert.Equal((-1, ana.Username, 1), ((int)row["T"]!, (string?)row["MY"], (int)row["G"]!));
        // watching the game is a VIP right, checked by the server whatever the app shows
        var refused = await dara.Socket.JoinAsync(gameId);
        // The same join is tried again after the VIP grant and succeeds on the same socket, so the
        // right is looked up at join time.
        Assert.Null(refused.Match);
        Assert.Contains(LudoMatchHandler.WatchNeedsVip, refused.Error?.Message, StringComparison.Ordinal);
        await fx.MakeVipAsync(dara.UserId);
        Assert.NotNull((await dara.Socket.JoinAsync(gameId)).Match);

        // well past the manager's away time the room's chat stays open: the manager is playing its game
        var frames = Count(dara, RoomMatchHandler.KeepAliveCode);
        // Keep-alive frames serve as the clock. Four more than those already received are needed,
        // because the earlier ones stay in the list.
        await dara.Socket.WaitForAsync(_ => Count(dara, RoomMatchHandler.KeepAliveCode) >= frames + 4, "four seconds of the room");
        // Looks through every room state that dara has received, so a block that came and went
        // would be caught too.
        Assert.DoesNotContain(dara.Socket.Received, e => e.MatchData?.OpCode == MatchOpCodes.RoomState && (bool)RoomStateOf(e.MatchData)["block"]!);
    }
}

/// <summary>Rooms that close soon after they empty, and room games decided and closed within seconds.</summary>
public sealed class ShortRoomsFixture : RoomsFixture
{
    /// <summary>
    /// Cuts three waits to one second each, so that a room and its game can run their whole course
    /// within a test.
    /// </summary>
    protected override IDictionary<string, string?> Settings
    {
        get
        {
            var settings = base.Settings;
            settings["Tasino:Rooms:EmptyKeep"] = "00:00:01";
            settings["Tasino:Ludo:ForfeitAfter"] = "00:00:01";
            settings["Tasino:Ludo:EndGrace"] = "00:00:01";
            return settings;
        }
    }
}

/// <summary>
/// Has a fixture type of its own and so separate settings; with these timings, rooms in other tests
/// could close under them.
/// </summary>
public sealed class RoomGameLifetimeTests(ShortRoomsFixture fx) : IClassFixture<ShortRoomsFixture>
{
    [Fact]
    public async Task An_empty_room_lives_while_its_game_runs_and_closes_after()
    {
        await using var scene = new RoomGameTests.Scene(fx);
        var ana = await scene.OpenAsync();
        var bob = await scene.MemberAsync();
        await scene.ChangeAsync(ana, MatchOpCodes.CreateGame, RoomGameTests.Solo, s => (int)s["game"]!["G"]! == 1, "the game");
        // An empty object is enough to register, as the player is known from the connection.
        await scene.ChangeAsync(bob, MatchOpCodes.GameRequest, "{}", s => s["gamers"]!.AsArray().Count == 2, "bob registered");
        await scene.Send(ana, MatchOpCodes.StartGame, "{}");
        var start = JsonNode.Parse((string)Json((await bob.Socket.WaitForDataAsync(d => d.OpCode == MatchOpCodes.JoinGame, "the start")).MatchData!)!)!;
        var gameId = (string)start["gameID"]!;
        foreach (var player in new[] { ana, bob })
        {
            // Both leave, so the room stands empty while its game is being played.
            await player.Socket.RequestAsync(new Envelope { MatchLeave = new MatchLeave { MatchId = scene.RoomId } });
            Assert.NotNull((await player.Socket.JoinAsync(gameId)).Match);
        }

        // the game goes on well past the empty room's grace; bob then leaves, and ana wins
        var registry = fx.Service<Tasino.Server.Matches.MatchRegistry>();
        // Three seconds against an EmptyKeep of one: a room that ignored its running game would be
        // gone well before the end.
        var until = TimeProvider.System.GetUtcNow() + TimeSpan.FromSeconds(3);
        await RoomGameTests.WaitAsync(async () =>
        {
            // Asserted on every poll, so the wait fails as soon as the room disappears instead of
            // only at the end.
            Assert.NotNull(await registry.Get(scene.RoomId).GetAsync());
            return TimeProvider.System.GetUtcNow() >= until;
        }, "three times the empty room's grace, the room alive all along");
        // Bob's absence is decided as a forfeit after the shortened second, which leaves ana as
        // the winner.
        await bob.Socket.RequestAsync(new Envelope { MatchLeave = new MatchLeave { MatchId = gameId } });
        await ana.Socket.WaitForDataAsync(d => d.OpCode == MatchOpCodes.Winner, "ana's win");
        // With its game over nothing holds the empty room any longer; the registry answering null
        // is the sign that it has closed.
        await RoomGameTests.WaitAsync(async () => await registry.Get(scene.RoomId).GetAsync() is null, "the room closed after its game");
    }
}
