using System.Buffers.Binary;
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text.Json;
using Tasino.Protocol;
using Tasino.Protocol.Realtime;

namespace Tasino.LoadRun;

/// <summary>One load client socket. Match messages carry the send time; receipts record the delay.</summary>
internal sealed class LoadPlayer
{
    public const int PayloadBytes = 32;
    private readonly ClientWebSocket _socket;
    private readonly TaskCompletionSource _muted = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Task _receiveLoop;
    private TaskCompletionSource<Envelope>? _reply;
    private long _received;

    private LoadPlayer(ClientWebSocket socket)
    {
        _socket = socket;
        _receiveLoop = Task.Run(ReceiveLoopAsync);
    }

    public string MatchId { get; set; } = "echo";
    public long Sent { get; private set; }
    public long Received => Interlocked.Read(ref _received);
    /// <summary>Delays in Stopwatch ticks, while <see cref="Recording"/>.</summary>
    public List<long> Latencies { get; } = [];
    public volatile bool Recording;
    public bool IsOpen => _socket.State == WebSocketState.Open;
    /// <summary>Why the socket stopped, when it did.</summary>
    public string? EndReason { get; private set; }

    /// <summary>
    /// Opens a socket; with <paramref name="smallWindow"/> its TCP receive buffer is kept small, as a phone's on a
    /// poor network, so what it does not read stays at the server rather than in this machine's buffers.
    /// </summary>
    public static async Task<LoadPlayer> ConnectAsync(Uri address, string? token, CancellationToken cancellation, bool smallWindow = false)
    {
        var socket = new ClientWebSocket();
        if (token is not null)
            socket.Options.SetRequestHeader("Authorization", "Bearer " + token);
        if (smallWindow)
        {
            using var invoker = new HttpMessageInvoker(new SocketsHttpHandler { ConnectCallback = SmallWindowConnectAsync });
            await socket.ConnectAsync(address, invoker, cancellation);
        }
        else
        {
            await socket.ConnectAsync(address, cancellation);
        }
        return new LoadPlayer(socket);
    }

    private const int SmallReceiveBuffer = 4096;

    private static async ValueTask<Stream> SmallWindowConnectAsync(SocketsHttpConnectionContext context, CancellationToken cancellation)
    {
        var tcp = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp)
        {
            ReceiveBufferSize = SmallReceiveBuffer,
            NoDelay = true,
        };
        try
        {
            await tcp.ConnectAsync(context.DnsEndPoint, cancellation);
            return new System.Net.Sockets.NetworkStream(tcp, ownsSocket: true);
        }
        catch
        {
            tcp.Dispose();
            throw;
        }
    }

    public async Task<Envelope> RequestAsync(Envelope envelope, CancellationToken cancellation)
    {
        _reply = new TaskCompletionSource<Envelope>(TaskCreationOptions.RunContinuationsAsynchronously);
        await SendEnvelopeAsync(envelope with { Cid = "setup" }, cancellation);
        return await _reply.Task.WaitAsync(cancellation);
    }

    /// <summary>From now on this client reads nothing more (what it has not read piles up at the server).</summary>
    public void StopReading() => _muted.TrySetResult();

    public async Task SendStampedAsync(CancellationToken cancellation, int payloadBytes = PayloadBytes)
    {
        var data = new byte[payloadBytes];
        BinaryPrimitives.WriteInt64LittleEndian(data, Stopwatch.GetTimestamp());
        await SendEnvelopeAsync(new Envelope
        {
            MatchDataSend = new MatchDataSend { MatchId = MatchId, OpCode = MatchOpCodes.Chat, Data = data },
        }, cancellation);
        Sent++;
    }

    private Task SendEnvelopeAsync(Envelope envelope, CancellationToken cancellation) =>
        _socket.SendAsync(JsonSerializer.SerializeToUtf8Bytes(envelope, ProtocolJson.Default.Envelope),
            WebSocketMessageType.Text, true, cancellation);

    private async Task ReceiveLoopAsync()
    {
        var buffer = new byte[16 * 1024];
        try
        {
            while (true)
            {
                if (_muted.Task.IsCompleted)
                    return;
                var count = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    result = await _socket.ReceiveAsync(buffer.AsMemory(count), CancellationToken.None);
                    count += result.Count;
                }
                while (!result.EndOfMessage && count < buffer.Length);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    EndReason = $"closed by server: {_socket.CloseStatus} {_socket.CloseStatusDescription}";
                    return;
                }
                var now = Stopwatch.GetTimestamp();
                if (TryReadStamp(buffer.AsSpan(0, count), out var stamp))
                {
                    Interlocked.Increment(ref _received);
                    if (Recording)
                        Latencies.Add(now - stamp);
                }
                else if (JsonSerializer.Deserialize(buffer.AsSpan(0, count), ProtocolJson.Default.Envelope) is { Cid: not null } envelope)
                {
                    _reply?.TrySetResult(envelope);
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or JsonException)
        {
            EndReason = e.GetType().Name + ": " + e.Message;
        }
    }

    /// <summary>
    /// The send time in a delivered match message, read off the frame without building its records: the load
    /// clients' own collections must not be what a run measures. Tasino delivers match_data; the bare echo hands
    /// the sent match_data_send on as it is; either way the bytes are the "data" of the inner object.
    /// </summary>
    private static bool TryReadStamp(ReadOnlySpan<byte> frame, out long stamp)
    {
        stamp = 0;
        var reader = new Utf8JsonReader(frame);
        while (reader.Read())
        {
            if (reader.TokenType != JsonTokenType.PropertyName || reader.CurrentDepth != 2 || !reader.ValueTextEquals("data"u8))
                continue;
            if (!reader.Read() || reader.TokenType != JsonTokenType.String || reader.ValueIsEscaped)
                return false;
            Span<byte> bytes = stackalloc byte[48];
            var status = System.Buffers.Text.Base64.DecodeFromUtf8(reader.ValueSpan, bytes, out _, out var written);
            if (status is not (System.Buffers.OperationStatus.Done or System.Buffers.OperationStatus.DestinationTooSmall) || written < 8)
                return false;
            stamp = BinaryPrimitives.ReadInt64LittleEndian(bytes);
            return true;
        }
        return false;
    }

    public async Task CloseAsync()
    {
        try
        {
            if (_socket.State == WebSocketState.Open)
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
                await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", timeout.Token);
            }
            await _receiveLoop.WaitAsync(TimeSpan.FromSeconds(5));
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or TimeoutException)
        {
        }
        _socket.Dispose();
    }
}
