/*
 * Holds one outgoing message of a match against the rules with xunit assertions, so the first
 * broken rule fails the calling test. Check unpacks the board and hands it to CheckState, which
 * compares its keys, its values and the sharing of cells with LudoRules and the game's variant;
 * move frames go on to CheckMove. The game is read as it stands at the call, so a message has to
 * be checked before the game moves on.
 */
using Tasino.Protocol.Realtime;
using System.Text.Json;
using Tasino.Protocol;
using Tasino.Server.Ludo;

namespace Tasino.Server.Tests.Ludo;

/// <summary>Checks every frame of a match against what the board parses and what the rules allow.</summary>
internal static class LudoInvariants
{
    private static readonly HashSet<string> Keys = [.. LudoStateKeys.All];

    public static void Check(LudoGame game, LudoOutgoing message)
    {
        if (message.OpCode == MatchOpCodes.State)
        {
            var host = LudoTestKit.Parse(message.Payload);
            Assert.Equal(LudoHostState.StatusLudo, host.GetProperty("Status").GetInt32());
            // State is a string that itself holds JSON, so the board needs a second parse.
            var state = LudoTestKit.Parse(host.GetProperty("State").GetString()!);
            CheckState(game, state, message.OpCode);
            AssertNoEvent(state);
            return;
        }
        if (!LudoStateKeys.StateOpCodes.Contains(message.OpCode))
            return;
        CheckState(game, LudoTestKit.Parse(message.Payload), message.OpCode);
    }

    private static void CheckState(LudoGame game, JsonElement state, long opCode)
    {
        var keys = state.EnumerateObject().Select(p => p.Name).ToHashSet();
        // The sets are compared both ways, so a missing key fails as surely as an extra one.
        Assert.True(Keys.SetEquals(keys), $"op {opCode}: keys differ: missing [{string.Join(",", Keys.Except(keys))}], extra [{string.Join(",", keys.Except(Keys))}]");

        var variant = game.Variant;
        var turn = state.GetProperty("PlayerTurn").GetInt32();
        Assert.True(variant.InPlay(turn), $"turn {turn} is not a seat in play");
        // Once the game has ended, the turn may still name a seat that left.
        if (game.Phase != LudoPhase.Ended)
            Assert.DoesNotContain(turn, game.LeftSeats);

        var lights = LudoTestKit.Ints(state, "Lights");
        Assert.All(lights, l => Assert.InRange(l, 0, LudoGame.StartingLights));

        if (opCode != MatchOpCodes.Move)
            AssertNoMoveEvent(state);
        if (opCode != MatchOpCodes.PlayerTurn)
            Assert.Empty(LudoTestKit.Ints(state, "BombPlayers"));

        var steps = LudoTestKit.Ints(state, "PlayerPosition");
        var cells = LudoTestKit.Ints(state, "MainPosition");
        if (steps.Length == 0)
        {
            // Only an Online frame may come without positions, and the remaining checks are
            // skipped for it.
            Assert.Equal(MatchOpCodes.Online, opCode);
            return;
        }
        Assert.Equal(LudoRules.PieceCount, steps.Length);
        Assert.Equal(LudoRules.PieceCount, cells.Length);
        for (var p = 0; p < LudoRules.PieceCount; p++)
        {
            var seat = LudoRules.SeatOf(p);
            Assert.InRange(steps[p], 0, LudoRules.HomeStep);
            // The cell must follow from the seat and the step, so the two arrays cannot drift
            // apart.
            Assert.Equal(LudoRules.CellOf(seat, steps[p]), cells[p]);
            if (!variant.InPlay(seat))
                Assert.Equal(0, steps[p]);
        }
        for (var a = 0; a < LudoRules.PieceCount; a++)
            for (var b = a + 1; b < LudoRules.PieceCount; b++)
            {
                // Pieces at step 0 have not entered yet and may coincide; starting b at a + 1
                // visits each pair once.
                if (steps[a] == 0 || cells[a] != cells[b])
                    continue;
                var sa = LudoRules.SeatOf(a);
                var sb = LudoRules.SeatOf(b);
                if (LudoRules.IsRingCell(cells[a]) && !LudoRules.IsSafeCell(cells[a]))
                {
                    // without captures (a classic team game) opponents pass and share cells
                    Assert.True(variant.AreAllies(sa, sb) || !variant.Captures, $"opponents {a} and {b} share plain cell {cells[a]}");
                    if (!variant.Modern)
                        Assert.True(sa != sb, $"classic: pieces {a} and {b} of one colour stacked on cell {cells[a]}");
                }
                else if (cells[a] != LudoRules.HomeCell(sa))
                {
                    // Reached for safe ring cells and for cells off the ring other than home; of
                    // these only the safe ones may be shared.
                    Assert.True(LudoRules.IsSafeCell(cells[a]), $"pieces {a} and {b} share stretch cell {cells[a]}");
                }
            }

        var home = LudoTestKit.Ints(state, "playerWin");
        // Pieces lie four to a seat, so seat 1 owns entries 4 to 7, and its count must equal those
        // standing on HomeStep.
        for (var seat = 0; seat < LudoRules.SeatCount; seat++)
            Assert.Equal(steps.Skip(4 * seat).Take(4).Count(s => s == LudoRules.HomeStep), home[seat]);

        var which = LudoTestKit.Ints(state, "WhichPlayer");
        var die = state.GetProperty("Dice").GetInt32();
        Assert.InRange(die, 0, 6);
        if (die == 0)
            Assert.All(which, w => Assert.Equal(0, w));

        if (opCode == MatchOpCodes.Move)
            CheckMove(variant, state, steps, cells, die);
    }

    private static void CheckMove(LudoVariant variant, JsonElement state, int[] steps, int[] cells, int die)
    {
        var mover = state.GetProperty("CurrentPlayer").GetInt32();
        Assert.InRange(mover, 0, LudoRules.PieceCount - 1);
        Assert.Equal(state.GetProperty("PlayerTurn").GetInt32(), LudoRules.SeatOf(mover));
        Assert.InRange(die, 1, 6);
        var from = Assert.Single(LudoTestKit.Ints(state, "CurrentPlayerMove"));
        // An entering piece lands on step 1 whatever the die shows; one that was on step 10 with a
        // die of 4 must now stand on 14.
        Assert.Equal(from == 0 ? 1 : from + die, steps[mover]);
        if (from == 0)
            Assert.Equal(LudoRules.EntryDie, die);
        var died = state.GetProperty("PlayerDied").GetInt32();
        var diedMove = LudoTestKit.Ints(state, "PlayerDiedMove");
        if (died < 0)
        {
            Assert.Empty(diedMove);
            return;
        }
        Assert.True(variant.Captures, "a capture in a classic team game");
        Assert.False(LudoRules.IsSafeCell(cells[mover]), $"capture on safe cell {cells[mover]}");
        Assert.True(LudoRules.IsRingCell(cells[mover]), "capture off the ring");
        Assert.False(variant.AreAllies(LudoRules.SeatOf(mover), LudoRules.SeatOf(died)), "an ally was captured");
        Assert.Equal(0, steps[died]);
        // The captured piece is already back at step 0, so PlayerDiedMove supplies the step it
        // stood on. Steps are counted per seat, hence the conversion through the victim's seat
        // before comparing with the mover's cell.
        Assert.Equal(cells[mover], LudoRules.CellOf(LudoRules.SeatOf(died), Assert.Single(diedMove)));
    }

    /// <summary>
    /// Besides the move fields, no entry of Bombs may be exactly 0 here; Check asks this of State
    /// frames only.
    /// </summary>
    public static void AssertNoEvent(JsonElement state)
    {
        AssertNoMoveEvent(state);
        Assert.Empty(LudoTestKit.Ints(state, "BombPlayers"));
        Assert.DoesNotContain(0.0, state.GetProperty("Bombs").EnumerateArray().Select(e => e.GetDouble()));
    }

    private static void AssertNoMoveEvent(JsonElement state)
    {
        // Piece numbers start at 0, so -1 has to mark that no piece moved or died.
        Assert.Equal(-1, state.GetProperty("CurrentPlayer").GetInt32());
        Assert.Empty(LudoTestKit.Ints(state, "CurrentPlayerMove"));
        Assert.Equal(-1, state.GetProperty("PlayerDied").GetInt32());
        Assert.Empty(LudoTestKit.Ints(state, "PlayerDiedMove"));
        Assert.False(state.GetProperty("delay").GetBoolean());
    }
}
