/*
 * Builds three-part JWT strings by Base64Url-encoding a fixed header and a payload, then adding a
 * constant signature segment that is not computed from either.
 */
using System.Buffers.Text;
using System.Globalization;
using System.Text;

namespace Tasino.Platform.Tests.Backend;

/// <summary>Unsigned JWTs shaped like the server's: the client reads the payload only.</summary>
internal static class TestTokens
{
    /// <summary>
    /// The names go into the JSON unescaped, so a quote or backslash in them would break the
    /// payload; exp is in whole seconds.
    /// </summary>
    public static string Make(string userId, string username, string sessionId, DateTimeOffset expires) =>
        MakeRaw($$"""{"uid":"{{userId}}","usn":"{{username}}","sid":"{{sessionId}}","exp":{{expires.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture)}}}""");

    public static string MakeRaw(string payloadJson) =>
        Encode("""{"alg":"HS256","typ":"JWT"}""") + "." + Encode(payloadJson) + ".c2lnbmF0dXJl";

    private static string Encode(string json) => Base64Url.EncodeToString(Encoding.UTF8.GetBytes(json));
}
