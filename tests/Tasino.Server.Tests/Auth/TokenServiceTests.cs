/*
 * Tests the token service directly, without a server: a token is issued, the clock is moved, and
 * the same token is validated again. A second test checks that the constructor refuses a short
 * signing key.
 */
using Tasino.Server.Auth;
using Tasino.Server.Hosting;

namespace Tasino.Server.Tests.Auth;

public sealed class TokenServiceTests
{
    private static readonly ServerSettings Settings = new() { TokenSigningKey = new string('s', 32), TokenLifetime = TimeSpan.FromHours(2) };

    [Theory]
    [InlineData(0, true)]
    [InlineData(119 * 60, true)]
    [InlineData(120 * 60, false)]
    [InlineData(121 * 60, false)]
    public void TokenHoldsUntilItsLifetimeEnds(int secondsLater, bool valid)
    {
        var clock = new OffsetClock(TimeSpan.Zero);
        var tokens = new TokenService(Settings, clock);
        var token = tokens.Issue("user-1", "1234567890", "session-1");
        // The lifetime is 7200 seconds: 119 * 60 = 7140 is still inside, while 120 * 60 = 7200 is
        // already refused, so the end is exclusive and no clock skew is tolerated.
        clock.Offset = TimeSpan.FromSeconds(secondsLater);
        var claims = tokens.ValidateAuthToken(token);
        Assert.Equal(valid, claims is not null);
        if (claims is not null)
            Assert.Equal(("user-1", "1234567890", "session-1"), (claims.UserId, claims.Username, claims.SessionId));
    }

    [Fact]
    public void ShortSigningKeyIsRefusedAtStart() =>
        Assert.Throws<InvalidOperationException>(() => new TokenService(new ServerSettings { TokenSigningKey = "short" }, TimeProvider.System));
}
