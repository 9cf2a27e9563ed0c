/*
 * Reads the Authorization header and decides whether a request may reach its endpoint. BasicFilter
 * compares the header's key with the server key. BearerFilter sends the token to
 * SessionService.ValidateBearerAsync and stores the resulting claims in the request's Items, where
 * Session() picks them up. An endpoint that calls Session() therefore has to sit behind
 * BearerFilter, or the call throws Unauthenticated.
 */
using System.Security.Cryptography;
using System.Text;
using Tasino.Server.Hosting;
using Tasino.Server.Http;

namespace Tasino.Server.Auth;

/// <summary>The two Authorization schemes: Basic with the server key, Bearer with an auth token.</summary>
public static class RequestAuth
{
    private const string SessionItem = "tasino.session";

    /// <summary>The session of the current request, set by <see cref="BearerFilter"/>.</summary>
    public static SessionClaims Session(this HttpContext context) =>
        context.Items[SessionItem] as SessionClaims ?? throw ApiException.Unauthenticated();

    public static bool HasServerKey(HttpContext context, ServerSettings settings) => HasBasicKey(context, settings.ServerKey);

    /// <summary>The operator's key; never the server key the apps carry.</summary>
    public static bool HasAdminKey(HttpContext context, ServerSettings settings) =>
        settings.AdminKey.Length > 0 && HasBasicKey(context, settings.AdminKey);

    private static bool HasBasicKey(HttpContext context, string expected)
    {
        // A missing header turns into an empty string, which fails the prefix test below.
        var header = context.Request.Headers.Authorization.ToString();
        if (!header.StartsWith("Basic ", StringComparison.OrdinalIgnoreCase))
            return false;
        string decoded;
        try
        {
            decoded = Encoding.UTF8.GetString(Convert.FromBase64String(header["Basic ".Length..].Trim()));
        }
        catch (FormatException)
        {
            // Text that is not Base64 counts as a wrong key, so the caller gets a plain refusal
            // and not a server error.
            return false;
        }
        var colon = decoded.IndexOf(':');
        // The key is the user-name half of "name:password": "abc:xyz", "abc:" and "abc" all give
        // "abc", and whatever follows the first colon is ignored.
        var key = colon < 0 ? decoded : decoded[..colon];
        // Takes the same time wherever two keys of equal length differ, so response times don't
        // show how much of a guess was right.
        return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(expected));
    }

    public static string? BearerToken(HttpContext context)
    {
        var header = context.Request.Headers.Authorization.ToString();
        return header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) ? header["Bearer ".Length..].Trim() : null;
    }

    internal sealed class BasicFilter(ServerSettings settings) : IEndpointFilter
    {
        public ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next) =>
            HasServerKey(context.HttpContext, settings)
                ? next(context)
                : throw ApiException.Unauthenticated("server key required");
    }

    internal sealed class BearerFilter(SessionService sessions) : IEndpointFilter
    {
        public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
        {
            var token = BearerToken(context.HttpContext) ?? throw ApiException.Unauthenticated("auth token required");
            var claims = await sessions.ValidateBearerAsync(token) ?? throw ApiException.Unauthenticated("auth token is invalid or expired");
            // Stored before next runs, because the endpoint reads it through Session().
            context.HttpContext.Items[SessionItem] = claims;
            return await next(context);
        }
    }
}
