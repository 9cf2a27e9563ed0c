using Tasino.Server.Ludo;

namespace Tasino.Server.Tests.Ludo;

public class LudoRulesMoveTests
{
    private static readonly LudoVariant SoloModern = new(4, false, true);
    private static readonly LudoVariant SoloClassic = new(4, false, false);
    private static readonly LudoVariant TeamModern = new(4, true, true);
    private static readonly LudoVariant TeamClassic = new(4, true, false);

    private static LudoVariant V(string name) => name switch
    {
        "solo-modern" => SoloModern,
        "solo-classic" => SoloClassic,
        "team-modern" => TeamModern,
        "team-classic" => TeamClassic,
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void A_piece_leaves_its_base_only_on_a_six_onto_its_start_cell(int die, bool movable)
    {
        var board = LudoTestKit.Board(SoloModern);
        Assert.Equal(movable, LudoRules.MovablePieces(board, 1, die).Contains(4));
        if (!movable)
            return;
        var result = LudoRules.ApplyMove(board, 4, die);
        Assert.Equal(1, result.ToStep);
        Assert.Equal(25, result.ToCell);
        Assert.True(result.LeftBase);
    }

    [Theory]
    // step, die, movable, reaches home
    [InlineData(50, 3, true, true)]
    [InlineData(50, 4, false, false)]
    [InlineData(47, 6, true, true)]
    [InlineData(52, 1, true, true)]
    [InlineData(52, 2, false, false)]
    [InlineData(48, 1, true, false)]
    [InlineData(53, 1, false, false)]
    public void Home_takes_the_exact_count(int step, int die, bool movable, bool home)
    {
        var board = LudoTestKit.Board(SoloModern, (8, step));
        Assert.Equal(movable, LudoRules.MovablePieces(board, 2, die).Contains(8));
        if (movable)
            Assert.Equal(home, LudoRules.ApplyMove(board, 8, die).ReachedHome);
    }

    [Theory]
    [InlineData("solo-classic", 14, 8, true)]   // red to cell 14 takes green on its step 2
    [InlineData("solo-modern", 14, 8, true)]
    [InlineData("solo-modern", 13, 8, false)]   // cell 13 is green's start: safe
    [InlineData("solo-classic", 25, 4, false)]  // cell 25 is blue's start: safe
    [InlineData("team-modern", 30, 4, false)]   // blue is red's team-mate
    [InlineData("team-classic", 30, 4, false)]
    [InlineData("team-classic", 14, 8, false)]  // green is on the other team, but a classic team game only races
    [InlineData("team-modern", 14, 12, true)]   // purple too
    public void Captures(string variant, int targetCell, int victim, bool captured)
    {
        var victimSeat = LudoRules.SeatOf(victim);
        var victimStep = Enumerable.Range(1, 48).Single(s => LudoRules.CellOf(victimSeat, s) == targetCell);
        var moverStep = targetCell - 4;
        var board = LudoTestKit.Board(V(variant), (0, moverStep), (victim, victimStep));

        var result = LudoRules.ApplyMove(board, 0, 4);

        Assert.Equal(captured ? new LudoCapture(victim, victimStep) : null, result.Captured);
        Assert.Equal(captured ? 0 : victimStep, board.StepOf(victim));
    }

    [Fact]
    public void Nothing_is_captured_in_a_home_stretch()
    {
        // red's stretch cells belong to red alone: a move there never meets an opponent
        var board = LudoTestKit.Board(SoloModern, (0, 46), (4, 24));
        var result = LudoRules.ApplyMove(board, 0, 5);
        Assert.Null(result.Captured);
        Assert.Equal(24, board.StepOf(4));
    }

    [Theory]
    // variant, own piece already on the target: can the second one land there?
    [InlineData("solo-classic", 20, false)] // classic: one piece of a colour per plain cell
    [InlineData("solo-modern", 20, true)]   // modern: the two make a castle
    [InlineData("solo-classic", 13, true)]  // any number on a safe cell
    [InlineData("solo-classic", 80, false)] // one per stretch cell
    [InlineData("solo-modern", 80, false)]
    public void Landing_on_an_own_piece(string variant, int targetCell, bool movable)
    {
        var targetStep = targetCell >= 80 ? targetCell - 31 : targetCell;
        var board = LudoTestKit.Board(V(variant), (0, targetStep - 3), (1, targetStep));
        Assert.Equal(movable, LudoRules.MovablePieces(board, 0, 3).Contains(0));
    }

    [Fact]
    public void Two_pieces_home_together_are_fine()
    {
        var board = LudoTestKit.Board(SoloClassic, (0, 50), (1, 53));
        Assert.Contains(0, LudoRules.MovablePieces(board, 0, 3));
    }

    [Theory]
    [InlineData("solo-modern", 4, false)]  // a blue castle blocks red
    [InlineData("team-modern", 8, false)]  // a green castle blocks red in a team game
    [InlineData("team-modern", 4, true)]   // a team-mate's castle does not
    public void A_castle_blocks_opponents_from_landing(string variant, int castleOwnerFirstPiece, bool movable)
    {
        const int cell = 20;
        var seat = LudoRules.SeatOf(castleOwnerFirstPiece);
        var step = Enumerable.Range(1, 48).Single(s => LudoRules.CellOf(seat, s) == cell);
        var board = LudoTestKit.Board(V(variant), (0, cell - 2), (castleOwnerFirstPiece, step), (castleOwnerFirstPiece + 1, step));

        Assert.Contains(cell, LudoRules.FindCastles(board).BySeat[seat]);
        Assert.Equal(movable, LudoRules.MovablePieces(board, 0, 2).Contains(0));
    }

    [Fact]
    public void Team_castles_join_the_two_colours_of_a_team()
    {
        // red and blue on cell 20 make a castle of team 0 that green cannot land on
        var board = LudoTestKit.Board(TeamModern, (0, 20), (4, 44), (8, 6));
        var castles = LudoRules.FindCastles(board);
        Assert.Equal([20], castles.ByTeam[0]);
        Assert.Empty(castles.BySeat[0]);
        Assert.Contains(20, castles.All);
        Assert.DoesNotContain(8, LudoRules.MovablePieces(board, 2, 2));
    }

    [Fact]
    public void Classic_has_no_castles_nor_bombs()
    {
        var board = LudoTestKit.Board(SoloClassic, (4, 20), (8, 8));
        Assert.Empty(LudoRules.FindCastles(board).All);
        Assert.Empty(LudoRules.BombTargets(board, 0));
        Assert.Equal(LudoBombState.None, board.Bomb(0).State);
    }

    [Fact]
    public void Bomb_targets_are_plain_cells_holding_only_opponents()
    {
        var board = LudoTestKit.Board(SoloModern,
            (4, 20),            // blue alone on cell 44: a target
            (8, 1),             // green on its start cell 13, which is safe
            (12, 10), (0, 46),  // purple beside a red piece on cell 46
            (1, 30));           // red alone on cell 30
        var targets = LudoRules.BombTargets(board, 0);
        Assert.Equal([44], targets);
    }

    [Fact]
    public void A_bomb_explodes_after_its_fuse_and_sends_every_piece_on_its_cell_home()
    {
        var board = LudoTestKit.Board(SoloModern, (4, 20), (0, 10));
        LudoRules.PlantBomb(board, 0, 44, 3, fuseTurns: 2);
        Assert.Throws<InvalidOperationException>(() => LudoRules.PlantBomb(board, 0, 44, 3, 2));

        Assert.Empty(LudoRules.TickBombs(board).Seats);
        board.SetStep(0, 44); // red walked onto its own bomb meanwhile
        var (seats, destroyed) = LudoRules.TickBombs(board);

        Assert.Equal([0], seats);
        Assert.Equal([new LudoCapture(0, 44), new LudoCapture(4, 20)], destroyed);
        Assert.Equal(0, board.StepOf(4));
        Assert.Equal(LudoBombState.Spent, board.Bomb(0).State);
        Assert.Empty(LudoRules.TickBombs(board).Seats);
    }

    [Theory]
    // variant, (piece, step)..., expected winners
    [InlineData("solo-modern", new[] { 4, 5, 6, 7 }, new int[0], new[] { 1 })]
    [InlineData("solo-modern", new[] { 4, 5, 6 }, new[] { 0, 1, 2 }, new int[0])]
    [InlineData("team-modern", new[] { 0, 1, 2 }, new[] { 4, 5, 6 }, new[] { 0, 1 })]
    [InlineData("team-modern", new[] { 8, 9, 10, 11 }, new[] { 12, 13 }, new[] { 2, 3 })]
    [InlineData("team-modern", new[] { 0, 1, 2, 3 }, new[] { 8 }, new int[0])]
    public void Winners(string variant, int[] homeA, int[] homeB, int[] winners)
    {
        var board = LudoTestKit.Board(V(variant), [.. homeA.Concat(homeB).Select(p => (p, 53))]);
        Assert.Equal(winners, LudoRules.Winners(board));
    }

    [Fact]
    public void The_rest_rank_by_pieces_home_then_progress_and_leavers_last()
    {
        var board = LudoTestKit.Board(SoloModern, (0, 53), (1, 53), (2, 53), (3, 53), (4, 53), (8, 40), (9, 30), (12, 53));
        // seat 1 left; seat 3 has a piece home, seat 2 more progress but none home
        var ranking = LudoRules.Rank(board, [0], leftInOrder: [1]);
        Assert.Equal([0, 3, 2, 1], ranking);
    }
}
