/*
 * Checks the generated 8 by 8 word-search board, whose random layout can only be tested by its
 * rules. The main test generates 500 seeded boards, finds out from the letters which way the two
 * long names run, and then checks each recorded name against that layout. The second test shows
 * that the seed alone decides the board.
 */
using Tasino.App.WordGame;

namespace Tasino.App.Tests.WordGame;

public class WordSearchBoardTests
{
    private const string Longest = "محمدرضا", Second = "صادق";

    private static string Reverse(string s) => new(s.Reverse().ToArray());

    /// <summary>The letters of a line of the long names' orientation: a column when g = 1, a row when g = 0.</summary>
    private static string Line(BoardData b, bool columns, int line, int length) =>
        string.Concat(Enumerable.Range(0, length).Select(k => columns ? b[k, line] : b[line, k]));

    [Fact]
    public void Every_board_keeps_the_placement_rules()
    {
        for (int seed = 0; seed < 500; seed++)
        {
            var (board, positions) = WordSearchBoard.Generate(new WordGameRandom(seed));
            string why = $"seed {seed}";

            // the long names lie on line f and line 6 + f of one orientation, forward or reversed
            var layouts = from columns in new[] { true, false } from f in new[] { 0, 1 }
                          let first = Line(board, columns, f, Longest.Length)
                          let second = Line(board, columns, 6 + f, Second.Length)
                          where (first == Longest || first == Reverse(Longest)) && (second == Second || second == Reverse(Second))
                          select (columns, f);
            // Take(1) makes this ask for at least one matching layout; the match found tells the
            // checks below the direction and the offset.
            var (byColumns, offset) = Assert.Single(layouts.Distinct().Take(1));

            for (int i = 0; i < 8; i++)
                for (int j = 0; j < 8; j++)
                    Assert.True(board[i, j].Length == 1 && WordSearchBoard.FillLetters.Contains(board[i, j][0]), $"{why}: cell {i} {j} holds '{board[i, j]}'");

            Assert.Contains(Longest, positions.Keys);
            Assert.Contains(Second, positions.Keys);
            var shortLines = new HashSet<int>();
            foreach (var (name, record) in positions)
            {
                // A record is a string of digit pairs, row then column: "0111" means cells (0,1)
                // and (1,1).
                var cells = Enumerable.Range(0, record.Length / 2).Select(k => (I: record[2 * k] - '0', J: record[2 * k + 1] - '0')).ToList();
                var spelt = string.Concat(cells.Select(c => board[c.I, c.J]));
                Assert.True(spelt == name, $"{why}: {name} reads {spelt}");
                var squares = WordSearchBoard.SquaresOf(record);
                // Squares are numbered row by row, so cell (1,2) is 8 * 1 + 2 = 10.
                Assert.Equal(cells.Select(c => 8 * c.I + c.J), squares);
                // The long names were placed by the layout check, and the lane rules below hold
                // only for the short ones.
                if (name is Longest or Second) continue;
                // a short name runs across the lane between the long names, one per line
                int line = byColumns ? cells[0].I : cells[0].J;
                // Add returns false for a line already taken, which is how two names on one line
                // are caught.
                Assert.True(shortLines.Add(line), $"{why}: two short names share line {line}");
                Assert.All(cells, c => Assert.Equal(line, byColumns ? c.I : c.J));
                // The long names lie on lines f and 6 + f, which leaves five cells between them: 1
                // to 5 for offset 0, 2 to 6 for offset 1.
                Assert.All(cells, c => Assert.InRange(byColumns ? c.J : c.I, offset + 1, offset + 5));
            }
        }
    }

    [Fact]
    public void The_board_differs_by_seed_and_repeats_for_a_seed()
    {
        // Joins the cells of all rows into one string, so two boards can be compared at once.
        string Letters(int seed) => string.Concat(WordSearchBoard.Generate(new WordGameRandom(seed)).Board.Board!.SelectMany(r => r.Row));
        Assert.Equal(Letters(7), Letters(7));
        Assert.NotEqual(Letters(7), Letters(8));
    }
}
