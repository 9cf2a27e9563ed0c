/*
 * Drives chat messages through the real router and host for a configured time, using four
 * connections over sockets that discard what they are sent. StartAsync builds the connections,
 * starts their read loops, enrols them in a made-up match and lets each send in turn. Whether the
 * loop runs out, is cancelled or throws, the match is emptied first, then the connections are
 * removed, closed, awaited and disposed.
 */
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text.Json;
using Microsoft.Extensions.Options;
using Tasino.Protocol;
using Tasino.Protocol.Realtime;
using Tasino.Server.Auth;

namespace Tasino.Server.Realtime;

/// <summary>
/// Before the server takes players, relays messages among a few in-memory sockets for a moment, so the first rush of
/// real ones runs compiled code rather than the first, slow tier. Nothing of it is seen outside the process.
/// </summary>
internal sealed partial class RealtimeWarmUp(
    RealtimeHost host,
    HostRelay relay,
    EnvelopeRouter router,
    IOptions<RealtimeOptions> options,
    TimeProvider time,
    ILogger<RealtimeWarmUp> log) : IHostedService
{
    private const int Members = 4;
    private const int PayloadBytes = 32;

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        var duration = options.Value.WarmUp;
        if (duration <= TimeSpan.Zero)
            return;
        var matchId = "warm-up-" + Guid.NewGuid().ToString("N");
        // Each needs its own session id: with a shared one, Add would close the previous
        // connection as replaced.
        var connections = Enumerable.Range(0, Members).Select(_ => new SocketConnection(new SinkSocket(),
            new SessionClaims("warm-up", "warm-up", "warm-up-" + Guid.NewGuid().ToString("N"), DateTimeOffset.MaxValue),
            options.Value, time, log)).ToArray();
        // These read loops only wait for the close: messages go to the router directly, so the
        // rate limit in the read loop does not slow them.
        var runs = connections.Select(c => c.RunAsync(static (_, _) => Task.CompletedTask)).ToArray();
        foreach (var c in connections)
        {
            host.Add(c);
            c.AddMatch(matchId);
        }
        // The host object itself serves as the members' address and as the relay's own, so this
        // call does not touch the observer reference.
        relay.Set(matchId, [.. connections.Select(c => new RelayMember { SessionId = c.SessionId, ConnectionId = c.ConnectionId, Host = host })], host);
        var message = JsonSerializer.SerializeToUtf8Bytes(new Envelope
        {
            MatchDataSend = new MatchDataSend { MatchId = matchId, OpCode = MatchOpCodes.Chat, Data = new byte[PayloadBytes] },
        }, ProtocolJson.Default.Envelope);
        var started = Stopwatch.GetTimestamp();
        var relayed = 0L;
        try
        {
            while (Stopwatch.GetElapsedTime(started) < duration && !cancellationToken.IsCancellationRequested)
            {
                foreach (var sender in connections)
                    await router.HandleAsync(sender, message);
                relayed += Members;
                // Awaits that complete at once would keep the thread, so it is given up every 256
                // rounds (1024 messages at 4 a round).
                if (relayed % 1024 == 0)
                    await Task.Yield();
            }
        }
        finally
        {
            relay.Set(matchId, [], host);
            foreach (var c in connections)
            {
                host.Remove(c);
                c.RequestClose(WebSocketCloseStatus.NormalClosure, "");
            }
            // A run ends once its close is written and its read has returned; disposing earlier
            // would take away the cancellation source it still uses.
            await Task.WhenAll(runs);
            foreach (var c in connections)
                c.Dispose();
        }
        LogWarmedUp(relayed, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    [LoggerMessage(LogLevel.Information, "Warmed up: {Messages} messages relayed in {Milliseconds:F0} ms")]
    private partial void LogWarmedUp(long messages, double milliseconds);

    /// <summary>Takes every frame at once; answers a close with a close.</summary>
    private sealed class SinkSocket : WebSocket
    {
        /// <summary>
        /// Set by the close or by Dispose; a waiting receive resumes on the thread pool, not inside
        /// the closer's call.
        /// </summary>
        private readonly TaskCompletionSource _closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private WebSocketState _state = WebSocketState.Open;

        public override WebSocketCloseStatus? CloseStatus => null;
        public override string? CloseStatusDescription => null;
        public override WebSocketState State => _state;
        public override string? SubProtocol => null;
        public override void Abort() => _state = WebSocketState.Aborted;
        public override void Dispose() => _closed.TrySetResult();

        public override Task CloseAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken) =>
            CloseOutputAsync(closeStatus, statusDescription, cancellationToken);

        public override Task CloseOutputAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken)
        {
            // With the state at Closed, the connection's RunAsync does not go on to abort the
            // socket.
            _state = WebSocketState.Closed;
            _closed.TrySetResult();
            return Task.CompletedTask;
        }

        /// <summary>
        /// The connection's Memory-based receives reach this overload through the base class. It
        /// waits until the close, then reports a close frame, which ends the read loop; a cancelled
        /// token ends the wait by throwing.
        /// </summary>
        public override async Task<WebSocketReceiveResult> ReceiveAsync(ArraySegment<byte> buffer, CancellationToken cancellationToken)
        {
            await _closed.Task.WaitAsync(cancellationToken);
            return new WebSocketReceiveResult(0, WebSocketMessageType.Close, true);
        }

        /// <summary>
        /// Completes at once, so the connection drains its queue on the sending thread.
        /// </summary>
        public override Task SendAsync(ArraySegment<byte> buffer, WebSocketMessageType messageType, bool endOfMessage, CancellationToken cancellationToken) =>
            Task.CompletedTask;
    }
}
