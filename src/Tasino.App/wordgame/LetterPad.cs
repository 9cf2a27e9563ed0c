using Tasino.Engine;
using Tasino.Engine.Widgets;

namespace Tasino.App.WordGame;

/// <summary>
/// An on-screen pad of the 32 letters, space and backspace that types into its stage's field as the keyboard
/// does, so the stages play without a Persian keyboard layout.
/// </summary>
internal static class LetterPad
{
    public const int Columns = 9;
    public const float KeySize = 104, Gap = 10;

    public static float Height => 4 * KeySize + 3 * Gap;

    /// <summary>The pad along the bottom of the screen.</summary>
    public static Node Build(InputField field) => new("Pad")
    {
        Rect = WordGameUi.Strip(1920 - Height - 30, Height, 0),
        Children =
        [
            .. FamilyNameGame.PersianLetters.Select((letter, i) => Key($"Key{i}", i, letter.ToString(), 50, () => field.TypeAtCaret(letter.ToString()))),
            Key("Space", 32, WordGameTexts.Space, 30, () => field.TypeAtCaret(" ")),
            Key("Backspace", 33, WordGameTexts.Backspace, 34, field.Backspace),
        ],
    };

    private static Node Key(string name, int index, string caption, float fontSize, Action press)
    {
        var button = new Button();
        button.Click += press;
        return new Node(name)
        {
            Rect = WordGameUi.Cell(index, Columns, KeySize, Gap, WordGameUi.Width),
            Behaviours = [new Image { Color = WordGameUi.Key, CornerRadius = 22 }, button],
            Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [WordGameUi.Text(caption, fontSize)] }],
        };
    }
}
