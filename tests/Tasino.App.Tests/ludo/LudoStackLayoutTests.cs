/*
 * Tests LudoStackLayout.Layout, which turns the cell and step of each piece into a place: base
 * slot, ring cell, home stretch or home, with an anchor and a scale. The helpers Board and Steps
 * build the two input arrays, and a predicate tells which pieces are at rest; the others get null
 * and do not count in a stack. Separate checks cover the effect for a seat with every piece home
 * and the castle rings.
 */
using Tasino.App.Ludo;
using Tasino.Ludo;

namespace Tasino.App.Tests.Ludo;

/// <summary>
/// An anchor's name is built from group and anchor: a piece alone stands on "Player (1)", the
/// second of three on "Player (3) (2)".
/// </summary>
public class LudoStackLayoutTests
{
    // Pieces on one cell -> the anchor of each piece in piece order, the group and the scale.
    [Theory]
    [InlineData(2, 2, "1,2", 1.0f)]
    [InlineData(3, 3, "1,2,3", 0.9f)]
    [InlineData(4, 4, "1,2,3,4", 0.8f)]
    [InlineData(5, 5, "1,2,3,4,5", 0.65f)]
    [InlineData(6, 7, "1,2,3,4,5,6", 0.6f)]
    [InlineData(7, 7, "1,2,3,4,5,6,7", 0.6f)]
    [InlineData(8, 11, "1,2,3,4,5,6,7,8", 0.5f)]
    [InlineData(9, 11, "1,2,3,4,5,6,7,8,9", 0.5f)]
    [InlineData(10, 11, "1,2,3,4,5,6,7,8,10,11", 0.5f)]
    [InlineData(11, 11, "1,2,3,4,5,6,7,8,10,11,12", 0.5f)]
    [InlineData(13, 11, "1,2,3,4,5,6,7,8,10,11,12,9,9", 0.5f)]
    public void A_stack_of_N_takes_its_groups_anchors_and_scale(int count, int group, string anchors, float scale)
    {
        var mains = Enumerable.Repeat(0, LudoRules.PieceCount).ToArray();
        // Cell 13 takes the first pieces whatever their seat, and the rest stay at base.
        for (var p = 0; p < count; p++)
            mains[p] = 13;

        var places = LudoStackLayout.Layout(mains, Steps(mains), _ => true);

        // Value throws on null, so this also requires a place for each piece of the stack.
        var stack = places.Take(count).Select(p => p!.Value).ToList();
        // The group can be larger than the count: six pieces use the group of seven, eight to ten
        // that of eleven.
        Assert.All(stack, p => Assert.Equal((PieceSpot.Cell, 13, group, scale), (p.Spot, p.Index, p.Group, p.Scale)));
        // Anchor 9 is special in the largest group: nine pieces use it, ten and eleven skip it,
        // and with thirteen the last two pieces share it.
        Assert.Equal(anchors, string.Join(",", stack.Select(p => p.Anchor)));
    }

    [Fact]
    public void Base_slots_fill_from_the_first_whatever_the_piece_numbers()
    {
        var mains = Board((1, 20));
        var places = LudoStackLayout.Layout(mains, Steps(mains), _ => true);

        // Piece 1 is out, so pieces 0, 2 and 3 close the gap and take slots 0, 1 and 2 instead of
        // their own numbers.
        Assert.Equal([0, 1, 2], new[] { 0, 2, 3 }.Select(p => places[p]!.Value.Index));
        Assert.All(new[] { 0, 2, 3 }, p => Assert.Equal((PieceSpot.Base, 1.7f), (places[p]!.Value.Spot, places[p]!.Value.Scale)));
        Assert.Equal(new PiecePlace(PieceSpot.Cell, 20, 1, 1, 1.7f), places[1]);
        Assert.Equal("Player (1)", places[1]!.Value.AnchorName);
    }

    [Fact]
    public void A_third_piece_arriving_on_a_safe_cell_regroups_the_stack()
    {
        var two = Board((0, 13), (4, 13));
        var placesTwo = LudoStackLayout.Layout(two, Steps(two), _ => true);
        Assert.Equal(["Player (2) (1)", "Player (2) (2)"], new[] { 0, 4 }.Select(p => placesTwo[p]!.Value.AnchorName));
        Assert.Equal(1.0f, placesTwo[4]!.Value.Scale);

        // The walker passing over the cell is left alone and the stack stays at two.
        var walking = Board((0, 13), (4, 13), (8, 13));
        var during = LudoStackLayout.Layout(walking, Steps(walking), p => p != 8);
        Assert.Null(during[8]);
        Assert.Equal("Player (2) (2)", during[4]!.Value.AnchorName);

        // The same cells as before; the predicate alone now lets piece 8 join, which moves the
        // stack from group two to group three and shrinks it to 0.9.
        var after = LudoStackLayout.Layout(walking, Steps(walking), _ => true);
        Assert.Equal(["Player (3) (1)", "Player (3) (2)", "Player (3) (3)"], new[] { 0, 4, 8 }.Select(p => after[p]!.Value.AnchorName));
        Assert.All(new[] { 0, 4, 8 }, p => Assert.Equal(0.9f, after[p]!.Value.Scale));
    }

    [Fact]
    public void A_piece_being_captured_keeps_its_animation_and_the_rest_of_the_stack_is_laid_out_without_it()
    {
        var mains = Board((0, 30), (4, 30), (8, 30));
        var places = LudoStackLayout.Layout(mains, Steps(mains), p => p != 4);

        Assert.Null(places[4]);
        // Anchors follow the order of the pieces laid out, so piece 8 moves up to the second one
        // although it is the third on the cell.
        Assert.Equal(["Player (2) (1)", "Player (2) (2)"], new[] { 0, 8 }.Select(p => places[p]!.Value.AnchorName));
    }

    [Fact]
    public void Homes_spread_by_count_and_the_all_home_effect_shows_only_solo()
    {
        var purple = LudoRules.HomeCell(3);
        var mains = Board((12, purple), (13, purple), (14, purple), (15, purple), (0, LudoRules.HomeCell(0)));
        var places = LudoStackLayout.Layout(mains, Steps(mains), _ => true);

        // Four pieces at one home take anchors 6 to 9 at scale 1.1, while a single one stands on
        // anchor 0 at 1.8.
        Assert.Equal([6, 7, 8, 9], Enumerable.Range(12, 4).Select(p => places[p]!.Value.Anchor));
        Assert.Equal(1.1f, places[12]!.Value.Scale);
        Assert.Equal((PieceSpot.Home, 0, 0, 1.8f), (places[0]!.Value.Spot, places[0]!.Value.Index, places[0]!.Value.Anchor, places[0]!.Value.Scale));
        // Seat 3 has its four pieces home and shows the effect. Team play turns it off, and seat 0
        // has just one piece home.
        Assert.True(LudoStackLayout.ShowsWinAnim(mains, _ => true, 3, team: false));
        Assert.False(LudoStackLayout.ShowsWinAnim(mains, _ => true, 3, team: true));
        Assert.False(LudoStackLayout.ShowsWinAnim(mains, _ => true, 0, team: false));
    }

    [Fact]
    public void Home_stretch_pieces_stand_on_their_path_cell_unspread()
    {
        var steps = new int[LudoRules.PieceCount];
        steps[5] = steps[6] = 50;
        // Cells come from the rule book here, because the Steps helper gives plain ring pieces
        // step 1 and could not express step 50.
        var mains = Enumerable.Range(0, LudoRules.PieceCount).Select(p => LudoRules.CellOf(LudoRules.SeatOf(p), steps[p])).ToArray();

        var places = LudoStackLayout.Layout(mains, steps, _ => true);

        // The index is the step less one, counted along the seat's own path: step 50 gives 49.
        Assert.Equal(new PiecePlace(PieceSpot.Stretch, 49, 0, 0, 1.7f), places[5]);
        Assert.Equal(places[5], places[6]);
    }

    [Fact]
    public void Castle_rings_hide_off_castles_and_wait_for_walks_to_end()
    {
        // The answer has three states: false hides the ring even during a walk, null leaves it as
        // it is until the walks end, and true shows it.
        Assert.Equal((bool?)false, LudoStackLayout.CastleRingShown(isCastle: false, anyWalking: true));
        Assert.Null(LudoStackLayout.CastleRingShown(isCastle: true, anyWalking: true));
        Assert.Equal((bool?)true, LudoStackLayout.CastleRingShown(isCastle: true, anyWalking: false));
    }

    /// <summary>
    /// Cells by piece; a piece that is not named gets 0, its base.
    /// </summary>
    private static int[] Board(params (int Piece, int Cell)[] pieces)
    {
        var mains = new int[LudoRules.PieceCount];
        foreach (var (piece, cell) in pieces)
            mains[piece] = cell;
        return mains;
    }

    // Path positions matter only for the home stretch pass; ring and home pieces are far from it.
    private static int[] Steps(int[] mains) => mains.Select(c => c is 84 or 89 or 94 or 99 ? LudoRules.HomeStep : c == 0 ? 0 : 1).ToArray();
}
