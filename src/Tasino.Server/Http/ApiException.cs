/*
 * Lets code refuse a request by throwing: the exception carries the HTTP status and the protocol's
 * error code up to ErrorMiddleware, which writes them out. The message reaches the client
 * unchanged, so it must hold nothing private. The factories keep each status paired with its code.
 */
using Tasino.Protocol.Api;

namespace Tasino.Server.Http;

/// <summary>A refusal that reaches the client as an HTTP status and an <see cref="ErrorReply"/>.</summary>
public class ApiException(int status, int code, string message) : Exception(message)
{
    public int Status { get; } = status;
    public int Code { get; } = code;

    public static ApiException BadRequest(string message) => new(StatusCodes.Status400BadRequest, ErrorCodes.InvalidArgument, message);
    public static ApiException NotFound(string message) => new(StatusCodes.Status404NotFound, ErrorCodes.NotFound, message);
    /// <summary>
    /// Shares status 409 with Precondition, so a client tells the two apart by the code.
    /// </summary>
    public static ApiException AlreadyExists(string message) => new(StatusCodes.Status409Conflict, ErrorCodes.AlreadyExists, message);
    public static ApiException Forbidden(string message) => new(StatusCodes.Status403Forbidden, ErrorCodes.PermissionDenied, message);
    public static ApiException TooMany(string message) => new(StatusCodes.Status429TooManyRequests, ErrorCodes.ResourceExhausted, message);
    public static ApiException Precondition(string message) => new(StatusCodes.Status409Conflict, ErrorCodes.FailedPrecondition, message);
    public static ApiException Unauthenticated(string message = "unauthenticated") => new(StatusCodes.Status401Unauthorized, ErrorCodes.Unauthenticated, message);
    /// <summary>
    /// Uses the same code as BadRequest; only the status, 413 instead of 400, sets it apart.
    /// </summary>
    public static ApiException TooLarge(string message) => new(StatusCodes.Status413PayloadTooLarge, ErrorCodes.InvalidArgument, message);
}
