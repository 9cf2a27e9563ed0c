using System.Globalization;
using Tasino.App.State;
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using Tasino.Platform.Backend;
using Tasino.Protocol.Api;

namespace Tasino.App.Profile;

/// <summary>
/// A popup for a reward notification: its subject and the coins. Nothing attaches it to the socket: code 7 is the
/// new-friend code here, so a socket wiring would show it for every new friend.
/// </summary>
public sealed class NotificationPopup : Menu
{
    public const int RewardCode = 7;

    private Label _titleText = null!, _descriptionText = null!;
    private Button _dismissButton = null!;
    private BackendSocket? _socket;

    public override string Name => "NotificationPopup";

    public string Title => _titleText.Text;
    public string Description => _descriptionText.Text;

    protected override IEnumerable<Node> Build()
    {
        Node[] tree =
        [
            new Node("Shade") { Rect = Rect.Stretch, Behaviours = [new Image { Color = Palette.Shade }, new Button()] },
            new Node("Card")
            {
                Rect = Rect.Band(new(0.08f, 0.35f), new(0.92f, 0.65f)),
                Behaviours = [new Image { Color = Palette.Card, CornerRadius = 40 }],
                Children =
                [
                    new Node("Title") { Rect = Rect.Band(new(0.05f, 0.06f), new(0.95f, 0.3f)), Behaviours = [_titleText = new Label { FontSize = 52, MinFontSize = 28, Align = TextAlign.Center, Color = Palette.Accent }] },
                    new Node("Description") { Rect = Rect.Band(new(0.05f, 0.32f), new(0.95f, 0.66f)), Behaviours = [_descriptionText = new Label { FontSize = 44, MinFontSize = 24, Align = TextAlign.Center }] },
                    AppWidgets.Button("Dismiss", BoardTexts.Dismiss, Palette.ButtonColor, Rect.Band(new(0.3f, 0.72f), new(0.7f, 0.92f)), out _dismissButton, back: true),
                ],
            },
        ];
        _dismissButton.Click += () => Hide(false);
        return tree;
    }

    protected override void Awake()
    {
        base.Awake();
        Hide(false);
    }

    /// <summary>Follows the socket's notifications (and lets go of the last socket's).</summary>
    public void Init(BackendSocket connection)
    {
        if (_socket is { } old)
            old.ReceivedNotification -= NotificationReceived;
        _socket = connection;
        connection.ReceivedNotification += NotificationReceived;
    }

    public void NotificationReceived(ApiNotification n)
    {
        if (n.Code == RewardCode)
            NotifyQuestComplete(n);
    }

    /// <summary>Shows the subject and the reward of {"reward": integer}; content without one shows nothing.</summary>
    public void NotifyQuestComplete(ApiNotification n)
    {
        if (JsonRead.ParseObject(n.Content).GetLongOrNull("reward") is not { } reward)
            return;
        _titleText.Text = n.Subject;
        _descriptionText.Text = BoardTexts.RewardReceived + reward.ToString(CultureInfo.InvariantCulture);
        Show(false);
    }

    protected override void OnDestroy()
    {
        if (_socket is { } socket)
            socket.ReceivedNotification -= NotificationReceived;
    }
}
