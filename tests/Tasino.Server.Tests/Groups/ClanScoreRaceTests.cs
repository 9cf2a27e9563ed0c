using System.Net;
using Tasino.Server.Tests.Cluster;
using static Tasino.Server.Tests.Groups.ClansFixture;

namespace Tasino.Server.Tests.Groups;

/// <summary>A kick and a game end's clan score touching the same member and clan at once (row locks: PostgreSQL).</summary>
[Collection(ClansServer.Name)]
public sealed class ClanScoreRaceTests(ClansFixture server)
{
    private const int Rounds = 30;

    [PostgresFact]
    public async Task A_kick_racing_a_game_end_neither_deadlocks_nor_leaves_the_kicked_a_clan_score()
    {
        var economy = server.Service<Tasino.Server.Ludo.ILudoEconomy>();
        for (var round = 0; round < Rounds; round++)
        {
            await using var a = await server.ClanPlayerAsync();
            await using var b = await server.ClanPlayerAsync();
            var clan = await FoundAsync(a);
            await JoinAsync(b, clan);
            // b's seat comes first, so the game end holds b's row before it reaches the clan's
            var outcome = new Tasino.Server.Ludo.LudoOutcome([0], [1], [0, 1], [b.UserId, a.UserId], [30, 12], 30, 12, [false, false]);
            var end = economy.ApplyResultsAsync("race-" + Guid.NewGuid().ToString("N"), outcome);
            var kick = ActAsync(a, clan, "kick", b);
            await Task.WhenAll(end, kick);

            Assert.Equal(HttpStatusCode.OK, (await kick).Status);
            var keys = await server.MetadataAsync(b);
            Assert.False(keys.ContainsKey("C") || keys.ContainsKey("CS"), "round " + round + ": " + keys.ToJsonString());
        }
    }
}
