/*
 * Checks that closing a session through the user's grain reaches the right sockets. The cases
 * cross two questions: does the socket belong to the ended session, and does it connect before or
 * after the close. Only the first decides the outcome, so the ended session stays barred for later
 * connections while the user's other sessions carry on. The tests share one server through the
 * collection fixture and stay apart by using random user and session ids.
 */
using System.Net.WebSockets;
using Microsoft.Extensions.DependencyInjection;
using Tasino.Protocol.Realtime;
using Tasino.Server.Realtime;

namespace Tasino.Server.Tests.Realtime;

/// <summary>Closing one session's sockets through the user's session registry (what a logout does).</summary>
[Collection(RealtimeCollection.Name)]
public sealed class SessionCloseTests(RealtimeServerFixture fx)
{
    private const string Reason = "logged out";

    private IUserSessionsGrain SessionsOf(string userId) =>
        fx.Server.Services.GetRequiredService<IGrainFactory>().GetGrain<IUserSessionsGrain>(userId);

    /// <summary>A socket the server has registered: its first reply comes only after the registration.</summary>
    private async Task<TestSocket> OpenAsync(string userId, string sessionId)
    {
        var socket = await fx.ConnectAsync("u", userId, sessionId);
        await socket.RequestAsync(new Envelope { Ping = new Ping() });
        return socket;
    }

    [Theory]
    [InlineData("its open socket", true, false, true)]
    [InlineData("an open socket of another session of the user", false, false, false)]
    [InlineData("a connection of the ended session registered afterwards", true, true, true)]
    [InlineData("a later connection of another session", false, true, false)]
    public async Task Closing_a_session_ends_its_sockets_only(string @case, bool ofTheEndedSession, bool connectedAfter, bool closed)
    {
        var userId = Guid.NewGuid().ToString("D");
        var ended = "ended-" + Guid.NewGuid().ToString("N");
        var sessionId = ofTheEndedSession ? ended : "other-" + Guid.NewGuid().ToString("N");

        // A socket opened before the close must be registered by then, hence OpenAsync with its
        // ping; otherwise the close could overtake the registration and the case would test the
        // other order.
        var socket = connectedAfter ? null : await OpenAsync(userId, sessionId);
        await SessionsOf(userId).CloseSessionAsync(ended, Reason);
        // Connected without a ping, because the server may close this socket before it could
        // answer one.
        socket ??= await fx.ConnectAsync("u", userId, sessionId);
        await using var _ = socket;

        if (closed)
        {
            await socket.WaitClosedAsync();
            // Comparing tuples inside Assert.True checks status and reason together and lets the
            // case name appear in the failure message.
            Assert.True((WebSocketCloseStatus.NormalClosure, Reason) == (socket.CloseStatus, socket.CloseReason), @case);
        }
        else
        {
            // An answered ping proves the socket still works; the Closed flag alone could lag
            // behind a close under way.
            Assert.NotNull((await socket.RequestAsync(new Envelope { Ping = new Ping() })).Pong);
            Assert.False(socket.Closed, @case);
        }
    }
}
