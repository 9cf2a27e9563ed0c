/*
 * Plays whole matches on a simulated clock and checks the rules at each message and the result at
 * the end. Play drives the game: it starts it, may plant bombs, ticks it every 100 ms, passes each
 * message to LudoInvariants and counts captures and explosions. The tests then compare the outcome
 * with the final board, or check what happened to seats nobody played for. Time is only a number
 * passed in, so hours of play need no waiting.
 */
using Tasino.Protocol;
using Tasino.Server.Ludo;
using static Tasino.Server.Tests.Ludo.LudoTestKit;

namespace Tasino.Server.Tests.Ludo;

public class LudoWholeMatchTests
{
    private const long TickMs = 100;
    // a bot game takes a few hundred turns of about two seconds; this bound is far beyond any of them
    private const long SimulatedLimitMs = 6 * 60 * 60 * 1000;

    [Theory]
    [InlineData(4, false, true, 11u)]
    [InlineData(4, true, true, 12u)]
    [InlineData(4, false, false, 13u)]
    [InlineData(4, true, false, 14u)]
    [InlineData(3, false, true, 15u)]
    [InlineData(2, false, false, 16u)]
    public void Bots_play_a_match_to_the_end_without_breaking_a_rule(int players, bool team, bool modern, uint seed)
    {
        var variant = new LudoVariant(players, team, modern);
        // The seed also sets FirstPick, so the cases differ in their picks as well as in their
        // rolls.
        var game = new LudoGame(Config(variant), Seats(players, bots: true), 0, new TestDice(seed) { FirstPick = (int)seed });
        var outcome = Play(game, out var stats, plantBombs: modern);

        Assert.Equal(LudoPhase.Ended, game.Phase);
        Assert.True(stats.Frames > 50);
        // A variant without captures must show none, while one with them must show at least one,
        // or the capture rule went untested.
        Assert.True(variant.Captures ? stats.Captures > 0 : stats.Captures == 0, $"{stats.Captures} captures in a whole game");
        if (modern)
            Assert.True(stats.Explosions > 0, "no bomb went off");
        var board = game.Board;
        // Works the winners out again from the final board, so the outcome is not checked only
        // against itself.
        Assert.Equal(LudoRules.Winners(board), outcome.Winners);
        Assert.Equal(team ? 2 : 1, outcome.Winners.Count);
        // Sorted, the ranking must be 0 to players - 1, so no seat is missing or listed twice.
        Assert.Equal(Enumerable.Range(0, players), outcome.Ranking.Order());
        // Winners fill the first places; their order among themselves is left open.
        Assert.Equal(outcome.Winners.Order(), outcome.Ranking.Take(outcome.Winners.Count).Order());
        Assert.All(outcome.Winners, s => Assert.Equal(20, outcome.Points[s]));
        Assert.All(outcome.Losers, s => Assert.Equal(0, outcome.Points[s]));

        var winner = Parse(LudoPayloads.Winner(outcome, game.Seats, LudoResultsApplied.None));
        // Compares a sequence, so the order of the keys counts as well as their names.
        Assert.Equal(["W", "L", "O", "S", "P", "PI", "RS", "T", "LS"], winner.EnumerateObject().Select(p => p.Name));
        Assert.Equal(players, winner.GetProperty("P").GetArrayLength());
        Assert.Equal(players, winner.GetProperty("LS").GetArrayLength());
    }

    [Fact]
    public void Absent_players_are_played_on_their_deadlines_and_lose_their_hearts()
    {
        var variant = new LudoVariant(4, false, true);
        // Seats 0 and 2 are people for whom this test sends no action, so only the passing of time
        // can move their turns on.
        var seats = new[] { Seat(0), Seat(1, bot: true), Seat(2), Seat(3, bot: true) };
        var game = new LudoGame(Config(variant), seats, 0, new TestDice(21));
        var outcome = Play(game, out _, plantBombs: false);

        Assert.NotNull(outcome);
        Assert.Equal(0, game.Lights(0));
        Assert.Equal(0, game.Lights(2));
        // The bot in seat 1 plays in time and keeps its full count, which shows that hearts are
        // lost by absence and not by play.
        Assert.Equal(LudoGame.StartingLights, game.Lights(1));
    }

    private sealed record Stats(int Frames, int Captures, int Explosions);

    private static LudoOutcome Play(LudoGame game, out Stats stats, bool plantBombs)
    {
        int frames = 0, captures = 0, explosions = 0;
        LudoOutcome? outcome = null;
        foreach (var m in game.Start(0).Messages)
            LudoInvariants.Check(game, m);
        var lastTurn = (Seat: game.TurnSeat, Round: game.Round);
        // Begins one tick after Start(0). The limit ends a stuck game, which then fails on the
        // missing outcome below.
        for (long now = TickMs; now < SimulatedLimitMs && game.Phase != LudoPhase.Ended; now += TickMs)
        {
            // Bombs are planted only in rounds divisible by three and before the roll, which
            // leaves other rounds to run without a new one.
            if (plantBombs && game.Phase == LudoPhase.AwaitRoll && game.Round % 3 == 0)
            {
                var seat = game.TurnSeat;
                var targets = LudoRules.BombTargets(game.Board, seat);
                if (game.Board.Bomb(seat).State == LudoBombState.Available && targets.Count > 0)
                {
                    // The charge is declared paid because no wallet takes part here; without the
                    // flag the game could ask for payment instead of planting.
                    var planted = game.PlantBomb(game.Seats[seat].UserId, targets[0], seat, now, walletCharged: true);
                    Assert.Null(planted.Refusal);
                    foreach (var m in planted.Messages)
                        LudoInvariants.Check(game, m);
                }
            }
            var result = game.Tick(now);
            Assert.Null(result.Refusal);
            foreach (var m in result.Messages)
            {
                LudoInvariants.Check(game, m);
                frames++;
                // For other messages state stays an empty element on which GetProperty would
                // throw. The op code tests below come first in their conditions and keep it from
                // being read then.
                var state = LudoStateKeys.StateOpCodes.Contains(m.OpCode) ? State(m) : default;
                // PlayerDied is negative when the move captured nothing; seat or piece 0 is a real
                // value, hence >= 0.
                if (m.OpCode == MatchOpCodes.Move && state.GetProperty("PlayerDied").GetInt32() >= 0)
                    captures++;
                // A zero among the Bombs of a turn message is counted as one explosion, however
                // many zeros that message holds.
                if (m.OpCode == MatchOpCodes.PlayerTurn && state.GetProperty("Bombs").EnumerateArray().Any(b => b.GetDouble() == 0))
                    explosions++;
            }
            if (result.Outcome is not null)
            {
                // The outcome may be handed out by one tick only; a second would let a caller
                // apply the results twice.
                Assert.Null(outcome);
                outcome = result.Outcome;
            }
            Assert.True(game.Round >= lastTurn.Round, "the round counter went back");
            lastTurn = (game.TurnSeat, game.Round);
            // A running game must name a next due time, and not one too far off, or a caller that
            // sleeps until then would leave it standing.
            if (game.Phase != LudoPhase.Ended)
                Assert.True(game.NextDueAt() is { } due && due <= now + LudoGame.TurnTimeMs + LudoGame.MatchStatesIntervalMs);
            // Once per simulated minute someone without a seat asks for the full state, so the
            // rejoin message is checked in many positions of the game.
            if (now % 60_000 == 0)
                LudoInvariants.Check(game, Single(game.Rejoin("watcher", now), MatchOpCodes.State));
        }
        Assert.NotNull(outcome);
        stats = new Stats(frames, captures, explosions);
        return outcome;
    }
}
