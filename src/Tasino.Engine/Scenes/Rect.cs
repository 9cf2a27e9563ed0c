using System.Numerics;

namespace Tasino.Engine;

/// <summary>
/// Where a node sits in its parent: anchors and pivot are fractions of the parent (0,0 = top-left,
/// 1,1 = bottom-right), Size adds to the anchored span and Position moves the pivot from the anchor point.
/// Built from the presets below rather than field by field. "Start" is the right edge: Persian screens lay
/// out from the right.
/// </summary>
public readonly record struct Rect(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Size, Vector2 Position)
{
    /// <summary>A 100 × 100 box in the middle of the parent, what a new node starts with.</summary>
    public static readonly Rect Default = new(Anchors.Centre, Anchors.Centre, Anchors.Centre, new(100, 100), Vector2.Zero);

    /// <summary>The whole parent.</summary>
    public static readonly Rect Stretch = new(Vector2.Zero, Vector2.One, Anchors.Centre, Vector2.Zero, Vector2.Zero);

    /// <summary>The whole parent less a margin on every side.</summary>
    public static Rect Inset(float all) => Inset(all, all, all, all);

    /// <summary>The whole parent less a margin on each side, the start (right) side first.</summary>
    public static Rect Inset(float start, float top, float end, float bottom) =>
        new(Vector2.Zero, Vector2.One, Anchors.Centre, new(-start - end, -top - bottom), new((end - start) / 2, (top - bottom) / 2));

    /// <summary>A full-width row of a fixed height centred at <paramref name="y"/> (a fraction of the parent's height).</summary>
    public static Rect Row(float y, float height, float margin = 0) =>
        new(new(0, y), new(1, y), Anchors.Centre, new(-2 * margin, height), Vector2.Zero);

    /// <summary>A full-width band between two fractions of the parent's height.</summary>
    public static Rect Band(float top, float bottom, float margin = 0) =>
        new(new(0, top), new(1, bottom), Anchors.Centre, new(-2 * margin, 0), Vector2.Zero);

    /// <summary>The part of the parent between two anchor points (fractions of its width and height).</summary>
    public static Rect Band(Vector2 min, Vector2 max) => new(min, max, Anchors.Centre, Vector2.Zero, Vector2.Zero);

    /// <summary>A box of a fixed size whose pivot sits on an anchor point; the pivot is the anchor unless given.</summary>
    public static Rect Box(Vector2 anchor, Vector2 size, Vector2? pivot = null) =>
        new(anchor, anchor, pivot ?? anchor, size, Vector2.Zero);

    /// <summary>A box of a fixed size in the middle of the parent.</summary>
    public static Rect Box(float width, float height) => Box(Anchors.Centre, new(width, height));

    /// <summary>A box <paramref name="x"/> in from the start (right) edge and <paramref name="y"/> down from the top.</summary>
    public static Rect FromStart(float x, float y, float width, float height) =>
        new(Anchors.TopStart, Anchors.TopStart, Anchors.TopStart, new(width, height), new(-x, y));

    /// <summary>A box <paramref name="x"/> in from the end (left) edge and <paramref name="y"/> down from the top.</summary>
    public static Rect FromEnd(float x, float y, float width, float height) =>
        new(Anchors.TopEnd, Anchors.TopEnd, Anchors.TopEnd, new(width, height), new(x, y));

    /// <summary>The same rectangle moved by an offset.</summary>
    public Rect Offset(float x, float y) => this with { Position = Position + new Vector2(x, y) };

    /// <summary>The same rectangle smaller by a margin on each side (about a centred pivot).</summary>
    public Rect Shrunk(float x, float y) => this with { Size = Size - new Vector2(2 * x, 2 * y) };

    public Rect Shrunk(float margin) => Shrunk(margin, margin);

    /// <summary>The same rectangle mirrored left to right (a layout written for one reading direction, used in the other).</summary>
    public Rect Mirrored() => new(
        new(1 - AnchorMax.X, AnchorMin.Y), new(1 - AnchorMin.X, AnchorMax.Y), Pivot with { X = 1 - Pivot.X }, Size, Position with { X = -Position.X });

    /// <summary>The rectangle in a parent's rectangle: the one rule every walk of the tree lays nodes out by.</summary>
    public RectF In(RectF parent)
    {
        float minX = parent.X + parent.Width * AnchorMin.X, maxX = parent.X + parent.Width * AnchorMax.X;
        float minY = parent.Y + parent.Height * AnchorMin.Y, maxY = parent.Y + parent.Height * AnchorMax.Y;
        float w = maxX - minX + Size.X, h = maxY - minY + Size.Y;
        float pivotX = minX + (maxX - minX) * Pivot.X + Position.X;
        float pivotY = minY + (maxY - minY) * Pivot.Y + Position.Y;
        return new RectF(pivotX - w * Pivot.X, pivotY - h * Pivot.Y, w, h);
    }
}

/// <summary>Named anchor and pivot points; Start is the right side, End the left (the Persian reading order).</summary>
public static class Anchors
{
    public static readonly Vector2 TopLeft = new(0, 0), Top = new(0.5f, 0), TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f), Centre = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1), Bottom = new(0.5f, 1), BottomRight = new(1, 1);
    public static readonly Vector2 TopStart = TopRight, Start = Right, BottomStart = BottomRight;
    public static readonly Vector2 TopEnd = TopLeft, End = Left, BottomEnd = BottomLeft;
}
