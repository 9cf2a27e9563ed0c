namespace Tasino.App.State;

// Analytics is rate-limited app-wide, whatever the event: a gate that lets one through stays shut for its window,
// and what it refuses is dropped.
public sealed partial class GameStorage
{
    public const int EventWindowSeconds = 5;
    public const int ReportWindowSeconds = 10;

    private double _appmetricaPassedAt = double.NegativeInfinity;
    private double _firebasePassedAt = double.NegativeInfinity;
    private double _reportPassedAt = double.NegativeInfinity;

    /// <summary>Seconds the first service's gate stays shut (counts down once a second).</summary>
    public int appmetricaDelayTime => Remaining(_appmetricaPassedAt, EventWindowSeconds);

    public int firebaseDelayTime => Remaining(_firebasePassedAt, EventWindowSeconds);

    public int reportDelayTime => Remaining(_reportPassedAt, ReportWindowSeconds);

    /// <summary>True when the first service may take an event now; then shuts for 5 s.</summary>
    public bool appmetricaOK() => Pass(ref _appmetricaPassedAt, EventWindowSeconds);

    /// <summary>True when the second service may take an event now; then shuts for 5 s.</summary>
    public bool firebaseOK() => Pass(ref _firebasePassedAt, EventWindowSeconds);

    /// <summary>True when an error report may go now; then shuts for 10 s.</summary>
    public bool reportOK() => Pass(ref _reportPassedAt, ReportWindowSeconds);

    private bool Pass(ref double passedAt, int window)
    {
        var now = ClockSeconds();
        if (Remaining(passedAt, window, now) > 0)
            return false;
        passedAt = now;
        return true;
    }

    private int Remaining(double passedAt, int window) => Remaining(passedAt, window, ClockSeconds());

    // The window counts down in whole seconds, so it reopens exactly `window` seconds after it last passed.
    private static int Remaining(double passedAt, int window, double now)
    {
        if (double.IsNegativeInfinity(passedAt))
            return 0;
        var elapsed = Math.Floor(now - passedAt);
        return (int)Math.Clamp(window - elapsed, 0, window);
    }
}
