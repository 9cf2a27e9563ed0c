/*
 * Checks that values travel from backend code to the screen by way of shared models. In
 * ModelBindingTests the constructor publishes a GameStorage, puts it in the tree with a
 * MultiplayerManager and then builds the home scene; the tests feed in a notification or a failed
 * join and read the labels and button. BusyOverlayTests gives one BusyModel to both the overlay
 * and the connection, then holds an HTTP reply back to observe the overlay before and after it.
 * Both need a frame stepped after the nodes are added, before anything is checked.
 */
using Tasino.App.Backend;
using Tasino.App.Header;
using Tasino.App.Shell;
using Tasino.App.State;
using Tasino.App.Tests.Backend;
using Tasino.Engine;
using Tasino.Platform.Backend;
using Tasino.Protocol.Api;

namespace Tasino.App.Tests.Shell;

/// <summary>
/// The screens show the models and nothing else writes them: the managers below are handed the models only, never
/// the screens, and what they set shows on the home screen.
/// </summary>
[Collection(AppStatics.Name)]
public sealed class ModelBindingTests : IDisposable
{
    private const string Gone = "gone-match";
    private readonly AppHarness _app = new();
    /// <summary>
    /// Both clocks are fixed, so no test here depends on elapsed time in the storage.
    /// </summary>
    private readonly GameStorage _state = new(serverNow: () => 1_000_000, clockSeconds: () => 0);
    private readonly FakeSessionHost _session = new();
    private readonly FakeMatchSocket _socket = new();
    private readonly RecordingNotify _notify = new();
    private readonly MultiplayerManager _layer;

    public ModelBindingTests()
    {
        _session.socket = _socket;
        _state.NotifySink = _notify;
        // Published before the scene is built, because HomeScene.Build receives only the scene and
        // no model.
        _state.Publish();
        _layer = new MultiplayerManager { Host = _session, Notify = _notify, Storage = _state };
        _app.Root.AddChild(new Node("Managers") { Behaviours = [_state, _layer] });
        HomeScene.Build(_app.Scene);
        _app.Step("the home screen starts", () => { });
    }

    public void Dispose() => _app.Dispose();

    private MainMenuController Hub => _app.Find("HomeScreen").GetBehaviour<HomeScreen>()!.Hub;

    private SetAccount Header => _app.Find("HomeScreen/HomeHeader").GetBehaviour<SetAccount>()!;

    /// <summary>
    /// Coins and gems each have two labels, so a wallet of 25 and 3 must read 25, 25, 3, 3.
    /// </summary>
    private (string, string, string, string) Wallet =>
        (Header.coinText.Text, Header._coinText.Text, Header.gemText.Text, Header._gemText.Text);

    [Fact]
    public void A_wallet_notification_changes_the_headers_coins_through_the_account_alone()
    {
        _app.Step("a wallet notification from the server", () => Hub.NotificationReceived(new ApiNotification
        {
            Code = (int)NotificationCode.Wallet,
            SenderId = NotificationSender.SystemUserId,
            Content = """{"previous":{"coin":10,"gem":1},"updated":{"coin":25,"gem":3}}""",
        }));
        Assert.Equal(("25", "25", "3", "3"), Wallet);
        Assert.Equal((25, 3), (_state.Account.Coins.Value, _state.Account.Gems.Value));

        // whoever sets the account, the header follows; a header that is gone lets go of it
        _state.Account.SetWallet(7, 0);
        Assert.Equal(("7", "7", "0", "0"), Wallet);
        _app.Find("HomeScreen").Destroy();
        // Destroying the screen must bring the listener counts to zero; a leftover listener would
        // keep writing to the labels of a destroyed header.
        Assert.Equal((0, 0), (_state.Account.Coins.Listeners, _state.Account.Gems.Listeners));
    }

    [Fact]
    public void A_gone_match_hides_the_return_button_through_the_marks_alone()
    {
        var button = _app.Find("HomeScreen/HomeContent/ReturnToMatch");
        Hub.lastMatchID = Gone;
        // Raised by hand to prove that the button follows the mark before the join is expected to
        // lower it.
        Hub.Marks.ReturnShown.Value = true;
        Assert.True(button.ActiveSelf);
        // the layer holds the home screen's marks, no screen
        Assert.Same(Hub.Marks, _layer.Marks);

        // The socket fails with NotFound, yet the join below must complete without throwing and
        // clear both the mark and the remembered id.
        _socket.Join = _ => Task.FromException<Protocol.Realtime.RealtimeMatch>(new BackendException(BackendErrorKind.NotFound, "Match not found"));
        _app.Await(_layer.JoinMatchAsync(Gone, MultiplayerManager.Rejoin), "the join");

        Assert.False(button.ActiveSelf);
        Assert.Null(Hub.lastMatchID);
    }
}

/// <summary>The loading overlay shows the busy value; the connection lowers it and never touches the overlay.</summary>
[Collection(AppStatics.Name)]
public sealed class BusyOverlayTests : IDisposable
{
    private readonly AppHarness _app = new();
    private readonly TestServices _services = new();
    private readonly BusyModel _busy = new();
    private readonly Notify _overlay;

    public BusyOverlayTests()
    {
        var overlay = NotifyLayout.Build(_busy);
        _overlay = overlay.GetBehaviour<Notify>()!;
        _app.Root.AddChild(overlay);
        _app.Step("the overlay wakes", () => { });
    }

    public void Dispose() => _app.Dispose();

    [Fact]
    public void An_rpc_in_flight_shows_the_overlay_and_its_reply_hides_it_through_the_busy_value_alone()
    {
        // The stub keeps its reply until this task completes, which leaves the call in flight for
        // as long as the test wants.
        var held = new TaskCompletionSource();
        using var http = new StubHttp((_, _) => StubHttp.Json("""{"id":"setWallet","payload":"true"}""")) { Hold = held.Task };
        using var client = new BackendClient("http", "game.localhost", 7350, "test-key", http);
        var connection = new NakamaManager(_services.Settings, _services.Prefs, _services.Device) { Enabled = false, Busy = _busy };
        _app.Root.AddChild(new Node("Managers") { Behaviours = [connection] });
        connection.UseSession(client, TestSessions.Make());

        // The test raises the value itself; the connection's part is to lower it when the reply
        // arrives.
        _busy.Show(true, true);
        var call = connection.SendRPC("setWallet", """{"coin":5,"gem":0,"responseId":null}""");
        _app.Steps(3);
        Assert.True(_overlay.IsLoadingBlocking && _overlay.IsSpinning, "the overlay shows while the call is out");

        held.SetResult();
        Assert.NotNull(_app.Await(call, "the reply"));
        // Joined with "or", so blocking and spinning must both be off.
        Assert.False(_overlay.IsLoadingBlocking || _overlay.IsSpinning, "the reply lowered the busy value");
        Assert.False(_busy.IsShown);
    }
}
