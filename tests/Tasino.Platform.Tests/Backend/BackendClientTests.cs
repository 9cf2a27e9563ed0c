/*
 * Tests BackendClient against a stub HTTP handler that records requests and returns prepared
 * replies, so the exact URLs, headers and bodies can be checked without a server. The tests cover
 * device login, the mapping of failed replies to BackendException kinds, session refresh before a
 * call, query encoding, time-outs and cancellation. Sessions are built from test tokens with a
 * chosen remaining life, since that life decides whether the client sends a refresh first. Only
 * the last test leaves out the stub and goes through the real network stack.
 */
using System.Net;
using System.Net.Http;
using System.Net.Sockets;
using System.Text;
using Tasino.Platform.Backend;

namespace Tasino.Platform.Tests.Backend;

public class BackendClientTests
{
    /// <summary>
    /// Limits how long a test waits. If it runs out, WaitAsync throws TimeoutException, which is
    /// not a BackendException, so a hang cannot pass for an expected error.
    /// </summary>
    private static readonly TimeSpan Bound = FrameDispatcher.DefaultBound;

    /// <summary>
    /// The expiry is placed relative to the real clock and carried in the token itself. Callers
    /// pick values far from the refresh limit, such as 2 or 60 minutes, so a slow run does not
    /// change the outcome.
    /// </summary>
    private static BackendSession SessionExpiringIn(TimeSpan left, string refreshToken = "r1") =>
        BackendSession.Restore(TestTokens.Make("u-1", "1234567890", "s-1", DateTimeOffset.UtcNow + left), refreshToken);

    /// <summary>
    /// With the $$ prefix, double braces are holes and single braces are literal JSON. The bool is
    /// spelled out because C# would print True, which is not JSON. Tokens go in unescaped, so they
    /// must hold no quotes or backslashes.
    /// </summary>
    private static string SessionJson(string token, string refresh, bool created = false) =>
        $$"""{"token":"{{token}}","refresh_token":"{{refresh}}","created":{{(created ? "true" : "false")}}}""";

    [Fact]
    public async Task Device_login_uses_the_server_key_and_reads_the_new_session()
    {
        var token = TestTokens.Make("u-7", "0987654321", "s-7", DateTimeOffset.UtcNow.AddHours(1));
        var stub = new StubHandler((_, _) => StubHandler.Json(HttpStatusCode.OK, SessionJson(token, "r-7", created: true)));
        using var client = new BackendClient("http", "127.0.0.1", 7350, "sekret", stub);

        var session = await client.AuthenticateDeviceAsync("device 1", create: false, username: "نام").WaitAsync(Bound);

        Assert.Equal(("u-7", "0987654321", "s-7", "r-7", true), (session.UserId, session.Username, session.SessionId, session.RefreshToken, session.Created));
        var (request, body) = Assert.Single(stub.Requests);
        Assert.Equal(HttpMethod.Post, request.Method);
        // The user name is percent-encoded as UTF-8, two bytes per Persian letter: %D9%86, %D8%A7,
        // %D9%85. create=false is sent explicitly, and the device id belongs in the body, not in
        // the URL.
        Assert.Equal("/v2/account/authenticate/device?create=false&username=%D9%86%D8%A7%D9%85", request.RequestUri!.PathAndQuery);
        Assert.Equal("Basic", request.Headers.Authorization!.Scheme);
        // Before there is a session, the server key acts as the Basic user name with an empty
        // password, hence the trailing colon.
        Assert.Equal("sekret:", Encoding.UTF8.GetString(Convert.FromBase64String(request.Headers.Authorization.Parameter!)));
        Assert.Equal("""{"id":"device 1"}""", body);
    }

    /// <summary>
    /// The first three rows have JSON bodies, whose message must reach the exception. The HTML page
    /// and the empty body have none, so the message falls back to the reason phrase of the status,
    /// for example 502 to "Bad Gateway".
    /// </summary>
    public static TheoryData<string, HttpStatusCode, string, BackendErrorKind, string> ErrorReplies => new()
    {
        { "banned", HttpStatusCode.Forbidden, """{"error":"banned","code":7,"message":"account banned"}""", BackendErrorKind.Banned, "account banned" },
        { "unknown device", HttpStatusCode.NotFound, """{"error":"not found","code":5,"message":"device not found"}""", BackendErrorKind.NotFound, "device not found" },
        { "bad key", HttpStatusCode.Unauthorized, """{"error":"unauthenticated","code":16,"message":"server key invalid"}""", BackendErrorKind.Unauthenticated, "server key invalid" },
        { "proxy page", HttpStatusCode.BadGateway, "<html>bad gateway</html>", BackendErrorKind.LostConnection, "Bad Gateway" },
        { "empty body", HttpStatusCode.Conflict, "", BackendErrorKind.Conflict, "Conflict" },
    };

    [Theory]
    [MemberData(nameof(ErrorReplies))]
    public async Task Error_replies_become_typed_errors(string because, HttpStatusCode status, string body, BackendErrorKind kind, string message)
    {
        var stub = new StubHandler((_, _) => StubHandler.Json(status, body));
        using var client = new BackendClient("http", "127.0.0.1", 7350, "key", stub);

        var error = await Assert.ThrowsAsync<BackendException>(() => client.AuthenticateDeviceAsync("d").WaitAsync(Bound));

        // Assert.True takes a message, so a failure names the row through its label.
        Assert.True(kind == error.Kind, because);
        Assert.Equal(message, error.Message);
        Assert.Equal((int)status, error.StatusCode);
    }

    [Fact]
    public async Task An_unreadable_success_reply_is_an_error_not_a_crash()
    {
        // The status says success but the JSON stops halfway. The parse failure must be wrapped as
        // a BackendException of kind Other, not escape as a JSON exception.
        var stub = new StubHandler((_, _) => StubHandler.Json(HttpStatusCode.OK, "{\"token\":"));
        using var client = new BackendClient("http", "127.0.0.1", 7350, "key", stub);

        var error = await Assert.ThrowsAsync<BackendException>(() => client.AuthenticateDeviceAsync("d").WaitAsync(Bound));

        Assert.Equal(BackendErrorKind.Other, error.Kind);
    }

    [Fact]
    public async Task A_session_near_expiry_is_refreshed_before_the_call_and_the_new_tokens_are_announced()
    {
        var fresh = TestTokens.Make("u-1", "1234567890", "s-2", DateTimeOffset.UtcNow.AddHours(2));
        // Answers by path: the refresh address gives the new tokens, and any other address gives
        // the RPC reply.
        var stub = new StubHandler((request, _) => request.RequestUri!.AbsolutePath switch
        {
            "/v2/account/session/refresh" => StubHandler.Json(HttpStatusCode.OK, SessionJson(fresh, "r2")),
            _ => StubHandler.Json(HttpStatusCode.OK, """{"id":"x","payload":"ok"}"""),
        });
        using var client = new BackendClient("http", "127.0.0.1", 7350, "key", stub);
        // Two minutes of life is close enough to expiry for the client to refresh before the call.
        var session = SessionExpiringIn(TimeSpan.FromMinutes(2));
        BackendSession? announced = null;
        client.SessionRefreshed += s => announced = s;

        var reply = await client.RpcAsync(session, "x", "{}").WaitAsync(Bound);

        Assert.Equal("ok", reply.Payload);
        // Assert.Collection demands exactly two requests in this order. The refresh is authorised
        // with the server key and sends the old refresh token; the RPC must then already carry the
        // new token.
        Assert.Collection(stub.Requests,
            refresh =>
            {
                Assert.Equal("Basic", refresh.Request.Headers.Authorization!.Scheme);
                Assert.Equal("""{"token":"r1"}""", refresh.Body);
            },
            call => Assert.Equal(fresh, call.Request.Headers.Authorization!.Parameter));
        // The caller's own session object is updated in place and announced, so whoever holds it
        // sees the new tokens without swapping references.
        Assert.Same(session, announced);
        Assert.Equal((fresh, "r2", "s-2"), (session.AuthToken, session.RefreshToken, session.SessionId));
    }

    [Fact]
    public void SessionRefreshed_is_raised_on_the_main_thread_when_a_dispatcher_is_given()
    {
        var main = new FrameDispatcher();
        var stub = new StubHandler((_, _) => StubHandler.Json(HttpStatusCode.OK, SessionJson(TestTokens.Make("u-1", "n", "s", DateTimeOffset.UtcNow.AddHours(2)), "r2")));
        using var client = new BackendClient("http", "127.0.0.1", 7350, "key", stub) { EventDispatcher = main };
        var raisedOn = 0;
        client.SessionRefreshed += _ => raisedOn = Environment.CurrentManagedThreadId;

        // Waits for the refresh while the dispatcher's queue stays untouched. That raisedOn is
        // still 0 afterwards shows the event was queued, not raised on the thread that finished
        // the request.
        FrameDispatcher.WaitWithoutPumping(client.SessionRefreshAsync(SessionExpiringIn(TimeSpan.FromHours(1))), "the refresh");
        Assert.Equal(0, raisedOn);
        // Pumping runs the queued event on this thread, which is the dispatcher's main thread, and
        // the handler then stores a thread id other than 0.
        main.PumpUntil(() => raisedOn != 0, "SessionRefreshed");

        Assert.Equal(main.MainThreadId, raisedOn);
    }

    /// <summary>
    /// The last argument is the expected number of refreshes. Only the third row meets both
    /// conditions, refreshing switched on and little life left; each of the others fails one of
    /// them.
    /// </summary>
    [Theory]
    [InlineData(true, 60, 0)]   // plenty of life left
    [InlineData(false, 2, 0)]   // refreshing is off
    [InlineData(true, 2, 1)]
    public async Task Refresh_happens_only_when_on_and_due(bool autoRefresh, int minutesLeft, int refreshes)
    {
        var stub = new StubHandler((request, _) => request.RequestUri!.AbsolutePath.EndsWith("/refresh", StringComparison.Ordinal)
            ? StubHandler.Json(HttpStatusCode.OK, SessionJson(TestTokens.Make("u-1", "n", "s", DateTimeOffset.UtcNow.AddHours(2)), "r2"))
            : StubHandler.Json(HttpStatusCode.OK, """{"user":{"id":"u-1","username":"n"},"wallet":"{}"}"""));
        using var client = new BackendClient("http", "127.0.0.1", 7350, "key", stub) { AutoRefreshSession = autoRefresh };

        await client.GetAccountAsync(SessionExpiringIn(TimeSpan.FromMinutes(minutesLeft))).WaitAsync(Bound);

        // Counts only refresh requests, because the account request itself is sent in all three
        // cases.
        Assert.Equal(refreshes, stub.Requests.Count(r => r.Request.RequestUri!.AbsolutePath.EndsWith("/refresh", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task Calls_racing_on_an_expiring_session_spend_its_refresh_token_once()
    {
        // A second refresh with the spent token would be refused by the server and fail that call.
        var release = new TaskCompletionSource<HttpResponseMessage>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The refresh with r1 hangs on release, which keeps it in flight while both calls start. A
        // refresh with any other token gets 401, and all other requests succeed at once.
        var stub = new StubHandler((request, body) => request.RequestUri!.AbsolutePath.EndsWith("/refresh", StringComparison.Ordinal)
            ? body.Contains("\"r1\"", StringComparison.Ordinal) ? release.Task : Task.FromResult(StubHandler.Json(HttpStatusCode.Unauthorized, "{}"))
            : Task.FromResult(StubHandler.Json(HttpStatusCode.OK, """{"id":"x","payload":"ok"}""")));
        using var client = new BackendClient("http", "127.0.0.1", 7350, "key", stub);
        var session = SessionExpiringIn(TimeSpan.FromMinutes(1));

        var first = client.RpcAsync(session, "x");
        var second = client.RpcAsync(session, "x");
        // Must come after both calls have started. Released earlier, the first refresh could
        // finish before the second call looks at the session, and the race would not be tested.
        release.SetResult(StubHandler.Json(HttpStatusCode.OK, SessionJson(TestTokens.Make("u-1", "n", "s", DateTimeOffset.UtcNow.AddHours(2)), "r2")));
        await Task.WhenAll(first, second).WaitAsync(Bound);

        // A second refresh that also sent r1 would get the same held reply and both calls would
        // succeed, so only this count catches it.
        Assert.Single(stub.Requests, r => r.Request.RequestUri!.AbsolutePath.EndsWith("/refresh", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Lists_go_into_repeated_escaped_query_parameters_and_empty_lists_ask_nothing()
    {
        var stub = new StubHandler((_, _) => StubHandler.Json(HttpStatusCode.OK, """{"users":[{"id":"a","username":"x"}]}"""));
        using var client = new BackendClient("http", "127.0.0.1", 7350, "key", stub);
        var session = SessionExpiringIn(TimeSpan.FromHours(1));

        // With neither ids nor names the client must answer with an empty list by itself, which
        // the unused stub confirms on the next line.
        Assert.Empty(await client.GetUsersAsync(session, [], []).WaitAsync(Bound));
        Assert.Empty(stub.Requests);

        var users = await client.GetUsersAsync(session, ["a b", "c&d"], ["کاربر"]).WaitAsync(Bound);

        Assert.Equal("a", Assert.Single(users).Id);
        // Each list item becomes its own parameter. The space turns into %20 and the ampersand
        // into %26; left raw, "c&d" would be split into two parameters.
        Assert.Equal("/v2/user?ids=a%20b&ids=c%26d&usernames=%DA%A9%D8%A7%D8%B1%D8%A8%D8%B1", Assert.Single(stub.Requests).Request.RequestUri!.PathAndQuery);
    }

    [Fact]
    public async Task A_reply_that_never_comes_is_a_lost_connection_and_a_cancelled_call_is_cancelled()
    {
        // Never completed, so only the time-out or a cancellation can end a request.
        var never = new TaskCompletionSource<HttpResponseMessage>();
        var stub = new StubHandler((_, _) => never.Task);
        using var client = new BackendClient("http", "127.0.0.1", 7350, "key", stub) { RequestTimeout = TimeSpan.FromMilliseconds(200) };
        var session = SessionExpiringIn(TimeSpan.FromHours(1));

        // The short RequestTimeout has to strike before Bound does. The caller cancelled nothing,
        // so the kind is LostConnection and not Cancelled.
        var timedOut = await Assert.ThrowsAsync<BackendException>(() => client.RpcAsync(session, "x").WaitAsync(Bound));
        Assert.Equal(BackendErrorKind.LostConnection, timedOut.Kind);

        // Lengthens the limit so that the second call ends through its token and not by timing
        // out. The client must therefore accept a new RequestTimeout after it has already sent a
        // request.
        client.RequestTimeout = Bound;
        using var cancel = new CancellationTokenSource();
        var call = client.RpcAsync(session, "x", cancellationToken: cancel.Token);
        cancel.Cancel();
        var cancelled = await Assert.ThrowsAsync<BackendException>(() => call.WaitAsync(Bound));
        Assert.Equal(BackendErrorKind.Cancelled, cancelled.Kind);
    }

    [Fact]
    public async Task A_server_that_is_not_listening_is_a_lost_connection()
    {
        // Port 0 lets the system pick a free port. Stopping the listener frees it again, which
        // leaves a port number where a connection should be refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        // No handler is passed here, so the failure comes from a real connection attempt.
        using var client = new BackendClient("http", "game.localhost", port, "key");

        var error = await Assert.ThrowsAsync<BackendException>(() => client.AuthenticateDeviceAsync("d").WaitAsync(Bound));

        Assert.Equal(BackendErrorKind.LostConnection, error.Kind);
    }
}
