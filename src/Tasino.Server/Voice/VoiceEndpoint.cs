/*
 * Carries one voice request from token check to closed socket. HandleAsync accepts the socket only
 * for acceptable claims, wraps it in a VoiceConnection and stays in RunAsync for as long as the
 * socket lives, because returning would end the request.
 */
using Microsoft.Extensions.Options;
using Tasino.Server.Realtime;

namespace Tasino.Server.Voice;

/// <summary>GET /voice: the same token check as the match socket, then the voice socket until it closes.</summary>
internal sealed class VoiceEndpoint(
    VoiceHost host,
    IGrainFactory grains,
    BearerSocketAuth auth,
    VoiceCounters counters,
    IOptions<VoiceOptions> options,
    IOptions<RealtimeOptions> realtime,
    TimeProvider time,
    ILogger<VoiceEndpoint> log)
{
    public async Task HandleAsync(HttpContext http)
    {
        if (await auth.AcceptableAsync(http) is not { } claims)
            return;
        using var socket = await http.WebSockets.AcceptWebSocketAsync(new WebSocketAcceptContext
        {
            KeepAliveInterval = realtime.Value.KeepAliveInterval,
            KeepAliveTimeout = realtime.Value.KeepAliveTimeout,
        });
        using var connection = new VoiceConnection(socket, claims, grains, host.Reference, counters, options.Value, time, log);
        // Registered before it runs, so packets relayed right after the first join find the
        // connection. The finally block removes it before it is disposed.
        host.Add(connection);
        try
        {
            await connection.RunAsync();
        }
        finally
        {
            host.Remove(connection);
        }
    }
}
