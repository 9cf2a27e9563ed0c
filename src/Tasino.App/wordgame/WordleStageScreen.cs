using Tasino.Engine;
using Tasino.Engine.Widgets;
using static Tasino.App.WordGame.WordGameUi;

namespace Tasino.App.WordGame;

/// <summary>The play of stage 3: the clue, the board of rows (filled by the game from the row template), the field, help and the pad.</summary>
internal static class WordleStageScreen
{
    public const float TileSize = 118, TileGap = 12;
    public const string ClueCaption = "سرنخ";
    public const string Placeholder = "حدس خود را بنویسید";
    public const string CompleteTitle = "آفرین!", CompleteText = "واژهٔ پنهان را درست حدس زدید.";
    public const string OverTitle = "حدس‌ها تمام شد", OverText = "این بار واژه پیدا نشد.";

    public sealed record Parts(Node Stage, Label Clue, InputField Input, Button Help, Node Board, Func<Node> Row, Node Complete, Node Over);

    public static Parts Build(string name, int letters)
    {
        var clue = Text("", 60, color: Accent);
        var input = new InputField { FontSize = 50, Placeholder = Placeholder, CaretColor = Accent };
        float boardWidth = letters * TileSize + (letters - 1) * TileGap;
        var board = At("Board", (1080 - boardWidth) / 2, TopBar + 130, boardWidth, letters * (TileSize + TileGap));
        var complete = StagePanel("Complete", CompleteTitle, CompleteText, CorrectTile.fillColor);
        var over = StagePanel("Over", OverTitle, OverText, Wrong);

        var stage = Layer(name).Holding(
            Band("ClueCaption", TopBar + 10, 50).With(Text(ClueCaption, 36)),
            Band("Clue", TopBar + 55, 80).With(clue),
            board,
            Band("Input", TopBar + 150 + letters * (TileSize + TileGap), 110, 250)
                .With(new Image { Color = Card, CornerRadius = 30, BorderColor = SlotOutline, BorderThickness = 4 }, input),
            Button("Help", NameStageScreen.HelpCaption, Help, 40, TopBar + 150 + letters * (TileSize + TileGap), 190, 110, out var help),
            LetterPad.Build(1920 - LetterPad.Height - 30, input),
            complete,
            over);

        int rows = 0;
        Node Row()
        {
            float y = rows * (TileSize + TileGap);
            var row = At($"Row{rows++}", 0, y, boardWidth, TileSize);
            var tiles = new Node("Tiles").Stretch();
            int count = 0;
            // position 0 stands on the right
            Node Tile()
            {
                int i = count++;
                return LetterBox(Cell($"Tile{i}", i, letters, TileSize, TileGap, boardWidth), EmptyTile.fillColor, EmptyTile.outlineColor, 64).With(new WordleTile());
            }
            row.AddChild(tiles);
            row.AddBehaviour(new WordleRow { TilePrefab = Tile, TileRect = tiles });
            return row;
        }
        return new Parts(stage, clue, input, help, board, Row, complete, over);
    }
}
