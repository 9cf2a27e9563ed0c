/*
 * Lays out the letter-ordering stage and makes its answer slots and letter buttons on demand.
 * Build leaves the Answer and Letters containers empty; AnswerSlot and Letter each return the next
 * box, numbered by a private counter, for the caller to place. The node properties are null until
 * Build has run, whereas Question, Help and Undo exist from construction.
 */
using Tasino.Engine;
using Tasino.Engine.Screens;
using Tasino.Engine.Widgets;
using static Tasino.App.WordGame.WordGameUi;

namespace Tasino.App.WordGame;

/// <summary>The play of stage 5: the question, the answer slots, 14 letter buttons, undo and help.</summary>
internal sealed class ScrambleStageScreen(string name, int answerLetters) : Screen
{
    /// <summary>
    /// Two rows of seven take 2 × (124 + 18) = 284, so the letters end at TopBar + 804, above the
    /// undo and help buttons at + 900.
    /// </summary>
    public const float SlotSize = 116, SlotGap = 14, LetterSize = 124, LetterGap = 18;
    public const int LetterColumns = 7;

    private int _answers, _letters;

    public override string Name => name;

    public Label Question { get; } = Text("", 60, color: Accent);
    public Button Help { get; } = new();
    public Button Undo { get; } = new();
    public Node Answer { get; private set; } = null!;
    public Node Letters { get; private set; } = null!;
    public Node Complete { get; private set; } = null!;

    protected override IEnumerable<Node> Build() =>
    [
        new Node("Background") { Rect = Rect.Stretch, Behaviours = [LayerBackground()] },
        new Node("Question") { Rect = Strip(TopBar + 40, 110), Behaviours = [Question] },
        Answer = new Node("Answer") { Rect = Strip(TopBar + 220, SlotSize, 0) },
        Letters = new Node("Letters") { Rect = Strip(TopBar + 520, 2 * (LetterSize + LetterGap), 0) },
        Button("Undo", WordGameTexts.Undo, Wrong, Rect.FromStart(140, TopBar + 900, 360, 120), Undo),
        Button("Help", WordGameTexts.Help, HelpColour, Rect.FromEnd(140, TopBar + 900, 360, 120), Help),
        Complete = StagePanel("Complete", WordGameTexts.Well, WordGameTexts.ScrambleComplete, CorrectTile.fillColor),
    ];

    /// <summary>
    /// All slots share one row, since answerLetters is also the column count; the name uses the
    /// counter's value before it is raised.
    /// </summary>
    public Node AnswerSlot() =>
        LetterBox($"Slot{_answers}", Cell(_answers++, answerLetters, SlotSize, SlotGap, Width), Slot, SlotOutline, 64, null, new Alphabet());

    /// <summary>
    /// With seven columns, the eighth call, Letter7, starts the second row. Unlike a slot, this box
    /// also gets a Button.
    /// </summary>
    public Node Letter() =>
        LetterBox($"Letter{_letters}", Cell(_letters++, LetterColumns, LetterSize, LetterGap, Width), Key, Color.Clear, 62, null, new Button(), new Alphabet());
}
