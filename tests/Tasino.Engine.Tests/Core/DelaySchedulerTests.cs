/*
 * Exercises the awaitable delays of GameHost against a clock that moves only when the test steps a
 * frame. A TestHost is built first, then the static Delay or NextFrame is called, then frames are
 * stepped and the task or a list of results is inspected. Due times, ties, pausing and cancelling
 * can therefore be checked exactly, without real waiting.
 */
namespace Tasino.Engine.Tests.Core;

public class DelaySchedulerTests
{
    [Fact]
    public void Delays_complete_in_due_order_with_ties_in_request_order()
    {
        using var t = new TestHost();
        var order = new List<string>();
        async Task Wait(int ms, string name)
        {
            await GameHost.Delay(ms);
            order.Add(name);
        }

        _ = Wait(300, "300");
        _ = Wait(100, "100a");
        _ = Wait(200, "200");
        _ = Wait(100, "100b");
        _ = Wait(0, "0");

        // One long frame passes the due times together, so the order has to come from the
        // scheduler and not from the frame in which each delay fell due.
        t.Step(0.5f);

        Assert.Equal(["0", "100a", "100b", "200", "300"], order);
    }

    [Theory]
    [InlineData(100, 0.099f, false)]
    [InlineData(100, 0.100f, true)]
    [InlineData(1000, 0.999f, false)]
    [InlineData(0, 0f, true)]
    public void A_delay_completes_only_once_the_clock_passes_its_due_time(int ms, float elapsed, bool done)
    {
        // The zero row steps ten frames of zero length: a frame has to run, but no time has to
        // pass.
        using var t = new TestHost();
        var task = GameHost.Delay(ms);

        // ten equal frames, so float sums are exercised as well
        t.Steps(10, elapsed / 10);

        Assert.Equal(done, task.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_delay_never_completes_in_the_frame_that_asked_for_it()
    {
        using var t = new TestHost();
        Task? inner = null;
        // The request is made once, in the first frame, and must still be pending when that frame
        // ends.
        t.Host.FrameUpdate += () => inner ??= GameHost.Delay(0);

        t.Step();
        Assert.False(inner!.IsCompleted);
        t.Step();
        Assert.True(inner.IsCompletedSuccessfully);
    }

    [Fact]
    public void Delays_run_on_unscaled_time_and_keep_running_while_paused()
    {
        using var t = new TestHost();
        t.Host.Pause();
        var task = GameHost.Delay(200);

        // Four frames of 0.05 s add up to exactly the 200 ms asked for.
        t.Steps(4, 0.05f);

        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_cancelled_delay_is_cancelled_and_its_continuation_does_not_run_as_success()
    {
        using var t = new TestHost();
        using var cts = new CancellationTokenSource();
        bool continued = false;
        async Task Wait()
        {
            await GameHost.Delay(100, cts.Token);
            continued = true;
        }

        var task = Wait();
        cts.Cancel();
        // Steps 250 ms, well past the 100 ms due time, so a delay that ignored its token would set
        // the flag.
        t.Steps(5, 0.05f);

        Assert.True(task.IsCanceled);
        Assert.False(continued);
    }

    [Fact]
    public void Next_frame_completes_in_the_following_frame()
    {
        using var t = new TestHost();
        var frames = new List<int>();
        async Task Loop()
        {
            for (int i = 0; i < 3; i++)
            {
                await GameHost.NextFrame();
                frames.Add(t.Host.Time.FrameCount);
            }
        }

        int start = t.Host.Time.FrameCount;
        _ = Loop();
        // Two frames more than the loop needs, so an extra resume would show up in the list.
        t.Steps(5);

        Assert.Equal([start + 1, start + 2, start + 3], frames);
    }
}
