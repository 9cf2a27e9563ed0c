/*
 * Carries one websocket from the token check to clean-up, with its frames handled by the envelope
 * router in between. The connection is added to the host before the user's sessions grain hears of
 * it, so a push or close sent through that grain can already find it. On the way out it leaves the
 * host first, then its matches, channels and grain entry are released together.
 */
using System.Net.WebSockets;
using Microsoft.Extensions.Options;
using Tasino.Server.Auth;
using Tasino.Server.Matches;

namespace Tasino.Server.Realtime;

/// <summary>GET /ws: checks the bearer token before the upgrade, then runs the socket until it closes.</summary>
internal sealed partial class SocketEndpoint(
    RealtimeHost host,
    EnvelopeRouter router,
    ChannelRouter channels,
    IGrainFactory grains,
    ISocketSessionGate gate,
    BearerSocketAuth auth,
    IOptions<RealtimeOptions> options,
    TimeProvider time,
    ILogger<SocketEndpoint> log)
{
    private static readonly TimeSpan CleanupTimeout = TimeSpan.FromSeconds(5);

    public async Task HandleAsync(HttpContext http)
    {
        if (await auth.AcceptableAsync(http) is not { } claims)
            return;

        var settings = options.Value;
        using var socket = await http.WebSockets.AcceptWebSocketAsync(new WebSocketAcceptContext
        {
            KeepAliveInterval = settings.KeepAliveInterval,
            KeepAliveTimeout = settings.KeepAliveTimeout,
        });
        using var connection = new SocketConnection(socket, claims, settings, time, log);
        // Without a ClientFrameGuard feature on the request, no refusal callback is attached and
        // the connection runs as usual.
        http.Features.Get<ClientFrameGuard>()?.WhenRefused(refusal => connection.RequestClose(refusal.Status, refusal.Reason));
        host.Add(connection);
        var sessions = grains.GetGrain<IUserSessionsGrain>(claims.UserId);
        try
        {
            // Registration and the gate sit inside the try, so a failure in either still removes
            // the connection and runs the clean-up.
            await sessions.RegisterAsync(claims.SessionId, connection.ConnectionId, host.Reference);
            await gate.OpenedAsync(claims);
            await connection.RunAsync(router.HandleAsync);
        }
        finally
        {
            host.Remove(connection);
            await CleanUpAsync(connection, sessions);
        }
    }

    /// <summary>The session leaves every match and channel it joined over this connection, and stops being reachable here.</summary>
    private async Task CleanUpAsync(SocketConnection connection, IUserSessionsGrain sessions)
    {
        // ToArray runs the lazy query, so the calls are all started before the wait and share one
        // timeout.
        var work = connection.JoinedMatches
            .Select(id => grains.GetGrain<IMatchGrain>(id).LeaveAsync(connection.SessionId, connection.ConnectionId))
            .Append(channels.LeaveAllAsync(connection))
            .Append(sessions.UnregisterAsync(connection.SessionId, connection.ConnectionId))
            .ToArray();
        try
        {
            // The timeout ends only the waiting; calls still under way are not cancelled. Catching
            // here keeps a clean-up failure from replacing an exception already leaving
            // HandleAsync.
            await Task.WhenAll(work).WaitAsync(CleanupTimeout);
        }
        catch (Exception e)
        {
            LogCleanupFailed(e, connection.SessionId);
        }
    }

    [LoggerMessage(LogLevel.Warning, "Clean-up after the socket of session {SessionId} did not complete")]
    private partial void LogCleanupFailed(Exception e, string sessionId);
}
