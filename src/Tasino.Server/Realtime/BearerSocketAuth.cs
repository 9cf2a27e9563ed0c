using Tasino.Protocol;
using Tasino.Protocol.Api;
using Tasino.Server.Auth;

namespace Tasino.Server.Realtime;

/// <summary>The token check of every socket before its upgrade: a signed bearer token whose session is still live.</summary>
internal sealed class BearerSocketAuth(ISocketSessionGate gate)
{
    private const string BearerPrefix = "Bearer ";

    public async Task<SessionClaims?> AuthenticateAsync(HttpContext http)
    {
        var header = http.Request.Headers.Authorization.ToString();
        if (!header.StartsWith(BearerPrefix, StringComparison.OrdinalIgnoreCase))
            return null;
        var token = header[BearerPrefix.Length..].Trim();
        if (token.Length == 0)
            return null;
        var claims = http.RequestServices.GetRequiredService<ITokenService>().ValidateAuthToken(token);
        // A signed token outlives a logout or a ban; the session itself must still be live.
        return claims is not null && await gate.IsLiveAsync(token, claims) ? claims : null;
    }

    /// <summary>Checks the token and the upgrade; answers the refusal itself and gives null when either fails.</summary>
    public async Task<SessionClaims?> AcceptableAsync(HttpContext http)
    {
        var claims = await AuthenticateAsync(http);
        if (claims is null)
        {
            await RefuseAsync(http, StatusCodes.Status401Unauthorized, ErrorCodes.Unauthenticated, "unauthenticated",
                "A valid auth token is required (Authorization: Bearer <token>)");
            return null;
        }
        if (!http.WebSockets.IsWebSocketRequest)
        {
            await RefuseAsync(http, StatusCodes.Status400BadRequest, ErrorCodes.InvalidArgument, "invalid argument",
                "WebSocket upgrade expected");
            return null;
        }
        return claims;
    }

    private static async Task RefuseAsync(HttpContext http, int status, int code, string error, string message)
    {
        http.Response.StatusCode = status;
        await http.Response.WriteAsJsonAsync(new ErrorReply { Error = error, Code = code, Message = message },
            ProtocolJson.Default.ErrorReply);
    }
}
