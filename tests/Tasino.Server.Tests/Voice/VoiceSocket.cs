/*
 * Wraps a client WebSocket for voice tests: it connects with a bearer token, sends text and binary
 * messages, and returns what arrives. ReceiveTextAsync is built on ReceiveAsync, so both take from
 * the same stream and a message read by one is gone for the other.
 */
using System.Net.WebSockets;
using System.Text;
using Tasino.Server.Tests.Realtime;

namespace Tasino.Server.Tests.Voice;

/// <summary>A raw voice socket: text answers and binary packets as they come.</summary>
public sealed class VoiceSocket : IAsyncDisposable
{
    private readonly ClientWebSocket _socket = new();

    public static Task<VoiceSocket> ConnectAsync(RealtimeTestServer server, string token) => ConnectAsync(server.SocketAddress, token);

    /// <summary>The voice socket of the server whose match socket is at <paramref name="socketAddress"/>.</summary>
    public static async Task<VoiceSocket> ConnectAsync(Uri socketAddress, string token)
    {
        var voice = new VoiceSocket();
        // Headers go out with the handshake, so this must precede the connect.
        voice._socket.Options.SetRequestHeader("Authorization", "Bearer " + token);
        await voice._socket.ConnectAsync(new Uri(socketAddress.ToString().Replace("/ws", "/voice", StringComparison.Ordinal)), CancellationToken.None);
        return voice;
    }

    /// <summary>The next text answer, e.g. {"joined": id}.</summary>
    public async Task<string> ReceiveTextAsync()
    {
        // A binary packet arriving first is consumed, then reported by the exception.
        var (type, bytes) = await ReceiveAsync();
        return type == WebSocketMessageType.Text ? Encoding.UTF8.GetString(bytes) : throw new InvalidOperationException("a packet came before the answer");
    }

    public Task SendTextAsync(string text) =>
        _socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);

    public Task SendAsync(byte[] packet) => _socket.SendAsync(packet, WebSocketMessageType.Binary, true, CancellationToken.None);

    public async Task<(WebSocketMessageType Type, byte[] Bytes)> ReceiveAsync()
    {
        // A missing message ends in a cancellation exception instead of hanging the test.
        using var bound = new CancellationTokenSource(TestSocket.DefaultWait);
        var buffer = new byte[2048];
        // One receive is taken as one message, so messages must fit in the 2048-byte buffer.
        var result = await _socket.ReceiveAsync(buffer, bound.Token);
        return (result.MessageType, buffer[..result.Count]);
    }

    public ValueTask DisposeAsync()
    {
        // Drops the connection without a closing handshake.
        _socket.Dispose();
        return ValueTask.CompletedTask;
    }
}
