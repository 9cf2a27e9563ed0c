using Microsoft.AspNetCore.Http.Features;

namespace Tasino.Server.Realtime;

/// <summary>
/// The upgraded stream of one socket, read through a parser of client frame headers: a frame whose header declares
/// more than the largest message is refused from the header, before any of its payload is read. Bytes of earlier
/// frames pass on; the refused header never reaches the WebSocket, whose reads then wait until it closes, so the
/// connection can still send its 1009 close.
/// </summary>
internal sealed class FrameSizeGuard(Stream inner, long maxFrameBytes) : Stream
{
    private enum Stage { First, Length, ExtendedLength, Mask, Payload }

    private readonly CancellationTokenSource _disposed = new();
    private readonly Lock _gate = new();
    private Stage _stage = Stage.First;
    private int _need;
    private bool _masked;
    private long _length;
    private bool _tripped;
    private Action? _onOversized;
    private int _disposeCount;

    /// <summary>Runs <paramref name="onOversized"/> when a frame is refused (at once if one already was).</summary>
    public void WhenOversized(Action onOversized)
    {
        lock (_gate)
        {
            if (!_tripped)
            {
                _onOversized = onOversized;
                return;
            }
        }
        onOversized();
    }

    // Pooled: each socket's every read would otherwise leave one state machine behind.
    [System.Runtime.CompilerServices.AsyncMethodBuilder(typeof(System.Runtime.CompilerServices.PoolingAsyncValueTaskMethodBuilder<>))]
    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        while (true)
        {
            if (_tripped)
                await WaitForCloseAsync(cancellationToken);
            var read = await inner.ReadAsync(buffer, cancellationToken);
            var passed = Inspect(buffer.Span[..read]);
            if (passed == read)
                return read;
            Trip();
            if (passed > 0)
                return passed;
        }
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    /// <summary>How many leading bytes of <paramref name="chunk"/> belong to frames of an allowed size.</summary>
    private int Inspect(ReadOnlySpan<byte> chunk)
    {
        var headerStart = 0;
        var i = 0;
        while (i < chunk.Length)
        {
            switch (_stage)
            {
                case Stage.First:
                    headerStart = i++;
                    _stage = Stage.Length;
                    break;
                case Stage.Length:
                    var b = chunk[i++];
                    _masked = (b & 0x80) != 0;
                    _length = b & 0x7F;
                    if (_length >= 126)
                    {
                        _need = _length == 126 ? 2 : 8;
                        _length = 0;
                        _stage = Stage.ExtendedLength;
                    }
                    else if (!LengthKnown())
                    {
                        return headerStart;
                    }
                    break;
                case Stage.ExtendedLength:
                    _length = (_length << 8) | chunk[i++];
                    if (--_need == 0 && !LengthKnown())
                        return headerStart;
                    break;
                case Stage.Mask:
                    i++;
                    if (--_need == 0)
                        _stage = _length == 0 ? Stage.First : Stage.Payload;
                    break;
                case Stage.Payload:
                    var skipped = (int)Math.Min(_length, chunk.Length - i);
                    i += skipped;
                    _length -= skipped;
                    if (_length == 0)
                        _stage = Stage.First;
                    break;
            }
        }
        return chunk.Length;
    }

    // False when the declared size is refused (a 64-bit length with its top bit set reads as negative).
    private bool LengthKnown()
    {
        if (_length < 0 || _length > maxFrameBytes)
            return false;
        _need = 4;
        _stage = _masked ? Stage.Mask : _length == 0 ? Stage.First : Stage.Payload;
        return true;
    }

    private void Trip()
    {
        Action? notify;
        lock (_gate)
        {
            _tripped = true;
            notify = _onOversized;
            _onOversized = null;
        }
        notify?.Invoke();
    }

    private async Task WaitForCloseAsync(CancellationToken cancellationToken)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, _disposed.Token);
        await Task.Delay(Timeout.Infinite, linked.Token);
    }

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
            var guard = new FrameSizeGuard(await upgrade.UpgradeAsync(), maxFrameBytes);
            http.Features.Set(guard);
            return guard;
        }
    }
}
