using Tasino.Server.Ludo;
using Tasino.Server.Matches;

namespace Tasino.Server.Tests.Ludo;

public class LudoMatchLifetimeTests
{
    // A started game left empty must outlive the seat a player may still come back to; otherwise the match
    // vanishes before the game can forfeit the seat and apply its results.
    [Fact]
    public void A_started_empty_match_outlives_the_forfeit_of_an_absent_seat()
    {
        Assert.True(new MatchOptions().StartedEmptyGrace > new LudoOptions().ForfeitAfter);
    }
}
