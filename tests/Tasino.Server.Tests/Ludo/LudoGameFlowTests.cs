/*
 * Plays through the Ludo rules by calling one LudoGame directly: turns, re-rolls, missed
 * deadlines, hearts, bombs, captures, gifts and leaving. The dice are scripted and each call is
 * given its time in milliseconds, so a test can step over a deadline without waiting. Calls return
 * a LudoResult with a refusal, a quoted charge or the messages to send, and the tests read the
 * game state from those messages as a client would. The normal path of a turn is Roll, then Move
 * or KeepDie; Tick does the same for bots and for players who let the time run out.
 */
using Tasino.Protocol;
using Tasino.Server.Ludo;
using static Tasino.Server.Tests.Ludo.LudoTestKit;

namespace Tasino.Server.Tests.Ludo;

public class LudoGameFlowTests
{
    private static readonly LudoVariant TwoModern = new(2, false, true);

    /// <summary>
    /// Fails on a refusal and runs the shared invariants over each message against the game as it
    /// stands after the call, so it has to be used before the next call changes the game.
    /// </summary>
    private static LudoGame Checked(LudoGame game, LudoResult result)
    {
        Assert.Null(result.Refusal);
        foreach (var m in result.Messages)
            LudoInvariants.Check(game, m);
        return game;
    }

    /// <summary>
    /// Reads the next seat from the PlayerTurn message, which a call sends when it ends or renews a
    /// turn.
    /// </summary>
    private static int TurnOf(LudoResult result) => State(Single(result, MatchOpCodes.PlayerTurn)).GetProperty("PlayerTurn").GetInt32();

    /// <summary>
    /// A six takes red from 10 to 16, a 4 lands on blue at cell 14, and 51 + 2 brings the piece
    /// home at 53; each of these keeps the turn with seat 0. A 3 to an empty cell does none of this
    /// and passes it on.
    /// </summary>
    [Theory]
    // case, red piece 0's step, blue piece 4's step (0 = base), die, next seat
    [InlineData("a six plays again", 10, 0, 6, 0)]
    [InlineData("a capture plays again", 10, 38, 4, 0)]
    [InlineData("a piece home plays again", 51, 0, 2, 0)]
    [InlineData("a plain move passes the turn", 10, 0, 3, 1)]
    public void Extra_turns(string name, int redStep, int blueStep, int die, int nextSeat)
    {
        _ = name;
        var dice = new TestDice(faces: die);
        var game = Game(TwoModern, dice);
        Place(game.LiveBoard, (0, redStep), (4, blueStep));

        Checked(game, game.Roll(User(0), 100));
        var moved = game.Move(User(0), 0, 200);
        Checked(game, moved);

        // The message and the game's own state must name the same seat, or clients would wait for
        // the wrong player.
        Assert.Equal(nextSeat, TurnOf(moved));
        Assert.Equal(nextSeat, game.TurnSeat);
    }

    [Fact]
    public void A_third_six_in_a_row_forfeits_the_move()
    {
        var game = Game(TwoModern, new TestDice(faces: [6, 6, 6]));
        Place(game.LiveBoard, (0, 10));
        // Two sixes take the piece from step 10 to 16 and then to 22, and seat 0 keeps the turn
        // both times.
        for (var i = 0; i < 2; i++)
        {
            Checked(game, game.Roll(User(0), 100));
            var moved = game.Move(User(0), 0, 200);
            Checked(game, moved);
            Assert.Equal(0, TurnOf(moved));
        }
        var third = game.Roll(User(0), 300);
        // WhichPlayer flags the pieces the die allows to move. After the third six all are 0, so
        // the roller can do no more than keep the die, which passes the turn and leaves the piece
        // on 22.
        Assert.All(Ints(State(Single(third, MatchOpCodes.Dice1)), "WhichPlayer"), w => Assert.Equal(0, w));
        var kept = game.KeepDie(User(0), 400);

        Assert.Equal(1, TurnOf(kept));
        Assert.Equal(22, game.Board.StepOf(0));
    }

    [Fact]
    public void The_roll_goes_to_the_roller_and_the_kept_die_to_everyone_with_the_rollers_presence()
    {
        var game = Game(TwoModern, new TestDice(faces: 6));
        var rolled = game.Roll(User(0), 100);
        var dice1 = Assert.Single(rolled.Messages);
        Assert.Equal(MatchOpCodes.Dice1, dice1.OpCode);
        Assert.Equal(LudoAudience.Seat(0).Seats, dice1.To.Seats);
        Assert.Equal(6, State(dice1).GetProperty("Dice").GetInt32());
        // All four pieces are in base and a six frees any of them, so each one is flagged.
        Assert.Equal([1, 1, 1, 1], Ints(State(dice1), "WhichPlayer"));

        var kept = game.KeepDie(User(0), 1500);
        var dice2 = Assert.Single(kept.Messages);
        Assert.Equal((MatchOpCodes.Dice2, LudoAudienceKind.All, "user-0"), (dice2.OpCode, dice2.To.Kind, dice2.SenderUserId));
        Assert.Equal(1, State(dice2).GetProperty("DiceMove").GetInt32());

        // the others saw the roll already: no replay before the move
        var moved = game.Move(User(0), 0, 1600);
        Assert.False(State(Single(moved, MatchOpCodes.Move)).GetProperty("delay").GetBoolean());
    }

    /// <summary>
    /// Here the move comes 400 ms after the roll with no KeepDie between them. The others have not
    /// seen the die yet, so the move message carries it and sets delay.
    /// </summary>
    [Fact]
    public void A_move_sent_inside_the_window_asks_the_others_to_replay_the_roll()
    {
        var game = Game(TwoModern, new TestDice(faces: 6));
        game.Roll(User(0), 100);
        var move = State(Single(game.Move(User(0), 2, 500), MatchOpCodes.Move));
        Assert.True(move.GetProperty("delay").GetBoolean());
        Assert.Equal(2, move.GetProperty("CurrentPlayer").GetInt32());
        // This is the step the piece left, 0 for base, not the one it reached.
        Assert.Equal([0], Ints(move, "CurrentPlayerMove"));
        Assert.Equal(6, move.GetProperty("Dice").GetInt32());
    }

    public static TheoryData<string, long, int, int, string> ReRolls => new()
    {
        // case, ms after the roll, round, in-match coins, expected
        { "free in the opening round", 1_000, 1, 0, "rerolled" },
        { "late but inside the grace", LudoGame.ReRollWindowMs + LudoGame.ReRollGraceMs, 1, 0, "rerolled" },
        { "after the window", LudoGame.ReRollWindowMs + LudoGame.ReRollGraceMs + 1, 1, 0, nameof(LudoRefusal.ReRollWindowClosed) },
        { "paid from the wallet after the opening", 1_000, 2, 0, "charge" },
        { "paid from in-match coins when they suffice", 1_000, 2, 100, "rerolled" },
    };

    /// <summary>
    /// The window is measured from the roll and its end is inclusive: window plus grace still
    /// works, one millisecond more is refused. The first round is free; later a re-roll costs 20
    /// coins, taken from the in-match purse if it holds enough and otherwise quoted for the wallet.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReRolls))]
    public void Re_roll_window(string name, long after, int round, int matchCoins, string expected)
    {
        _ = name;
        var dice = new TestDice();
        var game = Game(TwoModern, dice);
        long t = 0;
        // Plays up to the wanted round. With all pieces in base a 3 moves nothing, so keeping the
        // die just passes the turn. The loop ends as a round opens, with seat 0 to roll.
        while (game.Round < round)
        {
            dice.Enqueue(3);
            game.Roll(User(game.TurnSeat), t += 10);
            game.KeepDie(User(game.TurnSeat), t += 10);
        }
        // A paid gift to seat 0 puts 100 coins into its in-match purse.
        if (matchCoins > 0)
            game.Gift(User(1), 0, t, walletCharged: true);
        // The 3 is the first roll and the 6 the re-roll, so the die shows which of the two counts.
        dice.Enqueue(3, 6);
        game.Roll(User(0), t += 10);

        var result = game.ReRoll(User(0), t + after);

        switch (expected)
        {
            case "rerolled":
                var dice2 = Single(result, MatchOpCodes.Dice2);
                Assert.Equal("user-0", dice2.SenderUserId);
                Assert.Equal(6, State(dice2).GetProperty("Dice").GetInt32());
                // Free in the opening round, so 0 stays 0; later 100 - 20 leaves 80.
                Assert.Equal(matchCoins == 0 ? 0 : matchCoins - 20, game.MatchCoins(0));
                Assert.Equal(LudoRefusal.AlreadyReRolled, game.ReRoll(User(0), t + after + 1).Refusal);
                break;
            case "charge":
                Assert.Equal(new LudoCharge(LudoPurchase.ReRoll, 20, LudoCurrency.Coins), result.ChargeNeeded);
                // A quote changes nothing: the die is still 3. The same call with walletCharged
                // set then performs the re-roll.
                Assert.Equal(3, game.Die);
                Assert.Equal(6, State(Single(game.ReRoll(User(0), t + after, walletCharged: true), MatchOpCodes.Dice2)).GetProperty("Dice").GetInt32());
                break;
            // The expected text is the name of the refusal, and the first die must stand.
            default:
                Assert.Equal(expected, result.Refusal.ToString());
                Assert.Equal(3, game.Die);
                break;
        }
    }

    [Fact]
    public void A_missed_deadline_makes_the_server_roll_and_move_and_costs_a_heart()
    {
        var dice = new TestDice(faces: [6, 3]);
        var game = Game(TwoModern, dice);
        // One millisecond before the deadline nothing may happen apart from the periodic
        // MatchStates message.
        Assert.DoesNotContain(game.Tick(LudoGame.TurnTimeMs - 1).Messages, m => m.OpCode != MatchOpCodes.MatchStates);

        var rolled = game.Tick(LudoGame.TurnTimeMs);
        Checked(game, rolled);
        var serverDice = Single(rolled, MatchOpCodes.ServerDice);
        Assert.Equal(LudoAudienceKind.All, serverDice.To.Kind);
        // Seat 0 pays for the missed turn with one of its four hearts; seat 1 keeps all of its
        // own.
        Assert.Equal([3, 4], Ints(State(serverDice), "Lights")[..2]);
        Assert.Equal(3, game.Lights(0));
        Assert.Equal(LudoPhase.ServerRolled, game.Phase);
        Assert.Empty(game.Tick(LudoGame.TurnTimeMs + LudoGame.AutoMoveDelayMs - 1).Messages);

        var moved = game.Tick(LudoGame.TurnTimeMs + LudoGame.AutoMoveDelayMs);
        Checked(game, moved);
        // The server's roll went to everyone, so there is nothing to replay before the move.
        Assert.False(State(Single(moved, MatchOpCodes.Move)).GetProperty("delay").GetBoolean());
        // The six brings a piece out of base onto step 1, the first step of its path.
        Assert.Equal(1, game.Board.StepOf(0));
        Assert.Equal(0, TurnOf(moved)); // the six plays again
    }

    [Fact]
    public void A_seat_out_of_hearts_is_played_by_the_server_without_losing_more()
    {
        var seats = new[] { Seat(0), Seat(1, bot: true) };
        var game = new LudoGame(Config(TwoModern), seats, 0, new TestDice(7));
        long t = 0;
        // Seat 0 does nothing, so each missed deadline takes a heart. The step limit, 400 seconds
        // of game time, stops the loop if hearts no longer run out.
        for (var step = 0; step < 4000 && game.Lights(0) > 0; step++)
            Checked(game, game.Tick(t += 100));
        Assert.Equal(0, game.Lights(0));
        Assert.True(game.IsAutoPlayed(0));
        Assert.Equal(LudoRefusal.NoHearts, game.Roll(User(0), t).Refusal);

        // without hearts its turns come at the server's pace, well inside the deadline
        var turnsPlayed = 0;
        for (var step = 0; step < 600 && game.Phase != LudoPhase.Ended; step++)
        {
            var r = game.Tick(t += 100);
            Checked(game, r);
            // A ServerDice message leaves the turn with the seat that rolled, so TurnSeat still
            // tells whose roll it was.
            if (r.Messages.Any(m => m.OpCode == MatchOpCodes.ServerDice) && game.TurnSeat == 0)
                turnsPlayed++;
        }
        // More than three turns within 60 seconds of game time shows the faster pace, and the
        // hearts must stay at 0 rather than fall below it.
        Assert.True(turnsPlayed > 3);
        Assert.Equal(0, game.Lights(0));
    }

    [Fact]
    public void A_heart_reset_restores_four_hearts_and_is_paid()
    {
        var game = Game(TwoModern, new TestDice(3));
        // Refused while the seat still has hearts, before any price is quoted.
        Assert.Equal(LudoRefusal.HeartsLeft, game.ResetLights(User(0), 0).Refusal);
        long t = 0;
        while (game.Lights(0) > 0)
            game.Tick(t += 500);

        // The first call gives the price and leaves the hearts at 0; they come back when the call
        // is repeated as paid.
        var quote = game.ResetLights(User(0), t);
        Assert.Equal(new LudoCharge(LudoPurchase.HeartReset, 50, LudoCurrency.Coins), quote.ChargeNeeded);
        Assert.Equal(0, game.Lights(0));

        var reset = game.ResetLights(User(0), t, walletCharged: true);
        Assert.Equal([4], Ints(State(Single(reset, MatchOpCodes.Online)), "Lights")[..1]);
        Assert.Equal(4, game.Lights(0));
    }

    /// <summary>
    /// Each function gets a fresh game with seat 0 to roll and blue piece 4 on cell 44, brings it
    /// to the wanted state through accepted calls and returns the result of the last one. For the
    /// piece the die does not free, a 6 takes piece 0 out and grants another roll; the 3 that
    /// follows cannot bring piece 1 out of base. Pieces 4 and 16 differ in kind: the first belongs
    /// to another seat, the second is no piece at all.
    /// </summary>
    public static TheoryData<string, Func<LudoGame, LudoResult>, LudoRefusal> Refusals => new()
    {
        { "roll out of turn", g => g.Roll(User(1), 10), LudoRefusal.NotYourTurn },
        { "a spectator rolls", g => g.Roll("watcher", 10), LudoRefusal.NotAPlayer },
        { "move before the roll", g => g.Move(User(0), 0, 10), LudoRefusal.WrongPhase },
        { "move a piece the die does not free", g => { g.Roll(User(0), 10); g.Move(User(0), 0, 20); g.Roll(User(0), 30); return g.Move(User(0), 1, 40); }, LudoRefusal.NotMovable },
        { "move another seat's piece", g => { g.Roll(User(0), 10); return g.Move(User(0), 4, 20); }, LudoRefusal.NotMovable },
        { "a piece number off the board", g => { g.Roll(User(0), 10); return g.Move(User(0), 16, 20); }, LudoRefusal.BadPayload },
        { "re-roll before rolling", g => g.ReRoll(User(0), 10), LudoRefusal.WrongPhase },
        { "roll twice", g => { g.Roll(User(0), 10); return g.Roll(User(0), 20); }, LudoRefusal.WrongPhase },
        { "bomb after rolling", g => { g.Roll(User(0), 10); return g.PlantBomb(User(0), 44, 1, 20); }, LudoRefusal.WrongPhase },
        { "bomb on a safe cell", g => g.PlantBomb(User(0), 13, 1, 10), LudoRefusal.BadBombCell },
        { "bomb on an empty cell", g => g.PlantBomb(User(0), 30, 1, 10), LudoRefusal.BadBombCell },
        { "bomb out of turn", g => g.PlantBomb(User(1), 44, 1, 10), LudoRefusal.NotYourTurn },
        { "block without being admin", g => g.ToggleBlock(User(0), 1, 10), LudoRefusal.NotAdmin },
        { "an empty chat line", g => g.Chat(User(0), "  ", 10), LudoRefusal.BadPayload },
        { "delete messages without being admin", g => g.DeleteMessages(User(1), 10), LudoRefusal.NotAdmin },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Invalid_requests_are_refused_and_change_nothing(string name, Func<LudoGame, LudoResult> act, LudoRefusal refusal)
    {
        _ = name;
        var game = Game(TwoModern, new TestDice(faces: [6, 3, 3]));
        Place(game.LiveBoard, (4, 20)); // blue on cell 44
        var result = act(game);
        // Only the last call's result is seen here, and a refusal must come without messages.
        Assert.Equal(refusal, result.Refusal);
        Assert.Empty(result.Messages);
    }

    [Fact]
    public void A_bomb_counts_down_by_turns_explodes_once_and_is_never_replayed()
    {
        // red's pieces stay home-bound in base (3s), blue moves its other piece (1s)
        var dice = new TestDice(faces: [3, 1, 3, 1]);
        var game = Game(TwoModern, dice);
        Place(game.LiveBoard, (4, 20), (5, 30));
        long t = 0;

        var planted = game.PlantBomb(User(0), 44, 7, t += 10);
        Checked(game, planted);
        var bombState = State(Single(planted, MatchOpCodes.Bomb));
        // An unplanted bomb has position -2 and a Bombs value of 10, as seat 1 shows; planting
        // sets them to the cell and 1. The bomb is then used up, so a second attempt is refused.
        Assert.Equal([44, -2], Ints(bombState, "BombPosition")[..2]);
        Assert.Equal(7, Ints(bombState, "BombCode")[0]);
        Assert.Equal(1.0, bombState.GetProperty("Bombs")[0].GetDouble());
        Assert.Equal(10.0, bombState.GetProperty("Bombs")[1].GetDouble());
        Assert.Equal(LudoRefusal.NoBomb, game.PlantBomb(User(0), 44, 7, t).Refusal);

        LudoResult last = LudoResult.Nothing;
        // Seats 0, 1, 0, 1 play in turn. Blue moves piece 5 so that piece 4 stays on cell 44 and
        // is there when the bomb goes off.
        for (var turn = 0; turn < 4; turn++)
        {
            var seat = game.TurnSeat;
            Checked(game, game.Roll(User(seat), t += 10));
            last = seat == 0 ? game.KeepDie(User(0), t += 10) : game.Move(User(1), 5, t += 10);
            Checked(game, last);
        }

        // The fourth turn brings the value to 0. This one message carries the cell and the piece
        // hit, and piece 4 is back in base at step 0.
        var explosion = State(Single(last, MatchOpCodes.PlayerTurn));
        Assert.Equal(0.0, explosion.GetProperty("Bombs")[0].GetDouble());
        Assert.Equal(44, Ints(explosion, "BombPosition")[0]);
        Assert.Equal([4], Ints(explosion, "BombPlayers"));
        Assert.Equal(0, game.Board.StepOf(4));

        // The next message must already be clear of the explosion, and so must the state sent on a
        // rejoin; otherwise a client would play it again.
        var after = State(Single(game.Roll(User(0), t += 10), MatchOpCodes.Dice1));
        Assert.Equal(-2, Ints(after, "BombPosition")[0]);
        Assert.Empty(Ints(after, "BombPlayers"));
        LudoInvariants.AssertNoEvent(State(Single(game.Rejoin(User(1), t), MatchOpCodes.State)));
    }

    [Fact]
    public void A_capture_is_reported_in_its_move_only()
    {
        var game = Game(TwoModern, new TestDice(faces: 4));
        Place(game.LiveBoard, (0, 10), (4, 38)); // blue on cell 14
        game.Roll(User(0), 10);
        var moved = game.Move(User(0), 0, 20);
        Checked(game, moved);
        var move = State(Single(moved, MatchOpCodes.Move));
        // The captured piece is named together with the step it was taken from, 38.
        Assert.Equal(4, move.GetProperty("PlayerDied").GetInt32());
        Assert.Equal([38], Ints(move, "PlayerDiedMove"));

        // The turn message comes from the same call as the move, yet it is already back to -1, so
        // the capture shows once.
        var next = State(Single(moved, MatchOpCodes.PlayerTurn));
        Assert.Equal(-1, next.GetProperty("PlayerDied").GetInt32());
        var rejoin = Single(game.Rejoin(User(1), 30), MatchOpCodes.State);
        Assert.Equal("user-1", rejoin.To.UserId);
        LudoInvariants.Check(game, rejoin);
    }

    [Theory]
    [InlineData("name0", 6, 6)]   // a listed user's value stands
    [InlineData("name0", 0, 2)]   // 0 asks for an ordinary roll
    [InlineData("name0", 9, 2)]   // out of range: ordinary roll
    [InlineData("other", 6, 2)]   // an unlisted user's value is ignored
    public void Hero_dice(string listed, int asked, int expected)
    {
        // The list is matched against the player's name, not the user id: user-0 gets the value
        // when name0 is listed. When the asked value is not used, the scripted dice give 2.
        var config = Config(TwoModern) with { HeroDice = [listed] };
        var game = Game(TwoModern, new TestDice(faces: 2), config: config);
        var rolled = State(Single(game.Roll(User(0), 10, asked), MatchOpCodes.Dice1));
        Assert.Equal(expected, rolled.GetProperty("Dice").GetInt32());
        Assert.Equal([listed], rolled.GetProperty("heroDice").EnumerateArray().Select(e => e.GetString()));
    }

    [Fact]
    public void MatchStates_reach_everyone_every_five_seconds()
    {
        var game = Game(TwoModern, new TestDice(3));
        var sent = new List<long>();
        // Ticks come every 250 ms from 0 to 12 seconds. Nothing is due at time 0, so the message
        // falls at 5 and 10 seconds.
        for (long t = 0; t <= 12_000; t += 250)
            if (game.Tick(t).Messages.Any(m => m.OpCode == MatchOpCodes.MatchStates && m.To.Kind == LudoAudienceKind.All))
                sent.Add(t);
        Assert.Equal([5_000, 10_000], sent);
    }

    [Fact]
    public void Leaving_a_two_player_game_hands_the_win_to_the_other()
    {
        var game = Game(TwoModern, new TestDice(3));
        var left = game.Leave(User(0), 10);
        Assert.NotNull(left.Outcome);
        Assert.Equal([1], left.Outcome.Winners);
        Assert.Equal([0], left.Outcome.Losers);
        Assert.Equal(LudoPhase.Ended, game.Phase);
        // The outcome is handed over once, by the call that ended the game. A second report could
        // settle the match twice.
        Assert.Null(game.Tick(20).Outcome); // reported once
        Assert.Equal(LudoRefusal.GameOver, game.Roll(User(1), 30).Refusal);
    }

    [Fact]
    public void A_leaver_in_a_bigger_game_is_skipped()
    {
        var game = Game(new LudoVariant(3, false, true), new TestDice(faces: [3, 3, 3]));
        var left = game.Leave(User(0), 10);
        Assert.Null(left.Outcome);
        // Seat 0 was to play when it left, so the turn moves on at once instead of waiting for its
        // deadline.
        Assert.Equal(2, TurnOf(left)); // ring order 0, 2, 1
        Assert.Equal(0, Ints(State(Single(left, MatchOpCodes.Online)), "onlines")[0]);
        game.Roll(User(2), 20);
        Assert.Equal(1, TurnOf(game.KeepDie(User(2), 30)));
        game.Roll(User(1), 40);
        // From seat 1 the ring would lead to seat 0; as that seat has left, the turn goes to 2.
        Assert.Equal(2, TurnOf(game.KeepDie(User(1), 50)));
    }

    [Fact]
    public void The_admin_blocks_chat_and_gifts_fill_the_in_match_purse()
    {
        var config = Config(TwoModern) with { Admin = User(0), Chat = true };
        var game = Game(TwoModern, new TestDice(3), config: config);

        var chat = Single(game.Chat(User(1), "سلام", 10), MatchOpCodes.Chat);
        Assert.Equal(("\"سلام\"", "user-1"), (chat.Payload, chat.SenderUserId));
        // Each history entry is a pair of seat number, as text, and line.
        Assert.Equal(["1", "سلام"], State(Single(game.Rejoin("watcher", 20), MatchOpCodes.State)).GetProperty("OldChat")[0].EnumerateArray().Select(e => e.GetString()));

        var blocked = State(Single(game.ToggleBlock(User(0), 1, 30), MatchOpCodes.Online));
        Assert.Equal([0, 1], Ints(blocked, "block")[..2]);
        Assert.Empty(Ints(blocked, "PlayerPosition")); // a header refresh
        Assert.Equal(LudoRefusal.ChatBlocked, game.Chat(User(1), "hi", 40).Refusal);
        // The admin cannot block his own seat, which is reported as a bad payload and not as a
        // missing right.
        Assert.Equal(LudoRefusal.BadPayload, game.ToggleBlock(User(0), 0, 50).Refusal);

        // A spectator may give too. The second argument is the receiving seat: the gift costs the
        // giver 2 gems and puts 100 coins into seat 1's purse once paid.
        var quote = game.Gift("watcher", 1, 60);
        Assert.Equal(new LudoCharge(LudoPurchase.Gift, 2, LudoCurrency.Gems), quote.ChargeNeeded);
        var gift = State(Single(game.Gift("watcher", 1, 60, walletCharged: true), MatchOpCodes.Online));
        Assert.Equal([0, 100], Ints(gift, "gameCoin")[..2]);
    }

    [Fact]
    public void The_start_and_a_rejoin_carry_the_host_state_with_the_board()
    {
        var game = Game(TwoModern, new TestDice(3) { FirstPick = 1 });
        var start = Assert.Single(game.Start(0).Messages);
        Assert.Equal((MatchOpCodes.State, LudoAudienceKind.All), (start.OpCode, start.To.Kind));
        // The start message wraps the board state in a host object with the match id and the chat
        // flag; State reads the inner part.
        var host = Parse(start.Payload);
        Assert.Equal(("match-1", true), (host.GetProperty("MatchId").GetString(), host.GetProperty("Chat").GetBoolean()));
        var state = State(start);
        // The first seat comes from the dice's pick, set to 1 above, and not from the seat order.
        Assert.Equal(1, state.GetProperty("PlayerTurn").GetInt32());
        Assert.Equal(20, state.GetProperty("DeadLine").GetInt32());
        Assert.Equal([1, 20, 40, 50], Ints(state, "help"));
        // only an away player carries the "left" mark; the two empty corners of a two-player board do not
        Assert.Equal([1, 1, 1, 1], Ints(state, "onlines"));
        Assert.Equal([0, 1, 1, 1], Ints(State(Single(game.SetOnline(User(0), false, 5), MatchOpCodes.Online)), "onlines"));
        Assert.Equal(["user-0", "user-1"], state.GetProperty("players").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal("بازیکن 1", state.GetProperty("playersInfo").GetProperty("user-1").GetProperty("DN").GetString());
        LudoInvariants.Check(game, start);
    }

    [Fact]
    public void Bots_of_one_table_have_different_Persian_names_and_ready_made_avatars()
    {
        var dice = new TestDice(1); // always picks the first choice left
        var bots = new List<LudoSeat>();
        // Each bot is created with the names already given at the table. As the dice keep picking
        // the same place, a repeat would show up if those names were not left out.
        for (var i = 1; i < 4; i++)
            bots.Add(LudoBots.Create("m", i, dice, bots.Select(LudoBots.DisplayName).ToArray()));

        var names = bots.Select(LudoBots.DisplayName).ToArray();
        Assert.Equal(3, names.Distinct().Count());
        Assert.All(names, n => Assert.Matches(@"^[\u0600-\u06FF]+$", n));
        Assert.All(bots, b => Assert.True(b.IsBot && LudoBots.IsBotId(b.UserId)));
        // M is a JSON text stored inside the JSON, so it has to be parsed a second time to reach
        // the avatar number.
        var avatar = Parse(Parse(bots[0].PlayerInfoJson).GetProperty("M").GetString()!).GetProperty("a").GetInt32();
        Assert.InRange(avatar, 1, 20);
    }
}
