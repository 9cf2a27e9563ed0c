/*
 * Keeps a UTC time and a timestamp counter that stand still until Advance adds the same span to
 * both.
 */
namespace Tasino.Server.Tests.Realtime;

/// <summary>A clock the test moves by hand.</summary>
public sealed class ManualTime : TimeProvider
{
    private long _ticks;
    private DateTimeOffset _now = new(2025, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// One timestamp unit equals one TimeSpan tick, so elapsed time computed from two timestamps is
    /// exactly the span advanced between them.
    /// </summary>
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public override long GetTimestamp() => _ticks;
    public override DateTimeOffset GetUtcNow() => _now;

    public void Advance(TimeSpan by)
    {
        _ticks += by.Ticks;
        _now += by;
    }
}
