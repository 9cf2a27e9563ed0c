using System.Diagnostics;

namespace Tasino.Engine;

/// <summary>A source of monotonic time in seconds that the main loop reads and waits on.</summary>
public interface IClock
{
    double Now { get; }

    /// <summary>Returns once Now has reached the given time.</summary>
    void WaitUntil(double time);

    /// <summary>Waits about this long without keeping a core busy (idle work between frames).</summary>
    void Nap(double seconds) => WaitUntil(Now + Math.Max(0, seconds));
}

/// <summary>Wall-clock time for the window.</summary>
public sealed class RealClock : IClock
{
    private const double SpinSeconds = 0.0003;
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(_start).TotalSeconds;

    public void WaitUntil(double time)
    {
        double remaining;
        while ((remaining = time - Now) > 0)
        {
            // sleep most of the wait, then yield for the last stretch to keep frames even; the stretch is short, as
            // a sleep overshoots by tens of microseconds and yielding for longer keeps a core busy at rest
            if (remaining > SpinSeconds * 2) Thread.Sleep(TimeSpan.FromSeconds(remaining - SpinSeconds));
            else Thread.Yield();
        }
    }

    public void Nap(double seconds)
    {
        if (seconds > 0) Thread.Sleep(TimeSpan.FromSeconds(seconds));
    }
}

/// <summary>Time that moves only when told to, so tests and headless runs never wait.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(double start = 0) => Now = start;

    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Now += seconds;
    }

    public void AdvanceMilliseconds(int ms) => Advance(ms / 1000.0);

    public void WaitUntil(double time)
    {
        if (time > Now) Now = time;
    }
}
