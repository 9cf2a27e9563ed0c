using System.Buffers;
using System.Net.WebSockets;
using Tasino.Protocol.Api;
using Tasino.Server.Auth;
using Tasino.Server.Matches;

namespace Tasino.Server.Realtime;

/// <summary>
/// One client socket: a read loop that hands complete text frames on one at a time, and one writer at a time that
/// drains a bounded queue, so server events leave in the order they were queued. A frame queued while nothing is
/// being written is written at once on the queuing thread (most socket writes complete at once): no other thread
/// is woken for it. A write that has to wait finishes, and drains what queued meanwhile, on its own.
/// </summary>
internal sealed partial class SocketConnection : IDisposable
{
    private const int InitialReceiveBuffer = 4 * 1024;
    public const string TooBigReason = "message too large";

    private readonly WebSocket _socket;
    private readonly RealtimeOptions _options;
    private readonly TimeProvider _time;
    private readonly ILogger _log;
    // The frames behind the one being written. _writing: a writer (or the close) is under way, and it alone takes
    // from the queue; _queueClosed: nothing more is queued. All three under _sendGate.
    private readonly Lock _sendGate = new();
    private readonly Queue<ReadOnlyMemory<byte>> _queue = new();
    private bool _writing;
    private bool _queueClosed;
    // Ends once the last frame and the close frame are written, or the writing failed.
    private readonly TaskCompletionSource _written = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CancellationTokenSource _abort = new();
    private readonly TokenBucket _rate;
    private readonly TokenBucket _refusals;
    // Copied on change (a socket is in a match or two): read on every relayed message, by any thread.
    private readonly Lock _matchesGate = new();
    private string[] _matches = [];
    private WebSocketCloseStatus _closeStatus = WebSocketCloseStatus.NormalClosure;
    private string _closeReason = "";
    private int _closeRequested;
    private long _queuedBytes;
    private ITimer? _slowConsumerCutoff;

    public SocketConnection(WebSocket socket, SessionClaims claims, RealtimeOptions options, TimeProvider time, ILogger log)
    {
        _socket = socket;
        _options = options;
        _time = time;
        _log = log;
        Claims = claims;
        Presence = new MatchPresence { UserId = claims.UserId, SessionId = claims.SessionId, Username = claims.Username };
        WirePresence = Presence.ToWire();
        WirePresenceJson = RealtimeFrames.PresenceJson(WirePresence);
        _rate = new TokenBucket(time, options.MessageBurst, options.MessagesPerSecond);
        _refusals = new TokenBucket(time, options.RefusedFramesTolerated, 1);
    }

    public string ConnectionId { get; } = Guid.NewGuid().ToString("N");
    public SessionClaims Claims { get; }
    public MatchPresence Presence { get; }
    /// <summary>The sender of every message relayed from this socket.</summary>
    public Tasino.Protocol.Realtime.UserPresence WirePresence { get; }
    /// <summary><see cref="WirePresence"/> as JSON, as it stands in each relayed message.</summary>
    public byte[] WirePresenceJson { get; }
    public string SessionId => Claims.SessionId;
    public IReadOnlyCollection<string> JoinedMatches => Volatile.Read(ref _matches);
    /// <summary><see cref="JoinedMatches"/> as read on every message, without an enumerator.</summary>
    public ReadOnlySpan<string> JoinedMatchIds => Volatile.Read(ref _matches);
    public bool IsClosing => Volatile.Read(ref _closeRequested) != 0;

    public void AddMatch(string matchId)
    {
        lock (_matchesGate)
            if (!IsInMatch(matchId))
                Volatile.Write(ref _matches, [.. _matches, matchId]);
    }

    public void RemoveMatch(string matchId)
    {
        lock (_matchesGate)
            Volatile.Write(ref _matches, [.. _matches.Where(id => id != matchId)]);
    }

    public bool IsInMatch(string matchId) => Array.IndexOf(Volatile.Read(ref _matches), matchId) >= 0;

    public void Send(RealtimeFrame frame) => Enqueue(frame.Utf8Json);

    /// <summary>Bytes queued or being written now.</summary>
    public long QueuedBytes => Interlocked.Read(ref _queuedBytes);

    /// <summary>
    /// Queues a frame. A peer too slow to take its frames gets no frame after the one that did not fit (so it never
    /// sees a gap): what is queued goes, then a 1008 close, within a short grace; past it the socket is cut off.
    /// </summary>
    /// <remarks>The bytes may be a slice of a larger block (a relayed batch): they are only read, never kept past the write.</remarks>
    public bool Enqueue(ReadOnlyMemory<byte> utf8Json)
    {
        if (!TryQueue(utf8Json, out var write))
            return false;
        if (write)
            WriteQueued();
        return true;
    }

    /// <summary>
    /// Queues a frame as <see cref="Enqueue"/> does, but leaves the write it would start to the caller: when
    /// <paramref name="write"/> comes back true the caller calls <see cref="WriteQueued"/>, once it holds no lock.
    /// </summary>
    public bool TryQueue(ReadOnlyMemory<byte> utf8Json, out bool write)
    {
        write = false;
        if (IsClosing)
            return false;
        var fits = false;
        lock (_sendGate)
        {
            if (_queueClosed)
                return false;
            var queued = Interlocked.Read(ref _queuedBytes);
            if ((queued + utf8Json.Length <= _options.OutgoingQueueBytes || queued == 0) && _queue.Count < _options.OutgoingQueueLimit)
            {
                fits = true;
                Interlocked.Add(ref _queuedBytes, utf8Json.Length);
                _queue.Enqueue(utf8Json);
                write = !_writing;
                _writing = true;
            }
        }
        if (!fits)
            DropSlowConsumer();
        return fits;
    }

    /// <summary>Starts the writing a <see cref="TryQueue"/> left to its caller.</summary>
    public void WriteQueued()
    {
        if (TryTakeNext(out var frame))
            WriteFrom(frame);
    }

    private void DropSlowConsumer()
    {
        if (Interlocked.Exchange(ref _closeRequested, 1) != 0)
            return;
        LogSlowConsumer(SessionId);
        _closeStatus = WebSocketCloseStatus.PolicyViolation;
        _closeReason = "too slow to read its frames";
        CloseQueue();
        _slowConsumerCutoff = _time.CreateTimer(static state => ((SocketConnection)state!).Abort(), this,
            _options.SlowConsumerGrace, Timeout.InfiniteTimeSpan);
    }

    /// <summary>Sends what is queued, then a close frame with this status.</summary>
    public void RequestClose(WebSocketCloseStatus status, string reason)
    {
        if (Interlocked.Exchange(ref _closeRequested, 1) != 0)
            return;
        _closeStatus = status;
        _closeReason = reason;
        CloseQueue();
    }

    public void Abort()
    {
        Interlocked.Exchange(ref _closeRequested, 1);
        lock (_sendGate)
            _queueClosed = true;
        try
        {
            _abort.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
        ReleaseQueue();
        // A write under way ends on the cancellation and ends the writing; with none, nothing more is written.
        lock (_sendGate)
        {
            if (_writing)
                return;
            _writing = true;
        }
        _written.TrySetResult();
    }

    // An aborted socket writes nothing more: its queue is let go at once, not when the connection is collected.
    private void ReleaseQueue()
    {
        lock (_sendGate)
            while (_queue.TryDequeue(out var frame))
                Interlocked.Add(ref _queuedBytes, -frame.Length);
    }

    /// <summary>Runs until the socket is closed by either side; every complete text frame goes to <paramref name="onMessage"/>.</summary>
    public async Task RunAsync(Func<SocketConnection, ReadOnlyMemory<byte>, Task> onMessage)
    {
        try
        {
            await ReadLoopAsync(onMessage);
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or ObjectDisposedException)
        {
        }
        finally
        {
            RequestClose(WebSocketCloseStatus.NormalClosure, "");
            try
            {
                await _written.Task.WaitAsync(_options.CloseTimeout);
            }
            catch (TimeoutException)
            {
                Abort();
            }
            if (_socket.State != WebSocketState.Closed)
                _socket.Abort();
        }
    }

    private async Task ReadLoopAsync(Func<SocketConnection, ReadOnlyMemory<byte>, Task> onMessage)
    {
        // Between messages a socket holds no receive buffer: an empty read waits for the next one.
        byte[]? buffer = null;
        var count = 0;
        var discarding = false;
        try
        {
            while (true)
            {
                ValueWebSocketReceiveResult result;
                if (buffer is null)
                {
                    result = await _socket.ReceiveAsync(Memory<byte>.Empty, _abort.Token);
                    buffer = ArrayPool<byte>.Shared.Rent(InitialReceiveBuffer);
                    if (result.MessageType != WebSocketMessageType.Close && !result.EndOfMessage)
                        result = await _socket.ReceiveAsync(buffer.AsMemory(count), _abort.Token);
                }
                else
                {
                    if (count == buffer.Length)
                    {
                        var larger = ArrayPool<byte>.Shared.Rent(buffer.Length * 2);
                        buffer.AsSpan(0, count).CopyTo(larger);
                        ArrayPool<byte>.Shared.Return(buffer);
                        buffer = larger;
                    }
                    result = await _socket.ReceiveAsync(buffer.AsMemory(count), _abort.Token);
                }
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    RequestClose(WebSocketCloseStatus.NormalClosure, "");
                    return;
                }
                count += result.Count;
                if (discarding || IsClosing)
                {
                    // Closing: wait for the peer's close frame, ignoring what comes before it.
                    count = 0;
                    discarding = !result.EndOfMessage;
                    continue;
                }
                if (result.MessageType == WebSocketMessageType.Binary)
                {
                    RequestClose(WebSocketCloseStatus.InvalidMessageType, "text frames only");
                    count = 0;
                    continue;
                }
                if (count > _options.MaxMessageBytes)
                {
                    RequestClose(WebSocketCloseStatus.MessageTooBig, TooBigReason);
                    count = 0;
                    discarding = !result.EndOfMessage;
                    continue;
                }
                if (!result.EndOfMessage)
                    continue;

                if (_rate.TryTake())
                {
                    await onMessage(this, buffer.AsMemory(0, count));
                }
                else
                {
                    Send(RealtimeFrames.Error(null, ErrorCodes.ResourceExhausted, "Too many messages"));
                    if (!_refusals.TryTake())
                        RequestClose(WebSocketCloseStatus.PolicyViolation, "rate limit exceeded");
                }
                count = 0;
                ArrayPool<byte>.Shared.Return(buffer);
                buffer = null;
            }
        }
        finally
        {
            if (buffer is not null)
                ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    // Nothing more is queued; once what is queued has gone, the close frame (written by whoever writes last).
    private void CloseQueue()
    {
        lock (_sendGate)
        {
            _queueClosed = true;
            if (_writing)
                return;
            _writing = true;
        }
        _ = CloseOutputAsync();
    }

    /// <summary>Writes this frame, then each queued behind it, for as long as the writes complete at once.</summary>
    private void WriteFrom(ReadOnlyMemory<byte> frame)
    {
        while (true)
        {
            ValueTask write;
            try
            {
                write = _socket.SendAsync(frame, WebSocketMessageType.Text, endOfMessage: true, _abort.Token);
            }
            catch (Exception e) when (IsWriteFailure(e))
            {
                WriteFailed(frame);
                return;
            }
            if (!write.IsCompleted)
            {
                _ = FinishWriteAsync(write, frame);
                return;
            }
            try
            {
                write.GetAwaiter().GetResult();
            }
            catch (Exception e) when (IsWriteFailure(e))
            {
                WriteFailed(frame);
                return;
            }
            Interlocked.Add(ref _queuedBytes, -frame.Length);
            if (!TryTakeNext(out frame))
                return;
        }
    }

    private async Task FinishWriteAsync(ValueTask write, ReadOnlyMemory<byte> frame)
    {
        try
        {
            await write;
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            WriteFailed(frame);
            return;
        }
        Interlocked.Add(ref _queuedBytes, -frame.Length);
        if (TryTakeNext(out var next))
            WriteFrom(next);
    }

    // The writer's next frame; false when it is done (the queue empty, or closed and its close frame begun).
    private bool TryTakeNext(out ReadOnlyMemory<byte> frame)
    {
        lock (_sendGate)
        {
            if (_queue.TryDequeue(out frame))
                return true;
            if (!_queueClosed)
            {
                _writing = false;
                return false;
            }
        }
        _ = CloseOutputAsync();
        return false;
    }

    private async Task CloseOutputAsync()
    {
        try
        {
            if (!_abort.IsCancellationRequested && _socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                // A peer that never answers our close frame is cut off.
                _abort.CancelAfter(_options.CloseTimeout);
                await _socket.CloseOutputAsync(_closeStatus, _closeReason, _abort.Token);
            }
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            Abort();
        }
        _written.TrySetResult();
    }

    private void WriteFailed(ReadOnlyMemory<byte> frame)
    {
        Interlocked.Add(ref _queuedBytes, -frame.Length);
        Abort();
        _written.TrySetResult();
    }

    private static bool IsWriteFailure(Exception e) => e is OperationCanceledException or WebSocketException or ObjectDisposedException;

    public void Dispose()
    {
        _slowConsumerCutoff?.Dispose();
        ReleaseQueue();
        _abort.Dispose();
    }

    [LoggerMessage(LogLevel.Warning, "Session {SessionId} does not keep up with its frames; disconnected")]
    private partial void LogSlowConsumer(string sessionId);
}
