/*
 * Draws the league board and then the inbox in a real window and saves a picture of each. Shoot
 * reuses the seeding of BoardsOnServer and InboxOnServer, waits until each screen has its data,
 * and hands the picture with a known text node to WindowLooks.Inked.
 */
using Tasino.App.Profile;
using Tasino.App.Shell;
using Tasino.App.Tests.Ludo;
using Tasino.App.Tests.Rooms;
using Tasino.App.Tests.Shell;
using Tasino.App.Tests.WordGame;
using Tasino.Engine.Rendering;

namespace Tasino.App.Tests.Profile;

/// <summary>The real window draws a league board with its winner, badges and own row, and the inbox with four kinds.</summary>
[Collection(AppStatics.Name)]
public sealed class BoardsWindowTests(HomeServer server) : IClassFixture<HomeServer>
{
    [WindowFact]
    public void The_league_board_and_the_inbox_are_drawn()
    {
        // Shoot adds a path to the list after each picture has passed its check, so the count of
        // two shows that both screens were reached. Another picture needs a higher count.
        var saved = RoomWindowTests.InWindow(Shoot);
        Assert.Equal(2, saved.Count);
    }

    private void Shoot(HomeRun run, RaylibRenderer window, List<string> shots)
    {
        var app = run.App;
        var (p, menu) = BoardsOnServer.Open(run, server, "window");
        p.Hub.changeMenuButtun(MainMenuController.LeaderboardMenu);
        app.Loaded(menu, "the tournament");
        // The tab is chosen through the menu's method instead of a click, since the click paths
        // are covered by the end-to-end test.
        menu.Choose(BoardTab.Leagues, league: "B");
        app.Loaded(menu, "league B");
        app.Steps(10);
        RoomWindowTests.Only(app, p, p);
        var board = Path.Combine(RoomWindowTests.ShotFolder, "boards-league.png");
        WindowLooks.Inked(app.Shoot(window, board), app.FindText("قهرمان هفته"));
        shots.Add(board);
        p.Hub.changeMenuButtun(MainMenuController.HomeMenu);

        var (a, b, _, inbox) = InboxOnServer.Open(run, server);
        a.Hub.notifyButtonClick();
        app.Until(() => inbox.Rebuilding.IsCompleted && inbox.IsShown, "the inbox", RoomPlayers.NetworkFrames);
        app.Steps(10);
        RoomWindowTests.Only(app, a, p, a, b);
        var shot = Path.Combine(RoomWindowTests.ShotFolder, "inbox.png");
        // The text looked for is B's note, so the check depends on the content sent by
        // InboxOnServer.Open.
        WindowLooks.Inked(app.Shoot(window, shot), app.FindText("فردا بازی کنیم؟"));
        shots.Add(shot);
    }
}
