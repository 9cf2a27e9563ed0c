using System.Numerics;

namespace Tasino.App.WordGame;

/// <summary>
/// Lays the word labels out in columns and rows and scales them down until they fit the room they stand in.
/// Positions are relative to the room's origin with y pointing up: later rows lie higher.
/// </summary>
public sealed class WordLabelGrid
{
    public const float ScaleStep = 0.1f;
    public static readonly Vector2 SmallestScale = new(0.1f, 0.1f);

    public float offset_Words = 24;
    public int maxColumns_Words = 5;
    public int maxRows_Words = 4;
    public int _columns_Words = 2;
    public int _rows_Words;

    public Vector2 Scale { get; private set; } = Vector2.One;

    /// <summary>The column and row counts for the labels, then their scale for labels of the size in the room.</summary>
    public void Compute(int labels, Vector2 labelSize, Vector2 room)
    {
        if (_columns_Words >= 9) _rows_Words = 1;
        else
        {
            do
            {
                _columns_Words++;
                _rows_Words = labels / _columns_Words;
            } while (_rows_Words >= maxRows_Words);
            if (_columns_Words > maxColumns_Words)
            {
                _columns_Words = maxColumns_Words;
                _rows_Words = labels / maxColumns_Words;
            }
        }
        Scale = GetSquareScale(labels, labelSize, room);
    }

    private Vector2 GetSquareScale(int labels, Vector2 labelSize, Vector2 room)
    {
        var scale = Vector2.One;
        while (ShouldScaleDown(labels, scale, labelSize, room))
        {
            scale -= new Vector2(ScaleStep);
            if (scale.X <= 0 || scale.Y <= 0) return SmallestScale;
        }
        return scale;
    }

    private bool ShouldScaleDown(int labels, Vector2 scale, Vector2 labelSize, Vector2 room)
    {
        while ((scale.Y * labelSize.Y + offset_Words) * _rows_Words > room.Y)
        {
            _columns_Words++;
            _rows_Words = labels / _columns_Words + (labels % _columns_Words > 0 ? 1 : 0);
            if (_columns_Words > maxColumns_Words)
            {
                _columns_Words = maxColumns_Words;
                _rows_Words = labels / maxColumns_Words;
                return true;
            }
        }
        return room.X < (scale.X * labelSize.X + offset_Words) * _columns_Words;
    }

    /// <summary>Where label k stands: its row centred on the origin, later rows higher (y up).</summary>
    public Vector2 PositionOf(int k, Vector2 labelSize, Vector2 scale)
    {
        float stepX = offset_Words + labelSize.X * scale.X, stepY = offset_Words + labelSize.Y * scale.Y;
        int column = k % _columns_Words, row = k / _columns_Words;
        float x0 = -(_columns_Words - 1) * stepX / 2, y0 = (labelSize.Y - stepY) / 2;
        return new Vector2(x0 + column * stepX, y0 + row * stepY);
    }
}
