/*
 * Tests BackendSocket over a real WebSocket pair on loopback, with the test playing both the
 * engine's main thread and the server. SocketPeer takes over the opening of the connection and
 * then reads and writes raw JSON frames, while FrameDispatcher holds the work the socket posts
 * until the test pumps it. Most tests connect, start a request or send a frame, and pump until the
 * result shows. Requests are matched to replies by the cid read from the captured frame.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using Tasino.Platform.Backend;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;

namespace Tasino.Platform.Tests.Backend;

public sealed class BackendSocketTests : IDisposable
{
    /// <summary>
    /// Records the thread that builds the test class as the main thread, and Pump asserts it is
    /// called there. The tests in this class are therefore synchronous: an await could resume on
    /// another thread.
    /// </summary>
    private readonly FrameDispatcher _main = new();
    /// <summary>
    /// Connections come from the peer's OpenOverride, so connecting does not dial this address.
    /// </summary>
    private readonly BackendClient _client = new("http", "127.0.0.1", 9, "key");
    private readonly SocketPeer _peer = new();
    private readonly BackendSocket _socket;
    private readonly ConcurrentQueue<string> _log = new();

    public BackendSocketTests()
    {
        _socket = _client.NewSocket(_main);
        _socket.Log = _log.Enqueue;
        _peer.Attach(_socket);
    }

    private static BackendSession Session() =>
        BackendSession.Restore(TestTokens.Make("u-1", "1111111111", "s-1", DateTimeOffset.UtcNow.AddHours(1)), "r");

    private void Connect() => _main.Await(_socket.ConnectAsync(Session()), "connect");

    /// <summary>
    /// ReceiveAsync gives null for a close frame, so a close where a request was expected fails
    /// here at once with a clear message.
    /// </summary>
    private JsonElement NextSent() => _main.Await(_peer.ReceiveAsync(), "a frame from the client") ?? throw new InvalidOperationException("client closed");

    private void Send(string json) => _main.Await(_peer.SendAsync(json), "the peer's send");

    /// <summary>
    /// The data field is base64 for a text of two quote characters, the same pair that StateBytes
    /// lists.
    /// </summary>
    private const string MatchData = """{"match_data":{"match_id":"m1","op_code":4,"data":"IiI=","presence":{"user_id":"u-2","session_id":"s-2","username":"2222222222"}}}""";

    [Fact]
    public void Events_and_awaited_completions_run_only_on_the_main_thread()
    {
        // A concurrent bag, because a handler wrongly raised on a socket thread would add to it in
        // parallel with the test.
        var threads = new ConcurrentBag<int>();
        _socket.Connected += () => threads.Add(Environment.CurrentManagedThreadId);
        _socket.ReceivedMatchState += _ => threads.Add(Environment.CurrentManagedThreadId);
        _socket.ReceivedNotification += _ => threads.Add(Environment.CurrentManagedThreadId);
        _socket.ReceivedMatchPresence += _ => threads.Add(Environment.CurrentManagedThreadId);
        _socket.Closed += _ => threads.Add(Environment.CurrentManagedThreadId);
        Connect();

        // The peer is driven without pumping, so whatever the socket received stays queued for the main thread.
        void SendQuietly(string json) => FrameDispatcher.WaitWithoutPumping(_peer.SendAsync(json), "the peer's send");
        SendQuietly(MatchData);
        SendQuietly("""{"notifications":{"notifications":[{"id":"n1","subject":"hi","content":"{}","code":1}]}}""");
        SendQuietly("""{"match_presence_event":{"match_id":"m1","joins":[{"user_id":"u-2","session_id":"s-2","username":"x"}]}}""");
        // The join is started but not awaited, since awaiting it through the dispatcher would pump
        // the queue and spoil the check below.
        var join = _socket.JoinMatchAsync("m1");
        var joinRequest = FrameDispatcher.WaitWithoutPumping(_peer.ReceiveAsync(), "the join request")!.Value;
        var continuedOn = 0;
        // ExecuteSynchronously runs the continuation on the thread that completes the join, so
        // continuedOn shows where the completion happened.
        var observed = join.ContinueWith(_ => continuedOn = Environment.CurrentManagedThreadId, TaskContinuationOptions.ExecuteSynchronously);
        SendQuietly($$$"""{"cid":"{{{joinRequest.GetProperty("cid").GetString()}}}","match":{"match_id":"m1","size":2,"self":{"user_id":"u-1"},"presences":[]}}""");

        // Everything the socket received waits for the main thread: nothing has run yet.
        Assert.True(SpinWait.SpinUntil(() => _main.Queued >= 4, FrameDispatcher.DefaultBound));
        // Three events and the join's completion make the four queued items. The one recorded
        // thread comes from Connected, which ran while Connect was pumping.
        Assert.Single(threads);
        Assert.False(join.IsCompleted);

        // Four entries are Connected plus the three received events; Closed later adds the fifth.
        _main.PumpUntil(() => observed.IsCompleted && threads.Count == 4, "the events");
        _main.Await(_peer.CloseAsync("done"), "the peer's close");
        _main.PumpUntil(() => threads.Count == 5, "Closed");

        Assert.All(threads, id => Assert.Equal(_main.MainThreadId, id));
        Assert.Equal(_main.MainThreadId, continuedOn);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_neither_other_handlers_nor_later_frames_are_lost()
    {
        var received = new List<MatchState>();
        // The throwing handler is subscribed first, so the second one gets the frame only if each
        // handler's fault is contained separately.
        _socket.ReceivedMatchState += _ => throw new InvalidOperationException("handler fault");
        _socket.ReceivedMatchState += received.Add;
        Connect();

        Send(MatchData);
        Send("this is not json");
        // A different op code tells this frame from the first, proving that reading went on after
        // the unreadable one.
        Send(MatchData.Replace("\"op_code\":4", "\"op_code\":10", StringComparison.Ordinal));
        _main.PumpUntil(() => received.Count == 2, "both frames");

        Assert.Equal([4L, 10L], received.Select(m => m.OpCode));
        Assert.Contains(_log, line => line.Contains("handler fault", StringComparison.Ordinal));
        Assert.Contains(_log, line => line.Contains("unreadable frame", StringComparison.Ordinal));
        Assert.True(_socket.IsConnected);
    }

    [Fact]
    public void A_received_frame_carries_the_senders_presence_and_a_server_frame_none()
    {
        var received = new List<MatchState>();
        _socket.ReceivedMatchState += received.Add;
        Connect();

        Send(MatchData);
        Send("""{"match_data":{"match_id":"m1","op_code":25,"data":"e30="}}""");
        _main.PumpUntil(() => received.Count == 2, "both frames");

        Assert.Equal(new UserPresence { UserId = "u-2", SessionId = "s-2", Username = "2222222222" }, received[0].UserPresence);
        Assert.Null(received[1].UserPresence);
        Assert.Equal("{}", received[1].StateText);
    }

    /// <summary>
    /// Each row holds a case name, the state bytes and their base64 form on the wire. Null and
    /// empty are separate rows because a frame without data must not turn into one with zero bytes.
    /// </summary>
    public static TheoryData<string, byte[]?, string?> StateBytes => new()
    {
        { "no bytes", null, null },
        { "empty bytes", [], "" },
        { "the text \"\"", "\"\""u8.ToArray(), "IiI=" },
        { "a number", "3"u8.ToArray(), "Mw==" },
    };

    [Theory]
    [MemberData(nameof(StateBytes))]
    public void Match_state_bytes_survive_both_ways_with_no_bytes_kept_apart(string because, byte[]? state, string? wire)
    {
        var received = new List<MatchState>();
        _socket.ReceivedMatchState += received.Add;
        Connect();

        _main.Await(_socket.SendMatchStateAsync("m1", 7, state), "send");
        var sent = NextSent().GetProperty("match_data_send");
        // A missing field and a JSON null both count as no bytes, while an empty string stays an
        // empty string and so remains distinct.
        var dataField = sent.TryGetProperty("data", out var data) && data.ValueKind != JsonValueKind.Null ? data.GetString() : null;
        Assert.True(wire == dataField, because);
        Assert.Equal(7, sent.GetProperty("op_code").GetInt64());

        // For no bytes the field is left out altogether; for empty bytes the frame ends in
        // "op_code":7,"data":"" and must come back as an empty array.
        var field = wire is null ? "" : $",\"data\":\"{wire}\"";
        Send($$$"""{"match_data":{"match_id":"m1","op_code":7{{{field}}}}}""");
        _main.PumpUntil(() => received.Count == 1, "the echo");
        Assert.Equal(state, received[0].State);
    }

    [Fact]
    public void Text_state_is_sent_as_its_utf8_bytes()
    {
        Connect();

        // Non-ASCII text is used because its UTF-8 bytes differ from its UTF-16 ones, which plain
        // ASCII checks could blur.
        _main.Await(_socket.SendMatchStateAsync("m1", 4, "سلام"), "send");

        Assert.Equal("سلام"u8.ToArray(), NextSent().GetProperty("match_data_send").GetProperty("data").GetBytesFromBase64());
    }

    [Theory]
    [InlineData(5, "Match not found", BackendErrorKind.NotFound)]
    [InlineData(9, "Match join rejected", BackendErrorKind.Refused)]
    [InlineData(16, "session expired", BackendErrorKind.Unauthenticated)]
    public void A_join_error_reply_fails_the_join_with_its_kind_and_message(int code, string message, BackendErrorKind kind)
    {
        Connect();

        var join = _socket.JoinMatchAsync("gone");
        // The error must carry the cid of this very request, or the socket could not tell which
        // waiting call to fail.
        var cid = NextSent().GetProperty("cid").GetString();
        Send($$$"""{"cid":"{{{cid}}}","error":{"code":{{{code}}},"message":"{{{message}}}"}}""");
        var error = _main.AwaitFailure(join, "the join");

        Assert.Equal((kind, message, code), (error.Kind, error.Message, error.Code));
    }

    [Fact]
    public void A_join_reply_is_delivered_before_the_matchs_first_frame()
    {
        var joinedWhenFirstFrameArrived = new List<bool>();
        Connect();
        var join = _socket.JoinMatchAsync("m1");
        // Records whether the join had already completed when the frame's event ran. A false here
        // would mean that a game could receive match state before it knew it had joined.
        _socket.ReceivedMatchState += _ => joinedWhenFirstFrameArrived.Add(join.IsCompleted);
        var request = NextSent();

        Assert.Equal("m1", request.GetProperty("match_join").GetProperty("match_id").GetString());
        Send($$$"""{"cid":"{{{request.GetProperty("cid").GetString()}}}","match":{"match_id":"m1","label":"PublicSoloModern","size":4,"self":{"user_id":"u-1","session_id":"s-1","username":"1111111111"},"presences":[{"user_id":"u-1","session_id":"s-1","username":"1111111111"}]}}""");
        Send(MatchData);
        var match = _main.Await(join, "the join");
        _main.PumpUntil(() => joinedWhenFirstFrameArrived.Count == 1, "the first frame");

        Assert.Equal(("m1", "PublicSoloModern", 4, "s-1"), (match.MatchId, match.Label, match.Size, match.Self.SessionId));
        Assert.Equal([true], joinedWhenFirstFrameArrived);
    }

    [Fact]
    public void A_request_without_a_reply_times_out_as_a_lost_connection()
    {
        // Kept far below the dispatcher's ten-second bound, so the socket's own time-out ends the
        // wait and not the test's.
        _socket.RequestTimeout = TimeSpan.FromMilliseconds(300);
        Connect();

        var error = _main.AwaitFailure(_socket.CreateMatchAsync(), "the create");

        Assert.Equal(BackendErrorKind.LostConnection, error.Kind);
        // Only the request is given up: the error kind says lost connection, yet the socket stays
        // open.
        Assert.True(_socket.IsConnected);
    }

    [Fact]
    public void A_close_by_the_server_raises_Closed_once_and_fails_what_is_waiting()
    {
        var reasons = new List<string>();
        _socket.Closed += reasons.Add;
        Connect();
        var leave = _socket.LeaveMatchAsync("m1");
        // Reading the request proves the leave has been sent and is waiting for its reply before
        // the server closes.
        NextSent();

        _main.Await(_peer.CloseAsync("server going down"), "the peer's close");
        var error = _main.AwaitFailure(leave, "the leave");
        _main.PumpUntil(() => reasons.Count == 1, "Closed");

        Assert.Equal(BackendErrorKind.LostConnection, error.Kind);
        Assert.Equal(["server going down"], reasons);
        Assert.False(_socket.IsConnected);
        Assert.Equal(BackendErrorKind.LostConnection, _main.AwaitFailure(_socket.SendMatchStateAsync("m1", 4, "x"), "a late send").Kind);
        // Closing again must complete without error, and the pump after it runs anything still
        // queued, so a second Closed event would be caught by the final count.
        _main.Await(_socket.CloseAsync(), "a second close");
        _main.Pump();
        Assert.Single(reasons);
    }

    [Fact]
    public void A_close_by_the_client_sends_the_queued_frames_then_the_close()
    {
        var reasons = new List<string>();
        _socket.Closed += reasons.Add;
        Connect();

        // Neither the send nor the close is awaited before the peer reads, so the order of frames
        // on the wire is what the socket chose: the state first, then the close.
        _ = _socket.SendMatchStateAsync("m1", 4, "last words");
        var close = _socket.CloseAsync();

        Assert.Equal("m1", NextSent().GetProperty("match_data_send").GetProperty("match_id").GetString());
        Assert.Null(_main.Await(_peer.ReceiveAsync(), "the close frame"));
        // The client's close can finish only once the peer has answered the handshake and dropped
        // its TCP connection.
        _main.Await(_peer.CloseAsync("bye"), "the peer's answer");
        _main.Await(close, "close");
        _main.PumpUntil(() => reasons.Count == 1, "Closed");
        Assert.False(_socket.IsConnected);
    }

    [Fact]
    public void A_connect_that_does_not_open_in_time_is_a_lost_connection_and_a_cancelled_one_is_cancelled()
    {
        // Replaces the peer's opener with one that ends only through its token, so both the
        // time-out and the caller's cancellation have to reach it that way. The two must still be
        // reported as different kinds.
        _socket.OpenOverride = async (_, _, token) =>
        {
            await Task.Delay(Timeout.Infinite, token);
            throw new InvalidOperationException("unreachable");
        };

        var slow = _main.AwaitFailure(_socket.ConnectAsync(Session(), connectTimeoutSeconds: 1), "the connect time-out");
        Assert.Equal(BackendErrorKind.LostConnection, slow.Kind);

        using var cancel = new CancellationTokenSource();
        var connect = _socket.ConnectAsync(Session(), cancellationToken: cancel.Token);
        cancel.Cancel();
        Assert.Equal(BackendErrorKind.Cancelled, _main.AwaitFailure(connect, "the cancelled connect").Kind);
        Assert.False(_socket.IsConnected);
    }

    [Fact]
    public void A_ping_from_the_server_is_answered_with_a_pong_of_the_same_cid()
    {
        Connect();

        Send("""{"cid":"p7","ping":{}}""");
        var pong = NextSent();

        Assert.Equal("p7", pong.GetProperty("cid").GetString());
        Assert.True(pong.TryGetProperty("pong", out _));
    }

    [Fact]
    public void Requests_before_connecting_fail_on_the_main_thread_as_lost_connection()
    {
        var join = _socket.JoinMatchAsync("m1");

        // Even an immediate failure is delivered through the dispatcher, so the task stays
        // incomplete until AwaitFailure pumps.
        Assert.False(join.IsCompleted);
        Assert.Equal(BackendErrorKind.LostConnection, _main.AwaitFailure(join).Kind);
    }

    [Fact]
    public void The_upgrade_carries_the_session_token()
    {
        string? token = null;
        // The peer's opener is kept in a local before the property is replaced; reading the
        // property inside the lambda would make it call itself.
        var open = _socket.OpenOverride!;
        _socket.OpenOverride = (uri, t, ct) =>
        {
            token = t;
            return open(uri, t, ct);
        };
        var session = Session();

        _main.Await(_socket.ConnectAsync(session));

        Assert.Equal(session.AuthToken, token);
    }

    /// <summary>
    /// xUnit builds a new instance for each test and disposes it afterwards, so no connection or
    /// queued work carries over to the next.
    /// </summary>
    public void Dispose()
    {
        _peer.Dispose();
        _client.Dispose();
    }
}
