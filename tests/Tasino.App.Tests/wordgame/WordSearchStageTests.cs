/*
 * Plays the word-search stage through simulated drags and taps and checks the square colours, the
 * found list and the word entries. The constructor brings a seeded game into stage 6 before each
 * test, and the helpers translate a name into its squares through the game's own placement
 * dictionary. A held drag paints its squares red; completing a name turns them green, and
 * releasing without one turns them white again. Tests that look at red squares therefore check
 * before the release.
 */
using Tasino.App.Tests.Shell;
using Tasino.App.WordGame;
using Tasino.Engine;
using SquareOf = Tasino.App.WordGame.Single;

namespace Tasino.App.Tests.WordGame;

[Collection(AppStatics.Name)]
public sealed class WordSearchStageTests : IDisposable
{
    /// <summary>A seed whose board holds all eight names (the board is the first thing drawn from the source).</summary>
    private static readonly int FullSeed = Enumerable.Range(1, 1000).First(s => WordSearchBoard.Generate(new WordGameRandom(s)).Positions.Count == 8);

    /// <summary>
    /// Must use FullSeed: the tests look names up by key, which throws for a name the board has no
    /// place for.
    /// </summary>
    private readonly WordGameHarness _game = new(FullSeed);

    public WordSearchStageTests() => _game.IntoStage(6);

    public void Dispose() => _game.Dispose();

    private FamilyNameGame G => _game.Game;
    private SquareOf Square(int index) => G._squareList_Words[index];
    /// <summary>
    /// Gives the squares in reading order, first letter first, so the list can be dragged as it is.
    /// It needs the name's entry to be in the dictionary still.
    /// </summary>
    private List<Node> SquaresOf(string name) => WordSearchBoard.SquaresOf(G.wordSituationDic_Words[name]).Select(i => Square(i).Node).ToList();
    private bool Shown(string name) => G._words_Words.Single(w => w._word == name).IsShown;
    private int Count(Color colour) => G._squareList_Words.Count(s => s.Colour == colour);

    [Fact]
    public void Every_name_dragged_from_its_first_letter_to_its_last_is_found()
    {
        Assert.All(BoardData.Names, name => Assert.False(Shown(name)));
        Assert.Equal("• • • •", _game.Get<Tasino.Engine.Widgets.Label>("Stage6/Words/Word0/Dots").Text);
        foreach (var name in BoardData.Names)
        {
            _game.Drag(SquaresOf(name));
            Assert.True(Shown(name), name);
            Assert.All(SquaresOf(name), n => Assert.Equal(SquareOf.Green, n.GetBehaviour<SquareOf>()!.Colour));
        }
        Assert.Equal(BoardData.Names, G._correctWordList_Words);
        // The sum matches only because no two names share a square on this board; each shared
        // square would make the green count one lower.
        Assert.Equal(BoardData.Names.Sum(n => n.Length), Count(SquareOf.Green));
    }

    [Fact]
    public void A_name_dragged_from_its_last_letter_is_not_found()
    {
        var squares = SquaresOf("محمدرضا");
        squares.Reverse();
        _game.Drag(squares, holdAfter: true);
        // Proves that the drag did take the squares, so the name is missed because of the reading
        // order and not because the pointer failed to reach them.
        Assert.Equal(squares.Count, Count(SquareOf.Red));
        _game.Input.Release();
        _game.Step();

        Assert.False(Shown("محمدرضا"));
        Assert.Empty(G._correctWordList_Words);
        Assert.Equal(64, Count(SquareOf.White));
    }

    [Fact]
    public void A_press_on_one_square_is_red_until_the_release()
    {
        _game.Drag([Square(27).Node], holdAfter: true);
        Assert.Equal(SquareOf.Red, Square(27).Colour);
        _game.Input.Release();
        _game.Step();
        Assert.Equal(64, Count(SquareOf.White));
    }

    [Fact]
    public void After_a_diagonal_second_square_only_squares_on_that_diagonal_are_taken()
    {
        // square n is cell (n / 8, n % 8); column 0 on the right, so 27 → 36 runs down and to the left
        _game.Drag([Square(27).Node, Square(36).Node, Square(37).Node, Square(44).Node, Square(45).Node], holdAfter: true);
        // 45 is cell (5, 5), on the diagonal from (3, 3) through (4, 4), while 37 is (4, 5) and 44
        // is (5, 4), beside it. Passing over those two does not end the selection, so 45 is still
        // taken.
        Assert.Equal(SquareOf.Red, Square(45).Colour);
        Assert.Equal(SquareOf.White, Square(37).Colour);
        Assert.Equal(SquareOf.White, Square(44).Colour);
        Assert.Equal([27, 36, 45], G._correctSquareList_Words);
        _game.Input.Release();
        _game.Step();
    }

    public static TheoryData<RayDirection> AllDirections => [.. WordSearchRay.All];

    [Theory]
    [MemberData(nameof(AllDirections))]
    public void A_drag_from_a_middle_square_takes_the_squares_of_its_line_and_no_other(RayDirection direction)
    {
        // cell (i, j) is square 8·i + j; on screen column 0 is on the right and row 0 at the top, y points up
        var step = WordSearchRay.StepOf(direction);
        // Both signs flip because rows grow downwards and columns grow to the left. A step of (1,
        // 1) gives di = dj = -1, and the line from (3, 3) is 27, 18, 9, 0.
        int di = -(int)step.Y, dj = -(int)step.X;
        var line = new List<int>();
        for (int i = 3, j = 3; i is >= 0 and < 8 && j is >= 0 and < 8; i += di, j += dj) line.Add(8 * i + j);
        // one square beside the line's end, off it
        int endI = line[^1] / 8, endJ = line[^1] % 8;
        int off = Enumerable.Range(0, 64).First(n => !line.Contains(n) && Math.Abs(n / 8 - endI) <= 1 && Math.Abs(n % 8 - endJ) <= 1);

        _game.Drag([.. line.Select(n => Square(n).Node), Square(off).Node], holdAfter: true);

        Assert.All(line, n => Assert.NotEqual(SquareOf.White, Square(n).Colour));
        Assert.Equal(SquareOf.White, Square(off).Colour);
        Assert.DoesNotContain(off, G._correctSquareList_Words);
        _game.Input.Release();
        _game.Step();
    }

    [Fact]
    public void A_found_name_ends_the_drag_and_is_listed_again_when_found_again()
    {
        var squares = SquaresOf("پری");
        var beyond = Enumerable.Range(0, 64).Select(i => Square(i).Node).First(n => !squares.Contains(n));
        // The extra square follows in the same drag, so it stays white only if the name's last
        // letter has already ended the selection.
        _game.Drag([.. squares, beyond]);
        Assert.Equal(SquareOf.White, beyond.GetBehaviour<SquareOf>()!.Colour);

        _game.Drag(squares);
        // The list records finds, not distinct names, so its count rises on a repeat.
        Assert.Equal(["پری", "پری"], G._correctWordList_Words);
    }

    [Fact]
    public void Help_reveals_names_not_found_until_the_list_is_full()
    {
        _game.Tap("Stage6/Help");
        var first = Assert.Single(G._correctWordList_Words);
        Assert.True(Shown(first));
        Assert.All(SquaresOf(first), n => Assert.Equal(SquareOf.Green, n.GetBehaviour<SquareOf>()!.Colour));

        for (int i = 0; i < 100 && G._correctWordList_Words.Count < 8; i++) _game.Tap("Stage6/Help");
        // Both sides are sorted because the order of reveals is left open. Equality also rules out
        // a name revealed twice.
        Assert.Equal(BoardData.Names.Order(), G._correctWordList_Words.Order());
        _game.Tap("Stage6/Help");
        Assert.Equal(8, G._correctWordList_Words.Count);
    }

    [Fact]
    public void Help_for_a_name_without_a_place_does_nothing_and_show_all_paints_what_is_left()
    {
        _game.Drag(SquaresOf("زهرا"));
        var left = SquaresOf("حسین");
        G.wordSituationDic_Words.Keys.Where(k => k is not ("حسین" or "زهرا")).ToList().ForEach(k => G.wordSituationDic_Words.Remove(k));

        G.WordsShowAllAnswer();
        // A found name keeps its entry after the drag, so it is showing all that drops زهرا and
        // keeps the name it paints.
        Assert.Equal(["حسین"], G.wordSituationDic_Words.Keys);
        Assert.All(left, n => Assert.Equal(SquareOf.Red, n.GetBehaviour<SquareOf>()!.Colour));

        G.wordSituationDic_Words.Clear();
        for (int i = 0; i < 20; i++) G.WordsHelpAnswer();
        Assert.Equal(["زهرا"], G._correctWordList_Words);
    }
}
