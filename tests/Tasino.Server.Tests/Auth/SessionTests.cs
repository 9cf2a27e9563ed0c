/*
 * Checks over HTTP how long a session's tokens are accepted: through refresh, logout, expiry,
 * forgery and bans. Tests log in through the fixture, read ids from the token's claims, then probe
 * the account or refresh endpoint to see whether the server still takes the token. Expired and
 * foreign tokens are made by building a TokenService inside the test, with a shifted clock or a
 * different signing key. OffsetClock supplies the shifted time.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.IdentityModel.JsonWebTokens;
using Tasino.Protocol.Api;
using Tasino.Server.Auth;
using Tasino.Server.Hosting;

namespace Tasino.Server.Tests.Auth;

[Collection(SharedServer.Name)]
public sealed class SessionTests(ServerFixture fixture)
{
    /// <summary>
    /// Authenticates with the server key instead of the session token, and returns the raw reply so
    /// that callers can check a refusal as well as a success.
    /// </summary>
    private async Task<Reply> RefreshAsync(ApiClient client, string refreshToken) =>
        await client.SendAsync(HttpMethod.Post, "/v2/account/session/refresh",
            JsonSerializer.Serialize(new SessionRefreshRequest { Token = refreshToken }, client.Json.SessionRefreshRequest), basic: true);

    [Fact]
    public async Task RefreshRotatesAndKeepsTheUser()
    {
        using var client = fixture.Client();
        var first = await client.LoginAsync();
        var userId = new JsonWebToken(first.Token).GetPayloadValue<string>("uid");

        var second = await (await RefreshAsync(client, first.RefreshToken)).ReadAsync(client.Json.SessionReply);
        Assert.NotEqual(first.RefreshToken, second.RefreshToken);
        var jwt = new JsonWebToken(second.Token);
        Assert.Equal(userId, jwt.GetPayloadValue<string>("uid"));
        // A refresh continues the same session: the refresh token is replaced, but the session id
        // stays.
        Assert.Equal(new JsonWebToken(first.Token).GetPayloadValue<string>("sid"), jwt.GetPayloadValue<string>("sid"));

        // The client would otherwise go on sending the first token, and the account read would say
        // nothing about the new one.
        client.Token = second.Token;
        Assert.Equal(userId, (await client.GetAsync("/v2/account", client.Json.ApiAccount)).User.Id);

        // The used refresh token is spent; the new one still works.
        (await RefreshAsync(client, first.RefreshToken)).AssertError(HttpStatusCode.Unauthorized, ErrorCodes.Unauthenticated);
        // Runs after the spent token was tried, so it also shows that replaying an old refresh
        // token does not end the session.
        await (await RefreshAsync(client, second.RefreshToken)).ReadAsync(client.Json.SessionReply);
    }

    [Fact]
    public async Task ConcurrentUsesOfOneRefreshTokenYieldOneSession()
    {
        using var client = fixture.Client();
        var session = await client.LoginAsync();
        // WhenAll starts the eight requests before any reply is awaited. A server that checked the
        // token and marked it used in two separate steps could let two of them through; exactly
        // one may get OK.
        var replies = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => RefreshAsync(client, session.RefreshToken)));
        Assert.Equal(1, replies.Count(r => r.Status == HttpStatusCode.OK));
    }

    [Fact]
    public async Task LogoutEndsTheSession()
    {
        using var client = fixture.Client();
        var session = await client.LoginAsync();
        // The session token authorises the call through the client and is also named in the body
        // along with the refresh token. Afterwards both must fail, although the session token's
        // own lifetime has not run out.
        var logout = await client.SendAsync(HttpMethod.Post, "/v2/session/logout",
            JsonSerializer.Serialize(new SessionLogoutRequest { Token = session.Token, RefreshToken = session.RefreshToken }, client.Json.SessionLogoutRequest));
        Assert.Equal(HttpStatusCode.OK, logout.Status);
        (await client.SendAsync(HttpMethod.Get, "/v2/account")).AssertError(HttpStatusCode.Unauthorized, ErrorCodes.Unauthenticated);
        (await RefreshAsync(client, session.RefreshToken)).AssertError(HttpStatusCode.Unauthorized, ErrorCodes.Unauthenticated);
    }

    [Fact]
    public async Task ExpiredTokenIsRefused()
    {
        using var client = fixture.Client();
        var session = await client.LoginAsync();
        // The claims are copied from the live token, so the stale one names the same user and
        // session and differs by its age.
        var jwt = new JsonWebToken(session.Token);
        // Same key and a live session, but issued three hours ago with a two-hour lifetime.
        var past = new OffsetClock(TimeSpan.FromHours(-3));
        // The server's own settings give a signature that verifies. Three hours back plus two
        // hours of lifetime puts the end one hour in the past.
        var stale = new TokenService(fixture.Service<ServerSettings>(), past)
            .Issue(jwt.GetPayloadValue<string>("uid"), jwt.GetPayloadValue<string>("usn"), jwt.GetPayloadValue<string>("sid"));
        client.Token = stale;
        (await client.SendAsync(HttpMethod.Get, "/v2/account")).AssertError(HttpStatusCode.Unauthorized, ErrorCodes.Unauthenticated);
        // The untouched token must still pass, which shows that the refusal was about the stale
        // token's time and not about an ended session.
        client.Token = session.Token;
        Assert.Equal(HttpStatusCode.OK, (await client.SendAsync(HttpMethod.Get, "/v2/account")).Status);
    }

    /// <summary>
    /// These texts are matched literally by the switch in ForgedTokensAreRefused. A text without
    /// its own arm falls to the default, as "empty" does, so change both places together.
    /// </summary>
    public static TheoryData<string> Forgeries => new()
    {
        "other user id, old signature",
        "signed with another key",
        "alg none",
        "not a token",
        "empty",
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public async Task ForgedTokensAreRefused(string forgery)
    {
        // Two accounts are needed: the victim supplies the id to be claimed, while the second
        // login supplies a real signature and a live session id.
        using var victim = fixture.Client();
        await victim.LoginAsync();
        var victimId = new JsonWebToken(victim.Token).GetPayloadValue<string>("uid");
        using var client = fixture.Client();
        var own = await client.LoginAsync();
        // A signed token has three parts divided by dots: header, payload and signature.
        var parts = own.Token.Split('.');
        var jwt = new JsonWebToken(own.Token);

        // The first case changes the payload under a signature computed for the old one. The
        // second is well formed, but signed with a key the server does not use. The third declares
        // that it has no signature, and its trailing dot keeps the three-part shape.
        client.Token = forgery switch
        {
            "other user id, old signature" => parts[0] + "." + Base64Url(Encoding.UTF8.GetString(Base64UrlDecode(parts[1])).Replace(jwt.GetPayloadValue<string>("uid"), victimId)) + "." + parts[2],
            "signed with another key" => new TokenService(new ServerSettings { TokenSigningKey = new string('k', 40) }, TimeProvider.System)
                .Issue(victimId, "x", jwt.GetPayloadValue<string>("sid")),
            "alg none" => Base64Url("{\"alg\":\"none\",\"typ\":\"JWT\"}") + "." + parts[1] + ".",
            "not a token" => "abc.def.ghi",
            _ => "",
        };
        var reply = await client.SendAsync(HttpMethod.Get, "/v2/account");
        reply.AssertError(HttpStatusCode.Unauthorized, ErrorCodes.Unauthenticated);
    }

    [Fact]
    public async Task BannedAccountIsRefusedWithBannedAndItsTokensStop()
    {
        using var client = fixture.Client();
        var device = ApiClient.NewDeviceId();
        await client.LoginAsync(device);
        var userId = (await client.GetAsync("/v2/account", client.Json.ApiAccount)).User.Id;

        // This client never logs in: the operator endpoint is judged by the basic key alone, tried
        // here as a wrong key, the server key and the admin key.
        using var admin = fixture.Client();
        (await admin.SendAsync(HttpMethod.Post, "/admin/ban", $"{{\"user_id\":\"{userId}\",\"banned\":true}}", basic: true, key: "wrong"))
            .AssertError(HttpStatusCode.Unauthorized, ErrorCodes.Unauthenticated);
        // The server key comes with every app: it gives no operator rights.
        (await admin.SendAsync(HttpMethod.Post, "/admin/ban", $"{{\"user_id\":\"{userId}\",\"banned\":true}}", basic: true))
            .AssertError(HttpStatusCode.Unauthorized, ErrorCodes.Unauthenticated);
        Assert.Equal(HttpStatusCode.OK, (await admin.SendAsync(HttpMethod.Post, "/admin/ban", $"{{\"user_id\":\"{userId}\",\"banned\":true,\"reason\":\"cheating\"}}", basic: true, key: fixture.Server.AdminKey)).Status);

        (await client.SendAsync(HttpMethod.Get, "/v2/account")).AssertError(HttpStatusCode.Unauthorized, ErrorCodes.Unauthenticated);
        // The token issued before the ban is answered as unauthenticated, while a new login is
        // told the reason.
        var refused = await client.SendAsync(HttpMethod.Post, "/v2/account/authenticate/device?create=true", $"{{\"id\":\"{device}\"}}", basic: true);
        refused.AssertError(HttpStatusCode.Forbidden, ErrorCodes.PermissionDenied);
        Assert.Contains("banned", refused.Error().Message);

        Assert.Equal(HttpStatusCode.OK, (await admin.SendAsync(HttpMethod.Post, "/admin/ban", $"{{\"user_id\":\"{userId}\",\"banned\":false}}", basic: true, key: fixture.Server.AdminKey)).Status);
        // With create off, the login cannot make a replacement account, so lifting the ban must
        // give back the old one.
        await client.LoginAsync(device, create: false);
        Assert.Equal(userId, (await client.GetAsync("/v2/account", client.Json.ApiAccount)).User.Id);
    }

    [Fact]
    public async Task RefreshingABannedAccountsTokenAnswersBannedNotAnExpiredSession()
    {
        using var client = fixture.Client();
        var session = await client.LoginAsync();
        var userId = (await client.GetAsync("/v2/account", client.Json.ApiAccount)).User.Id;
        using var admin = fixture.Client();
        Assert.Equal(HttpStatusCode.OK, (await admin.SendAsync(HttpMethod.Post, "/admin/ban", $"{{\"user_id\":\"{userId}\",\"banned\":true}}", basic: true, key: fixture.Server.AdminKey)).Status);

        // A ban also stops the account's session tokens, so an answer of 401 would be conceivable
        // here. The test pins that a refresh reports the ban itself, with 403.
        var refused = await RefreshAsync(client, session.RefreshToken);

        refused.AssertError(HttpStatusCode.Forbidden, ErrorCodes.PermissionDenied);
        Assert.Contains("banned", refused.Error().Message);
    }

    [Fact]
    public async Task BanWithAPastEndNoLongerHolds()
    {
        using var client = fixture.Client();
        var device = ApiClient.NewDeviceId();
        await client.LoginAsync(device);
        var userId = (await client.GetAsync("/v2/account", client.Json.ApiAccount)).User.Id;
        using var admin = fixture.Client();
        // The round-trip format "O" keeps the UTC offset, so the end lies one minute in the past
        // whatever the local time zone.
        var until = TimeProvider.System.GetUtcNow().AddMinutes(-1).ToString("O");
        Assert.Equal(HttpStatusCode.OK, (await admin.SendAsync(HttpMethod.Post, "/admin/ban", $"{{\"user_id\":\"{userId}\",\"banned\":true,\"until\":\"{until}\"}}", basic: true, key: fixture.Server.AdminKey)).Status);
        // The ban request was accepted, yet the login passes without anyone lifting it, because
        // its end has gone by.
        await client.LoginAsync(device, create: false);
    }

    private static string Base64Url(string text) => Base64UrlBytes(Encoding.UTF8.GetBytes(text));
    /// <summary>
    /// Tokens use the URL form of Base64: no padding, with '-' and '_' in place of '+' and '/'.
    /// </summary>
    private static string Base64UrlBytes(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[] Base64UrlDecode(string text)
    {
        var padded = text.Replace('-', '+').Replace('_', '/');
        // Restores the padding to a multiple of four. A length of 6 gets (4 - 2) % 4 = 2 signs; a
        // length of 8 gets (4 - 0) % 4 = 0, where the outer remainder prevents adding four.
        return Convert.FromBase64String(padded + new string('=', (4 - padded.Length % 4) % 4));
    }
}

/// <summary>The system clock moved by a fixed offset.</summary>
public sealed class OffsetClock(TimeSpan offset) : TimeProvider
{
    /// <summary>
    /// Settable, so a test can move the time after handing the clock to a service; it is read again
    /// on each call.
    /// </summary>
    public TimeSpan Offset { get; set; } = offset;
    public override DateTimeOffset GetUtcNow() => TimeProvider.System.GetUtcNow() + Offset;
}
