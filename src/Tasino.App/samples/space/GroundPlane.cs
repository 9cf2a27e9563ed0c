using System.Numerics;
using Tasino.Engine;

namespace Tasino.App.Samples;

/// <summary>A horizontal plane a ray can hit, on a layer (one bit of a layer mask).</summary>
public sealed class GroundPlane : Behaviour
{
    public int Layer { get; set; }
    public float Height { get; set; }

    /// <summary>The nearest hit of the ray on an active plane whose layer is in the mask, without a distance limit.</summary>
    public static Vector3? Raycast(Ray ray, int layerMask)
    {
        Vector3? nearest = null;
        float best = float.MaxValue;
        foreach (var plane in SceneSearch.All<GroundPlane>())
        {
            if ((layerMask & (1 << plane.Layer)) == 0 || MathF.Abs(ray.Direction.Y) < 1e-6f)
                continue;
            var distance = (plane.Height - ray.Origin.Y) / ray.Direction.Y;
            if (distance >= 0 && distance < best)
                (best, nearest) = (distance, ray.Origin + ray.Direction * distance);
        }
        return nearest;
    }
}

/// <summary>Walks the loaded scenes for every active behaviour of a type.</summary>
public static class SceneSearch
{
    public static List<T> All<T>() where T : class
    {
        var found = new List<T>();
        if (GameHost.Current is { } host)
            foreach (var root in host.Scenes.Roots)
                Collect(root, found);
        return found;
    }

    private static void Collect<T>(Tasino.Engine.Node node, List<T> found) where T : class
    {
        if (!node.ActiveInHierarchy)
            return;
        foreach (var behaviour in node.Behaviours)
            if (behaviour is T match && behaviour.Enabled)
                found.Add(match);
        foreach (var child in node.Children)
            Collect(child, found);
    }
}
