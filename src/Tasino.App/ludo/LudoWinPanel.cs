using System.Collections;
using Tasino.App.Backend;
using Tasino.Engine;
using Tasino.Engine.Screens;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using Tasino.Protocol.Realtime;
using Tasino.App.Widgets;
using Tasino.App.State;
using Tasino.App.Profile;

namespace Tasino.App.Ludo;

/// <summary>Who is looking at the result: the local user, the players by seat and the room the game came from.</summary>
/// <param name="Face">The local seat's piece face, for the picture at the top.</param>
public sealed record LudoWinContext(string MyId, IReadOnlyList<string> Players, string? RoomId, int Face = 0)
{
    public int MySeat => Players.ToList().IndexOf(MyId);
    public bool IsPlayer => MySeat >= 0;
}

/// <summary>
/// The end of a Ludo game: after the match's own parts are torn down, the result rows, the local player's points
/// and a return button that unlocks after a countdown. Nothing returns by itself: the player presses the button.
/// </summary>
public sealed class LudoWinPanel : Screen
{
    public const float TeardownSeconds = 2;
    public const float ReturnSeconds = 7;
    public const string YouWinText = "شما برنده شدید";
    public const string YouLoseText = "شما باختید";
    public const string RateText = "⭐ امتیاز به تاسینو";

    private Node _panel = null!, _youWin = null!, _youLose = null!, _tScore = null!, _rScore = null!, _face = null!, _rating = null!;
    private Label _tScoreText = null!, _rScoreText = null!, _returnText = null!;
    private Image _returnTimer = null!;
    private LudoPieceArt _faceArt = null!;
    private Label _faceEmoji = null!;
    private readonly Node[] _winAnims = new Node[4];
    private Button _returnButton = null!, _ratingButton = null!;
    private ListView<LudoResultRow> _rows = null!;
    private Tween? _countdown;

    public override string Name => "WinCanvas";

    /// <summary>The match's own parts stop: voice, chat input, the leave button.</summary>
    public event Action? TearingDown;
    /// <summary>The panel is up: the account is refreshed.</summary>
    public event Action? Shown;
    /// <summary>The return button unlocked; true when it leads back to the room (the host's leave button stays hidden).</summary>
    public event Action<bool>? Unlocked;
    /// <summary>The player pressed the unlocked return button.</summary>
    public event Action? ReturnPressed;
    /// <summary>The local user's outcome is known (won, lost, or neither for a spectator).</summary>
    public event Action<LudoOutcome>? Decided;
    /// <summary>The local seat earned room points: the cached room leaderboard is stale.</summary>
    public event Action? RoomPointsEarned;
    /// <summary>The winner pressed the store-rating button.</summary>
    public event Action? RatePressed;

    /// <summary>What a pressed result row opens (the player's card).</summary>
    public IRowOpener? Opener { get; set; }

    /// <summary>Whether a winner is offered the store-rating button now; never when unset.</summary>
    public Func<bool>? RatingOffered { get; set; }

    public bool RatingShown => _rating.ActiveSelf;

    public LudoWinnerDic? Winner { get; private set; }
    public IReadOnlyList<LudoResultRow> Rows => _rows.Items;
    public bool IsUp => _panel.ActiveSelf;
    public bool ReturnUnlocked => _returnButton.Interactable;
    public string ReturnText => _returnText.Text;

    protected override IEnumerable<Node> Build() =>
    [
        _panel = new Node("Panel")
        {
            Rect = Rect.Stretch,
            Active = false,
            Behaviours = [new Image { Color = Palette.Shade }],
            Children =
            [
                new Node("Card")
                {
                    Rect = Rect.Band(new(0.06f, 0.12f), new(0.94f, 0.88f)),
                    Behaviours = [new Image { Color = Palette.Card, CornerRadius = 44 }],
                    Children =
                    [
                        .. WinAnims(),
                        _face = new Node("winnerFace")
                        {
                            Rect = Rect.Box(new(0.5f, 0.1f), new(180, 180), pivot: Anchors.Centre),
                            Behaviours = [_faceArt = new LudoPieceArt()],
                            Children = [new Node("winnerFaceEmoji") { Rect = Rect.Inset(44), Behaviours = [_faceEmoji = new Label { FontSize = 64, MinFontSize = 30, Wrap = false }] }],
                        },
                        _youWin = Headline("YouWin", YouWinText, Palette.Accent),
                        _youLose = Headline("YouLose", YouLoseText, Palette.Seats[0]),
                        new Node("winnerRect")
                        {
                            Rect = Rect.Band(new(0.05f, 0.3f), new(0.95f, 0.7f)),
                            Behaviours = [_rows = new ListView<LudoResultRow>(ResultRow) { RowHeight = 120, Spacing = 14 }],
                        },
                        _rating = new Node("commentToBazaar")
                        {
                            Rect = Rect.FromStart(24, 24, 330, 76),
                            Active = false,
                            Behaviours = [new Image { Color = Palette.Track, CornerRadius = 40 }, _ratingButton = new Button()],
                            Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [new Label { Text = RateText, FontSize = 36, Align = TextAlign.Center }] }],
                        },
                        _tScore = ScoreLine("TScoreObject", 0.7f, out _tScoreText),
                        _rScore = ScoreLine("RScoreObject", 0.3f, out _rScoreText),
                        new Node("ReturnTimerButton")
                        {
                            Rect = Rect.Box(new(0.5f, 0.9f), new(560, 130), pivot: Anchors.Centre),
                            Behaviours = [new Image { Color = Palette.ButtonColor, CornerRadius = 34 }, _returnButton = new Button { Interactable = false }],
                            Children =
                            [
                                new Node("ReturnTimer")
                                {
                                    Rect = Rect.Box(new(0.1f, 0.5f), new(90, 90), pivot: Anchors.Centre),
                                    Behaviours = [_returnTimer = new Image { Color = Palette.Accent, CornerRadius = 45, FillMethod = FillMethod.Radial360 }],
                                },
                                new Node("ReturnTimerText")
                                {
                                    Rect = Rect.Inset(120, 10, 20, 10),
                                    Behaviours = [_returnText = new Label { FontSize = 52, Align = TextAlign.Center }],
                                },
                            ],
                        },
                    ],
                },
            ],
        },
    ];

    protected override void Awake()
    {
        _returnButton.Click += () => ReturnPressed?.Invoke();
        _ratingButton.Click += () => EventGuard.Raise(RatePressed, "store rating");
    }

    /// <summary>Shows the result of <paramref name="winner"/>; a second Winner builds the panel again from scratch.</summary>
    public void winPanel(LudoWinnerDic winner, LudoWinContext context)
    {
        Winner = winner;
        StopRoutine(nameof(winPanel));
        StartRoutine(nameof(winPanel), PanelRoutine(winner, context));
    }

    private IEnumerator PanelRoutine(LudoWinnerDic winner, LudoWinContext context)
    {
        EventGuard.Raise(TearingDown, "winner panel teardown");
        _tScore.SetActive(false);
        _rScore.SetActive(false);
        yield return new WaitForSeconds(TeardownSeconds);

        EventGuard.Raise(Shown, "winner panel account refresh");
        _panel.SetActive(true);
        _rating.SetActive(false);
        _rows.SetItems([]);
        ShowPoints(winner, context.MySeat);
        returnTimer(context);
        _face.SetActive(context.IsPlayer);
        _faceArt.Seat = Math.Clamp(context.MySeat, 0, _winAnims.Length - 1);
        _faceEmoji.Text = LudoTexts.PieceFaces[context.Face is >= 0 and var f && f < LudoTexts.PieceFaces.Length ? f : 0];
        var outcome = LudoWinnerResults.OutcomeOf(winner, context.MyId);
        _youWin.SetActive(outcome == LudoOutcome.Won);
        _youLose.SetActive(outcome == LudoOutcome.Lost);
        for (var seat = 0; seat < _winAnims.Length; seat++)
            _winAnims[seat].SetActive(outcome == LudoOutcome.Won && seat == context.MySeat);
        EventGuard.Run(() => Decided?.Invoke(outcome), "winner panel outcome");
        if (outcome == LudoOutcome.Won)
            EventGuard.Run(() => _rating.SetActive(RatingOffered?.Invoke() == true), "store rating offer");
        _rows.SetItems(LudoWinnerResults.Rows(winner));
    }

    private void ShowPoints(LudoWinnerDic winner, int mySeat)
    {
        var tournament = LudoWinnerResults.Tournament(winner, mySeat);
        var room = LudoWinnerResults.Room(winner, mySeat);
        _tScore.SetActive(tournament is not null);
        _rScore.SetActive(room is not null);
        _tScoreText.Text = tournament ?? "";
        _rScoreText.Text = room ?? "";
        if (room is not null)
            EventGuard.Raise(RoomPointsEarned, "room points");
    }

    /// <summary>Locks the return button for the countdown, then labels it by where it leads.</summary>
    public void returnTimer(LudoWinContext context)
    {
        _countdown?.Kill();
        _returnButton.Interactable = false;
        _returnText.Text = "";
        _countdown = Tweens.Value(1, 0, ReturnSeconds, v => _returnTimer.FillAmount = v)
            .SetLink(Node)
            .OnComplete(() =>
            {
                _returnButton.Interactable = true;
                var toRoom = LudoWinnerResults.ReturnsToRoom(context.RoomId, context.IsPlayer);
                _returnText.Text = LudoWinnerResults.ReturnLabel(context.RoomId, context.IsPlayer);
                EventGuard.Run(() => Unlocked?.Invoke(toRoom), "winner panel unlock");
            });
    }

    /// <summary>Behind the picture, the winner's seat glows in its colour.</summary>
    private IEnumerable<Node> WinAnims()
    {
        for (var seat = 0; seat < _winAnims.Length; seat++)
            yield return _winAnims[seat] = new Node("WinAnim" + seat)
            {
                Rect = Rect.Box(new(0.5f, 0.1f), new(260, 260), pivot: Anchors.Centre),
                Active = false,
                Behaviours = [new Image { Color = LudoColors.Light(seat, 0.4f).WithAlpha(0.55f), CornerRadius = 130 }],
            };
    }

    private static Node Headline(string name, string text, Color color) => new(name)
    {
        Rect = Rect.Row(0.22f, 110, 40),
        Active = false,
        Behaviours = [new Label { Text = text, FontSize = 78, Color = color, Align = TextAlign.Center, Bold = true }],
    };

    private static Node ScoreLine(string name, float x, out Label text)
    {
        var label = new Label { FontSize = 46, Align = TextAlign.Center };
        text = label;
        return new Node(name)
        {
            Rect = Rect.Box(new(x, 0.77f), new(380, 130), pivot: Anchors.Centre),
            Active = false,
            Behaviours = [new Image { Color = Palette.Track, CornerRadius = 26 }, label],
        };
    }

    // the leaderboard row of a finished game: the winner's trophy, a leaver's red row, the points
    private ListRow<LudoResultRow> ResultRow()
    {
        var entry = new LeaderboardEntry(120) { Opener = Opener };
        var node = entry.CreateNode("Row");
        return new ListRow<LudoResultRow>(node, row => entry.SetGameResult(row.Info, row.Score, row.Win));
    }

}
