/*
 * Plays seeded random games with the server's rule book and, at every position, asks a LudoScript
 * the same two questions: which pieces a die can move and which piece a move would capture. Board
 * copies the rule book's position into a fresh script, the test compares both answers for dice 1
 * to 6, and then LudoRules alone plays the game on. The script is used without a node or a match,
 * so only its rule methods are exercised.
 */
using Tasino.App.Ludo;
using Tasino.Ludo;
using Tasino.Protocol.Realtime;

namespace Tasino.App.Tests.Ludo;

/// <summary>
/// The board's own movable pieces and captures against the server's rule book, on every position of seeded random
/// games in each variant: the board never predicts what the server would not do.
/// </summary>
public class LudoPredictionTests
{
    /// <summary>
    /// Players, team play and modern rules; team play is combined only with four players.
    /// </summary>
    public static TheoryData<int, bool, bool> Variants => new()
    {
        { 2, false, false }, { 3, false, false }, { 4, false, false }, { 4, true, false },
        { 2, false, true }, { 3, false, true }, { 4, false, true }, { 4, true, true },
    };

    [Theory]
    [MemberData(nameof(Variants))]
    public void The_board_predicts_what_the_rule_book_decides(int players, bool team, bool modern)
    {
        var variant = new LudoVariant(players, team, modern);
        // A fixed seed, different for each variant, makes a failure repeatable: two players with
        // modern rules give 21, four in teams with modern rules 43.
        var random = new Random(players * 10 + (team ? 2 : 0) + (modern ? 1 : 0));
        var (positions, captures) = (0, 0);
        for (var game = 0; game < 20; game++)
        {
            var board = new LudoBoard(variant);
            var order = LudoRules.TurnOrder(variant);
            for (var move = 0; move < 400; move++)
            {
                // The turn simply passes on after each move, even after a six. That suffices here,
                // since the aim is varied positions and not a faithful turn order.
                var seat = order[move % order.Count];
                // One script answers for six dice in a row, so marks left over from the previous
                // die would show up as a mismatch.
                var predicted = Board(board, seat);
                for (var die = 1; die <= 6; die++)
                {
                    var movable = LudoRules.MovablePieces(board, seat, die);
                    predicted.checkDice(die);
                    // WhichPlayer counts within the seat while the rule book numbers pieces across
                    // the board; mark 1 of seat 2 becomes piece 9.
                    var marked = Enumerable.Range(0, LudoRules.PiecesPerSeat).Where(k => predicted.WhichPlayer[k] == 1)
                        .Select(k => LudoRules.FirstPiece(seat) + k);
                    Assert.True(movable.SequenceEqual(marked), $"{variant} seat {seat} die {die}: server [{string.Join(',', movable)}], board [{string.Join(',', marked)}] at {Steps(board)}");
                    // checkKill receives just the piece, so the die must be set before it is
                    // asked.
                    predicted.selectDice = die;
                    foreach (var piece in movable)
                    {
                        var victim = LudoRules.Victim(board, piece, die);
                        Assert.True(victim == predicted.checkKill(piece), $"{variant} piece {piece} die {die}: server {victim}, board {predicted.checkKill(piece)} at {Steps(board)}");
                        // A negative victim means no capture. The final count proves that captures
                        // really occurred where the variant has them, so the comparison above was
                        // not empty.
                        captures += victim >= 0 ? 1 : 0;
                    }
                }
                positions++;
                // play on: pieces further along are moved more often, so games reach the stretches and home
                var roll = random.Next(1, 7);
                var choices = LudoRules.MovablePieces(board, seat, roll);
                // With no movable piece the position stays and the next seat is tried. Otherwise
                // the highest sum of step and a random 0 to 29 wins: a piece on step 40 drawing 0
                // loses to one on step 15 drawing 29, 40 against 44.
                if (choices.Count > 0)
                    LudoRules.ApplyMove(board, choices.MaxBy(p => board.StepOf(p) + random.Next(30))!, roll);
            }
        }
        // a classic team game sends nobody home
        Assert.True(variant.Captures ? captures > 50 : captures == 0, $"{captures} captures were predicted over {positions} positions");
    }

    /// <summary>The board as a full state of this position, with the seat on turn, leaves it.</summary>
    private static LudoScript Board(LudoBoard board, int seat)
    {
        var pieces = Enumerable.Range(0, LudoRules.PieceCount);
        // The castles come from the rule book and are handed over in every grouping, by board,
        // seat and team, because the script takes them from a state.
        var castles = LudoRules.FindCastles(board);
        var script = new LudoScript
        {
            PlayerPosition = [.. pieces.Select(board.StepOf)],
            MainPosition = [.. pieces.Select(board.CellOf)],
            playerTurn = seat,
            team = board.Variant.Team,
            modern = board.Variant.Modern,
        };
        script.takeCastles(new LudoState
        {
            Castles = [.. castles.All],
            RedCastle = [.. castles.BySeat[0]], BlueCastle = [.. castles.BySeat[1]],
            GreenCastle = [.. castles.BySeat[2]], PurpleCastle = [.. castles.BySeat[3]],
            GroupCastle1 = [.. castles.ByTeam[0]], GroupCastle2 = [.. castles.ByTeam[1]],
        });
        return script;
    }

    /// <summary>
    /// The step of each piece in piece order, for the failure messages.
    /// </summary>
    private static string Steps(LudoBoard board) =>
        string.Join(' ', Enumerable.Range(0, LudoRules.PieceCount).Select(board.StepOf));
}
