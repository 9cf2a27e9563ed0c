/*
 * Checks when SessionRestore.TryRestore turns a stored token pair into a session. Expiry times are
 * counted from the fixed Now, which is also passed in as the current time, so the wall clock plays
 * no part.
 */
using Tasino.App.Backend;

namespace Tasino.App.Tests.Backend;

public sealed class SessionRestoreTests
{
    private static readonly DateTime Now = new(2025, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    [Theory]
    [InlineData(11, true)]
    [InlineData(10.5, true)]
    [InlineData(10, false)]
    [InlineData(9, false)]
    [InlineData(-1, false)]
    [InlineData(120, true)]
    public void AStoredSessionIsRestoredOnlyWithMoreThanTenMinutesLeft(double minutesLeft, bool restored)
    {
        // The limit is strict: exactly 10 minutes left is refused, 10.5 is accepted.
        var token = TestTokens.Auth(Now.AddMinutes(minutesLeft));

        var session = SessionRestore.TryRestore(token, "refresh", Now);

        Assert.Equal(restored, session is not null);
        if (session is not null)
            Assert.Equal(("user-1", "sid-1", "refresh"), (session.UserId, session.SessionId, session.RefreshToken));
    }

    [Theory]
    [InlineData("", "refresh")]
    [InlineData("auth", "")]
    [InlineData("not-a-token", "refresh")]
    [InlineData("a.!!!.c", "refresh")]
    public void MissingOrUnreadableTokensRestoreNothing(string auth, string refresh)
    {
        // "auth" marks the row that gets a valid token with an hour left, so that row can fail
        // only through its empty refresh token.
        var token = auth == "auth" ? TestTokens.Auth(Now.AddHours(1)) : auth;

        Assert.Null(SessionRestore.TryRestore(token, refresh, Now));
    }
}
