using Tasino.App.Backend;
using Tasino.App.Shell;

namespace Tasino.App.Tests.Shell;

/// <summary>The real server with quick bots and a short forfeit: a game the player walked out of is over within a test.</summary>
public sealed class QuickEndServer : HomeServer
{
    protected override IDictionary<string, string?> Settings => new Dictionary<string, string?>
    {
        ["Tasino:Ludo:BotFillDelay"] = "00:00:00.300",
        ["Tasino:Ludo:ForfeitAfter"] = "00:00:01",
        ["Tasino:Ludo:TickInterval"] = "00:00:00.100",
        ["Tasino:Ludo:EndGrace"] = "00:01:00",
    };
}

/// <summary>The return button of a game that ended while the player was away.</summary>
[Collection(AppStatics.Name)]
public sealed class ReturnToEndedGameTests(QuickEndServer server) : IClassFixture<QuickEndServer>
{
    private readonly HomeRun _run = new();
    private AppHarness _app => _run.App;

    [Fact]
    public void The_return_button_of_an_ended_game_goes_and_the_player_is_told()
    {
        _run.Go(() =>
        {
            var player = _run.OpenHome(server, "walked-out");
            var hub = player.Hub;

            // a game against a bot, left at once: the server keeps the seat, the home screen offers the way back
            hub.soloButton(2);
            _app.Until(() => player.View._matchHost.ShownStatus == MultiplayerManager.Status.Ludo, "the board");
            var game = player.Layer.matchId!;
            _app.Await(player.View._matchHost.DestroyAllMatchAsync(update: false, hide: true), "the walk-out");
            hub.lastMatchID = game;
            hub.Marks.ReturnShown.Value = true;

            // the seat is forfeited and the bot wins: the game is over, its mark on the server gone
            _app.Until(() => _app.Read(player, MultiplayerManager.MatchCollection, MultiplayerManager.LastGameKey).Count == 0, "the end of the game");
            var toasts = player.Notify.Toasts.Count;

            player.View.returnToMatchButton.Press();
            _app.Until(() => player.Notify.Toasts.Skip(toasts).Any(t => t.Text == BackendTexts.LastGameGoneText), "the player told the game is over");

            Assert.Contains((BackendTexts.LastGameGoneText, 4f), player.Notify.Toasts.Skip(toasts));
            Assert.Null(hub.lastMatchID);
            Assert.False(player.View.returnToMatchButton.Node.ActiveSelf);
            Assert.Null(player.Layer.matchId);
        });
    }
}
