/*
 * Follows the home start-up, which loads its data in stages and moves the loading bar on as each
 * one lands. One test runs it against the real server with a game, a room and a push token
 * prepared. The other two replace the backend with fakes so that a chosen stage stays without its
 * data, check that the bar holds while the start-up waits, and then supply what was missing.
 * OpenWithFakes connects those fakes before the screen joins the running app.
 */
using System.Net;
using System.Text.Json.Nodes;
using Tasino.App.Backend;
using Tasino.App.Shell;
using Tasino.App.State;
using Tasino.App.Tests.Backend;
using Tasino.Platform.Backend;

namespace Tasino.App.Tests.Shell;

/// <summary>The staged start-up behind the loading bar: against the real server, and with a backend the test controls.</summary>
[Collection(AppStatics.Name)]
public sealed class HomeStartupTests(HomeServer server) : IClassFixture<HomeServer>
{
    private readonly HomeRun _run = new();
    private AppHarness _app => _run.App;
    private List<IDisposable> _owned => _run.Owned;

    /// <summary>
    /// The stored form of a match: a JSON object whose ID is the match id, such as
    /// {"ID":"last-room.tasino"}.
    /// </summary>
    private static string Match(string id) => new JsonObject { ["ID"] = id }.ToJsonString();

    [Fact]
    public void Without_an_update_setting_the_start_up_still_reaches_100_percent_and_runs_every_later_step()
    {
        _run.Go(() =>
        {
            var player = HomeClient.SignIn(_app, server, "start");
            _owned.Add(player);
            var userId = player.Session.UserId;
            // Both records are written before the home opens, because the start-up reads them in
            // its later steps.
            _app.Await(server.WriteMatchObject(userId, MultiplayerManager.LastGameKey, Match("unfinished.tasino")), "the stored game");
            _app.Await(server.WriteMatchObject(userId, MultiplayerManager.LastRoomKey, Match("last-room.tasino")), "the stored room");

            // The token is set in the callback that prepares the player, so it is there when the
            // start-up comes to send it.
            var hub = player.Open(_app, p => p.State.FCM = "push-token");
            _app.Until(() => hub.Startup is { IsCompleted: true } && !hub.View.loadingScene.ActiveSelf
                && hub.lastMatchID is not null && hub.lastRoomID is not null, "the start-up");

            Assert.Equal((100f, "%100"), (hub.Progress, hub.View.text.Text));
            // The server has no update setting, so checkUpdate fails. It is listed as failed, yet
            // the bar reaches 100 and the steps after it still run.
            Assert.Equal([nameof(MainMenuController.checkUpdate)], hub.FailedSteps);
            // every stage's data arrived
            Assert.NotNull(player.State.storeData);
            Assert.NotEmpty(player.State.avatarDataDic);
            Assert.Equal((0, 0), (player.State.friends!.Count, player.State.groupList!.Count));
            Assert.NotNull(player.State.notifications);
            Assert.Equal(userId, player.Account?.User.Id);
            // and the steps after the failed one ran: the unfinished game and last room, the push token
            Assert.Equal(("unfinished.tasino", "last-room.tasino"), (hub.lastMatchID, hub.lastRoomID));
            Assert.True(hub.View.returnToMatchButton.Node.ActiveSelf);
            Assert.Contains((ShellTexts.UnfinishedGame, 4f), player.Notify.Toasts);
            string? token = null;
            // The token is written in the background, so the test asks the server's storage up to
            // 100 times, 0.1 seconds apart, for about ten seconds in all. Reading it from the
            // server proves that it was really stored.
            for (var tries = 0; tries < 100 && token is null; tries++)
            {
                token = _app.Read(player, MainMenuController.UserCollection, MainMenuController.PushTokenKey).FirstOrDefault()?.Value;
                if (token is null)
                    _app.StepSeconds(0.1);
            }
            Assert.Equal("push-token", JsonNode.Parse(token!)!["FCM"]!.GetValue<string>());
        });
    }

    [Fact]
    public void A_stage_without_its_data_retries_a_second_apart_holds_the_bar_and_waits_while_the_connection_is_lost()
    {
        _run.Go(() =>
        {
            var host = new FakeSessionHost();
            var withShop = false;
            // The reply reads withShop at the time of the call, so changing the variable later
            // changes what the next retry receives.
            host.Reply = (id, _) => id == MainMenuController.GetSystemDataRpc ? SystemData(withShop) : null;
            var hub = OpenWithFakes(host);

            _app.StepSeconds(5);
            var calls = SystemDataCalls(host);
            // One call at the start and one per second give five or six in five seconds, depending
            // on where the last one falls.
            Assert.InRange(calls, 5, 6);
            // The system data came back without the shop catalogue, so its stage isn't done and
            // the bar may not pass it.
            Assert.Equal(46f, hub.Progress);
            Assert.Null(hub.View._matchHost.ShownStatus);

            host.disConnect = true;
            _app.StepSeconds(5);
            // At most one more call is allowed, for a retry that was already due when the
            // connection went. Five seconds of normal retries would add about five.
            Assert.InRange(SystemDataCalls(host), calls, calls + 1);

            // the shop catalogue arrives: the next stages run; the notifications cannot be read without a client,
            // so the bar stands at the friends stage's end and the start-up keeps asking
            host.disConnect = false;
            withShop = true;
            _app.StepSeconds(8);
            Assert.Equal(86f, hub.Progress);
            Assert.NotNull(hub.Storage!.storeData);
            Assert.True(hub.View.loadingScene.ActiveSelf);

            // the home scene goes (a relaunch): its start-up stops asking
            hub.Node.Parent!.Destroy();
            var afterwards = host.Rpcs.Count;
            _app.StepSeconds(5);
            Assert.Equal(afterwards, host.Rpcs.Count);
            // The task has to end as well as fall silent, or whoever waits for it would hang.
            Assert.True(hub.Startup!.IsCompleted);
        });
    }

    [Fact]
    public void An_account_fetch_already_running_elsewhere_is_waited_for_a_second_at_a_time_until_it_lands()
    {
        _run.Go(() =>
        {
            var accountReady = false;
            // The guarded account case comes first: once accountReady is set it answers with the
            // account, and until then the next case replies 503. Other paths get an empty object.
            var http = new StubHttp((request, _) => request.RequestUri!.AbsolutePath switch
            {
                "/v2/notification" => StubHttp.Json("""{"notifications":[]}"""),
                "/v2/account" when accountReady => StubHttp.Json("""{"user":{"id":"me","username":"1000000001"},"wallet":"{}"}"""),
                "/v2/account" => StubHttp.Json("""{"error":"unavailable","code":14,"message":"down"}""", HttpStatusCode.ServiceUnavailable),
                _ => StubHttp.Json("{}"),
            });
            using var client = new BackendClient("http", "game.localhost", 7350, "test-key", http);
            var host = new FakeSessionHost { client = client, session = TestSessions.Make() };
            host.Reply = (id, _) => id == MainMenuController.GetSystemDataRpc ? SystemData(withShop: true) : null;
            var users = new NakamaUserManager { Host = host, Notify = new RecordingNotify() };
            var hub = OpenWithFakes(host, users);
            // Starts a fetch outside the start-up, which then finds one already running when it
            // reaches the account stage.
            var elsewhere = users.getMyAccount(false, false);

            _app.Until(() => hub.Progress >= 92, "the account stage");
            _app.StepSeconds(5);
            // Five more seconds don't move the bar from 92: a fetch that is under way doesn't
            // count as an account that has arrived.
            Assert.Equal(92f, hub.Progress);

            accountReady = true;
            _app.Until(() => hub.Startup is { IsCompleted: true } && hub.Progress == 100, "the start-up");
            Assert.True(elsewhere.IsCompleted);
            Assert.Equal("me", host.Account?.User.Id);
        });
    }

    /// <summary>
    /// Builds the home screen by hand around a fake host. The host, storage, users and notices are
    /// all set before the holder joins the app's root, so the hub never runs a frame without them.
    /// Without a user manager, hub.Users stays null.
    /// </summary>
    private MainMenuController OpenWithFakes(FakeSessionHost host, NakamaUserManager? users = null)
    {
        var holder = new Tasino.Engine.Node("Fakes").Stretch();
        var state = new GameStorage { NotifySink = new RecordingNotify() };
        state.Publish();
        if (users is not null)
        {
            users.Storage = state;
            holder.AddBehaviour(users);
        }
        var screen = new HomeScreen();
        holder.AddChild(screen.CreateNode());
        var hub = screen.Hub;
        hub.Host = host;
        hub.Storage = state;
        hub.Users = users;
        hub.NotifySink = new RecordingNotify();
        _app.Root.AddChild(holder);
        return hub;
    }

    private static int SystemDataCalls(FakeSessionHost host) => host.Rpcs.Count(r => r.Id == MainMenuController.GetSystemDataRpc);

    /// <summary>
    /// The values are themselves JSON text, hence "{}" as strings. Leaving out productIDs is what
    /// keeps the first test stage at 46; the other keys are present in both forms.
    /// </summary>
    private static string SystemData(bool withShop)
    {
        var data = new JsonObject { ["messages"] = "{}", ["avatars"] = "{}", ["newProfiles"] = "{}" };
        if (withShop)
            data["productIDs"] = "{}";
        return data.ToJsonString();
    }
}
