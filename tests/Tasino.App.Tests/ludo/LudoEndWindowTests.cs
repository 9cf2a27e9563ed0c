/*
 * Checks the end of a two-player Ludo match by looking at pixels in a real window. The test builds
 * a LudoScript inside a ScreenHarness, loads a state made from Positions and takes a picture of
 * the board with its stacks and bomb. It then hands the Winner JSON to the same script, waits
 * until the winner panel unlocks its return button and takes a second picture. The board has to be
 * shot first, because the winner message changes the screen.
 */
using System.Text;
using Tasino.App.Backend;
using Tasino.App.Ludo;
using Tasino.App.State;
using Tasino.App.Widgets;
using Tasino.App.Tests.Shell;
using Tasino.App.Tests.WordGame;
using Tasino.Engine.Testing;
using Tasino.Engine.Widgets;
using Tasino.Ludo;
using Tasino.Protocol.Realtime;

namespace Tasino.App.Tests.Ludo;

/// <summary>The real window draws stacked cells and a home, then the winner panel: each picture shows the colours it should where it should.</summary>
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
            var script = new LudoScript { Storage = new GameStorage { myPlayerInfo = new PlayerInfo("u0", "user_u0", "", "", "", 0, 0, "", "", "") } };
            ui.Root.AddChild(script.CreateNode());
            // red's bomb lies under the lone blue piece, its fuse half gone
            var bombed = LudoRules.CellOf(1, 30);
            // Entry 0 of the three bomb arrays belongs to seat 0: its position is the cell seat 1
            // reaches at step 30, where Positions puts piece 6.
            script.ludoInit(LudoPayloadJson.Write(LudoBoardEndTests.State(Positions()) with
            {
                Bombs = [0.5, 10, -1, -1], BombPosition = [bombed, -2, -2, -2], BombCode = [7, 0, 0, 0],
            }), "match", chat: false);
            ui.Steps(30);
            // Three pieces on one cell and two on another make the five.
            Assert.True(script.StackedPieces >= 5);
            Assert.True(script.BombShown(0));
            var board = ui.Shoot(window, stacked);
            WindowLooks.PieceShowsItsSeat(board, ui.Find("LudoBoard/Board/Piece6"), seat: 1);
            WindowLooks.RingCellsShow(board, ui.Find("LudoBoard/Board"));
            script.ReceivedWinner(new MultiplayerMessage(MultiplayerManager.Code.Winner, null, null, null, Encoding.UTF8.GetBytes(Winner)));
            // The wait covers both phases of the panel plus half a second of slack; a shorter one
            // would find the return button still locked.
            ui.StepSeconds(LudoWinPanel.TeardownSeconds + LudoWinPanel.ReturnSeconds + 0.5);
            Assert.True(script.WinPanel.ReturnUnlocked);
            var won = ui.Shoot(window, panel);
            var card = script.WinPanel.Node.Find("Panel/Card")!;
            var cardRect = UiTree.VisualRect(card);
            // the card's margin beside the result rows shows the card's own colour
            WindowLooks.Shows(won, new(cardRect.X + cardRect.Width * 0.025f, cardRect.Y + cardRect.Height * 0.5f), Palette.Card, "the winner card");
            WindowLooks.Inked(won, card.Find("ReturnTimerButton/ReturnTimerText")!);
        });
    }

    /// <summary>Three pieces on one cell, two on another, one alone, two home, the rest at base.</summary>
    private static int[] Positions()
    {
        var positions = new int[16];
        // Inverse of CellOf for one seat: tries the ring steps from 1 upwards, and First throws if
        // that seat reaches the cell at none of them.
        int StepOf(int seat, int cell) => Enumerable.Range(1, LudoRules.LastRingStep).First(s => LudoRules.CellOf(seat, s) == cell);
        // Steps count from a seat's own start, so piece 4 of seat 1 needs a different step than 9
        // to share this cell with pieces 0 and 1.
        var three = LudoRules.CellOf(0, 9);
        (positions[0], positions[1], positions[4]) = (9, 9, StepOf(1, three));
        var two = LudoRules.CellOf(1, 20);
        (positions[5], positions[2]) = (20, StepOf(0, two));
        positions[6] = 30;
        // Pieces 3 and 7 give seat 0 and seat 1 one piece home each.
        positions[3] = LudoRules.HomeStep;
        positions[7] = LudoRules.HomeStep;
        return positions;
    }
}
