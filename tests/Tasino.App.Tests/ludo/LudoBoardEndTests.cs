/*
 * Runs a LudoScript against a fake socket and checks how pieces stack and move, the winner panel,
 * the seat effect and the looping decorations. Board mounts the script, gives it a first state and
 * waits until the pieces rest, so each test begins with a still board. Tests then deliver Move or
 * Winner messages and wait on flags such as PiecesMoving, because the animations span many frames.
 * Positions are a flat array of sixteen steps, where index = seat * 4 + piece and 0 is the base.
 * The layer and the board share one storage object.
 */
using System.Numerics;
using System.Text.Json;
using Tasino.App.Backend;
using Tasino.App.Ludo;
using Tasino.App.State;
using Tasino.App.Tests.Backend;
using Tasino.Ludo;
using Tasino.Protocol.Realtime;
using Code = Tasino.App.Backend.MultiplayerManager.Code;

namespace Tasino.App.Tests.Ludo;

/// <summary>The board's stacked pieces and its end: pieces sharing a cell, and the Winner message.</summary>
[Collection(ManagerSingletons.Name)]
public sealed class LudoBoardEndTests : IDisposable
{
    private const string MatchId = "match";
    private readonly ManagerHarness _app = new();
    private readonly FakeMatchSocket _socket = new();
    private readonly MultiplayerManager _layer;
    private readonly GameStorage _storage = new() { myPlayerInfo = new PlayerInfo("u0", "user_u0", "علی", "", "", 0, 0, "", "", "") };

    public LudoBoardEndTests() => _layer = JoinedMatch.Join(_app, _socket, MatchId, storage: _storage);

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// A two-player state in which only the positions vary. Tests that send a move add the die with
    /// a "with" expression, which copies the record and leaves the rest as it is here.
    /// </summary>
    internal static LudoState State(int[] positions) => new()
    {
        PlayerPosition = positions,
        MainPosition = new int[16],
        Lights = [4, 4, 0, 0],
        DeadLine = 20,
        WhichPlayer = [0, 0, 0, 0],
        CurrentPlayer = -1,
        PlayerDied = -1,
        players = ["u0", "u1"],
        playersInfo = new()
        {
            ["u0"] = JsonSerializer.SerializeToElement(new { ID = "u0", UN = "user_u0", DN = "علی" }),
            ["u1"] = JsonSerializer.SerializeToElement(new { ID = "u1", UN = "user_u1", DN = "بات" }),
        },
        help = [2, 20, 40, 50],
        turn = 1,
        gameCoin = [0, 0, 0, 0],
        heroDice = [],
    };

    /// <summary>
    /// The node is mounted before ludoInit. The two steps let the first state take effect, since a
    /// wait begun at once could find PiecesMoving still false and end too early.
    /// </summary>
    private LudoScript Board(int[] positions)
    {
        var board = new LudoScript { Layer = _layer, Overlay = _app.Notify, Storage = _storage, ConnectionLost = _ => { } };
        _app.Root.AddChild(board.CreateNode());
        board.ludoInit(LudoPayloadJson.Write(State(positions)), MatchId, false);
        _app.Step(2);
        _app.Until(() => !board.PiecesMoving, "the pieces at rest");
        return board;
    }

    /// <summary>Two pieces of seats 0 and 1 on one ring cell (seat 0 at step 5), the rest at base.</summary>
    public static int[] SharedCell()
    {
        var positions = new int[16];
        positions[0] = 5;
        // Seats enter the ring at different cells, so seat 1 needs another step number to stand
        // where seat 0 is at step 5. The search covers steps 1 to LastRingStep and throws if none
        // matches. The array is new on each call, so callers may change it.
        positions[4] = Enumerable.Range(1, LudoRules.LastRingStep).First(s => LudoRules.CellOf(1, s) == LudoRules.CellOf(0, 5));
        return positions;
    }

    [Fact]
    public void Pieces_sharing_a_cell_stand_side_by_side_smaller_and_walk_apart_again()
    {
        var board = Board(SharedCell());
        var (a, b) = (board.Node.Find("Board/Piece0")!, board.Node.Find("Board/Piece4")!);

        Assert.Equal(2, board.StackedPieces);
        // The pieces are shifted sideways only: the positions differ while Y agrees to one
        // decimal.
        Assert.NotEqual(a.Rect.Position, b.Rect.Position);
        Assert.Equal(a.Rect.Position.Y, b.Rect.Position.Y, 1);
        Assert.Equal(1.0f / LudoStackLayout.RestScale, a.Scale.X, 3);

        var apart = SharedCell();
        // Seat 1's piece goes two steps on, matching the die of 2, and leaves the shared cell.
        apart[4] += 2;
        _socket.Deliver(MatchId, Code.Move, LudoPayloadJson.Write(State(apart) with { Dice = 2 }));
        // Waits for the walk to begin before waiting for its end; otherwise the second wait could
        // succeed before the message had any effect.
        _app.Until(() => board.PiecesMoving, "the walk");
        _app.Until(() => !board.PiecesMoving, "the walk's end");

        Assert.Equal(0, board.StackedPieces);
        // Piece 0 did not move, yet it must return to full size once it stands alone.
        Assert.Equal(1f, a.Scale.X, 3);
    }

    [Fact]
    public void A_captured_piece_runs_back_along_its_path_to_its_base_in_the_time_its_run_takes()
    {
        var positions = new int[16];
        // Seat 1's first piece stands at step 30; the Move below puts every piece at 0, which the
        // board must play as a run home.
        positions[4] = 30;
        var board = Board(positions);
        var piece = board.Node.Find("Board/Piece4")!;
        // Size of one grid cell on the board. PieceCentre answers in cells, so its results are
        // multiplied by this.
        var unit = LudoScript.BoardSize / LudoLayout.Default.Grid;
        // Step 15 is half of the 30 steps, a point the piece passes when it follows its path.
        var halfway = LudoLayout.Default.PieceCentre(4, 15) * unit;
        var passedHalfway = false;

        _socket.Deliver(MatchId, Code.Move, LudoPayloadJson.Write(State(new int[16]) with { Dice = 3 }));
        var home = LudoLayout.Default.PieceCentre(4, 0) * unit;
        var start = piece.Rect.Position;
        int runFrames = 0;
        _app.Until(() =>
        {
            // Position is the corner of the rectangle, so half the size is added before comparing
            // centres.
            var centre = piece.Rect.Position + piece.Rect.Size / 2;
            // Once true it stays true, so a single frame within half a cell of step 15 is enough.
            passedHalfway |= Vector2.Distance(centre, halfway) < unit / 2;
            // Counting starts when the piece has left its starting place, so a delay before the
            // run does not lengthen the measured time.
            if (piece.Rect.Position != start)
                runFrames++;
            return Vector2.Distance(centre, home) < 0.5f;
        }, "the run back");
        _app.Until(() => !board.PiecesMoving, "the bases laid out");

        Assert.True(passedHalfway, "the piece did not run along its path");
        // 29 cells and the base slot in 2 s (one second per 24 points, rounded up), give or take the last glide
        Assert.InRange(runFrames * ManagerHarness.FrameSeconds, 1.9, 2.2);
        // All pieces are at step 0 now, but each has its own base slot, so none counts as stacked.
        Assert.Equal(0, board.StackedPieces);
    }

    [Fact]
    public void The_winner_message_shows_the_panel_and_its_return_button_unlocks_for_the_menu()
    {
        var board = Board(new int[16]);
        const string winner = """
            {"W":["u0"],"L":["u1"],"O":[],"S":{"W":30,"L":5},"P":["u0","u1"],
             "PI":{"u0":{"ID":"u0","DN":"علی"},"u1":{"ID":"u1","DN":"بات"}},"RS":[0,0,0,0],"T":[-1,-1,-1,-1],"LS":[40,6]}
            """;

        _socket.Deliver(MatchId, Code.Winner, winner);
        _app.Until(() => board.WinPanel.IsUp, "the winner panel");
        // The panel comes up before its return button unlocks, so the two are awaited in turn.
        _app.Until(() => board.WinPanel.ReturnUnlocked, "the return");

        Assert.True(board.endMatch);
        // Each row joins a player of P with the LS entry at the same index, giving u0 40 and u1 6,
        // and is a win when the id is in W. The 30 and 5 of S do not appear as scores.
        Assert.Equal(["علی:40:True", "بات:6:False"], board.WinPanel.Rows.Select(r => $"{r.Info.DN}:{r.Score}:{r.Win}"));
        Assert.Equal(LudoWinnerResults.BackToMenu, board.WinPanel.ReturnText);
    }

    /// <summary>
    /// The offer needs three things: a market other than 0, fewer than two earlier requests, and
    /// the local player u0 among the winners. Each refused row breaks exactly one of them.
    /// </summary>
    [Theory]
    [InlineData("a winner of the second store's build, never asked", 2, 0, "u0", true)]
    [InlineData("a winner asked once before", 1, 1, "u0", true)]
    [InlineData("a winner asked twice before", 2, 2, "u0", false)]
    [InlineData("a build of no store", 0, 0, "u0", false)]
    [InlineData("a loser", 2, 0, "u1", false)]
    public void The_store_rating_button_is_offered_to_a_winner_at_most_twice(string row, int market, int asked, string winnerId, bool offered)
    {
        var prefs = new Tasino.App.Tests.Shell.MemoryPrefs();
        prefs.SetInt(Tasino.Platform.Settings.GameConstants.CommentToBazaar, asked);
        _storage.market = market;
        var board = Board(new int[16]);
        // The preferences hold the earlier count and must be in place before the Winner message
        // brings up the panel.
        board.Prefs = prefs;
        var loserId = winnerId == "u0" ? "u1" : "u0";
        // With three dollar signs only triple braces are filled in, so the single and double
        // braces of the JSON stay literal.
        _socket.Deliver(MatchId, Code.Winner, $$$"""
            {"W":["{{{winnerId}}}"],"L":["{{{loserId}}}"],"O":[],"S":{"W":30,"L":5},"P":["u0","u1"],
             "PI":{"u0":{"ID":"u0","DN":"علی"},"u1":{"ID":"u1","DN":"بات"}},"RS":[0,0,0,0],"T":[-1,-1,-1,-1],"LS":[40,6]}
            """);
        _app.Until(() => board.WinPanel.IsUp, "the winner panel");

        Assert.True(offered == board.WinPanel.RatingShown, row);
        if (!offered)
            return;
        board.Node.Find("WinCanvas/Panel/Card/commentToBazaar")!.GetBehaviour<Tasino.Engine.Widgets.Button>()!.Press();
        // Pressing the button raises the stored count by one; a count of 1 becomes 2, which is
        // where the offer stops.
        Assert.Equal(asked + 1, prefs.GetInt(Tasino.Platform.Settings.GameConstants.CommentToBazaar));
    }

    [Fact]
    public void All_four_pieces_home_show_the_seats_effect()
    {
        var positions = new int[16];
        for (var piece = 0; piece < 4; piece++)
            positions[piece] = LudoRules.HomeStep;
        // Seat 1 gets just one piece home, so the test also shows that the effect needs all four.
        positions[4] = LudoRules.HomeStep;

        var board = Board(positions);

        Assert.True(board.WinAnimShown(0));
        Assert.False(board.WinAnimShown(1));
    }

    // time in seconds -> the turning borders' angle and the waiting die's glow: one cycle a second, each from the start
    [Theory]
    [InlineData(0.0f, 0f, 1.0f)]
    [InlineData(0.5f, -90f, 1.25f)]
    [InlineData(1.25f, -45f, 1.125f)]
    [InlineData(3.75f, -135f, 1.375f)]
    public void The_looping_decorations_turn_half_a_turn_and_grow_half_again_each_second(float time, float angle, float growth)
    {
        // The angle is -180 times the fraction of the current second: at 3.75 s the fraction is
        // 0.75, giving -135.
        Assert.Equal(angle, LudoLoops.Angle(time), 3);
        // The growth is 1 plus half the same fraction, so 0.75 gives 1.375, and each whole second
        // starts again at 1.
        Assert.Equal(growth, LudoLoops.Growth(time), 3);
    }

    [Fact]
    public void An_unreadable_winner_message_leaves_the_board_without_a_panel()
    {
        var board = Board(new int[16]);

        _socket.Deliver(MatchId, Code.Winner, "not json");
        // A panel that must not appear cannot be awaited, so a fixed run of 180 steps passes
        // before the check.
        _app.Step(3 * 20 * 3);

        Assert.False(board.WinPanel.IsUp);
        Assert.Null(board.Winner);
    }
}
