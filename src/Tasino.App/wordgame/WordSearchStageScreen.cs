using System.Numerics;
using Tasino.Engine;
using Tasino.Engine.Screens;
using Tasino.Engine.Widgets;
using static Tasino.App.WordGame.WordGameUi;

namespace Tasino.App.WordGame;

/// <summary>The play of stage 6: the 8 × 8 grid of squares (right to left), the names to find beneath it and help.</summary>
internal sealed class WordSearchStageScreen(string name) : Screen
{
    public const float SquareSize = 116, SquareGap = 8;
    public static readonly Vector2 WordSize = new(300, 84);
    private const float GridWidth = WordSearchBoard.Size * SquareSize + (WordSearchBoard.Size - 1) * SquareGap;

    private int _squares, _words;

    public override string Name => name;

    public Button Help { get; } = new();
    public Node Grid { get; private set; } = null!;
    public Node Words { get; private set; } = null!;

    protected override IEnumerable<Node> Build() =>
    [
        new Node("Background") { Rect = Rect.Stretch, Behaviours = [LayerBackground()] },
        Grid = new Node("Grid") { Rect = Rect.FromStart((Width - GridWidth) / 2, TopBar + 30, GridWidth, GridWidth) },
        Words = new Node("Words") { Rect = Strip(TopBar + 60 + GridWidth, 420, 40) },
        Button("Help", WordGameTexts.Help, HelpColour, Rect.FromStart(340, 1920 - 170, 400, 120), Help),
    ];

    /// <summary>Square n stands at row n / 8 and place n % 8 from the right.</summary>
    public Node Square() =>
        LetterBox($"Square{_squares}", Cell(_squares++, WordSearchBoard.Size, SquareSize, SquareGap, GridWidth), Color.White, Color.Clear, 64, Ink, new Single());

    /// <summary>A word label hanging from the bottom centre of the words' room; a dot per letter until its name is found.</summary>
    public Node Word()
    {
        Label shown, hidden;
        var node = new Node($"Word{_words++}")
        {
            Rect = Rect.Box(Anchors.Bottom, WordSize, pivot: Anchors.Centre),
            Behaviours = [new Image { Color = Card, CornerRadius = 30 }],
            Children =
            [
                new Node("Dots") { Rect = Rect.Stretch, Behaviours = [hidden = Text("", 50)] },
                new Node("Name") { Rect = Rect.Stretch, Active = false, Behaviours = [shown = Text("", 50, color: Accent)] },
            ],
        };
        node.AddBehaviour(new SearchingWord { displayText = shown, hiddenText = hidden });
        return node;
    }
}
