/*
 * Drives the login screen NakamaAutoLogin through a stepped test engine, with no network behind
 * it. The constructor plugs a scripted login, a counting account loader, a scene recorder and an
 * in-memory notice download into the screen; a test then adjusts those before stepping the harness
 * clock. Start-up reads the notice file first, then logs in, then fetches the account, then loads
 * the home scene. Each stage leaves its trace in a fake (_fetched, CancelTimes, Calls, _loaded),
 * so a test proves that start-up stopped by finding the later traces empty.
 */
using Tasino.App.Backend;
using Tasino.App.Shell;
using Tasino.App.State;
using Tasino.App.Tests.Shell;
using Tasino.Platform.Settings;
using Tasino.Protocol.Api;

namespace Tasino.App.Tests.Backend;

/// <summary>
/// Connection that answers from a script. Results are handed out in order, and once the queue is
/// empty each further attempt fails, so a test that queues nothing gets an endless run of failed
/// logins.
/// </summary>
public sealed class FakeLogin : ILoginConnection
{
    public bool NetworkUp { get; set; } = true;
    public Queue<int> Results { get; } = new();
    /// <summary>
    /// One entry per attempt, added before the outcome is known, so Count is also the number of
    /// attempts including those that threw.
    /// </summary>
    public List<int> CancelTimes { get; } = [];

    public event Action? onConnecting;
    public event Action? onConnected;

    public bool Network() => NetworkUp;

    /// <summary>How many of the first attempts throw instead of answering.</summary>
    public int ThrowsFirst { get; set; }

    public Task<int> LoginWithDevice(int cancelTime)
    {
        // Recording comes first because the next check uses Count as the number of the current
        // attempt. With ThrowsFirst = 1 the first call sees 1 <= 1 and faults, and the second sees
        // 2 and takes a queued result. A faulted attempt leaves Results untouched.
        CancelTimes.Add(cancelTime);
        if (CancelTimes.Count <= ThrowsFirst)
            return Task.FromException<int>(new IOException("settings file not writable"));
        return Task.FromResult(Results.Count > 0 ? Results.Dequeue() : NakamaManager.LoginResultFailed);
    }

    public void RaiseConnecting() => onConnecting?.Invoke();
    public void RaiseConnected() => onConnected?.Invoke();
}

/// <summary>
/// Counts the account fetches. Calls goes up even when the fetch fails, and the failure comes back
/// as a faulted task, so the screen meets it where it awaits and not at the call itself.
/// </summary>
public sealed class FakeAccountLoader : IAccountLoader
{
    public int Calls { get; private set; }

    public bool Throws { get; set; }

    public Task<ApiAccount?> getMyAccount(bool updateStorage, bool loading, CancellationToken cancel = default)
    {
        Calls++;
        return Throws
            ? Task.FromException<ApiAccount?>(new InvalidOperationException("account manager failed"))
            : Task.FromResult<ApiAccount?>(new ApiAccount());
    }
}

/// <summary>
/// xUnit does not run classes of one collection in parallel. That matters here because the
/// constructor publishes a GameStorage that code outside this instance can reach.
/// </summary>
[Collection(AppStatics.Name)]
public sealed class NakamaAutoLoginTests : IDisposable
{
    private const string Panel = "LoginScreen/MessagePanel";
    private const string PanelText = Panel + "/Card/Text";
    private const string PanelButton = Panel + "/Card/Button";
    private const string SupportLink = "https://t.me/tasino_support";
    private const string SiteLink = "https://tasino.example/";
    /// <summary>
    /// Listed in the order the screen is expected to try them; the mirror tests depend on the
    /// positions, not on the addresses.
    /// </summary>
    private static readonly string[] Mirrors = ["http://m1/n", "http://m2/n", "http://m3/n", "http://m4/n"];

    private readonly AppHarness _app = new();
    private readonly TestServices _services = new(AppSettings.Defaults with
    {
        NoticeMirrors = Mirrors, SupportLink = SupportLink, WebSiteLink = SiteLink,
    });
    private readonly FakeLogin _login = new();
    private readonly FakeAccountLoader _accounts = new();
    private readonly List<string> _fetched = [];
    /// <summary>
    /// Scene indexes the screen asked for. Empty means start-up did not get as far as home.
    /// </summary>
    private readonly List<int> _loaded = [];
    private readonly GameStorage _storage;
    private readonly NakamaAutoLogin _screen;

    public NakamaAutoLoginTests()
    {
        _storage = new GameStorage(_services.Settings);
        // The screen is not handed _storage, yet the web list of a notice is later read back from
        // it, so the storage has to be published before a notice is read.
        _storage.Publish();
        _screen = new NakamaAutoLogin(_services.Settings, _services.Device);
        _app.Root.AddChild(_screen.CreateNode());
        // These members are replaced before any test steps the harness, so start-up runs on the
        // fakes from its first stage.
        _screen.Connection = _login;
        _screen.AccountLoader = _accounts;
        _screen.LoadScene = _loaded.Add;
        // An empty object neither blocks nor asks for an update, so by default start-up goes on to
        // the login. Tests about notices replace this answer before stepping.
        ServeNotice(_ => Task.FromResult("{}"));
    }

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Logs the address before asking for the answer, so a mirror that fails still counts as tried.
    /// The cancellation token is dropped here; a test that needs it sets FetchText itself.
    /// </summary>
    private void ServeNotice(Func<string, Task<string>> answer) => _screen.FetchText = (address, _) =>
    {
        _fetched.Add(address);
        return answer(address);
    };

    // notice file → (panel shown, start-up goes on, panel text, button usable)
    [Theory]
    [InlineData("""{"block":false,"updateVersion":25}""", false, true, "", false)]
    [InlineData("""{"block":true,"message":"","updateVersion":3}""", false, true, "", false)]
    [InlineData("""{"block":true,"message":"بسته است","buttonText":"ok","url":"https://x.test/"}""", true, false, "بسته است", true)]
    [InlineData("""{"block":true,"message":"بسته است","url":""}""", true, false, "بسته است", false)]
    [InlineData("""{"block":true,"message":"","updateVersion":26}""", true, false, BackendTexts.UpdateText, true)]
    [InlineData("""{"updateVersion":26,"updateInfo":"نسخه ۲۶"}""", true, false, "نسخه ۲۶", true)]
    [InlineData("""{"updateVersion":25}""", false, true, "", false)]
    [InlineData("""{"updateVersion":"26","block":"yes"}""", true, false, BackendTexts.UpdateText, true)]
    [InlineData("""{"block":7,"message":"بسته است","updateVersion":1}""", false, true, "", false)]
    [InlineData("not json", false, true, "", false)]
    [InlineData("[1,2]", false, true, "", false)]
    public void NoticeFileDecidesThePanelAndWhetherHomeLoads(string file, bool panel, bool loadHome, string text, bool usable)
    {
        // Called directly, without stepping. Version 25 passes and 26 stops the start, also when
        // written as the text "26". A block needs a message: with an empty one the version
        // decides, so version 3 goes on and 26 shows the update panel. A block of 7 does not count
        // as true, and text that is not a JSON object lets start-up go on.
        _screen.ReadNotice(file);

        Assert.Equal(panel, _app.Find(Panel).ActiveSelf);
        Assert.Equal(loadHome, _screen.loadHome);
        // For rows without a panel the text and button columns are not compared, so their values
        // there carry no meaning.
        if (panel)
        {
            Assert.Equal(text, _app.TextAt(PanelText));
            Assert.Equal(usable, _screen.button.Interactable);
            // a panel without an address shows no button at all
            Assert.Equal(usable, _screen.button.Node.ActiveSelf);
        }
    }

    // a loss signal while a time probe answers is the server, not the internet
    [Theory]
    [InlineData(true, BackendTexts.SlowText)]
    [InlineData(false, StateTexts.NoInternetMessage)]
    public void ALossSaysTheInternetIsGoneOnlyWhenNoProbeAnswers(bool probesAnswer, string notice)
    {
        _app.Step();
        // NetworkUp plays the time probe: the same loss signal gives SlowText when it is true and
        // the no-internet message when it is false.
        _login.NetworkUp = probesAnswer;

        _login.RaiseConnecting();

        Assert.True(_screen.notify.ActiveSelf);
        Assert.Equal(notice, _screen.notifyText.Text);
    }

    // the notice file served at start-up → the panel's text and button, and the address the button opens
    [Theory]
    [InlineData("""{"block":true,"message":"تعمیرات","buttonText":"کانال","url":"https://x.test/"}""", "تعمیرات", "کانال", "https://x.test/")]
    [InlineData("""{"updateVersion":99,"web":["http","127.0.0.1",41000,"2"]}""", BackendTexts.UpdateText, BackendTexts.UpdateButtonText, SiteLink)]
    [InlineData("""{"updateVersion":99,"updateInfo":"نسخه ۹۹"}""", "نسخه ۹۹", BackendTexts.UpdateButtonText, SiteLink)]
    [InlineData("""{"block":true,"message":"m","url":"file:///etc/passwd"}""", "m", "", null)]
    public void TheNoticeAndUpdatePanelsStopTheStartAndTheirButtonOpensTheirAddress(string file, string text, string button, string? opened)
    {
        // Has to be in place before the first step, since start-up downloads the notice before it
        // logs in.
        ServeNotice(_ => Task.FromResult(file));

        _app.Until("the panel shows", () => _app.Find(Panel).ActiveSelf, maxSeconds: 30);
        // Logins are retried two seconds apart, so ten more seconds would give a start-up that
        // went on behind the panel ample time to show up in CancelTimes or _loaded.
        _app.StepSeconds(10);
        _app.Step("press the panel's button", () => _app.Click(PanelButton));

        Assert.Equal(text, _app.TextAt(PanelText));
        Assert.Equal(button, _app.TextAt(PanelButton + "/Text"));
        // An update notice without its own url opens the web site link from the settings. A null
        // in the row means that nothing may be opened: the file: address is refused although the
        // button was pressed.
        Assert.Equal(opened is null ? [] : [opened], _services.Opened);
        Assert.Empty(_login.CancelTimes);
        Assert.Empty(_loaded);
    }

    [Fact]
    public void TheWebListOfTheNoticeIsKept()
    {
        _screen.ReadNotice("""{"updateVersion":99,"web":["http","127.0.0.1",41000,"2"]}""");

        // The list is kept as text whatever the JSON type of its items: the number 41000 comes
        // back as "41000".
        Assert.Equal(["http", "127.0.0.1", "41000", "2"], _storage.webInfo);
    }

    [Fact]
    public void FailedLoginsGrowTheTimeOutUpTo14000()
    {
        // Nothing is queued, so each attempt fails. The time-out starts at 7000 and grows by 1000
        // per failure, which makes the eighth attempt 14000; attempts nine and ten are there to
        // show that it stays at that value.
        _app.StepUntil(() => _login.CancelTimes.Count >= 10, maxSeconds: 120);

        Assert.Equal([7000, 8000, 9000, 10000, 11000, 12000, 13000, 14000, 14000, 14000], _login.CancelTimes);
        Assert.Equal(BackendTexts.SlowText, _screen.notifyText.Text);
        Assert.Empty(_loaded);
    }

    [Fact]
    public void FailedLoginsAreTwoSecondsApartOnTheEngineClock()
    {
        var at = new List<double>();
        // Swapped in before the first step so that the first attempt is timed too. The wrapped
        // login has an empty queue, so it keeps failing and the retries keep coming.
        _screen.Connection = new TimedLogin(_login, () => at.Add(_app.Now));

        _app.StepUntil(() => at.Count >= 3, maxSeconds: 30);

        // The pause itself is 2.0 seconds; the extra 0.2 leaves room for a clock that moves in
        // steps.
        Assert.InRange(at[1] - at[0], 2.0, 2.2);
        Assert.InRange(at[2] - at[1], 2.0, 2.2);
    }

    [Fact]
    public void ASuccessfulLoginFetchesTheAccountAndLoadsHomeAtFortyPercent()
    {
        // A failure goes first, so the success is reached by way of a retry and not on the first
        // attempt.
        _login.Results.Enqueue(NakamaManager.LoginResultFailed);
        _login.Results.Enqueue(NakamaManager.LoginResultOk);

        _app.StepUntil(() => _loaded.Count > 0, maxSeconds: 30);

        Assert.Equal([NakamaAutoLogin.HomeSceneIndex], _loaded);
        Assert.Equal(40, _screen.fill);
        Assert.Equal("%40", _screen.text.Text);
        // The image takes a fraction where fill holds a percentage: 40 becomes 0.4, compared to
        // three decimals.
        Assert.Equal(0.4f, _screen.fillImage.FillAmount, 3);
        Assert.Equal(1, _accounts.Calls);
        // The first mirror answered, so none of the others may be asked.
        Assert.Equal([Mirrors[0]], _fetched);
    }

    // what throws → the attempts made before home loads
    [Theory]
    [InlineData("login", new[] { 7000, 8000 })]
    [InlineData("account", new[] { 7000 })]
    public void AStepThatThrowsNeverLeavesTheScreenStuck(string throwing, int[] attempts)
    {
        // In the login row attempt one faults without using up the queued success, so attempt two
        // takes it with 8000. In the account row the login succeeds at 7000 and the fetch then
        // faults; home must still load, without a second login.
        _login.ThrowsFirst = throwing == "login" ? 1 : 0;
        _accounts.Throws = throwing == "account";
        _login.Results.Enqueue(NakamaManager.LoginResultOk);

        _app.StepUntil(() => _loaded.Count > 0, maxSeconds: 30);

        Assert.Equal(attempts, _login.CancelTimes);
        Assert.Equal([NakamaAutoLogin.HomeSceneIndex], _loaded);
    }

    [Fact]
    public void ABannedAccountStopsOnTheSupportPanel()
    {
        _login.Results.Enqueue(NakamaManager.LoginResultBanned);

        _app.Until("the ban panel shows", () => _app.Find(Panel).ActiveSelf, maxSeconds: 30);
        // An ordinary failure would be retried within this time, so the single entry in
        // CancelTimes shows that a ban ends the attempts.
        _app.StepSeconds(10);
        _app.Step("press the support button", () => _app.Click(PanelButton));

        Assert.Equal(BackendTexts.BanText, _app.TextAt(PanelText));
        Assert.Equal(BackendTexts.BanButtonText, _app.TextAt(PanelButton + "/Text"));
        Assert.Single(_login.CancelTimes);
        Assert.Empty(_loaded);
        Assert.Equal(0, _accounts.Calls);
        Assert.Equal([SupportLink], _services.Opened);
    }

    [Fact]
    public void ABlockedStartNeverLogsIn()
    {
        ServeNotice(_ => Task.FromResult("""{"block":true,"message":"تعمیرات"}"""));

        _app.StepSeconds(20);

        Assert.True(_app.Find(Panel).ActiveSelf);
        Assert.Empty(_login.CancelTimes);
        // The bar stays at the value of the notice stage; a start that reaches home stands at 40.
        Assert.Equal(15, _screen.fill);
    }

    [Fact]
    public void AFailingMirrorMovesToTheNextAndASilentOneIsAbandonedAndCancelled()
    {
        var cancelled = new List<bool>();
        // Three mirrors, three behaviours: the first fails at once, the second stays silent until
        // its token is cancelled, the third answers. The fourth must not be asked.
        _screen.FetchText = async (address, token) =>
        {
            _fetched.Add(address);
            if (address == Mirrors[0])
                throw new HttpRequestException("503");
            if (address == Mirrors[1])
            {
                // This task can end only through the token. The callback notes the cancellation
                // and then cancels the task, which releases the await; without that the download
                // would hang for good. RunContinuationsAsynchronously keeps the waiting code from
                // running inside the caller's cancel.
                var never = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
                using (token.Register(() => { cancelled.Add(true); never.TrySetCanceled(token); }))
                    return await never.Task;
            }
            return "{}";
        };

        _app.StepUntil(() => _login.CancelTimes.Count > 0, maxSeconds: 30);

        Assert.Equal(Mirrors[..3], _fetched);
        // Exactly one entry: the silent download was really cancelled, not just left running while
        // the next mirror was tried.
        Assert.Equal([true], cancelled);
        Assert.True(_screen.downloadSuccess);
    }

    [Fact]
    public void NoMirrorAnsweringStillLogsIn()
    {
        ServeNotice(_ => Task.FromException<string>(new HttpRequestException("down")));
        _login.Results.Enqueue(NakamaManager.LoginResultOk);

        _app.StepUntil(() => _loaded.Count > 0, maxSeconds: 30);

        // Each of the four mirrors was tried once, in order, before start-up gave up on the notice
        // and logged in without it.
        Assert.Equal(Mirrors, _fetched);
        Assert.False(_screen.downloadSuccess);
    }

    [Fact]
    public void TheOfflineNoticeShowsWhileTheNetworkIsDownAndHidesWhenItIsBack()
    {
        _login.NetworkUp = false;
        _app.StepSeconds(8);
        // Taken now because the notice is expected to be gone by the end; reading it after the
        // network is back would miss it.
        var shownWhileDown = _screen.notify.ActiveSelf && _screen.notifyText.Text == StateTexts.NoInternetMessage;

        _login.NetworkUp = true;
        _login.Results.Enqueue(NakamaManager.LoginResultOk);
        _app.StepUntil(() => _loaded.Count > 0, maxSeconds: 30);

        Assert.True(shownWhileDown);
        Assert.False(_screen.notify.ActiveSelf);
    }

    /// <summary>
    /// Wraps a FakeLogin to report the moment of each attempt before passing it on. The events
    /// forward their subscriptions to the inner login, so a signal raised there still reaches
    /// whoever subscribed here.
    /// </summary>
    private sealed class TimedLogin(FakeLogin inner, Action attempted) : ILoginConnection
    {
        public event Action? onConnecting { add => inner.onConnecting += value; remove => inner.onConnecting -= value; }
        public event Action? onConnected { add => inner.onConnected += value; remove => inner.onConnected -= value; }

        public bool Network() => inner.Network();

        public Task<int> LoginWithDevice(int cancelTime)
        {
            attempted();
            return inner.LoginWithDevice(cancelTime);
        }
    }
}
