using Tasino.App.Backend;
using Tasino.App.Ludo;
using Tasino.App.Profile;
using Tasino.App.Rooms;
using Tasino.App.Social;
using Tasino.App.State;
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Engine.Widgets;
using Tasino.Platform.Analytics;
using Tasino.App.Voice;

namespace Tasino.App.Shell;

/// <summary>
/// The hub of the home scene: the bottom bar of five menus, the quick-match buttons, the staged start-up behind the
/// loading bar, the reactions to pause, resume and the connection's loss, and the re-join of a running match.
/// </summary>
public sealed partial class MainMenuController : Behaviour
{
    public const int LeaderboardMenu = 1;
    public const int FriendMenu = 2;
    public const int HomeMenu = 3;
    public const int RoomMenu = 4;
    public const int ClanMenu = 5;
    public const int LastMenu = -1;
    private const int SoloPanelMs = 10_000;
    // The home button refreshes the red marks itself only when at least 7 of their 16 seconds have passed.
    private const int HomeButtonLightTime = 9;

    private bool _activated;
    private NakamaManager? _subscribedConnection;

    public static MainMenuController? Instance => Live<MainMenuController>.Instance;

    /// <summary>Shared by the list shuffles of the home strips.</summary>
    public static readonly Random random = new();

    // ---- the screens the hub drives, handed over by the home screen that holds them

    public required LeaderboardsMenuUI Leaderboards { get; init; }
    public required FriendsMenuUI Friends { get; init; }
    public required RoomsMenuUI Rooms { get; init; }
    public required ClansMenuUI Clans { get; init; }
    public required GameScript MatchHost { get; init; }

    /// <summary>What the hub decides for the screen to show.</summary>
    public HomeHubModel Model { get; init; } = new();

    // ---- what the hub talks to, handed over by the home scene (tests hand over fakes the same way)

    public IBackendSessionHost? Host { get; set; }
    public NakamaManager? Connection { get; set; }
    public MultiplayerManager? MatchLayer { get; set; }
    public GameStorage? Storage { get; set; }
    public NakamaUserManager? Users { get; set; }
    public AnalyticsSender? Analytics { get; set; }
    public IReportAnalytics? ProfileAnalytics { get; set; }

    public INotifySink NotifySink { get; set; } = SilentNotifySink.Instance;

    private IBackendSessionHost? Session => Host;
    private NakamaManager? ConnectionManager => Connection;
    private MultiplayerManager? Layer => MatchLayer;
    private GameStorage AppState => Storage ?? throw new InvalidOperationException("the hub was given no state object");
    private NakamaUserManager? UserManager => Users;
    private GameScript Match => MatchHost;
    private AnalyticsSender? Events => Analytics;

    // ---- state

    /// <summary>The marks that point at a match, made with the home screen and handed to the match layer and host.</summary>
    public HomeMatchMarks Marks { get; init; } = new();

    public int menuNum { get; private set; }
    public string? menuTitle { get => Marks.menuTitle; private set => Marks.menuTitle = value; }
    public int turnlightTime { get; set; }
    public int profilesDataTime { get; set; }
    public bool reJoin { get; set; }
    public string? matchIdRejoin { get => Marks.matchIdRejoin; set => Marks.matchIdRejoin = value; }
    public string? lastMatchID { get => Marks.lastMatchID; set => Marks.lastMatchID = value; }
    public string? lastRoomID { get => Marks.lastRoomID; set => Marks.lastRoomID = value; }
    public bool readMatchStorageBool { get; private set; }
    public List<string> delNotificatioList { get; } = [];

    /// <summary>The start-up, once it ran its last step.</summary>
    public Task? Startup { get; private set; }

    protected override void Awake()
    {
        Live<MainMenuController>.Claim(this);
    }

    protected override void OnEnable()
    {
        if (_activated)
            return;
        _activated = true;
        if (Layer is { } layer)
            layer.Marks = Marks;
        SubscribeConnection();
        GameHost.Instance.PauseChanged += OnApplicationPause;
        Model.Loading.Value = true;
        StopAllRoutines();
        StartLoadingBar(51, 65);
        Startup = startGame();
        EventGuard.Forget(Startup, "home start-up");
        EventGuard.Run(setAppMetricaProfile, "analytics profile");
        var connection = ConnectionManager;
        Clans.Init(connection, null);
        Clans.MatchHost ??= Match;
        Clans.OpenProfile ??= id => EventGuard.Forget(showUserInfo(id), "player card");
        Friends.Init(connection);
        Friends.Host = Session;
        Friends.Storage = Storage;
        Friends.OpenCard = showUserInfo;
        if (Extras?._userProfileUI is { } card)
        {
            // the card's friend changes reach the friends menu
            card.OnDataChanged += Friends.ActualizeFriendsList;
            Friends.UpdateCardFriendButton = card.updateFriendButton;
        }
        Friends.ClearMarks = () => { Model.FriendMark.Value = false; Extras?.isNewFriendReceive.SetActive(false); };
        Rooms.Layer ??= Layer;
        Leaderboards.Layer ??= Layer;
        // the report dialog the room views open, with what it sends through
        if ((Match.ReportDialog ??= Extras?._report) is { } report)
        {
            (report.Host, report.Storage, report.Prefs, report.ServerClock) =
                (Session, AppState, LocalPrefs, () => ConnectionManager?.ServerTimeNum ?? DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            report.FriendRemoved.Listen(Friends, _ => Friends.update = false);
        }
        if (Extras?._report is { } clanReport)
        {
            Clans.OpenReport = (data, text, player, clan) => clanReport.Init(data, text, player, clan, true);
            clanReport.ClanReported.Listen(Clans, _ => EventGuard.Forget(Clans.LeaveClan(), "leaving a reported clan"));
        }
        HandOverProfiles();
        // a clan post not read yet lights the clan marks; reading it puts the message mark out
        Clans.Model.Unread.Bind(this, unread =>
        {
            if (unread)
                Light(Model.ClanMark, Extras?.isClanNewMessage);
            else
                Extras?.isClanNewMessage.SetActive(false);
        });
        Leaderboards.Init(connection, null);
        (Leaderboards.OwnClan, Leaderboards.Opener, Leaderboards.ServerClock) = (Clans.Model.Clan, this, () => ServerNowMs);
        HandInbox();
        Match.switchToLastMenu = () => changeMenuButtun(LastMenu);
        hideAllMenu();
        changeMenuButtun(HomeMenu);
    }

    protected override void OnDestroy()
    {
        UnsubscribeConnection();
        UnbindNotifications();
        if (GameHost.Current is { } host)
            host.PauseChanged -= OnApplicationPause;
    }

    // ---- the screen's presses

    /// <summary>The bar's home button: the red marks refreshed when due, then the home menu.</summary>
    public void homeButtonClicked()
    {
        if (menuTitle != MenuTitle(ClanMenu) && turnlightTime <= HomeButtonLightTime)
            EventGuard.Run(() => turnLight(true), "red marks");
        changeMenuButtun(HomeMenu);
    }

    /// <summary>The bar's rooms button: the microphone allowed first.</summary>
    public void roomsButtonClicked()
    {
        if (Match.checkMicrophonePermission())
            changeMenuButtun(RoomMenu);
    }

    public void returnToMatchClicked()
    {
        if (!string.IsNullOrEmpty(lastMatchID) && Layer is { } layer)
            EventGuard.Forget(returnToMatch(layer, lastMatchID), "return to the match");
    }

    /// <summary>The solo button: the player-count panel shown for 10 s, or hidden when it is shown.</summary>
    public void soloPanelClicked() => EventGuard.Forget(ToggleSoloPanel(), "player-count panel");

    private async Task ToggleSoloPanel()
    {
        if (Model.SoloPanel.Value)
        {
            Model.SoloPanel.Value = false;
            return;
        }
        Model.SoloPanel.Value = true;
        await GameHost.Delay(SoloPanelMs);
        Model.SoloPanel.Value = false;
    }

    // ---- menus

    public static string MenuTitle(int x) => x switch
    {
        LeaderboardMenu => "LeaderboardMenu",
        FriendMenu => "FriendMenu",
        HomeMenu => "HomeMenu",
        RoomMenu => "RoomMenu",
        ClanMenu => "ClanMenu",
        _ => "Menu",
    };

    /// <summary>Switches to menu <paramref name="x"/> (1 to 5; −1 the last one); every switch leaves a running match.</summary>
    public void changeMenuButtun(int x)
    {
        if (x == LastMenu)
            x = menuNum;
        hideAllMenu();
        menuTitle = MenuTitle(0);
        menuNum = x;
        var chosen = x;
        switch (x)
        {
            case LeaderboardMenu:
                Leaderboards.Show(false);
                break;
            case FriendMenu:
                Friends.Show(false);
                Model.FriendMark.Value = false;
                break;
            case HomeMenu:
                // the strips fill once their data arrived; before that the start-up fills them
                EventGuard.Run(() => getUsers(), "users strip");
                EventGuard.Run(setWinnerList, "winners strip");
                break;
            case RoomMenu:
                Rooms.Show(false);
                Model.RoomMark.Value = false;
                break;
            case ClanMenu:
                Clans.Show(false);
                Model.ClanMark.Value = false;
                break;
            default:
                chosen = HomeMenu;
                break;
        }
        menuTitle = MenuTitle(x);
        Events?.Send(menuTitle, AnalyticsTargets.Second);
        Model.ChosenMenu.Value = chosen;
    }

    /// <summary>Hides every menu and leaves any match.</summary>
    public void hideAllMenu()
    {
        EventGuard.Run(() => DissonanceSetup.Instance?.closeRoom(), "closing the voice room");
        foreach (var menu in AllMenus)
            EventGuard.Run(() => menu.Hide(false), "hiding " + menu.GetType().Name);
        Model.LargePicture.Value = null;
        Match.destroyAllMatch(false, false, false, false);
        NotifySink.Loading(false, false);
        Tasino.App.State.Notify.Instance?.disableNotify();
    }

    // Every menu the hub hides, in its order: the bar's menus, the player card over them, then the two shops. The
    // own profile joins this list when its screen exists.
    private IEnumerable<Menu> AllMenus =>
        [.. BarMenus, .. new Menu?[] { Extras?._userProfileUI, Shop.MarketMenuUI.Instance, Shop.AssetMarketMenuUI.Instance }.OfType<Menu>()];

    private Menu[] BarMenus => [Clans, Friends, Leaderboards, Rooms];

    // ---- connection events

    private void SubscribeConnection()
    {
        BindNotifications();
        if (ConnectionManager is not { } connection)
            return;
        _subscribedConnection = connection;
        connection.onConnecting += onConnecting;
        connection.onConnected += onConnected;
        connection.onNewSocket += newSocket;
    }

    private void UnsubscribeConnection()
    {
        if (_subscribedConnection is not { } connection)
            return;
        connection.onConnecting -= onConnecting;
        connection.onConnected -= onConnected;
        connection.onNewSocket -= newSocket;
        _subscribedConnection = null;
    }

    /// <summary>The connection dropped: the red no-internet toast stays until it has been healthy for a while.</summary>
    public void onConnecting() => NotifySink.setNotify(StateTexts.NoInternetMessage, 0, NotifyColor.Red, true);

    /// <summary>A new socket: the home notifications bind their handler to it.</summary>
    public void newSocket() => BindNotifications();

    /// <summary>The app went to the background (true) or came back (false).</summary>
    public void OnApplicationPause(bool paused)
    {
        NotifySink.Loading(false, false);
        if (paused)
        {
            if (Layer is { matchId: { Length: > 0 } running })
                matchIdRejoin = running;
            Match.destroyAllMatch(false, false, false, false);
            return;
        }
        if (!string.IsNullOrEmpty(matchIdRejoin))
            reJoinMatch();
        else if (AppState.gameVideoAD)
        {
            // the end-of-game clip still owed for a game that ended in the background
            AppState.gameVideoAD = false;
            if (!AppState.rAD)
                Shop.adivery.Instance?.RewardAds(0, true);
        }
    }

    /// <summary>Relaunches the app.</summary>
    public void restartAPP() => AppState.Device?.Relaunch();

    /// <summary>The player's profile for the first analytics service.</summary>
    public void setAppMetricaProfile()
    {
        if (AppState.myPlayerInfo is not { } me)
            return;
        Events?.ReportUserProfile(new Dictionary<string, string>
        {
            ["id"] = me.ID,
            ["name"] = me.UN,
            ["PlayerInfo"] = me.ToJson(),
        });
    }
}
