using System.Collections;
using System.Globalization;
using Tasino.App.Backend;
using Tasino.App.Social;
using Tasino.Engine;
using Tasino.Engine.Screens;
using Tasino.Engine.Widgets;
using Tasino.App.State;

namespace Tasino.App.Header;

/// <summary>
/// Copies the signed-in account into the app-wide state and shows it in the home header: wallet, score and level,
/// VIP and remove-ads countdowns, avatar, phone row, signature and referral panels. Runs after every account or
/// storage load; the last run to finish wins.
/// </summary>
public sealed partial class SetAccount : Screen
{
    private const float ToastSeconds = 3;
    private const float TickSeconds = 1;
    private const double TickMs = 1000;
    private const int VipShopSection = 1;

    private bool _fetching;
    private bool _buildMarksSent;

    public static SetAccount? Instance => Live<SetAccount>.Instance;

    /// <summary>Raised after each complete load of the account into the state.</summary>
    public event Action? setAccount;

    /// <summary>When VIP ends and when the removal of ads ends, server ms: the account model's values.</summary>
    public double vipTime => Storage?.Account.VipEnds.Value ?? 0;
    public double deltaVipTime { get; private set; }
    public double adTime => Storage?.Account.RemoveAdsEnds.Value ?? 0;
    public double deltaADTime { get; private set; }

    // Handed over by the scene that builds the header (tests hand over fakes the same way).
    public GameStorage? Storage { get; set; }
    public NakamaUserManager? Users { get; set; }
    public NakamaStorageManager? StorageManager { get; set; }
    public IBackendSessionHost? Host { get; set; }
    public INotifySink NotifySink { get; set; } = SilentNotifySink.Instance;

    /// <summary>Opens the prize wheel (until it lands, nothing).</summary>
    public Action? OpenWheel { get; set; }

    private GameStorage State => Storage ?? throw new InvalidOperationException("the header was given no state object");
    private NakamaUserManager? UserManager => Users;
    private IBackendSessionHost? Session => Host;
    private INotifySink Toasts => NotifySink;

    /// <summary>The user's own storage object, which holds the <see cref="UserData"/> record.</summary>
    public NakamaCollectionObject? nakamaCollectionUser => UserManager?.nakamaCollectionObject;

    protected override void Awake() => Live<SetAccount>.Claim(this);

    protected override void Start()
    {
        BindButtons();
        NakamaUserManager.ObtainName = ObtainName;
        if (UserManager is { } users)
            users.onLoaded += ObtainName;
        if (StorageManager is { } storage)
            storage.onLoadedData += ObtainName;
        if (UserManager is { LoadingFinished: true })
            ObtainName();
    }

    protected override void OnDestroy()
    {
        if (UserManager is { } users)
            users.onLoaded -= ObtainName;
        if (StorageManager is { } storage)
            storage.onLoadedData -= ObtainName;
        if (NakamaUserManager.ObtainName == ObtainName)
            NakamaUserManager.ObtainName = null;
    }

    /// <summary>Loads the account into the state and the header, without waiting.</summary>
    public void ObtainName() => EventGuard.Forget(ObtainNameAsync(), "account loading");

    public async Task ObtainNameAsync()
    {
        if (!await EnsureAccountAsync())
            return;
        var state = State;
        ReadUserRecord(state);
        EventGuard.Run(() => ReadTimes(state), "prize-wheel and ad times");
        EventGuard.Run(() => ReadWallet(state), "wallet");
        EventGuard.Forget(ClansMenuUI.updateClanInfo(), "clan picture");
        EventGuard.Run(() => imageProfile.init(state.myPlayerInfo), "header avatar");
        EventGuard.Run(() => ReadMetadata(state), "account metadata");
        RestartRoutines();
        if (state.userData is null)
            return;
        EventGuard.Run(() => ShowMobile(state), "phone row");
        EventGuard.Run(() => ShowSignature(state), "signature and referral");
        setAccountEvent();
    }

    /// <summary>Raises <see cref="setAccount"/>; a failing handler never reaches the caller.</summary>
    public void setAccountEvent() => EventGuard.Raise(setAccount, nameof(setAccount));

    /// <summary>
    /// Fetches the account when the state lacks it. A run started by that fetch's own reload goes on with what is
    /// there, so the fetch never triggers itself again.
    /// </summary>
    private async Task<bool> EnsureAccountAsync()
    {
        var state = State;
        if ((state.userData is not null && state.myPlayerInfo is not null && !string.IsNullOrEmpty(nakamaCollectionUser?.Value)) || _fetching)
            return true;
        if (UserManager is not { } users)
            return state.myPlayerInfo is not null;
        _fetching = true;
        try
        {
            await users.getMyAccount(updateStorage: true, loading: true);
            return true;
        }
        catch (Exception error)
        {
            Log.Warn($"account fetch for the header failed: {error.Message}");
            return false;
        }
        finally
        {
            _fetching = false;
        }
    }

    /// <summary>The user record; a storage object that is missing reads as an empty record, an unreadable one keeps the last.</summary>
    private void ReadUserRecord(GameStorage state)
    {
        var value = nakamaCollectionUser?.Value;
        if (string.IsNullOrEmpty(value))
            state.userData ??= new UserData();
        else if (UserData.FromJson(value) is { } record)
            state.userData = record;
    }

    private static void ReadTimes(GameStorage state)
    {
        if (state.userData?.assets is not { } assets)
            return;
        if (assets.TryGetValue("Wheel", out var wheel))
            state.wheelTime = wheel;
        if (assets.TryGetValue("Ad", out var ad))
            state.adTime = ad;
    }

    private void ReadWallet(GameStorage state)
    {
        if (JsonRead.ParseObject(UserManager?.Wallet ?? Session?.Account?.Wallet) is not { } wallet)
            return;
        setWallet(wallet.GetLong("coin"), wallet.GetLong("gem"));
    }

    /// <summary>Sets coins and gems of the account; both places that show them follow the model.</summary>
    public void setWallet(long coin, long gem) => State.Account.SetWallet(coin, gem);

    private void ReadMetadata(GameStorage state)
    {
        if (JsonRead.ParseObject(state.myPlayerInfo?.M) is not { } metadata)
            return;
        var score = metadata.GetLong("S");
        var account = state.Account;
        state.myLeague = metadata.GetString("L", UserMetadata.DefaultLeague);
        state.myLevel = state.getLevel(score);
        state.myScore = score;
        if (metadata.GetDoubleOrNull("V") is { } vip)
            account.VipEnds.Value = vip;
        if (state.userData?.assets.TryGetValue("removeADs", out var removeAds) == true)
            account.RemoveAdsEnds.Value = removeAds;
        state.myDefaultAvatar = metadata.GetInt("a");
        WriteBuildMarks(state, metadata.GetInt("MK", -1), metadata.GetInt("OS", -1));
        if (JsonRead.ParseObject(state.RemoteSettings)?.GetIntOrNull("SITE") is { } site)
            websiteButton.Node.SetActive(site != 0);
        if (metadata.GetLongOrNull("PA") is { } pa)
            state.PA = pa;
    }

    // Once per run: several loads overlap while the update is on its way, and a server that keeps other marks
    // would otherwise be asked again after every load.
    private void WriteBuildMarks(GameStorage state, int market, int os)
    {
        if (_buildMarksSent || (market != -1 && os != -1 && market == state.market && os == state.os))
            return;
        _buildMarksSent = true;
        if (UserManager is { } users)
            EventGuard.Forget(users.updateMetadataRPC(["MK", state.market, "OS", state.os]), "build marks");
    }

    private void ShowMobile(GameStorage state)
    {
        state.mobileNum = Session?.Account?.CustomId ?? UserManager?.account?.CustomId ?? "";
        state.isMobile = state.ValidateMobile(state.mobileNum);
        mobileObject.SetActive(true);
        mobileButton.Interactable = !state.isMobile;
        mobileText.Text = state.isMobile ? state.mobileNum : HeaderTexts.RegisterMobile;
    }

    private void ShowSignature(GameStorage state)
    {
        state.Signature = state.userData!.signature;
        state.friendCode = state.userData.friendCode ?? "";
        signaturePanel.SetActive(!state.Signature);
        fCodePanel.SetActive(!state.Signature && state.friendCode.Length == 0);
    }

    private void RestartRoutines()
    {
        StopAllRoutines();
        StartRoutine(nameof(checkSub), checkSub());
        StartRoutine(nameof(checkVip), checkVip());
        StartRoutine(nameof(checkRemoveAD), checkRemoveAD());
    }

    private double Now => State.ServerNow();

    private IEnumerator checkSub()
    {
        while (true)
        {
            var state = State;
            var isVip = Now <= vipTime;
            vip.SetActive(isVip);
            _vip.SetActive(isVip);
            noVip.SetActive(!isVip);
            _noVip.SetActive(!isVip);
            state.VIP = isVip;
            if (!isVip)
            {
                _vipText.Text = HeaderTexts.NoSubscription;
                deltaVipTime = 0;
            }
            state.rAD = Now <= adTime;
            yield return new WaitForSeconds(TickSeconds);
        }
    }

    private IEnumerator checkVip() =>
        CountDown(vipTime, _vipText, HeaderTexts.NoSubscription, left => deltaVipTime = left);

    private IEnumerator checkRemoveAD() =>
        CountDown(adTime, _removeADText, HeaderTexts.RemoveAds, left => deltaADTime = left);

    // Counted down locally, one second a tick, from the time left at the start.
    private IEnumerator CountDown(double until, Label text, string ended, Action<double> setLeft)
    {
        var left = until - Now;
        setLeft(left);
        while (left > 0)
        {
            text.Text = Countdown.Clock(left);
            yield return new WaitForSeconds(TickSeconds);
            setLeft(left -= TickMs);
        }
        text.Text = ended;
    }

    private void vipButtonClick()
    {
        var state = State;
        var left = vipTime - Now;
        var isVip = left >= 0;
        vip.SetActive(isVip);
        noVip.SetActive(!isVip);
        state.VIP = isVip;
        if (isVip)
            Toasts.setNotify(Countdown.Words(left), ToastSeconds, NotifyColor.White, false);
    }

    private void noVipButtonClick()
    {
        Toasts.setNotify(HeaderTexts.NoVip, ToastSeconds, NotifyColor.White, false);
        State.Screens.setBorder(VipShopSection);
    }
}
