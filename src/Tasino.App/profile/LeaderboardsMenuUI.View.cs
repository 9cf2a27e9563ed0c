/*
 * Builds the leaderboard menu and keeps it in step with the model. Build creates the tree, then
 * Wire connects the buttons to Choose, and Bind subscribes the widgets to model values. Control
 * runs in one direction: a press changes the choice, loading fills the model, and the bindings
 * redraw the tabs, list, own row and rules. List lines come from LineRow, whose nodes can show
 * either a record or an ad and are refilled as needed.
 */
using Tasino.App.Shop;
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;

namespace Tasino.App.Profile;

// The boards menu's tree: the tabs, the week and league buttons, the list, the own row and the rules.
public sealed partial class LeaderboardsMenuUI
{
    /// <summary>
    /// Used both for the list's row height and for the entry inside it; the two must agree or the
    /// contents won't fit their row.
    /// </summary>
    public const float RowHeight = 120;

    public Button _showGlobal = null!, _showClan = null!, _showLeague = null!, _showTournament = null!, _showRoomRegular = null!;
    public Button _leagueP = null!, _leagueA = null!, _leagueB = null!, _leagueC = null!, _week = null!, _all = null!;
    private ListView<BoardLine> _userList = null!;
    /// <summary>
    /// One instance serves all list rows, which tell it the ad number they stand for.
    /// </summary>
    private readonly ListAdSlots _adSlots = new();
    private LeaderboardEntry _myRecord = null!;
    private ScrollView _scrollbarText = null!;

    public override string Name => "LeaderboardsMenu";

    public ListView<BoardLine> UserList => _userList;
    public LeaderboardEntry MyRecord => _myRecord;

    /// <summary>
    /// The order matters: the initializer assigns the button fields and the panel locals, and Wire
    /// and Bind use them, so both come after the tree.
    /// </summary>
    protected override IEnumerable<Node> Build()
    {
        Node globalPanel, leaguePanel, help, own;
        Node content;
        Node[] tree =
        [
            new Node("Tabs")
            {
                Rect = Rect.Band(0.195f, 0.265f, 20),
                Children =
                [
                    Tab("Tournament", BoardTexts.Tournament, 0, out _showTournament),
                    Tab("Players", BoardTexts.Players, 1, out _showGlobal),
                    Tab("Clans", BoardTexts.Clans, 2, out _showClan),
                    Tab("Leagues", BoardTexts.Leagues, 3, out _showLeague),
                    Tab("PublicRooms", BoardTexts.PublicRooms, 4, out _showRoomRegular),
                ],
            },
            globalPanel = new Node("GlobalPanel")
            {
                Rect = Rect.Band(new(0.22f, 0.275f), new(0.98f, 0.335f)),
                Children = [Sub("Week", BoardTexts.Week, 0, 2, out _week), Sub("All", BoardTexts.AllTime, 1, 2, out _all)],
            },
            leaguePanel = new Node("LeaguePanel")
            {
                Rect = Rect.Band(new(0.22f, 0.275f), new(0.98f, 0.335f)), Active = false,
                Children =
                [
                    Sub("LeagueP", BoardTexts.LeagueNames["P"], 0, 4, out _leagueP), Sub("LeagueA", BoardTexts.LeagueNames["A"], 1, 4, out _leagueA),
                    Sub("LeagueB", BoardTexts.LeagueNames["B"], 2, 4, out _leagueB), Sub("LeagueC", BoardTexts.LeagueNames["C"], 3, 4, out _leagueC),
                ],
            },
            help = new Node("Help")
            {
                Rect = Rect.Band(new(0.02f, 0.275f), new(0.18f, 0.335f)), Active = false,
                Behaviours = [new Image { Color = Palette.Card, CornerRadius = 30 }, new Button(), new helpButton()],
                Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [AppWidgets.Text("؟", 44, Palette.Accent)] }],
            },
            new Node("UserList")
            {
                Rect = Rect.Band(0.345f, 0.745f, 20),
                Behaviours = [_userList = new ListView<BoardLine>(LineRow) { RowHeight = RowHeight, Spacing = 8, EmptyState = Empty() }],
            },
            own = new Node("MyRecord") { Rect = Rect.Band(0.755f, 0.865f, 20), Active = false },
            new Node("Rules")
            {
                Rect = Rect.Band(0.875f, 0.995f, 20),
                Behaviours = [new Image { Color = Palette.Card, CornerRadius = 30 }],
                Children =
                [
                    new Node("Text")
                    {
                        Rect = Rect.Inset(24, 16, 24, 16),
                        Behaviours = [new Mask(), _scrollbarText = new ScrollView()],
                        Children =
                        [
                            // a blank last line keeps the ink of the real last line inside the sized text
                            content = new Node("Content")
                            {
                                Rect = new Rect(Anchors.TopLeft, Anchors.TopRight, Anchors.Top, new(-16, 10), default),
                                Behaviours = [new Label { FontSize = 30, Align = TextAlign.Center, AutoSize = AutoSize.Height, VerticalAlign = VerticalAlign.Top }.BindText(Model.RulesText, t => t.Length > 0 ? t + "\n" : t)],
                            },
                        ],
                    },
                ],
            },
        ];
        // Set only now because the ScrollView is created before its child node, so content isn't
        // assigned yet at that point.
        _scrollbarText.Content = content;
        // Built at height 100, so its fonts are about 17 percent smaller than those in the list.
        own.AddChild((_myRecord = new LeaderboardEntry(100)).CreateNode("Row"));
        Wire();
        Bind(globalPanel, leaguePanel, help, own);
        return tree;
    }

    private void Wire()
    {
        // Time 1 is the weekly board and 0 the all-time one, as the two buttons below show;
        // opening Players or Clans starts at the week.
        _showGlobal.Click += () => Choose(BoardTab.Players, time: 1);
        _showClan.Click += () => Choose(BoardTab.Clans, time: 1);
        // The league is read when pressed, not when wired, so a league that becomes known later is
        // still used.
        _showLeague.Click += () => Choose(BoardTab.Leagues, league: _myLeague);
        _showTournament.Click += () => Choose(BoardTab.Tournament);
        _showRoomRegular.Click += () => Choose(BoardTab.PublicRooms);
        // The league buttons pass no tab, as their panel is active only on the Leagues tab.
        _leagueP.Click += () => Choose(league: "P");
        _leagueA.Click += () => Choose(league: "A");
        _leagueB.Click += () => Choose(league: "B");
        _leagueC.Click += () => Choose(league: "C");
        _week.Click += () => Choose(time: 1);
        _all.Click += () => Choose(time: 0);
    }

    private void Bind(Node globalPanel, Node leaguePanel, Node help, Node own)
    {
        // Type, Time and League must be set before Board, because this handler reads Type and Time
        // while only Board triggers it.
        Model.Board.Bind(this, board =>
        {
            var type = Model.Type.Value;
            (Button Button, bool Chosen)[] buttons =
            [
                (_showGlobal, type == BoardTab.Players), (_showClan, type == BoardTab.Clans), (_showLeague, type == BoardTab.Leagues),
                (_showTournament, type == BoardTab.Tournament), (_showRoomRegular, type == BoardTab.PublicRooms),
                (_leagueP, board == "P"), (_leagueA, board == "A"), (_leagueB, board == "B"), (_leagueC, board == "C"),
                (_week, Model.Time.Value == 1), (_all, Model.Time.Value == 0),
            ];
            // The chosen button is disabled, which marks the present choice and stops a second
            // press from loading the same board again.
            foreach (var (button, chosen) in buttons)
                button.Interactable = !chosen;
            globalPanel.SetActive(type == BoardTab.Players);
            leaguePanel.SetActive(type == BoardTab.Leagues);
            // Resets the scroll, so the place reached in the last board's rules isn't carried
            // over.
            _scrollbarText.VerticalNormalizedPosition = 1;
        });
        Model.HelpTopic.Bind(this, topic =>
        {
            // Topic 0 or below means there is no help for this tab, and the button is hidden.
            help.SetActive(topic > 0);
            help.GetBehaviour<helpButton>()!.helpeIndex = topic;
        });
        Model.Lines.Bind(this, lines =>
        {
            // The items go in before the scroll position is reset, so that the reset applies to
            // the new list.
            _userList.SetItems(lines);
            _userList.Scroll.VerticalNormalizedPosition = 1;
        });
        Model.Own.Bind(this, row =>
        {
            // Null hides the row without clearing it; the old view stays in the entry until the
            // next fill.
            own.SetActive(row is not null);
            // Passed on at each change, and before Show, which gives the storage to the picture.
            _myRecord.Storage = Storage;
            _myRecord.Opener = Opener;
            if (row is not null)
                _myRecord.Show(row);
        });
    }

    /// <summary>
    /// Makes one reusable list row. The entry and the ad slot are both created here, and the
    /// returned callback switches between them for whichever line it is given.
    /// </summary>
    private ListRow<BoardLine> LineRow()
    {
        var entry = new LeaderboardEntry(RowHeight);
        Node row = entry.CreateNode("Row"), ad = new("AdSlot") { Rect = Rect.Stretch };
        var node = new Node("Line") { Children = [row, ad] };
        return new ListRow<BoardLine>(node, line =>
        {
            node.Name = line.Row is null ? "Ad" + line.Ad : "Record";
            // Both nodes are set every time, since the same row may have shown the other kind
            // before.
            row.SetActive(line.Row is not null);
            ad.SetActive(line.Row is null);
            // The slot gets the list's items along with its number, 1 or 2, as assigned by
            // LeaderboardStanding.Lines.
            if (line.Row is null)
                _adSlots.Show(ad, _userList.Items, line.Ad);
            (entry.Storage, entry.Opener) = (Storage, Opener);
            // Storage and Opener are already set by now, so the entry draws and opens with the
            // current ones.
            if (line.Row is { } view)
                entry.Show(view);
        });
    }

    private static Node Empty() => new("Empty")
    {
        Rect = Rect.Stretch,
        Behaviours = [new Label { Text = BoardTexts.EmptyBoard, FontSize = 40, MinFontSize = 24, Align = TextAlign.Center, Color = new Color(200, 210, 240) }],
    };

    // the tabs read right to left: slot 0 is the rightmost
    private static Node Tab(string name, string text, int slot, out Button button) =>
        AppWidgets.Button(name, text, Palette.ButtonColor, Rect.Band(new(0.8f - slot * 0.2f, 0), new(1 - slot * 0.2f, 1)).Shrunk(6), out button, size: 36);

    /// <summary>
    /// Splits the panel into equal parts counted from the right. With four buttons, slot 0 spans
    /// 0.75 to 1 and slot 3 spans 0 to 0.25; with two, slot 0 is the right half.
    /// </summary>
    private static Node Sub(string name, string text, int slot, int of, out Button button)
    {
        var w = 1f / of;
        return AppWidgets.Button(name, text, Palette.Card, Rect.Band(new(1 - (slot + 1) * w, 0), new(1 - slot * w, 1)).Shrunk(6), out button, size: 34);
    }
}
