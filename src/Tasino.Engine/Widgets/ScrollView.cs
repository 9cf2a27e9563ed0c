using System.Numerics;
using Tasino.Engine.Input;
using Tasino.Engine.Text;

namespace Tasino.Engine.Widgets;

/// <summary>
/// Scrolls its Content node inside its own rectangle (add a Mask to the same node to clip) by drag and
/// wheel, always clamped so the content never leaves a gap. Normalized positions run 0..1: vertical 1 is
/// the top, horizontal 0 the left edge.
/// </summary>
public sealed class ScrollView : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, ILayoutController
{
    /// <summary>Logical units one wheel notch scrolls.</summary>
    public const float WheelStep = 120;

    public Node? Content { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    public float WheelSensitivity { get; set; } = 1;

    public event Action<Vector2>? ValueChanged;

    /// <summary>How far the content is scrolled from its top-left rest position, in logical units.</summary>
    public Vector2 Scrolled
    {
        get
        {
            if (Content is null) return Vector2.Zero;
            var (view, content) = Rects();
            return new Vector2(view.X - content.X, view.Y - content.Y);
        }
    }

    /// <summary>The furthest the content can scroll on each axis (0 when it fits).</summary>
    public Vector2 MaxScroll
    {
        get
        {
            if (Content is null) return Vector2.Zero;
            var (view, content) = Rects();
            return new Vector2(MathF.Max(0, content.Width - view.Width), MathF.Max(0, content.Height - view.Height));
        }
    }

    public float VerticalNormalizedPosition
    {
        get { float max = MaxScroll.Y; return max <= 0 ? 1 : 1 - Scrolled.Y / max; }
        set => ScrollTo(Scrolled with { Y = (1 - Math.Clamp(value, 0, 1)) * MaxScroll.Y });
    }

    public float HorizontalNormalizedPosition
    {
        get { float max = MaxScroll.X; return max <= 0 ? 0 : Scrolled.X / max; }
        set => ScrollTo(Scrolled with { X = Math.Clamp(value, 0, 1) * MaxScroll.X });
    }

    public Vector2 NormalizedPosition => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);

    private (RectF View, RectF Content) Rects()
    {
        return (Node.WorldRect, Content!.WorldRect);
    }

    /// <summary>Moves the content so it is scrolled by the given amount, clamped to what it can scroll.</summary>
    public void ScrollTo(Vector2 scrolled)
    {
        if (Content is null) return;
        var max = MaxScroll;
        var now = Scrolled;
        var target = new Vector2(Horizontal ? Math.Clamp(scrolled.X, 0, max.X) : now.X, Vertical ? Math.Clamp(scrolled.Y, 0, max.Y) : now.Y);
        var delta = target - now;
        if (delta == Vector2.Zero) return;
        Content.Position -= delta;
        ValueChanged?.Invoke(NormalizedPosition);
    }

    public void OnBeginDrag(PointerEvent e) { }
    public void OnDrag(PointerEvent e) => ScrollTo(Scrolled - e.Delta);
    public void OnEndDrag(PointerEvent e) { }

    public void OnScroll(PointerEvent e)
    {
        float step = e.Wheel * WheelStep * WheelSensitivity;
        if (Vertical) ScrollTo(Scrolled - new Vector2(0, step));
        else if (Horizontal) ScrollTo(Scrolled - new Vector2(step, 0));
    }

    /// <summary>Re-clamps after the content changed size (items removed, say).</summary>
    public void ApplyLayout(MeasureGlyphs measure) => ScrollTo(Scrolled);
}
