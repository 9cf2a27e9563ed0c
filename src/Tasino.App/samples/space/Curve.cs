namespace Tasino.App.Samples;

/// <summary>A keyframe curve: straight lines between the keys, held flat before the first and after the last.</summary>
public sealed class Curve(params (float Time, float Value)[] keys)
{
    private readonly (float Time, float Value)[] _keys = [.. keys.OrderBy(k => k.Time)];

    /// <summary>From 0 at 0 to 1 at 1.</summary>
    public static Curve Linear01() => new((0, 0), (1, 1));

    /// <summary>Slow, fast, slow from 0 to 1.</summary>
    public static Curve EaseInOut01() => new((0, 0), (0.25f, 0.1f), (0.5f, 0.5f), (0.75f, 0.9f), (1, 1));

    public float Evaluate(float time)
    {
        if (_keys.Length == 0)
            return 0;
        if (time <= _keys[0].Time)
            return _keys[0].Value;
        for (int i = 1; i < _keys.Length; i++)
        {
            var (t1, v1) = _keys[i];
            if (time > t1)
                continue;
            var (t0, v0) = _keys[i - 1];
            return t1 <= t0 ? v1 : v0 + (v1 - v0) * (time - t0) / (t1 - t0);
        }
        return _keys[^1].Value;
    }
}
