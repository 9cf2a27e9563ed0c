/*
 * Plays one whole two-player match against a bot on an embedded server, with the test taking the
 * local player's turns by calling the board's methods directly. Each pass of the main loop waits
 * for a change, compares the piece positions with the previous snapshot to tally captures, stacks
 * and the bomb's fate, then makes at most one move or roll. The tallies are asserted only after
 * the winner panel is up, so they depend on the loop seeing the states in between. A separate cell
 * calculation checks the target the board offers for the bomb.
 */
using Tasino.App.Backend;
using Tasino.App.Ludo;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Ludo;
using Tasino.Platform.Backend;

namespace Tasino.EndToEnd;

/// <summary>The real server with bots that fill a public match at once and play without pauses.</summary>
public sealed class FastBotServer : BotMatchServer
{
    /// <summary>
    /// Copies the inherited settings before adding its own keys, so the short bot fill delay stays
    /// in force.
    /// </summary>
    protected override Dictionary<string, string?> Settings => new(base.Settings)
    {
        ["Tasino:Ludo:AutoRollDelay"] = "00:00:00.05",
        ["Tasino:Ludo:AutoMoveDelay"] = "00:00:00.05",
        ["Tasino:Ludo:TickInterval"] = "00:00:00.05",
    };
}

/// <summary>A whole modern quick match against a bot, played by the test's own turns, to the winner panel and home.</summary>
[Collection(WholeApp.Name)]
public sealed class LudoFullGameTests(FastBotServer fixture) : LudoServerTest, IClassFixture<FastBotServer>
{
    /// <summary>
    /// Real elapsed time, checked once per pass; each wait inside the loop has its own limit.
    /// </summary>
    private static readonly TimeSpan GameBound = TimeSpan.FromMinutes(6);

    [Fact]
    public void A_modern_quick_match_is_played_to_the_winner_panel_with_a_capture_a_stack_and_a_bomb_and_ends_at_home()
    {
        var (matchHost, layer, session) = SignIn(fixture.Server);

        layer.CreateLudoMatchTask(true, "PublicSoloModern", true, false, 2);
        Until(() => matchHost.CurrentView is LudoScript, "the board");
        var board = (LudoScript)matchHost.CurrentView!;
        // the app's board reads the signed-in storage; this one has no app around it
        board.Storage = Storage;
        var me = board.myPlayerNumber;

        // A copy, because the comparison needs the old positions after the board has moved on.
        var seen = board.PlayerPosition.ToArray();
        int captures = 0, mostStacked = 0;
        var bombPlanted = false;
        var bombWentOff = false;
        int? bombCell = null;
        var bombTries = 0;
        var started = DateTime.UtcNow;
        while (!board.WinPanel.IsUp)
        {
            Assert.True(DateTime.UtcNow - started < GameBound, "the game did not end in time");
            // Wakes for the end, a roll to make, a piece to choose, or any piece that moved. The
            // last case lets the tallies follow the bot's turns too.
            Until(() => board.WinPanel.IsUp || (board.isLocal && board.diceInteraction && board.selectDice == 0 && !board.isDice && board.rolling == -1)
                || (board.isLocal && board.highlighted.Count > 0) || seen.Where((p, i) => board.PlayerPosition[i] != p).Any(), "a change");
            var now = board.PlayerPosition.ToArray();
            // A piece that drops from a positive step to 0 was sent back: 14 then 0 counts one, 0
            // then 0 none. Pieces of both seats count.
            captures += now.Where((p, i) => p == 0 && seen[i] > 0).Count();
            seen = now;
            mostStacked = Math.Max(mostStacked, board.StackedPieces);
            // Sticky, and tied to a try, since a slot without a bomb in hand proves nothing before
            // one.
            bombPlanted |= bombTries > 0 && board.Bombs.ElementAtOrDefault(me) != LudoScript.BombInHand;
            // the fuse runs out over the turns: the bomb goes off on its cell and leaves the board
            bombWentOff |= bombCell is not null && board.Bombs.ElementAtOrDefault(me) <= 0 && !board.BombShown(me);
            if (board.WinPanel.IsUp)
                break;
            if (board.isLocal && board.highlighted.Count > 0)
            {
                board.sendMove(board.highlighted.Min());
                Until(() => board.highlighted.Count == 0, "the move sent");
            }
            else if (board.isLocal && board.diceInteraction && board.selectDice == 0 && !board.isDice && board.rolling == -1)
            {
                // The bomb goes before the die, and bomb1 comes last so it is called only when the
                // other conditions hold.
                if (!bombPlanted && bombTries < 5 && board.BombButtonShown && board.bomb1())
                {
                    bombTries++;
                    // the button lights the opponents' cells; one of them takes the bomb with its defuse code
                    board.bomb();
                    var cell = board.bombCells.Min();
                    // The lowest offered cell must also be legal by the test's own count.
                    Assert.Contains(cell, BombCells(board, me));
                    board.safeHomeButton(cell);
                    board.bombing(7);
                    _host.StepUntil(() => board.Bombs.ElementAtOrDefault(me) != LudoScript.BombInHand, FrameSeconds, 1_000_000, TimeSpan.FromSeconds(3));
                    if (board.Bombs.ElementAtOrDefault(me) != LudoScript.BombInHand)
                    {
                        bombCell = cell;
                        Assert.True(board.BombShown(me), "the planted bomb is not on the board");
                        Assert.Equal("7", board.BombCodeText(me));
                    }
                    // Waiting for the plant steps the game, so the turn may have passed; if so,
                    // wait again instead of rolling.
                    if (!board.isLocal || board.selectDice != 0)
                        continue;
                }
                board.DiceRoll();
                Until(() => board.selectDice != 0 || !board.isLocal || board.WinPanel.IsUp, "our die");
            }
        }

        Assert.True(captures > 0, "no capture in the whole game");
        Assert.True(mostStacked >= 2, "no stacked cell in the whole game");
        Assert.True(bombPlanted, $"no bomb planted: tries {bombTries}, bombs {string.Join(",", board.Bombs)}, me {me}, toasts {string.Join(";", session.Overlay.Toasts)}");
        Assert.True(bombWentOff, $"the bomb on {bombCell} never went off: bombs {string.Join(",", board.Bombs)}");
        Until(() => board.WinPanel.ReturnUnlocked, "the return unlocked");
        Assert.Equal(LudoWinnerResults.BackToMenu, board.WinPanel.ReturnText);
        Assert.Equal(2, board.WinPanel.Rows.Count);
        Assert.Contains(board.WinPanel.Rows, r => r.Win);

        board.returnToMenu(true);
        Until(() => matchHost.CurrentView is null && layer.match is null, "home");
    }

    /// <summary>Every ring cell off the safe ones holding an opponent's piece and none of ours, by the shared rules' numbering.</summary>
    private static IEnumerable<int> BombCells(LudoScript board, int me)
    {
        var cells = new HashSet<int>();
        var ours = new HashSet<int>();
        for (var piece = 0; piece < LudoRules.PieceCount; piece++)
        {
            // A missing entry reads as 0, which the range check skips like any piece off the ring.
            var step = board.PlayerPosition.ElementAtOrDefault(piece);
            if (step is < 1 or > LudoRules.LastRingStep)
                continue;
            // Steps are counted per seat, so they are turned into shared cell numbers before the
            // two sides are compared.
            var cell = LudoRules.CellOf(LudoRules.SeatOf(piece), step);
            (LudoRules.SeatOf(piece) == me ? ours : cells).Add(cell);
        }
        // Filtered after the loop, because one of our pieces may be visited later than the
        // opponent's on the same cell.
        return cells.Where(c => !ours.Contains(c) && !LudoRules.IsSafeCell(c));
    }
}
