/*
 * Builds and fills one row of a ranked list. CreateNode makes the node tree once and keeps
 * references to its labels, badges and picture, so it has to run before anything is shown. The Set
 * methods turn raw record data into a LeaderboardRowView through LeaderboardRows and pass it to
 * Show, which copies that view into the kept widgets. Show also stores the view in View, and a
 * press reads it from there to decide what the Opener is asked to open. The same entry can
 * therefore be refilled without wiring its button again.
 */
using Tasino.App.State;
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using Tasino.Protocol.Api;

namespace Tasino.App.Profile;

/// <summary>What a pressed row opens; the home hub does it.</summary>
public interface IRowOpener
{
    void OpenPlayer(string userId);
    void OpenClan(string clanName);
    void OpenClansMenu();
}

/// <summary>
/// The row of every ranked list: rank, names, picture, score, a tinted back and the trophy, coin and prize badges.
/// <see cref="CreateNode"/> builds it; one fill shows a record, the own standing, a winner, a game's player or a
/// clan member, and a press opens the row's player or clan.
/// </summary>
public sealed class LeaderboardEntry(float height = 120) : Behaviour
{
    /// <summary>
    /// Font scale relative to the 120-high design: a row of height 100 gets about 0.83, so the 48
    /// rank font becomes 40.
    /// </summary>
    private readonly float _f = height / 120;
    private Label _rank = null!, _rank0 = null!, _name = null!, _username = null!, _score = null!, _score0 = null!;
    private Label _trophyText = null!, _cointext = null!, _moneytext = null!;
    private Node _trophyObject = null!, _coinObject = null!, _moneyObject = null!;
    private Image _backColor = null!;
    private PictureView _picture = null!;
    private Button _profile = null!;

    /// <summary>
    /// Set this before filling the row: the Set methods look up cached players in it and Show hands
    /// it to the picture. When it is null, names and pictures come from the record's metadata
    /// alone.
    /// </summary>
    public GameStorage? Storage { get; set; }
    public IRowOpener? Opener { get; set; }

    /// <summary>What the row shows now.</summary>
    public LeaderboardRowView View { get; private set; } = new();

    public Node CreateNode(string name, Rect? rect = null)
    {
        // Assigned inside the tree below and needed afterwards, because the PictureView is built
        // around this finished image.
        Image picture;
        var node = new Node(name)
        {
            Rect = rect ?? Rect.Stretch,
            Behaviours = [this, _backColor = new Image { Color = LeaderboardRows.Plain, CornerRadius = 26 }, _profile = new Button()],
            Children =
            [
                new Node("Rank") { Rect = Rect.FromStart(10, height * 0.08f, 110, height * 0.5f), Behaviours = [_rank = Text(48 * _f)] },
                new Node("Rank0") { Rect = Rect.FromStart(4, height * 0.58f, 122, height * 0.34f), Behaviours = [_rank0 = Text(26 * _f)] },
                new Node("Picture") { Rect = Rect.FromStart(130, height * 0.1f, height * 0.8f, height * 0.8f), Behaviours = [picture = new Image { Color = Palette.Track, CornerRadius = height * 0.4f }] },
                new Node("Name") { Rect = Rect.FromStart(140 + height * 0.8f, height * 0.1f, 300, height * 0.44f), Behaviours = [_name = Text(40 * _f, TextAlign.Right)] },
                new Node("Username") { Rect = Rect.FromStart(140 + height * 0.8f, height * 0.56f, 300, height * 0.34f), Behaviours = [_username = Text(28 * _f, TextAlign.Right, new Color(200, 210, 240))] },
                new Node("Score") { Rect = Rect.FromEnd(180, height * 0.15f, 200, height * 0.7f), Behaviours = [_score = Text(42 * _f)] },
                new Node("Score0") { Rect = Rect.FromEnd(180, height * 0.04f, 290, height * 0.92f), Behaviours = [_score0 = new Label { FontSize = 26 * _f, MinFontSize = 12, Align = TextAlign.Center }] },
                _trophyObject = Badge("Trophy", Rect.FromEnd(10, height * 0.06f, 160, height * 0.42f), new Color(230, 170, 30), out _trophyText),
                _coinObject = Badge("Coin", Rect.FromEnd(10, height * 0.52f, 160, height * 0.42f), new Color(200, 140, 20), out _cointext),
                _moneyObject = Badge("Money", Rect.FromEnd(10, height * 0.52f, 160, height * 0.42f), new Color(170, 60, 160), out _moneytext),
            ],
        };
        node.Find("Picture")!.AddBehaviour(_picture = new PictureView(picture));
        // Subscribed once per built node; the handler reads View at press time, so a refilled row
        // opens its newest record.
        _profile.Click += _profileClicked;
        return node;
    }

    public void SetPlayer(string username, string rank, string score, string metaData, Color color, string reward, string rewardT, string userid, string clanid) =>
        Show(LeaderboardRows.Player(Storage, username, rank, score, metaData, color, reward, rewardT, userid, clanid));

    public void SetWinner(string username, string score, string metaData, Color color, string id, string reward, string rewardT, string userid, string clanid, string? cupName = null) =>
        Show(LeaderboardRows.Winner(Storage, username, score, metaData, color, reward, rewardT, userid, clanid, cupName));

    /// <summary>
    /// The player wins when both pI and cI are given; the clan is used only when pI is null, and
    /// its press opens the clans menu rather than the one clan.
    /// </summary>
    public void SetMyScore(PlayerInfo? pI, ApiGroup? cI, string rank, string score, Color color, string message, string reward, string rewardT, string userid, string clanid) =>
        Show(LeaderboardRows.MyScore(pI, cI, rank, score, color, message, reward, rewardT, userid, clanid));

    /// <summary>
    /// A score of 0 marks a player who left and turns the row red, even over the winner's
    /// highlight.
    /// </summary>
    public void SetGameResult(PlayerInfo pi, int score, bool win) => Show(LeaderboardRows.GameResult(pi, score, win));

    /// <summary>
    /// The rank goes to the small Rank0 label, not the large one.
    /// </summary>
    public void SetClanScore(PlayerInfo pi, int rank, int score, bool clan = true) => Show(LeaderboardRows.ClanScore(pi, rank, score));

    /// <summary>Shows a computed row; a list reusing the row shows its next record the same way.</summary>
    public void Show(LeaderboardRowView view)
    {
        // Stored first because the press handler works from View, not from the label texts.
        View = view;
        _rank.Text = view.Rank;
        _rank0.Text = view.Rank0;
        // Null means keep the label's present text, while an empty string clears it.
        if (view.Name is { } name)
            _name.Text = name;
        _username.Text = view.Username;
        _score.Text = view.Score;
        _score0.Text = view.Score0;
        _backColor.Color = view.Color;
        // Coin and money badges occupy the same rectangle, so a view is meant to fill only one of
        // them.
        ShowBadge(_trophyObject, _trophyText, view.Trophy);
        ShowBadge(_coinObject, _cointext, view.Coin);
        ShowBadge(_moneyObject, _moneytext, view.Money);
        // Handed over on each fill, ahead of Show, so that the picture is resolved with the
        // current storage.
        _picture.Storage = Storage;
        _picture.Show(view.Picture);
    }

    public void _profileClicked()
    {
        // One copy of the reference keeps the case chosen and the ids passed on from the same
        // view.
        var view = View;
        switch (view.Press)
        {
            // A row without a user id ignores the press; so does a row that was never filled,
            // since its Press is None.
            case RowPress.Player when view.UserId.Length > 0:
                Opener?.OpenPlayer(view.UserId);
                break;
            // The clan is opened by name, yet the id must be present too, as it is what marks the
            // row as a clan's.
            case RowPress.Clan when view.ClanId.Length > 0 && view.ClanUn.Length > 0:
                Opener?.OpenClan(view.ClanUn);
                break;
            case RowPress.ClansMenu:
                Opener?.OpenClansMenu();
                break;
        }
    }

    private static void ShowBadge(Node badge, Label text, string? value)
    {
        // Null and empty both hide the badge, so a refilled row does not keep the last record's
        // badge.
        badge.SetActive(!string.IsNullOrEmpty(value));
        text.Text = value ?? "";
    }

    /// <summary>
    /// Wrapping is off, so a long name has to fit on one line; the font has a lower limit of 16.
    /// </summary>
    private static Label Text(float size, TextAlign align = TextAlign.Center, Color? color = null) =>
        new() { FontSize = size, MinFontSize = 16, Align = align, Color = color ?? Color.White, Wrap = false };

    /// <summary>
    /// Starts inactive; only ShowBadge turns it on, once there is a value.
    /// </summary>
    private static Node Badge(string name, Rect rect, Color color, out Label text) => new(name)
    {
        Rect = rect, Active = false,
        Behaviours = [new Image { Color = color, CornerRadius = 18 }],
        Children = [new Node("Text") { Rect = Rect.Inset(4), Behaviours = [text = new Label { FontSize = 22, MinFontSize = 12, Align = TextAlign.Center }] }],
    };
}
