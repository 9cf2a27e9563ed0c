/*
 * Checks that the card and lobby menus cope with a real server that refuses their requests.
 * Connect signs a player in, loads the main menu scene and wraps the player's client, session and
 * socket as a sample connection. A test then works a menu, waits for its Operation and reads the
 * outcome from the menu's state and the log.
 */
using Tasino.App.Samples;
using Tasino.App.Tests.Shell;
using Tasino.Engine;
using Tasino.Platform.Backend;
using Tasino.Platform.Settings;

namespace Tasino.App.Tests.Samples;

/// <summary>The card menus against the real server, which offers no card procedure and no matchmaker.</summary>
[Collection(AppStatics.Name)]
public sealed class SamplesOnServerTests(HomeServer server) : IClassFixture<HomeServer>
{
    private readonly HomeRun _run = new();

    /// <summary>
    /// The unload sits inside the run, while the app's host is still there, and in a finally, so a
    /// failed assertion does not leave the scenes' singletons to the next test.
    /// </summary>
    private void Go(Action body) => _run.Go(() =>
    {
        try
        {
            body();
        }
        finally
        {
            _run.App.Host.UnloadAll();
        }
    });

    private BackendSampleConnection Connect(string name)
    {
        var player = HomeClient.SignIn(_run.App, server, name);
        _run.Owned.Add(player);
        SampleScenes.Register(_run.App.Host.Scenes, AppSettings.Defaults);
        _run.App.Host.Scenes.LoadScene(SampleScenes.MainMenu);
        return new BackendSampleConnection(player.Client, player.Session, player.Socket);
    }

    [Fact]
    public void The_collection_menu_logs_the_missing_procedure_and_stays_hidden_and_no_gems_can_be_minted()
    {
        Go(() =>
        {
            using var log = new LogLines();
            var connection = Connect("cards");
            var menu = SampleScenes.Get<CardsMenuUI>();
            menu.Init(connection);
            menu.Show(false);
            // Show only starts the load; whether the menu stays hidden is settled once Operation
            // has finished.
            _run.App.Await(menu.Operation, "the card load");
            Assert.False(menu.IsShown);
            Assert.True(log.Has(LogLevel.Warning, "Could not load user cards: "));

            menu.HandleAddFreeGems();
            _run.App.Await(menu.Operation, "the free gems");
            Assert.True(log.Has(LogLevel.Error, "Error adding user gems: "));
            // The continuation turns the faulted call into a task that ends normally with the
            // error as its result, so its type and kind can be checked.
            var refused = Assert.IsType<BackendException>(_run.App.Await(
                connection.RpcAsync(CardProcedures.AddUserGems, null).ContinueWith(t => t.Exception?.InnerException), "the direct call"));
            Assert.Equal(BackendErrorKind.NotFound, refused.Kind);
        });
    }

    [Fact]
    public void The_lobby_logs_the_refused_matchmaker_both_ways_and_still_shows_and_hides()
    {
        Go(() =>
        {
            using var log = new LogLines();
            var connection = Connect("lobby");
            var lobby = SampleScenes.Get<BattleMenuUI>();
            lobby.Init(connection);
            lobby.Show(false);
            _run.App.Await(lobby.Operation, "the matchmaker join");
            Assert.True(lobby.IsShown);
            Assert.Null(lobby.Ticket);
            Assert.True(log.Has(LogLevel.Warning, "An error has occured while joining the matchmaker: Matchmaking is not offered"));

            // The join left no ticket, yet hiding still attempts a removal, as the second warning
            // shows, and its refusal does not keep the lobby open.
            lobby.Hide(false);
            _run.App.Await(lobby.Operation, "the matchmaker removal");
            Assert.False(lobby.IsShown);
            Assert.True(log.Has(LogLevel.Warning, "An error has occured while removing from matchmaker: Matchmaking is not offered"));
        });
    }
}
