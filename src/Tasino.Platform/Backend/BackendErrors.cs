using System.IO;
using System.Net.Http;
using System.Net.Sockets;
using System.Net.WebSockets;
using Tasino.Protocol.Api;

namespace Tasino.Platform.Backend;

/// <summary>Turns HTTP replies, socket error messages and transport failures into <see cref="BackendException"/>s.</summary>
public static class BackendErrors
{
    private const string BannedMarker = "banned";

    /// <summary>An HTTP error reply: the status decides first, the server's code where the status says little.</summary>
    public static BackendErrorKind KindOfHttp(int statusCode, int code, string? message)
    {
        if (IsBanned(message) && (statusCode == 403 || code == ErrorCodes.PermissionDenied))
            return BackendErrorKind.Banned;
        return statusCode switch
        {
            400 => BackendErrorKind.InvalidArgument,
            401 => BackendErrorKind.Unauthenticated,
            403 => BackendErrorKind.Refused,
            404 => BackendErrorKind.NotFound,
            409 => BackendErrorKind.Conflict,
            412 => BackendErrorKind.Conflict,
            429 => BackendErrorKind.RateLimited,
            408 or 502 or 503 or 504 => BackendErrorKind.LostConnection,
            _ => KindOfCode(code, conflictIsRefusal: false),
        };
    }

    /// <summary>
    /// An error message on the socket. Only the code is there to go by; a failed precondition there
    /// is a match turning the join away, so it counts as a refusal.
    /// </summary>
    public static BackendErrorKind KindOfSocket(int code, string? message) =>
        IsBanned(message) && code == ErrorCodes.PermissionDenied
            ? BackendErrorKind.Banned
            : KindOfCode(code, conflictIsRefusal: true);

    private static BackendErrorKind KindOfCode(int code, bool conflictIsRefusal) => code switch
    {
        ErrorCodes.InvalidArgument => BackendErrorKind.InvalidArgument,
        ErrorCodes.NotFound => BackendErrorKind.NotFound,
        ErrorCodes.AlreadyExists => BackendErrorKind.Conflict,
        ErrorCodes.PermissionDenied => BackendErrorKind.Refused,
        ErrorCodes.ResourceExhausted => BackendErrorKind.RateLimited,
        ErrorCodes.FailedPrecondition => conflictIsRefusal ? BackendErrorKind.Refused : BackendErrorKind.Conflict,
        ErrorCodes.Unauthenticated => BackendErrorKind.Unauthenticated,
        _ => BackendErrorKind.Other,
    };

    public static BackendException FromHttp(int statusCode, int code, string? message) =>
        new(KindOfHttp(statusCode, code, message), string.IsNullOrEmpty(message) ? $"HTTP {statusCode}" : message, statusCode, code);

    public static BackendException FromSocket(int code, string? message) =>
        new(KindOfSocket(code, message), string.IsNullOrEmpty(message) ? $"socket error {code}" : message, 0, code);

    /// <summary>
    /// A call that threw instead of answering. Cancellation by the caller's token is <see cref="BackendErrorKind.Cancelled"/>;
    /// any other cancellation is a time-out and, like refused, reset or unreachable connections, a lost connection.
    /// </summary>
    public static BackendException FromTransport(Exception error, CancellationToken callerToken)
    {
        if (error is BackendException backend)
            return backend;
        if (error is OperationCanceledException && callerToken.IsCancellationRequested)
            return new BackendException(BackendErrorKind.Cancelled, "The call was cancelled.", inner: error);
        if (error is OperationCanceledException or TimeoutException)
            return new BackendException(BackendErrorKind.LostConnection, "The call timed out.", inner: error);
        if (IsConnectionFailure(error))
            return new BackendException(BackendErrorKind.LostConnection, error.Message, inner: error);
        return new BackendException(BackendErrorKind.Other, error.Message, inner: error);
    }

    private static bool IsConnectionFailure(Exception error) => error switch
    {
        HttpRequestException http when http.StatusCode is { } status => (int)status is 408 or 502 or 503 or 504,
        HttpRequestException => true,
        WebSocketException => true,
        SocketException => true,
        IOException => true,
        ObjectDisposedException => true,
        _ => false,
    };

    private static bool IsBanned(string? message) =>
        message is not null && message.Contains(BannedMarker, StringComparison.OrdinalIgnoreCase);
}
