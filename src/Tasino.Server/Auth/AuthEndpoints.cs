/*
 * Maps the HTTP calls that start, renew and end a session. Login and refresh go on the basic group
 * and logout on the bearer group; the handlers read the body, leave the decision to SessionService
 * and shape the answer with JsonBody. Logout takes its claims from the request, so the bearer
 * group has to run RequestAuth's BearerFilter first.
 */
using Tasino.Protocol.Api;
using Tasino.Server.Http;
using Tasino.Server.Realtime;

namespace Tasino.Server.Auth;

internal static class AuthEndpoints
{
    public const string LoggedOutCloseReason = "logged out";

    public static void Map(RouteGroupBuilder basic, RouteGroupBuilder bearer)
    {
        basic.MapPost("/account/authenticate/device", async (HttpContext context, SessionService sessions) =>
        {
            // Parsed before the body is read, so a bad flag ends the call early; a missing one
            // arrives as "" and means false.
            var create = ParseBool(context.Request.Query["create"].ToString(), "create");
            var username = context.Request.Query["username"].ToString();
            var body = await JsonBody.ReadAsync(context, JsonBody.Protocol.AuthenticateDeviceRequest);
            // A missing and an empty username both become null, giving AuthenticateDeviceAsync one
            // form of "none given".
            var reply = await sessions.AuthenticateDeviceAsync(body.Id, create, username.Length > 0 ? username : null);
            return JsonBody.Reply(reply, JsonBody.Protocol.SessionReply);
        });

        basic.MapPost("/account/session/refresh", async (HttpContext context, SessionService sessions) =>
        {
            var body = await JsonBody.ReadAsync(context, JsonBody.Protocol.SessionRefreshRequest);
            return JsonBody.Reply(await sessions.RefreshAsync(body.Token), JsonBody.Protocol.SessionReply);
        });

        bearer.MapPost("/session/logout", async (HttpContext context, SessionService sessions, IGrainFactory grains) =>
        {
            // The body names the tokens, but the bearer token already names the session to end.
            if (context.Request.ContentLength is > 0 || context.Request.Headers.TransferEncoding.Count > 0)
                await JsonBody.ReadAsync(context, JsonBody.Protocol.SessionLogoutRequest);
            var session = context.Session();
            await sessions.LogoutAsync(session);
            // Revoked first, so a socket opening meanwhile is refused; the one already open ends now.
            await grains.GetGrain<IUserSessionsGrain>(session.UserId).CloseSessionAsync(session.SessionId, LoggedOutCloseReason);
            return JsonBody.Empty();
        });
    }

    /// <summary>
    /// Matches these exact spellings: "1" gives true, while "TRUE" or "yes" throws BadRequest with
    /// the parameter's name.
    /// </summary>
    internal static bool ParseBool(string text, string name) => text switch
    {
        "" or "false" or "False" or "0" => false,
        "true" or "True" or "1" => true,
        _ => throw ApiException.BadRequest($"{name} must be true or false"),
    };
}
