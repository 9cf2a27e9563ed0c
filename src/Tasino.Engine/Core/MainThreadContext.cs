using System.Collections.Concurrent;

namespace Tasino.Engine;

/// <summary>
/// Runs posted work on the main thread, once per frame when the host pumps it. Any thread may post;
/// work posted while a pump runs waits for the next pump so a busy chain of continuations cannot hold up the frame.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<WorkItem> _queue = new();
    private readonly ManualResetEventSlim _posted = new(false);

    public MainThreadContext() : this(Environment.CurrentManagedThreadId) { }

    public MainThreadContext(int mainThreadId) => MainThreadId = mainThreadId;

    public int MainThreadId { get; }
    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;
    public int PendingCount => _queue.Count;

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        _queue.Enqueue(new WorkItem(d, state, null));
        _posted.Set();
    }

    /// <summary>Runs inline on the main thread; from another thread waits until the next pump has run it.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new SendState();
        _queue.Enqueue(new WorkItem(d, state, done));
        _posted.Set();
        done.Signal.Wait();
        if (done.Failure is { } failure) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Queues an action for the main thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(new WorkItem(static s => ((Action)s!)(), action, null));
        _posted.Set();
    }

    /// <summary>
    /// Blocks until some work is queued or the time is up; true when work is waiting. For test hosts that step
    /// frames while another thread (a network call) finishes, so they give it real time instead of spinning.
    /// </summary>
    public bool WaitForWork(TimeSpan max)
    {
        if (!_queue.IsEmpty) return true;
        _posted.Reset();
        if (!_queue.IsEmpty) return true;
        return _posted.Wait(max);
    }

    /// <summary>Runs the work that was queued before this call; returns how many items ran.</summary>
    public int Pump()
    {
        int count = _queue.Count, ran = 0;
        while (ran < count && _queue.TryDequeue(out var item))
        {
            ran++;
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                if (item.Sender is null) Log.Error("Main-thread work failed", e);
                else item.Sender.Failure = e;
            }
            finally
            {
                item.Sender?.Signal.Set();
            }
        }
        return ran;
    }

    private readonly record struct WorkItem(SendOrPostCallback Callback, object? State, SendState? Sender);

    private sealed class SendState : IDisposable
    {
        public readonly ManualResetEventSlim Signal = new();
        public Exception? Failure;
        public void Dispose() => Signal.Dispose();
    }
}
