using Tasino.Protocol;
using Tasino.Server.Ludo;
using static Tasino.Server.Tests.Ludo.LudoTestKit;

namespace Tasino.Server.Tests.Ludo;

/// <summary>
/// The rules the board predicts and the server plays, one table each: captures, extra turns, the turn clock, the
/// bomb's fuse and the "turn" counter (docs/ludo-rules.md).
/// </summary>
public class LudoRuleBookTests
{
    private static LudoVariant V(string name) => name switch
    {
        "solo-modern" => new(4, false, true),
        "solo-classic" => new(4, false, false),
        "team-modern" => new(4, true, true),
        "team-classic" => new(4, true, false),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    /// <summary>The step of <paramref name="piece"/>'s colour that stands on ring <paramref name="cell"/>.</summary>
    private static int StepOn(int piece, int cell) =>
        Enumerable.Range(1, LudoRules.LastRingStep).Single(s => LudoRules.CellOf(LudoRules.SeatOf(piece), s) == cell);

    public static TheoryData<string, int[], int> Captures => new()
    {
        // variant, pieces standing on ring cell 20 (red piece 0 lands there from cell 16 with a 4), the one sent home
        { "solo-classic", [8], 8 },
        { "solo-modern", [12], 12 },
        { "team-modern", [8], 8 },
        { "team-modern", [4], -1 },      // a team-mate is never taken
        { "team-classic", [8], -1 },     // classic team games send nobody home: pieces only race
        { "team-classic", [4], -1 },
        { "team-classic", [8, 12], -1 }, // two opponents there stay, as the mover does
        { "team-classic", [4, 12], -1 },
        { "solo-modern", [], -1 },
    };

    [Theory]
    [MemberData(nameof(Captures))]
    public void One_capture_sends_the_first_opponent_on_the_landing_cell_home(string variant, int[] standing, int victim)
    {
        const int cell = 20;
        var board = Board(V(variant), [(0, cell - 4), .. standing.Select(p => (p, StepOn(p, cell)))]);

        Assert.Equal(victim, LudoRules.Victim(board, 0, 4));
        var result = LudoRules.ApplyMove(board, 0, 4);

        Assert.Equal(victim, result.Captured?.Piece ?? -1);
        foreach (var p in standing)
            Assert.Equal(p == victim ? 0 : StepOn(p, cell), board.StepOf(p));
    }

    [Theory]
    // variant, mover's step, die, what stands where it lands (piece, step)
    [InlineData("solo-modern", 0, 6, 8, 37)]     // leaving the base onto its safe start cell
    [InlineData("solo-classic", 9, 4, 8, 1)]     // green's start cell 13 is safe
    [InlineData("solo-modern", 46, 5, 4, 0)]     // red's step 51 is its own home stretch
    public void Nothing_is_captured_from_the_base_on_a_safe_cell_or_in_a_home_stretch(string variant, int step, int die, int other, int otherStep)
    {
        var board = Board(V(variant), (0, step), (other, otherStep));
        Assert.Equal(-1, LudoRules.Victim(board, 0, die));
        Assert.Null(LudoRules.ApplyMove(board, 0, die).Captured);
    }

    [Theory]
    // die, sixes in a row including this roll, captured, reached home, extra turn
    [InlineData(6, 1, false, false, true)]   // a 6, whether a piece could move or not
    [InlineData(6, 2, false, false, true)]
    [InlineData(6, 3, false, false, false)]  // the third 6 in a row forfeits
    [InlineData(3, 0, true, false, true)]
    [InlineData(2, 0, false, true, true)]
    [InlineData(4, 0, false, false, false)]
    public void Extra_turns(int die, int sixes, bool captured, bool home, bool extra) =>
        Assert.Equal(extra, LudoRules.EarnsExtraTurn(die, sixes, captured, home));

    [Theory]
    // turn order 0, 2, 1, 3; first seat, seat that just played, seats no longer playing, next seat, new round
    [InlineData(0, 1, new int[0], 3, false)]
    [InlineData(0, 3, new int[0], 0, true)]
    [InlineData(0, 3, new[] { 0 }, 2, true)]       // the first seat has finished: passing its place still counts
    [InlineData(0, 1, new[] { 3, 0 }, 2, true)]
    [InlineData(2, 0, new int[0], 2, true)]        // the drawn first seat opens each round
    [InlineData(2, 3, new int[0], 0, false)]
    [InlineData(0, 2, new[] { 0, 1, 3 }, 2, true)] // the last seat playing plays on, a round each turn
    public void The_turn_counter_grows_when_play_passes_the_first_seats_place(int first, int current, int[] gone, int next, bool newRound)
    {
        var order = LudoRules.TurnOrder(new LudoVariant(4, true, true));
        var pass = LudoRules.PassTurn(order, first, current, seat => !gone.Contains(seat));
        Assert.Equal(new LudoTurnPass(next, newRound), pass);
    }

    [Fact]
    public void No_seat_left_to_play_ends_the_passing() =>
        Assert.Null(LudoRules.PassTurn([0, 1], 0, 1, _ => false));

    public static TheoryData<string, int[], int, int, int> TurnStarts => new()
    {
        // case, steps of red's pieces, blue piece 4's step, die, seat of the next PlayerTurn
        { "a 6 moved", [10], 0, 6, 0 },
        { "a 6 that cannot move", [50, 53, 53, 53], 0, 6, 0 },
        { "a capture", [10], 38, 4, 0 },
        { "a plain move", [10], 0, 3, 1 },
        { "a roll that cannot move", [50], 0, 5, 1 },
    };

    [Theory]
    [MemberData(nameof(TurnStarts))]
    public void Every_turn_extra_or_not_starts_one_deadline_that_the_board_shows_less_its_lead(
        string name, int[] redSteps, int blueStep, int die, int nextSeat)
    {
        _ = name;
        var game = Game(new LudoVariant(2, false, true), new TestDice(faces: die));
        Place(game.LiveBoard, [.. redSteps.Select((step, k) => (k, step)), (4, blueStep)]);
        const long rolledAt = 5_000, actedAt = 6_000;

        game.Roll(User(0), rolledAt);
        var result = game.Movable.Count > 0 ? game.Move(User(0), game.Movable[0], actedAt) : game.KeepDie(User(0), actedAt);

        var turn = State(Single(result, MatchOpCodes.PlayerTurn));
        Assert.Equal(nextSeat, turn.GetProperty("PlayerTurn").GetInt32());
        Assert.Equal(LudoTiming.TurnSeconds, turn.GetProperty("DeadLine").GetInt32());
        Assert.Equal(actedAt + LudoGame.TurnTimeMs, game.Deadline);
        Assert.Equal(LudoTiming.BoardSecondsAfterSix, LudoTiming.BoardTimerSeconds(turn.GetProperty("DeadLine").GetInt32()));
    }

    [Fact]
    public void The_board_after_a_six_counts_the_same_turn_as_the_server()
    {
        Assert.Equal(18.5, LudoTiming.BoardSecondsAfterSix);
        Assert.Equal(20_000, LudoGame.TurnTimeMs);
    }

    public static TheoryData<string, int[], double[]> Fuses => new()
    {
        // case, the bomber's dice after planting, "Bombs" of the bomber's seat at each PlayerTurn that follows
        { "plain turns: four turn changes", [3, 3, 3, 3], [0.75, 0.5, 0.25, 0] },
        { "a 6 plays again without burning the fuse", [6, 3, 3, 3, 3], [1, 0.75, 0.5, 0.25, 0] },
    };

    [Theory]
    [MemberData(nameof(Fuses))]
    public void The_fuse_burns_once_per_turn_that_passes_to_another_seat(string name, int[] bomberDice, double[] fuse)
    {
        _ = name;
        var dice = new TestDice();
        var game = Game(new LudoVariant(2, false, true), dice);
        // blue stands alone on cell 40; red has a piece out to move with
        Place(game.LiveBoard, (0, 2), (4, StepOn(4, 40)));
        Assert.Null(game.PlantBomb(User(0), 40, 7, 10).Refusal);

        var seen = new List<double>();
        long t = 100;
        var queue = new Queue<int>(bomberDice);
        while (seen.Count < fuse.Length)
        {
            var seat = game.TurnSeat;
            // blue only passes (a 1 from its base); red plays its listed dice
            dice.Enqueue(seat == 0 ? queue.Dequeue() : 1);
            game.Roll(User(seat), t += 10);
            var result = game.Movable.Count > 0 ? game.Move(User(seat), game.Movable[0], t += 10) : game.KeepDie(User(seat), t += 10);
            seen.Add(State(Single(result, MatchOpCodes.PlayerTurn)).GetProperty("Bombs")[0].GetDouble());
        }

        Assert.Equal(fuse, seen);
    }
}
