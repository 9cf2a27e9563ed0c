namespace Tasino.Engine;

// Values a routine may yield. Besides these: null (next frame), another IEnumerator (runs nested, in the
// same frame), a Task (until it ends) and a Routine (until it ends). Instances hold no per-use state,
// so a routine may cache and reuse them.

/// <summary>Resumes after this many seconds of scaled time (stops while paused).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes after this many seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>A wait that the routine runner asks each frame, from the frame after it was yielded.</summary>
public abstract class CustomWait
{
    public abstract bool KeepWaiting { get; }
}

public sealed class WaitUntil(Func<bool> condition) : CustomWait
{
    private readonly Func<bool> _condition = condition ?? throw new ArgumentNullException(nameof(condition));
    public override bool KeepWaiting => !_condition();
}

public sealed class WaitWhile(Func<bool> condition) : CustomWait
{
    private readonly Func<bool> _condition = condition ?? throw new ArgumentNullException(nameof(condition));
    public override bool KeepWaiting => _condition();
}
