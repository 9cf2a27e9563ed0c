using System.Net.WebSockets;
using Microsoft.Extensions.Logging.Abstractions;
using Tasino.Server.Auth;
using Tasino.Server.Realtime;

namespace Tasino.Server.Tests.Realtime;

public sealed class SocketConnectionTests
{
    [Fact]
    public async Task A_peer_that_stops_reading_is_cut_off_instead_of_queued_without_end()
    {
        var options = new RealtimeOptions { OutgoingQueueLimit = 8 };
        var socket = new StalledSocket();
        using var connection = new SocketConnection(socket,
            new SessionClaims("u", "n", "s", DateTimeOffset.MaxValue), options, TimeProvider.System, NullLogger.Instance);
        var run = connection.RunAsync((_, _) => Task.CompletedTask);

        var accepted = 0;
        while (accepted < 100 && connection.Enqueue([1]))
            accepted++;

        // One frame is in the stalled send, the queue holds the limit; the next is refused and the socket aborted.
        Assert.InRange(accepted, options.OutgoingQueueLimit, options.OutgoingQueueLimit + 1);
        await run.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(socket.Aborted);
    }

    /// <summary>Never delivers a frame and never finishes a send, until cancelled.</summary>
    private sealed class StalledSocket : WebSocket
    {
        public bool Aborted { get; private set; }
        public override WebSocketCloseStatus? CloseStatus => null;
        public override string? CloseStatusDescription => null;
        public override WebSocketState State => Aborted ? WebSocketState.Aborted : WebSocketState.Open;
        public override string? SubProtocol => null;
        public override void Abort() => Aborted = true;
        public override Task CloseAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken) => Task.CompletedTask;
        public override Task CloseOutputAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken) => Task.CompletedTask;
        public override void Dispose() { }

        public override async Task<WebSocketReceiveResult> ReceiveAsync(ArraySegment<byte> buffer, CancellationToken cancellationToken)
        {
            await Task.Delay(Timeout.Infinite, cancellationToken);
            throw new OperationCanceledException();
        }

        public override async Task SendAsync(ArraySegment<byte> buffer, WebSocketMessageType messageType, bool endOfMessage, CancellationToken cancellationToken) =>
            await Task.Delay(Timeout.Infinite, cancellationToken);
    }
}
