namespace Tasino.Engine;

/// <summary>
/// The frame's view of the engine clock. Scaled time stops while the host is paused or TimeScale is 0;
/// unscaled time always follows the clock.
/// </summary>
public sealed class Time
{
    private float _timeScale = 1;

    /// <summary>Seconds of scaled time this frame.</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since the host started.</summary>
    public double TimeSinceStart { get; private set; }
    /// <summary>Unscaled seconds since the host started.</summary>
    public double UnscaledTime { get; private set; }
    /// <summary>Number of frames stepped so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Max(0, value) : 1;
    }

    internal void Advance(float unscaledDelta, bool paused)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0) unscaledDelta = 0;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = paused ? 0 : unscaledDelta * _timeScale;
        UnscaledTime += unscaledDelta;
        TimeSinceStart += DeltaTime;
    }
}
