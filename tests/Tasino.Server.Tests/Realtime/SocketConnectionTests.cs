/*
 * Checks how a SocketConnection treats a peer that reads too slowly, using in-memory WebSocket
 * fakes so that a stalled send is under the test's control. Each test starts the run loop with
 * Start, fills the outgoing queue until a frame is refused, then awaits the run task to see how
 * the connection ended. StalledSocket finishes no send, so its connections end by abort;
 * GatedSocket holds sends until Release, after which the backlog can drain and a close can follow.
 * The run task is awaited with a deadline, so a hanging connection fails its test instead of
 * blocking it.
 */
using System.Net.WebSockets;
using Microsoft.Extensions.Logging.Abstractions;
using Tasino.Server.Auth;
using Tasino.Server.Realtime;

namespace Tasino.Server.Tests.Realtime;

public sealed class SocketConnectionTests
{
    /// <summary>
    /// The run loop is started but not awaited, so the test can enqueue while it runs; the caller
    /// disposes the connection. Claims that expire at MaxValue keep expiry out of the picture, and
    /// the system clock means that graces pass in real time.
    /// </summary>
    private static (SocketConnection Connection, Task Run) Start(WebSocket socket, RealtimeOptions options)
    {
        var connection = new SocketConnection(socket,
            new SessionClaims("u", "n", "s", DateTimeOffset.MaxValue), options, TimeProvider.System, NullLogger.Instance);
        return (connection, connection.RunAsync((_, _) => Task.CompletedTask));
    }

    /// <summary>Queues frames of the given size until one is refused (at most 100); how many were taken.</summary>
    private static int Fill(SocketConnection connection, int frameBytes)
    {
        var accepted = 0;
        // The cap ends the loop even if the queue took everything; the 100 returned would then
        // fall outside the ranges the tests assert.
        while (accepted < 100 && connection.Enqueue(new byte[frameBytes]))
            accepted++;
        return accepted;
    }

    [Fact]
    public async Task A_peer_that_stops_reading_is_cut_off_instead_of_queued_without_end()
    {
        var options = new RealtimeOptions { OutgoingQueueLimit = 8 };
        var socket = new StalledSocket();
        var (connection, run) = Start(socket, options);
        using var _ = connection;

        // With a limit of 8 this gives 8 if the queue fills before the send loop takes a frame,
        // and 9 if one has already moved into the stalled send.
        var accepted = Fill(connection, 1);

        // One frame is in the stalled send, the queue holds the limit; the next is refused and the socket aborted.
        Assert.InRange(accepted, options.OutgoingQueueLimit, options.OutgoingQueueLimit + 1);
        // The fake's Abort only sets a flag, so its pending send and receive end only through
        // their cancellation tokens.
        await run.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(socket.Aborted);
    }

    [Fact]
    public async Task A_peer_that_stops_reading_is_held_to_a_byte_bound_and_let_go_after_the_grace()
    {
        var socket = new StalledSocket();
        // 4000 bytes hold four frames of 1000, or five are accepted when one has left for the
        // send. The short grace keeps the test quick.
        var (connection, run) = Start(socket, new RealtimeOptions { OutgoingQueueBytes = 4000, SlowConsumerGrace = TimeSpan.FromMilliseconds(200) });
        using var _ = connection;

        // Far below the frame limit: the bytes bound it (one frame may be in the stalled send).
        Assert.InRange(Fill(connection, 1000), 4, 5);
        Assert.False(connection.Enqueue(new byte[] { 1 }));
        await run.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(socket.Aborted);
        // Frames that were never sent must come off the byte count too.
        Assert.Equal(0, connection.QueuedBytes);
    }

    [Fact]
    public async Task A_slow_peer_that_catches_up_within_the_grace_gets_what_was_queued_then_1008()
    {
        var socket = new GatedSocket();
        // The grace is far longer than the ten seconds allowed for the run below, so a timely end
        // cannot come from the grace running out.
        var (connection, run) = Start(socket, new RealtimeOptions { OutgoingQueueBytes = 4000, SlowConsumerGrace = TimeSpan.FromSeconds(30) });
        using var _ = connection;

        var accepted = Fill(connection, 1000);
        Assert.False(connection.Enqueue(new byte[] { 1 })); // nothing after the gap
        // Released only after the refusal: with sends flowing earlier, the queue could drain while
        // being filled and might refuse nothing.
        socket.Release();
        await run.WaitAsync(TimeSpan.FromSeconds(10));

        // Equality covers both directions: no accepted frame was dropped, and the refused one was
        // not sent.
        Assert.Equal(accepted, socket.Sent);
        Assert.Equal(WebSocketCloseStatus.PolicyViolation, socket.ClosedWith);
        Assert.False(socket.Aborted);
    }

    /// <summary>Holds every send until released; answers the server's close with a close.</summary>
    private sealed class GatedSocket : WebSocket
    {
        /// <summary>
        /// Asynchronous continuations keep Release from running the connection's send loop inside
        /// the test's own call.
        /// </summary>
        private readonly TaskCompletionSource _released = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly TaskCompletionSource _closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private int _sent;

        public int Sent => Volatile.Read(ref _sent);
        public WebSocketCloseStatus? ClosedWith { get; private set; }
        public bool Aborted { get; private set; }
        public override WebSocketCloseStatus? CloseStatus => ClosedWith;
        public override string? CloseStatusDescription => null;
        public override WebSocketState State => Aborted ? WebSocketState.Aborted : ClosedWith is null ? WebSocketState.Open : WebSocketState.Closed;
        public override string? SubProtocol => null;
        public void Release() => _released.TrySetResult();
        public override void Abort() => Aborted = true;
        /// <summary>
        /// Records nothing, so a close made this way would leave ClosedWith null and fail the check
        /// for 1008.
        /// </summary>
        public override Task CloseAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken) => Task.CompletedTask;
        public override void Dispose() { }

        public override Task CloseOutputAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken)
        {
            // The status is stored before the signal, so a receive that wakes up already sees the
            // socket as Closed.
            ClosedWith = closeStatus;
            _closed.TrySetResult();
            return Task.CompletedTask;
        }

        public override async Task<WebSocketReceiveResult> ReceiveAsync(ArraySegment<byte> buffer, CancellationToken cancellationToken)
        {
            await _closed.Task.WaitAsync(cancellationToken);
            return new WebSocketReceiveResult(0, WebSocketMessageType.Close, true);
        }

        public override async Task SendAsync(ArraySegment<byte> buffer, WebSocketMessageType messageType, bool endOfMessage, CancellationToken cancellationToken)
        {
            // Once released the task stays completed, so later sends pass at once. A send
            // cancelled while held throws here and is not counted.
            await _released.Task.WaitAsync(cancellationToken);
            Interlocked.Increment(ref _sent);
        }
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
            // Not reached, since an infinite delay ends only by throwing on cancellation; the
            // method needs it because it has no result to return.
            throw new OperationCanceledException();
        }

        public override async Task SendAsync(ArraySegment<byte> buffer, WebSocketMessageType messageType, bool endOfMessage, CancellationToken cancellationToken) =>
            await Task.Delay(Timeout.Infinite, cancellationToken);
    }
}
