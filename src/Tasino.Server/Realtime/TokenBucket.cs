/*
 * Limits a rate without a timer: each TryTake first credits the time since the previous call, then
 * spends one whole token if it can.
 */
namespace Tasino.Server.Realtime;

/// <summary>A token bucket on a <see cref="TimeProvider"/>: <c>capacity</c> at once, refilled at <c>perSecond</c>.</summary>
internal sealed class TokenBucket
{
    private readonly TimeProvider _time;
    private readonly double _capacity;
    private readonly double _perSecond;
    private double _tokens;
    private long _stamp;

    public TokenBucket(TimeProvider time, double capacity, double perSecond)
    {
        _time = time;
        _capacity = capacity;
        _perSecond = perSecond;
        _tokens = capacity;
        _stamp = time.GetTimestamp();
    }

    public bool TryTake()
    {
        var now = _time.GetTimestamp();
        // With capacity 5 and 2 per second, an empty bucket asked after 0.75 s holds 1.5, grants
        // the call and keeps 0.5.
        _tokens = Math.Min(_capacity, _tokens + _time.GetElapsedTime(_stamp, now).TotalSeconds * _perSecond);
        _stamp = now;
        if (_tokens < 1)
            return false;
        _tokens -= 1;
        return true;
    }
}
