/*
 * Covers the host's synchronization context, which brings work from other threads onto the thread
 * that steps the host. Posted items and captured continuations wait in a queue until a frame pumps
 * it, so the tests have to keep stepping while they wait. Thread ids recorded inside the work show
 * where it ran, with -1 meaning that it has not run yet.
 */
namespace Tasino.Engine.Tests.Core;

public class MainThreadContextTests
{
    [Fact]
    public void An_await_of_work_on_another_thread_resumes_on_the_main_thread()
    {
        using var t = new TestHost();
        int mainThread = Environment.CurrentManagedThreadId;
        int worker = -1, resumedOn = -1;
        async Task Fetch()
        {
            worker = await Task.Run(() => Environment.CurrentManagedThreadId);
            resumedOn = Environment.CurrentManagedThreadId;
        }

        var task = Fetch();

        // Stepping takes the place of a blocking wait: the continuation needs this thread to pump,
        // so blocking on the task here would deadlock.
        Assert.True(t.Host.StepUntil(() => task.IsCompleted), "the continuation never ran");
        Assert.NotEqual(mainThread, worker);
        Assert.Equal(mainThread, resumedOn);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_at_the_next_pump_on_the_main_thread()
    {
        using var t = new TestHost();
        int mainThread = Environment.CurrentManagedThreadId, ranOn = -1;
        var posted = Task.Run(() => t.Host.MainThread.Post(() => ranOn = Environment.CurrentManagedThreadId));
        // Waits for the post itself without stepping a frame, so the -1 below proves that posting
        // alone runs nothing.
        Assert.True(SpinWait.SpinUntil(() => posted.IsCompleted, TimeSpan.FromSeconds(5)));

        Assert.Equal(-1, ranOn);
        t.Step();
        Assert.Equal(mainThread, ranOn);
    }

    [Fact]
    public void Work_posted_during_a_pump_waits_for_the_next_pump()
    {
        using var t = new TestHost();
        int runs = 0;
        // capped so a pump that drained its own reposts fails instead of spinning forever
        void Again() { if (++runs < 100) t.Host.MainThread.Post(Again); }
        t.Host.MainThread.Post(Again);

        // Each run posts one more item, so one frame gives 1 run and three more frames give 4.
        t.Step();
        Assert.Equal(1, runs);
        t.Steps(3);
        Assert.Equal(4, runs);
    }

    [Fact]
    public void A_failing_item_is_logged_and_the_rest_of_the_queue_still_runs()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        bool later = false;
        t.Host.MainThread.Post(() => throw new InvalidOperationException("posted-boom-2291"));
        t.Host.MainThread.Post(() => later = true);

        t.Step();

        Assert.True(later);
        Assert.True(log.Contains(LogLevel.Error, "posted-boom-2291"));
    }

    [Fact]
    public void Send_runs_inline_on_the_main_thread_and_waits_for_the_pump_from_another()
    {
        using var t = new TestHost();
        bool inline = false;
        // No frame has been stepped, so the flag can only be set by a direct call.
        t.Host.MainThread.Send(_ => inline = true, null);
        Assert.True(inline);

        int ranOn = -1;
        var sender = Task.Run(() => t.Host.MainThread.Send(_ => ranOn = Environment.CurrentManagedThreadId, null));
        // Send blocks the worker until its callback has run, so this thread has to go on stepping
        // to release it.
        Assert.True(t.Host.StepUntil(() => sender.IsCompleted));
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }

    [Fact]
    public void An_engine_delay_awaited_on_a_worker_does_not_pull_the_worker_onto_the_main_thread()
    {
        using var t = new TestHost();
        int mainThread = Environment.CurrentManagedThreadId, resumedOn = -1;
        var work = Task.Run(async () =>
        {
            // The delay is completed by frames stepped on the main thread. Running the
            // continuation directly at that point would move the worker's code there, which the
            // thread id below rules out.
            await GameHost.Delay(100);
            resumedOn = Environment.CurrentManagedThreadId;
        });

        Assert.True(t.Host.StepUntil(() => work.IsCompleted), "the worker's delay never completed");
        Assert.NotEqual(mainThread, resumedOn);
    }

    [Fact]
    public void The_host_installs_its_context_and_gives_the_previous_one_back_when_disposed()
    {
        // Read before the host exists, since its constructor replaces the current context and
        // Dispose must put this one back.
        var before = SynchronizationContext.Current;
        var host = new GameHost(new ManualClock());

        Assert.Same(host.MainThread, SynchronizationContext.Current);
        Assert.Same(host, GameHost.Current);

        host.Dispose();
        Assert.Same(before, SynchronizationContext.Current);
        Assert.NotSame(host, GameHost.Current);
    }
}
