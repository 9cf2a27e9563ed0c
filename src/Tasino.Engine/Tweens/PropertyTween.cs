/*
 * Supplies the Begin and Apply steps that Tween drives, for a value reached through delegates and
 * for a node travelling a path. Begin captures the start state once, after any delay, and Apply
 * writes the result for each eased progress.
 */
using System.Numerics;

namespace Tasino.Engine;

/// <summary>Tweens one value between a start read when the tween begins and an end derived from it.</summary>
internal sealed class PropertyTween<T>(
    object? target, float duration, Func<T> read, Func<T, T> end, Action<T> write, Func<T, T, float, T> lerp)
    : Tween(target, duration)
{
    private T _from = default!, _to = default!;

    protected override void Begin()
    {
        _from = read();
        _to = end(_from);
    }

    protected override void Apply(float eased) => write(lerp(_from, _to, eased));
}

/// <summary>Moves a node's position through a list of points at even speed along the whole path.</summary>
internal sealed class PathTween(Node node, IReadOnlyList<Vector2> points, float duration) : Tween(node, duration)
{
    /// <summary>
    /// Sized at construction but filled in Begin, so the caller's list must keep its length until
    /// then.
    /// </summary>
    private readonly Vector2[] _points = new Vector2[points.Count + 1];
    /// <summary>
    /// Running distance from the start to each point; the first entry stays 0.
    /// </summary>
    private readonly float[] _lengths = new float[points.Count + 1];
    private readonly IReadOnlyList<Vector2> _waypoints = points;

    protected override void Begin()
    {
        _points[0] = node.Position;
        for (int i = 0; i < _waypoints.Count; i++) _points[i + 1] = _waypoints[i];
        for (int i = 1; i < _points.Length; i++) _lengths[i] = _lengths[i - 1] + Vector2.Distance(_points[i - 1], _points[i]);
    }

    protected override void Apply(float eased)
    {
        float total = _lengths[^1];
        if (_points.Length == 1 || total <= 0)
        {
            node.Position = _points[^1];
            return;
        }
        // Clamped, so overshooting eases stop at the path's ends. With lengths 0, 10, 40, eased
        // 0.5 gives distance 20: segment 2, a third of the way along.
        float distance = Math.Clamp(eased, 0, 1) * total;
        int segment = 1;
        while (segment < _points.Length - 1 && _lengths[segment] < distance) segment++;
        float span = _lengths[segment] - _lengths[segment - 1];
        // A repeated point makes a zero-length segment, which must not be divided by.
        float t = span <= 0 ? 1 : (distance - _lengths[segment - 1]) / span;
        node.Position = Vector2.Lerp(_points[segment - 1], _points[segment], t);
    }
}
