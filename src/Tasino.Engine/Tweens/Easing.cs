/*
 * Turns a tween's linear progress into eased progress: Tween hands its chosen Ease and a progress
 * from 0 to 1 to Evaluate, which picks the formula. The curves are pure functions without shared
 * state. Evaluate does not clamp its input or result.
 */
namespace Tasino.Engine;

public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    OutQuint,
    InSine, OutSine, InOutSine,
    OutCirc,
    InBack, OutBack, InOutBack,
    OutBounce,
    OutElastic,
}

/// <summary>Easing curves: progress t in [0, 1] to eased progress (0 at 0, 1 at 1; back and elastic overshoot).</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;

    /// <summary>
    /// A value with no arm here plays as linear instead of throwing, so a new Ease member needs its
    /// own arm.
    /// </summary>
    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.InQuad => InQuad(t),
        Ease.OutQuad => OutQuad(t),
        Ease.InOutQuad => InOutQuad(t),
        Ease.InCubic => t * t * t,
        Ease.OutCubic => OutCubic(t),
        Ease.InOutCubic => t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2,
        Ease.OutQuint => OutQuint(t),
        Ease.InSine => 1 - MathF.Cos(t * MathF.PI / 2),
        Ease.OutSine => MathF.Sin(t * MathF.PI / 2),
        Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1) / 2,
        Ease.OutCirc => OutCirc(t),
        Ease.InBack => InBack(t),
        Ease.OutBack => OutBack(t),
        Ease.InOutBack => InOutBack(t),
        Ease.OutBounce => OutBounce(t),
        Ease.OutElastic => OutElastic(t),
        _ => t,
    };

    public static float Linear(float t) => t;
    public static float InQuad(float t) => t * t;
    public static float OutQuad(float t) => 1 - (1 - t) * (1 - t);
    public static float InOutQuad(float t) => t < 0.5f ? 2 * t * t : 1 - (-2 * t + 2) * (-2 * t + 2) / 2;
    public static float OutCubic(float t) => 1 - MathF.Pow(1 - t, 3);
    public static float OutQuint(float t) => 1 - MathF.Pow(1 - t, 5);
    /// <summary>
    /// Max keeps rounding or a t outside 0 to 2 from making the root's argument negative, which
    /// would give NaN.
    /// </summary>
    public static float OutCirc(float t) => MathF.Sqrt(MathF.Max(0, 1 - (t - 1) * (t - 1)));

    /// <summary>
    /// The coefficients differ by 1, so the curve ends on 1; the squared term first pulls it below
    /// 0, to about -0.088 at t = 0.5.
    /// </summary>
    public static float InBack(float t) => (BackOvershoot + 1) * t * t * t - BackOvershoot * t * t;

    public static float OutBack(float t)
    {
        float u = t - 1;
        return 1 + (BackOvershoot + 1) * u * u * u + BackOvershoot * u * u;
    }

    public static float InOutBack(float t)
    {
        const float c = BackOvershoot * 1.525f;
        return t < 0.5f
            ? MathF.Pow(2 * t, 2) * ((c + 1) * 2 * t - c) / 2
            : (MathF.Pow(2 * t - 2, 2) * ((c + 1) * (t * 2 - 2) + c) + 2) / 2;
    }

    public static float OutBounce(float t)
    {
        // n is d squared, so the first arc reaches 1 at t = 1 / d; the later arcs are the same
        // parabola shifted, with low points at 0.75, 0.9375 and 0.984375.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    public static float OutElastic(float t)
    {
        // The ends are returned exactly because the formula gives about 1.0005 at t = 1.
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
    }
}
