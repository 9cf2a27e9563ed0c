/*
 * Wraps the rest of the pipeline and answers in one JSON error shape when it throws or ends in an
 * unmatched 404 or a 405. InvokeAsync picks status, code and text by exception type, from specific
 * to general, and WriteAsync sends them. Once a response has started, nothing more is written.
 */
using System.Text.Json;
using Tasino.Protocol;
using Tasino.Protocol.Api;

namespace Tasino.Server.Http;

/// <summary>Turns refusals and failures into the wire's error shape. Failures never leak their details.</summary>
internal sealed class ErrorMiddleware(RequestDelegate next, ILogger<ErrorMiddleware> logger)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
            // An endpoint that answers 404 itself keeps its own reply; only a path that matched no
            // endpoint is rewritten.
            if (context.Response is { HasStarted: false, StatusCode: StatusCodes.Status404NotFound } && context.GetEndpoint() is null)
                await WriteAsync(context, StatusCodes.Status404NotFound, ErrorCodes.NotFound, "no such endpoint");
            else if (context.Response is { HasStarted: false, StatusCode: StatusCodes.Status405MethodNotAllowed })
                await WriteAsync(context, StatusCodes.Status405MethodNotAllowed, ErrorCodes.InvalidArgument, "method not allowed");
        }
        catch (ApiException e)
        {
            await WriteIfPossibleAsync(context, e.Status, e.Code, e.Message);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            await WriteIfPossibleAsync(context, e.StatusCode, ErrorCodes.InvalidArgument, "request body too large");
        }
        catch (BadHttpRequestException e)
        {
            await WriteIfPossibleAsync(context, e.StatusCode, ErrorCodes.InvalidArgument, "bad request");
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away.
        }
        catch (Exception e)
        {
            // Only the type and path: messages may carry user input or secrets.
            logger.LogError("Request {Method} {Path} failed: {Type}", context.Request.Method, context.Request.Path, e.GetType().Name);
            // The full exception, message included, is logged at debug level only.
            logger.LogDebug(e, "Request failure detail");
            await WriteIfPossibleAsync(context, StatusCodes.Status500InternalServerError, ErrorCodes.Internal, "internal error");
        }
    }

    /// <summary>
    /// After the headers are sent the status can no longer change, and Clear would throw.
    /// </summary>
    private static Task WriteIfPossibleAsync(HttpContext context, int status, int code, string message) =>
        context.Response.HasStarted ? Task.CompletedTask : WriteAsync(context, status, code, message);

    public static async Task WriteAsync(HttpContext context, int status, int code, string message)
    {
        // Drops headers and buffered content the failed handler had set. Callers must make sure
        // the response has not started.
        context.Response.Clear();
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json";
        var reply = new ErrorReply { Error = message, Code = code, Message = message };
        // A reply to HEAD must not have a body, so it gets only the status and headers.
        if (!HttpMethods.IsHead(context.Request.Method))
            await JsonSerializer.SerializeAsync(context.Response.Body, reply, ProtocolJson.Default.ErrorReply, context.RequestAborted);
    }
}
