/*
 * Plays the letter-guessing stage, whose answer is the seven-letter word هندوانه. The constructor
 * brings a new harness to stage four, so each test starts on an untouched board. Presses go
 * through the letter buttons, and the results are read from the answer slots, the wrong-letter
 * slots and the two panels for a finished and a lost game. The helpers look the game and its nodes
 * up again on each use.
 */
using Tasino.App.Tests.Shell;
using Tasino.App.WordGame;
using Tasino.Engine;
using Tasino.Engine.Widgets;

namespace Tasino.App.Tests.WordGame;

[Collection(AppStatics.Name)]
public sealed class QuizStageTests : IDisposable
{
    private readonly WordGameHarness _game = new();

    public QuizStageTests() => _game.IntoStage(4);

    public void Dispose() => _game.Dispose();

    private FamilyNameGame G => _game.Game;
    private Node Button(char letter) => G.optionsWordList_Quiz.Single(o => o.wordValue == letter).Node;
    private void Press(char letter) => _game.Tap(Button(letter));
    /// <summary>
    /// An unfilled slot holds '\0' and is written as a dot, so the place of each letter shows in
    /// the comparison.
    /// </summary>
    private string Answer => string.Concat(G.answerWordList_Quiz.Select(s => s.wordValue == '\0' ? '.' : s.wordValue));
    private string Wrong => string.Concat(G.wrongWordList_Quiz.Select(s => s.wordValue == '\0' ? '.' : s.wordValue));
    private bool Complete => _game.Node("Stage4/Complete").ActiveSelf;
    private bool Over => _game.Node("Stage4/Over").ActiveSelf;

    /// <summary>
    /// Taking the five different letters of the answer from the 32 leaves 27, enough for the eight
    /// wrong picks a loss needs.
    /// </summary>
    private static readonly char[] NotInAnswer = [.. FamilyNameGame.PersianLetters.Where(c => !"هندوانه".Contains(c))];

    [Fact]
    public void Thirty_two_letter_buttons_in_a_shuffled_order()
    {
        Assert.Equal("میوه تابستانی", _game.Get<Label>("Stage4/Question").Text);
        Assert.Equal(FamilyNameGame.PersianLetters.Order(), G.optionsWordList_Quiz.Select(o => o.wordValue).Order());
        // Repeatable because the harness seeds the shuffle with a fixed number.
        Assert.NotEqual(FamilyNameGame.PersianLetters, string.Concat(G.optionsWordList_Quiz.Select(o => o.wordValue)));
    }

    [Fact]
    public void Pressing_the_answers_letters_fills_every_place_of_each_and_completes()
    {
        // The letter stands at the first and the last place, and one press fills both. The seven
        // places therefore need only five presses.
        Press('ه');
        Assert.Equal("ه.....ه", Answer);
        Assert.False(Button('ه').ActiveSelf);
        Press('ن');
        Assert.Equal("هن...نه", Answer);
        Press('ا');
        Press('و');
        Assert.False(Complete);
        Press('د');
        Assert.Equal("هندوانه", Answer);
        Assert.True(Complete);
    }

    [Fact]
    public void Seven_wrong_picks_fill_their_slots_the_eighth_loses_and_nothing_counts_after()
    {
        for (int i = 0; i < 7; i++) Press(NotInAnswer[i]);
        Assert.Equal(new string(NotInAnswer[..7]), Wrong);
        Press('ه');                       // a letter of the answer still counts
        Assert.Equal("ه.....ه", Answer);
        Assert.False(Over);

        Press(NotInAnswer[7]);
        Assert.True(Over);
        // The losing letter finds no free slot, so its button stays up and the row of wrong
        // letters is unchanged.
        Assert.True(Button(NotInAnswer[7]).ActiveSelf);
        Assert.Equal(new string(NotInAnswer[..7]), Wrong);

        // a lost game cannot then be won: presses and hints do nothing
        foreach (var letter in "ندوا") G.QuizSelectedOption(G.optionsWordList_Quiz.Single(o => o.wordValue == letter));
        // Called directly, as are the picks above, so it is the handlers that must refuse once the
        // game is lost.
        G.QuizHelpClick();
        Assert.Equal("ه.....ه", Answer);
        Assert.False(Complete);
    }

    [Fact]
    public void Five_hints_reveal_the_letters_in_answer_order_and_complete()
    {
        var revealed = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            Assert.False(Complete);
            _game.Tap("Stage4/Help");
            revealed.Add(Answer);
        }
        Assert.Equal(["ه.....ه", "هن...نه", "هند..نه", "هندو.نه", "هندوانه"], revealed);
        Assert.True(Complete);
        // A hint uses up the button of the letter it reveals, just as a press does.
        Assert.All("هندوا", c => Assert.False(Button(c).ActiveSelf));
        G.QuizHelpClick();
        Assert.Equal(5, G.userAnwser_Quiz.Distinct().Count());
    }
}
