/*
 * Pins down how GameHost runs a frame and how Run strings frames together. Some tests step single
 * frames through TestHost, and others let Run drive itself on the manual clock until a callback
 * calls Quit. Handlers append to local lists or counters, which are compared after the frames have
 * run. The phase order checked here is also what the delay and routine tests lean on when they
 * count frames.
 */
using System.Collections;

namespace Tasino.Engine.Tests.Core;

public class GameHostTests
{
    private sealed class Updating(List<string> order) : Behaviour
    {
        protected internal override void Update() => order.Add("behaviour update");
    }

    /// <summary>
    /// Tween target that records each write to Alpha and stores nothing, which makes the tween
    /// phase visible in the order list.
    /// </summary>
    private sealed class Faded : IHasAlpha
    {
        public required List<string> Order { get; init; }
        public float Alpha
        {
            get => 0;
            set => Order.Add("tween");
        }
    }

    [Fact]
    public void A_frame_runs_its_phases_in_order()
    {
        using var t = new TestHost();
        var order = new List<string>();
        // Work is registered in a different order from the one expected, so the result can't be
        // just the order of registration.
        t.Host.BeforeUpdate += () => order.Add("before update");
        t.Host.FrameUpdate += () => order.Add("frame callback");
        t.Host.AfterUpdate += () => order.Add("after update");
        t.AddNode("N").AddBehaviour(new Updating(order));
        new Faded { Order = order }.FadeTo(1, 10).SetEase(Ease.Linear);
        t.Host.MainThread.Post(() => order.Add("posted work"));
        async Task Delayed() { await GameHost.Delay(0); order.Add("delay"); }
        _ = Delayed();
        // The part before the yield runs inside StartRoutine, so the entry is added only when the
        // step resumes the body.
        IEnumerator Routine() { yield return null; order.Add("routine"); }
        t.Host.StartRoutine(this, Routine());

        t.Step();

        Assert.Equal(["before update", "posted work", "delay", "routine", "behaviour update", "frame callback", "tween", "after update"], order);
    }

    [Fact]
    public void Pausing_stops_scaled_time_but_work_still_runs()
    {
        using var t = new TestHost();
        var changes = new List<bool>();
        t.Host.PauseChanged += changes.Add;
        bool posted = false;

        t.Host.Pause();
        t.Host.MainThread.Post(() => posted = true);
        t.Step(0.1f);

        Assert.True(posted);
        Assert.Equal(0, t.Host.Time.DeltaTime);
        Assert.Equal(0.1f, t.Host.Time.UnscaledDeltaTime);
        Assert.Equal(0, t.Host.Time.TimeSinceStart);

        t.Host.Resume();
        t.Host.Time.TimeScale = 2;
        t.Step(0.1f);
        // A 0.1 s frame at scale 2 gives 0.2 s of scaled time, while unscaled time counts 0.1 s
        // from the paused frame plus 0.1 s from this one.
        Assert.Equal(0.2f, t.Host.Time.DeltaTime, 5);
        Assert.Equal(0.2, t.Host.Time.UnscaledTime, 5);
        Assert.Equal([true, false], changes);
    }

    [Fact]
    public void Run_keeps_the_target_frame_rate_on_the_clock_and_ends_on_quit()
    {
        using var t = new TestHost();
        var frameTimes = new List<double>();
        bool quitRaised = false;
        t.Host.QuitRequested += () => quitRaised = true;
        t.Host.FrameUpdate += () =>
        {
            frameTimes.Add(t.Host.Time.UnscaledTime);
            // Run returns only because of this call, and the count of exactly 10 shows that no
            // further frame starts after it.
            if (frameTimes.Count == 10) t.Host.Quit();
        };

        t.Host.Run();

        Assert.Equal(10, frameTimes.Count);
        Assert.True(quitRaised);
        for (int i = 1; i < frameTimes.Count; i++)
            Assert.Equal(1.0 / GameHost.DefaultFrameRate, frameTimes[i] - frameTimes[i - 1], 6);
    }

    [Fact]
    public void Run_calls_the_wait_hook_between_frames_without_moving_the_frames()
    {
        using var t = new TestHost();
        var frameTimes = new List<double>();
        var callsPerGap = new List<int>();
        int calls = 0;
        bool calledInFrame = false;
        t.Host.WhileWaiting = () =>
        {
            calls++;
            // Accumulates with OR, so a single call made during a frame is enough to fail the
            // test.
            calledInFrame |= t.Host.IsInFrame;
        };
        t.Host.FrameUpdate += () =>
        {
            frameTimes.Add(t.Host.Time.UnscaledTime);
            // The first frame has no gap before it, so its calls are thrown away. Five frames give
            // four counted gaps.
            if (frameTimes.Count > 1) callsPerGap.Add(calls);
            calls = 0;
            if (frameTimes.Count == 5) t.Host.Quit();
        };

        t.Host.Run();

        Assert.False(calledInFrame);
        // a 50 ms frame gap polled every 4 ms, the last 8 ms left to the precise wait
        Assert.All(callsPerGap, n => Assert.InRange(n, 9, 11));
        for (int i = 1; i < frameTimes.Count; i++)
            Assert.Equal(1.0 / GameHost.DefaultFrameRate, frameTimes[i] - frameTimes[i - 1], 6);
    }

    [Fact]
    public void Frame_callbacks_may_unsubscribe_during_a_frame_and_one_failure_does_not_skip_the_rest()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        int once = 0, after = 0;
        // Removes itself while the event is being raised, so the two handlers behind it must still
        // be reached in that same frame.
        void Once() { once++; t.Host.FrameUpdate -= Once; }
        t.Host.FrameUpdate += Once;
        // Sits between the other two handlers and throws in each of the three frames, so the last
        // counter reaches 3 only if a failure is contained to its own handler.
        t.Host.FrameUpdate += () => throw new InvalidOperationException("callback-boom-5120");
        t.Host.FrameUpdate += () => after++;

        t.Steps(3);

        Assert.Equal(1, once);
        Assert.Equal(3, after);
        Assert.True(log.Contains(LogLevel.Error, "callback-boom-5120"));
    }

    [Fact]
    public void A_frame_cannot_be_stepped_from_inside_a_frame()
    {
        using var t = new TestHost();
        Exception? inner = null;
        // The exception is caught inside the callback, because the host would otherwise log it and
        // the test would never see it.
        t.Host.FrameUpdate += () => inner ??= Record.Exception(() => t.Host.Step(0.1f));

        t.Step();

        Assert.IsType<InvalidOperationException>(inner);
    }
}
