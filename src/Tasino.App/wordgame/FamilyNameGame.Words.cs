/*
 * Builds and runs the word-search stage. WordsCreateBoard generates the letters and placements at
 * Awake, and WordsSetUp turns them into squares and labels at Start. During a drag the squares
 * report through GameEvents to SquareSelected, which gathers letters and indexes along one line
 * and has CheckWord compare them with the names. A match goes out as an event, on which squares
 * and labels update themselves; help announces its name the same way, with squares read from the
 * placement record.
 */
using System.Numerics;
using Tasino.Engine;
using Tasino.Engine.Widgets;

namespace Tasino.App.WordGame;

// Stage 6: eight names found on an 8 × 8 grid by dragging across the squares.
public sealed partial class FamilyNameGame
{
    public const int WordCount = 8;

    /// <summary>
    /// Holds the generated letters only until the squares have copied them; WordsSetUp then puts a
    /// fresh BoardData here.
    /// </summary>
    public BoardData GameDataInstance = new();
    /// <summary>
    /// Keyed by name; each value is a placement record that WordSearchBoard.SquaresOf turns into
    /// square indexes.
    /// </summary>
    public Dictionary<string, string> wordSituationDic_Words = [];
    public readonly List<Single> _squareList_Words = [];
    public Func<Node> _singlePrefab_Words = null!;
    public Node GridRect_Words = null!;
    public Func<Node> searchingWordPrefab_Words = null!;
    /// <summary>Where the word labels stand: its rectangle is the room they must fit in, its centre their origin.</summary>
    public Node WordsRect_Words = null!;
    public readonly List<SearchingWord> _words_Words = [];
    public Button helpBtn_Words = null!;
    public WordLabelGrid labelGrid_Words = new();

    public string _word_Words = "";
    /// <summary>
    /// Counts the squares reported since the last ClearSelection, including those off the line, so
    /// 0 and 1 mean the first and second square of a drag.
    /// </summary>
    public int _assignedPoint_Words;
    public Vector3 _rayStartPosition;
    /// <summary>
    /// Meaningful only from the second square of a drag on; before that it still holds the previous
    /// drag's line.
    /// </summary>
    public WordSearchRay _currentRay;
    public readonly List<int> _correctSquareList_Words = [];
    public readonly List<string> _correctWordList_Words = [];

    /// <summary>When the screen is created: a new board, its names placed and the rest filled.</summary>
    private void WordsCreateBoard()
    {
        (GameDataInstance, wordSituationDic_Words) = WordSearchBoard.Generate(_random);
    }

    private void WordsSetUp()
    {
        helpBtn_Words.Click += WordsHelpAnswer;
        WordsSpawnGridSquares();
        // Must come after WordsSpawnGridSquares, which reads the generated letters from this
        // field; the labels below take their names from the fresh board.
        GameDataInstance = new BoardData { Columns = WordSearchBoard.Size, Rows = WordSearchBoard.Size };
        CreateWordObjects();
        SetWordsPosition();
    }

    private void WordsSpawnGridSquares()
    {
        _squareList_Words.Clear();
        for (int n = 0; n < WordSearchBoard.Size * WordSearchBoard.Size; n++)
        {
            // Row by row: with a Size of 8, n = 10 is row 1, column 2, placed at x = 5, y = -1.
            // The list position equals the index, which WordsShowAllAnswer relies on.
            int i = n / WordSearchBoard.Size, j = n % WordSearchBoard.Size;
            var square = Created<Single>(GridRect_Words, _singlePrefab_Words);
            square.SetSprite();
            square.SetLetter(GameDataInstance[i, j]);
            square.SetIndex(n);
            // the grid runs right to left: column 0 stands on the right
            square.Position = new Vector3(WordSearchBoard.Size - 1 - j, -i, 0);
            _squareList_Words.Add(square);
        }
    }

    private void CreateWordObjects()
    {
        foreach (var word in GameDataInstance.searchWords)
        {
            var label = Created<SearchingWord>(WordsRect_Words, searchingWordPrefab_Words);
            label.Node.Position = Vector2.Zero;
            label.SetWord(word.word);
            _words_Words.Add(label);
        }
        // One scale serves all labels and is computed from the first one's size, so at least one
        // label must exist here.
        var room = WordsRect_Words.WorldRect;
        labelGrid_Words.Compute(WordCount, _words_Words[0].Node.Size, new Vector2(room.Width, room.Height));
        foreach (var label in _words_Words) label.Node.Scale = labelGrid_Words.Scale;
    }

    private void SetWordsPosition()
    {
        if (_words_Words.Count == 0) return;
        var first = _words_Words[0].Node;
        // the labels hang from the bottom centre of their room; the layout's y points up, the screen's down
        float lift = (labelGrid_Words.offset_Words + first.Size.Y * first.Scale.Y) / 2;
        for (int k = 0; k < _words_Words.Count; k++)
        {
            var p = labelGrid_Words.PositionOf(k, first.Size, first.Scale);
            _words_Words[k].Node.Position = new Vector2(p.X, -p.Y - lift);
        }
    }

    /// <summary>A square joined the drag: the first sets the start, the second the direction, later ones count only on its line.</summary>
    public void SquareSelected(string letter, Vector3 position, int squareIndex)
    {
        if (_assignedPoint_Words == 0)
        {
            _rayStartPosition = position;
            _correctSquareList_Words.Add(squareIndex);
            _word_Words += letter;
        }
        else if (_assignedPoint_Words == 1)
        {
            _correctSquareList_Words.Add(squareIndex);
            _currentRay = new WordSearchRay(_rayStartPosition,
                WordSearchRay.SelectRay(_rayStartPosition.X, _rayStartPosition.Y, position.X, position.Y));
            // Sent before CheckWord because squares paint red on this event and green on a match;
            // the other way round, the last letter of a found name would end up red.
            GameEvents.SelectSquareMethod(position);
            _word_Words += letter;
            CheckWord();
        }
        else if (_currentRay.IsPointOnTheRay(position))
        {
            _correctSquareList_Words.Add(squareIndex);
            GameEvents.SelectSquareMethod(position);
            _word_Words += letter;
            CheckWord();
        }
        _assignedPoint_Words++;
    }

    /// <summary>
    /// The match is exact and in drag order, so a name dragged from its last letter counts only if
    /// it reads the same both ways.
    /// </summary>
    private void CheckWord()
    {
        foreach (var name in new BoardData().searchWords.Select(w => w.word))
        {
            if (_word_Words != name) continue;
            // Subscribers get a copy of the indexes, so the Clear below does not empty the list
            // they were handed.
            GameEvents.OnCorrectWordMethod(name, [.. _correctSquareList_Words]);
            _correctWordList_Words.Add(name);
            _word_Words = "";
            _correctSquareList_Words.Clear();
            return;
        }
    }

    public void ClearSelection()
    {
        _assignedPoint_Words = 0;
        _correctSquareList_Words.Clear();
        _word_Words = "";
    }

    public void WordsHelpAnswer()
    {
        int total = new BoardData().searchWords.Count;
        if (_correctWordList_Words.Count >= total) return;
        string? name = null;
        // Draws may repeat, so they are capped at the number of names; if each hits a found name,
        // the press changes nothing. With one of eight names left, that happens in about a third
        // of presses.
        for (int draw = 0; draw < total && name is null; draw++)
        {
            var drawn = BoardData.Names[_random.Range(0, total)];
            if (!_correctWordList_Words.Contains(drawn)) name = drawn;
        }
        if (name is null || !wordSituationDic_Words.TryGetValue(name, out var record)) return;
        _correctSquareList_Words.AddRange(WordSearchBoard.SquaresOf(record));
        // The squares are painted directly because their own handler for the event turns green
        // only when they were selected in a drag.
        foreach (var square in _squareList_Words)
            if (_correctSquareList_Words.Contains(square.GetIndex())) square.SetHelpSprite();
        GameEvents.OnCorrectWordMethod(name, [.. _correctSquareList_Words]);
        _correctWordList_Words.Add(name);
        _correctSquareList_Words.Clear();
    }

    public void WordsShowAllAnswer()
    {
        // Found names leave the dictionary first, so only the squares of names still missing are
        // marked.
        foreach (var found in _correctWordList_Words) wordSituationDic_Words.Remove(found);
        foreach (var record in wordSituationDic_Words.Values)
            foreach (int index in WordSearchBoard.SquaresOf(record))
                _squareList_Words[index].ShowAnswer();
    }
}
