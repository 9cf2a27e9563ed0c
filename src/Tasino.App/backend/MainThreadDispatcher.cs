using Tasino.Engine;
using Tasino.Platform.Backend;

namespace Tasino.App.Backend;

/// <summary>Hands the backend client's socket events and completions to the engine's main thread, run at the next frame.</summary>
public sealed class MainThreadDispatcher(MainThreadContext context) : IMainThreadDispatcher
{
    private readonly MainThreadContext _context = context ?? throw new ArgumentNullException(nameof(context));

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _context.Post(action);
    }
}
