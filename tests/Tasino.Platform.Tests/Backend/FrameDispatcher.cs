using System.Collections.Concurrent;
using System.Diagnostics;
using Tasino.Platform.Backend;

namespace Tasino.Platform.Tests.Backend;

/// <summary>
/// The test's stand-in for the engine's main thread: posted work waits in a queue until the test pumps it,
/// on the test's own thread, with a bound on how long it waits for a condition.
/// </summary>
internal sealed class FrameDispatcher : IMainThreadDispatcher
{
    public static readonly TimeSpan DefaultBound = TimeSpan.FromSeconds(10);

    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly SemaphoreSlim _posted = new(0);

    /// <summary>The thread that pumps the queue: the "main thread".</summary>
    public int MainThreadId { get; } = Environment.CurrentManagedThreadId;

    public int Queued => _queue.Count;

    public void Post(Action action)
    {
        _queue.Enqueue(action);
        _posted.Release();
    }

    /// <summary>Runs what is queued now.</summary>
    public void Pump()
    {
        Assert.Equal(MainThreadId, Environment.CurrentManagedThreadId);
        while (_queue.TryDequeue(out var action))
            action();
    }

    /// <summary>Pumps until <paramref name="done"/> holds; fails once the bound has passed.</summary>
    public void PumpUntil(Func<bool> done, string what, TimeSpan? bound = null)
    {
        var clock = Stopwatch.StartNew();
        var limit = bound ?? DefaultBound;
        while (true)
        {
            Pump();
            if (done())
                return;
            var left = limit - clock.Elapsed;
            if (left <= TimeSpan.Zero)
                throw new TimeoutException($"Gave up waiting for {what} after {limit.TotalSeconds:0.#} s.");
            _posted.Wait(left < TimeSpan.FromMilliseconds(100) ? left : TimeSpan.FromMilliseconds(100));
        }
    }

    public T Await<T>(Task<T> task, string what = "the call")
    {
        PumpUntil(() => task.IsCompleted, what);
        return task.GetAwaiter().GetResult();
    }

    public void Await(Task task, string what = "the call")
    {
        PumpUntil(() => task.IsCompleted, what);
        task.GetAwaiter().GetResult();
    }

    /// <summary>Waits for a task of the test's own (such as the peer's) while leaving the queue untouched.</summary>
    public static T WaitWithoutPumping<T>(Task<T> task, string what)
    {
        if (!task.Wait(DefaultBound))
            throw new TimeoutException($"Gave up waiting for {what}.");
        return task.Result;
    }

    public static void WaitWithoutPumping(Task task, string what)
    {
        if (!task.Wait(DefaultBound))
            throw new TimeoutException($"Gave up waiting for {what}.");
    }

    /// <summary>The exception a task that should fail failed with.</summary>
    public BackendException AwaitFailure(Task task, string what = "the call")
    {
        PumpUntil(() => task.IsCompleted, what);
        return Assert.IsType<BackendException>(task.Exception?.InnerException);
    }
}
