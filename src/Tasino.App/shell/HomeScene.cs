/*
 * Assembles the home scene: HomeScene.Build pushes a HomeScreen, whose Build method makes the
 * whole node tree, then the hub, then the wiring between them. Widgets are caught in locals while
 * the tree is built, handed to the hub or published as properties, and only then bound. Control
 * runs in a loop: a press calls the hub, the hub changes bindable values on its model, and the
 * bindings made here show or hide nodes to match. HomeExtrasLayout takes part in two steps, giving
 * nodes to the home content first and its overlay layer, which needs the finished hub, at the end.
 */
using System.Numerics;
using Tasino.App.Backend;
using Tasino.App.Ludo;
using Tasino.App.Profile;
using Tasino.App.Rooms;
using Tasino.App.Social;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Engine.Screens;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using Tasino.App.Header;
using Tasino.App.Widgets;

namespace Tasino.App.Shell;

/// <summary>The home scene (build index 2): a screen stack whose root is the home screen.</summary>
public static class HomeScene
{
    public const string Name = "Home";
    /// <summary>
    /// Taken from the login code's constant rather than written again, so the index used there and
    /// the one given here cannot drift apart.
    /// </summary>
    public const int BuildIndex = NakamaAutoLogin.HomeSceneIndex;

    /// <summary>
    /// Each call makes a new stack and a new screen with its own hub, while the managers the screen
    /// uses are looked up through their static instances.
    /// </summary>
    public static void Build(Scene scene) => scene.Root.AddBehaviour(new ScreenStack()).Push(new HomeScreen());
}

/// <summary>
/// The home screen: the header on top, the quick-match buttons below it, the five menus over the middle, the bottom
/// bar, the match host, the picture viewer and message panel, and the loading cover over all of it. The hub sits
/// last, so every panel it drives is awake when it first runs.
/// </summary>
public sealed class HomeScreen : Screen
{
    /// <summary>
    /// Serves both as the bar's own height and as the bottom inset of the menus and the match host,
    /// so those areas end exactly where the bar begins. A separate number in either place would
    /// open a gap or an overlap.
    /// </summary>
    private const float BarHeight = 220;
    private const float DimmedBarAlpha = 0.35f;
    private static readonly Color BarColor = new(16, 22, 48);
    private static readonly Color SoloColor = new(60, 150, 90);
    private static readonly Color TeamColor = new(50, 110, 230);
    private static readonly Color MarkColor = new(230, 40, 50);
    private const float ChosenBarScale = 1.2f;

    /// <summary>The hub of the screen, made with it.</summary>
    public MainMenuController Hub { get; private set; } = null!;

    // ---- what the screen holds, for what its widgets cannot tell

    public Node loadingScene { get; private set; } = null!;
    /// <summary>
    /// A node, not a flag: the red mark on the friends bar button, which BindHub switches with the
    /// model's FriendMark. Like the other properties here it is null until Build has run.
    /// </summary>
    public Node isNewFriend { get; private set; } = null!;
    /// <summary>
    /// The red mark on the rooms bar button, switched by RoomMark; it says nothing about whether a
    /// room is open.
    /// </summary>
    public Node isRoom { get; private set; } = null!;
    public Node isClanLight { get; private set; } = null!;
    /// <summary>
    /// The whole overlay, shade and card together, active just while the model's Message is not
    /// null.
    /// </summary>
    public Node messagePanel { get; private set; } = null!;
    public Node _largeImageObject { get; private set; } = null!;
    /// <summary>
    /// The panel with the two, three and four player buttons. It follows the model's SoloPanel, so
    /// change that value rather than the node, or the two disagree.
    /// </summary>
    public Node _soloPlayerNumberPanel { get; private set; } = null!;
    /// <summary>
    /// Built inactive, then shown or hidden by the ReturnShown binding on the match marks.
    /// </summary>
    public Button returnToMatchButton { get; private set; } = null!;
    public Button _solo2PlayerButton { get; private set; } = null!;
    public Button _solo3PlayerButton { get; private set; } = null!;
    public Button _solo4PlayerButton { get; private set; } = null!;
    public Button _soloButton { get; private set; } = null!;
    public Button _teamButton { get; private set; } = null!;
    public Button _roomsButton { get; private set; } = null!;
    public Button _leaderboardsButton { get; private set; } = null!;

    /// <summary>The loading cover's percent.</summary>
    public Label text { get; private set; } = null!;
    /// <summary>
    /// This and the next four read through Hub, so they throw before Build has made it. They return
    /// the same objects that sit as behaviours in the tree.
    /// </summary>
    public LeaderboardsMenuUI _leaderboardMenuUI => Hub.Leaderboards;
    public FriendsMenuUI _friendsMenuUI => Hub.Friends;
    public RoomsMenuUI _roomsMenuUI => Hub.Rooms;
    public ClansMenuUI _clansMenuUI => Hub.Clans;
    public GameScript _matchHost => Hub.MatchHost;

    /// <summary>The menus the bottom bar opens.</summary>
    public Menu[] Menus => [_clansMenuUI, _friendsMenuUI, _leaderboardMenuUI, _roomsMenuUI];

    /// <summary>
    /// Works in a fixed order: fetch the managers, build the tree, make the hub from the menus and
    /// match host in it, fill the properties, then attach clicks and bindings that use both hub and
    /// properties.
    /// </summary>
    protected override IEnumerable<Node> Build()
    {
        // Declared ahead because the tree expression assigns them from inside, by out arguments
        // and inline assignments; the code after the tree can then reach widgets buried deep in
        // it.
        Button solo, team, two, three, four, returnButton;
        Button leaderboardsButton, friendsButton, homeButton, roomsButton, clansButton, closeImage, closeMessage;
        Node content, counts, friendMark, roomMark, clanMark, viewer, message, cover;
        LeaderboardsMenuUI leaderboards;
        FriendsMenuUI friends;
        RoomsMenuUI rooms;
        ClansMenuUI clans;
        GameScript matchHost;
        Image fill, large;
        ProgressBar loadingBar;
        Label percent, messageText;
        ScrollView messageScroll;
        CanvasGroup bar;
        // The area between header and bottom bar. The home content and the four menu panels share
        // it, so an open menu covers the home content completely.
        var middle = Rect.Inset(0, SetAccount.HeaderHeight, 0, BarHeight);
        // One instance must serve the whole build: Strips and Buttons store their widgets in its
        // fields, and Layer reads those fields later. Calling Layer first, or on a second
        // instance, would find them null and fail when it attaches the inbox click.
        var extras = new HomeExtrasLayout();
        // the managers of the run, handed to every part of the screen that talks to them
        var storage = GameStorage.Instance;
        // May be null, as may storage: the match host below reads Prefs and Device from them with
        // null-conditional access.
        var connection = NakamaManager.Instance;
        var users = NakamaUserManager.Instance;
        var layer = MultiplayerManager.Instance;
        // Without a notification overlay the silent sink takes its place, so the parts below
        // receive a sink that is not null.
        INotifySink toasts = Notify.Instance is { } overlay ? overlay : SilentNotifySink.Instance;

        // Order matters twice. Later nodes lie over earlier ones, so the bar, the overlays and the
        // loading cover come after the menus; the mobile code screen and the extras layer come
        // later still and lie above the cover. Elements are also evaluated in order, and the clans
        // menu takes the rooms menu as an argument, so the room panel must stay before it.
        Node[] tree =
        [
            new Node("Background") { Rect = Rect.Stretch, Behaviours = [new Image { Color = Palette.Background }, new MusicPlay()] },
            new SetAccount
            {
                Storage = storage, Host = connection, NotifySink = toasts, Users = users, StorageManager = NakamaStorageManager.Instance,
                OpenWheel = () => Shop.SpinningWheel.Instance?.Show(false),
            }.CreateNode(),
            // the home menu: what shows when every other menu is hidden
            content = new Node("HomeContent")
            {
                Rect = middle,
                Children =
                [
                    .. extras.Strips(),
                    AppWidgets.Button("Solo", ShellTexts.Solo, SoloColor, Rect.Band(new(0.52f, 0.08f), new(0.95f, 0.3f)), out solo),
                    AppWidgets.Button("Team", ShellTexts.Team, TeamColor, Rect.Band(new(0.05f, 0.08f), new(0.48f, 0.3f)), out team),
                    counts = new Node("PlayerCount")
                    {
                        Rect = Rect.Band(new(0.05f, 0.33f), new(0.95f, 0.5f)), Active = false,
                        Behaviours = [new Image { Color = Palette.Card, CornerRadius = 36 }],
                        Children =
                        [
                            AppWidgets.Button("Two", ShellTexts.PlayerCounts[0], SoloColor, Rect.Band(new(0.68f, 0.12f), new(0.97f, 0.88f)), out two),
                            AppWidgets.Button("Three", ShellTexts.PlayerCounts[1], SoloColor, Rect.Band(new(0.355f, 0.12f), new(0.645f, 0.88f)), out three),
                            AppWidgets.Button("Four", ShellTexts.PlayerCounts[2], SoloColor, Rect.Band(new(0.03f, 0.12f), new(0.32f, 0.88f)), out four),
                        ],
                    },
                    AppWidgets.Button("ReturnToMatch", ShellTexts.ReturnToMatch, Palette.Seats[0], Rect.Band(new(0.2f, 0.55f), new(0.8f, 0.68f)), out returnButton, active: false),
                    .. extras.Buttons(),
                ],
            },
            // the bottom bar's menus, each an empty panel until its screens plug in
            MenuPanel("LeaderboardMenu", ShellTexts.Leaderboards, middle, leaderboards = new LeaderboardsMenuUI { Layer = layer, Host = connection, Storage = storage, Notify = toasts }),
            MenuPanel("FriendMenu", ShellTexts.Friends, middle, friends = new FriendsMenuUI()),
            MenuPanel("RoomMenu", ShellTexts.Rooms, middle, rooms = new RoomsMenuUI { Layer = layer }),
            MenuPanel("ClanMenu", ShellTexts.Clans, middle, clans = new ClansMenuUI { Host = connection, Storage = storage, Layer = layer, Notify = toasts, Users = users, Rooms = rooms, RoomFrameReach = SetAccount.HeaderHeight }),
            // the match host, over the menus: lobby, room and board views are shown under it
            new Node("GameScript")
            {
                Rect = Rect.Inset(0, 0, 0, BarHeight),
                Behaviours =
                [
                    new Image { Color = Palette.Background },
                    matchHost = new GameScript
                    {
                        Device = storage?.Device, Notify = toasts, MatchLayer = layer, Storage = storage, Prefs = connection?.Prefs,
                    },
                ],
            },
            // the bottom bar, right to left in menu order
            new Node("BottomBar")
            {
                Rect = Rect.Box(Anchors.Bottom, new(0, BarHeight)) with { AnchorMin = Anchors.BottomLeft, AnchorMax = Anchors.BottomRight },
                Behaviours = [new Image { Color = BarColor }, bar = new CanvasGroup()],
                Children =
                [
                    BarButton("Leaderboards", ShellTexts.Leaderboards, 0, out leaderboardsButton, out _),
                    BarButton("Friends", ShellTexts.Friends, 1, out friendsButton, out friendMark),
                    BarButton("HomeButton", ShellTexts.Home, 2, out homeButton, out _),
                    BarButton("Rooms", ShellTexts.Rooms, 3, out roomsButton, out roomMark),
                    BarButton("Clans", ShellTexts.Clans, 4, out clansButton, out clanMark),
                ],
            },
            viewer = PictureViewer(out closeImage, out large),
            message = MessageOverlay(out closeMessage, out messageText, out messageScroll),
            // the loading cover: over everything until the start-up's bar reaches 100
            cover = new Node("Loading")
            {
                Rect = Rect.Stretch,
                Behaviours = [new Image { Color = Palette.Background }],
                Children =
                [
                    new Node("Title") { Rect = Rect.Row(0.4f, 220), Behaviours = [AppWidgets.Text(ShellTexts.Title, 160, Palette.Accent)] },
                    new Node("Progress")
                    {
                        Rect = Rect.Box(new(0.5f, 0.56f), new(760, 44), pivot: Anchors.Centre),
                        Behaviours = [new Image { Color = Palette.Track, CornerRadius = 22 }],
                        Children =
                        [
                            new Node("Fill")
                            {
                                // The fill spans the full track and is revealed from the right
                                // edge, matching the right-to-left layout: at a quarter, the
                                // rightmost 190 of the track's 760 units show.
                                Rect = Rect.Stretch,
                                Behaviours =
                                [
                                    fill = new Image
                                    {
                                        Color = Palette.Accent, CornerRadius = 22, FillMethod = FillMethod.Horizontal, FillOrigin = FillOrigin.Right,
                                    },
                                    loadingBar = new ProgressBar { Fill = fill },
                                ],
                            },
                        ],
                    },
                    new Node("Percent") { Rect = Rect.Row(0.61f, 90), Behaviours = [percent = AppWidgets.Text("%0", 56, Color.White)] },
                ],
            },
            new MobileCode { Storage = storage, Host = connection, NotifySink = toasts, Users = users }.CreateNode(),
        ];

        // while a lobby, room or board is shown the bar is dimmed and takes no presses: its menus would leave the match
        matchHost.OpenState.Bind(bar, shown => (bar.Alpha, bar.Interactable) = (shown ? DimmedBarAlpha : 1, !shown));
        // Shared by the hub, the match host and the return button's binding below. Separate
        // instances would leave one side's changes unseen by the others.
        var marks = new HomeMatchMarks();
        // Made after the tree because it takes the menus and the match host created there, and
        // before the clicks because several of those take their method straight from Hub.
        Hub = new MainMenuController
        {
            Leaderboards = leaderboards, Friends = friends, Rooms = rooms, Clans = clans, MatchHost = matchHost,
            Marks = marks, Storage = storage, Host = connection, Connection = connection, Users = users, NotifySink = toasts,
            MatchLayer = layer, Analytics = AnalyticsSender.Instance,
        };
        matchHost.Marks = marks;
        // Inside the lambda, layer is the parameter passed by the caller and hides the local of
        // the same name. Hub is read when a room is made, not now.
        matchHost.MakeRoom = (host, layer, frame) => RoomScript.Open(host, layer, frame, Hub.readMatchStorage);
        // a member's clan room is worked in inside the clans menu
        matchHost.clanRoomContainer = clans.ClanRoomFrame;
        // The host has just been given a frame owned by the clans menu, so that menu is also told
        // when the match is destroyed.
        matchHost.onMatchDestroyed += clans.RoomClosed;
        (loadingScene, isNewFriend, isRoom, isClanLight, messagePanel, _largeImageObject, _soloPlayerNumberPanel) =
            (cover, friendMark, roomMark, clanMark, message, viewer, counts);
        (returnToMatchButton, _solo2PlayerButton, _solo3PlayerButton, _solo4PlayerButton, _soloButton, _teamButton) = (returnButton, two, three, four, solo, team);
        (_roomsButton, _leaderboardsButton, text) = (roomsButton, leaderboardsButton, percent);
        // Passing a method of Hub directly reads Hub at this moment, so these lines cannot move
        // above its creation; the lambdas read it only when pressed.
        Press(homeButton, Hub.homeButtonClicked);
        Press(clansButton, () => Hub.changeMenuButtun(MainMenuController.ClanMenu));
        Press(friendsButton, () => Hub.changeMenuButtun(MainMenuController.FriendMenu));
        Press(leaderboardsButton, () => Hub.changeMenuButtun(MainMenuController.LeaderboardMenu));
        Press(roomsButton, Hub.roomsButtonClicked);
        Press(solo, Hub.soloPanelClicked);
        // The argument is the number of players, while the labels are indexed from zero: the
        // button labelled with PlayerCounts[0] passes 2, and the one with PlayerCounts[2] passes
        // 4.
        Press(two, () => Hub.soloButton(2));
        Press(three, () => Hub.soloButton(3));
        Press(four, () => Hub.soloButton(4));
        Press(team, Hub.teamButton);
        Press(returnButton, Hub.returnToMatchClicked);
        // Closing only clears the model, and the binding hides the viewer. Hiding the node
        // directly would leave the model still holding an open picture.
        Press(closeImage, () => Hub.Model.LargePicture.Value = null);
        Press(closeMessage, () => Hub.Model.Message.Value = null);
        // Must follow the property assignments above, since the callbacks reach the cover, marks
        // and count panel through those properties. A bar button left out of this list would not
        // grow or lock when its menu is chosen.
        BindHub(Hub.Model, [(leaderboardsButton, MainMenuController.LeaderboardMenu), (friendsButton, MainMenuController.FriendMenu),
            (homeButton, MainMenuController.HomeMenu), (roomsButton, MainMenuController.RoomMenu), (clansButton, MainMenuController.ClanMenu)]);
        // The parameter text is the message and hides the property of that name, which is the
        // loading percent label.
        Hub.Model.Message.Bind(this, text =>
        {
            // Only null closes the panel; an empty string opens it with no text.
            message.SetActive(text is not null);
            if (text is null)
                return;
            messageText.Text = text;
            // Back to the top, because the scroll view is reused and would otherwise keep the
            // position reached in the previous message.
            messageScroll.VerticalNormalizedPosition = 1;
        });
        Hub.Model.LargePicture.Bind(this, image => ShowPicture(viewer, large, image));
        // what the hub and the match layer set, the screen shows
        marks.ReturnShown.Bind(returnButton, shown => returnButton.Node.SetActive(shown));
        // Progress runs from 0 to 100 while the bar takes 0 to 1: 50 reads "%50" and fills half
        // the track. Reaching 100 does not hide the cover here; that follows the model's Loading
        // value.
        Hub.LoadingProgress.Bind(percent, x =>
        {
            percent.Text = "%" + x.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
            loadingBar.Value = x / 100;
        });
        // Layer also sets hub.Extras, and it does so while this list is being built, so the hub
        // has its extra parts before its node joins the tree.
        return [.. tree, extras.Layer(Hub), new Node("Hub") { Behaviours = [Hub] }];
    }

    private static void Press(Button button, Action pressed) => button.Click += pressed;

    // the cover, the bar's chosen button, its red marks and the player-count panel follow what the hub decides
    private void BindHub(HomeHubModel model, (Button Button, int Menu)[] bar)
    {
        model.Loading.Bind(this, shown => loadingScene.SetActive(shown));
        model.FriendMark.Bind(this, lit => isNewFriend.SetActive(lit));
        model.RoomMark.Bind(this, lit => isRoom.SetActive(lit));
        model.ClanMark.Bind(this, lit => isClanLight.SetActive(lit));
        model.SoloPanel.Bind(this, shown => _soloPlayerNumberPanel.SetActive(shown));
        // Every button listens to the same value, so one change updates the whole bar: the new
        // choice grows and the previous one shrinks back without anyone remembering which it was.
        foreach (var (button, menu) in bar)
        {
            model.ChosenMenu.Bind(button, chosen =>
            {
                // Zero is the model's starting value; it leaves every button as built, none
                // enlarged and none locked.
                if (chosen == 0)
                    return;
                // The chosen button cannot be pressed again. This is the button's own flag,
                // separate from the bar group's, which a running match switches, so leaving a
                // match does not unlock the chosen button.
                button.Interactable = chosen != menu;
                button.Node.Scale = chosen == menu ? new Vector2(ChosenBarScale) : Vector2.One;
            });
        }
    }

    // the picture square, as wide as the viewer
    private static void ShowPicture(Node viewer, Image large, Image? image)
    {
        // On null the viewer is only hidden; the last texture stays in place until the next
        // picture replaces it.
        viewer.SetActive(image is not null);
        if (image is null)
            return;
        // Texture and colour are taken once, at opening, so a later change to the source image
        // does not reach the open viewer.
        large.Texture = image.Texture;
        large.Color = image.Color;
        // The height comes from the laid-out width because Size.X is just an offset from the
        // stretched anchors, -80 here. In a card 1000 wide the picture is 920 wide, so Y becomes
        // 920.
        large.Node.Rect = large.Node.Rect with { Size = large.Node.Rect.Size with { Y = large.Node.WorldRect.Width } };
    }

    // the menu's own screen builds under the title when its subsystem lands
    private static Node MenuPanel(string name, string title, Rect rect, Menu menu) => new(name)
    {
        Rect = rect,
        Behaviours = [new Image { Color = Palette.Background }, menu],
        Children = [new Node("Title") { Rect = Rect.Box(Anchors.Top, new(0, 140)) with { AnchorMin = Anchors.TopLeft, AnchorMax = Anchors.TopRight, Position = new(0, 40) }, Behaviours = [AppWidgets.Text(title, 64, Palette.Accent)] }],
    };

    /// <summary>
    /// Each slot is a fifth of the bar: slot 1 has its right edge at 0.8 and spans 0.6 to 0.8, and
    /// slot 4 ends at the left edge, so a sixth button would fall outside. Each button gets a
    /// hidden mark, even where the caller discards it.
    /// </summary>
    private static Node BarButton(string name, string text, int slot, out Button button, out Node mark)
    {
        // slot 0 is the rightmost: the bar reads right to left
        var right = 1 - slot * 0.2f;
        return new Node(name)
        {
            Rect = Rect.Band(new(right - 0.2f, 0), new(right, 1)).Shrunk(12),
            Behaviours = [new Image { Color = Palette.Card, CornerRadius = 30 }, button = new Button()],
            Children =
            [
                new Node("Text") { Rect = Rect.Stretch, Behaviours = [AppWidgets.Text(text, 40, Color.White)] },
                mark = new Node("RedMark")
                {
                    Rect = Rect.FromStart(6, 6, 36, 36), Active = false,
                    Behaviours = [new Image { Color = MarkColor, CornerRadius = 18 }],
                },
            ],
        };
    }

    // A long admin message scrolls inside the card; the hub scrolls it to the top each time it is shown.
    private static Node MessageOverlay(out Button close, out Label text, out ScrollView scroll)
    {
        // Held in a local because the scroll view must point at it. Initializers run in written
        // order, so Children has to stay ahead of Behaviours below.
        Node content;
        // The text takes the top three quarters of the card, leaving the rest for the Close
        // button, which starts at 0.8. The label grows in height with its text and the mask cuts
        // off what does not fit.
        return Overlay("MessagePanel", out close, new Node("Text")
        {
            Rect = Rect.Band(new(0, 0), new(1, 0.75f)).Shrunk(40),
            Children =
            [
                content = new Node("Content")
                {
                    Rect = new Rect(Anchors.TopLeft, Anchors.TopRight, Anchors.Top, new(0, 10), default),
                    Behaviours = [text = new Label { FontSize = 48, Align = TextAlign.Center, AutoSize = AutoSize.Height, VerticalAlign = VerticalAlign.Top }],
                },
            ],
            Behaviours = [new Mask(), scroll = new ScrollView { Content = content }],
        });
    }

    // The large-picture viewer: a square picture as wide as the card.
    private static Node PictureViewer(out Button close, out Image picture) => Overlay("LargeImage", out close, new Node("Picture")
    {
        Rect = new Rect(Anchors.TopLeft, Anchors.TopRight, Anchors.Top, new(-80, 0), new(0, 40)),
        Behaviours = [picture = new Image { Color = Palette.Track, CornerRadius = 24 }],
    }, card: Rect.Band(new(0.06f, 0.12f), new(0.94f, 0.88f)));

    /// <summary>
    /// Common frame of the message panel and the picture viewer: a shade over the full screen, a
    /// card, the given body and a Close button. It starts inactive and attaches no click itself, so
    /// the caller must wire the button it gets back.
    /// </summary>
    private static Node Overlay(string name, out Button close, Node body, Rect? card = null) => new(name)
    {
        Rect = Rect.Stretch, Active = false,
        Behaviours = [new Image { Color = Palette.Shade }],
        Children =
        [
            new Node("Card")
            {
                // By default the card takes the middle half of the height; the picture viewer
                // passes a taller one, 0.12 to 0.88, to fit a square above the Close button.
                Rect = card ?? Rect.Band(new(0.06f, 0.25f), new(0.94f, 0.75f)),
                Behaviours = [new Image { Color = Palette.Card, CornerRadius = 40 }],
                Children =
                [
                    body,
                    AppWidgets.Button("Close", ShellTexts.Close, Palette.ButtonColor, Rect.Band(new(0.3f, 0.8f), new(0.7f, 0.95f)), out close, back: true),
                ],
            },
        ],
    };
}
