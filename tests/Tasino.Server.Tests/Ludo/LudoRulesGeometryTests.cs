/*
 * Pins down how LudoRules turns a seat and its step count into a board cell, and the seat order
 * that follows from the layout. Step 0 is the base, steps 1 to 48 walk the shared ring from the
 * seat's own start cell, and 49 to 53 are its private home stretch. The tests share no state.
 */
using Tasino.Server.Ludo;

namespace Tasino.Server.Tests.Ludo;

public class LudoRulesGeometryTests
{
    /// <summary>
    /// Ring cells wrap from 48 to 1: seat 1 starts on 25, so its step 25 is 24 + 24 = 48 cells past
    /// cell 1, which is cell 1 again. Stretches take five cells per seat from 80, so seat 3's step
    /// 52 is 80 + 15 + 3 = 98.
    /// </summary>
    [Theory]
    // seat, step, cell
    [InlineData(0, 0, 0)]
    [InlineData(0, 1, 1)]
    [InlineData(0, 48, 48)]
    [InlineData(0, 49, 80)]
    [InlineData(0, 53, 84)]
    [InlineData(1, 0, 0)]
    [InlineData(1, 1, 25)]
    [InlineData(1, 24, 48)]
    [InlineData(1, 25, 1)]
    [InlineData(1, 48, 24)]
    [InlineData(1, 49, 85)]
    [InlineData(1, 53, 89)]
    [InlineData(2, 1, 13)]
    [InlineData(2, 36, 48)]
    [InlineData(2, 37, 1)]
    [InlineData(2, 48, 12)]
    [InlineData(2, 49, 90)]
    [InlineData(2, 53, 94)]
    [InlineData(3, 1, 37)]
    [InlineData(3, 12, 48)]
    [InlineData(3, 13, 1)]
    [InlineData(3, 48, 36)]
    [InlineData(3, 52, 98)]
    [InlineData(3, 53, 99)]
    public void Path_positions_map_to_cells_for_every_colour(int seat, int step, int cell) =>
        Assert.Equal(cell, LudoRules.CellOf(seat, step));

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_path_runs_the_whole_ring_once_ending_just_before_its_start(int seat)
    {
        var ring = Enumerable.Range(1, LudoRules.LastRingStep).Select(step => LudoRules.CellOf(seat, step)).ToArray();
        // Sorting before comparing makes a skipped cell and a repeated one both fail.
        Assert.Equal(Enumerable.Range(1, 48), ring.Order());
        Assert.Equal(LudoRules.StartCell(seat), ring[0]);
        // Cell 0 means the base, so the cell before 1 is 48.
        Assert.Equal(LudoRules.StartCell(seat) == 1 ? 48 : LudoRules.StartCell(seat) - 1, ring[^1]);
        Assert.True(LudoRules.IsSafeCell(ring[0]));
    }

    [Theory]
    // A piece on ring cell 46 with a die of 5: red's step equals its cell, so red turns into its home stretch;
    // the other colours wrap past 48 to ring cell 3.
    [InlineData(0, 82)]
    [InlineData(1, 3)]
    [InlineData(2, 3)]
    [InlineData(3, 3)]
    public void A_piece_on_cell_46_moving_5(int seat, int expectedCell)
    {
        // Inverts CellOf; blue, for example, stands on cell 46 at step 22.
        var step = Enumerable.Range(1, 48).Single(s => LudoRules.CellOf(seat, s) == 46);
        var piece = LudoRules.FirstPiece(seat);
        var board = LudoTestKit.Board(new LudoVariant(4, false, true), (piece, step));

        var result = LudoRules.ApplyMove(board, piece, 5);

        Assert.Equal(expectedCell, result.ToCell);
        Assert.Equal(expectedCell, board.CellOf(piece));
    }

    /// <summary>
    /// Order follows the start cells 1, 13, 25, 37, not the seat numbers.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 0, 1 })]
    [InlineData(3, new[] { 0, 2, 1 })]
    [InlineData(4, new[] { 0, 2, 1, 3 })]
    public void Turns_go_around_the_ring(int players, int[] order) =>
        Assert.Equal(order, LudoRules.TurnOrder(new LudoVariant(players, false, true)));

    [Fact]
    public void Team_mates_sit_on_opposite_corners_and_teams_alternate()
    {
        var variant = new LudoVariant(4, true, true);
        Assert.True(variant.AreAllies(0, 1));
        Assert.True(variant.AreAllies(2, 3));
        Assert.False(variant.AreAllies(0, 2));
        var order = LudoRules.TurnOrder(variant);
        // The modulo also pairs the last seat with the first.
        for (var i = 0; i < order.Count; i++)
            Assert.False(variant.AreAllies(order[i], order[(i + 1) % order.Count]));
    }
}
