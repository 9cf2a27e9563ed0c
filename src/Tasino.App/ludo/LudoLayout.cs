using System.Numerics;
using System.Text.Json;
using Tasino.Ludo;

namespace Tasino.App.Ludo;

/// <summary>
/// Where every place of the board lies, in grid units, read from the layout file: ring cells 1-48, each colour's
/// home stretch (cells 80-99, the fifth of each colour being home), the base slots (100-115) and the die anchors.
/// A colour's path is never listed: it follows from its start cell through <see cref="LudoRules.CellOf"/>.
/// </summary>
public sealed class LudoLayout
{
    public const int FirstStretchCell = 80;
    public const int FirstBaseSlot = 100;
    public const string ResourceName = "LudoBoardLayout.json";

    private readonly Dictionary<int, Vector2> _cells = [];

    private LudoLayout(int grid) => Grid = grid;

    public static LudoLayout Default { get; } = Load();

    /// <summary>Cells along a side of the board's square.</summary>
    public int Grid { get; }

    public IReadOnlyDictionary<int, Vector2> Cells => _cells;

    /// <summary>Top-left corner of each seat's 5 x 5 base yard.</summary>
    public Vector2[] Yards { get; } = new Vector2[LudoRules.SeatCount];

    /// <summary>Centre of the die of each seat, beside its panel (outside the square).</summary>
    public Vector2[] DieAnchors { get; } = new Vector2[LudoRules.SeatCount];

    /// <summary>The centre of a cell (1-48, 80-99) or a base slot (100-115).</summary>
    public Vector2 Centre(int cell) => _cells[cell];

    /// <summary>The base slot of a piece waiting at base.</summary>
    public static int BaseSlot(int piece) => FirstBaseSlot + piece;

    /// <summary>Where a piece stands: its base slot at path position 0, else the cell of its colour's path.</summary>
    public Vector2 PieceCentre(int piece, int pathPosition) =>
        pathPosition <= 0 ? Centre(BaseSlot(piece)) : Centre(LudoRules.CellOf(LudoRules.SeatOf(piece), pathPosition));

    /// <summary>The cells of a colour's path from position 1 to home, generated from its start cell and offset.</summary>
    public static IReadOnlyList<int> Path(int seat) =>
        [.. Enumerable.Range(1, LudoRules.HomeStep).Select(position => LudoRules.CellOf(seat, position))];

    public static LudoLayout Load()
    {
        using var stream = typeof(LudoLayout).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException("The board layout is not in the app.");
        return Parse(JsonDocument.Parse(stream).RootElement);
    }

    public static LudoLayout Parse(JsonElement root)
    {
        var layout = new LudoLayout(root.GetProperty("grid").GetInt32());
        var cell = 1;
        foreach (var point in root.GetProperty("ring").EnumerateArray())
            layout._cells[cell++] = CellCentre(point);
        if (cell != LudoRules.RingCells + 1)
            throw new InvalidDataException($"The layout has {cell - 1} ring cells, not {LudoRules.RingCells}.");
        var seat = 0;
        foreach (var entry in root.GetProperty("seats").EnumerateArray())
        {
            var stretchCell = FirstStretchCell + 5 * seat;
            foreach (var point in entry.GetProperty("stretch").EnumerateArray())
                layout._cells[stretchCell++] = CellCentre(point);
            var slot = BaseSlot(LudoRules.FirstPiece(seat));
            foreach (var point in entry.GetProperty("slots").EnumerateArray())
                layout._cells[slot++] = Point(point);
            layout.Yards[seat] = Point(entry.GetProperty("yard"));
            layout.DieAnchors[seat] = Point(entry.GetProperty("die"));
            seat++;
        }
        if (seat != LudoRules.SeatCount)
            throw new InvalidDataException($"The layout has {seat} seats, not {LudoRules.SeatCount}.");
        return layout;
    }

    private static Vector2 Point(JsonElement pair) => new(pair[0].GetSingle(), pair[1].GetSingle());

    // Ring and stretch cells are given by their grid square; pieces stand in the square's middle.
    private static Vector2 CellCentre(JsonElement pair) => Point(pair) + new Vector2(0.5f);
}
