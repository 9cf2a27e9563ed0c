using System.Numerics;
using Tasino.Engine.Text;

namespace Tasino.Engine.Widgets;

public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);
}

/// <summary>Where a layout puts its children when they take less room than it has (row, then column).</summary>
public enum ChildAlignment { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// Places the active children of its node. Children are pinned to the node's top-left corner and given
/// their place through Position (and Size when the layout controls it). FitContent sizes the node itself
/// to its children along the layout's axis, as the content of a scroll view needs.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutController
{
    public Padding Padding { get; set; }
    public float Spacing { get; set; }
    public ChildAlignment ChildAlignment { get; set; } = ChildAlignment.UpperCenter;
    public bool FitContent { get; set; }

    public abstract void ApplyLayout(MeasureGlyphs measure);

    protected Vector2 InnerSize
    {
        get
        {
            var r = Node.WorldRect;
            return new Vector2(r.Width - Padding.Left - Padding.Right, r.Height - Padding.Top - Padding.Bottom);
        }
    }

    protected float AlignX => (int)ChildAlignment % 3 / 2f;
    protected float AlignY => (int)ChildAlignment / 3 / 2f;

    protected static void Place(Node child, float x, float y, Vector2 size)
    {
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.Zero;
        child.Size = size;
        child.Position = new Vector2(x + size.X * child.Pivot.X, y + size.Y * child.Pivot.Y);
    }

    /// <summary>Sets the node's own size on one axis to a wanted extent, whatever its anchors.</summary>
    protected void FitAxis(bool vertical, float extent)
    {
        var parent = Node.Parent?.WorldRect ?? Node.SceneRootRect;
        if (vertical) Node.Size = Node.Size with { Y = extent - parent.Height * (Node.AnchorMax.Y - Node.AnchorMin.Y) };
        else Node.Size = Node.Size with { X = extent - parent.Width * (Node.AnchorMax.X - Node.AnchorMin.X) };
    }

    /// <summary>Active children in layout order; counts without allocating.</summary>
    protected int ActiveChildCount()
    {
        int n = 0;
        var children = Node.Children;
        for (int i = 0; i < children.Count; i++) if (children[i].ActiveSelf) n++;
        return n;
    }

    /// <summary>The current size of a child (anchored children are measured from their rectangle).</summary>
    protected static Vector2 SizeOf(Node child)
    {
        if (child.AnchorMin == child.AnchorMax) return child.Size;
        var r = child.WorldRect;
        return new Vector2(r.Width, r.Height);
    }
}

/// <summary>Stacks children top to bottom.</summary>
public sealed class VerticalLayout : LayoutGroup
{
    /// <summary>Stretch every child to the inner width.</summary>
    public bool ControlChildWidth { get; set; } = true;

    public override void ApplyLayout(MeasureGlyphs measure)
    {
        var inner = InnerSize;
        var children = Node.Children;
        float total = 0; int count = 0;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf) { total += SizeOf(children[i]).Y; count++; }
        total += Spacing * Math.Max(0, count - 1);
        if (FitContent) { FitAxis(true, total + Padding.Top + Padding.Bottom); inner = InnerSize; }
        float y = Padding.Top + MathF.Max(0, inner.Y - total) * AlignY;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.ActiveSelf) continue;
            var size = SizeOf(c);
            if (ControlChildWidth) size.X = inner.X;
            Place(c, Padding.Left + (inner.X - size.X) * AlignX, y, size);
            y += size.Y + Spacing;
        }
    }
}

/// <summary>Lines children up side by side; RightToLeft puts the first child at the right.</summary>
public sealed class HorizontalLayout : LayoutGroup
{
    public bool ControlChildHeight { get; set; } = true;
    public bool RightToLeft { get; set; }

    public override void ApplyLayout(MeasureGlyphs measure)
    {
        var inner = InnerSize;
        var children = Node.Children;
        float total = 0; int count = 0;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf) { total += SizeOf(children[i]).X; count++; }
        total += Spacing * Math.Max(0, count - 1);
        if (FitContent) { FitAxis(false, total + Padding.Left + Padding.Right); inner = InnerSize; }
        float start = Padding.Left + MathF.Max(0, inner.X - total) * AlignX;
        float x = RightToLeft ? start + total : start;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.ActiveSelf) continue;
            var size = SizeOf(c);
            if (ControlChildHeight) size.Y = inner.Y;
            float y = Padding.Top + (inner.Y - size.Y) * AlignY;
            if (RightToLeft) { x -= size.X; Place(c, x, y, size); x -= Spacing; }
            else { Place(c, x, y, size); x += size.X + Spacing; }
        }
    }
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Places children in cells of one size, row by row, from the upper left or (RightToLeft) the upper right.</summary>
public sealed class GridLayout : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 CellSpacing { get; set; }
    public GridConstraint Constraint { get; set; }
    public int ConstraintCount { get; set; } = 2;
    public bool RightToLeft { get; set; }

    public GridLayout() => ChildAlignment = ChildAlignment.UpperLeft;

    /// <summary>Columns used for a number of children at the node's current width.</summary>
    public int Columns(int count)
    {
        if (count <= 0) return 1;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount: return Math.Max(1, ConstraintCount);
            case GridConstraint.FixedRowCount:
                int rows = Math.Max(1, ConstraintCount);
                return Math.Max(1, (count + rows - 1) / rows);
            default:
                float w = InnerSize.X;
                return Math.Max(1, (int)MathF.Floor((w + CellSpacing.X + 0.001f) / (CellSize.X + CellSpacing.X)));
        }
    }

    public override void ApplyLayout(MeasureGlyphs measure)
    {
        int count = ActiveChildCount();
        int cols = Columns(count);
        int rows = Math.Max(1, (count + cols - 1) / cols);
        int usedCols = Math.Min(cols, Math.Max(1, count));
        float gridW = usedCols * CellSize.X + (usedCols - 1) * CellSpacing.X;
        float gridH = rows * CellSize.Y + (rows - 1) * CellSpacing.Y;
        if (FitContent) FitAxis(true, gridH + Padding.Top + Padding.Bottom);
        var inner = InnerSize;
        float left = Padding.Left + MathF.Max(0, inner.X - gridW) * AlignX;
        float top = Padding.Top + MathF.Max(0, inner.Y - gridH) * AlignY;
        var children = Node.Children;
        int index = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.ActiveSelf) continue;
            int row = index / cols, col = index % cols;
            if (RightToLeft) col = usedCols - 1 - col;
            Place(c, left + col * (CellSize.X + CellSpacing.X), top + row * (CellSize.Y + CellSpacing.Y), CellSize);
            index++;
        }
    }
}
