using Tasino.Protocol.Api;
using Tasino.Server.Auth;
using Tasino.Server.Notifications;

namespace Tasino.Server.Realtime;

/// <summary>
/// The full server's gate: a revoked or banned session cannot open a socket, and each new connection tells every
/// socket of its user which session now holds the account (the session check). The subject is the opaque session
/// id, never a token: the other sessions of the user see it.
/// </summary>
internal sealed partial class AccountSocketGate(SessionService sessions, NotificationService notifications, ILogger<AccountSocketGate> log)
    : ISocketSessionGate
{
    private const string EmptyContent = "{}";

    public async Task<bool> IsLiveAsync(string token, SessionClaims claims) =>
        await sessions.ValidateBearerAsync(token) is { } live && live.SessionId == claims.SessionId;

    public async Task OpenedAsync(SessionClaims claims)
    {
        try
        {
            await notifications.SendAsync(claims.UserId, NotificationCodes.SessionId, claims.SessionId, EmptyContent, persistent: false);
        }
        catch (Exception e)
        {
            // The check only lets an older session notice it was taken over; the new socket works without it.
            LogSessionCheckFailed(e, claims.SessionId);
        }
    }

    [LoggerMessage(LogLevel.Warning, "The session check for session {SessionId} was not sent")]
    private partial void LogSessionCheckFailed(Exception e, string sessionId);
}
