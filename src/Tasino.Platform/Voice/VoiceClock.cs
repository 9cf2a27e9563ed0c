using System.Diagnostics;

namespace Tasino.Platform.Voice;

/// <summary>
/// Milliseconds of the machine's monotonic clock, the time base of the packets' source times. Every process on a
/// machine shares it, so a loopback run measures source-to-playback time directly.
/// </summary>
public static class VoiceClock
{
    public static double NowMs => Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;

    /// <summary>The wire's 32-bit source time (wraps every 49 days).</summary>
    public static uint Wire(double ms) => unchecked((uint)(long)ms);

    /// <summary>A wire time read back next to a local time it is close to.</summary>
    public static double Unwrap(uint wire, double nearMs)
    {
        var delta = unchecked((int)(wire - Wire(nearMs)));
        return Math.Floor(nearMs) + delta;
    }
}
