using Tasino.Platform.Backend;

namespace Tasino.App.Backend;

/// <summary>Whether the stored tokens of the last session may carry a reconnect.</summary>
public static class SessionRestore
{
    /// <summary>A session that has less than this left is not worth restoring: it would expire mid-reconnect.</summary>
    public static readonly TimeSpan MinimumLifetime = TimeSpan.FromMinutes(10);

    /// <summary>The session of the stored tokens, or null when one is missing, unreadable or expires within the minimum lifetime.</summary>
    public static BackendSession? TryRestore(string? authToken, string? refreshToken, DateTime nowUtc)
    {
        if (string.IsNullOrEmpty(authToken) || string.IsNullOrEmpty(refreshToken))
            return null;
        if (!BackendSession.TryRestore(authToken, refreshToken, out var session) || session is null)
            return null;
        return session.HasExpired(nowUtc + MinimumLifetime) ? null : session;
    }
}
