using Tasino.Protocol.Api;
using Tasino.Server.Http;

namespace Tasino.Server.Rpc;

/// <summary>
/// One remote procedure. Any non-abstract class in the server assembly implementing this is registered
/// (as a singleton) when the host starts, so a new procedure is one new file. Ids are unique.
/// A handler that changes data does so in one transaction, so a refusal or a failure changes nothing.
/// </summary>
public interface IRpcHandler
{
    string Id { get; }
    Task<string> HandleAsync(RpcContext context, string payload);
}

/// <summary>Who is calling, and the server's services.</summary>
public sealed record RpcContext(string UserId, string Username, string SessionId, IServiceProvider Services, CancellationToken Cancellation)
{
    /// <summary>Scheme, host and port the caller reached the server at, without a trailing slash.</summary>
    public string CallerBaseAddress { get; init; } = "";
}

/// <summary>A refusal with an error code (see <see cref="ErrorCodes"/>), passed to the caller as it is.</summary>
public class RpcException(int code, string message) : ApiException(StatusFor(code), code, message)
{
    public static int StatusFor(int code) => code switch
    {
        ErrorCodes.InvalidArgument => StatusCodes.Status400BadRequest,
        ErrorCodes.NotFound => StatusCodes.Status404NotFound,
        ErrorCodes.AlreadyExists => StatusCodes.Status409Conflict,
        ErrorCodes.PermissionDenied => StatusCodes.Status403Forbidden,
        ErrorCodes.ResourceExhausted => StatusCodes.Status429TooManyRequests,
        ErrorCodes.FailedPrecondition => StatusCodes.Status400BadRequest,
        ErrorCodes.Unauthenticated => StatusCodes.Status401Unauthorized,
        _ => StatusCodes.Status500InternalServerError,
    };
}
