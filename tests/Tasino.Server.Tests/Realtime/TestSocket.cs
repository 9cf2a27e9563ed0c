/*
 * Wraps a ClientWebSocket for tests that wait on what the server sends. A background loop, started
 * by the constructor, reads whole messages and appends the parsed envelopes to a list from which
 * nothing is removed. Waiting methods search that list and then sleep until it changes, the socket
 * closes or the deadline passes. The list, the Closed flag and the change signal are updated
 * together under one lock in Signal. Because old envelopes stay, a wait can be met by one that
 * came before it, so callers wanting a new one need a fresh cid or a count taken beforehand.
 */
using System.Globalization;
using System.Net;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Tasino.Protocol;
using Tasino.Protocol.Realtime;

namespace Tasino.Server.Tests.Realtime;

/// <summary>A test client: every envelope the server sends is kept, and tests wait for one with a deadline.</summary>
public sealed class TestSocket : IAsyncDisposable
{
    public static readonly TimeSpan DefaultWait = TimeSpan.FromSeconds(10);

    private readonly ClientWebSocket _socket;
    private readonly List<Envelope> _received = [];
    private readonly Lock _gate = new();
    private readonly Task _receiveLoop;
    /// <summary>
    /// Good for one change only: Signal puts a new one in place and completes the old, waking
    /// everyone who held it.
    /// </summary>
    private TaskCompletionSource _changed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _nextCid;

    private TestSocket(ClientWebSocket socket)
    {
        _socket = socket;
        // Started last, because the loop uses the socket field at once.
        _receiveLoop = Task.Run(ReceiveLoopAsync);
    }

    /// <summary>
    /// Set when the receive loop ends for whatever reason, not only after a close frame.
    /// </summary>
    public bool Closed { get; private set; }
    public WebSocketCloseStatus? CloseStatus => _socket.CloseStatus;
    public string? CloseReason => _socket.CloseStatusDescription;

    /// <summary>
    /// A copy made under the lock, so callers can enumerate it while the loop goes on appending.
    /// </summary>
    public IReadOnlyList<Envelope> Received
    {
        get
        {
            lock (_gate)
                return [.. _received];
        }
    }

    public static async Task<TestSocket> ConnectAsync(RealtimeTestServer server, string token) =>
        await ConnectAsync(server.SocketAddress, token);

    public static async Task<TestSocket> ConnectAsync(Uri address, string token)
    {
        var socket = new ClientWebSocket();
        socket.Options.SetRequestHeader("Authorization", "Bearer " + token);
        using var timeout = new CancellationTokenSource(DefaultWait);
        await socket.ConnectAsync(address, timeout.Token);
        // From here on the TestSocket owns the client socket and disposes it.
        return new TestSocket(socket);
    }

    /// <summary>The HTTP status of a refused upgrade.</summary>
    public static async Task<HttpStatusCode> RefusedStatusAsync(Uri address, string? authorization)
    {
        using var socket = new ClientWebSocket();
        // Must be set before connecting, or the client does not keep the status of the refused
        // response.
        socket.Options.CollectHttpResponseDetails = true;
        if (authorization is not null)
            socket.Options.SetRequestHeader("Authorization", authorization);
        using var timeout = new CancellationTokenSource(DefaultWait);
        try
        {
            await socket.ConnectAsync(address, timeout.Token);
        }
        catch (WebSocketException)
        {
            return socket.HttpStatusCode;
        }
        throw new InvalidOperationException("The upgrade was accepted");
    }

    public Task SendAsync(Envelope envelope) =>
        SendRawAsync(JsonSerializer.SerializeToUtf8Bytes(envelope, ProtocolJson.Default.Envelope));

    public Task SendRawAsync(string text) => SendRawAsync(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Sends the bytes as one complete text message. The client socket supports one outstanding
    /// send at a time, so callers await each before the next.
    /// </summary>
    public async Task SendRawAsync(byte[] utf8)
    {
        using var timeout = new CancellationTokenSource(DefaultWait);
        await _socket.SendAsync(utf8, WebSocketMessageType.Text, true, timeout.Token);
    }

    /// <summary>Sends the envelope with a fresh cid and returns the server's envelope with the same cid.</summary>
    public async Task<Envelope> RequestAsync(Envelope envelope)
    {
        // Atomic, so overlapping requests get different cids; the first is "1".
        var cid = Interlocked.Increment(ref _nextCid).ToString(CultureInfo.InvariantCulture);
        // Works on a copy, leaving the caller's envelope unchanged and replacing any cid it
        // carried.
        await SendAsync(envelope with { Cid = cid });
        return await WaitForAsync(e => e.Cid == cid, $"reply {cid}");
    }

    public async Task<RealtimeMatch> CreateMatchAsync(int? size = null)
    {
        var reply = await RequestAsync(new Envelope { MatchCreate = new MatchCreate { Size = size } });
        return reply.Match ?? throw new InvalidOperationException($"match_create failed: {reply.Error?.Message}");
    }

    /// <summary>
    /// A refusal is returned like any other reply; callers tell success by a Match that is not
    /// null.
    /// </summary>
    public async Task<Envelope> JoinAsync(string matchId) =>
        await RequestAsync(new Envelope { MatchJoin = new MatchJoin { MatchId = matchId } });

    /// <summary>
    /// Carries no cid and awaits no answer, so a refusal shows up only as a later envelope.
    /// </summary>
    public Task SendDataAsync(string matchId, long opCode, byte[]? data) =>
        SendAsync(new Envelope { MatchDataSend = new MatchDataSend { MatchId = matchId, OpCode = opCode, Data = data } });

    /// <summary>
    /// The predicate runs under the lock and may see the same envelope many times. It may read
    /// Received, because the lock can be re-entered by its holder. It is not called at all while
    /// the list is empty.
    /// </summary>
    public async Task<Envelope> WaitForAsync(Func<Envelope, bool> match, string what, TimeSpan? within = null)
    {
        var deadline = DateTime.UtcNow + (within ?? DefaultWait);
        while (true)
        {
            Task changed;
            lock (_gate)
            {
                // Searched before Closed is looked at, so an envelope that arrived just ahead of
                // the close is still found.
                var found = _received.Find(e => match(e));
                if (found is not null)
                    return found;
                if (Closed)
                    throw new InvalidOperationException($"Socket closed ({CloseStatus}) while waiting for {what}");
                // Taken under the same lock as the search; otherwise a change between the two
                // would go unnoticed until the next one or the deadline.
                changed = _changed.Task;
            }
            // Recomputed on each round, so unrelated envelopes wake the wait without extending it.
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero)
                throw new TimeoutException($"No {what} within the deadline");
            await Task.WhenAny(changed, Task.Delay(left));
        }
    }

    public Task<Envelope> WaitForDataAsync(Func<MatchData, bool> match, string what) =>
        WaitForAsync(e => e.MatchData is { } d && match(d), what);

    public async Task WaitClosedAsync(TimeSpan? within = null)
    {
        var done = await Task.WhenAny(_receiveLoop, Task.Delay(within ?? DefaultWait));
        if (done != _receiveLoop)
            throw new TimeoutException("The socket stayed open");
    }

    private async Task ReceiveLoopAsync()
    {
        // Fragments are collected in this one buffer, which does not grow, so a whole message has
        // to fit in it.
        var buffer = new byte[256 * 1024];
        try
        {
            while (true)
            {
                var count = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    result = await _socket.ReceiveAsync(buffer.AsMemory(count), CancellationToken.None);
                    count += result.Count;
                }
                while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    // CloseReceived means that the server began the close and is owed an answer.
                    // If this side began it, the handshake is already complete.
                    if (_socket.State == WebSocketState.CloseReceived)
                        await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
                    break;
                }
                var envelope = JsonSerializer.Deserialize(buffer.AsSpan(0, count), ProtocolJson.Default.Envelope)!;
                Signal(() => _received.Add(envelope));
            }
        }
        catch (WebSocketException)
        {
        }
        finally
        {
            // Wakes the waiters as well, so they fail at once instead of sitting out their
            // deadline.
            Signal(() => Closed = true);
        }
    }

    private void Signal(Action change)
    {
        TaskCompletionSource old;
        lock (_gate)
        {
            change();
            old = _changed;
            _changed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        }
        // Completed after the swap and outside the lock, so a woken waiter finds the new signal in
        // place.
        old.TrySetResult();
    }

    public async ValueTask DisposeAsync()
    {
        // Only an open socket is closed politely. The receive loop gets up to two seconds to see
        // the server's answer, and failures are dropped because the socket is being given up
        // anyway.
        if (_socket.State == WebSocketState.Open)
        {
            try
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", timeout.Token);
                await _receiveLoop.WaitAsync(TimeSpan.FromSeconds(2));
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or TimeoutException)
            {
            }
        }
        _socket.Dispose();
    }
}
