/*
 * Follows operator requests and session changes from the HTTP API to real WebSockets on a running
 * server. OnlineAsync signs a user in and returns only after the socket has received its own
 * session check; tests then act through AdminAsync or a second login and wait for matching
 * envelopes. Where nothing should arrive, a ping request goes first and the received envelopes are
 * searched afterwards. Database digests and the HTTP inbox show what was stored.
 */
using System.Net;
using System.Text.Json;
using Microsoft.IdentityModel.JsonWebTokens;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;
using Tasino.Server.Hosting;
using Tasino.Server.Tests.Realtime;

namespace Tasino.Server.Tests.Operators;

/// <summary>The whole server: operator actions and the session check reach the users' open sockets.</summary>
public sealed class OperatorSocketTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Keeps the test server's host and port and changes only the scheme and the path.
    /// </summary>
    private Uri SocketAddress => new UriBuilder(fixture.Server.BaseAddress) { Scheme = "ws", Path = "/ws" }.Uri;

    /// <summary>
    /// Reads the claim without validating the token's signature, which is enough for a token the
    /// test has just received.
    /// </summary>
    private static string SessionIdOf(string token) => new JsonWebToken(token).GetPayloadValue<string>("sid");

    private static string UserIdOf(string token) => new JsonWebToken(token).GetPayloadValue<string>("uid");

    /// <summary>
    /// Builds the predicate for WaitForAsync. A null subject matches on the code alone, and an
    /// envelope that carries no notifications gives false.
    /// </summary>
    private static Func<Envelope, bool> Notification(int code, string? subject = null) =>
        e => e.Notifications?.Notifications.Any(n => n.Code == code && (subject is null || n.Subject == subject)) ?? false;

    /// <summary>A signed-in user's open socket, once the server has registered it (its own session check has come).</summary>
    private async Task<(TestSocket Socket, ApiClient Client, SessionReply Session)> OnlineAsync(string? deviceId = null)
    {
        var client = fixture.Client();
        // Giving the same device id twice signs in to the same account with a new session; the
        // second-session test depends on that.
        var session = await client.LoginAsync(deviceId);
        var socket = await TestSocket.ConnectAsync(SocketAddress, session.Token);
        await socket.WaitForAsync(Notification(NotificationCodes.SessionId, SessionIdOf(session.Token)), "own session check");
        // The caller owns both the socket and the client and must dispose them.
        return (socket, client, session);
    }

    /// <summary>
    /// Sends the key as basic credentials, the admin key unless another is given. The override lets
    /// refusal tests present the wrong key on an otherwise equal request.
    /// </summary>
    private Task<Reply> AdminAsync(ApiClient client, string path, string body, string? key = null) =>
        client.SendAsync(HttpMethod.Post, path, body, basic: true, key: key ?? fixture.Server.AdminKey);

    [Fact]
    public async Task A_second_session_of_the_account_is_announced_to_every_socket_of_the_user()
    {
        var device = ApiClient.NewDeviceId();
        // The first socket has to be online before the second login, or it could not witness the
        // announcement. The stranger is there to show that the announcement stays within one
        // account.
        var (first, firstClient, _) = await OnlineAsync(device);
        var (stranger, strangerClient, _) = await OnlineAsync();
        await using var a = first;
        await using var b = stranger;
        using var c = firstClient;
        using var d = strangerClient;

        var (second, secondClient, secondSession) = await OnlineAsync(device);
        await using var e = second;
        using var f = secondClient;
        var newId = SessionIdOf(secondSession.Token);

        // Matches on the new session's id, because the first socket has already received a check
        // for its own session and the code alone would match that one.
        var seen = await first.WaitForAsync(Notification(NotificationCodes.SessionId, newId), "the other session's check");
        var check = seen.Notifications!.Notifications.Single(n => n.Code == NotificationCodes.SessionId);
        Assert.Equal(Clock.SystemUserId, check.SenderId);
        Assert.False(check.Persistent);
        // The notification names the session by its id; the bearer token itself must not appear in
        // either text field.
        Assert.DoesNotContain(secondSession.Token, check.Subject + check.Content);

        // The ping request gives a misdirected announcement the chance to arrive before its
        // absence is checked.
        await stranger.RequestAsync(new Envelope { Ping = new Ping() });
        Assert.DoesNotContain(stranger.Received, e => Notification(NotificationCodes.SessionId, newId)(e));
        // Live only: the inbox never lists it.
        Assert.Empty((await secondClient.GetAsync("/v2/notification", secondClient.Json.NotificationListReply)).Notifications);
    }

    [Theory]
    [InlineData("banned")]
    [InlineData("logged out")]
    public async Task An_ended_session_cannot_open_a_socket_and_a_ban_closes_the_open_one(string @case)
    {
        var (socket, client, session) = await OnlineAsync();
        await using var _ = socket;
        using var __ = client;

        if (@case == "banned")
        {
            // The ban is sent from a separate client that never signs in; the admin key alone
            // authorises it.
            using var admin = fixture.Client();
            var reply = await AdminAsync(admin, "/admin/ban", $"{{\"user_id\":\"{UserIdOf(session.Token)}\",\"banned\":true}}");
            Assert.Equal(HttpStatusCode.OK, reply.Status);
            // Only the ban is expected to close the open socket. The logout case checks no more
            // than that the old token cannot open a new one.
            await socket.WaitClosedAsync();
        }
        else
        {
            Assert.Equal(HttpStatusCode.OK, (await client.SendAsync(HttpMethod.Post, "/v2/session/logout", "{}")).Status);
        }

        Assert.Equal(HttpStatusCode.Unauthorized, await TestSocket.RefusedStatusAsync(SocketAddress, "Bearer " + session.Token));
    }

    /// <summary>
    /// Each row holds a label, a body, and the expected status and error code. USER stands for the
    /// signed-in user's id. The label is more than a description: the three key and token rows are
    /// picked by it in the test's switch, so renaming one there or here would send its valid body
    /// with the admin key.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode, int> RefusedNotifications => new()
    {
        { "the session check", """{"user_ids":["USER"],"code":15,"subject":"forged"}""", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument },
        { "an unknown code", """{"user_ids":["USER"],"code":99,"subject":"forged"}""", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument },
        { "no code", """{"user_ids":["USER"],"subject":"forged"}""", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument },
        { "content not an object", """{"user_ids":["USER"],"code":11,"subject":"forged","content":"[1]"}""", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument },
        { "no user", """{"user_ids":[],"code":3,"subject":"forged"}""", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument },
        { "an unknown user among known ones", """{"user_ids":["USER","nobody"],"code":3,"subject":"forged"}""", HttpStatusCode.NotFound, ErrorCodes.NotFound },
        { "malformed JSON", """{"user_ids":["USER"],"code":""", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument },
        { "the server key every app carries", """{"user_ids":["USER"],"code":3,"subject":"forged"}""", HttpStatusCode.Unauthorized, ErrorCodes.Unauthenticated },
        { "a wrong key", """{"user_ids":["USER"],"code":3,"subject":"forged"}""", HttpStatusCode.Unauthorized, ErrorCodes.Unauthenticated },
        { "a user's own token", """{"user_ids":["USER"],"code":3,"subject":"forged"}""", HttpStatusCode.Unauthorized, ErrorCodes.Unauthenticated },
    };

    [Theory]
    [MemberData(nameof(RefusedNotifications))]
    public async Task Only_the_operator_sends_notifications_and_a_refused_one_reaches_nobody(string @case, string body, HttpStatusCode status, int code)
    {
        var (socket, client, session) = await OnlineAsync();
        await using var _ = socket;
        using var __ = client;
        // Taken after sign-in, so the rows that login writes are not mistaken for an effect of the
        // refused request.
        var before = await fixture.DatabaseDigestAsync();
        // The ordinal comparison is case-sensitive, so the property name user_ids is left as it
        // is.
        var request = body.Replace("USER", UserIdOf(session.Token), StringComparison.Ordinal);

        var reply = @case switch
        {
            "the server key every app carries" => await AdminAsync(client, "/admin/notify", request, key: fixture.Server.ServerKey),
            "a wrong key" => await AdminAsync(client, "/admin/notify", request, key: "wrong"),
            "a user's own token" => await client.SendAsync(HttpMethod.Post, "/admin/notify", request),
            _ => await AdminAsync(client, "/admin/notify", request),
        };

        reply.AssertError(status, code);
        // As the refused push should never come, there is nothing to wait for; the ping request
        // comes before the search instead.
        await socket.RequestAsync(new Envelope { Ping = new Ping() });
        Assert.DoesNotContain(socket.Received, e => e.Notifications?.Notifications.Any(n => n.Subject == "forged") ?? false);
        // Covers the mixed row as well: one unknown id among known ones must store nothing for the
        // known user either.
        Assert.Equal(before, await fixture.DatabaseDigestAsync());
    }

    /// <summary>
    /// The second value is what the operator asks for, the third what happens. Exit and Restart are
    /// asked to persist but are not stored, SystemMessage is stored on request, and AdminMessage is
    /// sent with persistence off.
    /// </summary>
    [Theory]
    [InlineData(NotificationCodes.Exit, true, false)]
    [InlineData(NotificationCodes.Restart, true, false)]
    [InlineData(NotificationCodes.SystemMessage, true, true)]
    [InlineData(NotificationCodes.AdminMessage, false, false)]
    public async Task An_operator_notification_is_pushed_from_the_system_and_stored_when_asked(int code, bool persistent, bool stored)
    {
        var (socket, client, session) = await OnlineAsync();
        await using var _ = socket;
        using var __ = client;
        using var admin = fixture.Client();
        var body = JsonSerializer.Serialize(new { user_ids = new[] { UserIdOf(session.Token) }, code, subject = "from the operator", content = "{\"m\":\"سلام\"}", persistent });

        Assert.Equal(HttpStatusCode.OK, (await AdminAsync(admin, "/admin/notify", body)).Status);

        var pushed = (await socket.WaitForAsync(Notification(code, "from the operator"), "the operator's notification"))
            .Notifications!.Notifications.Single(n => n.Code == code);
        // The pushed flag must tell the outcome and not the request: for Exit with persistent
        // true, the user sees Persistent false and the inbox lists nothing.
        Assert.Equal((Clock.SystemUserId, "{\"m\":\"سلام\"}", stored), (pushed.SenderId, pushed.Content, pushed.Persistent));
        var listed = (await client.GetAsync("/v2/notification", client.Json.NotificationListReply)).Notifications;
        // Filters by code, so other entries in the inbox would not disturb the count.
        Assert.Equal(stored ? 1 : 0, listed.Count(n => n.Code == code));
    }

    [Fact]
    public async Task A_repeated_id_counts_once_toward_the_limit_and_is_sent_once()
    {
        var (socket, client, session) = await OnlineAsync();
        await using var _ = socket;
        using var __ = client;
        using var admin = fixture.Client();
        // One id repeated 150 times. The request succeeds only if repeats are dropped before the
        // limit is applied, and the single inbox entry shows they are also dropped before sending.
        var body = JsonSerializer.Serialize(new { user_ids = Enumerable.Repeat(UserIdOf(session.Token), 150), code = NotificationCodes.SystemMessage, subject = "once", persistent = true });

        Assert.Equal(HttpStatusCode.OK, (await AdminAsync(admin, "/admin/notify", body)).Status);

        await socket.WaitForAsync(Notification(NotificationCodes.SystemMessage, "once"), "the notification");
        var listed = (await client.GetAsync("/v2/notification", client.Json.NotificationListReply)).Notifications;
        Assert.Single(listed, n => n.Subject == "once");
    }
}
