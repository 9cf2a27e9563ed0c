using System.Text;
using Tasino.App.Backend;
using Tasino.App.Ludo;
using Tasino.App.State;
using Tasino.App.Tests.Shell;
using Tasino.App.Tests.WordGame;
using Tasino.Engine.Testing;
using Tasino.Ludo;
using Tasino.Protocol.Realtime;

namespace Tasino.App.Tests.Ludo;

/// <summary>The real window draws stacked cells and a home, then the winner panel, and saves a picture of each.</summary>
[Collection(AppStatics.Name)]
public sealed class LudoEndWindowTests
{
    private const string Winner = """
        {"W":["u0"],"L":["u1"],"O":[],"S":{"W":30,"L":5},"P":["u0","u1"],
         "PI":{"u0":{"ID":"u0","DN":"علی"},"u1":{"ID":"u1","DN":"بات"}},"RS":[0,2,0,0],"T":[12,-1,-1,-1],"LS":[40,6]}
        """;

    [WindowFact]
    public void Stacked_cells_and_the_winner_panel_are_drawn_in_the_window()
    {
        var stacked = WindowShots.PathOf("ludo-stacked.png");
        var panel = WindowShots.PathOf("ludo-winner.png");
        WindowShots.Run("board end test", window =>
        {
            using var ui = new ScreenHarness();
            var board = new LudoScript { Storage = new GameStorage { myPlayerInfo = new PlayerInfo("u0", "user_u0", "", "", "", 0, 0, "", "", "") } };
            ui.Root.AddChild(board.CreateNode());
            // red's bomb lies under the lone blue piece, its fuse half gone
            var bombed = LudoRules.CellOf(1, 30);
            board.ludoInit(LudoPayloadJson.Write(LudoBoardEndTests.State(Positions()) with
            {
                Bombs = [0.5, 10, -1, -1], BombPosition = [bombed, -2, -2, -2], BombCode = [7, 0, 0, 0],
            }), "match", chat: false);
            ui.Steps(30);
            Assert.True(board.StackedPieces >= 5);
            Assert.True(board.BombShown(0));
            Assert.True(ui.SaveScreenshot(window, stacked));
            board.ReceivedWinner(new MultiplayerMessage(MultiplayerManager.Code.Winner, null, null, null, Encoding.UTF8.GetBytes(Winner)));
            ui.StepSeconds(LudoWinPanel.TeardownSeconds + LudoWinPanel.ReturnSeconds + 0.5);
            Assert.True(board.WinPanel.ReturnUnlocked);
            Assert.True(ui.SaveScreenshot(window, panel));
        });
        Assert.True(new FileInfo(stacked).Length > 10_000);
        Assert.True(new FileInfo(panel).Length > 10_000);
    }

    /// <summary>Three pieces on one cell, two on another, one alone, two home, the rest at base.</summary>
    private static int[] Positions()
    {
        var positions = new int[16];
        int StepOf(int seat, int cell) => Enumerable.Range(1, LudoRules.LastRingStep).First(s => LudoRules.CellOf(seat, s) == cell);
        var three = LudoRules.CellOf(0, 9);
        (positions[0], positions[1], positions[4]) = (9, 9, StepOf(1, three));
        var two = LudoRules.CellOf(1, 20);
        (positions[5], positions[2]) = (20, StepOf(0, two));
        positions[6] = 30;
        positions[3] = LudoRules.HomeStep;
        positions[7] = LudoRules.HomeStep;
        return positions;
    }
}
