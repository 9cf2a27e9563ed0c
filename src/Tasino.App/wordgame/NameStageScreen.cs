/*
 * Lays out the play screen for typing names, in a plain and a mirrored variant that differ in
 * placeholder and hint text. The widgets are created with the object, so the set-up can reach them
 * by property, while Build places them in nodes and connects the letter pad to the same Input the
 * player sees.
 */
using Tasino.Engine;
using Tasino.Engine.Screens;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using static Tasino.App.WordGame.WordGameUi;

namespace Tasino.App.WordGame;

/// <summary>The play of stages 1 and 2: the question, the field with its tick, the names found, help and the letter pad.</summary>
internal sealed class NameStageScreen(string name, bool mirrored) : Screen
{
    public override string Name => name;

    public InputField Input { get; } = new()
    {
        FontSize = 52, CaretColor = Accent, Placeholder = mirrored ? WordGameTexts.MirroredPlaceholder : WordGameTexts.NamePlaceholder,
    };
    public Label Question { get; } = Text("", 50);
    public Label Found { get; } = new() { FontSize = 46, Align = TextAlign.Right, VerticalAlign = VerticalAlign.Top };
    public Button Help { get; } = new();
    /// <summary>
    /// Null until Build has run, and inactive from then until other code shows it.
    /// </summary>
    public Node Tick { get; private set; } = null!;

    /// <summary>
    /// Positions are fixed offsets below TopBar. The tick, 110 high at +205, sits centred beside
    /// the field, which is 120 high at +200. Without mirroring the hint node is still built, with
    /// an empty text.
    /// </summary>
    protected override IEnumerable<Node> Build() =>
    [
        new Node("Background") { Rect = Rect.Stretch, Behaviours = [LayerBackground()] },
        new Node("Question") { Rect = Strip(TopBar + 30, 110), Behaviours = [Question] },
        new Node("Hint") { Rect = Strip(TopBar + 130, 60), Behaviours = [Text(mirrored ? WordGameTexts.MirroredHint : "", 36, color: Accent)] },
        Field(Strip(TopBar + 200, 120, 170), Input),
        Tick = new Node("Tick")
        {
            Rect = Rect.FromEnd(40, TopBar + 205, 110, 110),
            Active = false,
            Behaviours = [new Image { Color = CorrectTile.fillColor, CornerRadius = 55 }],
            Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [Text(WordGameTexts.Tick, 64)] }],
        },
        new Node("FoundTitle") { Rect = Strip(TopBar + 360, 70), Behaviours = [Text(WordGameTexts.FoundTitle, 40, TextAlign.Right, Accent)] },
        new Node("Found")
        {
            Rect = Strip(TopBar + 440, 520),
            Behaviours = [new Image { Color = Slot, CornerRadius = 30 }],
            Children = [new Node("Text") { Rect = Rect.Inset(28), Behaviours = [Found] }],
        },
        Button("Help", WordGameTexts.Help, HelpColour, Rect.FromStart(340, TopBar + 1000, 400, 120), Help),
        LetterPad.Build(Input),
    ];
}
