/*
 * Serves every remote procedure through one POST route. A call passes the id checks and the body
 * read, then spends one unit of the user's budget in RpcRateLimiter, and only then reaches the
 * handler that RpcRegistry found. The handler's text goes back wrapped with the id, and its
 * failures are turned into coded refusals.
 */
using System.Text.Json;
using Tasino.Protocol.Api;
using Tasino.Server.Auth;
using Tasino.Server.Http;

namespace Tasino.Server.Rpc;

internal static class RpcEndpoints
{
    private const int MaxIdLength = 128;

    public static void Map(RouteGroupBuilder bearer)
    {
        bearer.MapPost("/rpc/{id}", async (string id, HttpContext context, RpcRegistry registry, RpcRateLimiter limiter, ILoggerFactory logs) =>
        {
            var session = context.Session();
            if (id.Length > MaxIdLength)
                throw ApiException.BadRequest("procedure id too long");
            var handler = registry.Find(id) ?? throw ApiException.NotFound($"unknown procedure '{id}'");
            var body = await JsonBody.ReadAsync(context, JsonBody.Protocol.RpcCall);
            // Charged after the id and body checks, so a call refused by those costs nothing,
            // while one whose handler fails has still spent its token.
            if (!limiter.TryAcquire(session.UserId))
                throw ApiException.TooMany("too many calls; slow down");

            var rpcContext = new RpcContext(session.UserId, session.Username, session.SessionId, context.RequestServices, context.RequestAborted)
            {
                CallerBaseAddress = $"{context.Request.Scheme}://{context.Request.Host}",
            };
            string reply;
            try
            {
                // An absent payload reaches the handler as empty text, never as null.
                reply = await handler.HandleAsync(rpcContext, body.Payload ?? "");
            }
            catch (JsonException)
            {
                throw new RpcException(ErrorCodes.InvalidArgument, $"payload of '{id}' is not what it expects");
            }
            catch (Exception e) when (e is not ApiException and not OperationCanceledException)
            {
                // Only the exception's type is logged, and the caller learns neither type nor
                // message. ApiException refusals and cancellation skip this catch and pass through
                // unchanged.
                logs.CreateLogger("Tasino.Rpc").LogError("Procedure {Id} failed: {Type}", id, e.GetType().Name);
                throw new RpcException(ErrorCodes.Internal, "internal error");
            }
            return JsonBody.Reply(new RpcReply { Id = id, Payload = reply }, JsonBody.Protocol.RpcReply);
        });
    }
}
