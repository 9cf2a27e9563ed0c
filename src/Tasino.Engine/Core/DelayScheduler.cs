namespace Tasino.Engine;

/// <summary>
/// Asynchronous waits on the engine's unscaled clock, completed on the main thread in due order
/// (equal due times in the order they were asked for). Delays keep running while the host is paused.
/// </summary>
public sealed class DelayScheduler
{
    private readonly GameHost _host;
    private readonly PriorityQueue<Pending, (double Due, long Seq)> _delays = new();
    private readonly List<Pending> _nextFrame = new();
    private readonly List<Pending> _nextFrameRunning = new();
    private long _seq;

    internal DelayScheduler(GameHost host) => _host = host;

    public int PendingCount => _delays.Count + _nextFrame.Count;

    /// <summary>Completes once at least <paramref name="ms"/> milliseconds of engine time have passed (never in the same frame).</summary>
    public Task Delay(int ms, CancellationToken ct = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(ms);
        if (ct.IsCancellationRequested) return Task.FromCanceled(ct);
        var pending = Create(ct);
        if (_host.MainThread.IsMainThread) Enqueue(pending, ms);
        else _host.MainThread.Post(() => Enqueue(pending, ms));
        return pending.Task;
    }

    /// <summary>Completes at the start of the next frame's timer phase.</summary>
    public Task NextFrame(CancellationToken ct = default)
    {
        if (ct.IsCancellationRequested) return Task.FromCanceled(ct);
        var pending = Create(ct);
        if (_host.MainThread.IsMainThread) EnqueueNextFrame(pending);
        else _host.MainThread.Post(() => EnqueueNextFrame(pending));
        return pending.Task;
    }

    private Pending Create(CancellationToken ct)
    {
        // Main-thread awaiters resume inline when the frame completes them; other threads must not be
        // dragged onto the main thread, so their continuations go back to the pool.
        var options = _host.MainThread.IsMainThread ? TaskCreationOptions.None : TaskCreationOptions.RunContinuationsAsynchronously;
        var pending = new Pending(options);
        if (ct.CanBeCanceled)
            pending.Registration = ct.Register(static s => { var (p, token) = ((Pending, CancellationToken))s!; p.TrySetCanceled(token); }, (pending, ct));
        return pending;
    }

    private void Enqueue(Pending pending, int ms)
    {
        if (pending.Task.IsCompleted) return;
        pending.Frame = _host.Time.FrameCount;
        _delays.Enqueue(pending, (_host.Time.UnscaledTime + ms / 1000.0, _seq++));
    }

    private void EnqueueNextFrame(Pending pending)
    {
        if (pending.Task.IsCompleted) return;
        pending.Frame = _host.Time.FrameCount;
        _nextFrame.Add(pending);
    }

    /// <summary>Completes the waits that are due; waits asked for during this call wait for a later frame.</summary>
    internal void Update()
    {
        int frame = _host.Time.FrameCount;
        double now = _host.Time.UnscaledTime + TimeEpsilon;

        _nextFrameRunning.AddRange(_nextFrame);
        _nextFrame.Clear();
        for (int i = 0; i < _nextFrameRunning.Count; i++)
        {
            var p = _nextFrameRunning[i];
            if (p.Frame < frame) p.Complete();
            else _nextFrame.Add(p);
        }
        _nextFrameRunning.Clear();

        long seqLimit = _seq;
        while (_delays.TryPeek(out var p, out var key) && key.Due <= now && key.Seq < seqLimit && p.Frame < frame)
        {
            _delays.Dequeue();
            p.Complete();
        }
    }

    /// <summary>Float steps summed in double land a hair short of round times; this keeps 10 × 0.1 s at 1 s.</summary>
    internal const double TimeEpsilon = 1e-6;

    private sealed class Pending(TaskCreationOptions options) : TaskCompletionSource(options)
    {
        public CancellationTokenRegistration Registration;
        public int Frame;

        public void Complete()
        {
            Registration.Dispose();
            TrySetResult();
        }
    }
}
