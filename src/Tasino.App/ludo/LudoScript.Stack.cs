using System.Numerics;
using Tasino.Engine;
using Tasino.Engine.Widgets;
using Tasino.Ludo;

namespace Tasino.App.Ludo;

/// <summary>Where the board's pieces rest: base slots in order, shared cells spread and shrunk, homes by count.</summary>
public sealed partial class LudoScript
{
    // two layouts, swapped: a finished walk re-lays the board in a frame, without allocating
    private PiecePlace?[] _restPlaces = new PiecePlace?[LudoRules.PieceCount];
    private PiecePlace?[] _nextPlaces = new PiecePlace?[LudoRules.PieceCount];
    private Func<int, bool>? _atRest;
    private readonly Node?[] _winAnims = new Node?[LudoRules.SeatCount];

    /// <summary>Whether a seat's all-home effect shows (all four of its pieces home, in a solo game).</summary>
    public bool WinAnimShown(int seat) => _winAnims[seat]?.ActiveSelf == true;

    /// <summary>The all-home effects, one over each colour's home.</summary>
    private IEnumerable<Node> WinAnimNodes()
    {
        var unit = BoardSize / _layout.Grid;
        for (var seat = 0; seat < LudoRules.SeatCount; seat++)
        {
            var at = _layout.Centre(LudoRules.HomeCell(seat)) * unit;
            yield return _winAnims[seat] = new Node("WinAnim" + seat)
            {
                Rect = Rect.FromEnd(at.X - unit, at.Y - unit, 2 * unit, 2 * unit),
                Active = false,
                Behaviours = [new Image { Color = LudoColors.Light(seat, 0.5f).WithAlpha(0.6f), CornerRadius = unit }],
                Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [new Label { Text = "🏆", FontSize = 64 }] }],
            };
        }
    }
    private readonly int[] _restCells = new int[LudoRules.PieceCount];
    private readonly float[] _runBackSpeed = new float[LudoRules.PieceCount];
    private const int RunBackPointsPerSecond = 24;
    // what the last layout was made from: positions, then one walking flag per piece
    private readonly int[] _laidOutFrom = new int[2 * LudoRules.PieceCount];
    private bool _laidOut;

    /// <summary>Lays out every piece that is not walking (before and after each frame's glide, so a finished walk is seen at once).</summary>
    private void LayOutRestingPieces()
    {
        // made again only when a position or a walk has changed
        var same = _laidOut;
        for (var piece = 0; piece < LudoRules.PieceCount; piece++)
        {
            var (position, walking) = (PlayerPosition.ElementAtOrDefault(piece), _waypoints[piece].Count > 0 ? 1 : 0);
            same &= _laidOutFrom[piece] == position && _laidOutFrom[LudoRules.PieceCount + piece] == walking;
            (_laidOutFrom[piece], _laidOutFrom[LudoRules.PieceCount + piece]) = (position, walking);
        }
        if (same)
            return;
        _laidOut = true;
        // cells follow from the path positions the pieces are drawn by, so the two never disagree
        for (var piece = 0; piece < LudoRules.PieceCount; piece++)
            _restCells[piece] = LudoRules.CellOf(LudoRules.SeatOf(piece), Math.Clamp(PlayerPosition.ElementAtOrDefault(piece), 0, LudoRules.HomeStep));
        var next = _nextPlaces;
        LudoStackLayout.Layout(_restCells, PlayerPosition, _atRest ??= piece => _waypoints[piece].Count == 0, next);
        // a piece at rest that the layout leaves alone (one at rest beside a walker) stays where it stood
        for (var piece = 0; piece < LudoRules.PieceCount; piece++)
            if (next[piece] is null && _waypoints[piece].Count == 0)
                next[piece] = _restPlaces[piece];
        (_restPlaces, _nextPlaces) = (next, _restPlaces);
        for (var seat = 0; seat < LudoRules.SeatCount; seat++)
            _winAnims[seat]?.SetActive(LudoStackLayout.ShowsWinAnim(_restCells, _atRest, seat, team));
    }

    /// <summary>The centre a piece rests on (grid units) and its drawn scale.</summary>
    private (Vector2 Centre, float Scale) RestPlace(int piece)
    {
        var path = _layout.PieceCentre(piece, PlayerPosition.ElementAtOrDefault(piece));
        if (_restPlaces[piece] is not { } place)
            return (path, 1);
        var scale = place.Scale / LudoStackLayout.RestScale;
        return place.Spot switch
        {
            PieceSpot.Base => (_layout.Centre(LudoLayout.FirstBaseSlot + place.Index), scale),
            PieceSpot.Cell when _layout.Cells.TryGetValue(place.Index, out var cell) => (cell + LudoStackLayout.AnchorOffset(place), scale),
            PieceSpot.Home => (_layout.Centre(LudoRules.HomeCell(place.Index)) + LudoStackLayout.AnchorOffset(place), scale),
            _ => (path, scale),
        };
    }

    /// <summary>
    /// A piece captured by a move runs back along its own path (positions n − 1 … 1, then its base slot) in
    /// ⌊n / 24⌋ + 1 seconds; until it arrives the layout leaves it alone.
    /// </summary>
    private void QueueRunBack(int piece, int from)
    {
        var queue = _waypoints[piece];
        queue.Clear();
        var at = _pieceAt[piece];
        var length = 0f;
        for (var position = from - 1; position >= 0; position--)
        {
            var point = _layout.PieceCentre(piece, position);
            length += Vector2.Distance(at, point);
            queue.Enqueue(at = point);
        }
        _runBackSpeed[piece] = length / (from / RunBackPointsPerSecond + 1);
    }

    /// <summary>How far a piece glides this frame: a running-back capture at its own pace, else the walk's.</summary>
    private float GlideStep(int piece, float walkStep)
    {
        if (_waypoints[piece].Count == 0)
            _runBackSpeed[piece] = 0;
        return _runBackSpeed[piece] > 0 ? _runBackSpeed[piece] * Time.DeltaTime : walkStep;
    }

    /// <summary>Pieces resting on a cell with others, for the screenshot and the tests.</summary>
    public int StackedPieces => _restPlaces.Count(p => p is { Spot: PieceSpot.Cell, Group: > 1 });
}
