namespace Tasino.App.WordGame;

/// <summary>The word-search board: cell (i, j) is element j of row i, each a one-letter text or empty.</summary>
public sealed class BoardData
{
    /// <summary>The names hidden in every board, in list order.</summary>
    public static readonly string[] Names = ["حسین", "زهرا", "پری", "سوسن", "محمدرضا", "هادی", "جعفر", "صادق"];

    public int Columns;
    public int Rows;
    public BoardRow[]? Board;
    public List<SearchingWord> searchWords = Names.Select(n => new SearchingWord { word = n }).ToList();
    public int timeInSeconds;

    public void CreateNewBoard()
    {
        Board = new BoardRow[Columns];
        for (int i = 0; i < Columns; i++)
        {
            Board[i] = new BoardRow();
            Board[i].CreateRow(Rows);
        }
    }

    public void ClearWithEmptyString()
    {
        if (Board is null) return;
        foreach (var row in Board) row.ClearRow();
    }

    public string this[int i, int j]
    {
        get => Board![i].Row[j];
        set => Board![i].Row[j] = value;
    }

    public sealed class SearchingWord
    {
        public string word = "";
    }

    public sealed class BoardRow
    {
        public int Size;
        public string[] Row = [];

        public void CreateRow(int size)
        {
            Size = size;
            Row = new string[size];
            ClearRow();
        }

        public void ClearRow() => Array.Fill(Row, "");
    }
}
