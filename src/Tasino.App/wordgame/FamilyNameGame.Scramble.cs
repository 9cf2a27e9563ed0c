/*
 * Runs the scramble as a stack of placed letters. ScrambleSetUp builds the slots and a shuffled
 * pool of numbered buttons; a press puts its letter into the next free slot and pushes the
 * button's number, and undo pops that number to bring the button back. Help works from the first
 * slot, locking letters already right and correcting the first wrong one. The slots fill from left
 * of the list without gaps, so the fill index, the number stack and the letter list must change
 * together. Once the solved node is active, presses, undo and help return at once.
 */
using Tasino.Engine;
using Tasino.Engine.Widgets;

namespace Tasino.App.WordGame;

// Stage 5: 14 letters (the answer's and others) arranged into the answer, with undo; help locks slots from the first.
public sealed partial class FamilyNameGame
{
    public const int ScrambleButtonCount = 14;
    public const char BlankLetter = ' ';

    public string question_Scramble = "میوه تابستانی";
    public string answer_Scramble = "شاهپسند";
    public Label questionText_Scramble = null!;
    public string answerText_Scramble = "";
    public List<char> answerChar_Scramble = [];
    public Button helpBtn_Scramble = null!;
    public Button ResetLastWordButton_Scramble = null!;
    public Node gameComplete_Scramble = null!;
    public Func<Node> AnswerPerfab_Scramble = null!;
    public Func<Node> OptionPerfab_Scramble = null!;
    public Node answerGridRect_Scramble = null!;
    public Node optionGridRect_Scramble = null!;
    public readonly List<Alphabet> answerWordList_Scramble = [];
    public readonly List<Alphabet> optionsWordList_Scramble = [];
    public string wordsArray_Scramble = PersianLetters;
    public int currentAnswerIndex_Scramble;
    public List<int> selectedWordsIndex_Scramble = null!;
    /// <summary>
    /// Holds one letter per filled slot, hinted ones included, so its count tells how many slots
    /// are filled. HelpList_Scramble counts the locked slots, which run from slot 0 without gaps.
    /// </summary>
    public readonly List<char> userList_Scramble = [];
    public readonly List<char> HelpList_Scramble = [];
    public bool correctAnswer_Scramble;

    /// <summary>A solved scramble takes no more presses, undos or hints.</summary>
    private bool ScrambleEnded => gameComplete_Scramble.ActiveSelf;

    private void ScrambleSetUp()
    {
        selectedWordsIndex_Scramble = [];
        questionText_Scramble.Text = question_Scramble;
        answerText_Scramble = answer_Scramble.Replace(" ", "", StringComparison.Ordinal);
        answerChar_Scramble = [.. answerText_Scramble];
        helpBtn_Scramble.Click += ScrambleHelpClick;
        ResetLastWordButton_Scramble.Click += ScrambleResetLastWord;
        ScrambleSetQuestion();
    }

    private void ScrambleSetQuestion()
    {
        foreach (var _ in answerChar_Scramble)
            answerWordList_Scramble.Add(Created<Alphabet>(answerGridRect_Scramble, AnswerPerfab_Scramble));

        // Starts from all answer letters, repeats included, so the answer can be built. "شاهپسند"
        // gives 7, and 7 others bring the pool to 14; an answer of 14 letters or more gets no
        // others.
        var pool = new List<char>(answerChar_Scramble);
        var others = wordsArray_Scramble.Where(c => !answerChar_Scramble.Contains(c)).ToList();
        for (int i = answerChar_Scramble.Count; i < ScrambleButtonCount && others.Count > 0; i++)
        {
            int at = _random.Range(0, others.Count);
            pool.Add(others[at]);
            // Removing the drawn letter keeps the extra letters distinct.
            others.RemoveAt(at);
        }
        pool = ShuffleList(pool);
        for (int i = 0; i < pool.Count; i++)
        {
            var option = Created<Alphabet>(optionGridRect_Scramble, OptionPerfab_Scramble);
            option.SetWord(pool[i]);
            // The number must equal the button's index in optionsWordList_Scramble, because undo
            // and ScrambleFix index that list with it.
            option.SetNumber(i);
            optionsWordList_Scramble.Add(option);
        }
    }

    /// <summary>Takes the elements out one at a time, each from a uniformly random remaining place.</summary>
    public List<T> ShuffleList<T>(List<T> items)
    {
        // Works on a copy, so the caller's list stays as it was.
        var left = new List<T>(items);
        var shuffled = new List<T>(items.Count);
        while (left.Count > 0)
        {
            int at = _random.Range(0, left.Count);
            shuffled.Add(left[at]);
            left.RemoveAt(at);
        }
        return shuffled;
    }

    private int ScrambleLength => answerChar_Scramble.Count;

    public void ScrambleSelectedOption(Alphabet option)
    {
        if (ScrambleEnded || currentAnswerIndex_Scramble >= ScrambleLength || option.GetWord().Length == 0) return;
        selectedWordsIndex_Scramble.Add(option.GetNumber());
        option.Node.SetActive(false);
        answerWordList_Scramble[currentAnswerIndex_Scramble].SetWord(option.wordValue);
        userList_Scramble.Add(option.wordValue);
        currentAnswerIndex_Scramble++;
        // Checked only when the last slot is filled. A wrong full row gives no signal and stays
        // open to undo and help.
        if (currentAnswerIndex_Scramble == ScrambleLength) ScrambleCheckComplete();
    }

    public void ScrambleResetLastWord()
    {
        // Refuses when only locked letters are left: after two hints on an empty row both counts
        // are 2. One further letter makes it 2 against 3, and that letter can be undone.
        if (ScrambleEnded || selectedWordsIndex_Scramble.Count == 0 || HelpList_Scramble.Count >= userList_Scramble.Count) return;
        optionsWordList_Scramble[PopSelected()].Node.SetActive(true);
        currentAnswerIndex_Scramble--;
        var slot = answerWordList_Scramble[currentAnswerIndex_Scramble];
        // Removes the first equal letter, not necessarily the last placed. That does no harm, as
        // undo and ScrambleFix read only the count.
        userList_Scramble.Remove(slot.wordValue);
        // The blank replaces wordValue so the slot no longer counts as right; ClearChar comes
        // after it so that the text ends up empty.
        slot.SetWord(BlankLetter);
        slot.ClearChar();
    }

    /// <summary>
    /// One press can lock several slots. With "شان" placed, it locks "ش" and "ا", finds "ن" where
    /// "ه" belongs, lets ScrambleFix replace it and stops, leaving three locked slots.
    /// </summary>
    public void ScrambleHelpClick()
    {
        if (ScrambleEnded) return;
        for (int i = 0; i < ScrambleLength; i++)
        {
            var slot = answerWordList_Scramble[i];
            if (i < HelpList_Scramble.Count)
            {
                slot.SetColor();
                continue;
            }
            if (slot.wordValue == answerChar_Scramble[i])
            {
                HelpList_Scramble.Add(slot.wordValue);
                slot.SetColor();
                continue;
            }
            ScrambleFix(i);
            break;
        }
        ScrambleCheckComplete();
    }

    /// <summary>Puts the right letter into slot i from its button, taking back every placed letter from slot i on first.</summary>
    private void ScrambleFix(int i)
    {
        int placed = userList_Scramble.Count;
        bool takeBack = i <= placed;
        if (takeBack)
        {
            // Pops from the end back to slot i. This must precede the button search below, since
            // the needed letter may sit in a later slot with its button hidden. When i equals the
            // filled count, nothing is taken back.
            while (placed > i)
            {
                int button = PopSelected();
                placed--;
                var back = answerWordList_Scramble[placed];
                userList_Scramble.Remove(back.wordValue);
                back.SetWord(BlankLetter);
                optionsWordList_Scramble[button].Node.SetActive(true);
                currentAnswerIndex_Scramble--;
            }
        }
        char letter = answerChar_Scramble[i];
        var source = optionsWordList_Scramble.FirstOrDefault(o => o.Node.ActiveSelf && o.wordValue == letter);
        if (source != null)
        {
            // Pushed like an ordinary press, so the number stack stays level with the filled
            // slots.
            selectedWordsIndex_Scramble.Add(source.GetNumber());
            source.Node.SetActive(false);
        }
        answerWordList_Scramble[i].SetWord(letter);
        currentAnswerIndex_Scramble++;
        if (takeBack) userList_Scramble.Add(letter);
        HelpList_Scramble.Add(letter);
        answerWordList_Scramble[i].SetColor();
    }

    private int PopSelected()
    {
        int last = selectedWordsIndex_Scramble[^1];
        selectedWordsIndex_Scramble.RemoveAt(selectedWordsIndex_Scramble.Count - 1);
        return last;
    }

    private void ScrambleCheckComplete()
    {
        correctAnswer_Scramble = answerChar_Scramble.Select((c, i) => answerWordList_Scramble[i].wordValue == c).All(same => same);
        if (correctAnswer_Scramble) gameComplete_Scramble.SetActive(true);
    }
}
