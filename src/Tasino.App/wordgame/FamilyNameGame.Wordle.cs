/*
 * Runs the word-guessing stage on a grid with as many rows and columns as the word has letters.
 * WordleAcceptAnswer does the main work on each text change: it filters the text, redraws the
 * current row from it and, at full length, submits the row. WordleSubmitRow turns marks into tile
 * states, then CheckWordleWin reads those states and moves to the next row. Clearing the field
 * afterwards goes through the same handler. A hint adds its letter to the field, so it takes this
 * path too.
 */
using System.Text;
using Tasino.Engine;
using Tasino.Engine.Widgets;

namespace Tasino.App.WordGame;

// Stage 3: a hidden word guessed in rows of tiles, one row per letter.
public sealed partial class FamilyNameGame
{
    /// <summary>The 32 letters of the Persian alphabet: the accepted letters and letter sets of the word stages.</summary>
    public const string PersianLetters = "ابپتثجچحخدذرزژسشصضطظعغکگفقلمنوهی";

    public string word_Wordle = "گوسفند";
    public string question_Wordle = "حیوان";
    public Label wordleQuestion_Wordle = null!;
    public InputField textUserInput_Wordle = null!;
    public Button helpBtn_Wordle = null!;
    public Node gameComplete_Wordle = null!;
    public Node gameOver_Wordle = null!;
    public Func<Node> RowPrefab_Wordle = null!;
    public Node RowRect_Wordle = null!;
    public readonly List<WordleRow> RowsList_Wordle = [];
    public List<WordleTile> tilesList_Wordle = [];
    public int rowIndex_Wordle;
    public readonly List<int> correctAnswer_Wordle = [];
    /// <summary>
    /// Positions revealed by hints. They are not cleared between rows, so a hinted position shows
    /// the right letter in later rows too.
    /// </summary>
    public readonly List<int> wisper_Wordle = [];
    public string acceptChar_Wordle = PersianLetters;
    public string userAnswer_Wordle = "";
    public bool helpBool_Wordle;
    public int help_Wordle;

    /// <summary>
    /// The five states are told apart by reference in the win check, so correctState_Wordle must be
    /// an object of its own.
    /// </summary>
    public WordleTile.State emptyState_Wordle = null!;
    public WordleTile.State occupiedState_Wordle = null!;
    public WordleTile.State correctState_Wordle = null!;
    public WordleTile.State wrongSpotState_Wordle = null!;
    public WordleTile.State incorrectState_Wordle = null!;

    private bool WordleEnded => gameComplete_Wordle.ActiveSelf || gameOver_Wordle.ActiveSelf;

    private void WordleSetUp()
    {
        wordleQuestion_Wordle.Text = question_Wordle;
        // Spaces go before the rows are built, because the word's length sets both the row count
        // and the tiles per row.
        word_Wordle = word_Wordle.Replace(" ", "", StringComparison.Ordinal);
        helpBtn_Wordle.Click += WordleHelpClick;
        for (int i = 0; i < word_Wordle.Length; i++)
        {
            var row = RowRect_Wordle.Instantiate(RowPrefab_Wordle).GetBehaviour<WordleRow>()
                ?? throw new InvalidOperationException("the row template has no row");
            RowsList_Wordle.Add(row);
            row.setTiles(word_Wordle.Length);
        }
        ClearWordleBoard();
        textUserInput_Wordle.ValueChanged += WordleAcceptAnswer;
        textUserInput_Wordle.Text = "";
    }

    public void ClearWordleBoard()
    {
        foreach (var row in RowsList_Wordle)
            foreach (var tile in row.SendTile())
            {
                tile.SetLetter('\0');
                tile.SetState(emptyState_Wordle);
            }
        rowIndex_Wordle = 0;
    }

    private bool PastLastRow => rowIndex_Wordle >= RowsList_Wordle.Count;

    public void WordleAcceptAnswer(string text)
    {
        var kept = new StringBuilder(text.Length);
        foreach (var c in text) if (acceptChar_Wordle.Contains(c)) kept.Append(c);
        if (kept.Length != text.Length)
        {
            // the filtered text comes back through this handler, which does the work
            textUserInput_Wordle.Text = kept.ToString();
            return;
        }
        // Read only after the filter has passed, so a filtered change does not use up the flag. A
        // change caused by a hint leaves help_Wordle at 2, and any other change sets it to 0.
        if (helpBool_Wordle)
        {
            help_Wordle = 2;
            helpBool_Wordle = false;
        }
        else help_Wordle = 0;

        userAnswer_Wordle = text;
        // Clearing the field after the last row brings the handler back with the index past the
        // end; this return keeps it from indexing RowsList_Wordle.
        if (PastLastRow) return;
        int n = word_Wordle.Length;
        tilesList_Wordle = RowsList_Wordle[rowIndex_Wordle].SendTile();
        // Redraws the whole row, so deleted letters empty their tiles. At a hinted position the
        // word's letter is shown whatever was typed there.
        for (int i = 0; i < n; i++)
        {
            var tile = tilesList_Wordle[i];
            if (i >= text.Length)
            {
                tile.SetLetter('\0');
                tile.SetState(emptyState_Wordle);
            }
            else if (wisper_Wordle.Contains(i))
            {
                tile.SetLetter(word_Wordle[i]);
                tile.SetState(correctState_Wordle);
            }
            else
            {
                tile.SetLetter(text[i]);
                tile.SetState(occupiedState_Wordle);
            }
        }
        if (text.Length != n) return;
        WordleSubmitRow();
        // Must follow the submit, which has already moved the index on; the handler then starts on
        // the next row, not the one just marked.
        textUserInput_Wordle.Text = "";
    }

    public void WordleSubmitRow()
    {
        // Marks the letters on the tiles, not the typed text, so hinted positions count as shown.
        var marks = WordleMarks.Mark(word_Wordle, tilesList_Wordle.Select(t => t.letter).ToList());
        for (int i = 0; i < marks.Length; i++)
        {
            // Positions repeat here when they are right in several rows; only membership is
            // tested, so repeats do no harm.
            if (marks[i] == WordleMark.Correct) correctAnswer_Wordle.Add(i);
            tilesList_Wordle[i].SetState(marks[i] switch
            {
                WordleMark.Correct => correctState_Wordle,
                WordleMark.WrongSpot => wrongSpotState_Wordle,
                _ => incorrectState_Wordle,
            });
        }
        CheckWordleWin();
    }

    /// <summary>
    /// Expects the row's states to be set already. The index moves on after a win or loss too,
    /// which makes PastLastRow true once the last row is used.
    /// </summary>
    public void CheckWordleWin()
    {
        if (HasWordleWin())
        {
            gameComplete_Wordle.SetActive(true);
            textUserInput_Wordle.Interactable = false;
        }
        else if (rowIndex_Wordle == RowsList_Wordle.Count - 1)
        {
            gameOver_Wordle.SetActive(true);
            textUserInput_Wordle.Interactable = false;
        }
        rowIndex_Wordle++;
    }

    private bool HasWordleWin() => tilesList_Wordle.All(t => ReferenceEquals(t.state, correctState_Wordle));

    public void WordleHelpClick()
    {
        // once the stage is won or lost a hint changes nothing, as a press of stages 4 and 5 does not
        if (PastLastRow || WordleEnded) return;
        int n = word_Wordle.Length;
        int p = textUserInput_Wordle.Text.Length;
        while (p < n && correctAnswer_Wordle.Contains(p)) p++;
        if (p >= n) return;
        // The lists and the flag must be set before the text changes, because that change runs
        // WordleAcceptAnswer, which reads them. With "گو" typed and nothing known, p is 2, the
        // text becomes "گوس" and tile 2 shows as correct. A hint for the last letter also submits
        // the row.
        correctAnswer_Wordle.Add(p);
        wisper_Wordle.Add(p);
        helpBool_Wordle = true;
        help_Wordle = 1;
        textUserInput_Wordle.Text += word_Wordle[p];
    }
}
