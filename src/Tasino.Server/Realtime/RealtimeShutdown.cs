/*
 * Closes the sockets twice on a stop: first when the application begins stopping, then in
 * StopAsync, for any that were added in between. StopAsync then polls until the host holds none,
 * five seconds have passed or the token is cancelled, and only afterwards drops the host's
 * observer reference.
 */
using System.Diagnostics;
using System.Net.WebSockets;

namespace Tasino.Server.Realtime;

/// <summary>On server stop every socket gets a close frame (1001) and the stop waits, briefly, for them to end.</summary>
internal sealed class RealtimeShutdown(RealtimeHost host, IHostApplicationLifetime lifetime) : IHostedService
{
    private static readonly TimeSpan DrainTimeout = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan DrainPoll = TimeSpan.FromMilliseconds(20);
    private CancellationTokenRegistration _stopping;

    public Task StartAsync(CancellationToken cancellationToken)
    {
        _stopping = lifetime.ApplicationStopping.Register(() =>
            host.CloseAll(WebSocketCloseStatus.EndpointUnavailable, "server stopping"));
        return Task.CompletedTask;
    }

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        host.CloseAll(WebSocketCloseStatus.EndpointUnavailable, "server stopping");
        var started = Stopwatch.GetTimestamp();
        // The delay takes no token, so a cancelled stop leaves through the condition instead of
        // throwing, and the cleanup below still runs.
        while (host.ConnectionCount > 0 && Stopwatch.GetElapsedTime(started) < DrainTimeout && !cancellationToken.IsCancellationRequested)
            await Task.Delay(DrainPoll, CancellationToken.None);
        await _stopping.DisposeAsync();
        host.Dispose();
    }
}
