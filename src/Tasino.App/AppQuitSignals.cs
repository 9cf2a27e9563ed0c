using System.Runtime.InteropServices;
using Microsoft.Extensions.Hosting;
using Tasino.Engine;

namespace Tasino.App;

/// <summary>
/// SIGINT (Ctrl+C) and SIGTERM end the app the way closing its window does: the frames' host quits at its next
/// frame, on its own thread, and the usual shutdown follows (the socket closed, the embedded server stopped).
/// A second signal, for an app that does not get there, ends the process at once.
/// </summary>
public sealed class AppQuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private int _signals;

    public AppQuitSignals()
    {
        _registrations = [PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal), PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal)];
    }

    /// <summary>Whether a signal asked the app to quit.</summary>
    public bool QuitAsked => Volatile.Read(ref _signals) > 0;

    /// <summary>Quits the host at its next frame once a signal came (and at once when one already has).</summary>
    public void Watch(GameHost host) => host.BeforeUpdate += () =>
    {
        if (QuitAsked) host.Quit();
    };

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _signals) > 1) return;
        context.Cancel = true;
        Log.Info($"{context.Signal}: quitting");
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }

    /// <summary>The embedded server's lifetime: it starts and stops when the app says, and listens to no signal.</summary>
    internal sealed class ServerLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
