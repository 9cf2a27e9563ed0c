using Tasino.App.Backend;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Platform.Ads;
using Tasino.Platform.Settings;

namespace Tasino.App.Shop;

#pragma warning disable CS8981 // the ad component keeps the name the app's screens call it by
/// <summary>
/// The app's ad network controller: configures the network once, shows its interstitial (else a house one) and its
/// rewarded clips, and turns a clip the server accepted as watched into its reward. A reward is claimed with the
/// server's view id and told to the player only once the server granted it; it follows the clip that closed.
/// </summary>
public sealed class adivery : Behaviour, IAdNetworkListener
#pragma warning restore CS8981
{
    public const int RewardCoins = 5;
    public const string WheelCoefficientKey = "wheelCoefficient";
    public const float ToastSeconds = 3;

    public static adivery? Instance => Live<adivery>.Instance;

    public required IAdNetwork Network { get; init; }
    public INotifySink Notify { get; set; } = SilentNotifySink.Instance;
    public GameStorage? Storage { get; set; }
    public NakamaUserManager? Users { get; set; }
    public ISecurePrefs? Prefs { get; set; }
    public AnalyticsSender? Analytics { get; set; }

    /// <summary>The connection; each login prepares the full-screen ads again (a fill needs a session).</summary>
    public IBackendSessionHost? Host { get; set; }

    public string App_Id { get; init; } = AdNetworkIds.Defaults[AdNetworkIds.App];
    public string Rewarded_Id { get; init; } = AdNetworkIds.Defaults[AdNetworkIds.Rewarded];
    public string bannerPlacement { get; init; } = AdNetworkIds.Defaults[AdNetworkIds.Banner];
    public string NativeAdsId { get; init; } = AdNetworkIds.Defaults[AdNetworkIds.Native];
    public string interstitialAdsId { get; init; } = AdNetworkIds.Defaults[AdNetworkIds.Interstitial];

    /// <summary>Reward kind and end-of-game mark of the latest request.</summary>
    public int type { get; private set; }
    public bool game { get; private set; }
    public bool Started { get; private set; }

    // the request whose clip is on screen: its close is judged by it, whatever was asked since
    private (int Type, bool Game)? _playing;

    /// <summary>The ids of the settings, our server's defaults where a setting is empty.</summary>
    public static adivery Create(IAdNetwork network, AppSettings settings) => new()
    {
        Network = network,
        App_Id = AdNetworkIds.Of(settings, AdNetworkIds.App),
        Rewarded_Id = AdNetworkIds.Of(settings, AdNetworkIds.Rewarded),
        bannerPlacement = AdNetworkIds.Of(settings, AdNetworkIds.Banner),
        NativeAdsId = AdNetworkIds.Of(settings, AdNetworkIds.Native),
        interstitialAdsId = AdNetworkIds.Of(settings, AdNetworkIds.Interstitial),
    };

    protected override void Awake()
    {
        Live<adivery>.Claim(this);
        if (Host is { } host)
        {
            host.onLoginSuccess += PrepareAll;
            WhenDestroyed(() => host.onLoginSuccess -= PrepareAll);
        }
    }

    /// <summary>Configures the network once and prepares the rewarded clip and the interstitial.</summary>
    /// <summary>A native ad of the native placement, its events handed to the two handlers; the caller loads it.</summary>
    public INativeAd NativeAd(Action<INativeAd> loaded, Action<INativeAd> failed)
    {
        var ad = Network.CreateNativeAd(NativeAdsId);
        ad.Loaded += () => loaded(ad);
        ad.Error += _ => failed(ad);
        return ad;
    }

    public void startAdivery()
    {
        if (Started)
            return;
        Started = true;
        EventGuard.Run(() =>
        {
            Network.Configure(App_Id);
            Network.AddListener(this);
            PrepareAll();
        }, "starting the ad network");
    }

    private void PrepareAll()
    {
        if (!Started)
            return;
        Network.PrepareRewardedVideo(Rewarded_Id);
        Network.PrepareInterstitial(interstitialAdsId);
    }

    /// <summary>The network's interstitial when one is ready, else a house interstitial; none with ads removed.</summary>
    public void interstitialAds()
    {
        if (Storage?.rAD == true)
            return;
        var shown = false;
        EventGuard.Run(() =>
        {
            if (!Network.IsLoaded(interstitialAdsId))
                return;
            Network.Show(interstitialAdsId);
            shown = true;
        }, "showing the interstitial");
        if (!shown)
            InterstitialAds.Instance?.initAffiliate();
    }

    /// <summary>
    /// A match was left: the end-of-game clip when its caller asked for one, else the interstitial its caller asked
    /// for: the network's with "IAD" 0 or 1, otherwise in turn a house one (when allowed and listed), then the
    /// network's twice. Nothing with ads removed.
    /// </summary>
    public void afterMatch(bool video, bool interstitial)
    {
        if (Storage is not { rAD: false } state)
            return;
        if (video)
        {
            RewardAds(0, true);
            return;
        }
        if (!interstitial)
            return;
        var iad = RemoteSettings.Of(state) is { } remote && remote.GetIntOrNull("IAD") is { } n ? n : -1;
        if (iad is 0 or 1)
        {
            interstitialAds();
            return;
        }
        var turn = state.interstitialAd;
        state.interstitialAd = turn >= 3 ? 1 : turn + 1;
        var houseAllowed = state.otherAd.Length > 3 && state.otherAd[3] == 1 && (state.adListInterstitial.Length > 0 || state.adListHDML.Length > 0);
        if (turn <= 1 && houseAllowed && InterstitialAds.Instance is { } house)
            house.initAffiliate();
        else
            interstitialAds();
    }

    /// <summary>Plays a rewarded clip for reward kind <paramref name="t"/>; <paramref name="g"/> marks the end-of-game clip.</summary>
    public void RewardAds(int t, bool g)
    {
        if (Storage is { } state)
            state.gameVideoAD = false;
        (type, game) = (t, g);
        if (Network.IsLoaded(Rewarded_Id))
        {
            Notify.Loading(false, false);
            _playing = (t, g);
            Network.Show(Rewarded_Id);
            return;
        }
        PrepareAll();
        if (g)
        {
            InterstitialAds.Instance?.initAffiliate();
            return;
        }
        Notify.Loading(false, false);
        Toast(ShopTexts.VideoErrorText);
    }

    public void OnRewardedVideoLoaded(string placementId) { }

    public void OnInterstitialLoaded(string placementId) { }

    public void OnRewardedVideoClosed(AdReward reward) => _ = OnRewardedClosed(reward);

    /// <summary>A clip closed: its reward when the server accepted it as watched, else the closed-early hint.</summary>
    public async Task OnRewardedClosed(AdReward reward)
    {
        var (kind, endOfGame) = _playing ?? (type, game);
        _playing = null;
        if (reward.IsRewarded)
        {
            await getRewardAmount(kind, endOfGame, reward.ResponseId);
            return;
        }
        if (endOfGame)
        {
            if (Storage is { rAD: false } state)
            {
                state.gameVideoAD = false;
                MarketMenuUI.Instance?.setBorder(MarketMenuUI.RemoveAdsTab);
            }
            return;
        }
        if (ShopTexts.ClosedEarlyText(kind) is { Length: > 0 } text)
            Toast(text);
    }

    /// <summary>Claims the reward of a watched clip with the server's view id; the toast follows the server's grant.</summary>
    public async Task getRewardAmount(int kind, bool endOfGame, string responseId)
    {
        Notify.Loading(false, false);
        if (endOfGame)
        {
            if (Storage is { } state)
            {
                state.gameVideoAD = false;
                if (!state.rAD)
                    MarketMenuUI.Instance?.setBorder(MarketMenuUI.RemoveAdsTab);
            }
            Send("AdiveryRewardGame");
            return;
        }
        switch (kind)
        {
            case 0:
                if (Users is { } coins && await coins.setWallet(RewardCoins, 0, responseId))
                {
                    Send("AdiveryRewardCoin");
                    Toast(ShopTexts.CoinRewardText);
                }
                break;
            case 1:
                if (Users is { } vip && await vip.setVipTask(0, responseId))
                {
                    Send("AdiveryRewardVip");
                    Toast(ShopTexts.VipRewardText);
                }
                break;
            case 2:
                EventGuard.Run(() => Prefs?.SetInt(WheelCoefficientKey, 2), "the wheel's coefficient");
                SpinningWheel.Instance?.Show(false);
                Send("AdiveryWheelCoefficient");
                Toast(ShopTexts.WheelRewardText);
                break;
        }
    }

    private void Send(string name) => EventGuard.Run(() => Analytics?.Send(name), "the reward's analytics");

    private void Toast(string text) => Notify.setNotify(text, ToastSeconds, NotifyColor.White, false);
}
