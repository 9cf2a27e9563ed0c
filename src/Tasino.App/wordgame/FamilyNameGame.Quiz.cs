/*
 * Plays a letter-picking quiz. QuizSetUp strips spaces from the answer, then builds one answer
 * slot and one wrong slot per letter and a shuffled button per alphabet letter. A press arrives in
 * QuizSelectedOption, which fills the matching answer slots or the next wrong slot and hides the
 * button; help fills a missing letter the same way. Both end in QuizCheckComplete, which decides
 * the win from the slots themselves. The active state of the two result nodes is what marks the
 * quiz as over, so both must start inactive.
 */
using Tasino.Engine;
using Tasino.Engine.Widgets;

namespace Tasino.App.WordGame;

// Stage 4: an answer's letters picked from the 32 letters, with as many wrong picks allowed as it has letters.
public sealed partial class FamilyNameGame
{
    public string question_Quiz = "میوه تابستانی";
    public string answer_Quiz = "هندوانه";
    public Label questionText_Quiz = null!;
    public List<char> answerChar_Quiz = [];
    public Button helpBtn_Quiz = null!;
    public Node gameComplete_Quiz = null!;
    public Node gameOver_Quiz = null!;
    public Func<Node> AnswerPerfab_Quiz = null!;
    public Func<Node> WrongPerfab_Quiz = null!;
    public Func<Node> OptionPerfab_Quiz = null!;
    public Node answerGridRect_Quiz = null!;
    public Node wrongGridRect_Quiz = null!;
    public Node optionGridRect_Quiz = null!;
    public readonly List<QuizWordData> answerWordList_Quiz = [];
    public readonly List<QuizWordData> wrongWordList_Quiz = [];
    public readonly List<QuizWordData> optionsWordList_Quiz = [];
    public List<char> wordsArray_Quiz = [.. PersianLetters];
    public readonly List<char> userAnwser_Quiz = [];
    public int currentWrongIndex_Quiz;
    public bool correctAnswer_Quiz;

    /// <summary>A won or lost quiz takes no more presses or hints: a lost game cannot then be won.</summary>
    private bool QuizEnded => gameComplete_Quiz.ActiveSelf || gameOver_Quiz.ActiveSelf;

    private void QuizSetUp()
    {
        questionText_Quiz.Text = question_Quiz;
        // The letter buttons contain no space, so a space kept here would leave a slot that no
        // press could fill.
        answerChar_Quiz = answer_Quiz.Where(c => c != ' ').ToList();
        helpBtn_Quiz.Click += QuizHelpClick;
        QuizSetQuestion();
    }

    private void QuizSetQuestion()
    {
        foreach (var _ in answerChar_Quiz)
        {
            answerWordList_Quiz.Add(Created<QuizWordData>(answerGridRect_Quiz, AnswerPerfab_Quiz));
            wrongWordList_Quiz.Add(Created<QuizWordData>(wrongGridRect_Quiz, WrongPerfab_Quiz));
        }
        // Shuffles by giving each letter one random key and sorting on it.
        wordsArray_Quiz = wordsArray_Quiz.Select(c => (Letter: c, Key: _random.Next())).OrderBy(p => p.Key).Select(p => p.Letter).ToList();
        foreach (var letter in wordsArray_Quiz)
        {
            var option = Created<QuizWordData>(optionGridRect_Quiz, OptionPerfab_Quiz);
            option.SetWord(letter);
            optionsWordList_Quiz.Add(option);
        }
    }

    /// <summary>
    /// Fails at setup when a template lacks the behaviour, rather than leaving a null in the lists
    /// that later presses index.
    /// </summary>
    private static T Created<T>(Node container, Func<Node> prefab) where T : class =>
        container.Instantiate(prefab).GetBehaviour<T>() ?? throw new InvalidOperationException($"the template has no {typeof(T).Name}");

    public void QuizSelectedOption(QuizWordData option)
    {
        if (QuizEnded) return;
        char letter = option.wordValue;
        bool inAnswer = answerChar_Quiz.Contains(letter);
        // Checked before the wrong slot is written, since no slot is left by then. For "هندوانه"
        // seven wrong picks fill the seven slots and the eighth loses; a right pick is still
        // accepted after the seventh.
        if (currentWrongIndex_Quiz >= answerChar_Quiz.Count && !inAnswer)
        {
            gameOver_Quiz.SetActive(true);
            return;
        }
        if (inAnswer)
        {
            // One press fills every place of the letter, because its button is then hidden: "ن"
            // goes into slots 1 and 5 of "هندوانه".
            for (int i = 0; i < answerChar_Quiz.Count; i++)
            {
                if (answerChar_Quiz[i] != letter) continue;
                answerWordList_Quiz[i].SetWord(letter);
                userAnwser_Quiz.Add(letter);
            }
        }
        else
        {
            wrongWordList_Quiz[currentWrongIndex_Quiz].SetWord(letter);
            currentWrongIndex_Quiz++;
        }
        option.Node.SetActive(false);
        QuizCheckComplete();
    }

    public void QuizHelpClick()
    {
        if (QuizEnded) return;
        // Finds the first answer letter not yet given. A letter counts as given however often it
        // was added, so the single Add below is enough even when it fills several slots.
        int missing = answerChar_Quiz.FindIndex(c => !userAnwser_Quiz.Contains(c));
        if (missing >= 0)
        {
            char letter = answerChar_Quiz[missing];
            for (int i = 0; i < answerChar_Quiz.Count; i++)
                if (answerChar_Quiz[i] == letter) answerWordList_Quiz[i].SetWord(letter);
            userAnwser_Quiz.Add(letter);
            // Hides the letter's button so that it cannot be pressed after the hint.
            optionsWordList_Quiz.FirstOrDefault(o => o.wordValue == letter)?.Node.SetActive(false);
        }
        QuizCheckComplete();
    }

    private void QuizCheckComplete()
    {
        // Compares slot by slot with the answer, so the order in which letters were found does not
        // matter.
        correctAnswer_Quiz = answerChar_Quiz.Select((c, i) => answerWordList_Quiz[i].wordValue == c).All(same => same);
        if (correctAnswer_Quiz) gameComplete_Quiz.SetActive(true);
    }
}
