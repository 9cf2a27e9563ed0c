using System.Net.WebSockets;
using Microsoft.Extensions.Options;
using Tasino.Protocol;
using Tasino.Protocol.Api;
using Tasino.Server.Auth;
using Tasino.Server.Matches;

namespace Tasino.Server.Realtime;

/// <summary>GET /ws: checks the bearer token before the upgrade, then runs the socket until it closes.</summary>
internal sealed partial class SocketEndpoint(
    RealtimeHost host,
    EnvelopeRouter router,
    IGrainFactory grains,
    ISocketSessionGate gate,
    IOptions<RealtimeOptions> options,
    TimeProvider time,
    ILogger<SocketEndpoint> log)
{
    private const string BearerPrefix = "Bearer ";
    private static readonly TimeSpan CleanupTimeout = TimeSpan.FromSeconds(5);

    public async Task HandleAsync(HttpContext http)
    {
        var claims = await AuthenticateAsync(http);
        if (claims is null)
        {
            await RefuseAsync(http, StatusCodes.Status401Unauthorized, ErrorCodes.Unauthenticated, "unauthenticated",
                "A valid auth token is required (Authorization: Bearer <token>)");
            return;
        }
        if (!http.WebSockets.IsWebSocketRequest)
        {
            await RefuseAsync(http, StatusCodes.Status400BadRequest, ErrorCodes.InvalidArgument, "invalid argument",
                "WebSocket upgrade expected");
            return;
        }

        var settings = options.Value;
        using var socket = await http.WebSockets.AcceptWebSocketAsync(new WebSocketAcceptContext
        {
            KeepAliveInterval = settings.KeepAliveInterval,
            KeepAliveTimeout = settings.KeepAliveTimeout,
        });
        using var connection = new SocketConnection(socket, claims, settings, time, log);
        http.Features.Get<FrameSizeGuard>()?.WhenOversized(() =>
            connection.RequestClose(WebSocketCloseStatus.MessageTooBig, SocketConnection.TooBigReason));
        host.Add(connection);
        var sessions = grains.GetGrain<IUserSessionsGrain>(claims.UserId);
        try
        {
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

    private async Task<SessionClaims?> AuthenticateAsync(HttpContext http)
    {
        var header = http.Request.Headers.Authorization.ToString();
        if (!header.StartsWith(BearerPrefix, StringComparison.OrdinalIgnoreCase))
            return null;
        var token = header[BearerPrefix.Length..].Trim();
        if (token.Length == 0)
            return null;
        var claims = http.RequestServices.GetRequiredService<ITokenService>().ValidateAuthToken(token);
        // A signed token outlives a logout or a ban; the session itself must still be live.
        return claims is not null && await gate.IsLiveAsync(token, claims) ? claims : null;
    }

    private static async Task RefuseAsync(HttpContext http, int status, int code, string error, string message)
    {
        http.Response.StatusCode = status;
        await http.Response.WriteAsJsonAsync(new ErrorReply { Error = error, Code = code, Message = message },
            ProtocolJson.Default.ErrorReply);
    }

    /// <summary>The session leaves every match it joined over this connection, and stops being reachable here.</summary>
    private async Task CleanUpAsync(SocketConnection connection, IUserSessionsGrain sessions)
    {
        var work = connection.JoinedMatches
            .Select(id => grains.GetGrain<IMatchGrain>(id).LeaveAsync(connection.SessionId, connection.ConnectionId))
            .Append(sessions.UnregisterAsync(connection.SessionId, connection.ConnectionId))
            .ToArray();
        try
        {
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
