/*
 * Plays the two name-finding stages through the real input field, letter pad and help button.
 * Stage one wants names as they are spelt, stage two wants them mirrored. Each test gets its own
 * harness, enters the stage it needs, and then compares the label of found names, the input field
 * and the game's answer lists. The harness replaces static state of the game, so the class sits in
 * a shared collection, whose tests xUnit does not run in parallel, and must dispose the harness.
 */
using Tasino.App.Tests.Shell;
using Tasino.App.WordGame;
using Tasino.Engine.Widgets;

namespace Tasino.App.Tests.WordGame;

[Collection(AppStatics.Name)]
public sealed class NameStageTests : IDisposable
{
    private readonly WordGameHarness _game = new();

    public void Dispose() => _game.Dispose();

    private string Found(int stage) => _game.Get<Label>($"Stage{stage}/Found/Text").Text;
    private InputField Input(int stage) => _game.Get<InputField>($"Stage{stage}/Input");

    /// <summary>Types a name and waits out its tick.</summary>
    private void Enter(int stage, string typed)
    {
        _game.Type($"Stage{stage}/Input", typed);
        // An accepted name stays in the field until its tick goes, and the field is then cleared.
        // A shorter wait would let that clearing swallow the next name.
        _game.StepSeconds(1.1);
    }

    [Fact]
    public void Stage_one_takes_all_fourteen_names_and_lists_them_in_the_order_found()
    {
        _game.IntoStage(1);
        Assert.Equal("اسم با حرف «د» که شامل «ن» نباشد", _game.Get<Label>("Stage1/Question").Text);

        // Typed without Enter, which would step past the tick before it could be seen.
        _game.Type("Stage1/Input", "درسا");
        Assert.True(_game.Node("Stage1/Tick").ActiveSelf);
        _game.StepSeconds(1.1);
        Assert.False(_game.Node("Stage1/Tick").ActiveSelf);
        Assert.Equal(("درسا", ""), (Found(1), Input(1).Text));

        // one name through the on-screen pad: د ا ر ا
        foreach (var letter in "دارا")
            _game.Tap($"Stage1/Pad/Key{FamilyNameGame.PersianLetters.IndexOf(letter)}");
        _game.StepSeconds(1.1);

        // The remaining twelve go in backwards, so a label built in list order instead of finding
        // order would fail.
        foreach (var name in FamilyNameGame.AcceptedNames.Where(n => n is not ("درسا" or "دارا")).Reverse())
            Enter(1, name);

        Assert.Equal(14, _game.Game.userAnswersList_Ordinary.Count);
        Assert.Equal(string.Join("-", new[] { "درسا", "دارا" }.Concat(FamilyNameGame.AcceptedNames.Where(n => n is not ("درسا" or "دارا")).Reverse())), Found(1));
    }

    /// <summary>
    /// Matching is by whole name and exact code point: the Arabic yeh U+064A does not pass for the
    /// Persian yeh U+06CC, although the two look alike.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "a name found already", "درسا" },
        { "a name with the Arabic yeh", "دال\u064Aا" },
        { "a name with the Arabic kaf", "د\u064Aاكو" },
        { "a name not in the list", "داریا" },
        { "part of a name", "درس" },
        { "a name with a letter added", "درساا" },
        { "Latin letters", "darsa" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Stage_one_refuses_what_is_not_a_new_name(string name, string typed)
    {
        _game.IntoStage(1);
        // One name is found first, so that the repeated name has something to clash with and each
        // refusal can be seen to leave the list alone.
        Enter(1, "  درسا  ");   // blanks round a name are trimmed
        Enter(1, typed);
        Assert.True(Found(1) == "درسا", name);
        // Refused text stays in the field for the player to correct; only an accepted name clears
        // it.
        Assert.Equal(typed, Input(1).Text);
        Assert.False(_game.Node("Stage1/Tick").ActiveSelf);
    }

    [Fact]
    public void Letters_typed_in_the_second_after_a_name_are_lost()
    {
        _game.IntoStage(1);
        _game.Type("Stage1/Input", "درسا");
        // The field still holds the accepted name here, and the clearing at the end of the tick
        // takes this letter with it.
        _game.Test.Type("د");
        _game.StepSeconds(1.1);
        Assert.Equal("", Input(1).Text);
    }

    [Fact]
    public void Help_gives_the_names_still_missing_in_list_order_and_nothing_once_all_are_found()
    {
        _game.IntoStage(1);
        for (int i = 0; i < 3; i++) _game.Tap("Stage1/Help");
        Assert.Equal("درسا-دادلی-دادمهر", Found(1));

        // A name found by typing out of turn must not move the help on: the next hint is still the
        // first missing name of the list.
        Enter(1, "دریا");
        _game.Tap("Stage1/Help");
        Assert.Equal("درسا-دادلی-دادمهر-دریا-دارا", Found(1));

        // Five names are found by now and nine are missing, so the last three of these twelve taps
        // have nothing to give.
        for (int i = 0; i < 12; i++) _game.Tap("Stage1/Help");
        Assert.Equal(14, _game.Game.userAnswersList_Ordinary.Count);
        Assert.Equal(FamilyNameGame.AcceptedNames.Order(), _game.Game.userAnswersList_Ordinary.Order());
    }

    [Fact]
    public void Stage_two_takes_every_name_typed_mirrored_and_shows_it_as_typed()
    {
        _game.IntoStage(2);
        Enter(2, "درسا");
        Assert.Equal("", Found(2));
        // The refused name is still in the field, and its four letters must go before the next
        // entry.
        for (int i = 0; i < 4; i++) _game.Tap("Stage2/Pad/Backspace");
        Assert.Equal("", Input(2).Text);

        foreach (var name in FamilyNameGame.AcceptedNames)
            Enter(2, FamilyNameGame.ReverseString(name));

        Assert.Equal(string.Join("-", FamilyNameGame.AcceptedNames.Select(FamilyNameGame.ReverseString)), Found(2));
        // Each answer is kept twice: in its normal spelling here, and as typed in
        // reverseUserAnswersList_Mirror.
        Assert.Equal(FamilyNameGame.AcceptedNames, _game.Game.userAnswersList_Mirror);
        Assert.Equal("اسرد", _game.Game.reverseUserAnswersList_Mirror[0]);
    }

    [Fact]
    public void Stage_two_help_adds_the_next_name_mirrored()
    {
        _game.IntoStage(2);
        Enter(2, FamilyNameGame.ReverseString("درسا"));
        _game.Tap("Stage2/Help");
        Assert.Equal("اسرد-یلداد", Found(2));
    }
}
