using System.Text;
using System.Text.RegularExpressions;

namespace Tasino.App.WordGame;

/// <summary>
/// Places the names on a board and fills the rest: the two longest names along the two outer lines of one
/// orientation (line f and line size − 2 + f), every other name across the lane between them, at most one per line.
/// </summary>
public static partial class WordSearchBoard
{
    public const int Size = 8;
    public const int PlacementTries = 20;

    /// <summary>The fill letters, in their own order.</summary>
    public const string FillLetters = "ابپتثجچحخدذرزژسشصضطظعغفقکگلمنوهی";

    [GeneratedRegex("[a-zA-Zآ-ی]")]
    private static partial Regex LetterPattern();

    /// <summary>A new board with its names placed and every other cell filled; the position record of each placed name.</summary>
    public static (BoardData Board, Dictionary<string, string> Positions) Generate(IWordGameRandom random)
    {
        var board = new BoardData { Columns = Size, Rows = Size };
        board.CreateNewBoard();
        var positions = WordsFillUpWithRandomLetter(board, random);
        return (board, positions);
    }

    /// <summary>Places the board's names and fills the empty cells; answers the position record of each placed name.</summary>
    public static Dictionary<string, string> WordsFillUpWithRandomLetter(BoardData data, IWordGameRandom random)
    {
        var names = data.searchWords.Select(w => w.word).OrderBy(w => w.Length).ToList(); // stable: list order among equals
        string longest = names[^1], second = names[^2];
        var others = names.Take(names.Count - 2);
        int g = random.Range(0, 2), f = random.Range(0, 2);
        var positions = new Dictionary<string, string>();

        // (i, j) of line `line` at step k: down a column when g = 1, along a row when g = 0
        (int I, int J) Long(int line, int k) => g == 1 ? (k, line) : (line, k);
        (int I, int J) Across(int line, int k) => g == 1 ? (line, k) : (k, line);

        Place(data, positions, longest, Enumerable.Range(0, longest.Length).Select(k => Long(f, k)).ToList(), random);
        int lastLine = (g == 1 ? data.Rows : data.Columns) - 2 + f;
        Place(data, positions, second, Enumerable.Range(0, second.Length).Select(k => Long(lastLine, k)).ToList(), random);

        int lines = g == 1 ? data.Columns : data.Rows;
        foreach (var name in others)
        {
            for (int attempt = 0; attempt < PlacementTries; attempt++)
            {
                int line = random.Range(0, lines);
                bool laneEmpty = Enumerable.Range(f + 1, lastLine - f - 1).All(k =>
                {
                    var (i, j) = Across(line, k);
                    return data[i, j].Length == 0;
                });
                if (!laneEmpty) continue;
                Place(data, positions, name, Enumerable.Range(0, name.Length).Select(u => Across(line, f + 1 + u)).ToList(), random);
                break;
            }
        }

        for (int i = 0; i < data.Columns; i++)
            for (int j = 0; j < data.Rows; j++)
                if (!LetterPattern().IsMatch(data[i, j]))
                    data[i, j] = FillLetters[random.Range(0, FillLetters.Length)].ToString();
        return positions;
    }

    /// <summary>Writes the name into the cells, forward or reversed by an even chance, and records its cells.</summary>
    private static void Place(BoardData data, Dictionary<string, string> positions, string name, List<(int I, int J)> cells, IWordGameRandom random)
    {
        bool reversed = random.Range(0, 2) == 1;
        var record = new StringBuilder();
        for (int k = 0; k < name.Length; k++)
        {
            var (i, j) = cells[reversed ? name.Length - 1 - k : k];
            data[i, j] = name[k].ToString();
            record.Append(i).Append(j);
        }
        positions[name] = record.ToString();
    }

    /// <summary>The square indexes a position record names (square 8·i + j for each digit pair i j).</summary>
    public static List<int> SquaresOf(string record)
    {
        var squares = new List<int>(record.Length / 2);
        for (int k = 0; k + 1 < record.Length; k += 2)
            squares.Add((record[k] - '0') * Size + (record[k + 1] - '0'));
        return squares;
    }
}
