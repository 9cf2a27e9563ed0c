/*
 * Checks how WordLabelGrid lays out word labels: Compute must run first, as it sets the columns,
 * the rows and the scale that the positions are then read with.
 */
using System.Numerics;
using Tasino.App.WordGame;

namespace Tasino.App.Tests.WordGame;

public class WordLabelGridTests
{
    [Fact]
    public void Eight_labels_that_fit_stand_in_three_columns_later_rows_higher()
    {
        var grid = new WordLabelGrid();
        var size = new Vector2(200, 60);
        grid.Compute(8, size, new Vector2(1000, 400));

        // The row field is 2 although the eight labels stand in three rows of 3, 3 and 2, so don't
        // take it for the row count.
        Assert.Equal((3, 2), (grid._columns_Words, grid._rows_Words));
        Assert.Equal(Vector2.One, grid.Scale);
        var rows = Enumerable.Range(0, 8).Select(k => grid.PositionOf(k, size, grid.Scale)).GroupBy(p => p.Y).OrderBy(g => g.Key).ToList();
        Assert.Equal([3, 3, 2], rows.Select(r => r.Count()));
        Assert.Equal(0, rows[0].Average(p => p.X), 3); // the first row is centred on the origin
    }

    [Fact]
    public void Labels_too_wide_for_the_room_are_scaled_down()
    {
        var grid = new WordLabelGrid();
        // Two labels of 400 already take 800 of the 900, so three columns fit only when shrunk.
        grid.Compute(8, new Vector2(400, 60), new Vector2(900, 400));
        Assert.True(grid.Scale.X < 1 && (grid.Scale.X * 400 + grid.offset_Words) * grid._columns_Words <= 900, $"scale {grid.Scale}");
    }
}
