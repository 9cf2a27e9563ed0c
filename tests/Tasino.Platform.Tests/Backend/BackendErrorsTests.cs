/*
 * Pins down how BackendErrors sorts failures into BackendErrorKind values for its three sources:
 * HTTP replies, error messages on the socket, and exceptions thrown by the transport. The tables
 * serve as the specification: callers branch on the kind, so a changed row changes what they see.
 * For HTTP and socket errors the numeric code and the message text both matter, while for
 * transport errors the exception type and the state of the caller's token decide.
 */
using System.IO;
using System.Net.Http;
using System.Net.Sockets;
using System.Net.WebSockets;
using Tasino.Platform.Backend;

namespace Tasino.Platform.Tests.Backend;

public class BackendErrorsTests
{
    /// <summary>
    /// Code 7 with status 403 is Refused unless the message contains "banned" in any letter case,
    /// which makes it Banned. A known code can outweigh the status: 500 with code 16 is
    /// Unauthenticated, whereas 500 with code 13 stays Other. With code 0 the status decides, so
    /// 503 is LostConnection.
    /// </summary>
    [Theory]
    [InlineData(400, 3, "bad payload", BackendErrorKind.InvalidArgument)]
    [InlineData(401, 16, "token expired", BackendErrorKind.Unauthenticated)]
    [InlineData(403, 7, "account banned until 2030", BackendErrorKind.Banned)]
    [InlineData(403, 7, "Account BANNED", BackendErrorKind.Banned)]
    [InlineData(403, 7, "not your object", BackendErrorKind.Refused)]
    [InlineData(404, 5, "rpc not found", BackendErrorKind.NotFound)]
    [InlineData(409, 9, "version mismatch", BackendErrorKind.Conflict)]
    [InlineData(409, 6, "exists", BackendErrorKind.Conflict)]
    [InlineData(429, 8, "slow down", BackendErrorKind.RateLimited)]
    [InlineData(503, 0, "", BackendErrorKind.LostConnection)]
    [InlineData(502, 0, "bad gateway", BackendErrorKind.LostConnection)]
    [InlineData(500, 13, "boom", BackendErrorKind.Other)]
    [InlineData(500, 16, "odd status, code decides", BackendErrorKind.Unauthenticated)]
    [InlineData(418, 0, "", BackendErrorKind.Other)]
    public void Http_errors(int status, int code, string message, BackendErrorKind expected)
    {
        var error = BackendErrors.FromHttp(status, code, message);

        Assert.Equal(expected, error.Kind);
        // The raw status and code must survive next to the kind.
        Assert.Equal(status, error.StatusCode);
        Assert.Equal(code, error.Code);
    }

    /// <summary>
    /// No HTTP status exists here, so only the code and message count. Code 9 is Refused on the
    /// socket, unlike the HTTP row with status 409 and code 9, which is Conflict.
    /// </summary>
    [Theory]
    [InlineData(5, "Match not found", BackendErrorKind.NotFound)]
    [InlineData(9, "match is full", BackendErrorKind.Refused)]
    [InlineData(7, "join rejected", BackendErrorKind.Refused)]
    [InlineData(7, "you are banned", BackendErrorKind.Banned)]
    [InlineData(16, "session ended", BackendErrorKind.Unauthenticated)]
    [InlineData(3, "bad op code", BackendErrorKind.InvalidArgument)]
    [InlineData(8, "too many frames", BackendErrorKind.RateLimited)]
    [InlineData(13, "internal", BackendErrorKind.Other)]
    public void Socket_errors(int code, string message, BackendErrorKind expected) =>
        Assert.Equal(expected, BackendErrors.FromSocket(code, message).Kind);

    /// <summary>
    /// Network failures count as lost whether the socket error is wrapped or bare. An exception
    /// unrelated to the network falls through to Other.
    /// </summary>
    public static TheoryData<string, Exception, BackendErrorKind> TransportFailures => new()
    {
        { "refused", new HttpRequestException("refused", new SocketException((int)SocketError.ConnectionRefused)), BackendErrorKind.LostConnection },
        { "reset", new IOException("reset", new SocketException((int)SocketError.ConnectionReset)), BackendErrorKind.LostConnection },
        { "socket", new SocketException((int)SocketError.TimedOut), BackendErrorKind.LostConnection },
        { "websocket", new WebSocketException(WebSocketError.ConnectionClosedPrematurely), BackendErrorKind.LostConnection },
        { "time-out", new TaskCanceledException("timed out"), BackendErrorKind.LostConnection },
        { "other", new InvalidOperationException("odd"), BackendErrorKind.Other },
    };

    /// <summary>
    /// CancellationToken.None can never be cancelled, so the TaskCanceledException row can only
    /// mean a time-out, which is how HttpClient reports one.
    /// </summary>
    [Theory]
    [MemberData(nameof(TransportFailures))]
    public void Transport_failures_without_cancellation(string because, Exception failure, BackendErrorKind expected) =>
        Assert.True(expected == BackendErrors.FromTransport(failure, CancellationToken.None).Kind, because);

    [Fact]
    public void Cancellation_by_the_caller_is_cancelled_not_lost()
    {
        // Same exception type as the time-out row above; only the cancelled token turns the result
        // from LostConnection into Cancelled.
        using var cancel = new CancellationTokenSource();
        cancel.Cancel();

        Assert.Equal(BackendErrorKind.Cancelled, BackendErrors.FromTransport(new TaskCanceledException(), cancel.Token).Kind);
    }
}
