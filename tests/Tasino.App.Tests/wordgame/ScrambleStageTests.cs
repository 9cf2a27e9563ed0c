/*
 * Plays the stage in which the seven letters of شاهپسند must be put in order from fourteen
 * buttons. The constructor brings a new harness to stage five. Pressing a button fills the next
 * slot and hides the button, undo reverses the last press, and a hint fixes the right letters from
 * the start of the answer. The tests follow this through the slots, the number of buttons still
 * visible and the index of the next slot, which have to move together.
 */
using Tasino.App.Tests.Shell;
using Tasino.App.WordGame;
using Tasino.Engine;
using Tasino.Engine.Widgets;

namespace Tasino.App.Tests.WordGame;

[Collection(AppStatics.Name)]
public sealed class ScrambleStageTests : IDisposable
{
    private const string Answer = "شاهپسند";
    private readonly WordGameHarness _game = new();

    public ScrambleStageTests() => _game.IntoStage(5);

    public void Dispose() => _game.Dispose();

    private FamilyNameGame G => _game.Game;
    /// <summary>
    /// Hidden buttons are passed over because they already stand in a slot and could not be
    /// clicked.
    /// </summary>
    private Node Button(char letter) => G.optionsWordList_Scramble.First(o => o.wordValue == letter && o.Node.ActiveSelf).Node;
    private void Press(char letter) => _game.Tap(Button(letter));
    /// <summary>
    /// Both '\0' and a blank count as an empty slot.
    /// </summary>
    private string Slots => string.Concat(G.answerWordList_Scramble.Select(s => s.wordValue is '\0' or ' ' ? '.' : s.wordValue));
    private bool Complete => _game.Node("Stage5/Complete").ActiveSelf;
    private int Visible => G.optionsWordList_Scramble.Count(o => o.Node.ActiveSelf);
    private bool Locked(int slot) => G.answerWordList_Scramble[slot].alphabetBtn!.Color == Alphabet.LockedTint;

    [Fact]
    public void Fourteen_buttons_hold_the_answer_and_seven_other_letters()
    {
        var pool = G.optionsWordList_Scramble.Select(o => o.wordValue).ToList();
        Assert.Equal(14, pool.Count);
        var others = pool.ToList();
        // Remove takes out one copy for each letter of the answer, leaving the seven decoys.
        foreach (var c in Answer) others.Remove(c);
        Assert.Equal(7, others.Distinct().Count());
        Assert.DoesNotContain(others, c => Answer.Contains(c));
        Assert.Equal(Enumerable.Range(0, 14), G.optionsWordList_Scramble.Select(o => o.GetNumber()));
    }

    [Fact]
    public void The_answer_pressed_in_order_completes_and_nothing_counts_after()
    {
        foreach (var c in Answer)
        {
            Assert.False(Complete);
            Press(c);
        }
        Assert.Equal(Answer, Slots);
        Assert.True(Complete);
        // After completion neither undo nor help may act: the slots keep the answer and the seven
        // decoy buttons stay visible.
        G.ScrambleResetLastWord();
        G.ScrambleHelpClick();
        Assert.Equal((Answer, 7), (Slots, Visible));
    }

    [Fact]
    public void A_wrong_full_answer_shows_nothing_and_undoes_to_the_start()
    {
        // These are the right letters in reverse, so filling the slots alone must not complete the
        // stage.
        foreach (var c in "دنسپهاش") Press(c);
        Assert.Equal("دنسپهاش", Slots);
        Assert.False(Complete);
        G.ScrambleSelectedOption(G.optionsWordList_Scramble.First(o => o.Node.ActiveSelf));   // all slots filled: ignored
        Assert.Equal(7, Visible);

        for (int i = 0; i < 7; i++) _game.Tap("Stage5/Undo");
        Assert.Equal((".......", 14, 0), (Slots, Visible, G.currentAnswerIndex_Scramble));
        // An eighth undo has no letter left to take back and must change nothing.
        _game.Tap("Stage5/Undo");
        Assert.Equal(14, Visible);
    }

    [Fact]
    public void A_hint_on_an_empty_answer_locks_the_first_letter_so_undo_keeps_it()
    {
        _game.Tap("Stage5/Help");
        Assert.Equal("ش......", Slots);
        Assert.True(Locked(0));
        Assert.Equal(13, Visible);
        // Undo stops at a locked slot, so the letter stays and its button remains hidden, leaving
        // 13 of 14.
        _game.Tap("Stage5/Undo");
        Assert.Equal("ش......", Slots);

        Press('ا');
        _game.Tap("Stage5/Undo");
        Assert.Equal(("ش......", 13), (Slots, Visible));
    }

    [Fact]
    public void A_hint_keeps_a_right_first_letter_and_takes_back_a_wrong_second()
    {
        Press('ش');
        // This letter belongs in the third place. The hint gives its button back, puts ا in the
        // second slot and locks both, so 14 - 2 = 12 buttons remain and the next index is 2.
        Press('ه');
        _game.Tap("Stage5/Help");

        Assert.Equal("شا.....", Slots);
        Assert.True(Locked(0) && Locked(1));
        Assert.True(G.optionsWordList_Scramble.Single(o => o.wordValue == 'ه').Node.ActiveSelf);
        Assert.Equal(12, Visible);
        Assert.Equal(2, G.currentAnswerIndex_Scramble);
    }

    [Fact]
    public void Seven_hints_complete_the_answer()
    {
        // With a correct beginning each hint adds exactly one letter, so seven hints fill the
        // seven slots.
        for (int i = 0; i < 7; i++) _game.Tap("Stage5/Help");
        Assert.Equal(Answer, Slots);
        Assert.True(Complete);
    }
}
