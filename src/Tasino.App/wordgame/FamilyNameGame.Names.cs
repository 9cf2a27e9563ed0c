/*
 * Runs two independent name stages that share their logic but keep separate lists and controls.
 * NamesSetUp must run first, as it fills the questions and connects the handlers. From then on
 * each change of an input field is looked up in the stage's answer list; a new name is recorded at
 * once and a tick routine later redraws the list and clears the field. Help records the next
 * missing name in the same lists, so typed and given names never repeat each other. The mirrored
 * stage differs in reversing the input before the lookup and showing the names reversed.
 */
using System.Collections;
using Tasino.Engine;
using Tasino.Engine.Widgets;

namespace Tasino.App.WordGame;

// Stages 1 and 2: names with a given first letter and without another, typed plainly, then mirrored.
public sealed partial class FamilyNameGame
{
    public const float TickSeconds = 1;
    public const string NamesSeparator = "-";

    /// <summary>The accepted names of both stages; help gives them in this order.</summary>
    public static readonly string[] AcceptedNames =
        ["درسا", "دادلی", "دادمهر", "دارا", "داریوش", "دالیا", "داود", "دریا", "دریتا", "دلسا", "دلارا", "دلارام", "دیاکو", "دیبا"];

    public InputField textUserInput_Ordinary = null!;
    public Label ordinaryQuestion = null!;
    public string ordinary_question = "";
    public Label ordinaryAnswer = null!;
    public Button helpBtn_Ordinary = null!;
    public Node tickIcon_Ordinary = null!;
    /// <summary>
    /// These two letters only word the question. Names are judged by AnswersList_Ordinary alone, so
    /// changing a letter calls for changing the names as well.
    /// </summary>
    public string alphabet2_Ordinaty = "د";
    public string alphabet1_Ordinay = "ن";
    public readonly List<string> AnswersList_Ordinary = [.. AcceptedNames];
    public readonly List<string> userAnswersList_Ordinary = [];

    public InputField textUserInput_Mirror = null!;
    public Label mirrorQuestion = null!;
    public string question_mirror = "";
    public Label mirrorAnswer = null!;
    public Button helpBtn_Mirror = null!;
    public Node tickIcon_Mirror = null!;
    public string alphabet2_mirror = "د";
    public string alphabet1_mirror = "ن";
    public readonly List<string> AnswersList_Mirror = [.. AcceptedNames];
    /// <summary>
    /// Holds the found names in normal order for lookups; reverseUserAnswersList_Mirror holds the
    /// same names reversed for display. Add to both together or the shown list falls behind.
    /// </summary>
    public readonly List<string> userAnswersList_Mirror = [];
    public readonly List<string> reverseUserAnswersList_Mirror = [];

    public static string Question(string required, string excluded) => "اسم با حرف «" + required + "» که شامل «" + excluded + "» نباشد";

    private void NamesSetUp()
    {
        ordinary_question = Question(alphabet2_Ordinaty, alphabet1_Ordinay);
        ordinaryQuestion.Text = ordinary_question;
        textUserInput_Ordinary.ValueChanged += OrdinaryAcceptAnswer;
        tickIcon_Ordinary.SetActive(false);
        helpBtn_Ordinary.Click += OrdinaryHelpClick;
        textUserInput_Ordinary.Text = "";

        question_mirror = Question(alphabet2_mirror, alphabet1_mirror);
        mirrorQuestion.Text = question_mirror;
        textUserInput_Mirror.ValueChanged += MirrorAcceptAnswer;
        tickIcon_Mirror.SetActive(false);
        helpBtn_Mirror.Click += MirrorHelpClick;
        textUserInput_Mirror.Text = "";
    }

    /// <summary>
    /// Runs on every change of the field, so a name counts as soon as its last letter is typed,
    /// with no submit step. Partial, unknown and already found names are ignored silently.
    /// </summary>
    public void OrdinaryAcceptAnswer(string text)
    {
        var name = text.Trim();
        if (!AnswersList_Ordinary.Contains(name, StringComparer.Ordinal) || userAnswersList_Ordinary.Contains(name, StringComparer.Ordinal)) return;
        // Recorded before the tick starts, so the same name arriving again during the tick's
        // second is already a duplicate.
        userAnswersList_Ordinary.Add(name);
        StartRoutine(ShowTick());
    }

    private IEnumerator ShowTick() => Tick(tickIcon_Ordinary, UpdateNamesText, textUserInput_Ordinary);

    /// <summary>The tick for a second, then the list shown and the field cleared (which matches nothing).</summary>
    private static IEnumerator Tick(Node tick, Action updateList, InputField input)
    {
        tick.SetActive(true);
        yield return new WaitForSeconds(TickSeconds);
        updateList();
        input.Text = "";
        tick.SetActive(false);
    }

    /// <summary>
    /// Rebuilds the whole text from the list, so a help press during a tick and the tick's own
    /// later update cannot show a name twice.
    /// </summary>
    private void UpdateNamesText() => ordinaryAnswer.Text = string.Join(NamesSeparator, userAnswersList_Ordinary);

    public void MirrorAcceptAnswer(string text)
    {
        // The player types the name backwards: "اراد" is turned into "دارا", which is in the list.
        var name = ReverseString(text.Trim());
        if (!AnswersList_Mirror.Contains(name, StringComparer.Ordinal) || userAnswersList_Mirror.Contains(name, StringComparer.Ordinal)) return;
        userAnswersList_Mirror.Add(name);
        reverseUserAnswersList_Mirror.Add(ReverseString(name));
        StartRoutine(MirrorShowTick());
    }

    private IEnumerator MirrorShowTick() => Tick(tickIcon_Mirror, MirrorUpdateNamesText, textUserInput_Mirror);

    private void MirrorUpdateNamesText() => mirrorAnswer.Text = string.Join(NamesSeparator, reverseUserAnswersList_Mirror);

    /// <summary>
    /// Gives one name per press and shows it at once, without tick or clearing the field. With only
    /// "درسا" found, the next is "دادلی"; with all found, nothing happens.
    /// </summary>
    public void OrdinaryHelpClick()
    {
        if (FirstMissing(AnswersList_Ordinary, userAnswersList_Ordinary) is not { } next) return;
        userAnswersList_Ordinary.Add(next);
        UpdateNamesText();
    }

    public void MirrorHelpClick()
    {
        if (FirstMissing(AnswersList_Mirror, userAnswersList_Mirror) is not { } next) return;
        userAnswersList_Mirror.Add(next);
        reverseUserAnswersList_Mirror.Add(ReverseString(next));
        MirrorUpdateNamesText();
    }

    private static string? FirstMissing(List<string> answers, List<string> found) =>
        answers.FirstOrDefault(n => !found.Contains(n, StringComparer.Ordinal));

    /// <summary>The UTF-16 code units in reverse order.</summary>
    public static string ReverseString(string text)
    {
        var units = text.ToCharArray();
        Array.Reverse(units);
        return new string(units);
    }
}
