/*
 * Checks how BackendSession is restored from a token and when it counts as expired. Tokens are
 * built by TestTokens, either from separate claims or from raw payload text, and passed to Restore
 * or TryRestore with a refresh token. Readable payloads must give the claims back, while
 * unreadable ones must fail in both methods. Expiry is tested against fixed times, so the results
 * do not depend on the clock.
 */
using Tasino.Platform.Backend;

namespace Tasino.Platform.Tests.Backend;

public class BackendSessionTests
{
    [Fact]
    public void Restore_reads_user_session_and_expiry_from_the_token_payload()
    {
        var expires = new DateTimeOffset(2031, 5, 6, 7, 8, 9, TimeSpan.Zero);
        var token = TestTokens.Make("u-1", "1234567890", "s-9", expires);

        var session = BackendSession.Restore(token, "refresh-1");

        Assert.Equal("u-1", session.UserId);
        Assert.Equal("1234567890", session.Username);
        Assert.Equal("s-9", session.SessionId);
        Assert.Equal(expires.UtcDateTime, session.ExpireTime);
        Assert.Equal(DateTimeKind.Utc, session.ExpireTime.Kind);
        Assert.Equal(token, session.AuthToken);
        Assert.Equal("refresh-1", session.RefreshToken);
        Assert.False(session.Created);
    }

    [Theory]
    [InlineData(11, false)] // still usable when the app asks for ten minutes of life
    [InlineData(10, true)]
    [InlineData(9, true)]
    [InlineData(-1, true)]
    public void HasExpired_with_a_ten_minute_margin(int minutesLeft, bool expiring)
    {
        // The margin is added to the time asked about, not to the token. With 10 minutes left,
        // both the expiry and the time asked are 12:10, and that tie must count as expired; 11
        // minutes gives 12:11 against 12:10, so the session is still usable.
        var now = new DateTime(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        var session = BackendSession.Restore(TestTokens.Make("u", "n", "s", now.AddMinutes(minutesLeft)), "r");

        Assert.Equal(expiring, session.HasExpired(now.AddMinutes(10)));
    }

    [Fact]
    public void HasExpired_treats_an_unspecified_time_as_utc()
    {
        var expiry = new DateTime(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        var session = BackendSession.Restore(TestTokens.Make("u", "n", "s", expiry), "r");

        // If an unspecified time were read as local, it would shift by the machine's offset and
        // these one-second boundaries would fail outside UTC.
        Assert.False(session.HasExpired(DateTime.SpecifyKind(expiry.AddSeconds(-1), DateTimeKind.Unspecified)));
        Assert.True(session.HasExpired(DateTime.SpecifyKind(expiry, DateTimeKind.Unspecified)));
    }

    public static TheoryData<string, string> UnreadableTokens => new()
    {
        { "empty", "" },
        { "two parts", "abc.def" },
        { "payload not base64url", "eyJhbGciOiJIUzI1NiJ9.***.sig" },
        { "payload not JSON", TestTokens.MakeRaw("not json") },
        { "payload an array", TestTokens.MakeRaw("[1,2]") },
        { "no user id", TestTokens.MakeRaw("""{"usn":"n","exp":1900000000}""") },
        { "no expiry", TestTokens.MakeRaw("""{"uid":"u","usn":"n"}""") },
        { "expiry not a number", TestTokens.MakeRaw("""{"uid":"u","exp":"soon"}""") },
    };

    [Theory]
    [MemberData(nameof(UnreadableTokens))]
    public void Unreadable_tokens_are_not_restored(string because, string token)
    {
        // Both entry points must agree on each bad token: Restore throws, while TryRestore returns
        // false and leaves the session null.
        Assert.Throws<FormatException>(() => BackendSession.Restore(token, "r"));
        Assert.False(BackendSession.TryRestore(token, "r", out var session), because);
        Assert.Null(session);
    }

    [Fact]
    public void Missing_optional_claims_read_as_empty_text()
    {
        var session = BackendSession.Restore(TestTokens.MakeRaw("""{"uid":"u","exp":1900000000}"""), "r");

        Assert.Equal("", session.Username);
        Assert.Equal("", session.SessionId);
    }
}
