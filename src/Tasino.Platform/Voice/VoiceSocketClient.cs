/*
 * Carries voice packets and JSON room messages over one WebSocket. ConnectAsync opens the socket
 * and then starts two loops: one drains the queue that SendPacket and SendControl fill, the other
 * reads messages and raises Packet, Control and finally Closed. When the receive loop ends it
 * completes the queue, which lets the send loop end too. DisposeAsync sends a close frame, cancels
 * both loops, waits for them and only then releases the socket.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using Tasino.Platform.Net;

namespace Tasino.Platform.Voice;

/// <summary>Where the voice socket connects: the server's /voice address and a fresh session token.</summary>
public sealed record VoiceServer(Uri Address, string AuthToken);

/// <summary>
/// The voice socket on its own threads: packets out through a short queue (the newest is dropped when it is full:
/// late voice is no use), packets and room answers in, handed on as they arrive with their arrival time.
/// </summary>
internal sealed class VoiceSocketClient : IAsyncDisposable
{
    private const int OutgoingLimit = 32;
    private readonly ClientWebSocket _socket = new();
    /// <summary>
    /// Both kinds of message share this queue, so they leave in the order they were queued and only
    /// SendLoopAsync calls SendAsync.
    /// </summary>
    private readonly Channel<(byte[] Bytes, WebSocketMessageType Type)> _outgoing =
        Channel.CreateBounded<(byte[], WebSocketMessageType)>(new BoundedChannelOptions(OutgoingLimit) { SingleReader = true, FullMode = BoundedChannelFullMode.DropWrite });
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Starts out completed so that DisposeAsync can await it even when ConnectAsync never
    /// succeeded.
    /// </summary>
    private Task _loops = Task.CompletedTask;

    /// <summary>
    /// Handlers run inside the receive loop, so a slow one delays the next message.
    /// </summary>
    public event Action<VoicePacket, double>? Packet;
    /// <summary>A room answer: ("joined" | "refused" | "left", room id).</summary>
    public event Action<string, string>? Control;
    /// <summary>
    /// Raised once the receive loop ends, whether by a close frame, an error or DisposeAsync; a
    /// failed ConnectAsync does not raise it.
    /// </summary>
    public event Action? Closed;

    public bool IsOpen => _socket.State == WebSocketState.Open;

    /// <summary>
    /// A ClientWebSocket connects only once, so each connection needs a new instance of this class.
    /// </summary>
    public async Task ConnectAsync(VoiceServer server, CancellationToken cancel)
    {
        _socket.Options.SetRequestHeader("Authorization", "Bearer " + server.AuthToken);
        _socket.Options.KeepAliveInterval = TimeSpan.FromSeconds(10);
        using var handler = LocalhostResolution.CreateHandler();
        using var invoker = new HttpMessageInvoker(handler, disposeHandler: false);
        await _socket.ConnectAsync(server.Address, invoker, cancel).ConfigureAwait(false);
        // Started only after the handshake, since both loops need an open socket.
        _loops = Task.WhenAll(Task.Run(ReceiveLoopAsync), Task.Run(SendLoopAsync));
    }

    /// <summary>
    /// With DropWrite, TryWrite returns true even for an item it discards; false means the queue
    /// has been completed.
    /// </summary>
    public bool SendPacket(byte[] packet) => _outgoing.Writer.TryWrite((packet, WebSocketMessageType.Binary));

    /// <summary>
    /// The verb becomes the property name and the room its value, the shape TryReadControl reads
    /// back.
    /// </summary>
    public void SendControl(string verb, string room) =>
        _outgoing.Writer.TryWrite((Encoding.UTF8.GetBytes(JsonSerializer.Serialize(new Dictionary<string, string> { [verb] = room })), WebSocketMessageType.Text));

    private async Task SendLoopAsync()
    {
        try
        {
            await foreach (var (bytes, type) in _outgoing.Reader.ReadAllAsync(_stop.Token).ConfigureAwait(false))
                await _socket.SendAsync(bytes, type, endOfMessage: true, _stop.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or ObjectDisposedException)
        {
            // the receive loop reports the close
        }
    }

    private async Task ReceiveLoopAsync()
    {
        // The largest relayed frame is 16 + 6 + 1275 = 1297 bytes; one byte more means such a
        // frame never fills the buffer.
        var buffer = new byte[VoiceWire.SenderBytes + VoiceWire.HeaderBytes + VoiceWire.MaxOpusBytes + 1];
        try
        {
            while (true)
            {
                var count = 0;
                ValueWebSocketReceiveResult result;
                // A message may come in several pieces, so each read appends at count until the
                // end is flagged.
                do
                {
                    if (count == buffer.Length)
                        count = 0; // too long for a packet: read through and dropped below
                    result = await _socket.ReceiveAsync(buffer.AsMemory(count), _stop.Token).ConfigureAwait(false);
                    count += result.Count;
                }
                while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);
                if (result.MessageType == WebSocketMessageType.Close)
                    break;
                // Taken before parsing and before the handlers run, so their time does not count
                // as network delay.
                var arrived = VoiceClock.NowMs;
                if (result.MessageType == WebSocketMessageType.Binary)
                {
                    if (VoiceWire.ReadRelayed(buffer.AsSpan(0, count)) is { } packet)
                        Packet?.Invoke(packet, arrived);
                }
                else if (TryReadControl(buffer.AsSpan(0, count), out var verb, out var room))
                {
                    Control?.Invoke(verb, room);
                }
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or ObjectDisposedException)
        {
        }
        finally
        {
            _outgoing.Writer.TryComplete();
            Closed?.Invoke();
        }
    }

    /// <summary>
    /// Takes the first property with a string value: {"joined":"r1"} gives "joined" and "r1".
    /// Malformed JSON throws JsonException and a root that is no object InvalidOperationException;
    /// both give false.
    /// </summary>
    private static bool TryReadControl(ReadOnlySpan<byte> utf8, out string verb, out string room)
    {
        verb = room = "";
        try
        {
            using var doc = JsonDocument.Parse(utf8.ToArray());
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String)
                {
                    (verb, room) = (p.Name, p.Value.GetString()!);
                    return true;
                }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
        }
        return false;
    }

    public async ValueTask DisposeAsync()
    {
        _outgoing.Writer.TryComplete();
        try
        {
            if (_socket.State == WebSocketState.Open)
            {
                // Bounds the close frame, so a dead connection cannot hold up disposal for more
                // than two seconds here.
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", timeout.Token).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or ObjectDisposedException)
        {
        }
        _stop.Cancel();
        try
        {
            await _loops.WaitAsync(TimeSpan.FromSeconds(2)).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
        }
        // Comes after the wait because the loops use the socket and the token; one still running
        // past the timeout catches ObjectDisposedException.
        _socket.Dispose();
        _stop.Dispose();
    }
}
