using Tasino.Engine.Text;

namespace Tasino.Engine.Widgets;

/// <summary>A behaviour that sizes or places nodes before drawing (layout groups, auto-sized labels).</summary>
public interface ILayoutController
{
    /// <summary>Sizes or places nodes; text is measured with the renderer's measure.</summary>
    void ApplyLayout(MeasureGlyphs measure);
}

/// <summary>
/// Runs every layout controller of the active trees, children before parents, twice: the second walk
/// lets a child that depends on the width its parent gave it settle in the same frame. A controller that
/// throws is logged once and the others still run.
/// </summary>
public static class LayoutPass
{
    private const int Walks = 2;

    public static void Run(IReadOnlyList<Node> roots, MeasureGlyphs measure)
    {
        for (int walk = 0; walk < Walks; walk++)
            for (int i = 0; i < roots.Count; i++)
                if (roots[i].ActiveInHierarchy) Visit(roots[i], measure);
    }

    public static void Run(Node root, MeasureGlyphs measure)
    {
        for (int walk = 0; walk < Walks; walk++) if (root.ActiveInHierarchy) Visit(root, measure);
    }

    private static void Visit(Node node, MeasureGlyphs measure)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], measure);
        var behaviours = node.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is ILayoutController c && behaviours[i].Enabled) Apply(c, behaviours[i], measure);
    }

    private static void Apply(ILayoutController controller, Behaviour behaviour, MeasureGlyphs measure)
    {
        try { controller.ApplyLayout(measure); }
        catch (Exception e)
        {
            if (!behaviour.FailureLogged) Log.Error($"{behaviour.GetType().Name} on '{behaviour.Node.Path}' failed to lay out", e);
            behaviour.FailureLogged = true;
        }
    }
}
