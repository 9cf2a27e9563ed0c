using System.Net;
using System.Net.Sockets;
using System.Text;
using Tasino.Platform.Backend;
using Tasino.Platform.Net;

namespace Tasino.Platform.Tests.Backend;

public class LocalhostResolutionTests
{
    /// <summary>
    /// The match ignores case and one trailing dot, and needs a whole last label: "game.localhost"
    /// passes, "notlocalhost" does not.
    /// </summary>
    [Theory]
    [InlineData("localhost", true)]
    [InlineData("LocalHost", true)]
    [InlineData("localhost.", true)]
    [InlineData("game.localhost", true)]
    [InlineData("a.b.GAME.localhost.", true)]
    [InlineData("notlocalhost", false)]
    [InlineData("localhost.example.com", false)]
    [InlineData("game.localhost.example", false)]
    [InlineData("127.0.0.1", false)]
    [InlineData("", false)]
    public void Names_under_localhost(string host, bool local) =>
        Assert.Equal(local, LocalhostResolution.IsLocalhostName(host));

    [Fact]
    public void Localhost_names_try_ipv4_loopback_first()
    {
        Assert.Equal([IPAddress.Loopback, IPAddress.IPv6Loopback], LocalhostResolution.LoopbackAddressesFor("game.localhost"));
        Assert.Empty(LocalhostResolution.LoopbackAddressesFor("example.com"));
    }

    [Fact]
    public async Task A_client_built_for_game_localhost_reaches_a_server_on_127_0_0_1()
    {
        // Port 0 lets the system pick a free port, which is read back after Start.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Not awaited yet, because it finishes only after the client's request below has arrived.
        var served = ServeOneAsync(listener, """{"id":"CheckOnline","payload":"1700000000000"}""");

        using var client = new BackendClient("http", "game.localhost", port, "key");
        var session = BackendSession.Restore(TestTokens.Make("u", "n", "s", DateTimeOffset.UtcNow.AddHours(1)), "r");
        var reply = await client.RpcAsync(session, "CheckOnline", "token").WaitAsync(FrameDispatcher.DefaultBound);

        Assert.Equal("1700000000000", reply.Payload);
        var head = await served.WaitAsync(FrameDispatcher.DefaultBound);
        Assert.StartsWith("POST /v2/rpc/CheckOnline ", head);
        // The connection goes to an IP address, but the Host header must keep the name the client
        // was built with.
        Assert.Contains($"Host: game.localhost:{port}", head);
    }

    /// <summary>Answers one HTTP request with a JSON body and gives back the request's head.</summary>
    private static async Task<string> ServeOneAsync(TcpListener listener, string json)
    {
        using var connection = await listener.AcceptTcpClientAsync();
        var stream = connection.GetStream();
        var received = new StringBuilder();
        var buffer = new byte[4096];
        // TCP may split the head over several reads, so reading goes on until the blank line that
        // ends it, or until the client closes.
        while (!received.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var count = await stream.ReadAsync(buffer);
            if (count == 0)
                break;
            received.Append(Encoding.ASCII.GetString(buffer, 0, count));
        }
        // Encoded first because Content-Length counts bytes, not characters.
        var body = Encoding.UTF8.GetBytes(json);
        var response = $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(response));
        await stream.WriteAsync(body);
        var text = received.ToString();
        return text[..text.IndexOf("\r\n\r\n", StringComparison.Ordinal)];
    }
}
