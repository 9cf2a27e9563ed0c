/*
 * Assembles the node tree of the home screen in one pass and ends with the hub that drives it.
 * Build joins the panels to the screen in stacking order, a later child lying over an earlier one:
 * home content, menus, match host, bottom bar, overlays, loading cover. The private helpers each
 * create a node with its behaviours, and the buttons, labels and marks they return are gathered
 * into a HomeView, through which MainMenuController reaches them.
 */
using System.Numerics;
using Tasino.App.Backend;
using Tasino.App.Ludo;
using Tasino.App.Profile;
using Tasino.App.Rooms;
using Tasino.App.Social;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;

namespace Tasino.App.Shell;

/// <summary>
/// The home screen: the header on top, the quick-match buttons below it, the five menus over the middle, the bottom
/// bar, the match host, the picture viewer and message panel, and the loading cover over all of it.
/// </summary>
public static class HomeScreenLayout
{
    public const string LeaderboardsText = "برترین‌ها";
    public const string FriendsText = "دوستان";
    public const string HomeText = "خانه";
    public const string RoomsText = "روم‌ها";
    public const string ClansText = "کلن‌ها";
    public const string SoloText = "بازی تکی";
    public const string TeamText = "بازی تیمی";
    public const string ReturnText = "بازگشت به بازی";
    public const string CloseText = "بستن";
    public const string LeaveMatchText = "خروج";
    /// <summary>
    /// Index i holds the text for i + 2 players, so the order must stay two, three, four to match
    /// the buttons built from indexes 0 to 2.
    /// </summary>
    public static readonly string[] PlayerCountTexts = ["دو نفره", "سه نفره", "چهار نفره"];

    /// <summary>
    /// Shared by the bar's own size and the lower edge of the content, menu and match bands, so
    /// changing it moves them together and leaves neither gap nor overlap.
    /// </summary>
    private const float BarHeight = 220;
    private static readonly Color BarColor = new(16, 22, 48);
    private static readonly Color Solo = new(60, 150, 90);
    private static readonly Color Team = new(50, 110, 230);
    private static readonly Color Mark = new(230, 40, 50);

    /// <summary>Builds the screen under <paramref name="parent"/> and answers its hub.</summary>
    public static MainMenuController Build(Node parent)
    {
        var screen = new Node("Home").Stretch();
        Fill(screen, new Image { Color = Palette.Background });
        parent.AddChild(screen);
        var header = HomeHeaderLayout.Build(screen);

        // the home menu: what shows when every other menu is hidden
        var content = Between("HomeContent", HomeHeaderLayout.Height, BarHeight);
        var solo = Button(content, "Solo", SoloText, Solo, new(0.52f, 0.08f), new(0.95f, 0.3f));
        var team = Button(content, "Team", TeamText, Team, new(0.05f, 0.08f), new(0.48f, 0.3f));
        // The three counts fill the box from the right: each is 0.29 wide with a gap of 0.035, as
        // between 0.645 and 0.68.
        var counts = Box("PlayerCount", new(0.05f, 0.33f), new(0.95f, 0.5f));
        Fill(counts, new Image { Color = Palette.Card, CornerRadius = 36 });
        var two = Button(counts, "Two", PlayerCountTexts[0], Solo, new(0.68f, 0.12f), new(0.97f, 0.88f));
        var three = Button(counts, "Three", PlayerCountTexts[1], Solo, new(0.355f, 0.12f), new(0.645f, 0.88f));
        var four = Button(counts, "Four", PlayerCountTexts[2], Solo, new(0.03f, 0.12f), new(0.32f, 0.88f));
        counts.SetActive(false);
        content.AddChild(counts);
        var returnButton = Button(content, "ReturnToMatch", ReturnText, Palette.Seats[0], new(0.2f, 0.55f), new(0.8f, 0.68f));
        returnButton.Node.SetActive(false);
        screen.AddChild(content);

        // the bottom bar's menus, each an empty panel until its screens plug in
        var leaderboards = MenuPanel<LeaderboardsMenuUI>(screen, "LeaderboardMenu", LeaderboardsText);
        var friends = MenuPanel<FriendsMenuUI>(screen, "FriendMenu", FriendsText);
        var rooms = MenuPanel<RoomsMenuUI>(screen, "RoomMenu", RoomsText);
        var clans = MenuPanel<ClansMenuUI>(screen, "ClanMenu", ClansText);

        // the match host, over the menus: lobby, room and board views are shown under it
        var hostNode = Between("GameScript", 0, BarHeight);
        Fill(hostNode, new Image { Color = Palette.Background });
        Fill(hostNode, new CanvasGroup());
        var matchHost = Fill(hostNode, new GameScript());
        // The container is set and attached before the host node joins the screen, and before the
        // leave button, which therefore lies over whatever the match shows.
        matchHost.matchContainer = new Node("Match").Stretch();
        hostNode.AddChild(matchHost.matchContainer);
        var leave = Button(hostNode, "Leave", LeaveMatchText, Palette.Seats[0], new(0.05f, 0.02f), new(0.35f, 0.07f));
        leave.Click += matchHost.closeMatch;
        screen.AddChild(hostNode);

        // the bottom bar, right to left in menu order
        var bar = new Node("BottomBar") { AnchorMin = new(0, 1), AnchorMax = new(1, 1), Pivot = new(0.5f, 1), Size = new(0, BarHeight) };
        Fill(bar, new Image { Color = BarColor });
        var leaderboardsButton = BarButton(bar, "Leaderboards", LeaderboardsText, 0, out _);
        var friendsButton = BarButton(bar, "Friends", FriendsText, 1, out var friendMark);
        var homeButton = BarButton(bar, "HomeButton", HomeText, 2, out _);
        var roomsButton = BarButton(bar, "Rooms", RoomsText, 3, out var roomMark);
        var clansButton = BarButton(bar, "Clans", ClansText, 4, out var clanMark);
        screen.AddChild(bar);

        // the picture viewer and the message panel
        var viewer = Overlay(screen, "LargeImage", out var closeImage);
        var message = Overlay(screen, "MessagePanel", out var closeMessage);

        // the loading cover: over everything until the start-up's bar reaches 100
        var cover = new Node("Loading").Stretch();
        Fill(cover, new Image { Color = Palette.Background });
        Caption(Box("Title", new(0, 0.4f), new(1, 0.4f), new(0, 220)), ShellTexts.Title, 160, Palette.Accent, cover);
        var track = Box("Progress", new(0.5f, 0.56f), new(0.5f, 0.56f), new(760, 44));
        Fill(track, new Image { Color = Palette.Track, CornerRadius = 22 });
        var fill = Fill(new Node("Fill").Stretch(), new Image
        {
            Color = Palette.Accent, CornerRadius = 22, FillMethod = FillMethod.Horizontal, FillOrigin = FillOrigin.Right, FillAmount = 0,
        });
        track.AddChild(fill.Node);
        cover.AddChild(track);
        var percent = Caption(Box("Percent", new(0, 0.61f), new(1, 0.61f), new(0, 90)), "%0", 56, Color.White, cover);
        screen.AddChild(cover);

        var mobileCode = MobileCodeLayout.Build(screen);
        // The header is built before the phone panel exists, so its callback is filled in now; the
        // task from init is passed to EventGuard instead of being awaited.
        header.OpenMobileCode = () => EventGuard.Forget(mobileCode.init(), "phone verification");
        Fill(screen, new MusicPlay());

        // Arguments go by position and many neighbours share the types Button or Node, so a
        // swapped pair would still compile. Mind that the view wants friends, clans, rooms,
        // leaderboards, which is not the bar's slot order.
        var view = new HomeView(cover, fill, percent,
            homeButton, friendsButton, clansButton, roomsButton, leaderboardsButton,
            solo, counts, two, three, four, team, returnButton,
            viewer, closeImage, message, closeMessage,
            friendMark, roomMark, clanMark,
            leaderboards, friends, rooms, clans, matchHost);
        // last, so every panel it drives is awake when it first runs
        var hubNode = new Node("Hub");
        var hub = hubNode.AddBehaviour(new MainMenuController(view));
        // The extras and the match host get the hub before its node joins the screen, so both
        // links exist by then.
        HomeExtrasLayout.Build(content, screen, hub);
        matchHost.Marks = hub;
        screen.AddChild(hubNode);
        return hub;
    }

    /// <summary>
    /// Builds a titled, opaque band between header and bar and puts a new T on it. The panel is
    /// left active, unlike an Overlay, so hiding it is up to the code that drives the returned
    /// menu.
    /// </summary>
    private static T MenuPanel<T>(Node screen, string name, string title) where T : Menu, new()
    {
        var panel = Between(name, HomeHeaderLayout.Height, BarHeight);
        Fill(panel, new Image { Color = Palette.Background });
        Fill(panel, new CanvasGroup());
        Caption(Box("Title", new(0, 0), new(1, 0), new(0, 140), new(0, 90)), title, 64, Palette.Accent, panel);
        var menu = Fill(panel, new T());
        screen.AddChild(panel);
        return menu;
    }

    private static Button BarButton(Node bar, string name, string text, int slot, out Node mark)
    {
        // slot 0 is the rightmost: the bar reads right to left
        var right = 1 - slot * 0.2f;
        // Each slot takes a fifth of the bar: slot 1 has right = 0.8 and spans 0.6 to 0.8, slot 4
        // spans 0 to 0.2, so a sixth would fall outside. The negative size trims 16 units off the
        // width and 40 off the height.
        var node = Box(name, new(right - 0.2f, 0), new(right, 1), new(-16, -40));
        Fill(node, new Image { Color = Palette.Card, CornerRadius = 30 });
        var button = Fill(node, new Button());
        Caption(node, text, 40);
        // Placed 24 units in from the button's top right corner, added after the caption so it
        // lies on top, and hidden until someone activates it.
        mark = Box("RedMark", new(1, 0), new(1, 0), new(36, 36), new(-24, 24));
        Fill(mark, new Image { Color = Mark, CornerRadius = 18 });
        mark.SetActive(false);
        node.AddChild(mark);
        bar.AddChild(node);
        return button;
    }

    /// <summary>
    /// Returns a hidden full-screen shade with a card on it. The text label is not handed out, so
    /// callers must find it below the returned node; the close button comes without a click
    /// handler.
    /// </summary>
    private static Node Overlay(Node screen, string name, out Button close)
    {
        var overlay = new Node(name).Stretch();
        Fill(overlay, new Image { Color = Palette.Shade });
        var card = Box("Card", new(0.06f, 0.25f), new(0.94f, 0.75f));
        Fill(card, new Image { Color = Palette.Card, CornerRadius = 40 });
        var text = Box("Text", new(0, 0), new(1, 0.75f), new(-80, -60));
        Fill(text, new Label { FontSize = 48, Align = TextAlign.Center });
        card.AddChild(text);
        close = Button(card, "Close", CloseText, Palette.ButtonColor, new(0.3f, 0.8f), new(0.7f, 0.95f));
        overlay.AddChild(card);
        overlay.SetActive(false);
        screen.AddChild(overlay);
        return overlay;
    }

    private static Button Button(Node parent, string name, string text, Color color, Vector2 min, Vector2 max)
    {
        var node = Box(name, min, max);
        Fill(node, new Image { Color = color, CornerRadius = 36 });
        var button = Fill(node, new Button());
        Caption(node, text, 52);
        parent.AddChild(node);
        return button;
    }

    /// <summary>A full-width band from <paramref name="top"/> below the screen's top to <paramref name="bottom"/> above its bottom.</summary>
    private static Node Between(string name, float top, float bottom) =>
        new(name) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Size = new(0, -top - bottom), Position = new(0, (top - bottom) / 2) };

    /// <summary>
    /// With equal anchors on an axis the size is the real extent, as in the 760 by 44 progress
    /// track; with spread anchors it is added to the anchored area, so a null size means exactly
    /// that area.
    /// </summary>
    private static Node Box(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2? size = null, Vector2 position = default) =>
        new(name) { AnchorMin = anchorMin, AnchorMax = anchorMax, Size = size ?? Vector2.Zero, Position = position };

    private static T Fill<T>(Node node, T behaviour) where T : Behaviour => node.AddBehaviour(behaviour);

    /// <summary>
    /// Puts the label on a stretched child, leaving the node's own behaviours alone. Pass parent
    /// only for a node not attached yet; the button helpers omit it because they attach the node
    /// themselves. A null colour gives white.
    /// </summary>
    private static Label Caption(Node node, string text, float size, Color? color = null, Node? parent = null)
    {
        var caption = new Node("Text").Stretch();
        var label = caption.AddBehaviour(new Label { Text = text, FontSize = size, Align = TextAlign.Center, Color = color ?? Color.White });
        node.AddChild(caption);
        parent?.AddChild(node);
        return label;
    }
}
