/*
 * Builds the card's node tree once and then redraws it in place from values the caller passes in,
 * keeping no copy of the game state. Build fills the node and label fields that the drawing
 * methods write to, so it has to run before them. A full redraw goes DrawButtons, which empties
 * the rule rows, then DrawRules, which appends new ones, then ClearPlayers, then one AddPlayer per
 * player. Presses go the other way: role, option and colour buttons raise the card's events, while
 * a player row calls the callback given to AddPlayer.
 */
using Tasino.App.Ludo;
using Tasino.App.Profile;
using Tasino.App.State;
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Engine.Screens;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using static Tasino.App.Widgets.AppWidgets;

namespace Tasino.App.Rooms;

/// <summary>
/// The room's game card: its name and rule lines, the registered players with their colour marks, the creator's
/// options and colour buttons, and the buttons of each role. It shows a drawing of the state and reports presses;
/// the room view sends.
/// </summary>
public sealed class RoomGameCard : Screen
{
    /// <summary>
    /// Assigned inside the tree expression in Build; until then these fields hold null despite
    /// their non-nullable types, so drawing earlier would throw.
    /// </summary>
    private Node _gameInfoRect = null!, _gamePlayersRect = null!, _colorLudoPanel = null!, _gameOptionPanel = null!;
    private Node _join = null!, _unjoin = null!, _start = null!, _cancel = null!;
    private Node _colorLudoButton = null!, _showMatchButton = null!, _viewMatchButton = null!, _rewardButton = null!;
    private Label _gameName = null!, _gamerText = null!, _startGameText = null!;
    private Label _colorLudoText = null!, _showMatchText = null!, _viewMatchText = null!, _rewardText = null!;
    /// <summary>
    /// Indexed by colour number, the same number ColourPressed reports and RoomScript.ColourMarks
    /// is read with.
    /// </summary>
    private readonly Node[] _colorLudo = new Node[RoomScript.Colours];

    public override string Name => "GamePanel";

    public event Action? JoinPressed, UnjoinPressed, StartPressed, CancelPressed;

    /// <summary>An option button: "C" colour choice, "SH" hidden game, "V" no spectators, "R" prize.</summary>
    public event Action<string>? OptionPressed;

    /// <summary>A colour button (the colour number).</summary>
    public event Action<int>? ColourPressed;

    /// <summary>
    /// Read afresh from the live child nodes on each access, in child order, so a caller should
    /// keep the result if it needs a stable list. Children without an AvatarLoading are left out.
    /// </summary>
    public IReadOnlyList<AvatarLoading> PlayerRows =>
        [.. _gamePlayersRect.Children.Select(c => c.GetBehaviour<AvatarLoading>()).OfType<AvatarLoading>()];

    /// <summary>
    /// The order inside matters: the tree expression assigns the node fields and the out buttons,
    /// and only then can captions be looked up and clicks be wired. Join, Unjoin and Start occupy
    /// the same band, so a state that turned on two of them would stack them. The colour panel
    /// likewise covers the colour option button.
    /// </summary>
    protected override IEnumerable<Node> Build()
    {
        Button join, unjoin, start, cancel, colourOption, hidden, noViewers, prize;
        var colours = new Button[RoomScript.Colours];
        Node[] tree =
        [
            new Node("Back") { Rect = Rect.Stretch, Behaviours = [new Image { Color = Palette.Card, CornerRadius = 36 }] },
            new Node("GameName") { Rect = Rect.Band(new(0, 0), new(1, 0.08f)), Behaviours = [_gameName = Text("", 46, Palette.Accent)] },
            _gameInfoRect = new Node("Rules") { Rect = Rect.Band(new(0.05f, 0.08f), new(0.95f, 0.4f)), Behaviours = [new VerticalLayout { Spacing = 0 }] },
            new Node("Count") { Rect = Rect.Band(new(0.88f, 0.41f), new(0.98f, 0.51f)), Behaviours = [_gamerText = Text("", 40, Palette.Accent)] },
            _gamePlayersRect = new Node("Players")
            {
                Rect = Rect.Band(new(0.02f, 0.41f), new(0.88f, 0.62f)),
                Behaviours = [new GridLayout { CellSize = new(410, 80), CellSpacing = new(10, 10), RightToLeft = true, ChildAlignment = ChildAlignment.UpperRight }],
            },
            _gameOptionPanel = new Node("Options")
            {
                Rect = Rect.Band(new(0, 0.63f), new(1, 0.78f)), Active = false,
                Children =
                [
                    _colorLudoButton = Button("Colour", "", Palette.Background, Rect.Band(new(0.75f, 0), new(1, 1)).Shrunk(6), out colourOption, size: 28),
                    _colorLudoPanel = new Node("Colours")
                    {
                        Rect = Rect.Band(new(0.6f, 0), new(1, 1)), Active = false,
                        Children = [.. Enumerable.Range(0, RoomScript.Colours).Select(i => _colorLudo[i] = ColourButton(i, out colours[i]))],
                    },
                    _showMatchButton = Button("Hidden", "", Palette.Background, Rect.Band(new(0.4f, 0), new(0.6f, 1)).Shrunk(6), out hidden, size: 26),
                    _viewMatchButton = Button("NoViewers", "", Palette.Background, Rect.Band(new(0.2f, 0), new(0.4f, 1)).Shrunk(6), out noViewers, size: 26),
                    _rewardButton = Button("Prize", "", Palette.Background, Rect.Band(new(0, 0), new(0.2f, 1)).Shrunk(6), out prize, size: 26),
                ],
            },
            _join = Button("Join", RoomsTexts.Join, Palette.ButtonColor, Rect.Band(new(0.55f, 0.8f), new(0.95f, 0.96f)), out join, active: false, size: 36),
            _unjoin = Button("Unjoin", RoomsTexts.Unjoin, Palette.Background, Rect.Band(new(0.55f, 0.8f), new(0.95f, 0.96f)), out unjoin, active: false, size: 36),
            _start = Button("Start", RoomsTexts.StartGame, Palette.ButtonColor, Rect.Band(new(0.55f, 0.8f), new(0.95f, 0.96f)), out start, active: false, size: 36),
            _cancel = Button("Cancel", RoomsTexts.CancelGame, RoomColours.Of(0.8f, 0.25f, 0.25f), Rect.Band(new(0.05f, 0.8f), new(0.45f, 0.96f)), out cancel, active: false, size: 36),
        ];
        (_startGameText, _colorLudoText, _showMatchText, _viewMatchText, _rewardText) =
            (CaptionOf(_start), CaptionOf(_colorLudoButton), CaptionOf(_showMatchButton), CaptionOf(_viewMatchButton), CaptionOf(_rewardButton));
        // The card changes nothing on a press; it waits for the next draw. With no subscriber the
        // null-conditional call drops the press.
        join.Click += () => JoinPressed?.Invoke();
        unjoin.Click += () => UnjoinPressed?.Invoke();
        start.Click += () => StartPressed?.Invoke();
        cancel.Click += () => CancelPressed?.Invoke();
        // The option codes are plain strings that the subscriber has to match exactly, so changing
        // one here means changing it there too.
        colourOption.Click += () => OptionPressed?.Invoke("C");
        hidden.Click += () => OptionPressed?.Invoke("SH");
        noViewers.Click += () => OptionPressed?.Invoke("V");
        prize.Click += () => OptionPressed?.Invoke("R");
        for (var i = 0; i < RoomScript.Colours; i++)
        {
            // A for loop shares one variable among its closures. Without this copy each button
            // would report the loop's final value, RoomScript.Colours, instead of its own number.
            var colour = i;
            colours[i].Click += () => ColourPressed?.Invoke(colour);
        }
        return tree;
    }

    /// <summary>
    /// Lays the buttons out from right to left, each a quarter of the panel wide: colour 0 spans
    /// 0.75 to 1 and colour 3 spans 0 to 0.25. A fifth colour would start at -0.25, outside the
    /// panel.
    /// </summary>
    private static Node ColourButton(int colour, out Button button) => new("Colour" + colour)
    {
        Rect = Rect.Band(new(1 - (colour + 1) * 0.25f, 0), new(1 - colour * 0.25f, 1)).Shrunk(10),
        Behaviours = [new Image { Color = RoomScript.ColourMarks[colour], CornerRadius = 40 }, button = new Button()],
    };

    /// <summary>
    /// Relies on the button's first child carrying the label. The null-forgiving mark means a
    /// changed button layout would only surface later, when a caption is written.
    /// </summary>
    private static Label CaptionOf(Node button) => button.Children[0].GetBehaviour<Label>()!;

    /// <summary>The card, its role buttons, the option prices and the start text as a state draws them; the rules go.</summary>
    public void DrawButtons(RoomGamePanel g)
    {
        Node.SetActive(g.Visible);
        // DrawRules only appends, so this clearing keeps rule rows from piling up between redraws;
        // the rules must therefore be drawn after this method.
        _gameInfoRect.DestroyChildren();
        _join.SetActive(g.Join);
        _unjoin.SetActive(g.Unjoin);
        _start.SetActive(g.Start);
        _cancel.SetActive(g.Cancel);
        // The prize button has no switch of its own and shows whenever this panel does.
        _gameOptionPanel.SetActive(g.Options);
        _startGameText.Text = g.StartText;
        _colorLudoPanel.SetActive(g.ColourPanel);
        _colorLudoButton.SetActive(g.ColourOffered);
        _showMatchButton.SetActive(g.HiddenOffered);
        _viewMatchButton.SetActive(g.NoSpectatorsOffered);
        // A null text leaves the caption from the previous draw standing.
        SetText(_colorLudoText, g.ColourText);
        SetText(_showMatchText, g.HiddenText);
        SetText(_viewMatchText, g.NoSpectatorsText);
        SetText(_rewardText, g.PrizeText);
        if (!g.Visible)
            _gamerText.Text = "";
    }

    /// <summary>
    /// Null means keep the current caption, while an empty string clears it.
    /// </summary>
    private static void SetText(Label label, string? text)
    {
        if (text is not null)
            label.Text = text;
    }

    /// <summary>The game's name and its rule lines, each a title and its value.</summary>
    public void DrawRules(string name, IReadOnlyList<(string Title, string Text)> rules)
    {
        // The name is replaced but the rows are added, so a second call without DrawButtons in
        // between would list the rules twice. Titles take the right half and values the left, for
        // right-to-left reading.
        _gameName.Text = name;
        foreach (var (title, text) in rules)
            _gameInfoRect.AddChild(new Node("Rule")
            {
                Rect = Rect.Row(0, 50),
                Children =
                [
                    new Node("Title") { Rect = Rect.Band(new(0.5f, 0), new(1, 1)), Behaviours = [RuleText(title, TextAlign.Right, Color.White)] },
                    new Node("Value") { Rect = Rect.Band(new(0, 0), new(0.5f, 1)), Behaviours = [RuleText(text, TextAlign.Left, Palette.Accent)] },
                ],
            });
    }

    /// <summary>
    /// Wrapping is off so that a long text stays on one line within its 50-unit row.
    /// </summary>
    private static Label RuleText(string text, TextAlign align, Color color) =>
        new() { Text = text, FontSize = 32, Align = align, Color = color, Wrap = false };

    /// <summary>Starts the player list again: the count, and the colour buttons 0 and 1 always, the others while that many play.</summary>
    public void ClearPlayers(int count)
    {
        // Old rows go first because AddPlayer only appends. With a count of 3, colours 0, 1 and 2
        // show and 3 is hidden; with 0 or 1, the first two still show.
        _gamePlayersRect.DestroyChildren();
        _gamerText.Text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (var i = 0; i < RoomScript.Colours; i++)
            _colorLudo[i].SetActive(i is 0 or 1 || i < count);
    }

    /// <summary>One player row with its colour mark; while the creator picks, its select button chooses the player.</summary>
    public void AddPlayer(PlayerInfo record, Color mark, bool selecting, GameScript? host, Action onSelect)
    {
        var row = new AvatarLoading(80);
        _gamePlayersRect.AddChild(row.CreateNode("Player"));
        row.init(record);
        row.selectPlayerButton.Click += onSelect;
        if (host is { } h)
        {
            // The row subscribes before the host is called, so it is already registered when the
            // selecting state goes out. Without a host the row is told directly.
            row.subscribeGamePlayersSelect(h);
            h.onGamePLayersSelectAction(selecting);
        }
        else
        {
            row.onGamePLayersSelect(selecting);
        }
        // Set after init and the selection calls, so the mark passed in is the last colour written
        // here.
        row.color.Color = mark;
    }
}
