using System.Collections;
using System.Globalization;
using System.Net.Http;
using Tasino.App.Shop;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Engine.Screens;
using Tasino.Engine.Widgets;
using Tasino.Platform.Device;
using Tasino.Platform.Net;
using Tasino.Platform.Settings;
using Tasino.App.Backend;

namespace Tasino.App.Shell;

/// <summary>
/// The screen of the first scene: behind a progress bar it fetches the start-up notice, logs in by device identity
/// with growing time-outs, fetches the account and loads the home scene when the bar reaches 40 %.
/// A block message, a newer version or a banned account stops it on a panel with one button.
/// </summary>
public sealed partial class NakamaAutoLogin : Screen
{
    public const int HomeSceneIndex = 2;
    public const int FirstCancelTime = 7000;
    public const int CancelTimeStep = 1000;
    public const int LastGrowingCancelTime = 13000;
    private const int NoticeFetchTarget = 15;
    private const int LoginProgressCap = 20;
    private const int LoggedInTarget = 35;
    private const int HomeTarget = 40;
    private const int FirstNetworkWaits = 5;
    private const int NetworkWaitMs = 1000;
    private const int ShortWaitMs = 500;
    private const int SlowLoginPauseMs = 2000;
    private const int BarStepCap = 15;
    private const float ProgressStepSeconds = 0.1f;
    private const string ProgressRoutine = nameof(loadingImage);

    private readonly AppSettings _settings;
    private readonly IDeviceServices? _device;

    public NakamaAutoLogin(AppSettings settings, IDeviceServices? device)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _device = device;
        var mirrors = settings.NoticeMirrors;
        jsonUrl1 = mirrors.ElementAtOrDefault(0) ?? "";
        jsonUrl2 = mirrors.ElementAtOrDefault(1) ?? "";
        jsonUrl3 = mirrors.ElementAtOrDefault(2) ?? "";
        jsonUrl4 = mirrors.ElementAtOrDefault(3) ?? "";
    }

    public static NakamaAutoLogin? Instance => Live<NakamaAutoLogin>.Instance;

    public readonly string jsonUrl1, jsonUrl2, jsonUrl3, jsonUrl4;

    public string message = "", btnText = "", url = "", updateInfo = "", updateLink = "";
    public bool block;
    public int updateVersion;
    public string finalLink = "";
    public bool loadHome = true;
    public bool downloadSuccess;
    public int tryGetJson;
    public float fill;
    public int cancelTime = FirstCancelTime;

    /// <summary>The connection manager, handed over by the scene that builds the screen.</summary>
    public ILoginConnection? Connection { get; set; }

    /// <summary>The account fetch after the login, handed over by the scene that builds the screen.</summary>
    public IAccountLoader? AccountLoader { get; set; }

    /// <summary>One GET of a mirror: the body of a successful answer; throws otherwise.</summary>
    public Func<string, CancellationToken, Task<string>> FetchText { get; set; } = GetTextAsync;

    public Action<int> LoadScene { get; set; } = static index => GameHost.Current?.Scenes.LoadScene(index);

    /// <summary>The start-up flow, to be observed by tests; set when the screen starts.</summary>
    public Task? Running { get; private set; }

    private ILoginConnection? Login => Connection;

    private bool Network() => Login?.Network() ?? false;

    protected override void Awake()
    {
        Live<NakamaAutoLogin>.Claim(this);
        button.Click += OpenFinalLink;
    }

    protected override void Start()
    {
        if (Login is { } login)
        {
            login.onConnecting += onConnecting;
            login.onConnected += onConnected;
        }
        EventGuard.Run(() => changeNumPanel.SetActive(false), "hiding the number panel");
        Running = StartUpAsync();
        EventGuard.Forget(Running, "start-up");
    }

    protected override void OnDestroy()
    {
        if (Login is { } login)
        {
            login.onConnecting -= onConnecting;
            login.onConnected -= onConnected;
        }
        button.Click -= OpenFinalLink;
    }

    private async Task StartUpAsync()
    {
        await DownloadJsonAsync();
        await TryLogin();
    }

    private bool Alive => Node is { IsDestroyed: false };

    // ---- login loop

    public async Task TryLogin()
    {
        if (!loadHome)
            return;
        while (Alive)
        {
            var offline = new WaitNote("the network before a login attempt (no time probe answers)");
            while (!Network())
            {
                offline.Waiting();
                ShowNotice(StateTexts.NoInternetMessage);
                await GameHost.Delay(ShortWaitMs);
            }
            if (fill < LoginProgressCap)
                SetFill(fill + 1);
            HideNotice();

            var result = await LoginOnceAsync();
            if (result == NakamaManager.LoginResultBanned)
            {
                accountBan();
                return;
            }
            if (result != NakamaManager.LoginResultOk)
            {
                Log.Info($"login attempt with {cancelTime} ms failed; the next one follows in {SlowLoginPauseMs} ms");
                if (cancelTime <= LastGrowingCancelTime)
                    cancelTime += CancelTimeStep;
                onConnectingSpeed();
                await GameHost.Delay(SlowLoginPauseMs);
                continue;
            }

            HideNotice();
            RunProgress(LoggedInTarget);
            await FetchAccountAsync();
            HideNotice();
            RunProgress(HomeTarget);
            return;
        }
    }

    // A login that throws counts as a failed one, so the loop retries instead of leaving the screen stuck.
    private async Task<int> LoginOnceAsync()
    {
        if (Login is not { } login)
            return NakamaManager.LoginResultFailed;
        try
        {
            return await login.LoginWithDevice(cancelTime);
        }
        catch (Exception error)
        {
            Log.Error("login attempt failed", error);
            return NakamaManager.LoginResultFailed;
        }
    }

    // The login has fetched the account already and the home scene fetches it again: a failure here is logged, not fatal.
    private async Task FetchAccountAsync()
    {
        if (AccountLoader is not { } loader)
            return;
        try
        {
            await loader.getMyAccount(updateStorage: true, loading: true);
        }
        catch (Exception error)
        {
            Log.Error("account fetch after the login failed", error);
        }
    }

    // ---- progress

    /// <summary>Stops the screen's progress routines and runs the bar towards <paramref name="y"/>.</summary>
    public void RunProgress(int y)
    {
        StopAllRoutines();
        StartRoutine(ProgressRoutine, loadingImage(y));
    }

    private IEnumerator loadingImage(int y)
    {
        var step = new WaitForSecondsRealtime(ProgressStepSeconds);
        while (fill < y)
        {
            yield return step;
            SetFill(fill + 1);
        }
        if (fill == HomeTarget)
            LoadScene(HomeSceneIndex);
    }

    private void SetFill(float value)
    {
        fill = value;
        text.Text = string.Format(CultureInfo.InvariantCulture, "%{0}", fill);
        loadingBar.Value = fill / 100f;
    }

    private void BarStep()
    {
        if (fill < BarStepCap)
            SetFill(fill + 1);
    }

    // ---- handlers left for the scene to bind; the login loop alone reaches the home scene

    private const int LoadedDataMirrorBound = 10;
    private const float LoadNextSceneSeconds = 0.3f;

    public void onLoginSuccess()
    {
        HideNotice();
        RunProgress(LoggedInTarget);
    }

    public void onLoadedData()
    {
        HideNotice();
        StopAllRoutines();
        if ((downloadSuccess && loadHome) || tryGetJson > LoadedDataMirrorBound)
            StartRoutine(ProgressRoutine, loadingImage(HomeTarget));
    }

    public void LoginFailed()
    {
        ShowNotice(StateTexts.NoInternetMessage);
        EventGuard.Forget(TryLogin(), "login loop");
    }

    public IEnumerator loadNextScene()
    {
        var wait = new WaitForSecondsRealtime(LoadNextSceneSeconds);
        while (true)
        {
            StartRoutine(ProgressRoutine, loadingImage(HomeTarget));
            yield return wait;
        }
    }

    // ---- notices and panels

    /// <summary>
    /// A loss while a time probe still answers is the server or the way to it, not the internet: the slow-connection
    /// notice, which the login's retries go with. Only without any answering probe is the internet said to be gone.
    /// </summary>
    public void onConnecting() => ShowNotice(Network() ? BackendTexts.SlowText : StateTexts.NoInternetMessage);

    public void onConnected() => HideNotice();

    public void onConnectingSpeed() => ShowNotice(BackendTexts.SlowText);

    private void ShowNotice(string line) => EventGuard.Run(() =>
    {
        notify.SetActive(true);
        blockImage.SetActive(true);
        notifyText.Text = line;
    }, "showing the notice");

    // The blocker lies inside the notice, so it goes with it and never keeps the panel button from being pressed.
    private void HideNotice() => EventGuard.Run(() => notify.SetActive(false), "hiding the notice");

    public void accountBan()
    {
        finalLink = _settings.SupportLink;
        ShowPanel(BackendTexts.BanText, BackendTexts.BanButtonText);
        StopAllRoutines();
        loadHome = false;
    }

    // A panel without an address shows no button rather than one that does nothing.
    private void ShowPanel(string panelText, string label)
    {
        messageText.Text = panelText;
        buttonText.Text = label;
        button.Interactable = finalLink.Length > 0;
        button.Node.SetActive(finalLink.Length > 0);
        messagePanel.SetActive(true);
    }

    private void OpenFinalLink()
    {
        if (finalLink.Length == 0)
            return;
        EventGuard.Run(() =>
        {
            // Only http and https addresses are opened, handed over as one argument and never through a shell.
            if (!(_device?.OpenUrl(finalLink) ?? new UrlOpener().OpenUrl(finalLink)))
                Log.Warn("the panel's address was not opened");
        }, "opening the panel's address");
    }

    // ---- the notice file

    /// <summary>Copies the notice into the screen and decides whether the start-up may go on.</summary>
    public void ReadNotice(string? fileText)
    {
        var data = MyJsonData.Parse(fileText);
        if (data is null)
        {
            messagePanel.SetActive(false);
            loadHome = true;
            return;
        }
        message = data.message;
        btnText = data.buttonText;
        url = data.url;
        block = data.block;
        updateVersion = data.updateVersion;
        updateInfo = data.updateInfo;
        updateLink = data.updateLink;
        if (GameStorage.Instance is { } storage)
            storage.webInfo = data.web ?? [];

        var versionCode = GameStorage.Instance?.bundleVersionCode ?? AppVersion.Code;
        if (block && message.Length > 0)
        {
            finalLink = url;
            ShowPanel(message, btnText);
            loadHome = false;
        }
        else if (versionCode < updateVersion)
        {
            finalLink = StorePage();
            ShowPanel(updateInfo.Length > 0 ? updateInfo : BackendTexts.UpdateText, BackendTexts.UpdateButtonText);
            loadHome = false;
        }
    }

    private string StorePage()
    {
        var storage = GameStorage.Instance;
        var payment = storage?.payment ?? 0;
        if (payment == 1 && MarketMenuUI.IsBazaar() && _settings.StoreLink.Length > 0)
            return _settings.StoreLink;
        if (payment == 2 && MarketMenuUI.IsMyket() && _settings.StoreLink.Length > 0)
            return _settings.StoreLink;
        return storage?.tasinoLink ?? _settings.WebSiteLink;
    }

    // ---- fetching

    private const int MaxNoticeBytes = 64 * 1024;
    private static readonly HttpClient MirrorHttp = new(LocalhostResolution.CreateHandler())
    {
        Timeout = Timeout.InfiniteTimeSpan,
        MaxResponseContentBufferSize = MaxNoticeBytes,
    };

    private static async Task<string> GetTextAsync(string address, CancellationToken cancellationToken)
    {
        using var response = await MirrorHttp.GetAsync(address, cancellationToken).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        return await response.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
    }
}
