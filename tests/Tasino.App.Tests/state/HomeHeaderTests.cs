/*
 * Runs the home screen header, SetAccount, together with the phone panel, MobileCode, in a UI
 * harness, and checks the texts, panels and requests that follow from the account data. The
 * constructor wires both to one GameStorage, a fake session and an HTTP stub, so no request leaves
 * the process. Most tests call Load, which sets the player and the user record and runs the
 * account load to its end, and then read the header's fields. Two times are at work: frames
 * stepped through _ui and the server time held by _clock, and each has to be moved by the test.
 */
using System.Net.Http;
using Tasino.App.Backend;
using Tasino.App.State;
using Tasino.App.Tests.Backend;
using Tasino.Engine;
using Tasino.Engine.Testing;
using Tasino.Platform.Backend;
using Tasino.App.Header;

namespace Tasino.App.Tests.State;

/// <summary>
/// xUnit does not run test classes of one collection in parallel, so this class does not overlap
/// with the others in that collection.
/// </summary>
[Collection(ManagerSingletons.Name)]
public sealed class HomeHeaderTests : IDisposable
{
    private readonly ScreenHarness _ui = new();
    private readonly RecordingNotify _notify = new();
    private readonly FakeSessionHost _session = new();
    private readonly StateClock _clock = new();
    private readonly GameStorage _state;
    private readonly SetAccount _header;
    private readonly List<string> _queries = [];
    private readonly StubHttp _http;

    public HomeHeaderTests()
    {
        // Unescapes the query before storing it, so tests can compare plain text. Every request
        // gets an empty user list, which for a referral code means that nobody has it.
        _http = new StubHttp((request, _) =>
        {
            _queries.Add(Uri.UnescapeDataString(request.RequestUri!.Query));
            return StubHttp.Json("""{"users":[]}""");
        });
        _state = new GameStorage(serverNow: () => _clock.ServerMs) { NotifySink = _notify };
        _session.client = new BackendClient("http", "game.localhost", 7350, "test-key", _http);
        _session.session = TestSessions.Make();
        _header = new SetAccount { Storage = _state, Host = _session, NotifySink = _notify };
        _panel = new MobileCode { Storage = _state, Host = _session, NotifySink = _notify };
        // Both nodes join the tree and one frame runs before a test body starts.
        _ui.Root.AddChild(_header.CreateNode());
        _ui.Root.AddChild(_panel.CreateNode());
        _ui.Step();
    }

    private readonly MobileCode _panel;

    public void Dispose()
    {
        _session.client?.Dispose();
        _ui.Dispose();
    }

    private SetAccount View => _header;

    /// <summary>
    /// Keeps stepping frames until the task is done. GetResult then rethrows the task's own
    /// exception, not wrapped in an AggregateException, so a failed load fails the test with its
    /// real cause.
    /// </summary>
    private void Await(Task task, string what)
    {
        _ui.Until(what, () => task.IsCompleted, 60);
        task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Storage is filled before the load because the header works from it. A record is put in place
    /// even when the caller gives none, so only the test for a lost record runs without one.
    /// </summary>
    private void Load(string metadata, UserData? record = null)
    {
        _state.myPlayerInfo = new PlayerInfo("me", "1000000001", "سارا", "", metadata, 0, 0, "fa", "", "");
        _state.userData = record ?? new UserData();
        Await(_header.ObtainNameAsync(), "the account load");
    }

    [Fact]
    public void A_user_record_the_server_lost_reads_empty_and_no_load_sets_off_another_without_end()
    {
        // Counts GET requests only; the metadata write is counted separately by its path. This
        // test uses its own stub because the shared one answers with a list of users and not with
        // an account.
        var fetches = 0;
        using var http = new StubHttp((request, _) =>
        {
            if (request.Method == HttpMethod.Get)
                fetches++;
            return StubHttp.Json("""{"user":{"id":"me","username":"1000000001","metadata":"{\"S\":150}"},"wallet":"{\"coin\":3,\"gem\":4}"}""");
        });
        using var client = new BackendClient("http", "game.localhost", 7350, "test-key", http);
        var host = new FakeSessionHost { client = client, session = TestSessions.Make() };
        var users = new NakamaUserManager { Host = host, Notify = _notify, Storage = _state };
        _ui.Root.AddChild(new Node("Users") { Behaviours = [users] });
        _header.Users = users;
        _ui.Step();

        _header.ObtainName();
        _ui.Until("the account load", () => View.coinText.Text == "3");
        // Extra frames after the load has finished, so that a load which sets off another one
        // would show up as a higher count.
        _ui.Steps(100);

        // one fetch for the missing record; the build marks written once
        Assert.Equal((1, 1), (fetches, http.Requests.Count(r => r.Path == "/v2/rpc/SetMetaDataRpc")));
        // A score of 150 lies between the thresholds 100 and 300, hence level 2. The 3 and 4 come
        // from the wallet text in the stubbed answer.
        Assert.Equal(("2", "3", "4"), (View.Level.Text, View.coinText.Text, View.gemText.Text));
        Assert.NotNull(_state.userData);
        Assert.Equal(View.fCodePanel.ActiveSelf, View.signaturePanel.ActiveSelf);
    }

    /// <summary>
    /// The score text puts the next threshold ahead of the score, and the fill is the share of the
    /// way between two thresholds: for 200 that is (200 - 100) / (300 - 100) = 0.5. Reaching 100
    /// exactly starts level 2 with an empty bar.
    /// </summary>
    public static TheoryData<string, int, string, float> LevelBar => new()
    {
        { """{"S":99}""", 1, "<size=50>100  /</size>  99", 0.99f },
        { """{"S":100}""", 2, "<size=50>300  /</size>  100", 0f },
        { """{"S":200}""", 2, "<size=50>300  /</size>  200", 0.5f },
        { """{}""", 1, "<size=50>100  /</size>  0", 0f },
        // a score past 32 bits is read whole, and past the last level the bar is full
        { """{"S":5000000000}""", 1000, "<size=50>50050000  /</size>  5000000000", 1f },
    };

    [Theory]
    [MemberData(nameof(LevelBar))]
    public void The_level_bar_shows_the_level_the_next_threshold_and_the_way_to_it(string metadata, int level, string score, float fill)
    {
        Load(metadata);
        Assert.Equal((level.ToString(System.Globalization.CultureInfo.InvariantCulture), score), (View.Level.Text, View.Score.Text));
        Assert.Equal(fill, View.LevelImage.FillAmount, 3);
        Assert.Equal(level, _state.myLevel);
    }

    [Fact]
    public void The_VIP_countdown_reads_days_first_in_right_to_left_and_ticks_each_second()
    {
        // 1 day, 2 hours, 3 minutes and 4 seconds. Clock writes the seconds first and the days
        // last, so that the days come first when read from right to left.
        const double left = 86_400_000 + 2 * 3_600_000 + 3 * 60_000 + 4_000;
        Assert.Equal("04 : 03 : 02 : 01", Countdown.Clock(left));
        Assert.Equal(" 1 روز و  2 ساعت و  3 دقیقه و  4 ثانیه", Countdown.Words(left));

        // With $$ the doubled braces insert a value and single ones are plain JSON. Both times are
        // absolute ends in server milliseconds; 2,500 ms left shows as 2 whole seconds.
        Load($$"""{"V":{{_clock.ServerMs + left}}}""", new UserData { assets = { ["removeADs"] = _clock.ServerMs + 2_500 } });
        Assert.Equal(("04 : 03 : 02 : 01", "02 : 00 : 00 : 00"), (View._vipText.Text, View._removeADText.Text));
        Assert.True(_state.VIP && _state.rAD && View._vip.ActiveSelf && !View._noVip.ActiveSelf);

        _ui.Steps(20);
        // No frame is stepped between this move and the assert, so the new texts must already be
        // there from the 20 frames before it.
        _clock.Advance(1);
        Assert.Equal(("03 : 03 : 02 : 01", "01 : 00 : 00 : 00"), (View._vipText.Text, View._removeADText.Text));
        // After 40 more frames the 2.5 seconds have run out, and the label goes back to the offer
        // text.
        _ui.Steps(40);
        Assert.Equal(HeaderTexts.RemoveAds, View._removeADText.Text);
    }

    [Fact]
    public void VIP_that_ends_now_still_counts_and_a_past_one_shows_no_subscription()
    {
        // The end time equals the current server time, so nothing is left and VIP still holds. One
        // second later, after some frames, the header has switched it off.
        Load($$"""{"V":{{_clock.ServerMs}}}""");
        Assert.True(_state.VIP);
        _clock.Advance(1);
        _ui.Steps(20);
        Assert.Equal((false, HeaderTexts.NoSubscription), (_state.VIP, View._vipText.Text));
        Assert.True(View.noVip.ActiveSelf && View._noVip.ActiveSelf);
    }

    /// <summary>
    /// Nine or eleven digits, Latin or Persian, are turned down on the spot with a toast, and an
    /// empty field does nothing at all.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("123456789", HeaderTexts.WrongReferral)]
    [InlineData("12345678901", HeaderTexts.WrongReferral)]
    [InlineData("۱۲۳۴۵۶۷۸۹", HeaderTexts.WrongReferral)]
    public void A_code_that_cannot_be_a_user_name_asks_nothing(string code, string? toast)
    {
        View.fCodeInput.Text = code;
        _ui.Step("press the referral button", () => _ui.Click("HomeHeader/Header/Offers/Referral/Set"));
        // Gives a wrongly started request a few frames to reach the stub before the check that
        // there is none.
        _ui.Steps(5);
        Assert.Empty(_http.Requests);
        Assert.Equal(toast is null ? [] : [toast], _notify.Toasts.Select(t => t.Text));
    }

    [Fact]
    public void A_code_of_nobody_is_told_wrong_and_the_overlay_is_hidden()
    {
        // Ten Persian digits have a valid length, so the server is asked, and the query must carry
        // them converted to Latin digits.
        View.fCodeInput.Text = "۱۲۳۴۵۶۷۸۹۰";
        _ui.Step("press the referral button", () => _ui.Click("HomeHeader/Header/Offers/Referral/Set"));
        _ui.Until("the referral answer", () => _notify.Toasts.Count > 0);
        Assert.Equal("/v2/user", Assert.Single(_http.Requests).Path);
        Assert.Contains("usernames=1234567890", _queries.Single());
        Assert.Equal([HeaderTexts.WrongReferral], _notify.Toasts.Select(t => t.Text));
        Assert.Equal("loading off", _notify.LastLoading);
    }

    /// <summary>
    /// The signature offer depends on the signature flag alone. The referral offer needs both an
    /// empty friend code and no signature: the last row has no friend code and still hides it.
    /// </summary>
    [Theory]
    [InlineData(false, "", true, true)]
    [InlineData(false, "1000000002", true, false)]
    [InlineData(true, "", false, false)]
    public void The_signature_and_referral_offers_follow_the_user_record(bool signature, string friendCode, bool signatureShown, bool referralShown)
    {
        Load("{}", new UserData { signature = signature, friendCode = friendCode });
        Assert.Equal((signatureShown, referralShown), (View.signaturePanel.ActiveSelf, View.fCodePanel.ActiveSelf));
    }

    [Theory]
    [InlineData("""{"SITE":1}""", true)]
    [InlineData("""{"SITE":0}""", false)]
    [InlineData("""{}""", true)]
    public void The_web_site_button_follows_the_remote_setting_and_stays_as_it_was_without_one(string remote, bool shown)
    {
        // The first load makes the button visible, so the row without the setting can show that
        // the second load left it alone.
        _state.systemDataDic["messages"] = """{"SITE":1}""";
        Load("{}");
        _state.systemDataDic["messages"] = remote;
        Load("{}");
        Assert.Equal(shown, View.websiteButton.Node.ActiveSelf);
    }

    [Fact]
    public void The_phone_row_opens_the_phone_panel()
    {
        Load("{}");
        Assert.False(_panel.IsShown);
        _ui.Step("press the phone row", () => _ui.Click("HomeHeader/Header/Mobile"));
        _ui.Until("the panel shows", () => _panel.IsShown && _panel.mobilePanelText.Text.Length > 0);
        Assert.True(_panel.Group.Interactable);
    }

    /// <summary>
    /// Only the form starting with 09 counts as a registered number and locks the row. The same
    /// digits without the 0 or with +98, like a missing id, leave the offer to register and keep
    /// the row pressable.
    /// </summary>
    [Theory]
    [InlineData("09123456789", "09123456789", false)]
    [InlineData("9123456789", HeaderTexts.RegisterMobile, true)]
    [InlineData("+989123456789", HeaderTexts.RegisterMobile, true)]
    [InlineData(null, HeaderTexts.RegisterMobile, true)]
    public void The_phone_row_shows_a_verified_number_or_offers_to_register_one(string? customId, string shown, bool pressable)
    {
        _session.Account = new Tasino.Protocol.Api.ApiAccount { CustomId = customId };
        Load("{}");
        Assert.Equal((shown, pressable), (View.mobileText.Text, View.mobileButton.Interactable));
    }
}
