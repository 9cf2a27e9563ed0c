/*
 * Signs and checks compact JWTs with one symmetric key taken from the settings. Issue writes the
 * claims, and ValidateAuthToken reads them back in a fixed order: size, three parts, signature,
 * algorithm, claims, expiry. A failure at any of these steps gives null and not an exception, so
 * callers handle one outcome. Whether the session is still live is left to SessionService.
 */
using System.Security.Cryptography;
using System.Text;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;
using Tasino.Server.Hosting;

namespace Tasino.Server.Auth;

/// <summary>HS256 auth tokens with the claims uid, usn, sid, exp, iat. Expiry is read against the injected clock.</summary>
public sealed class TokenService : ITokenService
{
    public const string UserIdClaim = "uid";
    public const string UsernameClaim = "usn";
    public const string SessionIdClaim = "sid";
    private const int MinKeyBytes = 32;

    private readonly byte[] _key;
    private readonly SigningCredentials _credentials;
    /// <summary>
    /// Stops the handler from filling in times from the system clock; the times in the token come
    /// from Issue and the injected clock.
    /// </summary>
    private readonly JsonWebTokenHandler _handler = new() { SetDefaultTimesOnTokenCreation = false };
    private readonly TimeProvider _time;
    private readonly TimeSpan _lifetime;

    public TokenService(ServerSettings settings, TimeProvider time)
    {
        _key = Encoding.UTF8.GetBytes(settings.TokenSigningKey);
        // Counts UTF-8 bytes, not characters, and throws in the constructor, so a short key shows
        // up before any token is issued.
        if (_key.Length < MinKeyBytes)
            throw new InvalidOperationException($"Tasino:TokenSigningKey must be at least {MinKeyBytes} bytes.");
        _credentials = new SigningCredentials(new SymmetricSecurityKey(_key), SecurityAlgorithms.HmacSha256);
        _time = time;
        _lifetime = settings.TokenLifetime;
    }

    public string Issue(string userId, string username, string sessionId)
    {
        var now = _time.GetUtcNow();
        var descriptor = new SecurityTokenDescriptor
        {
            Claims = new Dictionary<string, object>
            {
                [UserIdClaim] = userId,
                [UsernameClaim] = username,
                [SessionIdClaim] = sessionId,
            },
            IssuedAt = now.UtcDateTime,
            Expires = (now + _lifetime).UtcDateTime,
            SigningCredentials = _credentials,
        };
        return _handler.CreateToken(descriptor);
    }

    public SessionClaims? ValidateAuthToken(string token)
    {
        // Bounds the work spent on splitting and hashing text that has not been verified yet.
        if (string.IsNullOrEmpty(token) || token.Length > 4096)
            return null;
        var parts = token.Split('.');
        // The signature is checked on the raw text, so the payload is not parsed unless this key
        // signed it.
        if (parts.Length != 3 || !SignatureMatches(parts))
            return null;
        JsonWebToken jwt;
        try
        {
            jwt = new JsonWebToken(token);
        }
        catch (ArgumentException)
        {
            return null;
        }
        // The signature was computed as HS256 whatever the header says, so a header naming another
        // algorithm is refused here.
        if (jwt.Alg != SecurityAlgorithms.HmacSha256)
            return null;
        // The user and session ids must be non-empty, while an empty username passes; a token
        // without exp is refused.
        if (!jwt.TryGetPayloadValue<string>(UserIdClaim, out var userId) || string.IsNullOrEmpty(userId)
            || !jwt.TryGetPayloadValue<string>(UsernameClaim, out var username) || username is null
            || !jwt.TryGetPayloadValue<string>(SessionIdClaim, out var sessionId) || string.IsNullOrEmpty(sessionId)
            || !jwt.TryGetPayloadValue<long>(JwtRegisteredClaimNames.Exp, out var exp))
            return null;
        var expires = DateTimeOffset.FromUnixTimeSeconds(exp);
        // The end is exclusive: with exp at 1000, a clock at 999 passes and one at 1000 does not.
        if (_time.GetUtcNow() >= expires)
            return null;
        return new SessionClaims(userId, username, sessionId, expires);
    }

    private bool SignatureMatches(string[] parts)
    {
        Span<byte> expected = stackalloc byte[HMACSHA256.HashSizeInBytes];
        // A JWT signature covers the first two encoded parts with the dot between them, exactly as
        // received; re-encoding them could change the bytes.
        HMACSHA256.HashData(_key, Encoding.ASCII.GetBytes(parts[0] + "." + parts[1]), expected);
        byte[] given;
        try
        {
            given = Base64UrlEncoder.DecodeBytes(parts[2]);
        }
        catch (FormatException)
        {
            return false;
        }
        // A decoded signature of any length other than 32 bytes compares as false without
        // throwing.
        return CryptographicOperations.FixedTimeEquals(expected, given);
    }
}
