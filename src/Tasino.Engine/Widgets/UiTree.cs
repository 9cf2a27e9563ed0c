using System.Numerics;

namespace Tasino.Engine.Widgets;

/// <summary>Scale of a node and its ancestors about their pivots, as one per-axis scale and offset.</summary>
public readonly record struct VisualTransform(Vector2 Scale, Vector2 Offset)
{
    public static readonly VisualTransform Identity = new(Vector2.One, Vector2.Zero);

    public RectF Apply(RectF r) => new(r.X * Scale.X + Offset.X, r.Y * Scale.Y + Offset.Y, r.Width * Scale.X, r.Height * Scale.Y);
    public Vector2 Apply(Vector2 p) => p * Scale + Offset;

    /// <summary>This transform followed inside by the node's own scale about its pivot.</summary>
    public VisualTransform Then(Node node, RectF rect)
    {
        var s = node.Scale;
        if (s == Vector2.One) return this;
        var pivot = new Vector2(rect.X + rect.Width * node.Pivot.X, rect.Y + rect.Height * node.Pivot.Y);
        return new VisualTransform(s * Scale, pivot * (Vector2.One - s) * Scale + Offset);
    }
}

/// <summary>Walks of the node tree shared by drawing, hit-testing and tests.</summary>
public static class UiTree
{
    /// <summary>The node's rectangle given its parent's (without re-walking the parents).</summary>
    public static RectF RectIn(Node node, RectF parent) => node.Rect.In(parent);

    /// <summary>Where the node is drawn on screen, with the scale of it and its ancestors applied.</summary>
    public static RectF VisualRect(Node node) => VisualTransformOf(node, out var rect).Apply(rect);

    internal static VisualTransform VisualTransformOf(Node node, out RectF rect)
    {
        if (node.Parent is null)
        {
            rect = RectIn(node, Node.SceneRootRect);
            return VisualTransform.Identity.Then(node, rect);
        }
        var parentTransform = VisualTransformOf(node.Parent, out var parentRect);
        rect = RectIn(node, parentRect);
        return parentTransform.Then(node, rect);
    }

    /// <summary>The node's opacity: the product of the alphas of the enabled canvas groups on it and above it.</summary>
    public static float EffectiveAlpha(Node node)
    {
        float alpha = 1;
        for (var n = node; n != null; n = n.Parent)
            if (n.GetBehaviour<CanvasGroup>() is { Enabled: true } g) alpha *= g.Alpha;
        return alpha;
    }

    /// <summary>False when any enabled canvas group on the node or above it is not interactable.</summary>
    public static bool IsInteractable(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n.GetBehaviour<CanvasGroup>() is { Enabled: true, Interactable: false }) return false;
        return true;
    }

    /// <summary>The nearest enabled behaviour of type T on the node or its ancestors.</summary>
    public static T? FindUp<T>(Node? node) where T : class
    {
        for (var n = node; n != null; n = n.Parent)
        {
            var list = n.Behaviours;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is T t && list[i].IsActiveAndEnabled) return t;
        }
        return null;
    }
}
