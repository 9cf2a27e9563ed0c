namespace Tasino.Server.Auth;

/// <summary>Who a valid auth token speaks for.</summary>
public sealed record SessionClaims(string UserId, string Username, string SessionId, DateTimeOffset ExpiresAt);

/// <summary>Issues and checks the signed session tokens. Every HTTP call and the socket upgrade go through it.</summary>
public interface ITokenService
{
    /// <summary>The claims of a valid, unexpired auth token signed by this server; null otherwise.</summary>
    SessionClaims? ValidateAuthToken(string token);
}
