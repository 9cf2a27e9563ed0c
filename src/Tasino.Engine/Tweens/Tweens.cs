using System.Numerics;

namespace Tasino.Engine;

/// <summary>Starting tweens on the running host. Each returns the tween for fluent set-up.</summary>
public static class Tweens
{
    private static TweenRunner Runner => GameHost.Instance.TweenRunner;

    public static Tween MoveTo(this Node node, Vector2 to, float duration) =>
        Runner.Add(new PropertyTween<Vector2>(node, duration, () => node.Position, _ => to, v => node.Position = v, Vector2.Lerp));

    public static Tween MoveBy(this Node node, Vector2 delta, float duration) =>
        Runner.Add(new PropertyTween<Vector2>(node, duration, () => node.Position, p => p + delta, v => node.Position = v, Vector2.Lerp));

    /// <summary>Moves from the current position through each point in turn, at even speed over the whole path.</summary>
    public static Tween MovePath(this Node node, IReadOnlyList<Vector2> points, float duration)
    {
        ArgumentNullException.ThrowIfNull(points);
        return Runner.Add(new PathTween(node, points.ToArray(), duration));
    }

    public static Tween ScaleTo(this Node node, Vector2 to, float duration) =>
        Runner.Add(new PropertyTween<Vector2>(node, duration, () => node.Scale, _ => to, v => node.Scale = v, Vector2.Lerp));

    public static Tween ScaleTo(this Node node, float to, float duration) => node.ScaleTo(new Vector2(to), duration);

    /// <summary>Rotates to an angle in degrees.</summary>
    public static Tween RotateTo(this Node node, float degrees, float duration) =>
        Runner.Add(new PropertyTween<float>(node, duration, () => node.Rotation, _ => degrees, v => node.Rotation = v, Lerp));

    /// <summary>Rotates by an angle in degrees from where the node is when the tween begins (360 with endless loops spins).</summary>
    public static Tween RotateBy(this Node node, float degrees, float duration) =>
        Runner.Add(new PropertyTween<float>(node, duration, () => node.Rotation, r => r + degrees, v => node.Rotation = v, Lerp));

    public static Tween FadeTo(this IHasAlpha target, float alpha, float duration) =>
        Runner.Add(new PropertyTween<float>(target, duration, () => target.Alpha, _ => alpha, v => target.Alpha = v, Lerp));

    public static Tween FadeIn(this IHasAlpha target, float duration) => target.FadeTo(1, duration);
    public static Tween FadeOut(this IHasAlpha target, float duration) => target.FadeTo(0, duration);

    public static Tween ColorTo(this IHasColor target, Color to, float duration) =>
        Runner.Add(new PropertyTween<Color>(target, duration, () => target.Color, _ => to, v => target.Color = v, LerpColor));

    /// <summary>Calls <paramref name="onValue"/> each frame with a value eased from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        return Runner.Add(new PropertyTween<float>(null, duration, () => from, _ => to, onValue, Lerp));
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many were running.</summary>
    public static int Kill(object target, bool complete = false) => GameHost.Current?.TweenRunner.Kill(target, complete) ?? 0;

    public static bool IsTweening(object target) => GameHost.Current?.TweenRunner.IsTweening(target) ?? false;

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    // eased progress may overshoot (back, elastic); channels are clamped rather than wrapped
    private static Color LerpColor(Color a, Color b, float t) => new(
        Channel(a.R, b.R, t), Channel(a.G, b.G, t), Channel(a.B, b.B, t), Channel(a.A, b.A, t));

    private static byte Channel(byte a, byte b, float t) => (byte)Math.Clamp(MathF.Round(a + (b - a) * t), 0, 255);
}
