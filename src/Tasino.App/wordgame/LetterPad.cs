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
    public const string SpaceCaption = "فاصله", BackspaceCaption = "حذف";

    public static float Height => 4 * KeySize + 3 * Gap;

    public static Node Build(float y, InputField field)
    {
        var pad = WordGameUi.At("Pad", 0, y, 1080, Height);
        int i = 0;
        foreach (var letter in FamilyNameGame.PersianLetters)
            pad.AddChild(Key($"Key{i}", i++, letter.ToString(), 50, () => field.TypeAtCaret(letter.ToString())));
        pad.AddChild(Key("Space", i++, SpaceCaption, 30, () => field.TypeAtCaret(" ")));
        pad.AddChild(Key("Backspace", i, BackspaceCaption, 34, field.Backspace));
        return pad;
    }

    private static Node Key(string name, int index, string caption, float fontSize, Action press)
    {
        var button = new Button();
        button.Click += press;
        return WordGameUi.Cell(name, index, Columns, KeySize, Gap, 1080)
            .With(new Image { Color = WordGameUi.Key, CornerRadius = 22 }, button)
            .Holding(new Node("Text").Stretch().With(WordGameUi.Text(caption, fontSize)));
    }
}
