/*
 * Lays out the letter quiz and makes its slots and letter buttons on demand. Build creates empty
 * Answer, Wrong and Letters containers; AnswerSlot, WrongSlot and Letter each return one new box
 * per call, for the caller to place in them. Private counters give successive boxes successive
 * cells, so the order of calls is the order on screen.
 */
using Tasino.Engine;
using Tasino.Engine.Screens;
using Tasino.Engine.Widgets;
using static Tasino.App.WordGame.WordGameUi;

namespace Tasino.App.WordGame;

/// <summary>The play of stage 4: the question, the answer slots, the wrong-pick slots, 32 letter buttons and help.</summary>
internal sealed class QuizStageScreen(string name, int answerLetters) : Screen
{
    /// <summary>
    /// The Letters container is 4 × (112 + 14) = 504 high, room for 32 buttons in four rows of
    /// eight, and ends at TopBar + 1144, above the help button at + 1300.
    /// </summary>
    public const float SlotSize = 110, SlotGap = 14, LetterSize = 112, LetterGap = 14;
    public const int LetterColumns = 8;

    private int _answers, _wrongs, _letters;

    public override string Name => name;

    public Label Question { get; } = Text("", 60, color: Accent);
    public Button Help { get; } = new();
    public Node Answer { get; private set; } = null!;
    /// <summary>
    /// This property hides the imported colour of the same name, so the colour has to be written
    /// WordGameUi.Wrong in this class.
    /// </summary>
    public Node Wrong { get; private set; } = null!;
    public Node Letters { get; private set; } = null!;
    public Node Complete { get; private set; } = null!;
    public Node Over { get; private set; } = null!;

    protected override IEnumerable<Node> Build() =>
    [
        new Node("Background") { Rect = Rect.Stretch, Behaviours = [LayerBackground()] },
        new Node("Question") { Rect = Strip(TopBar + 30, 110), Behaviours = [Question] },
        Answer = new Node("Answer") { Rect = Strip(TopBar + 170, SlotSize, 0) },
        new Node("WrongTitle") { Rect = Strip(TopBar + 340, 60), Behaviours = [Text(WordGameTexts.WrongTitle, 38, color: WordGameUi.Wrong)] },
        Wrong = new Node("Wrong") { Rect = Strip(TopBar + 420, SlotSize, 0) },
        Letters = new Node("Letters") { Rect = Strip(TopBar + 640, 4 * (LetterSize + LetterGap), 0) },
        Button("Help", WordGameTexts.Help, HelpColour, Rect.FromStart(340, TopBar + 1300, 400, 120), Help),
        Complete = StagePanel("Complete", WordGameTexts.Well, WordGameTexts.QuizComplete, CorrectTile.fillColor),
        Over = StagePanel("Over", WordGameTexts.QuizOverTitle, WordGameTexts.QuizOver, WordGameUi.Wrong),
    ];

    /// <summary>
    /// Arguments are evaluated left to right, so the name is formed before the increment: the first
    /// call gives Slot0 in cell 0.
    /// </summary>
    public Node AnswerSlot() =>
        LetterBox($"Slot{_answers}", Cell(_answers++, answerLetters, SlotSize, SlotGap, Width), Slot, SlotOutline, 62, null, new QuizWordData());

    public Node WrongSlot() =>
        LetterBox($"Slot{_wrongs}", Cell(_wrongs++, answerLetters, SlotSize, SlotGap, Width), Slot, WordGameUi.Wrong, 62, WordGameUi.Wrong, new QuizWordData());

    /// <summary>
    /// The Button is what LetterHolder.Awake looks for to subscribe to presses; the slots are built
    /// without one.
    /// </summary>
    public Node Letter() =>
        LetterBox($"Letter{_letters}", Cell(_letters++, LetterColumns, LetterSize, LetterGap, Width), Key, Color.Clear, 58, null, new Button(), new QuizWordData());
}
