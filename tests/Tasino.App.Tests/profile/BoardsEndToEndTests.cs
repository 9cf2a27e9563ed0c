/*
 * Walks one player through the leaderboard menu by clicking nodes, against a server running in the
 * test process. BoardsOnServer.Open seeds the scores and wires the menu, each click starts a load,
 * and Loaded waits for it before the model is read. The steps share one menu, so each depends on
 * what the earlier ones left: the chosen board, the cached boards, the fetch count and the clock.
 * The stored league is changed last, because everything before it expects a player of league B.
 */
using Microsoft.Extensions.DependencyInjection;
using Tasino.App.Profile;
using Tasino.App.Shell;
using Tasino.App.Tests.Rooms;
using Tasino.App.Tests.Shell;
using Tasino.Server.Accounts;

namespace Tasino.App.Tests.Profile;

/// <summary>
/// The class fixture gives the class one server, and xUnit does not run classes of the same
/// collection in parallel.
/// </summary>
[Collection(AppStatics.Name)]
public sealed class BoardsEndToEndTests(HomeServer server) : IClassFixture<HomeServer>
{
    /// <summary>
    /// The user id in the first segment keeps a click on this player's own screen. The session must
    /// be signed in before a path is built. Inside this class the name hides System.IO.Path.
    /// </summary>
    private static string Path(HomeClient p, string path) => "Player " + p.Session.UserId + "/HomeScreen/LeaderboardMenu/" + path;

    [Fact]
    public void The_menu_opens_on_the_empty_tournament_then_shows_the_league_with_its_winner_and_the_own_standing()
    {
        var run = new HomeRun();
        run.Go(() =>
        {
            var app = run.App;
            var (p, menu) = BoardsOnServer.Open(run, server, "league");
            p.Hub.changeMenuButtun(MainMenuController.LeaderboardMenu);
            app.Loaded(menu, "the tournament");
            // an empty weekly board is no error: no lines, and the own row says there was no activity
            Assert.Equal(("T", 0), (menu.Model.Board.Value, menu.Model.Lines.Value.Count));
            Assert.Contains(BoardTexts.NoRecord["T"], menu.Model.Own.Value!.Score0, StringComparison.Ordinal);
            Assert.DoesNotContain(BoardTexts.LoadFailed, p.Notify.Toasts.Select(t => t.Text));

            app.Click(Path(p, "Tabs/Leagues"));
            app.Loaded(menu, "league B");
            var lines = menu.Model.Lines.Value;
            Assert.Equal("B", menu.Model.Board.Value);
            // The first line is last week's winner. Name and coins come from the "B" entry of
            // BoardsOnServer.Winners (DN and R), not from a score stored on the server.
            Assert.Equal(("قهرمان هفته", "1000\n🪙"), (lines[0].Row!.Name, lines[0].Row!.Coin));
            var records = lines.Where(l => l.Row is not null).Skip(1).Select(l => l.Row!).ToList();
            // Lines without a Row are ad slots, and Skip(1) drops the winner. Thirteen scores are
            // stored but the list ends at rank 10, so the player at rank 5 is records[4].
            Assert.Equal(["1", "2", "3", "4", "5", "6", "7", "8", "9", "10"], records.Select(r => r.Rank));
            // the cached player (the own record) wins over the name written with the score
            Assert.Equal("بازیکن league", records[4].Name);
            Assert.Equal(LeaderboardRows.Highlight, records[4].Color);
            var own = menu.Model.Own.Value!;
            // Rank 5 lies below moveUp 3 and above the moveDown 8 limit in the seeded rules, so
            // the player stays and gets coinMoveless, 100.
            Assert.Equal(("5", LeaderboardStanding.Stay, "100\n🪙"), (own.Rank, own.Color, own.Coin));
            Assert.Contains("با این رتبه در لیگ دسته دو می‌مانید", own.Score0, StringComparison.Ordinal);
            Assert.False(app.Find(Path(p, "GlobalPanel")).ActiveSelf);
            Assert.Contains("<color=red>1000</color>", menu.Model.RulesText.Value, StringComparison.Ordinal);
            app.Steps(2);
            app.CheckLayout(Path(p, "UserList"), Path(p, "MyRecord"), Path(p, "Rules"), Path(p, "LeaguePanel"), Path(p, "Help"));

            // cached boards come without a read until a game makes one stale
            var fetches = menu.Fetches;
            app.Click(Path(p, "Tabs/Tournament"));
            app.Loaded(menu, "the cached tournament");
            app.Click(Path(p, "Tabs/Leagues"));
            app.Loaded(menu, "the cached league");
            Assert.Equal(fetches, menu.Fetches);
            // B alone is marked stale. The tournament visited on the way still comes from the
            // cache, so the two loads together add exactly one fetch.
            p.Layer.BoardStale.Raise("B");
            app.Click(Path(p, "Tabs/Tournament"));
            app.Loaded(menu, "the tournament again");
            app.Click(Path(p, "Tabs/Leagues"));
            app.Loaded(menu, "league B again");
            Assert.Equal(fetches + 1, menu.Fetches);

            // past the next reset on the server's clock every cached board is read again
            var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            // The captured value makes the clock stand still, so no reset can pass between the
            // following steps.
            menu.ServerClock = () => now;
            app.Click(Path(p, "Tabs/Tournament"));
            app.Loaded(menu, "the tournament on the server's clock");
            app.Click(Path(p, "Tabs/Leagues"));
            app.Loaded(menu, "league B on the server's clock");
            // The count is taken again only after both boards were loaded under the fixed clock,
            // so a read caused by switching clocks is not counted below.
            fetches = menu.Fetches;
            app.Click(Path(p, "Tabs/Tournament"));
            app.Loaded(menu, "the tournament from the cache");
            Assert.Equal(fetches, menu.Fetches);
            // Eight days is longer than a week, so a weekly reset lies in between whatever the
            // weekday of the run. The clock stays ahead for the rest of the test.
            menu.ServerClock = () => now + 8 * 86_400_000L;
            app.Click(Path(p, "Tabs/Leagues"));
            app.Loaded(menu, "league B after the reset");
            Assert.Equal(fetches + 1, menu.Fetches);

            // another league's board: the player is told where to look
            app.Click(Path(p, "LeaguePanel/LeagueA"));
            app.Loaded(menu, "league A");
            // The text is keyed by the player's own league, B, and not by the board on show, A.
            Assert.Contains(BoardTexts.NotInLeague["B"], menu.Model.Own.Value!.Score0, StringComparison.Ordinal);
            Assert.Equal(LeaderboardStanding.Grey, menu.Model.Own.Value!.Color);

            // without a clan the clans board shows, with no own row
            app.Click(Path(p, "Tabs/Clans"));
            app.Loaded(menu, "the clans board");
            Assert.Equal(("ClW", null), (menu.Model.Board.Value, menu.Model.Own.Value));
            Assert.DoesNotContain(BoardTexts.LoadFailed, p.Notify.Toasts.Select(t => t.Text));
            // the players tab opens on this week; its all-time button; the week buttons show only there
            app.Click(Path(p, "Tabs/Players"));
            app.Loaded(menu, "the players' week");
            Assert.Equal(("GW", true), (menu.Model.Board.Value, app.Find(Path(p, "GlobalPanel")).ActiveSelf));
            app.Click(Path(p, "GlobalPanel/All"));
            app.Loaded(menu, "the players' all time");
            Assert.Equal("G", menu.Model.Board.Value);
            app.Click(Path(p, "Tabs/Clans"));
            app.Loaded(menu, "the clans board again");
            // The all-time choice made on the players tab does not carry over: the clans tab shows
            // its weekly board and the week buttons are hidden again.
            Assert.Equal(("ClW", false), (menu.Model.Board.Value, app.Find(Path(p, "GlobalPanel")).ActiveSelf));
            app.CheckLayout(Path(p, "Tabs/Tournament"), Path(p, "Tabs/Players"), Path(p, "Tabs/Clans"), Path(p, "Tabs/Leagues"), Path(p, "Tabs/PublicRooms"));

            // moved up at the reset: the next opening's league tab is the new league
            var accounts = server.Server.Services.GetRequiredService<AccountService>();
            // The metadata changes on the server only. The account must be read again and reach
            // the client's state before the menu is shown, or the menu would still see league B.
            app.Await(accounts.UpdateMetadataAsync(p.Session.UserId!, m => m["L"] = "A"), "league A");
            app.Await(p.Users.getMyAccount(true, false), "the account again");
            app.Until(() => p.State.myPlayerInfo?.M.Contains("\"L\":\"A\"", StringComparison.Ordinal) == true, "the new league", RoomPlayers.NetworkFrames);
            menu.Show(false);
            app.Loaded(menu, "the tournament again");
            app.Click(Path(p, "Tabs/Leagues"));
            app.Loaded(menu, "the new league");
            Assert.Equal(("A", "A"), (menu.myLeague, menu.Model.Board.Value));
            // The player's score was written to board B only, so in the new league there is no
            // record and the own row carries the idle text for A.
            Assert.Contains(BoardTexts.OwnLeagueIdle["A"], menu.Model.Own.Value!.Score0, StringComparison.Ordinal);
        });
    }
}
