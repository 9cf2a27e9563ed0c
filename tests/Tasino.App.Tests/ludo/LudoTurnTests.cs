/*
 * Tests the rules of a turn in LudoScript: rolling, re-rolling, moving, bombs, hearts, the timers
 * and the connection watchdog. Each test joins a match on a fake socket, opens a board from a
 * State and then either presses something on the board or delivers a server message through the
 * socket. Results are read from the board's fields, the toasts and the messages the socket
 * recorded. Time passes only when the harness steps frames, so waits are exact and need no real
 * clock.
 */
using System.Text;
using System.Text.Json;
using Tasino.App.Backend;
using Tasino.App.Ludo;
using Tasino.App.State;
using Tasino.App.Tests.Backend;
using Tasino.Platform.Backend;
using Tasino.Protocol.Realtime;
using Code = Tasino.App.Backend.MultiplayerManager.Code;

namespace Tasino.App.Tests.Ludo;

/// <summary>The board's turn cycle and dice against a joined match layer whose socket records what is sent.</summary>
[Collection(ManagerSingletons.Name)]
public sealed class LudoTurnTests : IDisposable
{
    private const string MatchId = "match";
    /// <summary>
    /// The local user as a match presence, with the user id of the stored player info. Messages
    /// delivered with it count as the player's own, as when the server echoes a kept die back.
    /// </summary>
    private static readonly UserPresence Me = new() { UserId = "u0", SessionId = "s0", Username = "user_u0" };

    private readonly ManagerHarness _app = new();
    private readonly FakeMatchSocket _socket = new();
    private readonly MultiplayerManager _layer;
    private readonly GameStorage _storage = new() { myPlayerInfo = new PlayerInfo("u0", "user_u0", "علی", "", "", 0, 0, "", "", "") };

    /// <summary>
    /// xUnit creates the class anew for each test, so each starts with its own joined match, socket
    /// and storage.
    /// </summary>
    public LudoTurnTests()
    {
        _layer = JoinedMatch.Join(_app, _socket, MatchId, storage: _storage);
    }

    public void Dispose() => _app.Dispose();

    /// <summary>A two-player state: seat 0 is the local user unless the players say otherwise.</summary>
    private static LudoState State(int turn = 0, int dice = 0, int[]? which = null, int diceMove = 0, int[]? positions = null,
        string[]? players = null, int round = 1, int[]? help = null, string[]? hero = null) => new()
        {
            PlayerTurn = turn,
            PlayerPosition = positions ?? new int[16],
            MainPosition = new int[16],
            Lights = [4, 4, 0, 0],
            DeadLine = 20,
            Dice = dice,
            LastDice = [3, 5, 6, 6],
            DiceMove = diceMove,
            WhichPlayer = which ?? [0, 0, 0, 0],
            CurrentPlayer = -1,
            PlayerDied = -1,
            players = players ?? ["u0", "u1"],
            playersInfo = new()
            {
                ["u0"] = JsonSerializer.SerializeToElement(new { ID = "u0", UN = "user_u0", DN = "علی" }),
                ["u1"] = JsonSerializer.SerializeToElement(new { ID = "u1", UN = "user_u1", DN = "" }),
            },
            help = help ?? [2, 20, 40, 50],
            turn = round,
            gameCoin = [0, 0, 0, 0],
            heroDice = hero ?? [],
        };

    /// <summary>
    /// The node joins the tree before ludoInit, and two frames then let the board settle on the
    /// state. Fields that a test sets afterwards therefore replace what the state brought.
    /// </summary>
    private LudoScript Board(LudoState state, bool chat = false)
    {
        var board = new LudoScript { Layer = _layer, Overlay = _app.Notify, Storage = _storage, ConnectionLost = _ => { } };
        _app.Root.AddChild(board.CreateNode());
        board.ludoInit(LudoPayloadJson.Write(state), MatchId, chat);
        _app.Step(2);
        return board;
    }

    /// <summary>
    /// Goes through the socket and the match layer, as a real message does; without a sender it
    /// comes from the server.
    /// </summary>
    private void Deliver(Code code, LudoState state, UserPresence? sender = null) =>
        _socket.Deliver(MatchId, code, LudoPayloadJson.Write(state), sender);

    /// <summary>
    /// The bodies sent with one code, in sending order; null stands for a message without a body,
    /// which differs from no message at all.
    /// </summary>
    private List<string?> Sent(Code code) =>
        [.. _socket.Sent.Where(s => s.OpCode == (long)code).Select(s => s.State is null ? null : Encoding.UTF8.GetString(s.State))];

    /// <summary>
    /// Rounds up to whole frames, so at least the given time has passed.
    /// </summary>
    private void Seconds(float seconds) => _app.Step((int)MathF.Ceiling(seconds / ManagerHarness.FrameSeconds));

    [Fact]
    public void Pressing_the_die_twice_sends_one_roll_and_a_spectator_never_rolls()
    {
        var board = Board(State());
        board.DiceRoll();
        // The second press comes before any answer and must send nothing.
        board.DiceRoll();
        Assert.Equal(["1"], Sent(Code.Dice1));
        Assert.True(board.isDice);
        // The first board is removed and the record cleared, so that neither it nor its roll can
        // count against the spectator below.
        board.Node.Destroy();

        _socket.Sent.Clear();
        // The local user u0 is not among these players, which makes this board a spectator's.
        var watching = Board(State(players: ["u1", "u2"]), chat: true);
        Assert.False(watching.IsPlayer);
        watching.DiceRoll();
        watching.sendDice2(true);
        Assert.Empty(_socket.Sent);
    }

    /// <summary>
    /// The hero list holds user names, and being on it shows the input. A typed 6 is sent as the
    /// wished die; 9 is no die face and x no number, so both fall back to the plain body 1. The
    /// input is emptied in each case.
    /// </summary>
    [Theory]
    [InlineData("6", "{\"HeroDice\":6}")]
    [InlineData("9", "1")]
    [InlineData("x", "1")]
    public void A_listed_user_sends_the_typed_die_value_or_an_ordinary_roll(string typed, string sent)
    {
        var board = Board(State(hero: ["user_u0"]));
        Assert.True(board.heroDiceInputShown);
        board.diceInput = typed;
        board.DiceRoll();
        Assert.Equal([sent], Sent(Code.Dice1));
        Assert.Equal("", board.diceInput);
    }

    /// <summary>
    /// Help sets three free rounds and a re-roll price of 50. Round 2 is free. In round 4 a wallet
    /// of 40 is too small, but 60 match coins cover the price. With 40 in each purse the two are
    /// not added together, so the re-roll is refused.
    /// </summary>
    [Theory]
    [InlineData("free rounds: sent with an empty wallet", 2, 0, 0, "1")]
    [InlineData("the wallet is short, the match coins pay", 4, 40, 60, "1")]
    [InlineData("neither purse pays: the roll stands", 4, 40, 40, null)]
    public void A_re_roll_is_paid_by_either_purse_or_the_roll_stands(string row, int round, long wallet, int matchCoins, string? sent)
    {
        _storage.myCoin = wallet;
        var board = Board(State(round: round, help: [3, 50, 40, 50]));
        // Set after the board is opened, because the opening state carries zero match coins.
        board.gameCoins = [matchCoins, 0, 0, 0];

        board.sendDice2(true);

        // Exactly one message goes out in each row: body 1 asks for a re-roll, and an empty body
        // keeps the die.
        Assert.True(sent == Assert.Single(Sent(Code.Dice2)), row);
        Assert.Equal(sent is null ? [LudoTexts.ReRollNoCoins] : [], _app.Notify.Toasts.Select(t => t.Text));
    }

    [Fact]
    public void A_roll_answer_shows_its_face_opens_the_re_roll_window_and_its_end_keeps_the_die_once()
    {
        var board = Board(State());
        board.DiceRoll();
        Deliver(Code.Dice1, State(dice: 4, which: [0, 0, 0, 0]));
        // Long enough for the spin to end: the face is shown, the re-roll window runs and the
        // press is no longer pending.
        Seconds(0.6f);
        Assert.Equal((4, true, false), (board.shownFace[0], board.diceTimer, board.isDice));

        // The window runs out here without a press, and the board itself sends the one empty
        // message that keeps the die.
        Seconds(2.5f);
        Assert.Equal([null], Sent(Code.Dice2));
        Assert.False(board.diceTimer);
    }

    [Fact]
    public void A_roll_answer_without_a_face_shows_the_seats_last_die()
    {
        var board = Board(State());
        board.DiceRoll();
        // A face different from the expected 3 is put there first, so the result must come from
        // the state's LastDice for seat 0 and not from what was shown before.
        board.shownFace[0] = 1;
        Deliver(Code.Dice1, State(dice: 0));
        Seconds(0.6f);
        Assert.Equal(3, board.shownFace[0]);
    }

    /// <summary>
    /// A move is sent unasked when there is nothing to decide: one movable piece, or a six where
    /// the movable pieces are all at base and are interchangeable. In the second row pieces 0 and 1
    /// are at base, so 0 goes, and piece 2 on step 7 is not movable. In the third row the pieces
    /// stand on steps 3 and 9, so both are highlighted and nothing is sent.
    /// </summary>
    [Theory]
    [InlineData("one movable piece is moved at once", 3, new[] { 0, 0, 1, 0 }, new[] { 0, 0, 5, 0 }, "2")]
    [InlineData("a six with every movable piece at base moves the first", 6, new[] { 1, 1, 0, 0 }, new[] { 0, 0, 7, 0 }, "0")]
    [InlineData("two pieces on the ring are offered", 4, new[] { 1, 1, 0, 0 }, new[] { 3, 9, 0, 0 }, null)]
    public void The_kept_die_moves_a_forced_piece_itself_and_offers_a_choice(string row, int dice, int[] which, int[] mine, string? move)
    {
        var positions = new int[16];
        mine.CopyTo(positions, 0);
        var board = Board(State(positions: positions));
        // The player's own kept die, with DiceMove 1 because there is something to move.
        Deliver(Code.Dice2, State(dice: dice, which: which, diceMove: 1, positions: positions), Me);
        _app.Step(2);

        // SingleOrDefault throws on two messages, so a piece moved twice fails as well.
        Assert.True(move == Sent(Code.Move).SingleOrDefault(), row);
        if (move is null)
            Assert.Equal([0, 1], board.highlighted.Order());
    }

    [Fact]
    public void A_six_kept_with_nothing_to_move_gives_the_turn_time_of_a_six()
    {
        var board = Board(State());
        Deliver(Code.Dice2, State(dice: 6, diceMove: 0), Me);
        // Read without stepping a frame, so the clock has hardly begun to run down.
        Assert.Equal(LudoScript.TimeAfterSix, board.timeLeft, 0.1f);
    }

    [Fact]
    public void A_new_turn_waits_for_another_seats_roll_to_end_and_the_run_out_timer_takes_the_die_away()
    {
        var board = Board(State(turn: 1));
        // Seat 1's die starts to spin, and the new turn arrives during that spin.
        Deliver(Code.ServerDice, State(turn: 1, dice: 2));
        Deliver(Code.PlayerTurn, State(turn: 0));
        _app.Step(2);
        // The turn is held back: after two frames seat 1 is still on turn. It passes to seat 0
        // once the roll has had time to end.
        Assert.Equal(1, board.playerTurn);
        Seconds(1.2f);
        Assert.Equal((0, true, true), (board.playerTurn, board.isLocal, board.DiceRollButtonInteractable));

        // With the 1.2 seconds before, this goes past the state's DeadLine of 20, so the time is
        // at zero and the die can no longer be pressed.
        Seconds(19);
        Assert.Equal((false, false, 0f), (board.diceInteraction, board.DiceRollButtonInteractable, board.timeLeft));
    }

    [Fact]
    public void A_roll_made_while_the_last_move_still_walks_keeps_its_die()
    {
        var before = new int[16];
        before[0] = 1;
        var after = new int[16];
        after[0] = 7;
        var board = Board(State(positions: before));
        Deliver(Code.Move, State(dice: 6, positions: after));
        // Waits for the short phase the test is about: the move has been read, but piece 0 is
        // still walking from step 1 to step 7.
        _app.Until(() => !board.moveState && board.PiecesMoving, "the piece walking");
        Deliver(Code.PlayerTurn, State(positions: after));
        _app.Step(2);
        board.DiceRoll();
        Deliver(Code.Dice1, State(dice: 4, positions: after));
        _app.Until(() => !board.PiecesMoving, "the piece home");
        _app.Step(2);

        Assert.False(board.PiecesMoving);
        // The end of the walk must not clear the die that was rolled meanwhile.
        Assert.Equal(4, board.selectDice);
    }

    [Fact]
    public void Every_match_message_resets_the_watchdog_and_after_the_winner_it_stops()
    {
        var lost = new List<string>();
        var board = Board(State());
        board.ConnectionLost = lost.Add;
        // Fifteen quiet seconds, a message, and fifteen more: thirty in total, but the gap since
        // the last message is only fifteen, so nothing is reported.
        Seconds(15);
        Deliver(Code.Chat, State());
        Seconds(15);
        Assert.Empty(lost);
        // Now 21 seconds have passed since the chat message, which is over the limit.
        Seconds(6);
        Assert.NotEmpty(lost);

        _socket.Deliver(MatchId, Code.Winner, "{}");
        // Emptied after the winner arrives, so that reports from before do not count; thirty quiet
        // seconds must then add none.
        lost.Clear();
        Seconds(30);
        Assert.Empty(lost);
        Assert.True(board.endMatch);
    }

    /// <summary>
    /// The cells are those of seat 0's four pieces. With hearts and the bomb in hand, a tap opens
    /// the keys for that cell, even though an own piece stands on it. With no hearts the tap looks
    /// for an own piece there: pieces 1 and 2 share cell 9, so 1 is sent, and cell 17 has none, so
    /// nothing is.
    /// </summary>
    [Theory]
    [InlineData("the bomb in hand before the roll opens the keys", 4, new[] { 5, 0, 0, 0 }, 5, null, true)]
    [InlineData("without hearts the tap moves the piece on the cell", 0, new[] { 5, 0, 0, 0 }, 5, "0", false)]
    [InlineData("two own pieces on the cell: the lower-numbered moves", 0, new[] { 0, 9, 9, 0 }, 9, "1", false)]
    [InlineData("no own piece on the cell sends nothing", 0, new[] { 0, 9, 9, 0 }, 17, null, false)]
    public void A_cell_tap_opens_the_defuse_keys_or_moves_the_first_own_piece_there(string row, int hearts, int[] cells, int tapped, string? move, bool keys)
    {
        var board = Board(State());
        // A value of 10 means the bomb is still in the seat's hand.
        board.Bombs = [10, 10, -1, -1];
        board.Lights = [hearts, 4, 0, 0];
        board.myHeart = true;
        board.MainPosition = [.. cells, .. new int[12]];

        board.safeHomeButton(tapped);

        // The body of a move is the number of the piece as text.
        Assert.True(move == Sent(Code.Move).SingleOrDefault(), row);
        Assert.Equal(keys ? tapped : null, board.bombState);
        Assert.Empty(board.highlighted);
    }

    /// <summary>
    /// Help gives two free rounds and a bomb price of 100. In round 3 the wallet of 90 falls short
    /// but 120 match coins pay; with 90 in each, neither does. Round 1 is free and is logged as
    /// BombF instead of Bomb.
    /// </summary>
    [Theory]
    [InlineData("either purse pays: 90 coins, price 100, 120 in the match", 3, 90, 120, ",17,3", "Bomb")]
    [InlineData("free rounds never check coins", 1, 0, 0, ",17,3", "BombF")]
    [InlineData("neither purse pays", 3, 90, 90, null, null)]
    public void A_defuse_key_plants_the_bomb_on_the_chosen_cell(string row, int round, long wallet, int matchCoins, string? sent, string? logged)
    {
        var events = new List<string>();
        _storage.myCoin = wallet;
        // Both services write to one list, so it does not matter which of them is used for the
        // event.
        _storage.Analytics = new AnalyticsSender(_storage, new EventSink(events), new EventSink(events));
        var board = Board(State(round: round, help: [2, 20, 100, 50]));
        board.gameCoins = [matchCoins, 0, 0, 0];
        board.Bombs = [10, 10, -1, -1];
        // The tap stores cell 17 as the bomb's target; the key pressed next supplies just the code
        // 3. Together they give the body ",17,3".
        board.safeHomeButton(17);

        board.bombing(3);

        Assert.True(sent == Sent(Code.Bomb).SingleOrDefault()?.Trim('"'), row);
        // The keys close even when the bomb could not be paid.
        Assert.Null(board.bombState);
        if (logged is not null)
            Assert.Contains(logged, events);
    }

    [Fact]
    public void Of_two_turns_that_waited_behind_a_move_the_later_one_stands_whatever_order_their_waits_end_in()
    {
        var board = Board(State(turn: 1));
        // While this is set both turns wait, which puts them in competition for the moment it is
        // cleared.
        board.moveState = true;
        // the later turn's wait ends first, as it may when both end in one frame
        var newer = board.ReceivedPlayerTurn1(State(turn: 0), received: 2);
        // Started second but received first: the received number, not the order of the calls,
        // decides which turn is the later one.
        var older = board.ReceivedPlayerTurn1(State(turn: 1), received: 1);
        board.moveState = false;

        _app.Until(() => newer.IsCompleted && older.IsCompleted, "both waits over");

        // Seat 0 comes from the message numbered 2; the older turn must not overwrite it when its
        // wait ends.
        Assert.Equal(0, board.playerTurn);
        Assert.True(board.isLocal);
    }

    [Fact]
    public void The_bomb_button_lights_only_plain_cells_of_opponents_and_a_second_press_takes_them_back()
    {
        var board = Board(State());
        // blue on 27 (plain), on 25 (safe), on 30 with a red piece, on 33 under blue's bomb, on 40 a blue castle
        board.PlayerPosition = [1, 6, 0, 0, 3, 1, 6, 9, 16, 16, 0, 0, 0, 0, 0, 0];
        board.MainPosition = [1, 30, 0, 0, 27, 25, 30, 33, 40, 40, 0, 0, 0, 0, 0, 0];
        board.Castles = [40];
        board.Bombs = [10, 0.5, -1, -1];
        board.BombPosition = [-2, 33, -2, -2];

        board.bomb();

        // Just 27 passes. Cell 25 is safe, 30 also holds piece 1 of the player, 33 has a planted
        // bomb with its fuse at 0.5, and 40 is listed in Castles.
        Assert.Equal([27], board.bombCells);
        // Rolling is blocked while a cell is being chosen, and the second press must give it back.
        Assert.False(board.diceInteraction);
        Assert.Contains(_app.Notify.Toasts, t => t.Text == LudoTexts.ChooseBombCell);
        board.bomb();
        Assert.Empty(board.bombCells);
        Assert.True(board.diceInteraction);

        // Piece 4 goes back to base, which empties cell 27, the one valid target, so the button
        // now answers with a toast.
        board.MainPosition[4] = 0;
        board.PlayerPosition[4] = 0;
        board.bomb();
        Assert.Empty(board.bombCells);
        Assert.Contains(_app.Notify.Toasts, t => t.Text == LudoTexts.NoBombCell);
    }

    /// <summary>
    /// A bomb is drawn while it has a cell and its fuse is burning. A fuse of 0 hides it even with
    /// cell 17 still given; -2 means no cell, whether the bomb is spent (-1) or still in hand (10).
    /// </summary>
    [Theory]
    [InlineData("planted: on its cell with its code and fuse", 17, 0.75, true)]
    [InlineData("gone off", 17, 0.0, false)]
    [InlineData("spent, no cell", -2, -1.0, false)]
    [InlineData("still in hand", -2, 10.0, false)]
    public void A_bomb_answer_draws_the_seats_bomb_on_its_cell(string row, int cell, double fuse, bool shown)
    {
        var board = Board(State());

        Deliver(Code.Bomb, State() with { Bombs = [10, fuse, -1, -1], BombPosition = [-2, cell, -2, -2], BombCode = [0, 4, 0, 0] });
        _app.Step(2);

        Assert.True(shown == board.BombShown(1), row);
        if (shown)
            Assert.Equal(("4", (float)fuse), (board.BombCodeText(1), board.BombFuseShown(1)));
        // Seat 0's bomb is in hand in each row, so it must stay hidden even when seat 1's is
        // drawn.
        Assert.False(board.BombShown(0));
    }

    [Fact]
    public void The_sound_and_vibration_switches_flip_say_so_and_are_kept()
    {
        var prefs = new Tasino.App.Tests.Shell.MemoryPrefs();
        // The stored value means blocked. Starting with sound blocked and vibration not shows that
        // both presses flip the current state, although both pass true.
        prefs.SetBool(LudoScript.SoundKey, true);
        var board = new LudoScript { Layer = _layer, Overlay = _app.Notify, Storage = _storage, Prefs = prefs, ConnectionLost = _ => { } };
        _app.Root.AddChild(board.CreateNode());
        board.ludoInit(LudoPayloadJson.Write(State()), MatchId, false);
        Assert.Equal((true, false), (board.soundBlock, board.vibrationBlock));

        board.soundButtonClicked(true);
        board.vibrationButtonClicked(true);

        // Read from the preferences and not from the board, since the new state has to be kept.
        Assert.Equal((false, true), (prefs.GetBool(LudoScript.SoundKey), prefs.GetBool(LudoScript.VibrationKey)));
        Assert.Equal([LudoTexts.SoundOn, LudoTexts.VibrationOff], _app.Notify.Toasts.Select(t => t.Text));
    }

    /// <summary>
    /// The price of 50 comes from the store data; without that data the reset is free, even with
    /// both purses empty. A wallet of 40 is refused, and 60 match coins pay.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0, true)]
    [InlineData(true, 40, 0, false)]
    [InlineData(true, 0, 60, true)]
    public void The_heart_reset_is_paid_by_either_purse_and_costs_nothing_without_a_price(bool priced, long wallet, int matchCoins, bool sent)
    {
        _storage.myCoin = wallet;
        _storage.storeData = priced ? new StoreData { ludo = new() { ["help"] = new() { ["reset"] = 50 } } } : null;
        var board = Board(State());
        board.gameCoins = [matchCoins, 0, 0, 0];

        board.resetLight();

        Assert.Equal(sent ? 1 : 0, _socket.Sent.Count(s => s.OpCode == (long)Code.ResetLight));
        Assert.Equal(sent ? [] : [LudoTexts.ResetNoCoins], _app.Notify.Toasts.Select(t => t.Text));
    }

    /// <summary>
    /// Serves as both analytics services and writes the event names into the caller's list; errors,
    /// profiles and parameters are dropped.
    /// </summary>
    private sealed class EventSink(List<string> events) : Tasino.Platform.Analytics.IReportAnalytics, Tasino.Platform.Analytics.ILogAnalytics
    {
        public void Activate(string apiKey) { }
        public void ReportEvent(string name, string jsonParameters) => events.Add(name);
        public void ReportError(string name, string message) { }
        public void ReportUserProfile(IReadOnlyDictionary<string, string> attributes) { }
        public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object?>> parameters) => events.Add(name);
    }
}
