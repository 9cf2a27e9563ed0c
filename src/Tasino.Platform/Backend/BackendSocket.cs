/*
 * Keeps one WebSocket open for a session and carries JSON envelopes over it in both directions.
 * ConnectAsync opens the socket and wraps it in a Connection, whose send loop drains a queue while
 * its receive loop assembles messages and passes them to OnFrame. A request is stored under a
 * fresh cid and finishes by its reply, its timeout, a failed send or the end of the connection,
 * whichever removes it from the table first. Envelopes without a cid become events. Results and
 * events are posted to the dispatcher, while the loops run on pool threads, so shared fields are
 * read and written under the gate or with volatile reads.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net.Http;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using Tasino.Platform.Net;
using Tasino.Protocol;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;

namespace Tasino.Platform.Backend;

/// <summary>
/// The realtime socket of one session: match create, join, leave and match-state messages, the matchmaker, live notifications.
/// Every event and the completion of every awaited operation run on the main thread through the dispatcher;
/// a handler that throws is logged and does not stop the socket. Failures are <see cref="BackendException"/>s.
/// </summary>
public sealed partial class BackendSocket : IAsyncDisposable
{
    public static readonly TimeSpan DefaultRequestTimeout = TimeSpan.FromSeconds(15);
    private static readonly TimeSpan KeepAliveInterval = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan CloseHandshakeTimeout = TimeSpan.FromSeconds(5);
    /// <summary>
    /// Applies to a whole message, summed over its fragments: 4 * 1024 * 1024 = 4,194,304 bytes. A
    /// message of exactly that size still passes; one byte more ends the connection.
    /// </summary>
    private const int MaxMessageBytes = 4 * 1024 * 1024;
    private const int ReceiveChunkBytes = 16 * 1024;

    private readonly BackendClient _client;
    private readonly IMainThreadDispatcher _dispatcher;
    /// <summary>
    /// Requests waiting for a reply, by cid. Whoever removes an entry owns finishing it, which
    /// keeps a reply and a timeout that arrive together from both answering.
    /// </summary>
    private readonly ConcurrentDictionary<string, PendingRequest> _pending = new();
    /// <summary>
    /// Guards writes to the connection, the connecting flag and the own handler. It is not held
    /// across an await.
    /// </summary>
    private readonly object _gate = new();
    /// <summary>
    /// Keeps pointing at an ended connection until the next connect clears it, so a non-null value
    /// does not mean the socket is open.
    /// </summary>
    private Connection? _connection;
    private bool _connecting;
    private SocketsHttpHandler? _ownHandler;
    /// <summary>
    /// Runs on across reconnects, so a request on a new connection does not reuse the cid of one
    /// from an earlier connection.
    /// </summary>
    private long _nextCid;

    internal BackendSocket(BackendClient client, IMainThreadDispatcher dispatcher)
    {
        _client = client ?? throw new ArgumentNullException(nameof(client));
        _dispatcher = dispatcher ?? throw new ArgumentNullException(nameof(dispatcher));
    }

    /// <summary>Limit for the reply of a request (create, join, leave, ping); past it the request fails as a lost connection.</summary>
    public TimeSpan RequestTimeout { get; set; } = DefaultRequestTimeout;

    /// <summary>Diagnostic lines (never tokens).</summary>
    public Action<string>? Log { get; set; }

    /// <summary>Replaces opening the WebSocket (tests hand over one end of an in-process pair).</summary>
    internal Func<Uri, string, CancellationToken, Task<WebSocket>>? OpenOverride { get; set; }

    /// <summary>
    /// False before the first connect, and also from the moment a close begins, even though the
    /// close handshake may still be running.
    /// </summary>
    public bool IsConnected => Volatile.Read(ref _connection)?.IsOpen ?? false;

    public event Action? Connected;

    /// <summary>The connection ended, by either side or by a failure; the text says why.</summary>
    public event Action<string>? Closed;

    /// <summary>An error the server sent that answers no request of this client.</summary>
    public event Action<BackendException>? ReceivedError;

    /// <summary>
    /// Raised once per notification; an envelope that carries three of them gives three calls, in
    /// their order.
    /// </summary>
    public event Action<ApiNotification>? ReceivedNotification;

    public event Action<MatchState>? ReceivedMatchState;

    public event Action<MatchPresenceEvent>? ReceivedMatchPresence;

    public event Action<MatchmakerMatched>? ReceivedMatchmakerMatched;

    // ---- connection

    /// <summary>
    /// Opens the socket for <paramref name="session"/> (refreshing it first when it is about to expire).
    /// Not open within <paramref name="connectTimeoutSeconds"/>: a <see cref="BackendErrorKind.LostConnection"/> error.
    /// </summary>
    public Task ConnectAsync(BackendSession session, bool appearOnline = false, int connectTimeoutSeconds = 30, string langTag = "en", CancellationToken cancellationToken = default)
    {
        // A null session throws here at once; later failures reach the caller through the returned
        // task.
        ArgumentNullException.ThrowIfNull(session);
        // Created without asynchronous continuations on purpose: code awaiting the task then
        // resumes inside the posted action, on the main thread.
        var done = new TaskCompletionSource();
        _ = RunAsync();
        return done.Task;

        async Task RunAsync()
        {
            Connection connection;
            try
            {
                connection = await OpenConnectionAsync(session, appearOnline, connectTimeoutSeconds, langTag, cancellationToken).ConfigureAwait(false);
            }
            catch (Exception error)
            {
                // Log is called directly from whatever thread got here, unlike the events, so a
                // logger must cope with calls off the main thread.
                var mapped = ConnectError(error, cancellationToken);
                Log?.Invoke($"socket connect failed: {mapped.Kind}");
                _dispatcher.Post(() => done.TrySetException(mapped));
                return;
            }
            Log?.Invoke("socket connected");
            // Connected and the completion are queued before the first frame can be, so nothing overtakes them.
            Raise(Connected);
            _dispatcher.Post(() => done.TrySetResult());
            // The loops start only here. Starting them earlier would let a received frame post its
            // event ahead of Connected.
            connection.Start();
        }
    }

    private async Task<Connection> OpenConnectionAsync(BackendSession session, bool appearOnline, int connectTimeoutSeconds, string langTag, CancellationToken cancellationToken)
    {
        lock (_gate)
        {
            // Tests IsEnded rather than IsOpen, so a connection that is still in its close
            // handshake also blocks a new connect. The flag covers the time when no Connection
            // exists yet.
            if (_connecting || _connection is { IsEnded: false })
                throw new BackendException(BackendErrorKind.Other, "The socket is already connected or connecting.");
            _connecting = true;
            _connection = null;
        }

        try
        {
            // One limit covers both the session refresh and the WebSocket handshake, and the
            // caller's token ends either one early.
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
            // Zero or negative seconds count as 1, so a connect with 0 gets one second instead of
            // failing at once.
            timeout.CancelAfter(TimeSpan.FromSeconds(Math.Max(1, connectTimeoutSeconds)));
            // Must come before AuthToken is read below, because a refresh replaces the tokens
            // inside the session object.
            await _client.EnsureSessionFreshAsync(session, timeout.Token).ConfigureAwait(false);
            var webSocket = await OpenAsync(SocketUri(appearOnline, langTag), session.AuthToken, timeout.Token).ConfigureAwait(false);
            var connection = new Connection(this, webSocket);
            lock (_gate)
                _connection = connection;
            return connection;
        }
        finally
        {
            // Runs on failure too; otherwise one failed connect would make each later one report
            // that the socket is already connecting.
            lock (_gate)
                _connecting = false;
        }
    }

    private static BackendException ConnectError(Exception error, CancellationToken callerToken)
    {
        // The caller's token is checked first because the linked timeout surfaces as the same
        // cancellation exception. With the caller's token not fired, a cancellation can only be
        // read as the time limit, so it becomes LostConnection.
        if (callerToken.IsCancellationRequested)
            return new BackendException(BackendErrorKind.Cancelled, "The connect was cancelled.", inner: error);
        if (error is OperationCanceledException or BackendException { Kind: BackendErrorKind.Cancelled })
            return new BackendException(BackendErrorKind.LostConnection, "The socket did not connect in time.", inner: error);
        return BackendErrors.FromTransport(error, callerToken);
    }

    private Uri SocketUri(bool appearOnline, string langTag)
    {
        // Host and port come from the client's base address; scheme, path and query are replaced.
        // With appearOnline false and langTag "en" the result ends in /ws?status=false&lang=en. A
        // null langTag gives an empty lang value.
        var builder = new UriBuilder(_client.BaseAddress)
        {
            Scheme = _client.Scheme == "https" ? "wss" : "ws",
            Path = "/ws",
            Query = "status=" + (appearOnline ? "true" : "false") + "&lang=" + Uri.EscapeDataString(langTag ?? ""),
        };
        return builder.Uri;
    }

    private async Task<WebSocket> OpenAsync(Uri uri, string authToken, CancellationToken cancellationToken)
    {
        if (OpenOverride is { } open)
            return await open(uri, authToken, cancellationToken).ConfigureAwait(false);

        var socket = new ClientWebSocket();
        socket.Options.SetRequestHeader("Authorization", "Bearer " + authToken);
        socket.Options.KeepAliveInterval = KeepAliveInterval;
        // Without this the socket leaves HttpStatusCode at 0, and the filter below could not tell
        // a refused handshake from a broken connection.
        socket.Options.CollectHttpResponseDetails = true;
        // Reuse the client's handler so names under "localhost" resolve the same way for the socket.
        var handler = _client.Handler as SocketsHttpHandler ?? OwnHandler();
        // The handler outlives this call and may be the client's own, so disposing the invoker
        // must leave it alone.
        using var invoker = new HttpMessageInvoker(handler, disposeHandler: false);
        try
        {
            await socket.ConnectAsync(uri, invoker, cancellationToken).ConfigureAwait(false);
            return socket;
        }
        catch (WebSocketException error) when (socket.HttpStatusCode is not 0 and not System.Net.HttpStatusCode.SwitchingProtocols)
        {
            // Reached only when the server answered with a status other than 101. It is read
            // before the socket is disposed. Failures without an HTTP reply take the general catch
            // and are mapped later by ConnectError.
            var status = (int)socket.HttpStatusCode;
            socket.Dispose();
            throw BackendErrors.FromHttp(status, 0, status == 401 ? "The socket refused the session token." : error.Message);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    // Only when the client was given a handler that cannot open WebSockets (a test double); kept for the socket's life.
    private SocketsHttpHandler OwnHandler()
    {
        // Under the gate so that two callers cannot each create a handler and lose one undisposed.
        lock (_gate)
            return _ownHandler ??= LocalhostResolution.CreateHandler();
    }

    /// <summary>Closes the socket and waits for the close to finish. Closing a socket that is not open does nothing.</summary>
    public Task CloseAsync()
    {
        Connection? connection;
        lock (_gate)
            connection = _connection;
        // A connection that has already ended completes at once, because its end signal is already
        // set.
        return CompleteOnMain(connection is null ? Task.CompletedTask : connection.CloseAsync());
    }

    public async ValueTask DisposeAsync()
    {
        // The close comes first, since the open WebSocket may be running over the handler disposed
        // below.
        await CloseAsync().ConfigureAwait(false);
        lock (_gate)
        {
            _ownHandler?.Dispose();
            _ownHandler = null;
        }
    }

    // ---- matches

    /// <summary>Creates a match and joins it.</summary>
    public Task<RealtimeMatch> CreateMatchAsync(string? label = null, int? size = null) =>
        RequestAsync(new Envelope { MatchCreate = new MatchCreate { Label = label, Size = size } }, MatchOf);

    /// <summary>Joins a match by id; a match that is gone is <see cref="BackendErrorKind.NotFound"/>, a turned-away join <see cref="BackendErrorKind.Refused"/>.</summary>
    public Task<RealtimeMatch> JoinMatchAsync(string matchId, IReadOnlyDictionary<string, string>? metadata = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(matchId);
        return RequestAsync(new Envelope { MatchJoin = new MatchJoin { MatchId = matchId, Metadata = metadata } }, MatchOf);
    }

    public Task LeaveMatchAsync(string matchId)
    {
        // Throws straight from the call for a null or empty id, before anything is sent. The
        // reply's content is ignored, yet an error reply still fails the task.
        ArgumentException.ThrowIfNullOrEmpty(matchId);
        return RequestAsync(new Envelope { MatchLeave = new MatchLeave { MatchId = matchId } }, static _ => true);
    }

    /// <summary>Asks the matchmaker for a match of <paramref name="minCount"/> to <paramref name="maxCount"/> users; answers the ticket.</summary>
    public Task<MatchmakerTicket> AddMatchmakerAsync(string query, int minCount, int maxCount,
        IReadOnlyDictionary<string, string>? stringProperties = null, IReadOnlyDictionary<string, double>? numericProperties = null) =>
        RequestAsync(new Envelope
        {
            MatchmakerAdd = new MatchmakerAdd
            {
                Query = query, MinCount = minCount, MaxCount = maxCount,
                StringProperties = stringProperties, NumericProperties = numericProperties,
            },
        }, static reply => reply.MatchmakerTicket ?? throw new BackendException(BackendErrorKind.Other, "The server's reply carried no ticket."));

    /// <summary>
    /// A null ticket is sent as an empty string and left for the server to judge, whereas the match
    /// methods reject an empty id locally.
    /// </summary>
    public Task RemoveMatchmakerAsync(string ticket) =>
        RequestAsync(new Envelope { MatchmakerRemove = new MatchmakerRemove { Ticket = ticket ?? "" } }, static _ => true);

    /// <summary>Asks the server for a pong; a way to tell the connection is alive.</summary>
    public Task PingAsync() => RequestAsync(new Envelope { Ping = new Ping() }, static _ => true);

    /// <summary>Sends a match message. A null <paramref name="state"/> sends a message without bytes. Completes when the frame is written.</summary>
    public Task SendMatchStateAsync(string matchId, long opCode, byte[]? state)
    {
        ArgumentException.ThrowIfNullOrEmpty(matchId);
        var envelope = new Envelope { MatchDataSend = new MatchDataSend { MatchId = matchId, OpCode = opCode, Data = state } };
        Task sent;
        try
        {
            // No cid is set and nothing is added to the pending table, so a server error about
            // this message does not come back through the returned task.
            sent = OpenConnection().EnqueueAsync(Serialize(envelope));
        }
        catch (BackendException error)
        {
            // Turned into a failed task so that a closed socket is reported on the main thread,
            // the same way as a failed write.
            sent = Task.FromException(error);
        }
        return CompleteOnMain(sent);
    }

    /// <summary>Sends a match message whose bytes are <paramref name="state"/> in UTF-8; null sends a message without bytes.</summary>
    public Task SendMatchStateAsync(string matchId, long opCode, string? state) =>
        SendMatchStateAsync(matchId, opCode, state is null ? null : Encoding.UTF8.GetBytes(state));

    private static RealtimeMatch MatchOf(Envelope reply) =>
        reply.Match ?? throw new BackendException(BackendErrorKind.Other, "The server's reply carried no match.");

    /// <summary>
    /// Sends a request with a fresh cid. Its reply is handed to the main thread from the receive loop itself,
    /// in order with the events around it, so a join's result is never overtaken by the match's first frames.
    /// </summary>
    private Task<T> RequestAsync<T>(Envelope request, Func<Envelope, T> read)
    {
        // Continuations run inline in the posted action that sets the result. That keeps awaiting
        // code on the main thread and in order with the events posted around the reply.
        var result = new TaskCompletionSource<T>();
        Connection connection;
        try
        {
            connection = OpenConnection();
        }
        catch (BackendException error)
        {
            _dispatcher.Post(() => result.TrySetException(error));
            return result.Task;
        }

        var cid = Interlocked.Increment(ref _nextCid).ToString(CultureInfo.InvariantCulture);
        // The clock starts before the frame is queued, so time spent waiting behind other frames
        // counts against RequestTimeout.
        var timeout = new CancellationTokenSource(RequestTimeout);
        var pending = new PendingRequest(
            reply => _dispatcher.Post(() =>
            {
                try
                {
                    // The reply is read here on the main thread; a reply without the expected part
                    // makes the reader throw, and the catch turns that into the request's failure.
                    result.TrySetResult(read(reply));
                }
                catch (BackendException error)
                {
                    result.TrySetException(error);
                }
            }),
            error => _dispatcher.Post(() => result.TrySetException(error)),
            timeout);
        // Stored before the frame is queued, so even an immediate reply finds its entry, and
        // before the timeout callback is registered, since a token that has already fired runs the
        // callback at once.
        _pending[cid] = pending;
        timeout.Token.Register(() => FailPending(cid, new BackendException(BackendErrorKind.LostConnection, "The server did not answer in time.")));

        try
        {
            // Only a failed write is handled here. After a successful one the entry stays in the
            // table, waiting for the reply or the timeout.
            connection.EnqueueAsync(Serialize(request with { Cid = cid })).ContinueWith(
                sent => FailPending(cid, BackendErrors.FromTransport(sent.Exception!.InnerException!, CancellationToken.None)),
                CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
        catch (BackendException error)
        {
            // The connection can start closing between the check above and the enqueue; the
            // completed queue then throws, and the entry just stored must be taken out again.
            FailPending(cid, error);
        }
        return result.Task;
    }

    private void FailPending(string cid, BackendException error)
    {
        // Finding no entry means another path has already finished the request, so the call does
        // nothing.
        if (_pending.TryRemove(cid, out var pending))
            pending.Fail(error);
    }

    private Connection OpenConnection()
    {
        // Only a snapshot: the connection may close right after this returns, so callers must also
        // handle EnqueueAsync throwing.
        var connection = Volatile.Read(ref _connection);
        if (connection is not { IsOpen: true })
            throw new BackendException(BackendErrorKind.LostConnection, "The socket is not connected.");
        return connection;
    }

    private static byte[] Serialize(Envelope envelope) => JsonSerializer.SerializeToUtf8Bytes(envelope, ProtocolJson.Default.Envelope);

    // ---- receiving (socket thread)

    private void OnFrame(ReadOnlySpan<byte> frame)
    {
        Envelope? envelope;
        try
        {
            // The span covers the receive loop's reused buffer, so it must be fully read before
            // this method returns; what goes to the dispatcher is the deserialized envelope.
            envelope = JsonSerializer.Deserialize(frame, ProtocolJson.Default.Envelope);
        }
        catch (JsonException error)
        {
            Log?.Invoke($"socket dropped an unreadable frame: {error.Message}");
            return;
        }
        if (envelope is null)
            return;

        // Checked before the cid lookup, because a server ping may carry a cid of its own. The
        // pong returns that cid so the server can match it.
        if (envelope.Ping is not null)
        {
            Volatile.Read(ref _connection)?.TryEnqueue(Serialize(new Envelope { Cid = envelope.Cid, Pong = new Pong() }));
            return;
        }

        if (envelope.Cid is { Length: > 0 } cid)
        {
            // A cid with no entry, such as a reply arriving after its request timed out, is
            // dropped. It does not fall through to the events below.
            if (_pending.TryRemove(cid, out var pending))
            {
                if (envelope.Error is { } failure)
                    pending.Fail(BackendErrors.FromSocket(failure.Code, failure.Message));
                else
                    pending.Complete(envelope);
            }
            return;
        }

        // At most one branch runs per envelope. An error gets here only without a cid; with one it
        // belongs to a request.
        if (envelope.MatchData is { } data)
            Raise(ReceivedMatchState, new MatchState(data.MatchId, data.OpCode, data.Data, data.Presence));
        else if (envelope.MatchPresenceEvent is { } presence)
            Raise(ReceivedMatchPresence, presence);
        else if (envelope.MatchmakerMatched is { } matched)
            Raise(ReceivedMatchmakerMatched, matched);
        else if (envelope.ChannelMessage is { } message)
            Raise(ReceivedChannelMessage, message);
        else if (envelope.Notifications is { } notifications)
        {
            foreach (var notification in notifications.Notifications)
                Raise(ReceivedNotification, notification);
        }
        else if (envelope.Error is { } error)
            Raise(ReceivedError, BackendErrors.FromSocket(error.Code, error.Message));
    }

    private void OnEnded(Connection connection, string reason)
    {
        lock (_gate)
        {
            // An end that arrives after a new connect has cleared or replaced the field is
            // ignored: the table is shared, and requests on it may belong to the newer connection.
            if (!ReferenceEquals(_connection, connection))
                return;
        }
        // Requests whose frames were already sent would otherwise wait out their full timeout for
        // a reply that cannot come.
        foreach (var cid in _pending.Keys)
            FailPending(cid, new BackendException(BackendErrorKind.LostConnection, "The socket closed: " + reason));
        Log?.Invoke($"socket closed: {reason}");
        Raise(Closed, reason);
    }

    // ---- main-thread delivery

    private void Raise(Action? handlers)
    {
        if (handlers is null)
            return;
        // Uses the handlers subscribed when the event was raised. One removed before the posted
        // action runs is therefore still called.
        _dispatcher.Post(() =>
        {
            // Invoked one by one because calling the combined delegate would stop at the first
            // handler that throws.
            foreach (var handler in handlers.GetInvocationList())
                Guard(() => ((Action)handler)());
        });
    }

    private void Raise<T>(Action<T>? handlers, T argument)
    {
        if (handlers is null)
            return;
        _dispatcher.Post(() =>
        {
            foreach (var handler in handlers.GetInvocationList())
                Guard(() => ((Action<T>)handler)(argument));
        });
    }

    private void Guard(Action invoke)
    {
        try
        {
            invoke();
        }
        catch (Exception error)
        {
            Log?.Invoke($"socket event handler threw: {error}");
        }
    }

    // Continuations of the returned task run inside the posted action, so on the main thread.
    private Task CompleteOnMain(Task work) => CompleteOnMain(Wrap(work));

    /// <summary>
    /// Gives a plain task a dummy result so that one generic CompleteOnMain serves both kinds.
    /// </summary>
    private static async Task<bool> Wrap(Task work)
    {
        await work.ConfigureAwait(false);
        return true;
    }

    private Task<T> CompleteOnMain<T>(Task<T> work)
    {
        var result = new TaskCompletionSource<T>();
        work.ContinueWith(
            finished => _dispatcher.Post(() =>
            {
                if (finished.IsCanceled)
                    result.SetException(new BackendException(BackendErrorKind.Cancelled, "The call was cancelled."));
                else if (finished.Exception is { } error)
                    result.SetException(error.InnerExceptions.Count == 1 ? error.InnerException! : error);
                else
                    result.SetResult(finished.Result);
            }),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        return result.Task;
    }

    /// <summary>One open WebSocket with its send queue and receive loop.</summary>
    private sealed class Connection(BackendSocket owner, WebSocket webSocket)
    {
        /// <summary>
        /// SingleReader holds because FailQueued, the only other reader, runs in the send loop's
        /// finally block, after its reading has stopped.
        /// </summary>
        private readonly Channel<Outgoing> _outgoing = Channel.CreateUnbounded<Outgoing>(new UnboundedChannelOptions { SingleReader = true });
        private readonly CancellationTokenSource _lifetime = new();
        /// <summary>
        /// Asynchronous continuations keep a waiting CloseAsync from running inside End before the
        /// WebSocket is disposed.
        /// </summary>
        private readonly TaskCompletionSource _ended = new(TaskCreationOptions.RunContinuationsAsynchronously);
        /// <summary>
        /// Two one-way flags: closing is set when the client asks to close, ended when End has run.
        /// In between, the connection is neither open nor ended.
        /// </summary>
        private int _closing;
        private int _endedFlag;

        public bool IsOpen => Volatile.Read(ref _closing) == 0 && Volatile.Read(ref _endedFlag) == 0 && webSocket.State == WebSocketState.Open;

        public bool IsEnded => Volatile.Read(ref _endedFlag) != 0;

        public void Start()
        {
            _ = Task.Run(SendLoopAsync);
            _ = Task.Run(ReceiveLoopAsync);
        }

        public Task EnqueueAsync(byte[] frame)
        {
            // Asynchronous continuations keep the code waiting for this frame from running on the
            // send loop and delaying the next one.
            var sent = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            // The queue has no size limit, so a write fails only once the queue has been completed
            // by a close or an end.
            if (!_outgoing.Writer.TryWrite(new Outgoing(frame, sent)))
                throw new BackendException(BackendErrorKind.LostConnection, "The socket is not connected.");
            return sent.Task;
        }

        /// <summary>Queues a frame nobody waits for (such as a pong); false when the connection is closing.</summary>
        public bool TryEnqueue(byte[] frame) => IsOpen && _outgoing.Writer.TryWrite(new Outgoing(frame, null));

        public async Task CloseAsync()
        {
            // Only the first caller queues the close marker; later callers just wait for the same
            // end.
            if (Interlocked.Exchange(ref _closing, 1) == 0)
            {
                // Queued behind the frames already sent, so those still leave before the close.
                _outgoing.Writer.TryWrite(Outgoing.Close);
                _outgoing.Writer.TryComplete();
            }
            try
            {
                await _ended.Task.WaitAsync(CloseHandshakeTimeout).ConfigureAwait(false);
            }
            catch (TimeoutException)
            {
                // The server did not finish the handshake within 5 seconds, so the connection is
                // cut and ended from this side.
                webSocket.Abort();
                End("closed by client");
            }
        }

        private async Task SendLoopAsync()
        {
            try
            {
                await foreach (var item in _outgoing.Reader.ReadAllAsync(_lifetime.Token).ConfigureAwait(false))
                {
                    if (item.Frame is null)
                    {
                        // Sends the close frame without waiting for the answer. The receive loop
                        // goes on until the server's close frame arrives, and it is that loop
                        // which calls End.
                        await webSocket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "closed by client", _lifetime.Token).ConfigureAwait(false);
                        return;
                    }
                    await webSocket.SendAsync(item.Frame, WebSocketMessageType.Text, endOfMessage: true, _lifetime.Token).ConfigureAwait(false);
                    item.Sent?.TrySetResult();
                }
            }
            catch (Exception error)
            {
                webSocket.Abort();
                // Cancellation here comes from End, which has already recorded its reason, so this
                // second call changes nothing.
                End(error is OperationCanceledException ? "closed" : error.Message);
            }
            finally
            {
                FailQueued();
            }
        }

        private async Task ReceiveLoopAsync()
        {
            var chunk = new byte[ReceiveChunkBytes];
            var message = new MemoryStream();
            string reason;
            try
            {
                while (true)
                {
                    var result = await webSocket.ReceiveAsync(chunk.AsMemory(), _lifetime.Token).ConfigureAwait(false);
                    if (result.MessageType == WebSocketMessageType.Close)
                    {
                        reason = Volatile.Read(ref _closing) != 0
                            ? "closed by client"
                            : webSocket.CloseStatusDescription is { Length: > 0 } text ? text : $"closed by server ({webSocket.CloseStatus})";
                        // CloseReceived means the server closed first and still needs an answer.
                        // When the client's close frame went out earlier, the state has moved past
                        // this and no second one is sent.
                        if (webSocket.State == WebSocketState.CloseReceived)
                            await webSocket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None).ConfigureAwait(false);
                        break;
                    }
                    // Checked before the bytes are added, so the buffer does not grow past the
                    // limit.
                    if (message.Length + result.Count > MaxMessageBytes)
                    {
                        await webSocket.CloseOutputAsync(WebSocketCloseStatus.MessageTooBig, "frame too large", CancellationToken.None).ConfigureAwait(false);
                        reason = "the server sent a frame too large";
                        break;
                    }
                    message.Write(chunk, 0, result.Count);
                    // One read returns at most 16,384 bytes, so a message of 40,000 bytes takes at
                    // least three reads before it is complete.
                    if (!result.EndOfMessage)
                        continue;
                    if (result.MessageType == WebSocketMessageType.Text)
                    {
                        try
                        {
                            // GetBuffer avoids a copy but can be longer than the message, hence
                            // the slice to Length.
                            owner.OnFrame(message.GetBuffer().AsSpan(0, (int)message.Length));
                        }
                        catch (Exception error)
                        {
                            owner.Log?.Invoke($"socket could not handle a frame: {error.Message}");
                        }
                    }
                    // Also reached for binary messages, which are discarded. Without the reset the
                    // next message would be appended to this one.
                    message.SetLength(0);
                }
            }
            catch (Exception error)
            {
                reason = Volatile.Read(ref _closing) != 0 ? "closed by client" : error.Message;
            }
            webSocket.Abort();
            End(reason);
        }

        private void End(string reason)
        {
            // Both loops and a timed-out close can get here; the first sets the reason and the
            // rest return.
            if (Interlocked.Exchange(ref _endedFlag, 1) != 0)
                return;
            // The order matters. The queue is completed before OnEnded clears the pending table,
            // so a request stored after that sweep fails at its enqueue. OnEnded posts Closed
            // before the end signal releases CloseAsync, so the event is queued ahead of that
            // call's completion.
            _outgoing.Writer.TryComplete();
            _lifetime.Cancel();
            owner.OnEnded(this, reason);
            _ended.TrySetResult();
            webSocket.Dispose();
        }

        private void FailQueued()
        {
            // Releases callers whose frames were still waiting in the queue when the send loop
            // stopped; the close marker and pongs have nobody to tell.
            while (_outgoing.Reader.TryRead(out var item))
                item.Sent?.TrySetException(new BackendException(BackendErrorKind.LostConnection, "The socket closed before the frame was sent."));
        }
    }

    /// <summary>
    /// Expects one call to either method, which holds because callers first remove it from the
    /// pending table. Disposing the timeout stops its timer, so a finished request leaves none
    /// running.
    /// </summary>
    private sealed class PendingRequest(Action<Envelope> complete, Action<BackendException> fail, CancellationTokenSource timeout)
    {
        public void Complete(Envelope reply)
        {
            timeout.Dispose();
            complete(reply);
        }

        public void Fail(BackendException error)
        {
            timeout.Dispose();
            fail(error);
        }
    }

    /// <summary>
    /// A null Frame marks the request to close; a null Sent means nobody waits for the write.
    /// </summary>
    private sealed record Outgoing(byte[]? Frame, TaskCompletionSource? Sent)
    {
        public static readonly Outgoing Close = new(null, null);
    }
}
