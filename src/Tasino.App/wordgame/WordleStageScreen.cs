/*
 * Builds the guess-the-word stage, sized from the number of letters in the hidden word. Build lays
 * out the fixed parts and an empty board; the game later calls Row for each line of the board, and
 * the row in turn creates its tiles through the template it is given. WordGameScreen hands the
 * widgets and the Row template to the game after creating this stage's node.
 */
using Tasino.Engine;
using Tasino.Engine.Screens;
using Tasino.Engine.Widgets;
using static Tasino.App.WordGame.WordGameUi;

namespace Tasino.App.WordGame;

/// <summary>The play of stage 3: the clue, the board (filled by the game from the row template), the field, help and the pad.</summary>
internal sealed class WordleStageScreen(string name, int letters) : Screen
{
    public const float TileSize = 118, TileGap = 12;

    /// <summary>
    /// Gaps lie only between tiles: five letters give 5 × 118 + 4 × 12 = 638.
    /// </summary>
    private readonly float _boardWidth = letters * TileSize + (letters - 1) * TileGap;
    /// <summary>
    /// Rows made so far; never reset, so each call of Row lands one line lower.
    /// </summary>
    private int _rows;

    public override string Name => name;

    public Label Clue { get; } = Text("", 60, color: Accent);
    public InputField Input { get; } = new() { FontSize = 50, Placeholder = WordGameTexts.GuessPlaceholder, CaretColor = Accent };
    public Button Help { get; } = new();
    /// <summary>
    /// Null until Build runs, as are the two panels below, so the node must be created before these
    /// are read.
    /// </summary>
    public Node Board { get; private set; } = null!;
    public Node Complete { get; private set; } = null!;
    public Node Over { get; private set; } = null!;

    /// <summary>
    /// The board starts at TopBar + 130 and reserves as many rows as the word has letters, so this
    /// leaves 20 units under it. Five letters give 170 + 150 + 650 = 970.
    /// </summary>
    private float BelowBoard => TopBar + 150 + letters * (TileSize + TileGap);

    protected override IEnumerable<Node> Build() =>
    [
        new Node("Background") { Rect = Rect.Stretch, Behaviours = [LayerBackground()] },
        new Node("ClueCaption") { Rect = Strip(TopBar + 10, 50), Behaviours = [Text(WordGameTexts.ClueCaption, 36)] },
        new Node("Clue") { Rect = Strip(TopBar + 55, 80), Behaviours = [Clue] },
        Board = new Node("Board") { Rect = Rect.FromStart((Width - _boardWidth) / 2, TopBar + 130, _boardWidth, letters * (TileSize + TileGap)) },
        Field(Strip(BelowBoard, 110, 250), Input),
        Button("Help", WordGameTexts.Help, HelpColour, Rect.FromEnd(40, BelowBoard, 190, 110), Help),
        LetterPad.Build(Input),
        Complete = StagePanel("Complete", WordGameTexts.Well, WordGameTexts.WordleComplete, CorrectTile.fillColor),
        Over = StagePanel("Over", WordGameTexts.WordleOverTitle, WordGameTexts.WordleOver, Wrong),
    ];

    /// <summary>The row template: a row of tile places, position 0 on the right, that the game fills from its tile template.</summary>
    public Node Row()
    {
        var tiles = new Node("Tiles") { Rect = Rect.Stretch };
        // Local to this call and captured by Tile, so each row numbers its own tiles from 0. A
        // tile beyond the letter count would wrap onto a second line in Cell.
        int count = 0;
        Node Tile()
        {
            int i = count++;
            return LetterBox($"Tile{i}", Cell(i, letters, TileSize, TileGap, _boardWidth), EmptyTile.fillColor, EmptyTile.outlineColor, 64, null, new WordleTile());
        }
        // The name reads the counter before the initialiser raises it: the third row is Row2, at 2
        // × 130 = 260.
        return new Node($"Row{_rows}")
        {
            Rect = Rect.FromStart(0, _rows++ * (TileSize + TileGap), _boardWidth, TileSize),
            Behaviours = [new WordleRow { TilePrefab = Tile, TileRect = tiles }],
            Children = [tiles],
        };
    }
}
