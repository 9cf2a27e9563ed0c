namespace Tasino.App.WordGame;

/// <summary>A slot or letter button of the letter quiz; a button's press goes to the screen's <c>instance</c>.</summary>
public sealed class QuizWordData : LetterHolder
{
    protected override void WordSelected() => FamilyNameGame.instance?.QuizSelectedOption(this);
}
