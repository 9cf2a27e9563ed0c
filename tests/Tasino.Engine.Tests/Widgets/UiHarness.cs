using System.Numerics;
using Tasino.Engine;
using Tasino.Engine.Input;
using Tasino.Engine.Rendering;
using Tasino.Engine.Testing;
using Tasino.Engine.Widgets;

namespace Tasino.Engine.Tests.Widgets;

/// <summary>
/// A headless screen on a host with a manual clock: one scene, scripted input through the real event
/// system, layout and drawing through the headless renderer, frames stepped by hand. Text is set with fixed
/// advances (half the font size a character) so positions can be counted; the real shaping has its own tests.
/// </summary>
internal sealed class UiHarness : ScreenHarness
{
    /// <param name="shaper">Real shaping for tests of what it does (clusters, ligatures); fixed advances when null.</param>
    public UiHarness(Tasino.Engine.Text.TextShaper? shaper = null)
        : base(renderer: new HeadlessRenderer(shaper: shaper ?? HeadlessRenderer.FixedAdvances))
    {
    }

    public EventSystem Events => Ui.Events;

    public void AddScene(Scene scene) => Host.Scenes.AddScene(scene);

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
