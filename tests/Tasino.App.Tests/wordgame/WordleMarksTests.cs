/*
 * Checks WordleMarks.Mark against one fixed six-letter word, row by row, without the stage or its
 * tiles.
 */
using Tasino.App.WordGame;

namespace Tasino.App.Tests.WordGame;

public class WordleMarksTests
{
    private const WordleMark C = WordleMark.Correct, W = WordleMark.WrongSpot, X = WordleMark.Incorrect;

    /// <summary>
    /// In the last row the word's single س is spent on place 0, so the one at place 1 is incorrect.
    /// In the row above it, the exact د at place 5 uses up the word's only one.
    /// </summary>
    public static TheoryData<string, string, WordleMark[]> Rows => new()
    {
        { "six sin: only the third is right", "سسسسسس", [X, X, C, X, X, X] },
        { "first two swapped", "وگسفند", [W, W, C, C, C, C] },
        { "the word itself", "گوسفند", [C, C, C, C, C, C] },
        { "letters not in the word", "ابپتثج", [X, X, X, X, X, X] },
        { "a repeated letter is marked as often as the word has it, exact places first", "ددددند", [X, X, X, X, C, C] },
        { "a letter elsewhere once, then again", "سسگگبب", [W, X, W, X, X, X] },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Marks_a_row_against_the_word(string name, string row, WordleMark[] expected) =>
        Assert.True(expected.SequenceEqual(WordleMarks.Mark("گوسفند", row.ToList())), name + ": " + string.Join(",", WordleMarks.Mark("گوسفند", row.ToList())));
}
