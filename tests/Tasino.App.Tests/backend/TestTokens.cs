/*
 * Builds three-part tokens in JWT form for the session tests, with a Base64Url header and payload
 * and a constant third part.
 */
using System.Buffers.Text;
using System.Text;

namespace Tasino.App.Tests.Backend;

/// <summary>Unsigned tokens of the server's form (the app never checks the signature).</summary>
public static class TestTokens
{
    public static string Auth(DateTime expiresUtc, string userId = "user-1", string sessionId = "sid-1")
    {
        // Whole seconds since the Unix epoch; the cast drops any fraction of a second.
        var exp = (long)(expiresUtc - DateTime.UnixEpoch).TotalSeconds;
        var header = Base64Url.EncodeToString(Encoding.UTF8.GetBytes("{\"alg\":\"HS256\",\"typ\":\"JWT\"}"));
        // The ids go in unescaped, so they must not contain quotes or backslashes.
        var payload = Base64Url.EncodeToString(Encoding.UTF8.GetBytes(
            $"{{\"uid\":\"{userId}\",\"usn\":\"1234567890\",\"sid\":\"{sessionId}\",\"exp\":{exp}}}"));
        return $"{header}.{payload}.c2ln";
    }
}
