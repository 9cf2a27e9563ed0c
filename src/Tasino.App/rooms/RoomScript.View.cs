/*
 * Builds the room's widgets once and then keeps them current along two paths. Draw takes a
 * finished RoomPanel and lands it on the overlay, the speaker row, the match host, the game card
 * and the message list; BindModel ties the header counts, tool labels, pin and match counter to
 * model values, so Draw does not touch those. The widget fields hold null until Build has run, so
 * it must come before Draw, BindModel and setAd. The ad slot and the message list compete for the
 * same strip of the screen, and both setAd and the slot's destruction resize the list through
 * MessagesBand.
 */
using Tasino.App.Profile;
using Tasino.App.Shop;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using static Tasino.App.Widgets.AppWidgets;
using Tasino.App.Widgets;

namespace Tasino.App.Rooms;

// The room view's tree and how a drawing of the state lands on it.
public sealed partial class RoomScript
{
    public const string NodeName = "Room";

    private AvatarLoading _adminAvatar = null!;
    /// <summary>
    /// _speakerText is filled by SpeakerButtonNode while Build puts the speaker row together; the
    /// other four are assigned directly in the header.
    /// </summary>
    private Label _roomNameText = null!, _roomIDText = null!, _speakerNumText = null!, _viewerNumText = null!, _speakerText = null!;
    private Label _pintext = null!, _matchNumTxt = null!, _deleteMessageText = null!, _allowCreateGameText = null!, _blockText = null!;
    private Label _commutingText = null!;
    private Node _playerRect = null!, _pinObject = null!, _unPinButton = null!, _matchNumObject = null!, _endMatchButton = null!;
    private Node _blockObject = null!, _chatOpenButton = null!;
    private Node _chatPanel = null!, _roomUserListPanel = null!, _adNative0 = null!, _messageList = null!;
    /// <summary>
    /// Fractions of the view's height, measured from the top. The pin ends at 0.29, the ad covers
    /// 0.295 to 0.37, and the messages normally begin at 0.3, so the two would overlap: while the
    /// ad shows, MessagesBand moves the top of the list to 0.375.
    /// </summary>
    private const float AdTop = 0.295f, AdBottom = 0.37f, MessagesTop = 0.3f, MessagesBottom = 0.86f;
    private Image _blockImage = null!;
    private RoomChatList _chatList = null!;
    private RoomPhrasePanel _phrases = null!;
    private RoomPeopleList _memberList = null!;

    /// <summary>
    /// The chat lines are children of the list's content node, not of _messageList, so a walk over
    /// lines, like the one in commutingClicked, has to start here.
    /// </summary>
    private Node _messageRect => _chatList.Content;

    public override string Name => NodeName;

    /// <summary>The room view's tree; <see cref="roomInit"/> fills it.</summary>
    protected override IEnumerable<Node> Build()
    {
        // Taken out of the tree expression through out parameters, because the click handlers are
        // attached only after the whole tree exists.
        Button members, unpin, delete, allow, end, commute, open;
        Node header;
        // Order matters: later nodes lie over earlier ones. The full-screen member list therefore
        // comes after the room's content, the block overlay covers both, and the invitation panel
        // is appended last.
        Node[] tree =
        [
            new Node("Background") { Rect = Rect.Stretch, Behaviours = [new Image { Color = Palette.Background }] },
            header = new Node("Header")
            {
                Rect = Rect.Band(new(0, 0), new(1, 0.125f)),
                Behaviours = [new Image { Color = Palette.Card }],
                Children =
                [
                    new Node("Admin") { Rect = Rect.FromStart(20, 20, 150, 150), Children = [(_adminAvatar = new AvatarLoading(150, withName: false)).CreateNode("Avatar", Rect.FromStart(0, 0, 150, 150))] },
                    new Node("Name") { Rect = Rect.FromStart(190, 15, 480, 80), Behaviours = [_roomNameText = Left(54, TextAlign.Right, bold: true)] },
                    new Node("Number") { Rect = Rect.FromStart(190, 100, 200, 60), Behaviours = [_roomIDText = Left(40, TextAlign.Right, Palette.Accent)] },
                    new Node("Speakers") { Rect = Rect.FromStart(400, 100, 140, 60), Behaviours = [_speakerNumText = Left(40, TextAlign.Right)] },
                    new Node("Viewers") { Rect = Rect.FromStart(540, 100, 140, 60), Behaviours = [_viewerNumText = Left(40, TextAlign.Right)] },
                    Button("Members", RoomsTexts.AllMembers, Palette.ButtonColor, Rect.FromEnd(20, 170, 180, 64), out members, size: 34),
                    Button("Commuting", RoomsTexts.Commuting, Palette.Background, Rect.FromEnd(210, 170, 200, 64), out commute, size: 30),
                    _matchNumObject = new Node("MatchNum")
                    {
                        Rect = Rect.FromEnd(420, 170, 100, 64), Active = false,
                        Behaviours = [new Image { Color = new Color(200, 60, 60), CornerRadius = 35 }],
                        Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [_matchNumTxt = Text("", 36, Color.White)] }],
                    },
                    _endMatchButton = Button("EndMatch", RoomsTexts.EndRoom, new Color(200, 60, 60), Rect.FromEnd(530, 170, 180, 64), out end, active: false, size: 30),
                ],
            },
            new Node("SpeakerRow")
            {
                Rect = Rect.Band(new(0, 0.125f), new(1, 0.19f)),
                Children =
                [
                    SpeakerButtonNode(Rect.FromEnd(20, 20, 200, 90)),
                    _playerRect = new Node("Players") { Rect = Rect.Inset(20, 10, 240, 10), Behaviours = [new HorizontalLayout { RightToLeft = true, Spacing = 16, ControlChildHeight = true }] },
                ],
            },
            new Node("Tools")
            {
                Rect = Rect.Band(new(0, 0.19f), new(1, 0.235f)),
                Children =
                [
                    Button("DeleteMessages", "", Palette.Card, Rect.Band(new(0.5f, 0), new(0.98f, 1)).Shrunk(6), out delete, size: 30),
                    Button("AllowCreateGame", "", Palette.Card, Rect.Band(new(0.02f, 0), new(0.5f, 1)).Shrunk(6), out allow, size: 30),
                ],
            },
            _pinObject = new Node("Pin")
            {
                Rect = Rect.Band(new(0.02f, 0.24f), new(0.98f, 0.29f)), Active = false,
                Behaviours = [new Image { Color = new Color(255, 196, 40, 60), CornerRadius = 24 }],
                Children =
                [
                    new Node("Text") { Rect = Rect.Inset(20, 0, 220, 0), Behaviours = [_pintext = Left(38, TextAlign.Right)] },
                    _unPinButton = Button("Unpin", RoomsTexts.Unpin, Palette.Card, Rect.FromEnd(10, 10, 200, 70), out unpin, size: 28),
                ],
            },
            _messageList = new Node("MessageList")
            {
                // ends above the phrases and create-game buttons
                Rect = MessagesBand(false),
                Behaviours = [_chatList = new RoomChatList()],
            },
            // the fixed ad place sits between the pinned line and the messages
            _adNative0 = AdNative.Slot("AdNative", Rect.Band(new(0.02f, AdTop), new(0.98f, AdBottom))),
            GamePanelNode(),
            // typed lines and pictures go through the match host's chat bar below; this opens the ready phrases
            _chatOpenButton = Button("Phrases", "💬", Palette.Card, Rect.Box(Anchors.BottomLeft, new(110, 110)).Offset(20, -130), out open, size: 40),
            _chatPanel = new Node("ChatPanel")
            {
                Rect = Rect.Band(new(0.02f, 0.55f), new(0.98f, 0.9f)), Active = false,
                Behaviours = [_phrases = new RoomPhrasePanel()],
            },
            .. GameCreateNodes(),
            _roomUserListPanel = new Node("MemberList") { Rect = Rect.Stretch, Active = false, Behaviours = [_memberList = new RoomPeopleList("MemberList", "", 120)] },
            _blockObject = new Node("Block")
            {
                Rect = Rect.Stretch, Active = false,
                Behaviours = [_blockImage = new Image { Color = Color.Clear }],
                Children = [new Node("Text") { Rect = Rect.Band(new(0.05f, 0.4f), new(0.95f, 0.6f)), Behaviours = [_blockText = Text("", 44, Color.White)] }],
            },
        ];
        // A button's label sits in its first child; putting another child before it would break
        // these three lookups. This label and the next start empty and get their text from
        // BindModel.
        _deleteMessageText = delete.Node.Children[0].GetBehaviour<Label>()!;
        _allowCreateGameText = allow.Node.Children[0].GetBehaviour<Label>()!;
        _commutingText = commute.Node.Children[0].GetBehaviour<Label>()!;
        members.Click += allUsers;
        unpin.Click += unPinClicked;
        delete.Click += deleteMessageClicked;
        allow.Click += otherCreateGameClicked;
        // Sends the code without a payload and, unlike the game buttons, without raising the busy
        // overlay.
        end.Click += () => layer?.Send(Backend.MultiplayerManager.Code.EndMatch);
        // True asks for a toggle; with false, commutingClicked would only recolour the label to
        // match the current switch.
        commute.Click += () => commutingClicked(true);
        // The phrases open on tab 0, through the same method that a later tab choice calls.
        open.Click += () => { _chatPanel.SetActive(true); publicChat(0); };
        _phrases.TabChosen += publicChat;
        _phrases.PhraseChosen += sendReadyChat;
        _chatList.Scroll.ValueChanged += _ => changeScrollbarValue(_chatList.Value);
        // a slot with nothing to show goes: the messages take its place
        _adNative0.GetBehaviour<AdNative>()!.WhenDestroyed(() => _messageList.Rect = MessagesBand(false));
        // SocialNodes also hangs its invitation and report buttons on the header, so the header
        // must already be assigned; only the panel it returns becomes a top-level node.
        return [.. tree, SocialNodes(header)];
    }


    /// <summary>
    /// The alignment comes from the caller, whatever the name suggests: Build passes Right each
    /// time. No colour means white, and wrapping is off so a long room name stays on one line.
    /// </summary>
    private static Label Left(float size, TextAlign align, Color? color = null, bool bold = false) =>
        new() { FontSize = size, Align = align, Color = color ?? Color.White, Bold = bold, Wrap = false };

    /// <summary>Lands one drawing of the state on the widgets.</summary>
    private void Draw(RoomPanel panel)
    {
        Panel = panel;
        _blockObject.SetActive(panel.Layer.Shown);
        _blockText.Text = panel.Layer.Text;
        // Alpha is a fraction: 0.5 gives 127.5, cut to 127. The clamp keeps a value outside 0 to 1
        // from wrapping in the byte cast, so 1.2 gives 255.
        _blockImage.Color = new Color(0, 0, 0, (byte)Math.Clamp(panel.Layer.Alpha * 255, 0, 255));
        // an app administrator's input is never caught
        _blockImage.RaycastTarget = panel.Layer.CatchesInput && storage?.Admin() != true;
        _chatOpenButton.SetActive(panel.ChatOpenShown);
        // Without a match host the chat bar and voice steps drop out, but the room's own widgets
        // are still drawn.
        if (host is { } h)
        {
            // A copy, so later changes to the room's speakers reach the host only with the next
            // drawing.
            h.allowSpeakers = [.. speakers];
            // the host draws its bar again from this once the view is built
            h.block = !panel.ChatBarShown;
            h.ShowChatBar(panel.ChatBarShown);
        }
        // The row is rebuilt from nothing; without this, each drawing would append the same
        // speakers again.
        _playerRect.DestroyChildren();
        foreach (var speaker in panel.SpeakerRow)
        {
            var row = new AvatarLoading(100, withName: false);
            _playerRect.AddChild(row.CreateNode("Speaker", Rect.FromStart(0, 0, 100, 100)));
            row.init(speaker);
        }
        _speakerText.Text = panel.SpeakerText;
        // Has to follow the loop above: it attaches speaking listeners to the avatars now in the
        // row, and those of the previous drawing are gone.
        ApplySpeakers(panel);
        // A player missing from the members cuts short only the game card; DrawGame catches that,
        // and the notices and the ad still follow.
        DrawGame(panel.Game);
        // The Commuting flag goes along with the line, since commutingClicked removes lines by
        // that mark when such notices are switched off.
        foreach (var notice in panel.Notices)
            AddLine(RoomMessageKind.Notice, notice.Member, notice.Text, notice.Colour, RoomMessage.NoticeSize, notice.Commuting);
        // Decided again on each drawing, because a game may have appeared or ended since the last
        // one.
        setAd();
    }

    /// <summary>The header, the manager's tools, the pin and the match counter follow the model by themselves.</summary>
    private void BindModel()
    {
        _speakerNumText.BindText(Model.speakers, s => s.Count + " 🗣️");
        _viewerNumText.BindText(Model.memberNum, n => n + " 👁️");
        // A missing "DM" price reads as 0 here, whereas the indexer in setOptions throws for a
        // missing option.
        _deleteMessageText.BindText(Model.OP, op => string.Format(RoomsTexts.DeleteMessages, op.GetValueOrDefault("DM")));
        _allowCreateGameText.BindText(Model.ACG, on => on ? RoomsTexts.OthersCreateOn : RoomsTexts.OthersCreateOff);
        // An empty string means nothing is pinned and hides the bar; null would throw at Length.
        Model.pin.Bind(this, pin =>
        {
            _pinObject.SetActive(pin.Length > 0);
            _pintext.Text = pin;
        });
        // Only the user whose ID matches the manager's gets the button, and no manager hides it.
        // The comparison runs when the manager changes, not when myUser does.
        Model.admin.Bind(this, manager => _unPinButton.SetActive(manager is { } a && a.ID == myUser.ID));
        // a counter below 1 leaves the one shown
        Model.matchNum.Bind(this, n =>
        {
            if (n < 1)
                return;
            // Build creates the counter hidden and this binding never hides it again: after 3 and
            // then 0 it still reads 3.
            _matchNumObject.SetActive(true);
            _matchNumTxt.Text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        });
    }

    /// <summary>The fixed ad place: hidden while ads are removed or the room has a game.</summary>
    public void setAd()
    {
        // A game hides the ad because the game card spans 0.24 to 0.66 of the height, right across
        // the slot. A missing storage counts as ads not removed.
        var shown = !_adNative0.IsDestroyed && storage?.rAD != true && game.G <= 0;
        if (!_adNative0.IsDestroyed)
            _adNative0.SetActive(shown);
        // Set even when the slot is already destroyed, so the messages take the freed space.
        _messageList.Rect = MessagesBand(shown);
    }

    // the messages start below the fixed ad place while it shows
    private static Rect MessagesBand(bool adShown) => Rect.Band(new(0, adShown ? AdBottom + 0.005f : MessagesTop), new(1, MessagesBottom));
}
