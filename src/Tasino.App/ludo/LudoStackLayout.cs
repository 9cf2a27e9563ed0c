using System.Numerics;
using Tasino.Ludo;

namespace Tasino.App.Ludo;

public enum PieceSpot
{
    /// <summary>A base slot; <see cref="PiecePlace.Index"/> is the slot, 4 × seat + k.</summary>
    Base,
    /// <summary>A ring cell; <see cref="PiecePlace.Index"/> is the cell, the anchor is <see cref="PiecePlace.Group"/>/<see cref="PiecePlace.Anchor"/>.</summary>
    Cell,
    /// <summary>The colour's home; <see cref="PiecePlace.Anchor"/> is one of its ten home anchors (0..9).</summary>
    Home,
    /// <summary>The colour's path cell; <see cref="PiecePlace.Index"/> is the path entry (path position − 1).</summary>
    Stretch,
}

/// <summary>Where a piece at rest stands and how large it is drawn.</summary>
public readonly record struct PiecePlace(PieceSpot Spot, int Index, int Group, int Anchor, float Scale)
{
    /// <summary>The name of the anchor in a cell object: "Player (1)" alone, else the group's numbered child.</summary>
    public string AnchorName => Group == 1 ? "Player (1)" : $"Player ({Group}) ({Anchor})";
}

/// <summary>
/// Lays the 16 pieces out from the board's position lists: bases, ring cells (alone or stacked), homes and home
/// stretches. A piece whose walk or capture runs is never placed; a null entry means "leave it where it is".
/// </summary>
public static class LudoStackLayout
{
    public const float RestScale = 1.7f;
    private const int LastLayoutCell = 79;

    private static readonly float[] HomeScales = [1.8f, 1.4f, 1.2f, 1.1f];

    /// <summary>Anchor group, anchor of the j-th piece (from 1) and scale of a stack of <paramref name="count"/> (2 or more).</summary>
    public static (int Group, int Anchor, float Scale) StackAnchor(int count, int j) => count switch
    {
        2 => (2, j, 1.0f),
        3 => (3, j, 0.9f),
        4 => (4, j, 0.8f),
        5 => (5, j, 0.65f),
        // There is no six-anchor group: six take the seven-anchor one.
        6 or 7 => (7, j, 0.6f),
        8 or 9 => (11, j, 0.5f),
        _ => (11, j <= 8 ? j : j <= 11 ? j + 1 : 9, 0.5f),
    };

    /// <summary>Home anchors of the k-th piece (from 0) of <paramref name="count"/> at home: 0 | 1,2 | 3,4,5 | 6..9.</summary>
    public static int HomeAnchor(int count, int k) => count * (count - 1) / 2 + k;

    /// <summary>
    /// The full pass: bases, ring, homes, home stretches. <paramref name="mainPosition"/> is each piece's board cell
    /// (0 base, 1-48 ring, 80-99 home stretches and homes), <paramref name="pathPosition"/> its step (0-53).
    /// </summary>
    public static PiecePlace?[] Layout(IReadOnlyList<int> mainPosition, IReadOnlyList<int> pathPosition, Func<int, bool> atRest)
    {
        var places = new PiecePlace?[LudoRules.PieceCount];
        Layout(mainPosition, pathPosition, atRest, places);
        return places;
    }

    /// <summary>The full pass into <paramref name="places"/> (cleared first); it allocates nothing, as the board runs it in its frames.</summary>
    public static void Layout(IReadOnlyList<int> mainPosition, IReadOnlyList<int> pathPosition, Func<int, bool> atRest, PiecePlace?[] places)
    {
        Array.Clear(places);
        SameZeroPosition(mainPosition, atRest, places);
        SamePosition(mainPosition, atRest, places);
        SameHome(mainPosition, atRest, places);
        OtherPosition(pathPosition, atRest, places);
    }

    /// <summary>Base slots fill from the seat's first, whatever the pieces' numbers.</summary>
    public static void SameZeroPosition(IReadOnlyList<int> mainPosition, Func<int, bool> atRest, PiecePlace?[] places)
    {
        for (var seat = 0; seat < LudoRules.SeatCount; seat++)
        {
            var k = 0;
            var first = LudoRules.FirstPiece(seat);
            for (var piece = first; piece < first + LudoRules.PiecesPerSeat; piece++)
                if (atRest(piece) && mainPosition[piece] == 0)
                    places[piece] = new PiecePlace(PieceSpot.Base, first + k++, 0, 0, RestScale);
        }
    }

    /// <summary>Singles on their cell's "Player (1)"; stacks of pieces at rest spread on the group for their count.</summary>
    public static void SamePosition(IReadOnlyList<int> mainPosition, Func<int, bool> atRest, PiecePlace?[] places)
    {
        for (var piece = 0; piece < LudoRules.PieceCount; piece++)
        {
            var cell = mainPosition[piece];
            if (!atRest(piece) || cell is < 1 or > LastLayoutCell)
                continue;
            if (CountOn(mainPosition, cell) == 1)
                places[piece] = new PiecePlace(PieceSpot.Cell, cell, 1, 1, RestScale);
        }
        // Stacks count only the pieces at rest: a piece walking over a stack joins it when its walk has ended.
        Span<int> stack = stackalloc int[LudoRules.PieceCount];
        for (var piece = 0; piece < LudoRules.PieceCount; piece++)
        {
            var cell = mainPosition[piece];
            // each cell once, at its first piece
            if (cell is < 1 or > LastLayoutCell || IndexOf(mainPosition, cell) != piece)
                continue;
            var count = 0;
            for (var p = piece; p < LudoRules.PieceCount; p++)
                if (mainPosition[p] == cell && atRest(p))
                    stack[count++] = p;
            if (count < 2)
                continue;
            for (var j = 1; j <= count; j++)
            {
                var (group, anchor, scale) = StackAnchor(count, j);
                places[stack[j - 1]] = new PiecePlace(PieceSpot.Cell, cell, group, anchor, scale);
            }
        }
    }

    public static void SameHome(IReadOnlyList<int> mainPosition, Func<int, bool> atRest, PiecePlace?[] places)
    {
        Span<int> home = stackalloc int[LudoRules.PiecesPerSeat];
        for (var seat = 0; seat < LudoRules.SeatCount; seat++)
        {
            var count = 0;
            var first = LudoRules.FirstPiece(seat);
            for (var piece = first; piece < first + LudoRules.PiecesPerSeat; piece++)
                if (atRest(piece) && mainPosition[piece] == LudoRules.HomeCell(seat))
                    home[count++] = piece;
            for (var k = 0; k < count; k++)
                places[home[k]] = new PiecePlace(PieceSpot.Home, seat, 0, HomeAnchor(count, k), HomeScales[count - 1]);
        }
    }

    private static int CountOn(IReadOnlyList<int> mainPosition, int cell)
    {
        var count = 0;
        for (var p = 0; p < LudoRules.PieceCount; p++)
            if (mainPosition[p] == cell)
                count++;
        return count;
    }

    private static int IndexOf(IReadOnlyList<int> mainPosition, int cell)
    {
        for (var p = 0; p < LudoRules.PieceCount; p++)
            if (mainPosition[p] == cell)
                return p;
        return -1;
    }

    /// <summary>Pieces of one colour on the same stretch cell are not spread.</summary>
    public static void OtherPosition(IReadOnlyList<int> pathPosition, Func<int, bool> atRest, PiecePlace?[] places)
    {
        for (var piece = 0; piece < LudoRules.PieceCount; piece++)
            if (atRest(piece) && pathPosition[piece] is >= 49 and <= 52)
                places[piece] = new PiecePlace(PieceSpot.Stretch, pathPosition[piece] - 1, 0, 0, RestScale);
    }

    /// <summary>A seat's all-home effect shows only in a solo game.</summary>
    public static bool ShowsWinAnim(IReadOnlyList<int> mainPosition, Func<int, bool> atRest, int seat, bool team)
    {
        if (team)
            return false;
        var first = LudoRules.FirstPiece(seat);
        for (var piece = first; piece < first + LudoRules.PiecesPerSeat; piece++)
            if (!atRest(piece) || mainPosition[piece] != LudoRules.HomeCell(seat))
                return false;
        return true;
    }

    /// <summary>A castle ring shows when no walk runs, hides when the cell is no castle; null leaves it as it is.</summary>
    public static bool? CastleRingShown(bool isCastle, bool anyWalking) => !isCastle ? false : anyWalking ? null : true;

    /// <summary>
    /// Where an anchor lies inside its cell, in cells from the cell's middle: a group's anchors (group 11 has
    /// twelve) and each home tier (1, 2, 3 or 4 pieces) sit on a small grid.
    /// </summary>
    public static Vector2 AnchorOffset(PiecePlace place) => place.Spot switch
    {
        PieceSpot.Cell when place.Group > 1 => Spread(place.Group == 11 ? 12 : place.Group, place.Anchor - 1),
        PieceSpot.Home => HomeTier(place.Anchor) is var (count, k) ? Spread(count, k) : Vector2.Zero,
        _ => Vector2.Zero,
    };

    private static (int Count, int K) HomeTier(int anchor) => anchor switch
    {
        0 => (1, 0),
        <= 2 => (2, anchor - 1),
        <= 5 => (3, anchor - 3),
        _ => (4, anchor - 6),
    };

    private static Vector2 Spread(int count, int index)
    {
        var columns = (int)MathF.Ceiling(MathF.Sqrt(count));
        var rows = (count + columns - 1) / columns;
        var pitch = 0.7f / columns;
        // the first anchor on the right: the board reads from the right like its texts
        return new Vector2(((columns - 1) / 2f - index % columns) * pitch, (index / columns - (rows - 1) / 2f) * pitch);
    }
}
