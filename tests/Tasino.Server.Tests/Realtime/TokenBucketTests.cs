/*
 * Checks on a hand-driven clock that a TokenBucket starts full, refills with elapsed time and
 * stops at its capacity.
 */
using Tasino.Server.Realtime;

namespace Tasino.Server.Tests.Realtime;

public sealed class TokenBucketTests
{
    [Theory]
    // capacity, per second, taken at once, then wait (ms), then available
    [InlineData(5, 1, 5, 0, 0)]
    [InlineData(5, 1, 5, 999, 0)]
    [InlineData(5, 1, 5, 1000, 1)]
    [InlineData(5, 1, 5, 3500, 3)]
    [InlineData(5, 1, 5, 60_000, 5)]
    [InlineData(40, 20, 40, 500, 10)]
    [InlineData(3, 10, 1, 10_000, 3)]
    public void Refills_at_its_rate_up_to_its_capacity(int capacity, double perSecond, int takenAtOnce, int waitMs, int thenAvailable)
    {
        var time = new ManualTime();
        var bucket = new TokenBucket(time, capacity, perSecond);
        for (var i = 0; i < takenAtOnce; i++)
            Assert.True(bucket.TryTake(), $"take {i}");

        time.Advance(TimeSpan.FromMilliseconds(waitMs));

        var available = 0;
        // Ends because the clock stands still. At one per second, 3500 ms yield 3, the half token
        // not being takeable, and 60,000 ms yield 5 rather than 60.
        while (bucket.TryTake())
            available++;
        Assert.Equal(thenAvailable, available);
    }
}
