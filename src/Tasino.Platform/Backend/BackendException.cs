namespace Tasino.Platform.Backend;

/// <summary>What went wrong with a backend call, in the terms the app acts on.</summary>
public enum BackendErrorKind
{
    /// <summary>The server could not be reached, the connection broke or a reply did not come in time.</summary>
    LostConnection,
    /// <summary>The server understood and said no (permission denied, match refused the join).</summary>
    Refused,
    NotFound,
    /// <summary>The token or server key was not accepted; a new login is needed.</summary>
    Unauthenticated,
    InvalidArgument,
    /// <summary>A conditional write met another version, or the thing exists already.</summary>
    Conflict,
    RateLimited,
    Banned,
    /// <summary>The caller's cancellation token fired.</summary>
    Cancelled,
    Other,
}

/// <summary>The one error type the backend client and socket throw.</summary>
public sealed class BackendException : Exception
{
    public BackendException(BackendErrorKind kind, string message, int statusCode = 0, int code = 0, Exception? inner = null)
        : base(message, inner)
    {
        Kind = kind;
        StatusCode = statusCode;
        Code = code;
    }

    public BackendErrorKind Kind { get; }

    /// <summary>The HTTP status of the reply; 0 when there was none (socket errors, transport failures).</summary>
    public int StatusCode { get; }

    /// <summary>The server's error code (see <see cref="Tasino.Protocol.Api.ErrorCodes"/>); 0 when it gave none.</summary>
    public int Code { get; }

    public override string ToString() => $"{Kind} (status {StatusCode}, code {Code}): {Message}";
}
