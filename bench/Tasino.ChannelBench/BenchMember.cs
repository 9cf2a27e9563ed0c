/*
 * Signs a new device account in over HTTP, holds its WebSocket to one host and records when each
 * numbered post arrives. The order is SignInAsync, then ConnectAsync, which opens the socket and
 * starts the receive loop, then RequestAsync or SendAsync. The loop passes each envelope to
 * Handle, which files a post under its number, completes the waiting request or counts an error.
 * Receipts and waiting replies are shared between the loop and the callers, and _gate guards both.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Tasino.Protocol;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;

namespace Tasino.ChannelBench;

/// <summary>One signed-in session with its socket in the channel; it notes when each numbered post reaches it.</summary>
internal sealed class BenchMember : IAsyncDisposable
{
    private readonly ClientWebSocket _socket = new();
    private readonly Lock _gate = new();
    /// <summary>
    /// A ClientWebSocket permits one outstanding send at a time, and a Lock cannot be held across
    /// an await, hence a semaphore.
    /// </summary>
    private readonly SemaphoreSlim _sending = new(1, 1);
    private readonly Dictionary<string, TaskCompletionSource<Envelope>> _replies = new(StringComparer.Ordinal);
    /// <summary>
    /// Keeps one timestamp per copy, so a list longer than one shows a duplicate.
    /// </summary>
    private readonly Dictionary<int, List<long>> _receipts = [];
    /// <summary>
    /// Completed from the start, so DisposeAsync can await it on a member that never connected.
    /// </summary>
    private Task _receiving = Task.CompletedTask;
    private int _cid;
    private int _errors;

    public string UserId { get; private set; } = "";
    public string Token { get; private set; } = "";
    public string? Ended { get; private set; }
    /// <summary>Refusals the server sent without a request id (a refused send).</summary>
    public int Errors => Volatile.Read(ref _errors);

    public int ReceivedCount
    {
        // Counts distinct post numbers, not copies: receipts of 0, 1 and 1 give 2, so a duplicate
        // cannot hide a missing post.
        get
        {
            lock (_gate)
                return _receipts.Count;
        }
    }

    /// <summary>When post <paramref name="number"/> arrived (Stopwatch ticks), once per copy; null when it did not.</summary>
    public IReadOnlyList<long>? ReceiptsOf(int number)
    {
        // Returns a copy, because the receive loop may still append to the stored list.
        lock (_gate)
            return _receipts.TryGetValue(number, out var times) ? [.. times] : null;
    }

    public static async Task<BenchMember> SignInAsync(HttpClient http, Uri host, string serverKey)
    {
        var member = new BenchMember();
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(host, "v2/account/authenticate/device?create=true"))
        {
            Content = new StringContent(JsonSerializer.Serialize(new AuthenticateDeviceRequest { Id = "bench-" + Guid.NewGuid().ToString("N") },
                ProtocolJson.Default.AuthenticateDeviceRequest), Encoding.UTF8, "application/json"),
        };
        // Basic credentials with the server key as user name and an empty password, hence the
        // trailing colon.
        request.Headers.Authorization = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes(serverKey + ":")));
        using var reply = await http.SendAsync(request);
        reply.EnsureSuccessStatusCode();
        var session = JsonSerializer.Deserialize(await reply.Content.ReadAsStringAsync(), ProtocolJson.Default.SessionReply)!;
        member.Token = session.Token;
        // the token's "uid" claim is the user id
        var payload = session.Token.Split('.')[1].Replace('-', '+').Replace('_', '/');
        // Convert.FromBase64String needs a length divisible by four, while token segments come
        // unpadded: 10 characters get two '=' signs, and 12 get none because of the outer
        // remainder.
        payload = payload.PadRight(payload.Length + (4 - payload.Length % 4) % 4, '=');
        using var claims = JsonDocument.Parse(Convert.FromBase64String(payload));
        member.UserId = claims.RootElement.GetProperty("uid").GetString()!;
        return member;
    }

    public async Task ConnectAsync(Uri host)
    {
        // Request headers have to be set before connecting; the options are locked afterwards.
        _socket.Options.SetRequestHeader("Authorization", "Bearer " + Token);
        await _socket.ConnectAsync(new Uri(host.ToString().Replace("http", "ws", StringComparison.Ordinal) + "ws"), CancellationToken.None);
        _receiving = Task.Run(ReceiveAsync);
    }

    public async Task<Envelope> RequestAsync(Envelope envelope)
    {
        var cid = Interlocked.Increment(ref _cid).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Handle completes this while holding _gate, so the continuation must not run inline on
        // the receive loop.
        var reply = new TaskCompletionSource<Envelope>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Registered before the send, because the reply can arrive before SendAsync returns.
        lock (_gate)
            _replies[cid] = reply;
        await SendAsync(envelope with { Cid = cid });
        return await reply.Task.WaitAsync(TimeSpan.FromSeconds(30));
    }

    public async Task SendAsync(Envelope envelope)
    {
        var bytes = JsonSerializer.SerializeToUtf8Bytes(envelope, ProtocolJson.Default.Envelope);
        await _sending.WaitAsync();
        try
        {
            await _socket.SendAsync(bytes, WebSocketMessageType.Text, true, CancellationToken.None);
        }
        finally
        {
            _sending.Release();
        }
    }

    private async Task ReceiveAsync()
    {
        var buffer = new byte[64 * 1024];
        try
        {
            while (true)
            {
                var count = 0;
                ValueWebSocketReceiveResult result;
                // One message may arrive in several pieces; each is appended after the bytes
                // already read until the end of the message.
                do
                {
                    result = await _socket.ReceiveAsync(buffer.AsMemory(count), CancellationToken.None);
                    count += result.Count;
                }
                while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);
                if (result.MessageType == WebSocketMessageType.Close)
                    break;
                // Taken before parsing, so JSON work and waiting for the lock do not add to the
                // measured latency.
                var at = Stopwatch.GetTimestamp();
                Handle(JsonSerializer.Deserialize(buffer.AsSpan(0, count), ProtocolJson.Default.Envelope)!, at);
            }
            Ended = "closed: " + _socket.CloseStatusDescription;
        }
        catch (WebSocketException e)
        {
            Ended = e.Message;
        }
    }

    private void Handle(Envelope envelope, long at)
    {
        if (envelope.ChannelMessage is { Code: 0 } message)
        {
            using var content = JsonDocument.Parse(message.Content);
            var text = content.RootElement.GetProperty("Public").GetString()!;
            // The text starts with the post number that the posting loop wrote: "17:bench" gives
            // 17.
            var number = int.Parse(text.AsSpan(0, text.IndexOf(':')), System.Globalization.CultureInfo.InvariantCulture);
            lock (_gate)
            {
                if (!_receipts.TryGetValue(number, out var times))
                    _receipts[number] = times = [];
                times.Add(at);
            }
        }
        else if (envelope.Cid is { } cid)
        {
            lock (_gate)
                if (_replies.Remove(cid, out var waiting))
                    waiting.TrySetResult(envelope);
        }
        else if (envelope.Error is not null)
            Interlocked.Increment(ref _errors);
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            // Sends only the close frame. The receive loop is still reading and ends on the
            // server's own close, whereas CloseAsync would read from the socket alongside it.
            if (_socket.State == WebSocketState.Open)
                await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
            await _receiving.WaitAsync(TimeSpan.FromSeconds(2));
        }
        catch (Exception e) when (e is WebSocketException or TimeoutException)
        {
        }
        _socket.Dispose();
        _sending.Dispose();
    }
}
