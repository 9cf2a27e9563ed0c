/*
 * Walks the card battle's lobby through show, match and back in the sample main-menu scene, with a
 * RecordingConnection that stands for the server and remembers tickets, handlers and frames.
 */
using Tasino.App.Samples;
using Tasino.App.Tests.Shell;
using Tasino.Engine;
using Tasino.Engine.Testing;
using Tasino.Platform.Settings;

namespace Tasino.App.Tests.Samples;

/// <summary>The card battle's lobby on a recording connection.</summary>
[Collection(AppStatics.Name)]
public sealed class BattleMenuTests
{
    [Fact]
    public void Showing_waits_with_a_ticket_a_match_only_ends_the_subscription_and_hiding_gives_the_ticket_back()
    {
        using var ui = new ScreenHarness();
        using var log = new LogLines();
        SampleScenes.Register(ui.Host.Scenes, AppSettings.Defaults);
        ui.Host.Scenes.LoadScene(SampleScenes.MainMenu);
        var connection = new RecordingConnection();
        var lobby = SampleScenes.Get<BattleMenuUI>();
        // The lobby must be given its connection before Show, which asks it for the matchmaking
        // ticket.
        lobby.Init(connection);

        lobby.Show(false);
        Assert.Equal(("ticket * 2-2", true, 1), (lobby.Ticket?.Ticket, lobby.IsShown, connection.MatchedHandlers));
        // A match drops the handler but leaves the ticket alone; only the back button hands it
        // back, so Removed is checked after the press.
        connection.Matched();
        Assert.Equal(0, connection.MatchedHandlers);
        Assert.Equal(1, log.Count(LogLevel.Info, "matchmaker matched called"));

        lobby._backButton!.Press();
        Assert.Equal(["ticket * 2-2"], connection.Removed);
        Assert.Equal((null, false), (lobby.Ticket, lobby.IsShown));
        Assert.Empty(connection.Frames);
        ui.Host.UnloadAll();
    }
}
