using Tasino.Engine;
using Tasino.App.State;

namespace Tasino.App.Backend;

/// <summary>
/// A cancellation on the engine clock: it fires once <c>ms</c> of engine time have passed, or earlier through
/// <see cref="Cancel"/>. Login attempts use it so their time-outs follow the same clock as every other wait.
/// </summary>
internal sealed class EngineDeadline : IDisposable
{
    private readonly CancellationTokenSource _source = new();
    private readonly CancellationTokenSource _timer = new();
    private bool _disposed;

    public EngineDeadline(int ms) => EventGuard.Forget(FireAfterAsync(ms), "attempt deadline");

    public CancellationToken Token => _source.Token;

    public bool Expired { get; private set; }

    public void Cancel()
    {
        if (!_disposed)
            _source.Cancel();
    }

    private async Task FireAfterAsync(int ms)
    {
        try
        {
            await GameHost.Delay(ms, _timer.Token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        Expired = true;
        Cancel();
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _timer.Cancel();
        _timer.Dispose();
        _source.Dispose();
    }
}

/// <summary>Logs what a start-up wait is waiting for, once per wait, so a stuck start-up can be read from the log.</summary>
internal sealed class WaitNote(string what)
{
    private bool _said;

    public void Waiting()
    {
        if (_said)
            return;
        _said = true;
        Log.Info("start-up waits for " + what);
    }
}
