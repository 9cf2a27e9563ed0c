/*
 * Exercises scene loading through a real host driven by a manual clock. The fixture registers two
 * small scenes by name and number and collects what their behaviours and the load event report.
 * Tests load scenes, step frames by hand, then compare the logs and look nodes up by path. They
 * cover which nodes outlive a load, when behaviours wake, when a load requested inside a frame
 * takes effect, and what an unknown scene does.
 */
using Tasino.Engine.Tests.Core;

namespace Tasino.Engine.Tests.Scenes;

public class SceneManagerTests
{
    /// <summary>Records whether a sibling was findable when it woke, and its lifecycle.</summary>
    private sealed class Manager(List<string> log) : Behaviour
    {
        public bool SawSibling { get; private set; }
        public Action? OnUpdateAction { get; set; }

        protected internal override void Awake()
        {
            // The builder adds "Canvas/Panel" after this behaviour, so the lookup succeeds only if
            // waking waits for the builder to finish.
            SawSibling = Node.Scene?.Find("Canvas/Panel") != null;
            log.Add(Node.Name + ".Awake");
        }

        /// <summary>
        /// Lets a test run code in the middle of a frame's update; with no action set it does
        /// nothing.
        /// </summary>
        protected internal override void Update() => OnUpdateAction?.Invoke();
        protected internal override void OnDestroy() => log.Add(Node.Name + ".OnDestroy");
    }

    private sealed class Fixture : IDisposable
    {
        public readonly GameHost Host = new(new ManualClock());
        public readonly List<string> Log = new();
        public readonly List<string> Loaded = new();

        public Fixture()
        {
            // Managers and Local carry the same behaviour, so a test can keep one and lose the
            // other. Their order here is the order of the Awake entries in the log.
            Host.Scenes.Register("0-Initializer", 0, scene =>
            {
                var managers = new Node("Managers");
                scene.Root.AddChild(managers);
                managers.AddBehaviour(new Manager(Log));
                var local = new Node("Local");
                scene.Root.AddChild(local);
                local.AddBehaviour(new Manager(Log));
                var canvas = new Node("Canvas");
                scene.Root.AddChild(canvas);
                canvas.AddChild(new Node("Panel"));
            });
            Host.Scenes.Register("1-Login", 1, scene => scene.Root.AddChild(new Node("Login")));
            // Subscribed before any test loads a scene, so the first load is recorded too.
            Host.Scenes.SceneLoaded += s => Loaded.Add(s.Name);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Loading_destroys_the_previous_scene_but_keeps_nodes_that_live_across_loads()
    {
        using var f = new Fixture();
        using var log = new LogCapture();
        // Outside a frame the load is complete when the call returns; the lookups on the next
        // lines depend on that.
        f.Host.Scenes.LoadScene("0-Initializer");
        var managers = f.Host.Scenes.Find("Managers")!;
        var local = f.Host.Scenes.Find("Local")!;
        f.Host.Scenes.DontDestroyOnLoad(managers);
        f.Host.Step();

        // Number 1 is the one "1-Login" was registered with, so this covers lookup by number as
        // the earlier call covers lookup by name.
        f.Host.Scenes.LoadScene(1);

        Assert.Equal("1-Login", f.Host.Scenes.ActiveScene!.Name);
        Assert.True(local.IsDestroyed);
        Assert.False(managers.IsDestroyed);
        Assert.True(managers.ActiveInHierarchy);
        Assert.NotNull(f.Host.Scenes.Find("Login"));
        Assert.Same(managers, f.Host.Scenes.Find("Managers"));
        // Both wake in build order, and only Local is destroyed. The check runs before the fixture
        // is disposed, so teardown adds nothing to it.
        Assert.Equal(["Managers.Awake", "Local.Awake", "Local.OnDestroy"], f.Log);
        Assert.Equal(["0-Initializer", "1-Login"], f.Loaded);
        Assert.True(log.Contains(LogLevel.Info, "Scene loaded: 0-Initializer (0)"));
        Assert.True(log.Contains(LogLevel.Info, "Scene loaded: 1-Login (1)"));
    }

    private sealed class Singleton(List<string> log) : Behaviour
    {
        protected internal override void Awake()
        {
            log.Add("Singleton.Awake");
            // Moves the node while its own scene is still loading, the moment at which a stray
            // disable or second start could creep in. It goes through the static instance, so the
            // fixture's host has to be the current one.
            GameHost.Instance.Scenes.DontDestroyOnLoad(Node);
        }

        protected internal override void Start() => log.Add("Singleton.Start");
        protected internal override void OnDisable() => log.Add("Singleton.OnDisable");
    }

    [Fact]
    public void A_manager_that_keeps_itself_in_awake_lives_through_later_loads_untouched()
    {
        using var f = new Fixture();
        f.Host.Scenes.Register("Boot", 5, scene =>
        {
            var audio = new Node("Audio");
            audio.AddBehaviour(new Singleton(f.Log));
            scene.Root.AddChild(audio);
        });
        f.Host.Scenes.LoadScene("Boot");
        f.Host.Step();

        f.Host.Scenes.LoadScene("1-Login");
        f.Host.Scenes.LoadScene("0-Initializer");
        // Two more loads have passed by now; these frames give any repeated Start or late
        // OnDisable the chance to show in the log.
        f.Host.StepFrames(2, 0.05f);

        var audio = f.Host.Scenes.Find("Audio");
        Assert.NotNull(audio);
        Assert.True(audio.ActiveInHierarchy);
        Assert.Same(f.Host.Scenes.PersistentScene, audio.Scene);
        // One Awake and one Start across three loads, with no OnDisable, shows that the move to
        // the persistent scene is not seen as a deactivation.
        Assert.Equal(["Singleton.Awake", "Singleton.Start"], f.Log.Where(l => l.StartsWith("Singleton", StringComparison.Ordinal)));
    }

    [Fact]
    public void Behaviours_wake_once_the_whole_scene_is_built()
    {
        using var f = new Fixture();
        f.Host.Scenes.LoadScene("0-Initializer");

        var manager = f.Host.Scenes.Find("Managers")!.GetBehaviour<Manager>()!;
        Assert.True(manager.SawSibling);
    }

    [Fact]
    public void A_load_asked_for_during_update_happens_at_the_end_of_the_frame()
    {
        using var f = new Fixture();
        f.Host.Scenes.LoadScene("0-Initializer");
        var managers = f.Host.Scenes.Find("Managers")!;
        string? sceneDuringFrame = null;
        managers.GetBehaviour<Manager>()!.OnUpdateAction = () => f.Host.Scenes.LoadScene("1-Login");
        // The null-coalescing assignment keeps the first name seen, so a later frame could not
        // overwrite it.
        f.Host.FrameUpdate += () => sceneDuringFrame ??= f.Host.Scenes.ActiveScene?.Name;
        string? sceneWhenDrawn = null;
        // Reads the scene after the update stage, by which time the requested swap must be done.
        f.Host.AfterUpdate += () => sceneWhenDrawn = f.Host.Scenes.ActiveScene?.Name;

        f.Host.Step(0.05f);

        Assert.Equal("0-Initializer", sceneDuringFrame);
        Assert.Equal("1-Login", sceneWhenDrawn);
        Assert.True(managers.IsDestroyed);
    }

    [Fact]
    public void An_unknown_scene_is_reported_and_the_current_one_stays()
    {
        using var f = new Fixture();
        using var log = new LogCapture();
        f.Host.Scenes.LoadScene("1-Login");

        // Neither this name nor the number 42 is registered; both calls must log an error instead
        // of throwing, and leave the login scene active.
        f.Host.Scenes.LoadScene("No-Such-Scene");
        f.Host.Scenes.LoadScene(42);

        Assert.Equal("1-Login", f.Host.Scenes.ActiveScene!.Name);
        Assert.True(log.Contains(LogLevel.Error, "No-Such-Scene"));
        Assert.True(log.Contains(LogLevel.Error, "42"));
    }
}
