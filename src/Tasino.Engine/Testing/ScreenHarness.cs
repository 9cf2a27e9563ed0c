using System.Diagnostics;
using Tasino.Engine.Input;
using Tasino.Engine.Rendering;
using Tasino.Engine.Widgets;

namespace Tasino.Engine.Testing;

/// <summary>A screen test step that failed: its message names the step.</summary>
public sealed class StepFailedException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// A headless screen for tests: a host on a manual clock with one scene, scripted input through the real event
/// system and hit-testing, layout and drawing through the headless renderer. Tests are written as named steps
/// (<see cref="Step(string, Action)"/>) and bounded waits (<see cref="Until"/>); nodes are clicked by their path.
/// </summary>
public class ScreenHarness : IDisposable
{
    public const float FrameSeconds = 0.05f;
    /// <summary>Real time a wait may take at most, for work that runs on other threads (sockets, servers).</summary>
    public static readonly TimeSpan RealTimeBound = TimeSpan.FromSeconds(20);

    private readonly List<string> _steps = [];

    /// <param name="renderer">The headless renderer to draw and measure with; the default one when null.</param>
    public ScreenHarness(string sceneName = "Test", HeadlessRenderer? renderer = null)
    {
        Host = new GameHost(new ManualClock());
        Renderer = renderer ?? new HeadlessRenderer();
        Input = new ScriptedInput();
        Ui = new UiSystem(Host, Renderer, Input);
        Scene = new Scene(sceneName, 0);
        Host.Scenes.AddScene(Scene);
        Test = new TestInput(Input, Step);
    }

    public GameHost Host { get; }
    public HeadlessRenderer Renderer { get; }
    public ScriptedInput Input { get; }
    public UiSystem Ui { get; }
    public Scene Scene { get; }
    public Node Root => Scene.Root;
    public TestInput Test { get; }

    /// <summary>The names of the steps run so far.</summary>
    public IReadOnlyList<string> StepsRun => _steps;

    /// <summary>Seconds of engine time since the harness started.</summary>
    public double Now => Host.Time.UnscaledTime;

    public void Step() => Host.Step(FrameSeconds);

    public void Steps(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    public void StepSeconds(double seconds)
    {
        var until = Now + seconds - 1e-6;
        while (Now < until) Step();
    }

    /// <summary>Runs one named step; a failure inside it is reported with the step's name.</summary>
    public void Step(string name, Action action)
    {
        _steps.Add(name);
        try { action(); }
        catch (StepFailedException) { throw; }
        catch (Exception e) { throw new StepFailedException($"step '{name}' failed: {e.Message}", e); }
    }

    /// <summary>Steps frames until the condition holds; fails naming the step after a bound of engine (and real) time.</summary>
    public void Until(string name, Func<bool> condition, double maxSeconds = 10)
    {
        _steps.Add(name);
        var until = Now + maxSeconds;
        var real = Stopwatch.StartNew();
        while (!condition() && Now < until && real.Elapsed < RealTimeBound) Step();
        if (!condition()) throw new StepFailedException($"step '{name}' not reached within {maxSeconds} s of engine time");
    }

    /// <summary>The node at a path below a loaded scene's root (the latest scene first); fails naming the part not found.</summary>
    public Node Find(string path)
    {
        var roots = Host.Scenes.Roots;
        for (int i = roots.Count - 1; i >= 0; i--)
            if (roots[i].Find(path) is { } found) return found;
        throw new StepFailedException($"no node at '{path}' (found up to '{DeepestFound(path)}')");
    }

    /// <summary>Clicks the node at a path through the real hit-testing: a hidden or covered node fails, naming what took the click.</summary>
    public void Click(string path)
    {
        var node = Find(path);
        if (!node.ActiveInHierarchy) throw new StepFailedException($"'{path}' is not active");
        LayoutPass.Run(Host.Scenes.Roots, Renderer.Shaper.Measure);
        var point = TestInput.CentreOf(node);
        var hit = HitTester.HitTest(Host.Scenes.Roots, point);
        if (hit is null) throw new StepFailedException($"'{path}' takes no input at {point}");
        if (!IsWithin(hit, node)) throw new StepFailedException($"'{path}' is covered by '{hit.Path}'");
        Test.Click(node);
    }

    /// <summary>The first shown node whose label holds the text (a line of a list, a name on a card).</summary>
    public Node FindText(string text)
    {
        foreach (var root in Host.Scenes.Roots)
            if (FindText(root, text) is { } found) return found;
        throw new StepFailedException($"no shown label holds '{text}'");
    }

    private static Node? FindText(Node node, string text)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return null;
        if (node.GetBehaviour<Label>() is { IsActiveAndEnabled: true } label && label.Text.Contains(text, StringComparison.Ordinal)) return node;
        foreach (var child in node.Children)
            if (FindText(child, text) is { } found) return found;
        return null;
    }

    /// <summary>The label text at a path (what a player reads there).</summary>
    public string TextAt(string path) =>
        Find(path).GetBehaviour<Label>()?.Text ?? throw new StepFailedException($"'{path}' has no label");

    /// <summary>
    /// Fails, listing every fault, unless each shown label's text lies inside its node and the controls at the
    /// given paths (those shown) do not overlap, at each of <see cref="LayoutCheck.WindowSizes"/>.
    /// </summary>
    public void CheckLayout(params string[] apart)
    {
        LayoutPass.Run(Host.Scenes.Roots, Renderer.Shaper.Measure);
        var controls = apart.Select(Find).ToList();
        var faults = LayoutCheck.WindowSizes.SelectMany(size => LayoutCheck.Faults(Host.Scenes.Roots, Renderer.Shaper.Measure, size, controls)).ToList();
        if (faults.Count > 0) throw new StepFailedException($"layout: {faults.Count} faults\n" + string.Join('\n', faults));
    }

    /// <summary>Draws the trees once in a real window's renderer and saves the picture (call on the window's thread).</summary>
    public bool SaveScreenshot(RaylibRenderer window, string path) => DrawInWindow(window, () => window.SaveScreenshot(path));

    /// <summary>
    /// Draws the trees once in a real window's renderer and reads the picture back to look at (call on the window's
    /// thread); saved too when a path is given, and a picture that could not be saved fails.
    /// </summary>
    public ScreenPicture Shoot(RaylibRenderer window, string? savePath = null) => DrawInWindow(window, () =>
    {
        if (savePath != null && !window.SaveScreenshot(savePath)) throw new StepFailedException($"the picture was not saved at '{savePath}'");
        return new ScreenPicture(window.CaptureScreen(), window.Scale, window.Offset);
    });

    private T DrawInWindow<T>(RaylibRenderer window, Func<T> read)
    {
        var drawer = new TreeDrawer(window);
        LayoutPass.Run(Host.Scenes.Roots, drawer.Measure);
        window.BeginFrame(Ui.Background);
        try
        {
            drawer.DrawRoots(Host.Scenes.Roots, (float)Host.Time.TimeSinceStart);
            return read();
        }
        finally { window.EndFrame(); }
    }

    private static bool IsWithin(Node hit, Node node)
    {
        for (var n = hit; n != null; n = n.Parent) if (n == node) return true;
        return false;
    }

    private string DeepestFound(string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        for (int take = parts.Length - 1; take > 0; take--)
        {
            var prefix = string.Join('/', parts[..take]);
            foreach (var root in Host.Scenes.Roots)
                if (root.Find(prefix) != null) return prefix;
        }
        return "";
    }

    // Destroying the scene lets what it built give up its static instances before the next test.
    public void Dispose()
    {
        Root.Destroy();
        Ui.Dispose();
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
