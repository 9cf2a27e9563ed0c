using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using Tasino.App.Widgets;

namespace Tasino.App.Shell;

/// <summary>The home screen's inbox button and badge, the extra red marks, the countdown, the banner carousel and the update panel.</summary>
public sealed class HomeExtrasView
{
    public required Button _notificationButton { get; init; }
    public required Node _notificationNumObject { get; init; }
    public required Label _notificationNum { get; init; }
    public required Button notifyGameButton { get; init; }
    public required Node isClanRoom { get; init; }
    public required Node isClanRooms { get; init; }
    public required Node isClanNewMessage { get; init; }
    public required Node isNewFriendReceive { get; init; }
    public required Label nextCron { get; init; }
    public required Node _adBannerRect { get; init; }
    public required Node updatePanel { get; init; }
    public required Label updateText { get; init; }
    public required Button updateButton { get; init; }
    public required Button closeUpdateButton { get; init; }
    public required Node UsersRect { get; init; }
    public required ScrollView usersScroll { get; init; }
    public required Profile.UserProfileUI _userProfileUI { get; init; }
    public Profile.Report? _report { get; init; }
    public Profile.ProfileMenuUI? _profileMenu { get; init; }
    /// <summary>The small username editor and the empty popup: carried, never opened.</summary>
    public Profile.ProfileUpdatePanel? _profileUpdatePanel { get; init; }
    public Profile.ProfilePopup? _profilePopup { get; init; }
    public Profile.NotificationMenuUI? Inbox { get; init; }
    public required Node winnerRect { get; init; }
    public required ScrollView winnerScroll { get; init; }

    /// <summary>The carousel's scroll position, 0 to 1.</summary>
    public float bannerPosition { get; set; }
}

/// <summary>
/// The home screen's extras, in three trees: the two strips under the home buttons, the inbox, help, countdown,
/// banner and red-mark nodes over them, and the layer over the whole screen (the update panel and the dialogs).
/// The home screen puts the first two in its content; <see cref="Layer"/> hands the parts to the hub.
/// </summary>
public sealed class HomeExtrasLayout
{
    private static readonly Color Mark = new(230, 40, 50);
    private const int LudoHelpTopic = 4;

    private Button _inbox = null!, _inGame = null!, _update = null!, _closeUpdate = null!;
    private Node _badge = null!, _banners = null!, _updatePanel = null!, _users = null!, _winners = null!;
    private Node _clanRoom = null!, _clanRooms = null!, _clanMessage = null!, _friendReceive = null!;
    private ScrollView _usersScroll = null!, _winnerScroll = null!;
    private Label _number = null!, _countdown = null!, _updateText = null!;

    /// <summary>The strips, first in the content so its buttons and panels stay on top.</summary>
    public Node[] Strips() =>
    [
        Strip("Winners", Rect.Band(new(0.02f, 0.315f), new(0.98f, 0.48f)), out _winners, out _winnerScroll),
        Strip("Users", Rect.Band(new(0.02f, 0.49f), new(0.98f, 0.68f)), out _users, out _usersScroll),
    ];

    /// <summary>The inbox and help buttons, the countdown, the banners and the marks, last in the content.</summary>
    public Node[] Buttons() =>
    [
        new Node("Inbox")
        {
            Rect = Rect.FromEnd(30, 640, 100, 100),
            Behaviours = [new Image { Color = Palette.Card, CornerRadius = 50 }, _inbox = new Button()],
            Children =
            [
                Icon("✉", 50),
                _badge = new Node("Badge")
                {
                    Rect = Rect.Box(Anchors.TopStart, new(64, 64)), Active = false,
                    Behaviours = [new Image { Color = Mark, CornerRadius = 32 }],
                    Children = [new Node("Number") { Rect = Rect.Stretch, Behaviours = [_number = new Label { FontSize = 40, Align = TextAlign.Center }] }],
                },
            ],
        },
        new Node("Help")
        {
            Rect = Rect.FromEnd(150, 640, 100, 100),
            Behaviours = [new Image { Color = Palette.Card, CornerRadius = 50 }, new Button(), new helpButton { helpeIndex = LudoHelpTopic }],
            Children = [Icon("؟", 56)],
        },
        new Node("NextReset")
        {
            Rect = Rect.Row(0.735f, 80),
            Behaviours = [_countdown = new Label { FontSize = 48, Align = TextAlign.Center, Color = Palette.Accent }],
        },
        _banners = new Node("Banners") { Rect = Rect.Band(new(0.05f, 0.8f), new(0.95f, 0.98f)) },
        new Node("InboxInGame")
        {
            Rect = Rect.FromStart(30, 640, 100, 100), Active = false,
            Behaviours = [new Image { Color = Mark, CornerRadius = 50 }, _inGame = new Button()],
            Children = [Icon("✉", 50)],
        },
        _clanRoom = HiddenMark("ClanRoomMark"),
        _clanRooms = HiddenMark("ClanRoomsMark"),
        _clanMessage = HiddenMark("ClanMessageMark"),
        _friendReceive = HiddenMark("FriendReceiveMark"),
    ];

    /// <summary>The layer over the screen; the parts built so far and the dialogs in it go to <paramref name="hub"/>.</summary>
    public Node Layer(MainMenuController hub)
    {
        var screen = new Node("Extras")
        {
            Rect = Rect.Stretch,
            Children =
            [
                _updatePanel = new Node("UpdatePanel")
                {
                    Rect = Rect.Stretch, Active = false,
                    Behaviours = [new Image { Color = Palette.Shade }],
                    Children =
                    [
                        new Node("Card")
                        {
                            Rect = Rect.Band(new(0.06f, 0.3f), new(0.94f, 0.7f)),
                            Behaviours = [new Image { Color = Palette.Card, CornerRadius = 40 }],
                            Children =
                            [
                                new Node("Text") { Rect = Rect.Band(new(0.05f, 0.05f), new(0.95f, 0.7f)), Behaviours = [_updateText = new Label { FontSize = 46, Align = TextAlign.Center }] },
                                AppWidgets.Button("Update", ShellTexts.UpdateButton, Palette.ButtonColor, Rect.Band(new(0.52f, 0.75f), new(0.92f, 0.93f)), out _update),
                                AppWidgets.Button("Close", ShellTexts.Close, Palette.ButtonColor, Rect.Band(new(0.08f, 0.75f), new(0.48f, 0.93f)), out _closeUpdate, back: true),
                            ],
                        },
                    ],
                },
            ],
        };
        // the dialogs build themselves into the layer, in this order
        hub.Extras = new HomeExtrasView
        {
            _notificationButton = _inbox, _notificationNumObject = _badge, _notificationNum = _number, notifyGameButton = _inGame,
            isClanRoom = _clanRoom, isClanRooms = _clanRooms, isClanNewMessage = _clanMessage, isNewFriendReceive = _friendReceive,
            nextCron = _countdown, _adBannerRect = _banners,
            updatePanel = _updatePanel, updateText = _updateText, updateButton = _update, closeUpdateButton = _closeUpdate,
            UsersRect = _users, usersScroll = _usersScroll, winnerRect = _winners, winnerScroll = _winnerScroll,
            _userProfileUI = Screen(screen, new Profile.UserProfileUI()), _profileMenu = Screen(screen, new Profile.ProfileMenuUI()),
            _report = Screen(screen, new Profile.Report()),
            _profileUpdatePanel = Screen(screen, new Profile.ProfileUpdatePanel()), _profilePopup = Screen(screen, new Profile.ProfilePopup()),
            Inbox = Screen(screen, new Profile.NotificationMenuUI()),
        };
        HelpMenuUI.Build(screen, url => hub.Storage?.Device?.OpenUrl(url) ?? false);
        Shop.ShopScreens.Build(screen, hub.Storage, hub.Host, hub.Users, hub.NotifySink);
        screen.AddChild(new Node("Services") { Behaviours = [new NotificationManager(), new CheckPing()] });
        _inbox.Click += hub.notifyButtonClick;
        _inGame.Click += hub.notifyButtonClick;
        return screen;
    }

    private static T Screen<T>(Node parent, T screen) where T : Engine.Screens.Screen
    {
        parent.AddChild(screen.CreateNode());
        return screen;
    }

    private static Node Icon(string glyph, float size) =>
        new("Icon") { Rect = Rect.Stretch, Behaviours = [new Label { Text = glyph, FontSize = size, Align = TextAlign.Center }] };

    /// <summary>A right-to-left strip that scrolls sideways; <paramref name="strip"/> takes the entries.</summary>
    private static Node Strip(string name, Rect rect, out Node strip, out ScrollView scroll)
    {
        Node entries;
        ScrollView view;
        var node = new Node(name)
        {
            Rect = rect,
            Behaviours = [new Mask(), view = new ScrollView { Vertical = false, Horizontal = true }],
            Children =
            [
                entries = new Node("Strip")
                {
                    Rect = Rect.Stretch,
                    Behaviours = [new HorizontalLayout { RightToLeft = true, Spacing = 16, FitContent = true, ControlChildHeight = false }],
                },
            ],
        };
        view.Content = entries;
        (strip, scroll) = (entries, view);
        return node;
    }

    // Marks of panels that land later (clan rooms, clan chat, received requests): kept so the hub can clear them.
    private static Node HiddenMark(string name) => new(name) { Rect = Rect.Box(10, 10), Active = false };
}
