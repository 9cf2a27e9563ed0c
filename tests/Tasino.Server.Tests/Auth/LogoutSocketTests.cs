/*
 * Checks what an HTTP logout does to open WebSockets, on a server that the class fixture starts
 * for this class. OnlineAsync logs in, connects a socket and waits for the notification naming its
 * session. The test does this twice for one device, logs one session out, and probes the other
 * over socket and HTTP.
 */
using System.Net;
using System.Net.WebSockets;
using Microsoft.IdentityModel.JsonWebTokens;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;
using Tasino.Server.Tests.Realtime;

namespace Tasino.Server.Tests.Auth;

/// <summary>The whole server: a logout ends the socket of its own session and no other.</summary>
public sealed class LogoutSocketTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private Uri SocketAddress => new UriBuilder(fixture.Server.BaseAddress) { Scheme = "ws", Path = "/ws" }.Uri;

    /// <summary>
    /// Only parses the token; neither signature nor lifetime is checked here.
    /// </summary>
    private static string SessionIdOf(string token) => new JsonWebToken(token).GetPayloadValue<string>("sid");

    /// <summary>
    /// The caller owns both returned objects and must dispose them.
    /// </summary>
    private async Task<(TestSocket Socket, ApiClient Client)> OnlineAsync(string deviceId)
    {
        var client = fixture.Client();
        var session = await client.LoginAsync(deviceId);
        var socket = await TestSocket.ConnectAsync(SocketAddress, session.Token);
        // The own session check comes once the socket is registered: only then can a logout find it.
        await socket.WaitForAsync(e => e.Notifications?.Notifications.Any(n =>
            n.Code == NotificationCodes.SessionId && n.Subject == SessionIdOf(session.Token)) ?? false, "own session check");
        return (socket, client);
    }

    [Fact]
    public async Task Logout_closes_the_open_socket_of_that_session_and_leaves_the_user_s_other_session_connected()
    {
        var device = ApiClient.NewDeviceId();
        var (leaving, leavingClient) = await OnlineAsync(device);
        var (staying, stayingClient) = await OnlineAsync(device);
        // Variables from a deconstruction cannot be declared with using, so these aliases take
        // over the disposal.
        await using var a = leaving;
        await using var b = staying;
        using var c = leavingClient;
        using var d = stayingClient;

        Assert.Equal(HttpStatusCode.OK, (await leavingClient.SendAsync(HttpMethod.Post, "/v2/session/logout", "{}")).Status);

        // The close may arrive after the logout reply, so it is awaited before the status is read.
        await leaving.WaitClosedAsync();
        Assert.Equal((WebSocketCloseStatus.NormalClosure, "logged out"), (leaving.CloseStatus, leaving.CloseReason));
        // A full round trip shows that the socket still works, which the Closed flag alone would
        // not.
        Assert.NotNull((await staying.RequestAsync(new Envelope { Ping = new Ping() })).Pong);
        Assert.False(staying.Closed);
        Assert.Equal(HttpStatusCode.OK, (await stayingClient.SendAsync(HttpMethod.Get, "/v2/account")).Status);
    }
}
