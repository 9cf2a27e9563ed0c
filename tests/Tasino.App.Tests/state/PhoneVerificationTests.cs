/*
 * Drives the phone panel against an embedded server, from typed number to registered account. Each
 * test gets its own server, temporary data folder, device account and panel. The tests read the
 * sent codes back from the server's outbox file, and they step UI frames while server work is
 * pending instead of blocking. Press calls a panel method and waits for its task, while Click goes
 * through the button and waits for its visible outcome. ServerSessionHost joins the panel to the
 * real client and records the procedures called.
 */
using Microsoft.Extensions.DependencyInjection;
using Tasino.App.Backend;
using Tasino.App.State;
using Tasino.App.Tests.Backend;
using Tasino.Engine.Testing;
using Tasino.Platform.Backend;
using Tasino.Protocol.Api;
using Tasino.Server.Hosting;
using Tasino.Server.Procedures;
using Tasino.App.Header;

namespace Tasino.App.Tests.State;

/// <summary>The phone panel against the real server: its replies, the toasts they show and the cool-downs after them.</summary>
[Collection(ManagerSingletons.Name)]
public sealed class PhoneVerificationTests : IAsyncLifetime
{
    /// <summary>
    /// Passed to the server as its tries per code and reused as the loop count of the wrong-code
    /// test, so the two stay equal.
    /// </summary>
    private const int Attempts = 3;
    private readonly string _folder = Directory.CreateTempSubdirectory("tasino-phone-").FullName;
    private EmbeddedServer _server = null!;
    private ScreenHarness _ui = null!;
    private readonly RecordingNotify _notify = new();
    private ServerSessionHost _host = null!;
    private GameStorage _state = null!;
    private MobileCode _panel = null!;

    // The server starts and stops on pool threads: a frame context an earlier test left on this thread is never
    // pumped here, and an await resuming on it would wait for ever.
    public Task InitializeAsync()
    {
        _server = Task.Run(() => EmbeddedServer.StartAsync(new EmbeddedServerOptions
        {
            DataDirectory = _folder,
            Settings = { ["Tasino:PhoneCodes:AttemptsPerCode"] = Attempts.ToString(System.Globalization.CultureInfo.InvariantCulture) },
            ConfigureServices = services => services.AddTasinoProcedures(),
        })).GetAwaiter().GetResult();
        // The port is read from the running server, so the client can be built only after the
        // start has finished.
        var client = new BackendClient("http", "game.localhost", _server.BaseAddress.Port, _server.ServerKey);
        // A new GUID in the device name gives each test a device the server has not seen, with no
        // number registered.
        var session = Task.Run(() => client.AuthenticateDeviceAsync("phone-test-device-" + Guid.NewGuid().ToString("N"))).GetAwaiter().GetResult();
        _host = new ServerSessionHost(client, session);
        _ui = new ScreenHarness();
        _state = new GameStorage { NotifySink = _notify, myLevel = 1 };
        _state.Publish();
        _panel = new MobileCode { Storage = _state, Host = _host, NotifySink = _notify };
        _ui.Root.AddChild(_panel.CreateNode());
        // One frame runs so that the panel's nodes are live before a test touches its fields.
        _ui.Step();
        return Task.CompletedTask;
    }

    public Task DisposeAsync()
    {
        // Order matters: the screen and client go first, then the server stops, and only then is
        // the folder deleted, because the server keeps its data there.
        _ui.Dispose();
        _host.client.Dispose();
        Task.Run(_server.StopAsync).GetAwaiter().GetResult();
        Directory.Delete(_folder, recursive: true);
        return Task.CompletedTask;
    }

    private MobileCode View => _panel;

    private string LastToast => _notify.Toasts[^1].Text;

    /// <summary>
    /// Each outbox line is split at tabs, with the number in field 1 and the code in field 2. Last
    /// picks the newest code for that number and throws if none was sent.
    /// </summary>
    private string SentCode(string number) =>
        File.ReadLines(Path.Combine(_folder, "sms-outbox.txt")).Select(l => l.Split('\t')).Last(f => f[1] == number)[2];

    private void Press(Func<Task> action, string what) => Await(action(), what);

    private T Await<T>(Task<T> task, string what = "the call")
    {
        // Frames are stepped until the task completes, because panel code may need them to
        // continue. GetResult then no longer blocks, and it rethrows the task's own exception.
        ServerUntil(what, () => task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    private void Await(Task task, string what = "the call")
    {
        ServerUntil(what, () => task.IsCompleted);
        task.GetAwaiter().GetResult();
    }

    // The server answers on other threads: frames wait for their work, within a bound.
    private void ServerUntil(string what, Func<bool> condition) =>
        Assert.True(_ui.Host.StepUntil(condition, ScreenHarness.FrameSeconds, 2_000, TimeSpan.FromSeconds(20)), "gave up waiting for " + what);

    /// <summary>Presses a button of the panel through the hit-testing and waits for the server's answer to land.</summary>
    private void Click(string button, string what)
    {
        // The toast count is taken before the click, so an older toast cannot be mistaken for this
        // click's answer.
        var toasts = _notify.Toasts.Count;
        _ui.Step(what, () => _ui.Click("MobileCode/Card/" + button));
        // Both signs are needed: the toast may arrive before the loading overlay is taken down,
        // and the tests check the panel after both.
        ServerUntil(what, () => _notify.Toasts.Count > toasts && _notify.LastLoading == "loading off");
    }

    [Fact]
    public void A_wrong_code_is_told_and_cooled_down_and_past_its_tries_not_even_the_right_code_counts()
    {
        Press(_panel.init, "opening");
        // Until a number has been sent there is no code to check, so the code field and its button
        // start disabled.
        Assert.False(View.mobileCodeInput.Interactable || View.mobileCodeSend.Interactable);
        Assert.True(_panel.free);

        View.mobileNumberInput.Text = "۰۹۱۲۳۴۵۶۷۸۹";
        Click("Number/Send", "send the number");
        Assert.Equal("کد تأیید به 09123456789 ارسال شد", _notify.Toasts[0].Text);
        // The number was typed in Persian digits and the field now holds it in Latin ones. Sending
        // also swaps the buttons: the code button opens while the number button waits out its
        // cool-down.
        Assert.Equal(("09123456789", true, false), (View.mobileNumberInput.Text, View.mobileCodeSend.Interactable, View.mobileNumberSend.Interactable));
        // engine time runs on while the server answers: the label counts down from 20
        Assert.Matches("^(1[5-9]|20)" + MobileCodeTexts.SecondsSuffix + "$", View.sendButtonText.Text);
        // The parts run from seconds up to days: 59 minutes, 23 hours and 0 days, just under one
        // day. Only the seconds may vary, as time passes during the call.
        Assert.Matches(@"^\d\d : 59 : 23 : 00$", View.mobilePanelTime.Text);
        Assert.Equal("loading off", _notify.LastLoading);

        var code = SentCode("09123456789");
        // The guess must differ from the real code, so 111111 is used in the one case where the
        // code is 000000.
        var wrong = code == "000000" ? "111111" : "000000";
        for (var i = 0; i < Attempts; i++)
        {
            View.mobileCodeInput.Text = wrong;
            Click("Code/Send", "check a wrong code");
            Assert.Equal(("کد ارسالی اشتباه است", ""), (LastToast, View.mobileCodeInput.Text));
            Assert.Equal((false, "30" + MobileCodeTexts.SecondsSuffix), (View.mobileCodeSend.Interactable, View.sendCodeButtonText.Text));
            // The button stays closed for the 30 seconds on its label, so the next try has to
            // wait. The bound of 31 leaves one second to spare.
            _ui.Until("the code cool-down", () => View.mobileCodeSend.Interactable, 31);
            Assert.Equal(MobileCodeTexts.SendCode, View.sendCodeButtonText.Text);
        }
        // The three allowed tries are used up, so even the right code gets the same wrong-code
        // toast.
        View.mobileCodeInput.Text = code;
        Click("Code/Send", "check the right code too late");
        Assert.Equal("کد ارسالی اشتباه است", LastToast);
        Assert.True(View.IsShown);
        // Asks the server itself: the account still has no number, so the refusal is not just a
        // matter of what the panel shows.
        Assert.Null(Await(_host.client.GetAccountAsync(_host.session)).CustomId);
        Assert.Equal("loading off", _notify.LastLoading);
    }

    [Fact]
    public void The_right_code_registers_the_number_and_closes_the_panel_and_a_second_send_is_paid()
    {
        Press(_panel.init, "opening");
        View.mobileNumberInput.Text = "09350000001";
        Press(_panel.mobileSend, "sending the number");
        // The send cool-down counts down from 20, so a bound of 21 is enough.
        _ui.Until("the send cool-down", () => View.mobileNumberSend.Interactable, 21);
        // The first send used up the free code, so the button now offers a resend at a price of 5
        // and free is false.
        Assert.Equal("ارسال مجدد کد\n5💎", View.sendButtonText.Text);
        Assert.False(_panel.free);

        // Retypes the code in Persian digits by offset, so '7' becomes '۰' + 7 = '۷'. The check
        // has to accept them as it does for numbers.
        View.mobileCodeInput.Text = string.Concat(SentCode("09350000001").Select(c => (char)('۰' + (c - '0'))));
        Press(_panel.mobileTokenSend, "checking the code");
        Assert.Equal("شماره 09350000001 برای شما ثبت شد", LastToast);
        Assert.False(View.IsShown);
        Assert.Equal("09350000001", Await(_host.client.GetAccountAsync(_host.session)).CustomId);
    }

    [Fact]
    public void A_change_code_moves_the_device_and_the_device_logs_in_again()
    {
        // another account holds the number
        using (var other = new BackendClient("http", "game.localhost", _server.BaseAddress.Port, _server.ServerKey))
        {
            var session = Await(other.AuthenticateDeviceAsync("phone-owner-" + Guid.NewGuid().ToString("N")));
            // The owner registers the number with the same two procedures the panel uses, sent
            // straight through a second client. Without this the number would be free and the
            // change would have no account to move to.
            Await(other.RpcAsync(session, MobileCode.SendRpc, """{"mobile":"09120000002"}"""));
            Await(other.RpcAsync(session, MobileCode.CheckRpc, $$"""{"token":"{{SentCode("09120000002")}}"}"""));
        }
        var relogins = 0;
        // Replaces the login with a counter that completes at once, so the test proves the panel
        // asks for a new login exactly once without performing it.
        _panel.Relogin = () => { relogins++; return Task.CompletedTask; };
        // The balance of 20 covers the price of 5 that the change button shows.
        _state.myGem = 20;

        Press(_panel.init1, "opening the change");
        Assert.Equal("ارسال کد\n5💎", View.sendButtonText.Text);
        View.mobileNumberInput.Text = "09120000002";
        Press(_panel.mobileSend1, "sending the number");
        Assert.Equal("کد تأیید به 09120000002 ارسال شد", _notify.Toasts[0].Text);
        // The outbox now holds two codes for this number, the owner's and the one just sent.
        // SentCode returns the later one.
        View.mobileCodeInput.Text = SentCode("09120000002");
        Press(_panel.mobileTokenSend1, "checking the code");

        Assert.Equal(("شماره 09120000002 برای شما ثبت شد", 1, false), (LastToast, relogins, View.IsShown));
        Assert.Equal("loading off", _notify.LastLoading);
    }

    [Theory]
    [InlineData("9123456789", MobileCodeTexts.WrongFormat)]
    [InlineData("0912345678", MobileCodeTexts.WrongFormat)]
    public void A_number_that_is_no_mobile_number_never_reaches_the_server(string typed, string toast)
    {
        Press(_panel.init, "opening");
        View.mobileNumberInput.Text = typed;
        Press(_panel.mobileSend, "sending");
        Assert.Equal((toast, ""), (LastToast, View.mobileNumberInput.Text));
        // The empty call list shows that the format check runs on the client before any procedure
        // is sent. The field is also cleared for a new try.
        Assert.Empty(_host.Calls);
    }

    /// <summary>The real client and session; procedures go through the client as the connection manager sends them.</summary>
    private sealed class ServerSessionHost(BackendClient client, BackendSession session) : IBackendSessionHost
    {
        public List<string> Calls { get; } = [];
        public BackendClient client { get; } = client;
        public BackendSession session { get; } = session;
        /// <summary>
        /// The interface declares these two as nullable. The explicit members satisfy it, while the
        /// tests use the non-null public properties without null checks.
        /// </summary>
        BackendClient? IBackendSessionHost.client => client;
        BackendSession? IBackendSessionHost.session => session;
        public IMatchSocket? socket => null;
        public ApiAccount? Account { get; set; }
        public bool disConnect => false;
        public bool newSocket { get; set; }
        public bool closeSocket => false;
        /// <summary>
        /// Both events drop their subscribers and are never raised, so nothing in these tests can
        /// depend on a reconnect or login notice.
        /// </summary>
        public event Action? onNewSocket { add { } remove { } }
        public event Action? onLoginSuccess { add { } remove { } }
        public void connectionReceive() { }
        public void setOnline() { }
        public void Disconnect(string reason) { }

        public async Task<string?> SendRPC(string id, string payload)
        {
            // Recorded before the call is made, so a procedure that fails is listed too.
            Calls.Add(id);
            try
            {
                return (await client.RpcAsync(session, id, payload)).Payload;
            }
            catch (BackendException)
            {
                // A refusal from the backend becomes null, the panel's sign of a failed call.
                // Other exceptions pass through and fail the test.
                return null;
            }
        }
    }
}
