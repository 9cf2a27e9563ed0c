using Microsoft.Extensions.DependencyInjection;
using Tasino.App.Backend;
using Tasino.App.State;
using Tasino.App.Tests.Backend;
using Tasino.Platform.Backend;
using Tasino.Protocol.Api;
using Tasino.Server.Hosting;
using Tasino.Server.Procedures;

namespace Tasino.App.Tests.State;

/// <summary>The phone panel against the real server: its replies, the toasts they show and the cool-downs after them.</summary>
[Collection(ManagerSingletons.Name)]
public sealed class PhoneVerificationTests : IAsyncLifetime
{
    private const int Attempts = 3;
    private readonly string _folder = Directory.CreateTempSubdirectory("tasino-phone-").FullName;
    private EmbeddedServer _server = null!;
    private ManagerHarness _app = null!;
    private ServerSessionHost _host = null!;
    private GameStorage _state = null!;
    private MobileCode _panel = null!;

    public async Task InitializeAsync()
    {
        _server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions
        {
            DataDirectory = _folder,
            Settings = { ["Tasino:PhoneCodes:AttemptsPerCode"] = Attempts.ToString(System.Globalization.CultureInfo.InvariantCulture) },
            ConfigureServices = services => services.AddTasinoProcedures(),
        });
        var client = new BackendClient("http", "game.localhost", _server.BaseAddress.Port, _server.ServerKey);
        var session = await client.AuthenticateDeviceAsync("phone-test-device-" + Guid.NewGuid().ToString("N"));
        _host = new ServerSessionHost(client, session);
        _app = new ManagerHarness();
        _state = new GameStorage { NotifySink = _app.Notify, myLevel = 1 };
        _state.Publish();
        _panel = MobileCodeLayout.Build(_app.Root);
        _panel.Storage = _state;
        _panel.Host = _host;
        _panel.NotifySink = _app.Notify;
        _app.Step();
    }

    public async Task DisposeAsync()
    {
        _app.Dispose();
        _host.client.Dispose();
        await _server.StopAsync();
        Directory.Delete(_folder, recursive: true);
    }

    private MobileCodeView View => _panel.View;

    private string LastToast => _app.Notify.Toasts[^1].Text;

    private string SentCode(string number) =>
        File.ReadLines(Path.Combine(_folder, "sms-outbox.txt")).Select(l => l.Split('\t')).Last(f => f[1] == number)[2];

    private void Press(Func<Task> action, string what) => _app.Await(action(), what);

    [Fact]
    public void A_wrong_code_is_told_and_cooled_down_and_past_its_tries_not_even_the_right_code_counts()
    {
        Press(_panel.init, "opening");
        Assert.False(View.mobileCodeInput.Interactable || View.mobileCodeSend.Interactable);
        Assert.True(_panel.free);

        View.mobileNumberInput.Text = "۰۹۱۲۳۴۵۶۷۸۹";
        Press(_panel.mobileSend, "sending the number");
        Assert.Equal("کد تأیید به 09123456789 ارسال شد", _app.Notify.Toasts[0].Text);
        Assert.Equal(("09123456789", true, false), (View.mobileNumberInput.Text, View.mobileCodeSend.Interactable, View.mobileNumberSend.Interactable));
        Assert.Equal("20" + MobileCode.SecondsSuffix, View.sendButtonText.Text);
        Assert.StartsWith("59 : 59 : 23 : 00", View.mobilePanelTime.Text);
        Assert.Equal("loading off", _app.Notify.LastLoading);

        var code = SentCode("09123456789");
        var wrong = code == "000000" ? "111111" : "000000";
        for (var i = 0; i < Attempts; i++)
        {
            View.mobileCodeInput.Text = wrong;
            Press(_panel.mobileTokenSend, "checking a wrong code");
            Assert.Equal(("کد ارسالی اشتباه است", ""), (LastToast, View.mobileCodeInput.Text));
            Assert.Equal((false, "30" + MobileCode.SecondsSuffix), (View.mobileCodeSend.Interactable, View.sendCodeButtonText.Text));
            _app.Until(() => View.mobileCodeSend.Interactable, "the code cool-down", maxFrames: 700);
            Assert.Equal(MobileCode.SendCodeText, View.sendCodeButtonText.Text);
        }
        View.mobileCodeInput.Text = code;
        Press(_panel.mobileTokenSend, "checking the right code too late");
        Assert.Equal("کد ارسالی اشتباه است", LastToast);
        Assert.True(View.Panel.ActiveSelf);
        Assert.Null(_app.Await(_host.client.GetAccountAsync(_host.session)).CustomId);
        Assert.Equal("loading off", _app.Notify.LastLoading);
    }

    [Fact]
    public void The_right_code_registers_the_number_and_closes_the_panel_and_a_second_send_is_paid()
    {
        Press(_panel.init, "opening");
        View.mobileNumberInput.Text = "09350000001";
        Press(_panel.mobileSend, "sending the number");
        _app.Until(() => View.mobileNumberSend.Interactable, "the send cool-down", maxFrames: 500);
        Assert.Equal("ارسال مجدد کد\n5💎", View.sendButtonText.Text);
        Assert.False(_panel.free);

        View.mobileCodeInput.Text = string.Concat(SentCode("09350000001").Select(c => (char)('۰' + (c - '0'))));
        Press(_panel.mobileTokenSend, "checking the code");
        Assert.Equal("شماره 09350000001 برای شما ثبت شد", LastToast);
        Assert.False(View.Panel.ActiveSelf);
        Assert.Equal("09350000001", _app.Await(_host.client.GetAccountAsync(_host.session)).CustomId);
    }

    [Fact]
    public void A_change_code_moves_the_device_and_the_device_logs_in_again()
    {
        // another account holds the number
        using (var other = new BackendClient("http", "game.localhost", _server.BaseAddress.Port, _server.ServerKey))
        {
            var session = _app.Await(other.AuthenticateDeviceAsync("phone-owner-" + Guid.NewGuid().ToString("N")));
            _app.Await(other.RpcAsync(session, MobileCode.SendRpc, """{"mobile":"09120000002"}"""));
            _app.Await(other.RpcAsync(session, MobileCode.CheckRpc, $$"""{"token":"{{SentCode("09120000002")}}"}"""));
        }
        var relogins = 0;
        _panel.Relogin = () => { relogins++; return Task.CompletedTask; };
        _state.myGem = 20;

        Press(_panel.init1, "opening the change");
        Assert.Equal("ارسال کد\n5💎", View.sendButtonText.Text);
        View.mobileNumberInput.Text = "09120000002";
        Press(_panel.mobileSend1, "sending the number");
        Assert.Equal("کد تأیید به 09120000002 ارسال شد", _app.Notify.Toasts[0].Text);
        View.mobileCodeInput.Text = SentCode("09120000002");
        Press(_panel.mobileTokenSend1, "checking the code");

        Assert.Equal(("شماره 09120000002 برای شما ثبت شد", 1, false), (LastToast, relogins, View.Panel.ActiveSelf));
        Assert.Equal("loading off", _app.Notify.LastLoading);
    }

    [Theory]
    [InlineData("9123456789", MobileCode.WrongFormatText)]
    [InlineData("0912345678", MobileCode.WrongFormatText)]
    public void A_number_that_is_no_mobile_number_never_reaches_the_server(string typed, string toast)
    {
        Press(_panel.init, "opening");
        View.mobileNumberInput.Text = typed;
        Press(_panel.mobileSend, "sending");
        Assert.Equal((toast, ""), (LastToast, View.mobileNumberInput.Text));
        Assert.Empty(_host.Calls);
    }

    /// <summary>The real client and session; procedures go through the client as the connection manager sends them.</summary>
    private sealed class ServerSessionHost(BackendClient client, BackendSession session) : IBackendSessionHost
    {
        public List<string> Calls { get; } = [];
        public BackendClient client { get; } = client;
        public BackendSession session { get; } = session;
        BackendClient? IBackendSessionHost.client => client;
        BackendSession? IBackendSessionHost.session => session;
        public IMatchSocket? socket => null;
        public ApiAccount? Account { get; set; }
        public bool disConnect => false;
        public bool newSocket { get; set; }
        public bool closeSocket => false;
        public event Action? onNewSocket { add { } remove { } }
        public void connectionReceive() { }
        public void setOnline() { }
        public void Disconnect(string reason) { }

        public async Task<string?> SendRPC(string id, string payload)
        {
            Calls.Add(id);
            try
            {
                return (await client.RpcAsync(session, id, payload)).Payload;
            }
            catch (BackendException)
            {
                return null;
            }
        }
    }
}
