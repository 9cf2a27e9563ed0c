using Tasino.App.Ludo;
using Tasino.App.Profile;
using Tasino.App.Shop;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using Tasino.App.Widgets;
using Tasino.Protocol.Api;

namespace Tasino.App.Rooms;

/// <summary>
/// The avatar-and-name row of every list of users: the user's picture (the uploaded one, else the chosen catalogue
/// avatar, drawn as the initial on a colour of the user while it loads or when there is none), the frame the user
/// holds, the display name, and for member lists a block button or mark. Pressing the picture opens the user's card.
/// <see cref="CreateNode"/> builds its row.
/// </summary>
public sealed partial class AvatarLoading(float height = 120, bool withName = true) : Behaviour
{
    private Node _frame = null!;
    private Shop.AssetLookArt _frameLook = null!;
    private Label _name = null!;
    private Node _choose = null!;
    private Image _chooseImage = null!;
    private Label _chooseText = null!;
    private Button _chooseButton = null!;
    private Node _select = null!;
    private bool _blocked;
    private bool _inviting;
    private Image _speakingRing = null!;
    private GameScript? _speakingHost;
    private Action<string>? _onChoose;
    private GameScript? _selectHost;

    public PlayerInfo? Player { get; private set; }

    /// <summary>The row's colour mark (a room game's colour).</summary>
    public Image color { get; private set; } = null!;

    /// <summary>Shown while a room game's creator picks the player for a colour.</summary>
    public Button selectPlayerButton { get; private set; } = null!;

    /// <summary>The row's node, carrying this widget; <paramref name="rect"/> places it (a centred box by default).</summary>
    public Node CreateNode(string name, Rect? rect = null)
    {
        var node = new Node(name)
        {
            Rect = rect ?? Rect.Box(Anchors.Centre, new(height * 4, height)),
            Behaviours = [this],
            Children =
            [
                new Node("Speaking")
                {
                    Rect = Rect.FromStart(-height * 0.08f, -height * 0.08f, height * 1.16f, height * 1.16f), Active = false,
                    Behaviours = [_speakingRing = new Image { Color = new Color(0, 220, 90), CornerRadius = height * 0.58f }],
                },
                _frame = new Node("Frame")
                {
                    Rect = Rect.FromStart(-height * 0.25f, -height * 0.25f, height * 1.5f, height * 1.5f), Active = false,
                    Behaviours = [_frameLook = new Shop.AssetLookArt { Type = Shop.AssetNames.Frame }],
                },
                PictureNode(),
                VoiceReportNode(),
                .. ClanMarks(),
                AdNodes(),
                new Node("Mark") { Rect = Rect.FromStart(height * 0.7f, height * 0.7f, height * 0.3f, height * 0.3f), Behaviours = [color = new Image { Color = Color.Clear, CornerRadius = height * 0.15f }] },
                new Node("Name")
                {
                    Rect = Rect.Inset(height + 20, 0, 0, 0), Active = withName,
                    Behaviours = [_name = new Label { FontSize = height * 0.36f, Align = TextAlign.Right, Wrap = false }],
                },
                _select = new Node("Select")
                {
                    Rect = Rect.Stretch, Active = false,
                    Behaviours = [new Image { Color = new Color(255, 255, 255, 40), CornerRadius = height / 2 }, selectPlayerButton = new Button()],
                    Children = [new Node("Text") { Rect = Rect.FromStart(0, 0, height, height), Behaviours = [AppWidgets.Text(RoomsTexts.Choose, height * 0.22f, Color.White)] }],
                },
                _choose = new Node("Choose")
                {
                    Rect = Rect.FromEnd(0, height * 0.15f, 230, height * 0.7f), Active = false,
                    Behaviours = [_chooseImage = new Image { CornerRadius = 24 }, _chooseButton = new Button()],
                    Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [_chooseText = AppWidgets.Text("", 34, Color.White)] }],
                },
            ],
        };
        _chooseButton.Click += Choose;
        return node;
    }

    /// <summary>Shows the player's avatar and name and keeps the player in the app's player cache.</summary>
    public void init(PlayerInfo? player)
    {
        if (player is null)
            return;
        init0(player);
        _name.Text = DN;
    }

    /// <summary>The row follows the match host's player-selection mode of a room game, until it goes.</summary>
    public void subscribeGamePlayersSelect(GameScript host)
    {
        _selectHost = host;
        host.onGamePLayersSelect += onGamePLayersSelect;
    }

    public void onGamePLayersSelect(bool selecting) => _select.SetActive(selecting);

    /// <summary>The same without the name.</summary>
    public void init0(PlayerInfo? player)
    {
        if (player is null)
            return;
        Player = player;
        if (GameStorage.Instance is { } storage && player.ID.Length > 0)
            storage.allPlayerInfo[player.ID] = player;
        // the row wears the cosmetic frame its player holds, drawn by the shop's art
        _pic.ShowPlayer(player, Now(), frame: false);
        setFrame(Shop.ProfileFrames.Of(player.M, Now()));
    }

    /// <summary>The profile frame of the cosmetic shop around the picture; 0, the plain frame, draws none.</summary>
    public void setFrame(int num)
    {
        _frameLook.Num = num;
        _frame.SetActive(num > 0);
    }

    /// <summary>The frame shown, 0 for none.</summary>
    public int Frame => _frame.ActiveSelf ? _frameLook.Num : 0;

    /// <summary>A picture address (drawn as the default while pictures are not downloaded here), or the default avatar of that number.</summary>
    public void initNotInfoAvatar(string? address, int defaultAvatar, string? displayName)
    {
        var catalogue = GameStorage.Instance?.avatarDataDic.GetValueOrDefault(defaultAvatar.ToString(System.Globalization.CultureInfo.InvariantCulture))?.A;
        _pic.ShowReference(string.IsNullOrEmpty(address) ? catalogue : address, displayName ?? "", defaultAvatar + (address?.Length ?? 0));
        if (displayName is not null)
            _name.Text = displayName;
    }

    /// <summary>A member-list row: the manager gets a button turning between blocked and not; others see only the blocked mark.</summary>
    public void initBlock(PlayerInfo player, bool blocked, bool admin, Action<string> onChoose)
    {
        init(player);
        _blocked = blocked;
        _inviting = false;
        _onChoose = admin ? onChoose : null;
        _choose.SetActive(admin || blocked);
        _chooseButton.Interactable = admin;
        DrawChoose();
    }

    /// <summary>Whether the speaking mark shows.</summary>
    public bool SpeakingShown => _speakingRing.Node.ActiveSelf;

    /// <summary>Follows the match host's list of who speaks now: the row's player gets the speaking mark.</summary>
    public void ListenSpeaking(GameScript host)
    {
        if (_speakingHost == host)
            return;
        if (_speakingHost is { } old)
            old.playerSpeakingList -= OnSpeaking;
        _speakingHost = host;
        host.playerSpeakingList += OnSpeaking;
        OnSpeaking(host.playerSpeaking);
    }

    private void OnSpeaking(List<string> speaking)
    {
        var shown = Player is { } p && p.ID.Length > 0 && speaking.Contains(p.ID);
        _speakingRing.Node.SetActive(shown);
        // another player's voice may be reported; the button stays once shown
        if (shown && Player!.ID != GameStorage.Instance?.myPlayerInfo?.ID)
            _voiceReport.SetActive(true);
    }

    protected override void OnDestroy()
    {
        if (_selectHost is { } select)
            select.onGamePLayersSelect -= onGamePLayersSelect;
        if (_speakingHost is { } host)
            host.playerSpeakingList -= OnSpeaking;
        _speakingHost = null;
    }

    /// <summary>
    /// A friend row of a room's invitation list: "دعوت‌شده" (disabled) once invited, else "ارسال دعوت", which first
    /// asks for VIP, then calls <paramref name="onInvite"/> with the friend's id and turns into "دعوت‌شده".
    /// </summary>
    public void initInvitation(PlayerInfo player, bool invited, Action<string> onInvite, GameStorage? storage = null)
    {
        init(player);
        // a list reuses its rows: the press goes through one handler that asks the row's current friend
        _onChoose = _ =>
        {
            if (Invited || storage?.isVIP(ProfileTexts.InviteAction, true) != true)
                return;
            onInvite(player.ID);
            DrawInvitation(true);
        };
        _inviting = true;
        _choose.SetActive(true);
        _chooseButton.Interactable = true;
        DrawInvitation(invited);
    }

    /// <summary>A row a list binds again: the marks and buttons of its last record go.</summary>
    public void Reuse()
    {
        _recycled = true;
        ClearAd();
        _pic.Node.SetActive(true);
        Node.Name = "Row";
        _onChoose = null;
        _inviting = false;
        _choose.SetActive(false);
        _select.SetActive(false);
        _speakingRing.Node.SetActive(false);
        _voiceReport.SetActive(false);
        _frame.SetActive(false);
        ShowClanMarks(GroupStates.Member, false);
        _pic.Clear();
    }

    /// <summary>The invitation row's friend has been invited.</summary>
    public bool Invited { get; private set; }

    public string ChooseText => _chooseText.Text;

    /// <summary>Presses the row's choose button, as a tap would.</summary>
    public void PressChoose() => _chooseButton.Press();

    private void DrawInvitation(bool invited)
    {
        Invited = invited;
        _chooseText.Text = invited ? ProfileTexts.Invited : ProfileTexts.SendInvitation;
        _chooseButton.Interactable = !invited;
        _chooseImage.Color = invited ? RoomColours.Of(0.5f, 0.5f, 0.5f) : Palette.ButtonColor;
    }

    private void Choose()
    {
        if (_onChoose is not { } choose || Player is null)
            return;
        choose(Player.UN);
        if (_inviting)
            return;
        _blocked = !_blocked;
        DrawChoose();
    }

    private void DrawChoose()
    {
        _chooseText.Text = _blocked ? RoomsTexts.BlockedMark : RoomsTexts.BlockAction;
        _chooseImage.Color = _blocked ? RoomColours.Of(1, 0, 0) : RoomColours.Of(0.5f, 0.5f, 0.5f);
    }
}
