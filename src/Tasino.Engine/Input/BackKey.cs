using Tasino.Engine.Widgets;

namespace Tasino.Engine.Input;

/// <summary>A behaviour that can take the device's back key (Escape on the desktop): true when it did.</summary>
public interface IBackHandler
{
    bool OnBack();
}

/// <summary>The device's back key, offered to the shown handlers from the top down (<see cref="ShownHandlers"/>).</summary>
public static class BackKey
{
    public static bool Dispatch(IReadOnlyList<Node> roots) => ShownHandlers.Offer<IBackHandler>(roots, h => h.OnBack());
}

/// <summary>
/// Offers something to the shown handlers of a kind from the top of the screen down (later siblings and children
/// before what they cover); the first that takes it ends the walk. Hidden, faded-out and non-interactable subtrees
/// take no part.
/// </summary>
public static class ShownHandlers
{
    public static bool Offer<T>(IReadOnlyList<Node> roots, Func<T, bool> take) where T : class
    {
        for (int i = roots.Count - 1; i >= 0; i--)
            if (roots[i].ActiveInHierarchy && Offer(roots[i], take)) return true;
        return false;
    }

    private static bool Offer<T>(Node node, Func<T, bool> take) where T : class
    {
        if (!node.ActiveSelf || node.IsDestroyed) return false;
        if (node.GetBehaviour<CanvasGroup>() is { Enabled: true } g && (g.Alpha <= 0 || !g.Interactable)) return false;
        var children = node.Children;
        for (int i = children.Count - 1; i >= 0; i--)
            if (Offer(children[i], take)) return true;
        var behaviours = node.Behaviours;
        for (int i = behaviours.Count - 1; i >= 0; i--)
            if (behaviours[i] is T handler && behaviours[i].IsActiveAndEnabled && take(handler)) return true;
        return false;
    }
}
