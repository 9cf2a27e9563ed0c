/*
 * Trades a device id or a refresh token for a signed auth token plus a fresh random refresh token,
 * and decides whether a bearer token still counts. A login inserts a session row; a refresh
 * rotates the hash on that row and keeps its id, so the new auth token names the same session.
 * Logout revokes the row. ValidateBearerAsync looks the row up after TokenService accepts the
 * token, which is how a signed token can stop working before it expires.
 */
using System.Security.Cryptography;
using System.Text;
using Tasino.Protocol.Api;
using Tasino.Server.Accounts;
using Tasino.Server.Data;
using Tasino.Server.Hosting;
using Tasino.Server.Http;

namespace Tasino.Server.Auth;

/// <summary>Device login, refresh (rotating), logout, and the full bearer check (signature, expiry, live session, not banned).</summary>
public sealed class SessionService(IDatabase database, TokenService tokens, AccountService accounts, ServerSettings settings, TimeProvider time)
{
    private const int RefreshTokenBytes = 32;
    private const string BannedMessage = "account banned";

    public async Task<SessionReply> AuthenticateDeviceAsync(string? deviceId, bool create, string? username)
    {
        AccountValidation.CheckDeviceId(deviceId);
        var found = await accounts.FindOrCreateByDeviceAsync(deviceId!, create, username)
                    ?? throw ApiException.NotFound("device not found; ask with create=true to make an account");
        var (user, created) = found;
        // Comes before StartSessionAsync, so a banned account gets Forbidden and no session row.
        if (user.IsBannedAt(time.NowMs()))
            throw ApiException.Forbidden(BannedMessage);
        var reply = await StartSessionAsync(user, deviceId!);
        return reply with { Created = created };
    }

    public async Task<SessionReply> RefreshAsync(string? refreshToken)
    {
        // Tokens made here are 43 characters long, so the limit turns away oversized input before
        // it is hashed or looked up.
        if (string.IsNullOrEmpty(refreshToken) || refreshToken.Length > 256)
            throw ApiException.Unauthenticated("refresh token is invalid");
        var oldHash = Hash(refreshToken);
        await using var connection = await database.OpenAsync();
        // Read once, so the ban, the expiry and the new lifetime are all judged at the same
        // instant.
        var now = time.NowMs();
        var session = await SessionRepository.FindByRefreshHashAsync(connection, oldHash);
        if (session is null)
            throw ApiException.Unauthenticated("refresh token is invalid or expired");
        var user = await UserRepository.GetAsync(connection, session.UserId)
                   ?? throw ApiException.Unauthenticated("refresh token is invalid");
        // Checked before the revocation a ban brings, so the app can tell a ban from an expired session.
        if (user.IsBannedAt(now))
            throw ApiException.Forbidden(BannedMessage);
        // A token whose expiry equals now is already refused.
        if (session.Revoked != 0 || session.RefreshExpires <= now)
            throw ApiException.Unauthenticated("refresh token is invalid or expired");

        var newRefresh = NewRefreshToken();
        // Another refresh may have spent the same token since the lookup, so a false result ends
        // the call before any new token is handed out. The expiry restarts from now, which lets a
        // session in regular use run on.
        if (!await SessionRepository.RotateAsync(connection, session.Id, oldHash, Hash(newRefresh), RefreshExpiry(now), now))
            throw ApiException.Unauthenticated("refresh token was already used");
        return new SessionReply { Token = tokens.Issue(user.Id, user.Username, session.Id), RefreshToken = newRefresh };
    }

    public async Task LogoutAsync(SessionClaims claims)
    {
        await using var connection = await database.OpenAsync();
        // Passes the user id along with the session id, both taken from the checked claims and not
        // from the request body.
        await SessionRepository.RevokeAsync(connection, claims.SessionId, claims.UserId, time.NowMs());
    }

    /// <summary>
    /// The claims of a bearer token whose session is still live and whose account is not banned; null otherwise.
    /// One small query per call, so a ban or logout on any host takes effect everywhere at once.
    /// </summary>
    public async Task<SessionClaims?> ValidateBearerAsync(string token)
    {
        // The signature and expiry check needs no database, so a bad token is dropped before a
        // connection is opened.
        var claims = tokens.ValidateAuthToken(token);
        if (claims is null)
            return null;
        await using var connection = await database.OpenAsync();
        var state = await SessionRepository.StateAsync(connection, claims.SessionId);
        // The row must also belong to the user named in the token; a missing row fails like an
        // unusable one.
        return state is not null && state.UserId == claims.UserId && state.IsUsableAt(time.NowMs()) ? claims : null;
    }

    private async Task<SessionReply> StartSessionAsync(UserRow user, string deviceId)
    {
        var now = time.NowMs();
        var refresh = NewRefreshToken();
        // Stores the hash alone; the plain refresh token leaves in the reply and can't be read
        // back from the row.
        var session = new SessionRow
        {
            Id = Guid.NewGuid().ToString(),
            UserId = user.Id,
            RefreshHash = Hash(refresh),
            DeviceId = deviceId,
            RefreshExpires = RefreshExpiry(now),
            CreateTime = now,
            UpdateTime = now,
        };
        await using (var connection = await database.OpenAsync())
            await SessionRepository.InsertAsync(connection, session);
        return new SessionReply { Token = tokens.Issue(user.Id, user.Username, session.Id), RefreshToken = refresh };
    }

    /// <summary>
    /// Milliseconds, the unit of NowMs: a lifetime of one day adds 86,400,000.
    /// </summary>
    private long RefreshExpiry(long now) => now + (long)settings.RefreshTokenLifetime.TotalMilliseconds;

    /// <summary>
    /// 32 random bytes make 44 Base64 characters ending in one "="; trimming it leaves 43, and the
    /// two replacements keep the text URL-safe.
    /// </summary>
    private static string NewRefreshToken() =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(RefreshTokenBytes)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// Unsalted on purpose of lookup: the same token must give the same 64 hex digits for
    /// FindByRefreshHashAsync to match it.
    /// </summary>
    private static string Hash(string refreshToken) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(refreshToken)));
}
