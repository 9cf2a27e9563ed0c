/*
 * Builds one row of the room list and refills it in place. CreateNode makes the node tree and sets
 * the widget fields, so it has to run before Awake, SetRoom or SetAd touch them. SetRoom turns a
 * room's label into a RoomRowView, copies that view into the widgets and picks what a click does;
 * SetAd blanks the row and gives its space to an ad slot. Both replace _join, which the click
 * handler from Awake reads at the moment of the click, so a refilled row acts on its latest
 * contents.
 */
using Tasino.App.Profile;
using Tasino.App.Shop;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using Tasino.App.Widgets;

namespace Tasino.App.Rooms;

/// <summary>One row of a room list, drawn from the room's label; or, in its ad place, an empty ad slot.</summary>
public sealed class RoomSearchResult : Behaviour
{
    private Image _background = null!;
    private Label _roomName = null!, _userName = null!, _userDisplayName = null!, _roomMembers = null!, _typeText = null!, _rewardText = null!;
    private Label _viewGameBlockText = null!;
    private Node _rewardObject = null!, _watch = null!, _viewGameBlockObject = null!, _content = null!;
    private Button _joinRoomButton = null!;
    private AvatarLoading _avatar = null!;
    /// <summary>
    /// Null makes a click do nothing, which is the state of an unreadable label, an ad line and a
    /// row not yet filled.
    /// </summary>
    private Action? _join;
    /// <summary>
    /// Shares the row's full area with _content, so SetRoom hides this one and SetAd hides the
    /// other.
    /// </summary>
    private Node _adHolder = null!;

    /// <summary>
    /// Replaced as a whole by SetRoom and SetAd and blank until the first of them runs; the widgets
    /// are only copies of it.
    /// </summary>
    public RoomRowView View { get; private set; } = RoomRowView.Blank;

    /// <summary>The row's node, carrying this widget.</summary>
    public Node CreateNode()
    {
        // The nested initializers also assign the fields, which keeps each widget beside its place
        // in the tree; a field whose assignment is dropped here stays null and fails in SetRoom.
        return new Node("Room")
        {
            Behaviours = [this, _background = new Image { CornerRadius = 30 }, _joinRoomButton = new Button()],
            Children =
            [
                _adHolder = new Node("AdSlot") { Rect = Rect.Stretch },
                _content = new Node("Content")
                {
                    Rect = Rect.Stretch,
                    Children =
                    [
                        new Node("Avatar") { Rect = Rect.FromStart(20, 20, 160, 160), Children = [(_avatar = new AvatarLoading(160, withName: false)).CreateNode("Avatar", Rect.FromStart(0, 0, 160, 160))] },
                        new Node("Name") { Rect = Rect.FromStart(200, 15, 560, 70), Behaviours = [_roomName = Text(52, TextAlign.Right, bold: true)] },
                        new Node("DisplayName") { Rect = Rect.FromStart(200, 85, 380, 50), Behaviours = [_userDisplayName = Text(36, TextAlign.Right)] },
                        new Node("UserName") { Rect = Rect.FromStart(200, 135, 380, 45), Behaviours = [_userName = Text(30, TextAlign.Right, new Color(230, 230, 255))] },
                        new Node("Counts") { Rect = Rect.FromEnd(20, 15, 420, 70), Behaviours = [_roomMembers = Text(38, TextAlign.Left)] },
                        new Node("Type") { Rect = Rect.FromEnd(20, 90, 300, 50), Behaviours = [_typeText = Text(36, TextAlign.Left)] },
                        _rewardObject = new Node("Reward")
                        {
                            Rect = Rect.FromEnd(20, 140, 300, 45), Active = false,
                            Behaviours = [_rewardText = Text(34, TextAlign.Left, Palette.Accent)],
                        },
                        _watch = new Node("Watch")
                        {
                            Rect = Rect.FromEnd(330, 90, 260, 95), Active = false,
                            Children =
                            [
                                _viewGameBlockObject = new Node("Blocked") { Rect = Rect.Stretch, Active = false, Behaviours = [new Image { Color = new Color(200, 40, 40, 160), CornerRadius = 20 }] },
                                new Node("Text") { Rect = Rect.Stretch, Behaviours = [_viewGameBlockText = Text(30, TextAlign.Center)] },
                            ],
                        },
                    ],
                },
            ],
        };
    }

    /// <summary>
    /// Wrap is off, so a long name stays on one line; a null colour becomes white.
    /// </summary>
    private static Label Text(float size, TextAlign align, Color? color = null, bool bold = false) =>
        new() { FontSize = size, Align = align, Color = color ?? Color.White, Bold = bold, Wrap = false };

    /// <summary>
    /// Subscribed once, with the action looked up per click; subscribing in SetRoom instead would
    /// add a handler on each refill, and one click would then join several rooms.
    /// </summary>
    protected override void Awake() => _joinRoomButton.Click += () => _join?.Invoke();

    /// <summary>Fills the row from the label; a label that is not JSON leaves it blank and its button idle.</summary>
    public void SetRoom(string matchId, string label, int size, Action<string> onJoin, GameStorage? storage)
    {
        var own = storage?.myPlayerInfo;
        // The row may have shown an ad before, so the slot is cleared even when the new label
        // turns out unreadable.
        ListAdSlots.Hide(_adHolder);
        View = RoomRowView.From(label, size, own?.UN ?? "", own?.DN ?? "", storage?.VIP == true);
        _content.SetActive(View.Readable);
        // A running game asks isVIP first and joins unless the answer is false; with no storage
        // the answer is null, which also lets the join through. A plain room joins directly.
        _join = !View.Readable ? null
            : View.IsGame ? () => { if (storage?.isVIP(RoomsTexts.WatchMatch, true) != false) onJoin(matchId); }
            : () => onJoin(matchId);
        // The labels keep their former texts here, but they sit under the _content node that was
        // just switched off.
        if (!View.Readable)
            return;
        _background.Color = View.Background;
        _roomName.Text = View.RoomName;
        _userName.Text = View.UserName;
        _userDisplayName.Text = View.DisplayName;
        _roomMembers.Text = View.Counts;
        _typeText.Text = View.TypeText;
        // A null reward hides the node, and the text is emptied too so that no earlier room's
        // reward remains in it.
        _rewardObject.SetActive(View.Reward is not null);
        _rewardText.Text = View.Reward ?? "";
        _watch.SetActive(View.IsGame);
        _viewGameBlockObject.SetActive(View.WatchBlocked);
        _viewGameBlockText.Text = View.WatchText ?? "";
        _avatar.initNotInfoAvatar(View.AvatarUrl, View.DefaultAvatar, null);
    }

    /// <summary>The list's ad line at <paramref name="position"/>: its native slot, kept by the list's <paramref name="slots"/>.</summary>
    public void SetAd(int position, ListAdSlots slots, object records)
    {
        View = RoomRowView.Blank;
        // Without this, a click on the ad line would still join the room the row showed before.
        _join = null;
        _content.SetActive(false);
        _background.Color = Color.Clear;
        slots.Show(_adHolder, records, position);
    }
}
