/*
 * Runs a quick match from the home hub against the class's shared server, once without a
 * GameManager in the tree and once with one. Everything happens inside HomeRun.Go: sign in, open
 * the hub, wait for its start-up, press, then wait for a match id.
 */
using Tasino.App.Samples;
using Tasino.App.Tests.Shell;
using Tasino.Engine;

namespace Tasino.App.Tests.Samples;

/// <summary>Quick match's call of the arena game manager, with and without one in a scene.</summary>
[Collection(AppStatics.Name)]
public sealed class QuickMatchGameManagerTests(HomeServer server) : IClassFixture<HomeServer>
{
    private readonly HomeRun _run = new();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Quick_match_joins_and_the_game_manager_keeps_no_prefab(bool placed)
    {
        _run.Go(() =>
        {
            var app = _run.App;
            var manager = placed ? new Tasino.Engine.Node("GameManager").AddBehaviour(new GameManager()) : null;
            if (manager is not null)
                app.Root.AddChild(manager.Node);
            // Also proves that no manager of an earlier test is left over, since the unplaced case
            // needs Instance to be null.
            Assert.Equal(placed, GameManager.Instance is not null);

            var player = HomeClient.SignIn(app, server, "prefab-" + placed);
            _run.Owned.Add(player);
            var hub = player.Open(app);
            app.Until(() => hub.Startup is { IsCompleted: true } && !hub.readMatchStorageBool, "the start-up");

            hub.soloButton(2);
            app.Await(hub.QuickMatchRequest, "the quick match");
            app.Until(() => player.Layer.matchId is not null, "the joined match");
            Assert.False(hub.QuickMatchInFlight);
            // -1 is the value for no prefab, and joining the match must leave it so.
            if (manager is not null)
                Assert.Equal(-1, manager.GamePrefab);
        });
    }
}
