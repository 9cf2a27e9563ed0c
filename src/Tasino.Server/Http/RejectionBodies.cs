using System.Buffers;
using System.Globalization;
using System.IO.Pipelines;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Tasino.Protocol;
using Tasino.Protocol.Api;

namespace Tasino.Server.Http;

/// <summary>
/// Kestrel refuses some requests before any middleware runs (a request line too long, %00 in the path, a NUL in a
/// header) and answers them with no body. This connection filter gives those answers the error body every other
/// error has. Such an answer is the last thing written on its connection: a 4xx head with "Content-Length: 0",
/// "Connection: close" and no content type, which no reply of ours has.
/// </summary>
internal static class RejectionBodies
{
    private static readonly byte[] StatusLineStart = "HTTP/1.1 4"u8.ToArray();
    private static readonly byte[] EmptyLength = "\r\nContent-Length: 0\r\n"u8.ToArray();
    private static readonly byte[] CloseHeader = "\r\nConnection: close\r\n"u8.ToArray();
    private static readonly byte[] ContentType = "\r\nContent-Type:"u8.ToArray();
    private static readonly byte[] HeadEnd = "\r\n\r\n"u8.ToArray();

    public static void Use(ListenOptions listen) => listen.Use(next => async connection =>
    {
        var transport = connection.Transport;
        connection.Transport = new Pipe(transport.Input, new Writer(transport.Output));
        try
        {
            await next(connection);
        }
        finally
        {
            connection.Transport = transport;
        }
    });

    /// <summary>The head and body to send in place of <paramref name="written"/>, or null to send it as it is.</summary>
    internal static byte[]? Rewrite(ReadOnlySpan<byte> written)
    {
        if (!written.StartsWith(StatusLineStart) || !written.EndsWith(HeadEnd) || written.IndexOf(CloseHeader) < 0
            || written.IndexOf(ContentType) >= 0)
            return null;
        var length = written.IndexOf(EmptyLength);
        if (length < 0 || !int.TryParse(written.Slice(StatusLineStart.Length - 1, 3), NumberStyles.None, CultureInfo.InvariantCulture, out var status))
            return null;
        var body = JsonSerializer.SerializeToUtf8Bytes(Reply(status), ProtocolJson.Default.ErrorReply);
        var replaced = Encoding.ASCII.GetBytes(string.Create(CultureInfo.InvariantCulture,
            $"\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\n"));
        return [.. written[..length], .. replaced, .. written[(length + EmptyLength.Length)..], .. body];
    }

    private static ErrorReply Reply(int status)
    {
        var message = status switch
        {
            StatusCodes.Status414UriTooLong => "request address too long",
            StatusCodes.Status431RequestHeaderFieldsTooLarge => "request headers too large",
            StatusCodes.Status413PayloadTooLarge => "request body too large",
            StatusCodes.Status408RequestTimeout => "request too slow",
            _ => "bad request",
        };
        return new ErrorReply { Error = message, Code = ErrorCodes.InvalidArgument, Message = message };
    }

    private sealed class Pipe(PipeReader input, PipeWriter output) : IDuplexPipe
    {
        public PipeReader Input => input;
        public PipeWriter Output => output;
    }

    /// <summary>Passes every write on; a refusal's head is swapped for one with a body before it is committed.</summary>
    private sealed class Writer(PipeWriter inner) : PipeWriter
    {
        private Memory<byte> _last;

        public override Memory<byte> GetMemory(int sizeHint = 0) => _last = inner.GetMemory(sizeHint);

        public override Span<byte> GetSpan(int sizeHint = 0) => GetMemory(sizeHint).Span;

        // Kestrel may commit one buffer in several steps: what follows stays inspectable.
        public override void Advance(int bytes)
        {
            if (bytes > StatusLineStart.Length && bytes <= _last.Length && _last.Span[0] == (byte)'H'
                && Rewrite(_last.Span[..bytes]) is { } answer)
            {
                _last = default;
                inner.Write(answer);
                return;
            }
            _last = bytes <= _last.Length ? _last[bytes..] : default;
            inner.Advance(bytes);
        }

        public override ValueTask<FlushResult> WriteAsync(ReadOnlyMemory<byte> source, CancellationToken cancellationToken = default) =>
            inner.WriteAsync(source.Length > StatusLineStart.Length && Rewrite(source.Span) is { } answer ? answer : source, cancellationToken);

        public override ValueTask<FlushResult> FlushAsync(CancellationToken cancellationToken = default) => inner.FlushAsync(cancellationToken);
        public override void CancelPendingFlush() => inner.CancelPendingFlush();
        public override void Complete(Exception? exception = null) => inner.Complete(exception);
        public override ValueTask CompleteAsync(Exception? exception = null) => inner.CompleteAsync(exception);
        public override bool CanGetUnflushedBytes => inner.CanGetUnflushedBytes;
        public override long UnflushedBytes => inner.UnflushedBytes;
    }
}
