/*
 * Plays the Wordle stage through its input field, hint button and on-screen panels, and reads the
 * result back from the tiles. The constructor brings a new game into stage 3 before each test. A
 * row submits itself once its six places are filled, by typing, pasting or a hint; there is no
 * confirming key. The helpers Marks and Letters turn a row of tiles into a six-character string,
 * so that one comparison covers a whole row.
 */
using Tasino.App.Tests.Shell;
using Tasino.App.WordGame;
using Tasino.Engine.Testing;
using Tasino.Engine.Widgets;

namespace Tasino.App.Tests.WordGame;

[Collection(AppStatics.Name)]
public sealed class WordleStageTests : IDisposable
{
    private const string Word = "گوسفند";
    private readonly WordGameHarness _game = new();

    public WordleStageTests() => _game.IntoStage(3);

    public void Dispose() => _game.Dispose();

    private FamilyNameGame G => _game.Game;
    private InputField Input => _game.Get<InputField>("Stage3/Input");
    private WordleTile Tile(int row, int i) => _game.Get<WordleTile>($"Stage3/Board/Row{row}/Tiles/Tile{i}");

    /// <summary>
    /// Compares with the game's own state values, which need when guards as they are not constants.
    /// A lowercase o is a letter not yet judged, and a dot stands for any remaining state, such as
    /// an untouched tile.
    /// </summary>
    private string Marks(int row) => string.Concat(Enumerable.Range(0, 6).Select(i => Tile(row, i).state switch
    {
        var s when s == G.correctState_Wordle => 'C',
        var s when s == G.wrongSpotState_Wordle => 'W',
        var s when s == G.incorrectState_Wordle => 'X',
        var s when s == G.occupiedState_Wordle => 'o',
        _ => '.',
    }));

    private string Letters(int row) => string.Concat(Enumerable.Range(0, 6).Select(i => Tile(row, i).letter == '\0' ? '.' : Tile(row, i).letter));

    [Fact]
    public void The_board_has_a_row_per_letter_with_position_zero_on_the_right()
    {
        Assert.Equal("حیوان", _game.Get<Label>("Stage3/Clue").Text);
        Assert.Equal(6, G.RowsList_Wordle.Count);
        // Place 0 has the larger X because the word reads from right to left.
        Assert.True(Tile(0, 0).Node.WorldRect.X > Tile(0, 5).Node.WorldRect.X);
        Assert.Equal("......", Marks(5));
    }

    [Fact]
    public void The_word_in_the_first_row_wins_and_the_field_stops_taking_typing()
    {
        _game.Type("Stage3/Input", "گوس");
        Assert.Equal(("گوس...", "ooo..."), (Letters(0), Marks(0)));
        _game.Test.Type("فند");

        Assert.Equal("CCCCCC", Marks(0));
        Assert.True(_game.Node("Stage3/Complete").ActiveSelf);
        Assert.False(Input.Interactable);
        _game.Test.Type("ابپ");
        // the panel covers the pad and help; the game refuses them as well
        Assert.Throws<StepFailedException>(() => _game.Tap("Stage3/Pad/Key0"));
        Assert.Throws<StepFailedException>(() => _game.Tap("Stage3/Help"));
        // Calls the field and the help handler directly, past the covering panel, to show that the
        // game's own checks hold without it.
        Input.TypeAtCaret("ا");
        G.WordleHelpClick();
        Assert.Equal(("", "......"), (Input.Text, Marks(1)));
        // solving early does not shorten the phase
        _game.StepSeconds(30);
        Assert.True(_game.Node("Stage3").ActiveSelf);
    }

    [Fact]
    public void Six_wrong_rows_show_the_over_panel()
    {
        _game.Tap("Stage3/Input");
        for (int row = 0; row < 6; row++)
        {
            // Checked before each row, so the panel may appear only after the sixth.
            Assert.False(_game.Node("Stage3/Over").ActiveSelf);
            _game.Test.Type("ابپتثج");
        }
        Assert.True(_game.Node("Stage3/Over").ActiveSelf);
        Assert.False(_game.Node("Stage3/Complete").ActiveSelf);
        Assert.False(Input.Interactable);
        Assert.Equal("XXXXXX", Marks(5));
    }

    [Fact]
    public void Rows_are_marked_exact_places_first_and_each_letter_as_often_as_the_word_has_it()
    {
        _game.Type("Stage3/Input", "سسسسسس");
        _game.Test.Type("وگسفند");
        Assert.Equal(("XXCXXX", "WWCCCC"), (Marks(0), Marks(1)));
        Assert.Equal("وگسفند", Letters(1));
        Assert.Equal(2, G.rowIndex_Wordle);
    }

    [Fact]
    public void Hints_reveal_the_next_unknown_places_and_keep_them_in_every_later_row()
    {
        _game.Tap("Stage3/Help");
        // The first hint fills place 0 and marks it correct at once, before the row is submitted.
        Assert.Equal(("گ.....", "C....."), (Letters(0), Marks(0)));
        _game.Tap("Stage3/Help");
        Assert.Equal(("گو....", "CC...."), (Letters(0), Marks(0)));

        _game.Type("Stage3/Input", "ابپت");   // completes the first row
        Assert.Equal("CCXXXX", Marks(0));
        _game.Test.Type("ببب");
        // Three typed letters leave just one on show, at place 2, while the hinted places 0 and 1
        // keep their letters and marks.
        Assert.Equal(("گوب...", "CCo..."), (Letters(1), Marks(1)));
    }

    [Fact]
    public void A_hint_that_fills_the_row_submits_it()
    {
        _game.Type("Stage3/Input", "گوسفن");
        // Only place 5 is empty, so the hint has to supply the final د, and that completes the
        // row.
        _game.Tap("Stage3/Help");
        Assert.Equal("CCCCCC", Marks(0));
        Assert.True(_game.Node("Stage3/Complete").ActiveSelf);
    }

    [Fact]
    public void A_paste_with_a_Latin_letter_submits_one_row_and_Latin_alone_changes_nothing()
    {
        _game.Type("Stage3/Input", "abc 12");
        Assert.Equal(("", "......"), (Input.Text, Marks(0)));

        // Seven characters go in, but the x is dropped and exactly six letters remain, enough for
        // one row.
        _game.Test.Type("سسسxسسس");
        Assert.Equal("XXCXXX", Marks(0));
        Assert.Equal(("", 1), (Input.Text, G.rowIndex_Wordle));
        Assert.Equal("......", Marks(1));
    }

    [Fact]
    public void A_paste_longer_than_the_word_shows_its_first_letters_and_submits_nothing()
    {
        _game.Type("Stage3/Input", "ابپتثجچ");
        // Here all seven characters are usable letters. The row shows six of them as occupied but
        // is not judged, and the row index stays at 0.
        Assert.Equal(("ابپتثج", "oooooo", 0), (Letters(0), Marks(0), G.rowIndex_Wordle));
    }
}
