using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Tasino.Platform.Backend;

namespace Tasino.Platform.Tests.Backend;

/// <summary>
/// The server's end of an in-process WebSocket pair over loopback TCP: the test reads what the client sent
/// and writes the frames a server would.
/// </summary>
internal sealed class SocketPeer : IDisposable
{
    private readonly TaskCompletionSource<WebSocket> _server = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<IDisposable> _owned = [];
    private TcpClient? _accepted;

    public Task<WebSocket> Server => _server.Task;

    /// <summary>Makes <paramref name="socket"/> open its connection to this peer.</summary>
    public void Attach(BackendSocket socket) => socket.OpenOverride = OpenAsync;

    private async Task<WebSocket> OpenAsync(Uri uri, string token, CancellationToken cancellationToken)
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            var client = new TcpClient();
            _owned.Add(client);
            var accept = listener.AcceptTcpClientAsync(cancellationToken).AsTask();
            await client.ConnectAsync(IPAddress.Loopback, ((IPEndPoint)listener.LocalEndpoint).Port, cancellationToken);
            var accepted = await accept;
            _owned.Add(accepted);
            _accepted = accepted;
            var server = WebSocket.CreateFromStream(accepted.GetStream(), new WebSocketCreationOptions { IsServer = true });
            _owned.Add(server);
            _server.SetResult(server);
            return WebSocket.CreateFromStream(client.GetStream(), new WebSocketCreationOptions { IsServer = false });
        }
        finally
        {
            listener.Stop();
        }
    }

    public async Task SendAsync(string json)
    {
        var server = await Server;
        await server.SendAsync(Encoding.UTF8.GetBytes(json), WebSocketMessageType.Text, endOfMessage: true, CancellationToken.None);
    }

    /// <summary>The next text frame the client sent, parsed; null when the client closed.</summary>
    public async Task<JsonElement?> ReceiveAsync()
    {
        var server = await Server;
        var buffer = new byte[64 * 1024];
        using var message = new MemoryStream();
        while (true)
        {
            var result = await server.ReceiveAsync(buffer, CancellationToken.None);
            if (result.MessageType == WebSocketMessageType.Close)
                return null;
            message.Write(buffer, 0, result.Count);
            if (result.EndOfMessage)
                return JsonDocument.Parse(message.ToArray()).RootElement.Clone();
        }
    }

    /// <summary>Runs the close handshake, then drops the TCP connection as a real server does (the client waits for that).</summary>
    public async Task CloseAsync(string reason)
    {
        var server = await Server;
        await server.CloseAsync(WebSocketCloseStatus.NormalClosure, reason, CancellationToken.None);
        _accepted?.Dispose();
    }

    public void Dispose()
    {
        foreach (var item in _owned)
            item.Dispose();
    }
}
