using System.Diagnostics;
using Tasino.Engine;
using Tasino.Platform.Device;
using Tasino.Platform.Settings;
using Tasino.Protocol.Api;

namespace Tasino.App.State;

/// <summary>
/// The one app-wide state object: wallet, progress, flags, loaded records, caches, ad lists and the shared guards.
/// Every subsystem reads and writes its members directly; nothing resets it as a whole during the run.
/// Subsystems that own further shared state add it in their own partial files.
/// </summary>
public sealed partial class GameStorage : Behaviour
{
    private const int DefaultVersionCode = 25;
    private const int ThisMarket = 2;
    private const int ThisPayment = 2;
    private const int ThisOs = 1;
    private const int SecondsPerMinute = 60;

    private static readonly Stopwatch RunClock = Stopwatch.StartNew();

    private readonly AppSettings _settings;
    private readonly double _createdAt;

    public GameStorage(AppSettings? settings = null, Func<double>? serverNow = null, Func<double>? clockSeconds = null)
    {
        _settings = settings ?? AppSettings.Defaults;
        ServerNow = serverNow ?? SystemServerNow;
        ClockSeconds = clockSeconds ?? EngineSeconds;
        _createdAt = ClockSeconds();
        LevelsList = BuildLevels();
        tasinoLink = _settings.WebSiteLink;
        adminUserName = [.. _settings.AdminUserNames];
        myLeague = UserMetadata.DefaultLeague;
    }

    /// <summary>The state object of the run, set when it awakes.</summary>
    public static GameStorage? Instance => Live<GameStorage>.Instance;

    /// <summary>Server time now in ms since 1970 UTC; the backend manager points it at its server clock.</summary>
    public Func<double> ServerNow { get; set; }

    /// <summary>The run's clock in seconds (the engine clock), for the analytics windows and the minute counter.</summary>
    public Func<double> ClockSeconds { get; set; }

    /// <summary>Where guard toasts go: the overlay, handed over by the scene that builds the managers.</summary>
    public INotifySink NotifySink { get; set; } = SilentNotifySink.Instance;

    /// <summary>The screens a refused guard opens; the home hub and the shop hand theirs over.</summary>
    public IGuardScreens Screens { get; set; } = NoGuardScreens.Instance;

    /// <summary>The device, for the version code and opening store pages.</summary>
    public IDeviceServices? Device { get; set; }

    /// <summary>Sends the analytics events the state object raises itself.</summary>
    public AnalyticsSender? Analytics { get; set; }

    public AppSettings Settings => _settings;

    // Build and platform
    public int bundleVersionCode = DefaultVersionCode;
    public int market = ThisMarket;
    public int payment = ThisPayment;
    public int os = ThisOs;

    // Player progress and wallet: the account model the screens bind to (GameStorage.Shown.cs)
    public long myCoin { get => Account.Coins.Value; set => Account.Coins.Value = value; }
    public long myGem { get => Account.Gems.Value; set => Account.Gems.Value = value; }
    public long myScore { get => Account.Score.Value; set => Account.Score.Value = value; }
    public int myLevel { get => Account.Level.Value; set => Account.Level.Value = value; }
    public string myLeague { get => Account.League.Value; set => Account.League.Value = value; }
    public long PA;
    public bool VIP;
    public bool rAD;
    public bool isMobile;
    public string mobileNum = "";
    public bool Signature;
    public string friendCode = "";
    public int myDefaultAvatar;
    public PlayerInfo? myPlayerInfo;

    // Loaded server data
    public UserData? userData;
    public StoreData? storeData;
    public Dictionary<string, string> systemDataDic = [];
    public Dictionary<string, AvatarData> avatarDataDic = [];
    public Dictionary<string, ApiNotification> notificationDic = [];
    /// <summary>The stored notifications; null until the home start-up has read them.</summary>
    public List<ApiNotification>? notifications;
    /// <summary>The user's groups (at most the own clan); null until the home start-up has read them.</summary>
    public List<string>? groupList;
    /// <summary>The friend list; null until the home start-up has read it.</summary>
    public List<Friend>? friends;
    /// <summary>The friend list's records by user id.</summary>
    public Dictionary<string, Friend> friendDic = [];
    /// <summary>0 friend, 1 request sent, 2 request received, 3 blocked.</summary>
    public Dictionary<string, int> friendStateDic = [];
    public string myClanId { get => Account.Clan.Value; set => Account.Clan.Value = value; }
    public string myClanChannelId = "";

    // Caches: entries are replaced, never expired
    public Dictionary<string, PlayerInfo> allPlayerInfo = [];
    public Dictionary<string, PlayerInfo> profilesInfoDic = [];
    public Dictionary<string, string[]> newProfileDic = [];
    public Dictionary<string, double> hotProfileDic = [];
    public List<string> avatarList = [];
    public List<string> requestAvatarList = [];

    // Ads
    /// <summary>House-ad switches: 0 banner, 1 native, 2 among user rows, 3 full-screen; 1 allows.</summary>
    public int[] otherAd = [];
    public string[][] adListInterstitial = [];
    public string[][] adListNative = [];
    public string[][] adListBanner = [];
    public string[][] adListAvatar = [];
    public string[][] adListVideo = [];
    public string[][] adListHDML = [];
    public string[][] ListBanner = [];
    public int interstitialAd = 1;
    public int nativeAd = 1;
    public int avatarAd = 1;
    public int bannerAd = 1;
    public int affiliateNativeAd;
    public int affiliateBannerAd;
    public int affiliateAvatarAd;
    public int affiliateVideoAd;
    public int affiliateInterAd;
    public bool gameVideoAD;

    // Times, links and counters
    public double wheelTime;
    public double adTime;
    public double deviceStartTime;
    public string tasinoLink;
    /// <summary>The notice file's web list: 0 scheme, 1 host, 2 backend port, 3 order of the connection records.</summary>
    public string[] webInfo = [];
    public string FCM = "";
    public int openMarketNum;

    // Guard tables
    public readonly List<int> LevelsList;
    public int[] levelLimit = [];
    public string[] adminUserName;

    /// <summary>Minutes since the state object was created; the first counts after 60 s.</summary>
    public int sessionTime => (int)Math.Floor(Math.Max(0, ClockSeconds() - _createdAt) / SecondsPerMinute);

    /// <summary>The server's remote settings: the system data's "messages" entry, or null.</summary>
    public string? RemoteSettings => systemDataDic.GetValueOrDefault("messages");

    /// <summary>Makes this the state object of the run (a later one replaces an earlier one) and reads the version code.</summary>
    public void Publish()
    {
        Live<GameStorage>.Claim(this);
        bundleVersionCode = DefaultVersionCode;
        os = ThisOs;
        market = ThisMarket;
        payment = ThisPayment;
        try
        {
            if (Device is { } device)
                bundleVersionCode = device.VersionCode;
        }
        catch (Exception)
        {
            bundleVersionCode = DefaultVersionCode;
        }
    }

    protected override void Awake() => Publish();

    // The engine's clock once a host runs (so tests on the manual clock drive it), else the process's own.
    private static double EngineSeconds() => GameHost.Current?.Time.UnscaledTime ?? RunClock.Elapsed.TotalSeconds;

    private static double SystemServerNow() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}
