/*
 * Runs one voice socket with a read loop and a write loop, both started by RunAsync. The read loop
 * sends text to ControlAsync, which joins and leaves through the room grain, and binary to
 * RelayAsync, which puts the sender id in front and hands the packet to the same grain. Relayed
 * packets and control answers go out through one bounded channel that only the write loop drains.
 * The current room can also be cleared from outside by DroppedFrom, so it is read and written
 * under _roomGate. When reading ends, the channel is completed, the room is left and the writer
 * gets two seconds to finish.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using Tasino.Server.Auth;
using Tasino.Server.Realtime;

namespace Tasino.Server.Voice;

/// <summary>
/// One voice socket: text {"join": id} / {"leave": id}; binary [seq u16][source ms u32][Opus], relayed to the
/// room as [sender id 16 B][the same]. In one room at a time. Packets out wait in a short queue; a listener that
/// falls behind loses packets, never the socket.
/// </summary>
internal sealed partial class VoiceConnection : IDisposable
{
    private const int MaxRoomIdLength = 64;
    private const int MaxTextBytes = 256;
    /// <summary>
    /// One byte more than the largest packet, 6 + 1275 + 1 = 1282, so a message that is a single
    /// byte too long shows in the count instead of looking like a full-sized one.
    /// </summary>
    private const int ReceiveBuffer = VoiceOptions.HeaderBytes + VoiceOptions.MaxOpusBytes + 1;

    private readonly WebSocket _socket;
    private readonly IGrainFactory _grains;
    private readonly IVoiceHost _host;
    private readonly VoiceCounters _counters;
    private readonly ILogger _log;
    private readonly Channel<(byte[] Bytes, WebSocketMessageType Type)> _outgoing;
    private readonly TokenBucket _packets;
    private readonly TokenBucket _controls;
    private readonly CancellationTokenSource _abort = new();
    private readonly byte[] _sender = new byte[VoiceOptions.SenderBytes];
    private readonly Lock _roomGate = new();
    private string? _room;

    public VoiceConnection(WebSocket socket, SessionClaims claims, IGrainFactory grains, IVoiceHost host, VoiceCounters counters,
        VoiceOptions options, TimeProvider time, ILogger log)
    {
        _socket = socket;
        _grains = grains;
        _host = host;
        _counters = counters;
        _log = log;
        Claims = claims;
        // User ids are GUIDs; any other id is never relayed (its packets keep an all-zero sender and are dropped).
        HasSenderId = Guid.TryParse(claims.UserId, out var id) && id.TryWriteBytes(_sender, bigEndian: true, out _);
        // Writers never wait: a full queue discards the item being written. Control answers share
        // the queue with packets, so they can be discarded too.
        _outgoing = Channel.CreateBounded<(byte[], WebSocketMessageType)>(new BoundedChannelOptions(options.OutgoingQueueLimit)
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.DropWrite,
        });
        _packets = new TokenBucket(time, options.PacketBurst, options.PacketsPerSecond);
        _controls = new TokenBucket(time, options.ControlBurst, options.ControlsPerSecond);
    }

    public string ConnectionId { get; } = Guid.NewGuid().ToString("N");
    public SessionClaims Claims { get; }
    private bool HasSenderId { get; }

    public string? Room
    {
        get
        {
            lock (_roomGate)
                return _room;
        }
    }

    public void SendPacket(byte[] packet)
    {
        if (!_outgoing.Writer.TryWrite((packet, WebSocketMessageType.Binary)))
            _counters.Dropped(VoiceDrop.SlowListener);
    }

    /// <summary>The room let this socket go (its presence left the match).</summary>
    public void DroppedFrom(string room)
    {
        lock (_roomGate)
        {
            // A late notice about a room the socket has already left is ignored: being dropped
            // from A after joining B must not clear B or send "left".
            if (_room != room)
                return;
            _room = null;
        }
        SendControl("left", room);
    }

    public async Task RunAsync()
    {
        var writer = WriteLoopAsync();
        try
        {
            await ReadLoopAsync();
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or ObjectDisposedException)
        {
        }
        finally
        {
            // Completed first, so the writer can send what is queued and close the socket while
            // the room is being left.
            _outgoing.Writer.TryComplete();
            await LeaveRoomAsync();
            try
            {
                await writer.WaitAsync(TimeSpan.FromSeconds(2));
            }
            catch (TimeoutException)
            {
                // A peer that stops reading can hold a send open indefinitely; cancelling ends it
                // so the request can finish.
                _abort.Cancel();
            }
            if (_socket.State != WebSocketState.Closed)
                _socket.Abort();
        }
    }

    private async Task ReadLoopAsync()
    {
        var buffer = new byte[ReceiveBuffer];
        while (true)
        {
            var count = 0;
            ValueWebSocketReceiveResult result;
            var oversized = false;
            do
            {
                // A full buffer would leave an empty slice to receive into, so filling starts over
                // at zero. A 3000-byte message can end with a count of 436, which looks valid; the
                // oversized flag is what still rejects it.
                if (count == buffer.Length)
                {
                    // Past the largest packet: the rest of this frame is read and thrown away.
                    oversized = true;
                    count = 0;
                }
                result = await _socket.ReceiveAsync(buffer.AsMemory(count), _abort.Token);
                count += result.Count;
            }
            while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);

            if (result.MessageType == WebSocketMessageType.Close)
                return;
            if (result.MessageType == WebSocketMessageType.Text)
            {
                // A text that is too long or over the rate is ignored without an answer. The
                // bucket is asked last, so an overlong text uses no token.
                if (!oversized && count <= MaxTextBytes && _controls.TryTake())
                    await ControlAsync(buffer.AsSpan(0, count).ToArray());
                continue;
            }
            // Accepted sizes run from 7 to 1281 bytes: the header alone carries no audio. Badly
            // sized packets are sorted out before the rate check and use no token.
            if (oversized || count <= VoiceOptions.HeaderBytes || count > VoiceOptions.HeaderBytes + VoiceOptions.MaxOpusBytes)
                _counters.Dropped(VoiceDrop.BadSize);
            else if (!_packets.TryTake())
                _counters.Dropped(VoiceDrop.Rate);
            else
                await RelayAsync(buffer.AsMemory(0, count));
        }
    }

    private async Task RelayAsync(ReadOnlyMemory<byte> packet)
    {
        // Read once, because DroppedFrom may clear the room while the grain call is under way; the
        // relay, the rejoin and the retry must all name the same room.
        var room = Room;
        if (room is null || !HasSenderId)
        {
            _counters.Dropped(VoiceDrop.NoRoom);
            return;
        }
        // The read buffer is overwritten by the next message, so the packet gets its own array: a
        // received 106 bytes become 122 with the 16 sender bytes in front.
        var relayed = new byte[VoiceOptions.SenderBytes + packet.Length];
        _sender.CopyTo(relayed, 0);
        packet.Span.CopyTo(relayed.AsSpan(VoiceOptions.SenderBytes));
        var grain = _grains.GetGrain<IVoiceRoomGrain>(room);
        var outcome = await grain.RelayAsync(Claims.SessionId, ConnectionId, relayed);
        // NotSpeaker ends here as well: the room knows the socket and has dropped the packet, so
        // joining again would change nothing.
        if (outcome != VoiceRelay.NotMember)
            return;
        // The room's host went down and it came back empty: join it again, checked again.
        if (await grain.JoinAsync(Member()))
            await grain.RelayAsync(Claims.SessionId, ConnectionId, relayed);
        else
            DroppedFrom(room);
    }

    private async Task ControlAsync(byte[] utf8)
    {
        if (!TryReadControl(utf8, out var verb, out var room))
            return;
        if (verb == "join")
        {
            // The old room is left before the new one is asked, so a refused join leaves the
            // socket in no room.
            await LeaveRoomAsync();
            var joined = await _grains.GetGrain<IVoiceRoomGrain>(room).JoinAsync(Member());
            if (joined)
            {
                // Set only once the room has admitted the socket. The read loop awaits this
                // method, so no packet is read between the request and this step.
                lock (_roomGate)
                    _room = room;
            }
            SendControl(joined ? "joined" : "refused", room);
        }
        else if (Room == room)
        {
            await LeaveRoomAsync();
            SendControl("left", room);
        }
    }

    /// <summary>
    /// The first property named join or leave with a string value decides, and others before it are
    /// skipped: {"x":1,"join":"abc"} gives join and abc. An empty id, one over 64 characters or
    /// malformed JSON gives false, and the caller then ignores the message.
    /// </summary>
    private static bool TryReadControl(byte[] utf8, out string verb, out string room)
    {
        verb = room = "";
        try
        {
            using var doc = JsonDocument.Parse(utf8);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return false;
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                if (property.Name is not ("join" or "leave") || property.Value.ValueKind != JsonValueKind.String)
                    continue;
                var id = property.Value.GetString()!;
                if (id.Length is 0 or > MaxRoomIdLength)
                    return false;
                (verb, room) = (property.Name, id);
                return true;
            }
        }
        catch (JsonException)
        {
        }
        return false;
    }

    private async Task LeaveRoomAsync()
    {
        string? room;
        // Taking the room and clearing it in one step means that a DroppedFrom arriving meanwhile
        // finds no match and does not send a second "left". The grain is called after the lock,
        // since a lock cannot be held across an await.
        lock (_roomGate)
        {
            room = _room;
            _room = null;
        }
        if (room is null)
            return;
        try
        {
            await _grains.GetGrain<IVoiceRoomGrain>(room).LeaveAsync(Claims.SessionId, ConnectionId);
        }
        catch (Exception e)
        {
            // The room drops the member on its next roster anyway once the session leaves the match.
            LogLeaveFailed(e, room);
        }
    }

    private VoiceMember Member() => new(Claims.SessionId, ConnectionId, _host);

    private void SendControl(string verb, string room) =>
        _outgoing.Writer.TryWrite((Encoding.UTF8.GetBytes(JsonSerializer.Serialize(new Dictionary<string, string> { [verb] = room })), WebSocketMessageType.Text));

    private async Task WriteLoopAsync()
    {
        try
        {
            // Sending from this one loop keeps sends from overlapping, which a WebSocket does not
            // allow.
            await foreach (var (bytes, type) in _outgoing.Reader.ReadAllAsync(_abort.Token))
                await _socket.SendAsync(bytes, type, endOfMessage: true, _abort.Token);
            // Reached only when the channel is completed and drained. CloseReceived means the peer
            // closed first, and closing the output then completes the handshake.
            if (_socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                _abort.CancelAfter(TimeSpan.FromSeconds(2));
                await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", _abort.Token);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or ObjectDisposedException)
        {
            // Also cancels the pending receive, so a failed send ends the read loop and with it
            // the connection.
            _abort.Cancel();
        }
    }

    public void Dispose() => _abort.Dispose();

    [LoggerMessage(LogLevel.Debug, "Leaving voice room {Room} did not complete")]
    private partial void LogLeaveFailed(Exception e, string room);
}
