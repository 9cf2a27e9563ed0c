/*
 * Exercises separate start-up parts: push token polling, the loader that waits for a notice, the
 * notification data and the web probes. Tests that need a running app do their work inside _run.Go
 * and move time on with StepSeconds or Until, so waits are counted on the app's clock. The loader
 * tests share AddLoader, which builds the widgets and replaces the fetch and the scene change with
 * delegates. The probe tests use real sockets on the loopback address instead.
 */
using System.Net;
using System.Net.Sockets;
using Tasino.App.Backend;
using Tasino.App.Shell;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Engine.Widgets;
using Tasino.Platform.Device;

namespace Tasino.App.Tests.Shell;

/// <summary>The small start-up parts: the push token, the second loader, the notification data and the probes.</summary>
[Collection(AppStatics.Name)]
public sealed class StartupPartsTests(HomeServer server) : IClassFixture<HomeServer>
{
    private readonly HomeRun _run = new();
    private AppHarness _app => _run.App;

    [Fact]
    public void The_push_token_is_read_every_five_seconds_until_there_is_one()
    {
        _run.Go(() =>
        {
            var state = new GameStorage();
            // The component is not handed this storage; publishing it first is what lets the token
            // arrive in state.FCM.
            state.Publish();
            var reads = new List<double>();
            var startedAt = _app.Now;
            _app.Root.AddChild(new Node("Push")
            {
                Behaviours = [new FirebaseNotification(() =>
                {
                    // Rounded to whole seconds, since a read falls on an app step and not exactly
                    // on the mark.
                    reads.Add(Math.Round(_app.Now - startedAt));
                    // Empty until 12 seconds have passed, so the reads at 0, 5 and 10 find nothing
                    // and the one at 15 gets the token. Stepping on to 25 shows that polling then
                    // stops.
                    return _app.Now - startedAt >= 12 ? "token" : "";
                })],
            });
            _app.StepSeconds(25);
            Assert.Equal([0, 5, 10, 15], reads);
            Assert.Equal("token", state.FCM);
        });
    }

    [Fact]
    public void A_desktop_push_token_is_made_once_per_profile()
    {
        // Two PushTokens over the same prefs must agree, so the token lives in the prefs and not
        // in the object; fresh prefs give a different one.
        var prefs = new MemoryPrefs();
        var first = new PushTokens(prefs).ReadToken();
        Assert.True(first.Length >= 40);
        Assert.Equal(first, new PushTokens(prefs).ReadToken());
        Assert.NotEqual(first, new PushTokens(new MemoryPrefs()).ReadToken());
    }

    private sealed record Loader(LoadingAllData Data, Node Panel, Label Message, Label ButtonLabel, Button Button, List<int> Loaded);

    /// <summary>
    /// Builds the loader with its panel hidden. The delegate gets the attempt number, counted from
    /// 0, and returns the reply's body; null makes that request fail with an HttpRequestException.
    /// </summary>
    private Loader AddLoader(Func<int, string?> bodyOfTry)
    {
        Image fill;
        Label text, message, buttonLabel;
        Button button;
        Node panel;
        var loaded = new List<int>();
        var root = new Node("Loader")
        {
            Children =
            [
                new Node("Fill") { Behaviours = [fill = new Image()] },
                new Node("Text") { Behaviours = [text = new Label()] },
                panel = new Node("Panel")
                {
                    Active = false,
                    Children =
                    [
                        new Node("Message") { Behaviours = [message = new Label()] },
                        new Node("Button") { Behaviours = [new Image(), button = new Button()], Children = [new Node("Label") { Behaviours = [buttonLabel = new Label()] }] },
                    ],
                },
            ],
        };
        var tries = 0;
        // The widgets were assigned while the tree was built, so the component works on the same
        // instances that the test later reads through Loader. LoadScene only records the scene
        // index.
        var data = new LoadingAllData(fill, text, panel, message, buttonLabel, button)
        {
            FetchText = (_, _) => bodyOfTry(tries++) is { } body ? Task.FromResult(body) : Task.FromException<string>(new HttpRequestException("down")),
            LoadScene = loaded.Add,
        };
        root.AddBehaviour(data);
        _app.Root.AddChild(root);
        return new Loader(data, panel, message, buttonLabel, button, loaded);
    }

    [Fact]
    public void The_second_loader_waits_at_30_percent_for_the_notice_then_loads_home_at_40()
    {
        _run.Go(() =>
        {
            var state = new GameStorage();
            state.Publish();
            // three requests fail, the fourth answers no notice, the fifth is read
            var loader = AddLoader(attempt => attempt < 3 ? null : attempt == 3 ? "[]" : "{}");
            // Called before any notice has been read, so the loader has to hold at 30 by itself.
            loader.Data.onLoadedData();
            _app.StepSeconds(3.5);
            Assert.Equal(30, loader.Data.x);
            Assert.Empty(loader.Loaded);
            _app.Until(() => loader.Loaded.Count > 0, "the home scene");
            Assert.Equal([NakamaAutoLogin.HomeSceneIndex], loader.Loaded);
            // Five requests were made but the count is 4: the three failures and the "[]" reply
            // counted as tries without a notice, and the fifth, "{}", let the loader go on.
            Assert.Equal((40f, 4), (loader.Data.x, loader.Data.tryGetJson));
        });
    }

    /// <summary>
    /// The first notice brings its own texts and an empty url, so its button cannot be pressed. The
    /// second has an empty message and no button text but an update version and link, so the update
    /// texts stand in and the button works.
    /// </summary>
    [Theory]
    [InlineData("""{"block":true,"message":"بسته است","buttonText":"پشتیبانی","url":""}""", "بسته است", "پشتیبانی", false)]
    [InlineData("""{"block":true,"message":"","updateVersion":100000,"updateLink":"https://example.org/app"}""", BackendTexts.UpdateText, BackendTexts.UpdateButtonText, true)]
    public void A_notice_keeps_the_player_on_its_panel(string notice, string message, string button, bool pressable)
    {
        _run.Go(() =>
        {
            var state = new GameStorage();
            state.Publish();
            var loader = AddLoader(_ => notice);
            // Here the notice is in before onLoadedData runs, the reverse of the test above; a
            // blocking notice must stop the home scene in this order too.
            _app.Until(() => loader.Data.downloadSuccess, "the notice");
            loader.Data.onLoadedData();
            _app.StepSeconds(5);
            Assert.True(loader.Panel.ActiveSelf);
            Assert.Equal((message, button, pressable), (loader.Message.Text, loader.ButtonLabel.Text, loader.Button.Interactable));
            Assert.Empty(loader.Loaded);
        });
    }

    [Fact]
    public void The_notification_data_come_with_the_session_and_are_kept_under_Notify()
    {
        _run.Go(() =>
        {
            var player = HomeClient.SignIn(_app, server, "notify-data");
            _run.Owned.Add(player);
            var prefs = new MemoryPrefs();
            var manager = new NotificationManager { Host = player, Prefs = prefs };
            _app.Root.AddChild(new Node("Data") { Behaviours = [manager] });
            // Fetch may still be null before the manager starts it, so the pattern waits for both
            // its start and its end.
            _app.Until(() => manager.Fetch is { IsCompleted: true }, "the fetch");
            Assert.Equal("{}", prefs.GetString(NotificationManager.NotifyKey));
            Assert.Empty(manager.Entries);
        });
        Assert.Empty(NotificationManager.Read("{}"));
        Assert.Empty(NotificationManager.Read("[]"));
        // The property name becomes the entry's Id. "b" has no text, icons or fire time and is
        // dropped; Single would throw if it were kept.
        var entries = NotificationManager.Read("""{"a":{"title":"t","text":"x","largeIcon":"l","smallIcon":"s","fireTime":60},"b":{"title":"no time"}}""");
        Assert.Equal(("a", "t", 60L), (entries.Single().Id, entries.Single().title, entries.Single().fireTime));
    }

    [Fact]
    public async Task The_web_probes_answer_by_the_status_and_a_closed_port_answers_no()
    {
        using var listener = new HttpListener();
        var port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        var serving = Task.Run(async () =>
        {
            // Serves exactly the three requests made before "await serving". Another probe of this
            // listener needs a higher bound, and one fewer would leave that await hanging.
            for (var i = 0; i < 3; i++)
            {
                var context = await listener.GetContextAsync();
                // 204 for /ok must count as a yes and 404 for any other path as a no, although the
                // server answered both times.
                context.Response.StatusCode = context.Request.Url!.AbsolutePath == "/ok" ? 204 : 404;
                context.Response.Close();
            }
        });
        Assert.True(await CheckPing.CheckInternetAccessAsync($"http://127.0.0.1:{port}/ok"));
        Assert.False(await CheckPing.CheckInternetAccessAsync($"http://127.0.0.1:{port}/missing"));
        Assert.True(await CheckPing.http($"http://127.0.0.1:{port}/ok"));
        await serving;
        // FreePort has already let go of this port, so the connection is refused; the probe must
        // turn that into false and not throw.
        Assert.False(await CheckPing.http($"http://127.0.0.1:{FreePort()}/"));
        Assert.False(await CheckPing.http("not an address"));
    }

    /// <summary>
    /// Other schemes, a relative path and an empty address: the three ways to probe must return
    /// false for them and let no exception out.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("file:///etc/hostname")]
    [InlineData("relative/path")]
    [InlineData("")]
    public async Task Every_failure_of_a_probe_is_a_no(string address)
    {
        Assert.False(await CheckPing.CheckInternetAccessAsync(address));
        Assert.False(await CheckPing.http(address));
        Assert.False(await new CheckPing().PingAsync(address));
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. The socket is closed on return, so the caller
        // can listen on that number or use it as a closed port.
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }
}
