/*
 * Plays the end of a Ludo match through the win panel, stepping the app harness's frames. Each
 * test attaches a panel, passes winPanel the parsed Solo payload and a viewer context, then waits
 * through the teardown and the countdown until the return unlocks. The viewer decides what is
 * seen: "me" is a listed winner, while "watcher" is absent from the player list. Event handlers
 * are attached before winPanel, because the checks count what they recorded.
 */
using Tasino.App.Ludo;
using Tasino.App.Tests.Shell;
using Tasino.Engine;

namespace Tasino.App.Tests.Ludo;

[Collection(AppStatics.Name)]
public sealed class LudoWinPanelTests : IDisposable
{
    /// <summary>
    /// Scores in LS follow the order of P, so "me" has 40 and "b" has 6. Seat 0 has 3 in T and 0 in
    /// RS, which is why only the T line appears for "me".
    /// </summary>
    private const string Solo = """
        {"W":["me"],"L":["b"],"O":[],"S":{"W":30,"L":5},"P":["me","b"],
         "PI":{"me":{"ID":"me","DN":"من"},"b":{"ID":"b","DN":"بات"}},"RS":[0,0,0,0],"T":[3,-1,-1,-1],"LS":[40,6]}
        """;

    private readonly AppHarness _app = new();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void After_the_teardown_wait_and_the_countdown_the_return_button_brings_the_player_home()
    {
        var host = new GameScript();
        _app.Root.AddChild(host.CreateNode());
        var destroyed = 0;
        host.onMatchDestroyed += () => destroyed++;
        var panel = new LudoWinPanel();
        host.matchContainer = new Node("Match") { Rect = Rect.Stretch };
        _app.Root.AddChild(host.matchContainer);
        host.matchContainer.AddChild(panel.CreateNode());
        var tornDown = 0;
        // Stays null until Unlocked fires, so the later false proves both that the event came and
        // that it did not point to a room.
        bool? toRoom = null;
        panel.TearingDown += () => tornDown++;
        panel.Unlocked += room => toRoom = room;
        panel.ReturnPressed += () => host.destroyAllMatch(true, false, true, false);

        panel.winPanel(LudoWinnerResults.Read(Solo)!, new LudoWinContext("me", ["me", "b"], RoomId: null));

        _app.Step("the match's parts stop at once", () => Assert.Equal((1, false), (tornDown, panel.IsUp)));
        // The limit leaves one second of slack above the wait; the next assertion sets the lower
        // bound, so a panel that rises too early fails as well.
        _app.Until("the panel is up after the teardown wait", () => panel.IsUp, LudoWinPanel.TeardownSeconds + 1);
        Assert.True(_app.Now >= LudoWinPanel.TeardownSeconds);
        Assert.Equal(["من", "بات"], panel.Rows.Select(r => r.Info.DN));
        Assert.True(_app.Find("Match/WinCanvas/Panel/Card/YouWin").ActiveSelf);
        Assert.False(_app.Find("Match/WinCanvas/Panel/Card/YouLose").ActiveSelf);
        Assert.Contains(">3<", _app.TextAt("Match/WinCanvas/Panel/Card/TScoreObject"));
        Assert.False(_app.Find("Match/WinCanvas/Panel/Card/RScoreObject").ActiveSelf);

        _app.Step("a press before the countdown ends does nothing", () => _app.Click("Match/WinCanvas/Panel/Card/ReturnTimerButton"));
        Assert.Equal((0, false), (destroyed, panel.ReturnUnlocked));

        _app.Until("the return unlocks", () => panel.ReturnUnlocked, LudoWinPanel.ReturnSeconds + 1);
        // One frame is allowed off the sum of the two waits, so an unlock that lands a frame early
        // still passes.
        Assert.True(_app.Now >= LudoWinPanel.TeardownSeconds + LudoWinPanel.ReturnSeconds - ScreenHarnessFrame);
        Assert.Equal(("بازگشت به منو", (bool?)false), (panel.ReturnText, toRoom));

        _app.Step("the player presses return", () => _app.Click("Match/WinCanvas/Panel/Card/ReturnTimerButton"));
        _app.Until("the match is left and its views are gone", () => destroyed == 1 && panel.Node is null or { IsDestroyed: true });
    }

    [Fact]
    public void A_spectator_sees_no_face_no_points_and_returns_to_the_menu_even_from_a_room_game()
    {
        var panel = new LudoWinPanel();
        _app.Root.AddChild(panel.CreateNode());

        // A room id is given on purpose: the menu label must win because the viewer is not among
        // the players.
        panel.winPanel(LudoWinnerResults.Read(Solo)!, new LudoWinContext("watcher", ["me", "b"], RoomId: "room-1"));
        _app.Until("the return unlocks", () => panel.ReturnUnlocked, LudoWinPanel.TeardownSeconds + LudoWinPanel.ReturnSeconds + 1);

        Assert.Equal("بازگشت به منو", panel.ReturnText);
        Assert.All(["winnerFace", "YouWin", "YouLose", "TScoreObject", "RScoreObject"],
            name => Assert.False(_app.Find("WinCanvas/Panel/Card/" + name).ActiveSelf, name));
        Assert.Equal(2, panel.Rows.Count);
    }

    private const double ScreenHarnessFrame = Tasino.Engine.Testing.ScreenHarness.FrameSeconds;
}
