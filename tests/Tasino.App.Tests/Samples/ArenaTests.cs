/*
 * Tests sample scripts by putting them on nodes under a ScreenHarness root, stepping simulated
 * seconds or frames, and then reading public state or captured log lines; the rollback variable,
 * animation and direction helpers are called directly without a scene. Where a script reports
 * through the log, LogLines is created before the node is added, so that lines written during
 * set-up are caught. The price script needs a real HTTP answer, so RunPriceScript steps the host
 * until the script's task completes, against the small local server in PricePage. Harness, log and
 * server are disposed at the end of the test that made them.
 */
using System.Net;
using System.Numerics;
using System.Text;
using Tasino.App.Samples;
using Tasino.App.State;
using Tasino.App.Tests.Shell;
using Tasino.Engine;
using Tasino.Engine.Rendering;
using Tasino.Engine.Testing;
using Tasino.Engine.Widgets;
using Tasino.Platform.Settings;

namespace Tasino.App.Tests.Samples;

/// <summary>The arena's inert pieces, the rollback variable, the revolver, the login form and the developer scripts.</summary>
[Collection(AppStatics.Name)]
public sealed class ArenaTests
{
    /// <summary>
    /// A lookup goes back to the nearest stored tick, whereas the indexer is exact. With values at
    /// ticks 2 and 7, GetLastValue(5) gives the value of tick 2, but positions[5] is null.
    /// </summary>
    [Fact]
    public void A_rollback_variable_reads_back_the_last_value_at_or_before_a_tick_and_erases_the_future()
    {
        var positions = new RollbackVar<string>();
        positions[2] = "two";
        positions[7] = "seven";
        // A second write to the same tick replaces the first, so a tick holds one value.
        positions[7] = "seven again";
        Assert.Equal(("two", "seven again", null), (positions.GetLastValue(5), positions.GetLastValue(9), positions.GetLastValue(1)));
        // A tick before the first stored one, negative included, gives null instead of throwing.
        Assert.Null(positions.GetLastValue(-3));
        Assert.Null(positions[5]);
        // Erasing is exclusive of the given tick: 2 survives and 7 goes, so a later lookup at 9
        // falls back to "two".
        positions.EraseFuture(2);
        Assert.Equal((true, false), (positions.HasValue(2), positions.HasValue(7)));
        Assert.Equal("two", positions.GetLastValue(9));
    }

    /// <summary>
    /// Steps are 0.05 s each. Without looping, 20 steps (1 s) run past the four pictures and stay
    /// on index 3; with looping, 7 steps (0.35 s) end on index 0 again.
    /// </summary>
    [Theory]
    [InlineData(false, 20, 3)]
    [InlineData(true, 7, 0)]
    public void An_animation_past_its_end_holds_its_last_picture_or_loops(bool loop, int steps, int frame)
    {
        // Four separate texture objects, so that Assert.Same can tell by reference which picture
        // was returned.
        var pictures = Enumerable.Range(0, 4).Select(_ => new PictureTexture(new PixelImage(1, 1))).ToList();
        var animation = new Animation { frames = [.. pictures], loop = loop };
        PictureTexture? shown = null;
        for (int i = 0; i < steps; i++)
            shown = animation.GetCurrentFrame(0.05f);
        Assert.Same(pictures[frame], shown);
        Assert.Equal(frame, animation.CurrentFrame);
        // Reset has to bring the index back to 0 from the held last picture as well as from a
        // loop.
        animation.Reset();
        Assert.Equal(0, animation.CurrentFrame);
    }

    /// <summary>
    /// North is positive y and East positive x. The cast value 7 is no named direction and pins the
    /// fallback: a zero step, and West as its opposite.
    /// </summary>
    [Theory]
    [InlineData(Direction.North, 0, 1, Direction.South)]
    [InlineData(Direction.West, -1, 0, Direction.East)]
    [InlineData(Direction.East, 1, 0, Direction.West)]
    [InlineData(Direction.South, 0, -1, Direction.North)]
    [InlineData((Direction)7, 0, 0, Direction.West)]
    public void Directions_give_their_step_and_their_opposite(Direction direction, int x, int y, Direction opposite)
    {
        Assert.Equal(new Int2(x, y), direction.ToVector2());
        Assert.Equal(opposite, direction.Opposite());
    }

    /// <summary>
    /// The timeline is cumulative: at 0.45 s the camera still rests at its start, at 1.75 s it is
    /// about half way from x = 4 to 0, and at 3.75 s it has arrived.
    /// </summary>
    [Fact]
    public void The_arena_camera_waits_then_glides_to_the_centre_and_ends_at_size_7_6()
    {
        using var ui = new ScreenHarness();
        var main = new MainCamera { Position = new Vector3(0, 0, -10), OrthographicSize = 5 };
        var camera = new GameCamera { Camera = main };
        ui.Root.AddChild(new Tasino.Engine.Node("Camera") { Behaviours = [main, camera] });
        // Only x and y are given here; the z of -10 set on the main camera must survive, as the
        // next assertion checks.
        camera.SetStartingPosition(new Vector2(4, 2));
        ui.StepSeconds(0.45);
        Assert.Equal((new Vector3(4, 2, -10), 5f), (main.Position, main.OrthographicSize));
        ui.StepSeconds(1.3);
        // A range and not an exact value, because the position in mid-glide depends on the easing
        // and on the frame steps.
        Assert.InRange(main.Position.X, 1.5f, 2.5f);
        ui.StepSeconds(2);
        // Exact equality is meant: the glide must land on the centre and on TargetSize, not merely
        // come close to them.
        Assert.Equal((new Vector3(0, 0, -10), GameCamera.TargetSize), (main.Position, main.OrthographicSize));
    }

    /// <summary>
    /// The revolver node carries its own Transform for the frame and a child node carries the
    /// cylinder's, so the two angles can be checked apart.
    /// </summary>
    [Fact]
    public void Each_run_of_the_revolver_cylinder_turns_it_one_sixth_and_the_frame_spins_when_flipped()
    {
        using var ui = new ScreenHarness();
        var cylinder = new Transform();
        var revolver = new RevolverController { cylTr = cylinder, revRotSpeed = 90 };
        ui.Root.AddChild(new Tasino.Engine.Node("Revolver") { Behaviours = [new Transform(), revolver], Children = [new Tasino.Engine.Node("Cylinder") { Behaviours = [cylinder] }] });
        // Seven turns go one past a full circle, which shows that the angle carries on: the sixth
        // turn expects 6 % 6 * 60 = 0 and the seventh 60.
        for (int sixth = 1; sixth <= 7; sixth++)
        {
            // Setting the flag starts one turn, and the controller clears it itself when the turn
            // is done, within the second stepped here.
            revolver.rotatingCyl = true;
            ui.StepSeconds(1);
            Assert.False(revolver.rotatingCyl);
            Assert.Equal(sixth % 6 * 60, cylinder.LocalYAngle % 360, 0.1f);
        }
        // Turning the cylinder must leave the frame still; its angle changes only after the flip,
        // at revRotSpeed: 90 degrees per second for 1 s gives 90.
        Assert.Equal(0, revolver.Transform().LocalYAngle, 0.1f);
        revolver.FlipRevState();
        ui.StepSeconds(1);
        Assert.Equal(90, revolver.Transform().LocalYAngle, 0.5f);
    }

    /// <summary>
    /// Columns are name, password, pressable, name error, password error. "elevenchars" has 11
    /// characters and is too long in either field, while the 7 of "player7" pass; the underscore
    /// makes "ab_c" invalid. An empty name shows its error, but an empty password blocks the button
    /// without showing one.
    /// </summary>
    public static TheoryData<string, string, bool, bool, bool> Logins => new()
    {
        { "player7", "secret", true, false, false },
        { "ab_c", "secret", false, true, false },
        { "player7", "elevenchars", false, false, true },
        { "elevenchars", "x", false, true, false },
        { "", "secret", false, true, false },
        { "player7", "", false, false, false },
    };

    [Theory]
    [MemberData(nameof(Logins))]
    public void The_login_button_is_pressable_only_for_a_short_plain_name_and_a_short_password(string name, string password, bool pressable, bool nameError, bool passwordError)
    {
        using var ui = new ScreenHarness();
        // Must exist before the form is added, because the 100 image lines counted below are
        // logged while the form is being set up.
        using var log = new LogLines();
        var form = SampleScenes.LoginForm();
        ui.Root.AddChild(form);
        Assert.Equal(100, log.Lines.Count(l => l.Text.StartsWith("image (", StringComparison.Ordinal)));
        // Assigning Text is enough to run the form's checks; no frame is stepped before the button
        // and the error nodes are read.
        form.Find("UsernameInput")!.GetBehaviour<InputField>()!.Text = name;
        form.Find("PasswordInput")!.GetBehaviour<InputField>()!.Text = password;
        Assert.Equal((pressable, nameError, passwordError),
            (form.Find("LoginBtn")!.GetBehaviour<Button>()!.Interactable, form.Find("UsernameInput/Error")!.ActiveSelf, form.Find("PasswordInput/Error")!.ActiveSelf));
        // The label's colour follows the button: grey 128 while it cannot be pressed.
        Assert.Equal(pressable ? Color.White : new Color(128, 128, 128), form.Find("LoginBtn/Text")!.GetBehaviour<Label>()!.Color);
        if (!pressable)
            return;
        // Login is called directly on the script, after which the form stays in its waiting state:
        // no further login allowed, the loading node shown, and the waiting line logged at least
        // once for each of the three steps.
        form.GetBehaviour<LoginUI>()!.Login();
        ui.Steps(3);
        Assert.False(form.GetBehaviour<LoginUI>()!.CanLogin);
        Assert.True(form.Find("Loading")!.ActiveSelf);
        Assert.True(log.Count(LogLevel.Info, "WAIDING!") >= 3);
        Assert.Equal(0, log.Count(LogLevel.Info, "Connected to the server!"));
    }

    /// <summary>
    /// The expected order is part of the result: the first dictionary is listed by falling value
    /// (9, 5, 3, 2), not by key.
    /// </summary>
    [Fact]
    public void The_collection_experiment_logs_its_fixed_results_in_order()
    {
        using var ui = new ScreenHarness();
        using var log = new LogLines();
        ui.Root.AddChild(new Tasino.Engine.Node("test0") { Behaviours = [new test0()] });
        var lines = log.Lines.Select(l => l.Text).ToList();
        // Skips whatever the set-up logged earlier. If no such line exists the index is -1, Skip
        // then drops nothing, and the comparison fails.
        var start = lines.FindIndex(l => l.StartsWith("RoomsDic", StringComparison.Ordinal));
        Assert.Equal(
        [
            """RoomsDicRoomsDicRoomsDic=> {"3":9,"0":5,"4":3,"1":2}""",
            """testDictestDic 1=> {"roomID0":["player0","player2","player1","player3","newPlayer"]}""",
            "testDictestDic info=> 8 - True",
            "4", "2", "0", "1", "3",
            "ownerId--8",
        ], lines.Skip(start).Take(9));
    }

    [Fact]
    public void The_trophies_label_shows_the_own_LuC_or_0()
    {
        using var ui = new ScreenHarness();
        // Builds a fresh storage, label and node for each call, so one metadata string cannot
        // influence the next. The label is filled by the time AddChild returns.
        Label Shown(string metadata)
        {
            var label = new Label();
            var storage = new GameStorage { myPlayerInfo = new PlayerInfo("u", "1", "", "", metadata, 0, 0, "", "", "") };
            ui.Root.AddChild(new Tasino.Engine.Node("Trophies") { Behaviours = [new TrophiesUI { Storage = storage, Text = label }] });
            return label;
        }
        // The number comes from the LuC key of the metadata JSON; a missing key and text that is
        // not JSON both fall back to "0".
        Assert.Equal("12", Shown("""{"LuC":12}""").Text);
        Assert.Equal("0", Shown("""{"S":3}""").Text);
        Assert.Equal("0", Shown("not json").Text);
    }

    /// <summary>
    /// From the cell holding 1,234,500 the script must strip the bold tag, the spaces and the
    /// commas to log 1234500. A page without the cell and an empty address both end in a logged
    /// line, not in an exception that reaches the test.
    /// </summary>
    [Fact]
    public void The_price_script_reads_the_first_nf_cell_of_the_page_and_logs_a_missing_one_or_a_missing_address()
    {
        using var page = new PricePage();
        Assert.Equal("💵 قیمت لحظهای دلار بازار آزاد: 1234500 ریال", RunPriceScript(page.Address + "price"));
        Assert.Equal("❌ قیمت پیدا نشد. شاید ساختار HTML تغییر کرده.", RunPriceScript(page.Address + "other"));
        Assert.StartsWith("❌ خطا: ", RunPriceScript(""));
    }

    private static string RunPriceScript(string address)
    {
        using var ui = new ScreenHarness();
        using var log = new LogLines();
        var script = new Test(AppSettings.Defaults with { PricePageAddress = address });
        ui.Root.AddChild(new Tasino.Engine.Node("Test") { Behaviours = [script] });
        // The request runs in real time while the host steps simulated frames, so the wait is
        // bounded by real time. The script's continuation may need those steps to finish.
        Assert.True(ui.Host.StepUntil(() => script.Run.IsCompleted, ScreenHarness.FrameSeconds, timeout: ScreenHarness.RealTimeBound), "the price read");
        Assert.Equal(1, log.Count(LogLevel.Info, "start"));
        // Takes the last line that starts with either result mark, which leaves out "start" and
        // other log output. Last throws if the script logged no result.
        return log.Lines.Last(l => l.Text.StartsWith("💵", StringComparison.Ordinal) || l.Text.StartsWith("❌", StringComparison.Ordinal)).Text;
    }

    /// <summary>A local page with the price in a cell of class "nf" (after a decoy of another class), and one without.</summary>
    private sealed class PricePage : IDisposable
    {
        private readonly HttpListener _listener = new();

        public PricePage()
        {
            // An HttpListener prefix needs a concrete port number, so one is picked beforehand.
            // The prefix must also end with a slash.
            var port = FreePort();
            Address = $"http://localhost:{port}/";
            _listener.Prefixes.Add(Address);
            _listener.Start();
            // Not awaited, so the constructor returns while the loop waits for requests. Start
            // must come first, since the loop ends at once when the listener is not listening.
            _ = Serve();
        }

        public string Address { get; }

        private static int FreePort()
        {
            // Port 0 asks the system for an unused port. It is read while the probe is bound and
            // released before the HttpListener takes it.
            var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            return port;
        }

        private async Task Serve()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext context;
                try { context = await _listener.GetContextAsync(); }
                catch (Exception) { return; } // the listener stopped
                // The priced page puts a decoy cell of class "nx" first and writes the wanted
                // class in single quotes, so the script has to match the class and accept both
                // quote styles.
                var body = context.Request.Url!.AbsolutePath == "/price"
                    ? """<table><tr><td class="nx">9</td><td class='nf'> <b>1,234,500</b> </td></tr></table>"""
                    : "<table><tr><td>nothing</td></tr></table>";
                var bytes = Encoding.UTF8.GetBytes(body);
                context.Response.ContentType = "text/html; charset=utf-8";
                await context.Response.OutputStream.WriteAsync(bytes);
                context.Response.Close();
            }
        }

        /// <summary>
        /// Closing makes the pending GetContextAsync throw, which is how Serve leaves its loop.
        /// </summary>
        public void Dispose() => _listener.Close();
    }
}
