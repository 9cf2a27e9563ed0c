using Tasino.App.Backend;
using Tasino.App.State;
using Tasino.App.Voice;
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using Tasino.Protocol.Api;

namespace Tasino.App.Profile;

/// <summary>
/// One row of the inbox: the sender's picture and name, how long ago it came, and one of four panels: a system
/// text, a player's note, a gift, or a room invitation with its join button.
/// </summary>
public sealed class NotificationItem(float height = 260) : Behaviour
{
    private Node _systemPanel = null!, _userGiftPanel = null!, _userMessagePanel = null!, _roomInvitationPanel = null!;
    private Label _time = null!, _name = null!, _roomText = null!, _giftText = null!, _systemText = null!, _userText = null!;
    private PictureView _avatar = null!;
    private Button _joinRoomButton = null!;
    private Node _join = null!;
    private InboxLine? _line;

    // where the texts start beside the picture; even, so their edges fall on whole pixels of a half-size window
    private float TextStart => 2 * MathF.Round(height * 0.31f);

    public MultiplayerManager? Layer { get; set; }
    public IMicrophoneGate? MatchHost { get; set; }
    public GameStorage? Storage { get; set; }
    /// <summary>The inbox the row is in, closed once the invited room is entered.</summary>
    public NotificationMenuUI? Inbox { get; set; }

    public ApiNotification? notification { get; private set; }

    public Node CreateNode(string name)
    {
        var node = new Node(name)
        {
            Rect = Rect.Stretch,
            Behaviours = [this, new Image { Color = Palette.Card, CornerRadius = 30 }],
            Children =
            [
                Avatar(),
                new Node("Name") { Rect = Rect.FromStart(TextStart, 14, 420, height * 0.22f), Behaviours = [_name = Text(36, TextAlign.Right, Palette.Accent)] },
                new Node("Time") { Rect = Rect.FromEnd(20, 14, 260, height * 0.2f), Behaviours = [_time = Text(28, TextAlign.Left, new Color(190, 200, 230))] },
                _systemPanel = Panel("System", out _systemText),
                _userMessagePanel = Panel("UserMessage", out _userText),
                _userGiftPanel = Panel("UserGift", out _giftText),
                _roomInvitationPanel = Panel("RoomInvitation", out _roomText, join: true),
                _join = AppWidgets.Button("Join", BoardTexts.JoinRoom, Palette.ButtonColor, Rect.FromEnd(20, height * 0.38f, 260, height * 0.42f), out _joinRoomButton, active: false, size: 34),
            ],
        };
        _joinRoomButton.Click += Join;
        return node;
    }

    /// <summary>Shows one line; a list reusing the row shows its next line the same way.</summary>
    public void Init(InboxLine line)
    {
        _line = line;
        notification = line.Notification;
        _time.Text = line.Age;
        _systemPanel.SetActive(line.Kind == InboxKind.System);
        _userMessagePanel.SetActive(line.Kind == InboxKind.Note);
        _userGiftPanel.SetActive(line.Kind == InboxKind.Gift);
        _roomInvitationPanel.SetActive(line.Kind == InboxKind.Invitation);
        _join.SetActive(line.Kind == InboxKind.Invitation);
        (_systemText.Text, _userText.Text, _giftText.Text) = (line.Text, line.Text, "🎁 " + line.Text);
        _roomText.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, BoardTexts.RoomInvitation, line.Text);
        _name.Text = line.Kind == InboxKind.System ? BoardTexts.SystemSender : line.Sender is { } s ? (s.DN.Length > 0 ? s.DN : s.UN) : "";
        _avatar.Storage = Storage;
        if (line.Kind == InboxKind.System)
            _avatar.Show(null);
        else
            _avatar.init(line.Sender);
    }

    /// <summary>Joins the invited room (with the microphone allowed first); the inbox closes once in.</summary>
    public async Task<bool> joinRoom(string roomId, ApiNotification n)
    {
        notification = n;
        if (MatchHost?.checkMicrophonePermission() == false || Layer is not { } layer)
            return false;
        if (await layer.JoinMatchAsync(roomId, MultiplayerManager.JoinRoom, n) is null)
            return false;
        Inbox?.Hide(false);
        return true;
    }

    private void Join()
    {
        if (_line is { Kind: InboxKind.Invitation, Notification: { } n } line)
            EventGuard.Forget(joinRoom(line.RoomId, n), "joining an invited room");
    }

    private Node Avatar()
    {
        Image picture;
        var node = new Node("Avatar")
        {
            Rect = Rect.FromStart(16, 14, MathF.Round(height * 0.52f), MathF.Round(height * 0.52f)),
            Behaviours = [picture = new Image { Color = Palette.Track, CornerRadius = height * 0.26f }],
        };
        node.AddBehaviour(_avatar = new PictureView(picture));
        return node;
    }

    // the text under the name; an invitation leaves the end side to its join button
    private Node Panel(string name, out Label text, bool join = false) => new(name)
    {
        Rect = Rect.Inset(TextStart, height * 0.3f, join ? 300 : 20, 14), Active = false,
        Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [text = new Label { FontSize = 34, MinFontSize = 20, Align = TextAlign.Right }] }],
    };

    private static Label Text(float size, TextAlign align, Color color) =>
        new() { FontSize = size, MinFontSize = 16, Align = align, Color = color, Wrap = false };
}
