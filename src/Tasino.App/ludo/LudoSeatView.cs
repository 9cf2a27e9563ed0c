/*
 * Builds the node tree for one seat, a card and a separate die, and keeps it up to date from two
 * sides. The constructor creates the tree and wires the clicks; Bind then subscribes the hearts,
 * score, left mark, die skin and turn frame to the board model. Show sets what the model does not
 * supply, so the board has to call it again whenever one of those values changes.
 */
using System.Globalization;
using System.Numerics;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;

namespace Tasino.App.Ludo;

/// <summary>
/// One seat around the board: its card (avatar, name, hearts, score, the left mark, the turn frame) and its die.
/// Hearts, score, presence, skin and turn follow the board model; the die's face and spin the board hands over.
/// </summary>
public sealed class LudoSeatView
{
    public const float PanelWidth = 300, PanelHeight = 120;
    /// <summary>
    /// Half of this is taken off the given centre to place the die: a centre at x = 540 puts its
    /// rectangle at 540 − 52 = 488.
    /// </summary>
    private const float DieSize = 104;
    private const int MaxHearts = 4;

    private readonly int _seat;
    private Label _name = null!, _hearts = null!, _score = null!;
    private Node _left = null!, _frame = null!;
    /// <summary>
    /// Kept so that Show can start and stop its turning.
    /// </summary>
    private LudoAvatarArt _avatar = null!;

    /// <summary>
    /// The seat number must be stored before Build runs, as the layout, colours, node name and
    /// click handler depend on it.
    /// </summary>
    public LudoSeatView(int seat, Vector2 dieCentre, Action roll, Action<int> scorePressed)
    {
        _seat = seat;
        Root = Build(dieCentre, roll, scorePressed);
    }

    public Node Root { get; }
    /// <summary>
    /// Created inside Build, so it is ready once the constructor returns, as is DieButton.
    /// </summary>
    public LudoDieArt Die { get; private set; } = null!;
    public Button DieButton { get; private set; } = null!;

    /// <summary>Where the seat's card lies on the 1080 × 1920 board screen.</summary>
    public static Vector2 PanelAt(int seat) => new(seat is 0 or 3 ? 216f : 564f, seat is 0 or 2 ? 196f : 1346f);

    private Node Build(Vector2 die, Action roll, Action<int> scorePressed)
    {
        var left = _seat is 0 or 3;
        // Seats 0 and 3 share the left column, seats 0 and 2 the top row: seat 0 lies at (216,
        // 196), seat 1 at (564, 1346), seat 2 at (564, 196) and seat 3 at (216, 1346).
        var at = PanelAt(_seat);
        var align = left ? TextAlign.Left : TextAlign.Right;
        // One set of offsets serves both columns, measured with FromEnd for the left seats and
        // FromStart for the others. The avatar takes 14 to 106 and the name 116 to 292, within the
        // panel's 300, so widening one part means moving its neighbour.
        Rect Side(float x, float y, float w, float h) => left ? Rect.FromEnd(x, y, w, h) : Rect.FromStart(x, y, w, h);
        Button score, dieButton;
        var root = new Node("Seat" + _seat)
        {
            Rect = Rect.FromEnd(0, 0, 1080, 1920),
            Children =
            [
                new Node("Panel")
                {
                    Rect = Rect.FromEnd(at.X, at.Y, PanelWidth, PanelHeight),
                    Behaviours = [new Image { Color = new Color(255, 255, 255, 26), CornerRadius = 40 }],
                    Children =
                    [
                        _frame = new Node("TurnFrame") { Rect = Rect.Stretch, Active = false, Behaviours = [new Image { Color = LudoColors.Seat[_seat].WithAlpha(0.22f), BorderColor = LudoColors.Light(_seat, 0.2f), BorderThickness = 6, CornerRadius = 40 }] },
                        new Node("Avatar") { Rect = Side(14, 14, 92, 92), Behaviours = [_avatar = new LudoAvatarArt { Background = LudoColors.Seat[_seat] }] },
                        new Node("Name") { Rect = Side(116, 8, 176, 56), Behaviours = [_name = new Label { FontSize = 36, MinFontSize = 20, Wrap = false, Bold = true, Align = align }] },
                        new Node("Hearts") { Rect = Side(116, 66, 100, 46), Behaviours = [_hearts = new Label { FontSize = 28, MinFontSize = 16, Wrap = false, Color = new Color(255, 80, 100), Align = align }] },
                        new Node("Score") { Rect = Side(218, 66, 74, 46), Behaviours = [_score = new Label { FontSize = 28, MinFontSize = 16, Wrap = false, Color = new Color(220, 210, 255) }, score = new Button { PressScale = 1 }] },
                        _left = new Node("Left") { Rect = Rect.Stretch, Active = false, Behaviours = [new Image { Color = new Color(20, 14, 34, 215), CornerRadius = 40 }, new Label { Text = LudoTexts.Left, FontSize = 40, MinFontSize = 20 }] },
                    ],
                },
                new Node("Die")
                {
                    Rect = Rect.FromEnd(die.X - DieSize / 2, die.Y - DieSize / 2, DieSize, DieSize),
                    Behaviours = [Die = new LudoDieArt { Seat = _seat }, dieButton = new Button { PressScale = 0.9f }],
                },
            ],
        };
        DieButton = dieButton;
        // The roll action gets no seat number, so its owner must check whose turn it is; the score
        // click does pass the seat.
        dieButton.Click += roll;
        score.Click += () => scorePressed(_seat);
        return root;
    }

    /// <summary>The seat follows the model until <paramref name="owner"/> goes.</summary>
    public void Bind(Behaviour owner, LudoBoardModel model)
    {
        // A list too short for this seat yields 0, which ShowHearts ignores, so the hearts already
        // shown stay.
        model.Lights.Bind(owner, lights => ShowHearts(lights.ElementAtOrDefault(_seat)));
        model.GameScore.Bind(owner, scores => _score.Text = string.Format(CultureInfo.InvariantCulture, LudoTexts.Score, scores.ElementAtOrDefault(_seat)));
        // Anything but 1 shows the left mark, including the 0 that a missing entry yields.
        model.Onlines.Bind(owner, on => _left.SetActive(on.ElementAtOrDefault(_seat) != 1));
        model.DiceImage.Bind(owner, skins => Die.Skin = skins.ElementAtOrDefault(_seat));
        model.PlayerTurn.Bind(owner, turn =>
        {
            // The frame and the dimming are opposites: the seat on turn is framed with a bright
            // die. A turn of −1 matches no seat and dims the die.
            _frame.SetActive(turn == _seat);
            Die.Dimmed = turn != _seat;
        });
    }

    /// <summary>−1 (none left) hides the hearts, 1 to 4 shows as many; any other count leaves them as they are.</summary>
    private void ShowHearts(int hearts)
    {
        // A count of 3 gives three hearts. 0 or 5 passes both tests by and keeps the earlier text,
        // so only −1 empties the row.
        if (hearts == -1)
            _hearts.Text = "";
        else if (hearts is >= 1 and <= MaxHearts)
            _hearts.Text = new string('♥', hearts);
    }

    /// <summary>What the board itself knows: who sits here, whether the seat plays, the die's face and spin.</summary>
    public void Show(bool inPlay, string name, bool turning, int face, bool rolling)
    {
        // The values below are written even when the seat is switched off, so they are current if
        // it is shown again.
        Root.SetActive(inPlay);
        _name.Text = name;
        _avatar.Turning = turning;
        Die.Face = face;
        Die.Rolling = rolling;
    }
}
