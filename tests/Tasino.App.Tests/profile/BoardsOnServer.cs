/*
 * Prepares the state the leaderboard tests start from: a signed-in player moved to league B, a
 * board with twelve rivals around that player's score, and a client holding the rules and last
 * week's winner. Open does this and returns the player with a wired but not yet opened menu;
 * callers open it and then use Loaded after each action that starts a load.
 */
using Microsoft.Extensions.DependencyInjection;
using Tasino.App.Profile;
using Tasino.App.Tests.Rooms;
using Tasino.App.Tests.Shell;
using Tasino.Server.Accounts;
using Tasino.Server.Leaderboards;

namespace Tasino.App.Tests.Profile;

/// <summary>A player of league B on the real server with twelve others on the board and last week's winner.</summary>
internal static class BoardsOnServer
{
    /// <summary>
    /// Only B has a winner entry here. Tests read these numbers back, such as reward 1000 and
    /// coinMoveless 100, so a change here changes their expected values.
    /// </summary>
    public const string Winners =
        """
        {"Rules": {"T": "یک ماه VIP", "RG": {"reward": 2000},
                   "A": {"reward": 2000, "moveUp": 2, "moveDown": 6, "coinUp": 500, "coinMoveless": 200, "coinDown": 20},
                   "B": {"reward": 1000, "moveUp": 3, "moveDown": 8, "coinUp": 300, "coinMoveless": 100, "coinDown": 10}},
         "B": {"UN": "7001234", "S": 990, "M": {"DN": "قهرمان هفته"}, "ID": "someone", "R": 1000}}
        """;

    /// <summary>The player in league B at rank 5 of 13 (a tag keeps the board's other owners apart between tests).</summary>
    public static (HomeClient Player, LeaderboardsMenuUI Menu) Open(HomeRun run, HomeServer server, string name)
    {
        var app = run.App;
        var p = run.OpenPlayer(server, name, "بازیکن " + name);
        var services = server.Server.Services;
        app.Await(services.GetRequiredService<AccountService>().UpdateMetadataAsync(p.Session.UserId!, m => m["L"] = "B"), "league B");
        app.Await(p.Users.getMyAccount(true, false), "the account again");
        app.Until(() => p.State.myPlayerInfo?.M.Contains("\"L\":\"B\"", StringComparison.Ordinal) == true, "the league in the account", RoomPlayers.NetworkFrames);
        var store = services.GetRequiredService<LeaderboardStore>();
        var board = LeaderboardCatalog.Find("B")!;
        var tag = Guid.NewGuid().ToString("N")[..6];
        // Rival i scores 1,000,000 - 10i: rival 4 has 999,960 and rival 5 has 999,950. The
        // player's 999,955 below falls between them.
        for (var i = 1; i <= 12; i++)
            app.Await(store.WriteAsync(board, tag + "-" + i, "90" + i, 1_000_000 - i * 10, metadataJson: $$"""{"DN": "رقیب {{i}}"}"""), "a rival's score");
        // between the rivals 4 and 5: rank 5
        app.Await(store.WriteAsync(board, p.Session.UserId!, p.State.myPlayerInfo!.UN, 1_000_000 - 45, metadataJson: """{"DN": "من"}"""), "the player's score");
        // The rules and the winner are put straight into the client's state, which has to happen
        // before the menu loads a board.
        p.State.systemDataDic["winners"] = Winners;
        var menu = p.View._leaderboardMenuUI;
        (menu.Host, menu.Notify, menu.Storage, menu.Layer) = (p, p.Notify, p.State, p.Layer);
        return (p, menu);
    }

    /// <summary>
    /// A completed load has ended but need not have succeeded, so callers check the model or the
    /// toasts afterwards. The wait is limited to RoomPlayers.NetworkFrames.
    /// </summary>
    public static void Loaded(this AppHarness app, LeaderboardsMenuUI menu, string what) =>
        app.Until(() => menu.Loading.IsCompleted, what, RoomPlayers.NetworkFrames);
}
