using System.Collections;
using Tasino.Engine;
using Tasino.Engine.Widgets;

namespace Tasino.App.WordGame;

/// <summary>
/// The offline word game: six stages played one after another on one countdown, each with unlimited help.
/// Nothing is scored, saved or sent. The screen set-up builds the widgets and hands them over in the fields
/// below; the screen only hides the stage objects (intro, play, end), never shows them, so the set-up stacks
/// them so that each hide reveals the next.
/// </summary>
public sealed partial class FamilyNameGame(IWordGameRandom random) : Behaviour
{
    /// <summary>The screen the letter buttons of stages 4 and 5 call back into: the first screen that starts.</summary>
    public static FamilyNameGame? instance;

    private readonly IWordGameRandom _random = random;

    /// <summary>Phases started so far by this screen (each screen counts its own, so playing again runs every stage).</summary>
    public int timer_Counter;
    public int timer_Duration;
    public int timer_RemainingDuration;

    /// <summary>The countdown's text, "SS:MM"; the screen shows it.</summary>
    public readonly Bindable<string> timer = new("");
    public Image uiFill = null!;
    public Node timerShow = null!;
    /// <summary>The intro, play and end object of stage k at index k − 1.</summary>
    public readonly Node[] inter = new Node[StagePhases.StageCount];
    public readonly Node[] stage = new Node[StagePhases.StageCount];
    public readonly Node[] end = new Node[StagePhases.StageCount];

    protected override void Awake() => WordsCreateBoard();

    protected override void OnEnable()
    {
        GameEvents.OnCheckSquare += SquareSelected;
        GameEvents.OnClearSelection += ClearSelection;
    }

    protected override void OnDisable()
    {
        GameEvents.OnCheckSquare -= SquareSelected;
        GameEvents.OnClearSelection -= ClearSelection;
    }

    protected override void Start()
    {
        if (instance is null || instance.Node is null || instance.Node.IsDestroyed)
            instance = this;
        else
            // a second screen beside a live one goes at the end of the frame; its start-up still runs
            SynchronizationContext.Current?.Post(_ => Node.Destroy(), null);

        NamesSetUp();
        WordleSetUp();
        QuizSetUp();
        ScrambleSetUp();

        timerShow.SetActive(false);
        Being(StagePhases.FirstIntroSeconds);

        WordsSetUp();
    }

    protected override void Update()
    {
        if (help_Wordle == 2) textUserInput_Wordle.CaretPosition = textUserInput_Wordle.Text.Length;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Starts a phase of the given seconds.</summary>
    public void Being(int seconds)
    {
        timer_RemainingDuration = seconds;
        timer_Duration = seconds;
        timer_Counter++;
        StartRoutine(UpdateTimer());
    }

    /// <summary>One step a second: the phase ends when nothing is left; the text is never set for 0.</summary>
    private IEnumerator UpdateTimer()
    {
        while (true)
        {
            if (timer_RemainingDuration <= 0)
            {
                OnEnd();
                yield break;
            }
            timer.Value = StagePhases.CountdownText(timer_RemainingDuration);
            uiFill.FillAmount = StagePhases.Fill(timer_RemainingDuration, timer_Duration);
            timer_RemainingDuration--;
            yield return new WaitForSeconds(1);
        }
    }

    /// <summary>Hides the object of the phase that ended and starts the next one, by the counter.</summary>
    public void OnEnd()
    {
        if (StagePhases.OnEnd(timer_Counter) is not { } change) return;
        var objects = change.Hide switch { StagePart.Intro => inter, StagePart.Play => stage, _ => end };
        objects[change.Stage - 1].SetActive(false);
        timerShow.SetActive(change.CountdownShown);
        Being(change.NextSeconds);
    }
}
