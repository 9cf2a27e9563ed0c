using System.Numerics;
using Tasino.Engine;
using Tasino.Engine.Widgets;
using static Tasino.App.WordGame.WordGameUi;

namespace Tasino.App.WordGame;

/// <summary>The play of stage 6: the 8 × 8 grid of squares (right to left), the names to find beneath it and help.</summary>
internal static class WordSearchStageScreen
{
    public const float SquareSize = 116, SquareGap = 8;
    public static readonly Vector2 WordSize = new(300, 84);

    public sealed record Parts(Node Stage, Button Help, Node Grid, Func<Node> Square, Node Words, Func<Node> Word);

    public static Parts Build(string name)
    {
        float gridWidth = WordSearchBoard.Size * SquareSize + (WordSearchBoard.Size - 1) * SquareGap;
        var grid = At("Grid", (1080 - gridWidth) / 2, TopBar + 30, gridWidth, gridWidth);
        var words = At("Words", 40, TopBar + 60 + gridWidth, 1000, 420);

        var stage = Layer(name).Holding(
            grid,
            words,
            Button("Help", NameStageScreen.HelpCaption, Help, 340, 1920 - 170, 400, 120, out var help));

        int squares = 0, labels = 0;
        Node Square() => LetterBox(Cell($"Square{squares}", squares++, WordSearchBoard.Size, SquareSize, SquareGap, gridWidth), Color.White, new Color(0, 0, 0, 0), 64, Ink)
            .With(new Single());
        Node Word()
        {
            var shown = Text("", 50, color: Accent);
            var hidden = Text("", 50);
            var node = new Node($"Word{labels++}") { AnchorMin = new(0.5f, 1), AnchorMax = new(0.5f, 1), Size = WordSize }
                .With(new Image { Color = Card, CornerRadius = 30 })
                .Holding(
                    new Node("Dots").Stretch().With(hidden),
                    new Node("Name").Stretch().With(shown).Hidden());
            node.AddBehaviour(new SearchingWord { displayText = shown, hiddenText = hidden });
            return node;
        }
        return new Parts(stage, help, grid, Square, words, Word);
    }
}
