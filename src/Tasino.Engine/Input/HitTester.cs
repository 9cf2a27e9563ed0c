/*
 * Resolves a point to one node by walking the trees depth-first in reverse order, so the first
 * match is the top-most. The public entry checks what lies above each root, then the recursive
 * step carries the layout rectangle and accumulated transform down. No state is kept between
 * calls.
 */
using System.Numerics;
using Tasino.Engine.Widgets;

namespace Tasino.Engine.Input;

/// <summary>
/// Finds the top-most node under a point: later roots and later siblings first, children before their parent.
/// Inactive nodes, canvas groups that do not block raycasts and points outside a mask hide whole subtrees.
/// </summary>
public static class HitTester
{
    public static Node? HitTest(IReadOnlyList<Node> roots, Vector2 point)
    {
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var root = roots[i];
            // The recursion only looks downwards, so a blocking group or mask above a nested root
            // has to be checked here.
            if (!root.ActiveInHierarchy || !AncestorsLetThrough(root, point)) continue;
            var parentRect = root.Parent is null ? Node.SceneRootRect : UiTree.VisualRect(root.Parent);
            var hit = Hit(root, point, parentRect, VisualTransform.Identity);
            if (hit != null) return hit;
        }
        return null;
    }

    private static bool AncestorsLetThrough(Node root, Vector2 point)
    {
        for (var n = root.Parent; n != null; n = n.Parent)
        {
            if (n.GetBehaviour<CanvasGroup>() is { Enabled: true, BlocksRaycasts: false }) return false;
            if (n.GetBehaviour<Mask>() is { Enabled: true } && !UiTree.VisualRect(n).Contains(point)) return false;
        }
        return true;
    }

    private static Node? Hit(Node node, Vector2 point, RectF parentRect, VisualTransform parentTransform)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return null;
        var rect = UiTree.RectIn(node, parentRect);
        var transform = parentTransform.Then(node, rect);
        // The point is tested against the transformed rectangle, while children receive the
        // untransformed one plus the transform, so it is not applied twice.
        var visual = transform.Apply(rect);
        bool inside = visual.Contains(point), target = false;
        var behaviours = node.Behaviours;
        // Runs before the children because a group or mask can reject the whole subtree; finding a
        // target must not end the loop early.
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (!b.Enabled) continue;
            if (b is CanvasGroup { BlocksRaycasts: false }) return null;
            if (b is Mask && !inside) return null;
            if (b is Widget { RaycastTarget: true } || b is IPointerTarget) target = true;
        }
        var children = node.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            // Children are tried even when the point is outside this node, so overflowing ones can
            // be hit unless a mask cuts them off.
            var hit = Hit(children[i], point, rect, transform);
            if (hit != null) return hit;
        }
        return target && inside ? node : null;
    }
}
