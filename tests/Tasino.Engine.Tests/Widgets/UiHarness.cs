using System.Numerics;
using Tasino.Engine;
using Tasino.Engine.Input;
using Tasino.Engine.Rendering;
using Tasino.Engine.Widgets;

namespace Tasino.Engine.Tests.Widgets;

/// <summary>A headless screen: one scene root, scripted input through the real event system, frames stepped by hand.</summary>
internal sealed class UiHarness
{
    public const float FrameSeconds = 0.05f;

    private readonly List<Node> _roots = new();

    public UiHarness()
    {
        var scene = new Scene("Test", 0);
        scene.Root.Scene = scene;
        Root = scene.Root;
        _roots.Add(Root);
        Renderer = new HeadlessRenderer();
        Drawer = new TreeDrawer(Renderer);
        Input = new ScriptedInput();
        Events = new EventSystem(Input, () => _roots);
        Test = new TestInput(Input, Step);
    }

    public Node Root { get; }
    public HeadlessRenderer Renderer { get; }
    public TreeDrawer Drawer { get; }
    public ScriptedInput Input { get; }
    public EventSystem Events { get; }
    public TestInput Test { get; }
    public float Time { get; private set; }
    public IReadOnlyList<Node> Roots => _roots;

    public void AddRoot(Node extraRoot, Scene scene)
    {
        extraRoot.Scene = scene;
        _roots.Add(extraRoot);
    }

    public void Step()
    {
        Events.Process();
        LayoutPass.Run(_roots);
        Drawer.DrawFrame(_roots, Time);
        Time += FrameSeconds;
    }

    public void Steps(int frames) { for (int i = 0; i < frames; i++) Step(); }

    /// <summary>Steps until the condition holds, failing after a bound of frames.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 200)
    {
        for (int i = 0; i < maxFrames && !condition(); i++) Step();
        Assert.True(condition(), $"condition not met within {maxFrames} frames");
    }

    /// <summary>A node at a fixed rectangle of the logical screen (top-left anchored).</summary>
    public static Node At(string name, float x, float y, float w, float h) => new(name)
    {
        AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero,
        Position = new Vector2(x, y), Size = new Vector2(w, h),
    };

    public Node Add(Node node, Node? parent = null)
    {
        (parent ?? Root).AddChild(node);
        return node;
    }

    public (Node Node, Button Button) AddButton(string name, float x, float y, float w, float h, Node? parent = null)
    {
        var n = Add(At(name, x, y, w, h), parent);
        n.AddBehaviour(new Image { Color = new Color(40, 120, 200) });
        return (n, n.AddBehaviour(new Button()));
    }
}
