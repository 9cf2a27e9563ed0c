using System.Buffers.Text;
using System.Text.Json;

namespace Tasino.Platform.Backend;

/// <summary>
/// A signed-in session: the auth token (a JWT whose payload carries the user and expiry),
/// the opaque refresh token, and what the client reads out of the token.
/// The client never checks the token's signature; the server does on every call.
/// </summary>
public sealed class BackendSession
{
    private BackendSession(string authToken, string refreshToken, TokenClaims claims, bool created)
    {
        AuthToken = authToken;
        RefreshToken = refreshToken;
        Created = created;
        UserId = claims.UserId;
        Username = claims.Username;
        SessionId = claims.SessionId;
        ExpireTime = claims.ExpireTime;
    }

    public string AuthToken { get; private set; }

    public string RefreshToken { get; private set; }

    public string UserId { get; private set; }

    public string Username { get; private set; }

    /// <summary>The token's "sid" claim: the server's id of this login, shared by every presence it makes.</summary>
    public string SessionId { get; private set; }

    /// <summary>When the auth token stops being accepted (UTC).</summary>
    public DateTime ExpireTime { get; private set; }

    /// <summary>True when the authentication that made this session also created the account.</summary>
    public bool Created { get; }

    public bool IsExpired => HasExpired(DateTime.UtcNow);

    /// <summary>
    /// True when the auth token is no longer valid at <paramref name="utc"/>.
    /// Ask with a time ahead of now to test whether the session expires within a margin:
    /// <c>HasExpired(now + 10 minutes)</c> is true for a token that has 9 minutes left.
    /// </summary>
    public bool HasExpired(DateTime utc) => ToUtc(utc) >= ExpireTime;

    /// <summary>Rebuilds a session from stored tokens. Throws <see cref="FormatException"/> when the auth token is unreadable.</summary>
    public static BackendSession Restore(string authToken, string refreshToken) => Create(authToken, refreshToken, created: false);

    /// <summary>Like <see cref="Restore"/>, but answers false instead of throwing.</summary>
    public static bool TryRestore(string? authToken, string? refreshToken, out BackendSession? session)
    {
        session = null;
        if (string.IsNullOrEmpty(authToken))
            return false;
        try
        {
            session = Restore(authToken, refreshToken ?? "");
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    internal static BackendSession Create(string authToken, string refreshToken, bool created)
    {
        ArgumentNullException.ThrowIfNull(authToken);
        return new BackendSession(authToken, refreshToken ?? "", TokenClaims.Parse(authToken), created);
    }

    /// <summary>Takes the rotated tokens of a refresh; the user stays the same.</summary>
    internal void Update(string authToken, string refreshToken)
    {
        var claims = TokenClaims.Parse(authToken);
        AuthToken = authToken;
        RefreshToken = string.IsNullOrEmpty(refreshToken) ? RefreshToken : refreshToken;
        UserId = claims.UserId;
        Username = claims.Username;
        SessionId = claims.SessionId;
        ExpireTime = claims.ExpireTime;
    }

    private static DateTime ToUtc(DateTime time) => time.Kind switch
    {
        DateTimeKind.Local => time.ToUniversalTime(),
        DateTimeKind.Unspecified => DateTime.SpecifyKind(time, DateTimeKind.Utc),
        _ => time,
    };

    public override string ToString() => $"session of {UserId} ({Username}) until {ExpireTime:O}";

    private readonly record struct TokenClaims(string UserId, string Username, string SessionId, DateTime ExpireTime)
    {
        public static TokenClaims Parse(string token)
        {
            var parts = token.Split('.');
            if (parts.Length != 3 || parts[1].Length == 0)
                throw new FormatException("The auth token is not a JWT.");

            byte[] payload;
            try
            {
                payload = Base64Url.DecodeFromChars(parts[1]);
            }
            catch (FormatException)
            {
                throw new FormatException("The auth token's payload is not base64url.");
            }

            try
            {
                using var document = JsonDocument.Parse(payload);
                var root = document.RootElement;
                if (root.ValueKind != JsonValueKind.Object)
                    throw new FormatException("The auth token's payload is not a JSON object.");

                var userId = ReadString(root, "uid");
                if (string.IsNullOrEmpty(userId))
                    throw new FormatException("The auth token carries no user id.");
                if (!root.TryGetProperty("exp", out var exp) || exp.ValueKind != JsonValueKind.Number || !exp.TryGetInt64(out var expSeconds))
                    throw new FormatException("The auth token carries no expiry.");

                return new TokenClaims(
                    userId,
                    ReadString(root, "usn"),
                    ReadString(root, "sid"),
                    DateTime.UnixEpoch.AddSeconds(Math.Clamp(expSeconds, 0, MaxUnixSeconds)));
            }
            catch (JsonException)
            {
                throw new FormatException("The auth token's payload is not JSON.");
            }
        }

        // Year 9999 ends here; a later expiry would overflow DateTime.
        private const long MaxUnixSeconds = 253_402_300_799;

        private static string ReadString(JsonElement root, string name) =>
            root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : "";
    }
}
