/*
 * Drives the shared realtime server with misbehaving clients and checks that it closes them with
 * the right code and keeps no queued data. The frame tests use RawUpgradeAsync to get a bare TCP
 * stream after the WebSocket handshake, then build frames byte by byte with Header and Masked,
 * which a regular client would not send. ReadCloseCodeAsync parses the server's side of that
 * stream. The other two tests use real sockets: one never reads while notifications are pushed to
 * it, the other opens one socket more than an account may hold.
 */
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Tasino.Protocol.Realtime;
using Tasino.Server.Realtime;

namespace Tasino.Server.Tests.Realtime;

/// <summary>Clients that try to make the server hold memory for them: never reading, huge frames, many sockets.</summary>
[Collection(RealtimeCollection.Name)]
public sealed class SocketAbuseTests(RealtimeServerFixture fx)
{
    [Fact]
    public async Task A_frame_whose_header_declares_a_huge_size_is_refused_with_1009_from_the_header()
    {
        using var tcp = await RawUpgradeAsync(fx.Server.Tokens.Issue(Guid.NewGuid().ToString("D"), "big"));
        var stream = tcp.GetStream();
        // A masked text frame declaring 400 MiB, then only a little of it.
        var header = new byte[14];
        // 0x81 is a final text frame. In the next byte 0x80 is the mask bit and 127 says an
        // eight-byte length follows, so the header is 2 + 8 + 4 mask bytes = 14. The mask stays
        // zero, which leaves the payload bytes as they are.
        header[0] = 0x81;
        header[1] = 0x80 | 127;
        System.Buffers.Binary.BinaryPrimitives.WriteInt64BigEndian(header.AsSpan(2), 400L << 20);
        await stream.WriteAsync(header);
        await stream.WriteAsync(new byte[4096]);

        using var timeout = new CancellationTokenSource(TestSocket.DefaultWait);
        // Two header bytes and the two-byte status code are enough, since a server frame has no
        // mask between them.
        var frame = new byte[4];
        await stream.ReadExactlyAsync(frame, timeout.Token);
        Assert.Equal(0x88, frame[0]); // a close frame, unmasked, first
        // The code is big-endian: 0x03 and 0xF1 give 1009.
        Assert.Equal((int)WebSocketCloseStatus.MessageTooBig, (frame[2] << 8) | frame[3]);
    }

    /// <summary>
    /// With five invalid payloads taken in turn, 50 rounds send each ten times; the repetition
    /// gives a connection reset that depends on timing a chance to show.
    /// </summary>
    private const int Rounds = 50;

    /// <summary>Text frames whose bytes are no UTF-8, each with more of the frame after the fault.</summary>
    private static readonly byte[][] NotUtf8 =
    [
        [.. "{\"ping\":{}}"u8, 0xFF, .. new byte[600]],
        [.. "سلام"u8, 0xC0, 0xAF, .. new byte[600]], // an overlong "/"
        [.. "{\"x\":\""u8, 0xED, 0xA0, 0x80, .. new byte[600]], // a UTF-16 surrogate
        [.. new byte[600].Select(_ => (byte)'a'), 0xF4, 0x90, 0x80, 0x80], // past U+10FFFF
        [.. "{\"x\":\""u8, 0xE2, 0x82], // the message ends inside a character
    ];

    public static TheoryData<string, int> Faults => new()
    {
        { "invalid UTF-8 in a text frame", (int)WebSocketCloseStatus.InvalidPayloadData },
        { "a header announcing 2^40 bytes", (int)WebSocketCloseStatus.MessageTooBig },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_faulty_frame_gets_its_close_code_and_the_close_handshake_completes_every_time(string fault, int code)
    {
        for (var round = 0; round < Rounds; round++)
        {
            // A new connection and a new user per round, so no round inherits a closing socket or
            // counts towards another's socket limit.
            using var tcp = await RawUpgradeAsync(fx.Server.Tokens.Issue(Guid.NewGuid().ToString("D"), "faulty"));
            var stream = tcp.GetStream();
            var frame = code == (int)WebSocketCloseStatus.MessageTooBig
                ? [.. Header(0x81, 1L << 40), .. new byte[4 << 20]] // more than the buffers on the way hold
                : Masked(0x81, NotUtf8[round % NotUtf8.Length]);
            using var timeout = new CancellationTokenSource(TestSocket.DefaultWait);
            await stream.WriteAsync(frame, timeout.Token);
            Assert.True(code == await ReadCloseCodeAsync(stream, timeout.Token), $"{fault}, round {round}");
            // The client's half of the close handshake, echoing the code it received. It is sent
            // only after the server's close frame has been read.
            await stream.WriteAsync(Masked(0x88, [(byte)(code >> 8), (byte)code]));
            if (code == (int)WebSocketCloseStatus.MessageTooBig)
                tcp.Client.Shutdown(SocketShutdown.Send); // the refused frame never ends: the peer's close is the end of its bytes
            // A reset would throw here: the server reads everything sent before it lets the connection go.
            var buffer = new byte[1024];
            // A read of zero is the orderly end of the server's bytes. The round's timeout covers
            // this loop too, so a connection left open fails the test.
            while (await stream.ReadAsync(buffer, timeout.Token) > 0)
            {
            }
        }
    }

    /// <summary>
    /// A masked frame header in the eight-byte length form, whatever the length. The last four
    /// bytes are a zero mask, so payload can follow it unchanged.
    /// </summary>
    private static byte[] Header(byte first, long length)
    {
        var header = new byte[14];
        header[0] = first;
        header[1] = 0x80 | 127;
        System.Buffers.Binary.BinaryPrimitives.WriteInt64BigEndian(header.AsSpan(2), length);
        return header;
    }

    /// <summary>A client frame: masked, with a one-byte or two-byte length.</summary>
    private static byte[] Masked(byte first, byte[] payload)
    {
        var mask = RandomNumberGenerator.GetBytes(4);
        // Lengths below 126 fit the second byte; longer ones put 126 there and the length in two
        // big-endian bytes, so 612 becomes 0x02 0x64. Payloads must stay within 65,535 bytes, the
        // most this form can express.
        byte[] length = payload.Length < 126 ? [(byte)(0x80 | payload.Length)] : [0x80 | 126, (byte)(payload.Length >> 8), (byte)payload.Length];
        // Each payload byte is XORed with the mask byte at its index modulo four, as the protocol
        // requires of clients.
        return [first, .. length, .. mask, .. payload.Select((b, i) => (byte)(b ^ mask[i % 4]))];
    }

    /// <summary>Skips the server's frames up to its close frame and answers that frame's status code.</summary>
    private static async Task<int> ReadCloseCodeAsync(Stream stream, CancellationToken cancel)
    {
        var head = new byte[2];
        while (true)
        {
            await stream.ReadExactlyAsync(head, cancel);
            // The low seven bits are the length itself up to 125; 126 means two more length bytes,
            // 127 means eight.
            long length = head[1] & 0x7F;
            if (length >= 126)
            {
                var extended = new byte[length == 126 ? 2 : 8];
                await stream.ReadExactlyAsync(extended, cancel);
                // Folds the bytes most significant first: 0x02 then 0x64 gives 2 * 256 + 100 =
                // 612.
                length = extended.Aggregate(0L, (n, b) => (n << 8) | b);
            }
            var payload = new byte[length];
            await stream.ReadExactlyAsync(payload, cancel);
            // The low four bits are the opcode, and 8 is a close. Frames of other kinds have been
            // read in full by now, so the loop continues at the next header. The close frame is
            // expected to carry a status code.
            if ((head[0] & 0x0F) == 0x8)
                return (payload[0] << 8) | payload[1];
        }
    }

    [Fact]
    public async Task A_client_that_never_reads_is_dropped_and_its_queue_let_go()
    {
        var userId = Guid.NewGuid().ToString("D");
        var sessionId = Guid.NewGuid().ToString("N");
        using var client = new ClientWebSocket(); // never receives
        client.Options.SetRequestHeader("Authorization", "Bearer " + fx.Server.Tokens.Issue(userId, "mute", sessionId));
        await client.ConnectAsync(fx.Server.SocketAddress, CancellationToken.None);
        var host = fx.Server.Services.GetRequiredService<RealtimeHost>();
        var push = fx.Server.Services.GetRequiredService<IRealtimePush>();
        // The server may register the session slightly after the client's connect returns, so this
        // polls. The reference is kept because the session can no longer be looked up once it is
        // dropped.
        var connection = await WaitForAsync(() => host.FindSession(sessionId), "the connection");
        var frame = """{"notifications":{"notifications":[{"id":"n","subject":"x","content":" """ + new string('x', 32 * 1024) + "\"}]}}";

        var pushed = 0L;
        // The 64 MiB limit ends the loop even if the connection is never closed, and the range
        // check below then fails. The frame is plain ASCII, so its length in characters is also
        // its length in bytes.
        while (!connection.IsClosing && pushed < 64L << 20)
        {
            await push.PushToUserAsync(userId, frame);
            pushed += frame.Length;
        }

        // The queue bound plus what the socket buffers took: far below what 512 such frames would hold.
        Assert.InRange(pushed, 1, 8L << 20);
        // WaitForAsync waits for a non-null result, so the probe is inverted: it returns an empty
        // string once the session is gone.
        await WaitForAsync(() => host.FindSession(sessionId) is null ? "" : null, "the drop");
        Assert.Equal(0, connection.QueuedBytes);
    }

    [Fact]
    public async Task An_account_holds_a_handful_of_sockets_and_a_new_one_closes_the_oldest()
    {
        var userId = Guid.NewGuid().ToString("D");
        // Taken from default options. The shared server runs on FastSettings, which does not set
        // this limit.
        var cap = new RealtimeOptions().MaxSocketsPerUser;
        var sockets = new List<TestSocket>();
        try
        {
            // Runs to i == cap, so one socket more than the limit is opened. The ping in the loop
            // makes each one registered before the next connects, so sockets[0] is certainly the
            // oldest.
            for (var i = 0; i <= cap; i++)
            {
                var socket = await fx.ConnectAsync("many", userId);
                await socket.RequestAsync(new Envelope { Ping = new Ping() }); // registered
                sockets.Add(socket);
            }

            await sockets[0].WaitClosedAsync();
            Assert.Equal(UserSessionsGrain.TooManySocketsReason, sockets[0].CloseReason);
            // The rest must still answer: going over the limit by one costs only one socket.
            foreach (var open in sockets.Skip(1))
                Assert.NotNull((await open.RequestAsync(new Envelope { Ping = new Ping() })).Pong);
        }
        finally
        {
            foreach (var socket in sockets)
                await socket.DisposeAsync();
        }
    }

    /// <summary>
    /// Performs the WebSocket upgrade by hand so that the caller can write arbitrary bytes as
    /// frames. The returned client is connected and past the response head, and the caller disposes
    /// it.
    /// </summary>
    private async Task<TcpClient> RawUpgradeAsync(string token)
    {
        var tcp = new TcpClient();
        await tcp.ConnectAsync(fx.Server.BaseAddress.Host, fx.Server.BaseAddress.Port);
        var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(16));
        var request = $"GET /ws HTTP/1.1\r\nHost: {fx.Server.BaseAddress.Authority}\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n" +
                      $"Sec-WebSocket-Key: {key}\r\nSec-WebSocket-Version: 13\r\nAuthorization: Bearer {token}\r\n\r\n";
        var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        var head = new StringBuilder();
        using var timeout = new CancellationTokenSource(TestSocket.DefaultWait);
        // Read one byte at a time so as to stop exactly at the blank line; a larger read could
        // swallow the start of the server's first frame.
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            await stream.ReadExactlyAsync(one, timeout.Token);
            head.Append((char)one[0]);
        }
        Assert.StartsWith("HTTP/1.1 101", head.ToString(), StringComparison.Ordinal);
        return tcp;
    }

    /// <summary>
    /// Polls until the probe returns something other than null. The probe runs before the deadline
    /// is checked, so it is tried at least once, and a result that is already there is returned
    /// without waiting.
    /// </summary>
    private static async Task<T> WaitForAsync<T>(Func<T?> probe, string what) where T : class
    {
        var deadline = DateTime.UtcNow + TestSocket.DefaultWait;
        while (true)
        {
            if (probe() is { } found)
                return found;
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"No {what} within the deadline");
            await Task.Yield();
        }
    }
}
