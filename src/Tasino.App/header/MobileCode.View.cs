/*
 * Builds the panel's widget tree and stores the widgets that the rest of the class drives. Build
 * fills the widget fields while it creates the nodes, directly or through the out parameters of
 * Entry and Caption. Awake and Start use those fields, so the tree has to exist before they run.
 * Positions are mostly fractions of the card, with the explanation in the lower part and the two
 * entry rows and the countdown placed by larger fractions.
 */
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using Tasino.App.State;
using Tasino.App.Widgets;

namespace Tasino.App.Header;

// The panel's tree: the explanation (scrolled), the number and its send button, the code and its check button, the
// countdown to the next free code, and the close button.
public sealed partial class MobileCode
{
    /// <summary>
    /// Shared by both input backgrounds and the round close button, so a change here shows on all
    /// three.
    /// </summary>
    private static readonly Color Field = new(255, 255, 255, 40);
    private static readonly Color CountdownColor = new(255, 235, 4);
    private const float CardWidth = 952, CardHeight = 1690;

    public override string Name => "MobileCode";

    /// <summary>
    /// The null! initialisers only quiet the compiler: these fields are null until Build has run,
    /// and code that touches them earlier fails with a null reference.
    /// </summary>
    public Label mobilePanelText = null!;
    public ScrollView _scrollbar = null!;
    public InputField mobileNumberInput = null!;
    public Button mobileNumberSend = null!;
    public Label sendButtonText = null!;
    public InputField mobileCodeInput = null!;
    public Button mobileCodeSend = null!;
    public Label sendCodeButtonText = null!;
    public Label mobilePanelTime = null!;
    /// <summary>
    /// Start connects this button to close, which also ends the countdown.
    /// </summary>
    public Button mobilePanelClose = null!;

    protected override IEnumerable<Node> Build()
    {
        // Assigned in the middle of the tree expression. C# runs the member initialisers of an
        // object in written order, so Children must stay above Behaviours in the Explanation node;
        // swapped, the compiler would reject the use of an unassigned variable.
        Node explanation;
        return
        [
            new Node("Shade") { Rect = Rect.Stretch, Behaviours = [new Image { Color = Palette.Shade }] },
            new Node("Card")
            {
                // whole logical pixels at its edges, so text set against them stays on their pixels at every window size
                Rect = Rect.Box(Anchors.Centre, new(CardWidth, CardHeight)),
                Behaviours = [new Image { Color = Palette.Card, CornerRadius = 40 }],
                Children =
                [
                    new Node("Explanation")
                    {
                        // tall enough for the longest explanation; a longer one scrolls
                        Rect = Rect.Band(new(0, 0.075f), new(1, 0.6f)).Shrunk(40, 0),
                        // the content first: the scroll view is made with it
                        Children =
                        [
                            explanation = new Node("Content")
                            {
                                Rect = new Rect(Anchors.TopLeft, Anchors.TopRight, Anchors.Top, new(0, 10), default),
                                Behaviours = [mobilePanelText = new Label { FontSize = 44, Align = TextAlign.Right, AutoSize = AutoSize.Height, VerticalAlign = VerticalAlign.Top }],
                            },
                        ],
                        Behaviours = [new Mask(), _scrollbar = new ScrollView { Content = explanation }],
                    },
                    Entry("Number", 0.66f, MobileCodeTexts.NumberPlaceholder, Tasino.Protocol.Api.MobileNumbers.Length, out mobileNumberInput, out mobileNumberSend, out sendButtonText),
                    Entry("Code", 0.76f, MobileCodeTexts.CodePlaceholder, CodeLength, out mobileCodeInput, out mobileCodeSend, out sendCodeButtonText),
                    new Node("Time")
                    {
                        Rect = Rect.Row(0.86f, 80, 40),
                        Behaviours = [mobilePanelTime = new Label { FontSize = 52, Align = TextAlign.Center, Color = CountdownColor }],
                    },
                    new Node("Close")
                    {
                        Rect = Rect.FromEnd(15, 15, 90, 90),
                        Behaviours = [new Image { Color = Field, CornerRadius = 45 }, mobilePanelClose = new Button()],
                        Children = [Caption(MobileCodeTexts.Close, 56, out _)],
                    },
                ],
            },
        ];
    }

    /// <summary>A text field with its button on the end (left) side.</summary>
    private static Node Entry(string name, float y, string placeholder, int limit, out InputField input, out Button send, out Label label) => new(name)
    {
        Rect = Rect.Row(y, 130, 40),
        Children =
        [
            new Node("Input")
            {
                // The input takes the width from 0.36 to 1 and the button from 0 to 0.36. Both
                // nodes repeat the 0.36, so change them together or they overlap or leave a hole;
                // the shrink by 5 makes the small gap between them.
                Rect = Rect.Band(new(0.36f, 0), new(1, 1)).Shrunk(5, 0),
                Behaviours = [new Image { Color = Field, CornerRadius = 30 }, input = new InputField { Placeholder = placeholder, CharacterLimit = limit, FontSize = 50, ContentType = ContentType.IntegerNumber }],
            },
            new Node("Send")
            {
                Rect = Rect.Band(new(0, 0), new(0.36f, 1)).Shrunk(5, 0),
                Behaviours = [new Image { Color = Palette.ButtonColor, CornerRadius = 30 }, send = new Button()],
                Children = [Caption(MobileCodeTexts.SendCode, 38, out label)],
            },
        ],
    };

    /// <summary>
    /// The label is handed out because a cool-down rewrites the text of the two send buttons while
    /// it runs; the close button's caption stays fixed, so its caller discards it.
    /// </summary>
    private static Node Caption(string text, float size, out Label label) => new("Text")
    {
        Rect = Rect.Stretch,
        Behaviours = [label = new Label { Text = text, FontSize = size, Align = TextAlign.Center }],
    };
}
