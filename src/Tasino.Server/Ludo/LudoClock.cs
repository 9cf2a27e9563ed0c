namespace Tasino.Server.Ludo;

/// <summary>
/// The time Ludo games run on when it is not the match's own (tests and load runs play games faster than real time).
/// Registered only by them.
/// </summary>
public sealed class LudoClock(TimeProvider time)
{
    public TimeProvider Time { get; } = time;
}
