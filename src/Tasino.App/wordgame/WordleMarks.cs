namespace Tasino.App.WordGame;

/// <summary>How a submitted tile is marked.</summary>
public enum WordleMark { Correct, WrongSpot, Incorrect }

/// <summary>
/// Marks a full row against the hidden word in two passes: exact places first, then letters elsewhere in the
/// word, each used only as often as the word has it.
/// </summary>
public static class WordleMarks
{
    public static WordleMark[] Mark(string word, IReadOnlyList<char> letters)
    {
        var marks = new WordleMark?[letters.Count];
        var working = word.ToCharArray();
        for (int i = 0; i < letters.Count; i++)
        {
            if (i < word.Length && letters[i] == word[i])
            {
                marks[i] = WordleMark.Correct;
                working[i] = ' ';
            }
            else if (!word.Contains(letters[i])) marks[i] = WordleMark.Incorrect;
        }
        for (int i = 0; i < letters.Count; i++)
        {
            if (marks[i] != null) continue;
            int at = Array.IndexOf(working, letters[i]);
            if (at >= 0)
            {
                marks[i] = WordleMark.WrongSpot;
                working[at] = ' ';
            }
            else marks[i] = WordleMark.Incorrect;
        }
        return marks.Select(m => m!.Value).ToArray();
    }
}
