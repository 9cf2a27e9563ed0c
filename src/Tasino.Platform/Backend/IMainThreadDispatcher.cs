namespace Tasino.Platform.Backend;

/// <summary>
/// Runs work on the app's main thread. The socket hands every event and every completion
/// of an awaited operation to it, so app code never runs on the socket's threads.
/// </summary>
public interface IMainThreadDispatcher
{
    /// <summary>Queues <paramref name="action"/> to run on the main thread; never runs it inline.</summary>
    void Post(Action action);
}

/// <summary>A dispatcher over a synchronization context, such as the engine's per-frame main-thread context.</summary>
public sealed class SynchronizationContextDispatcher(SynchronizationContext context) : IMainThreadDispatcher
{
    private readonly SynchronizationContext _context = context ?? throw new ArgumentNullException(nameof(context));

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _context.Post(static state => ((Action)state!)(), action);
    }
}
