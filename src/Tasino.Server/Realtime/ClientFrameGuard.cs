using System.Buffers;
using Microsoft.AspNetCore.Http.Features;

namespace Tasino.Server.Realtime;

/// <summary>
/// The upgraded stream of one socket, read through <see cref="ClientFrameParser"/>: a frame too large for any message,
/// or a text message that is no UTF-8, is refused at the first byte that shows it, and that byte never reaches the
/// WebSocket, which then waits while its connection sends the close frame. The stream reads on unseen until the
/// peer's close frame or its end: nothing the peer sent is left unread when the connection goes, which would reset
/// the connection and could take the close frame with it.
/// </summary>
internal sealed class ClientFrameGuard(Stream inner, long maxFrameBytes) : Stream
{
    private const int DrainChunk = 16 * 1024;

    private readonly ClientFrameParser _parser = new(maxFrameBytes);
    private readonly CancellationTokenSource _disposed = new();
    private readonly Lock _gate = new();
    private FrameRefusal? _refusal;
    private Action<FrameRefusal>? _onRefused;
    private int _disposeCount;
    private byte[]? _completion;
    private int _completionSent;

    /// <summary>Runs <paramref name="onRefused"/> when a frame is refused (at once if one already was).</summary>
    public void WhenRefused(Action<FrameRefusal> onRefused)
    {
        FrameRefusal refusal;
        lock (_gate)
        {
            if (_refusal is null)
            {
                _onRefused = onRefused;
                return;
            }
            refusal = _refusal.Value;
        }
        onRefused(refusal);
    }

    // Pooled: each socket's every read would otherwise leave one state machine behind.
    [System.Runtime.CompilerServices.AsyncMethodBuilder(typeof(System.Runtime.CompilerServices.PoolingAsyncValueTaskMethodBuilder<>))]
    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        while (true)
        {
            if (_parser.Refusal is not null)
                return await DrainAsync(buffer, cancellationToken);
            var read = await inner.ReadAsync(buffer, cancellationToken);
            if (read == 0)
                return 0;
            var passed = _parser.Inspect(buffer.Span[..read]);
            if (_parser.Refusal is { } refusal)
                Refused(refusal);
            if (passed > 0)
                return passed;
        }
    }

    /// <summary>
    /// Reads and drops what the peer sends until its close frame or its end; then the WebSocket reads the rest of the
    /// refused frame and a close frame, and completes its close as with any peer (one that ends aborted resets the
    /// connection), or the end of the stream where that cannot be made.
    /// </summary>
    private async Task<int> DrainAsync(Memory<byte> buffer, CancellationToken cancellationToken)
    {
        if (_completion is null)
        {
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, _disposed.Token);
            var scratch = ArrayPool<byte>.Shared.Rent(DrainChunk);
            try
            {
                int read;
                while (!_parser.PeerClosed && (read = await inner.ReadAsync(scratch, linked.Token)) > 0)
                    _parser.Inspect(scratch.AsSpan(0, read));
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(scratch);
            }
            _completion = _parser.Completion() ?? [];
        }
        var count = Math.Min(buffer.Length, _completion.Length - _completionSent);
        _completion.AsSpan(_completionSent, count).CopyTo(buffer.Span);
        _completionSent += count;
        return count;
    }

    private void Refused(FrameRefusal refusal)
    {
        Action<FrameRefusal>? notify;
        lock (_gate)
        {
            _refusal = refusal;
            notify = _onRefused;
            _onRefused = null;
        }
        notify?.Invoke(refusal);
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) =>
        inner.WriteAsync(buffer, cancellationToken);

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        inner.WriteAsync(buffer, offset, count, cancellationToken);

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);
    public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);
    public override void Flush() => inner.Flush();
    public override bool CanRead => true;
    public override bool CanWrite => true;
    public override bool CanSeek => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing && Interlocked.Increment(ref _disposeCount) == 1)
        {
            _disposed.Cancel();
            _disposed.Dispose();
            inner.Dispose();
        }
        base.Dispose(disposing);
    }

    public override async ValueTask DisposeAsync()
    {
        if (Interlocked.Increment(ref _disposeCount) == 1)
        {
            await _disposed.CancelAsync();
            _disposed.Dispose();
            await inner.DisposeAsync();
        }
        GC.SuppressFinalize(this);
    }

    /// <summary>Hands the socket upgrade a guarded stream, and keeps the guard on the request for the endpoint.</summary>
    public sealed class Upgrade(HttpContext http, IHttpUpgradeFeature upgrade, long maxFrameBytes) : IHttpUpgradeFeature
    {
        public bool IsUpgradableRequest => upgrade.IsUpgradableRequest;

        public async Task<Stream> UpgradeAsync()
        {
            var guard = new ClientFrameGuard(await upgrade.UpgradeAsync(), maxFrameBytes);
            http.Features.Set(guard);
            return guard;
        }
    }
}
