using System.Net;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Tasino.EndToEnd.Faults;

/// <summary>The start-up step a request belongs to.</summary>
public enum StartupStep
{
    Other,
    /// <summary>The clock probe at "/".</summary>
    Probe,
    Notice,
    Login,
    Account,
    Storage,
    Socket,
}

/// <summary>What the proxy does to one request instead of passing it through.</summary>
public abstract record Fault
{
    /// <summary>Answers this status and body without asking the server.</summary>
    public sealed record Reply(int Status, string Body, string ContentType = "application/json") : Fault;

    /// <summary>Passes the request on once the gate has opened.</summary>
    public sealed record HoldUntil(Task Gate) : Fault;

    /// <summary>Drops the connection without an answer.</summary>
    public sealed record Reset : Fault;

    /// <summary>Never answers a socket upgrade (until the caller gives up).</summary>
    public sealed record StallUpgrade : Fault;

    /// <summary>Opens the socket, then closes it at once as the server would.</summary>
    public sealed record CloseAfterOpen : Fault;

    /// <summary>Opens the socket, sends these frames first (text, or binary when marked), then passes traffic through.</summary>
    public sealed record FramesFirst(IReadOnlyList<(bool Binary, byte[] Bytes)> Frames) : Fault;
}

/// <summary>
/// A reverse proxy in front of the real server that breaks what <see cref="Faults"/> says: the n-th request of a
/// start-up step (counted from 1) gets the returned fault, null passes it through. The notice file it passes on names
/// the proxy's own port, so the app stays behind it.
/// </summary>
public sealed class FaultProxy : IAsyncDisposable
{
    private readonly WebApplication _app;
    private Uri _upstream;
    private readonly HttpClient _http = new(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false });
    private readonly Dictionary<StartupStep, int> _counts = [];
    private readonly object _gate = new();
    // Ends held requests and open sockets at once, so stopping never waits for them to drain.
    private readonly CancellationTokenSource _closing = new();
    private readonly TaskCompletionSource _firstSocketClosed = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private FaultProxy(WebApplication app, Uri upstream)
    {
        _app = app;
        _upstream = upstream;
    }

    public Func<StartupStep, int, Fault?> Faults { get; set; } = static (_, _) => null;

    public Uri BaseAddress { get; private set; } = null!;

    /// <summary>Where requests go on to; a port nothing listens on stands for a server that is down.</summary>
    public Uri Upstream { get => _upstream; set => _upstream = value; }

    /// <summary>Completes when the proxy has closed a socket by <see cref="Fault.CloseAfterOpen"/>.</summary>
    public Task SocketClosedByProxy => _firstSocketClosed.Task;

    /// <summary>Raised (on a pool thread) when a socket upgrade is held by <see cref="Fault.StallUpgrade"/>.</summary>
    public event Action? UpgradeStalled;

    public int Count(StartupStep step)
    {
        lock (_gate)
            return _counts.GetValueOrDefault(step);
    }

    public static async Task<FaultProxy> StartAsync(Uri upstream)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        var proxy = new FaultProxy(app, upstream);
        app.UseWebSockets();
        app.Run(proxy.HandleAsync);
        await app.StartAsync();
        var address = app.Services.GetService(typeof(IServer)) is IServer server
            ? server.Features.Get<IServerAddressesFeature>()!.Addresses.First()
            : throw new InvalidOperationException("no server");
        proxy.BaseAddress = new Uri(address.EndsWith('/') ? address : address + "/");
        return proxy;
    }

    public static StartupStep StepOf(HttpRequest request) => (request.Method, request.Path.Value ?? "") switch
    {
        (_, "/ws") => StartupStep.Socket,
        ("HEAD" or "GET", "/") => StartupStep.Probe,
        ("GET", "/files/PrivateMessage.json" or "/file/PrivateMessage.json") => StartupStep.Notice,
        ("POST", "/v2/account/authenticate/device") => StartupStep.Login,
        ("GET", "/v2/account") => StartupStep.Account,
        ("POST", "/v2/storage") => StartupStep.Storage,
        _ => StartupStep.Other,
    };

    private Fault? Next(StartupStep step)
    {
        int nth;
        lock (_gate)
            _counts[step] = nth = _counts.GetValueOrDefault(step) + 1;
        return step == StartupStep.Other ? null : Faults(step, nth);
    }

    private async Task HandleAsync(HttpContext context)
    {
        using var ending = _closing.Token.Register(context.Abort);
        var step = StepOf(context.Request);
        var fault = Next(step);
        try
        {
            if (step == StartupStep.Socket)
                await SocketAsync(context, fault);
            else
                await HttpAsync(context, step, fault);
        }
        catch (Exception) when (context.RequestAborted.IsCancellationRequested)
        {
            // the app gave up on this request; nothing to answer
        }
    }

    private async Task HttpAsync(HttpContext context, StartupStep step, Fault? fault)
    {
        switch (fault)
        {
            case Fault.Reply reply:
                context.Response.StatusCode = reply.Status;
                context.Response.ContentType = reply.ContentType;
                await context.Response.WriteAsync(reply.Body);
                return;
            case Fault.Reset:
                context.Abort();
                return;
            case Fault.HoldUntil hold:
                await hold.Gate.WaitAsync(context.RequestAborted);
                break;
        }

        using var request = new HttpRequestMessage(new HttpMethod(context.Request.Method), new Uri(_upstream, context.Request.Path + context.Request.QueryString));
        var body = new MemoryStream();
        await context.Request.Body.CopyToAsync(body, context.RequestAborted);
        if (body.Length > 0 || context.Request.ContentType is not null)
        {
            request.Content = new ByteArrayContent(body.ToArray());
            if (context.Request.ContentType is { } type)
                request.Content.Headers.TryAddWithoutValidation("Content-Type", type);
        }
        foreach (var (name, values) in context.Request.Headers)
        {
            if (name is "Host" or "Content-Type" or "Content-Length" or "Connection" or "Transfer-Encoding")
                continue;
            request.Headers.TryAddWithoutValidation(name, values.ToArray());
        }

        HttpResponseMessage response;
        try
        {
            response = await _http.SendAsync(request, context.RequestAborted);
        }
        catch (HttpRequestException)
        {
            // nothing listens upstream: the app sees a server that is down, not one that answers
            context.Abort();
            return;
        }
        using var answered = response;
        context.Response.StatusCode = (int)response.StatusCode;
        foreach (var (name, values) in response.Headers.Concat(response.Content.Headers))
        {
            if (name is "Transfer-Encoding" or "Connection" or "Content-Length")
                continue;
            context.Response.Headers[name] = values.ToArray();
        }
        var bytes = await response.Content.ReadAsByteArrayAsync(context.RequestAborted);
        if (step == StartupStep.Notice && response.StatusCode == HttpStatusCode.OK)
            bytes = Encoding.UTF8.GetBytes(BehindTheProxy(Encoding.UTF8.GetString(bytes)));
        await context.Response.Body.WriteAsync(bytes, context.RequestAborted);
    }

    // The notice names the server's own address; the app must keep coming through here.
    private string BehindTheProxy(string notice)
    {
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(notice);
        }
        catch (System.Text.Json.JsonException)
        {
            return notice;
        }
        if (node is not JsonObject file || file["web"] is not JsonArray { Count: >= 3 } web)
            return notice;
        web[1] = BaseAddress.Host;
        web[2] = BaseAddress.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return file.ToJsonString();
    }

    private async Task SocketAsync(HttpContext context, Fault? fault)
    {
        if (fault is Fault.StallUpgrade)
        {
            UpgradeStalled?.Invoke();
            await Task.Delay(Timeout.Infinite, context.RequestAborted);
            return;
        }
        if (fault is Fault.Reply or Fault.Reset or Fault.HoldUntil)
        {
            await HttpAsync(context, StartupStep.Socket, fault);
            return;
        }
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }

        using var upstream = new ClientWebSocket();
        if (context.Request.Headers.Authorization is { Count: > 0 } auth)
            upstream.Options.SetRequestHeader("Authorization", auth.ToString());
        var target = new UriBuilder(new Uri(_upstream, "/ws" + context.Request.QueryString)) { Scheme = "ws" }.Uri;
        try
        {
            await upstream.ConnectAsync(target, context.RequestAborted);
        }
        catch (Exception) when (!context.RequestAborted.IsCancellationRequested)
        {
            context.Abort();
            return;
        }
        using var client = await context.WebSockets.AcceptWebSocketAsync();

        if (fault is Fault.CloseAfterOpen)
        {
            await client.CloseAsync(WebSocketCloseStatus.InternalServerError, "dropped by the proxy", CancellationToken.None);
            _firstSocketClosed.TrySetResult();
            return;
        }
        if (fault is Fault.FramesFirst first)
        {
            foreach (var (binary, bytes) in first.Frames)
                await client.SendAsync(bytes, binary ? WebSocketMessageType.Binary : WebSocketMessageType.Text, true, context.RequestAborted);
        }

        using var stop = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
        var up = PumpAsync(client, upstream, stop.Token);
        var down = PumpAsync(upstream, client, stop.Token);
        await Task.WhenAny(up, down);
        await stop.CancelAsync();
        await Task.WhenAll(up, down);
    }

    private static async Task PumpAsync(WebSocket from, WebSocket to, CancellationToken stop)
    {
        var buffer = new byte[64 * 1024];
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var result = await from.ReceiveAsync(buffer, stop);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    await to.CloseOutputAsync(from.CloseStatus ?? WebSocketCloseStatus.NormalClosure, from.CloseStatusDescription, CancellationToken.None);
                    return;
                }
                await to.SendAsync(buffer.AsMemory(0, result.Count), result.MessageType, result.EndOfMessage, stop);
            }
        }
        catch (Exception) when (stop.IsCancellationRequested || from.State != WebSocketState.Open || to.State != WebSocketState.Open)
        {
            // one side ended; the other is closed with it
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _closing.CancelAsync();
        using (var bound = new CancellationTokenSource(TimeSpan.FromSeconds(2)))
            await _app.StopAsync(bound.Token);
        await _app.DisposeAsync();
        _http.Dispose();
        _closing.Dispose();
    }
}
