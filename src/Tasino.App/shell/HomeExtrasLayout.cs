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
    public required Node winnerRect { get; init; }
    public required ScrollView winnerScroll { get; init; }

    /// <summary>The carousel's scroll position, 0 to 1.</summary>
    public float bannerPosition { get; set; }
}

public static class HomeExtrasLayout
{
    private static readonly Color Mark = new(230, 40, 50);
    private const int LudoHelpTopic = 4;

    /// <summary>Builds the parts under the home content, hands them to <paramref name="hub"/> and answers the layer over the screen.</summary>
    public static Node Build(Node content, MainMenuController hub)
    {
        var screen = new Node("Extras") { Rect = Rect.Stretch };
        Button inbox, inGame, update, closeUpdate;
        Node badge, banners, updatePanel, clanRoom, clanRooms, clanMessage, friendReceive;
        Label number, countdown, updateText;
        // both strips under the buttons and panels of the home content, so those stay on top
        content.AddChild(Strip("Users", Rect.Band(new(0.02f, 0.49f), new(0.98f, 0.68f)), out var users, out var usersScroll), index: 0);
        content.AddChild(Strip("Winners", Rect.Band(new(0.02f, 0.315f), new(0.98f, 0.48f)), out var winners, out var winnerScroll), index: 0);
        content.AddChild(new Node("Inbox")
        {
            Rect = Rect.FromEnd(30, 640, 100, 100),
            Behaviours = [new Image { Color = Palette.Card, CornerRadius = 50 }, inbox = new Button()],
            Children =
            [
                new Node("Icon") { Rect = Rect.Stretch, Behaviours = [new Label { Text = "✉", FontSize = 50, Align = TextAlign.Center }] },
                badge = new Node("Badge")
                {
                    Rect = Rect.Box(Anchors.TopStart, new(64, 64)), Active = false,
                    Behaviours = [new Image { Color = Mark, CornerRadius = 32 }],
                    Children = [new Node("Number") { Rect = Rect.Stretch, Behaviours = [number = new Label { FontSize = 40, Align = TextAlign.Center }] }],
                },
            ],
        });
        content.AddChild(new Node("Help")
        {
            Rect = Rect.FromEnd(150, 640, 100, 100),
            Behaviours = [new Image { Color = Palette.Card, CornerRadius = 50 }, new Button(), new helpButton { helpeIndex = LudoHelpTopic }],
            Children = [new Node("Icon") { Rect = Rect.Stretch, Behaviours = [new Label { Text = "؟", FontSize = 56, Align = TextAlign.Center }] }],
        });
        content.AddChild(new Node("NextReset")
        {
            Rect = Rect.Row(0.735f, 80),
            Behaviours = [countdown = new Label { FontSize = 48, Align = TextAlign.Center, Color = Palette.Accent }],
        });
        content.AddChild(banners = new Node("Banners") { Rect = Rect.Band(new(0.05f, 0.8f), new(0.95f, 0.98f)) });
        content.AddChild(new Node("InboxInGame")
        {
            Rect = Rect.FromStart(30, 640, 100, 100), Active = false,
            Behaviours = [new Image { Color = Mark, CornerRadius = 50 }, inGame = new Button()],
            Children = [new Node("Icon") { Rect = Rect.Stretch, Behaviours = [new Label { Text = "✉", FontSize = 50, Align = TextAlign.Center }] }],
        });
        content.AddChild(clanRoom = HiddenMark("ClanRoomMark"));
        content.AddChild(clanRooms = HiddenMark("ClanRoomsMark"));
        content.AddChild(clanMessage = HiddenMark("ClanMessageMark"));
        content.AddChild(friendReceive = HiddenMark("FriendReceiveMark"));
        screen.AddChild(updatePanel = new Node("UpdatePanel")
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
                        new Node("Text") { Rect = Rect.Band(new(0.05f, 0.05f), new(0.95f, 0.7f)), Behaviours = [updateText = new Label { FontSize = 46, Align = TextAlign.Center }] },
                        AppWidgets.Button("Update", ShellTexts.UpdateButton, Palette.ButtonColor, Rect.Band(new(0.52f, 0.75f), new(0.92f, 0.93f)), out update),
                        AppWidgets.Button("Close", ShellTexts.Close, Palette.ButtonColor, Rect.Band(new(0.08f, 0.75f), new(0.48f, 0.93f)), out closeUpdate),
                    ],
                },
            ],
        });
        hub.Extras = new HomeExtrasView
        {
            _notificationButton = inbox, _notificationNumObject = badge, _notificationNum = number, notifyGameButton = inGame,
            isClanRoom = clanRoom, isClanRooms = clanRooms, isClanNewMessage = clanMessage, isNewFriendReceive = friendReceive,
            nextCron = countdown, _adBannerRect = banners,
            updatePanel = updatePanel, updateText = updateText, updateButton = update, closeUpdateButton = closeUpdate,
            UsersRect = users, usersScroll = usersScroll, winnerRect = winners, winnerScroll = winnerScroll, _userProfileUI = Screen(screen, new Profile.UserProfileUI()),
            _report = Screen(screen, new Profile.Report()),
        };
        HelpMenuUI.Build(screen, url => State.GameStorage.Instance?.Device?.OpenUrl(url) ?? false);
        screen.AddChild(new Node("Services") { Behaviours = [new NotificationManager(), new CheckPing()] });
        inbox.Click += hub.notifyButtonClick;
        inGame.Click += hub.notifyButtonClick;
        return screen;
    }

    private static T Screen<T>(Node parent, T screen) where T : Engine.Screens.Screen
    {
        parent.AddChild(screen.CreateNode());
        return screen;
    }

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
