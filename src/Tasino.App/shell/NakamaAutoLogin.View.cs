/*
 * Builds the login screen's node tree and keeps references to the parts that the rest of the class
 * changes while running. Build assigns those fields inside the nested initializers, so it must run
 * before Awake subscribes to the button. The notice and the message panel start inactive;
 * ShowNotice and ShowPanel fill in their texts and activate them. SetFill drives the bar and the
 * percentage together.
 */
using Tasino.App.Shell;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using Tasino.App.Backend;
using Tasino.App.Widgets;

namespace Tasino.App.Shell;

// The login screen's tree: logo and title, the progress bar with its percentage, the notice line and the message panel.
public sealed partial class NakamaAutoLogin
{
    public override string Name => "LoginScreen";

    /// <summary>
    /// Parent of the blocker and the text line; HideNotice deactivates this node alone.
    /// </summary>
    public Node notify = null!;
    /// <summary>
    /// A transparent image stretched over the whole notice. ShowNotice activates it along with its
    /// parent.
    /// </summary>
    public Node blockImage = null!;
    public Label notifyText = null!;
    public Image fillImage = null!;
    /// <summary>
    /// Takes a fraction, not a percentage: SetFill turns a fill of 15 into 0.15.
    /// </summary>
    private ProgressBar loadingBar = null!;
    /// <summary>
    /// SetFill writes the percent sign before the number, as in %15, and the initial %0 follows the
    /// same form.
    /// </summary>
    public Label text = null!;
    /// <summary>
    /// Shown for a block message, a newer version or a banned account; ReadNotice hides it again
    /// when the notice cannot be parsed.
    /// </summary>
    public Node messagePanel = null!;
    public Label messageText = null!;
    public Label buttonText = null!;
    /// <summary>
    /// Awake attaches OpenFinalLink and OnDestroy detaches it, so this must stay the same instance
    /// in between. ShowPanel deactivates its node when finalLink is empty.
    /// </summary>
    public Button button = null!;
    /// <summary>
    /// Has no children or behaviours here and is built active; Start deactivates it.
    /// </summary>
    public Node changeNumPanel = null!;

    /// <summary>
    /// Initializers run in written order, so fillImage is already assigned when the ProgressBar
    /// beside it takes it as its Fill. Moving the bar above the image would hand it null.
    /// </summary>
    protected override IEnumerable<Node> Build() =>
    [
        new Node("Background") { Rect = Rect.Stretch, Behaviours = [new Image { Color = Palette.Background }] },
        Logo(),
        new Node("Title")
        {
            Rect = Rect.Row(0.47f, 220),
            Behaviours = [new Label { Text = ShellTexts.Title, FontSize = 160, Color = Palette.Accent, Align = TextAlign.Center }],
        },
        new Node("Progress")
        {
            Rect = Rect.Box(new(0.5f, 0.64f), new(760, 44), pivot: Anchors.Centre),
            Behaviours = [new Image { Color = Palette.Track, CornerRadius = 22 }],
            Children =
            [
                new Node("Fill")
                {
                    // Stretched over the track at full size: the image's FillAmount, starting at 0
                    // from the right edge, decides how much shows, not the node's width. The
                    // radius of 22 is the track's own, half its height of 44.
                    Rect = Rect.Stretch,
                    Behaviours =
                    [
                        fillImage = new Image
                        {
                            Color = Palette.Accent, CornerRadius = 22, FillMethod = FillMethod.Horizontal, FillOrigin = FillOrigin.Right, FillAmount = 0,
                        },
                        loadingBar = new ProgressBar { Fill = fillImage },
                    ],
                },
            ],
        },
        new Node("Percent") { Rect = Rect.Row(0.68f, 90), Behaviours = [text = new Label { Text = "%0", FontSize = 56, Align = TextAlign.Center }] },
        // The blocker lies inside the notice so the two always hide together.
        notify = new Node("Notice")
        {
            Rect = Rect.Stretch,
            Active = false,
            Children =
            [
                blockImage = new Node("BlockImage") { Rect = Rect.Stretch, Behaviours = [new Image { Color = Color.Clear }] },
                new Node("Line")
                {
                    Rect = Rect.Band(new(0.05f, 0.74f), new(0.95f, 0.74f)) with { Size = new(0, 150) },
                    Behaviours = [new Image { Color = Palette.Card, CornerRadius = 26 }],
                    Children = [new Node("Text") { Rect = Rect.Inset(16), Behaviours = [notifyText = new Label { FontSize = 44, Align = TextAlign.Center }] }],
                },
            ],
        },
        messagePanel = new Node("MessagePanel")
        {
            Rect = Rect.Stretch,
            Active = false,
            Behaviours = [new Image { Color = Palette.Shade }],
            Children =
            [
                new Node("Card")
                {
                    // Anchored by fractions, 7 to 93 % across and 30 to 70 % down, so the card
                    // scales with the screen.
                    Rect = Rect.Band(new(0.07f, 0.3f), new(0.93f, 0.7f)),
                    Behaviours = [new Image { Color = Palette.Card, CornerRadius = 40 }],
                    Children =
                    [
                        new Node("Text")
                        {
                            // The text keeps to the first 72 % of the card's height, leaving the
                            // rest to the button centred at 84 %. A longer message has to fit this
                            // area even when the button is hidden.
                            Rect = Rect.Band(new(0, 0), new(1, 0.72f)).Shrunk(40, 30),
                            Behaviours = [messageText = new Label { FontSize = 48, Align = TextAlign.Center }],
                        },
                        new Node("Button")
                        {
                            Rect = Rect.Box(new(0.5f, 0.84f), new(520, 130), pivot: Anchors.Centre),
                            Behaviours = [new Image { Color = Palette.ButtonColor, CornerRadius = 34 }, button = new Button()],
                            Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [buttonText = new Label { FontSize = 48, Align = TextAlign.Center }] }],
                        },
                    ],
                },
            ],
        },
        changeNumPanel = new Node("ChangeNumPanel") { Rect = Rect.Stretch },
    ];

    /// <summary>
    /// Draws the logo from plain nodes, one tile for each colour in Palette.Seats.
    /// </summary>
    private static Node Logo() => new("Logo")
    {
        Rect = Rect.Box(new(0.5f, 0.28f), new(360, 360), pivot: Anchors.Centre),
        Children = [.. Enumerable.Range(0, Palette.Seats.Length).Select(LogoSeat)],
    };

    /// <summary>
    /// Places one tile in a grid of two columns, with a white dot in it; the dot's radius of 35 is
    /// half its size of 70, which makes it round.
    /// </summary>
    private static Node LogoSeat(int seat)
    {
        // The remainder picks the column and the integer division the row: seat 1 gives (0.5, 0),
        // seat 2 gives (0, 0.5) and seat 3 gives (0.5, 0.5). Seats 0 to 3 fill the square; seat 4
        // would start at a height of 1, outside it.
        var corner = new System.Numerics.Vector2(seat % 2 * 0.5f, seat / 2 * 0.5f);
        return new Node($"Seat{seat}")
        {
            Rect = Rect.Band(corner, corner + new System.Numerics.Vector2(0.5f)).Shrunk(8),
            Behaviours = [new Image { Color = Palette.Seats[seat], CornerRadius = 36 }],
            Children = [new Node("Piece") { Rect = Rect.Box(70, 70), Behaviours = [new Image { Color = Color.White, CornerRadius = 35 }] }],
        };
    }
}
