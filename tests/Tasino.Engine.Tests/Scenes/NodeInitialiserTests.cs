/*
 * Checks how a node's rectangle and a whole node tree can be written in C# initialisers. The table
 * pairs each rectangle preset with the result it must give in a fixed parent, and one theory
 * resolves every row. The two facts then build nodes: one attaches a nested tree to a host and
 * reads the lifecycle log, the other changes a single rectangle property and compares the whole.
 */
using System.Numerics;
using Tasino.Engine.Tests.Core;
using Tasino.Engine.Widgets;

namespace Tasino.Engine.Tests.Scenes;

public class NodeInitialiserTests
{
    /// <summary>
    /// The sides differ so that a mixed-up width and height shows. Start is the right side: an
    /// inset of start 100 and end 20 puts x at 20 and leaves 1000 - 100 - 20 = 880 of width.
    /// </summary>
    private static readonly RectF Parent = new(0, 0, 1000, 2000);

    // preset → the rectangle it gives in a 1000 × 2000 parent
    public static TheoryData<string, Rect, RectF> Presets => new()
    {
        { "stretch", Rect.Stretch, new(0, 0, 1000, 2000) },
        { "inset all", Rect.Inset(40), new(40, 40, 920, 1920) },
        { "inset start (right) side first", Rect.Inset(start: 100, top: 10, end: 20, bottom: 30), new(20, 10, 880, 1960) },
        { "row at a height", Rect.Row(0.5f, 200), new(0, 900, 1000, 200) },
        { "row with margins", Rect.Row(0.25f, 100, margin: 50), new(50, 450, 900, 100) },
        { "band between two heights", Rect.Band(0.1f, 0.3f), new(0, 200, 1000, 400) },
        { "band between two anchors", Rect.Band(new Vector2(0.1f, 0.3f), new Vector2(0.9f, 0.7f)), new(100, 600, 800, 800) },
        { "centred box", Rect.Box(300, 100), new(350, 950, 300, 100) },
        { "box at the bottom-start corner sits inside it", Rect.Box(Anchors.BottomStart, new(200, 100)), new(800, 1900, 200, 100) },
        { "box with its own pivot", Rect.Box(Anchors.Top, new(200, 100), pivot: Anchors.Centre), new(400, -50, 200, 100) },
        { "box from the start (right) edge", Rect.FromStart(30, 40, 200, 100), new(770, 40, 200, 100) },
        { "box from the end (left) edge", Rect.FromEnd(30, 40, 200, 100), new(30, 40, 200, 100) },
        { "mirrored box", Rect.FromEnd(30, 40, 200, 100).Mirrored(), new(770, 40, 200, 100) },
        { "mirrored band", Rect.Band(new Vector2(0, 0), new Vector2(0.25f, 1)).Mirrored(), new(750, 0, 250, 2000) },
        { "offset", Rect.Box(100, 100).Offset(10, -20), new(460, 930, 100, 100) },
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void Presets_give_the_rectangle(string name, Rect rect, RectF expected)
    {
        Assert.True(expected == rect.In(Parent), $"{name}: {rect.In(Parent)}");
    }

    [Fact]
    public void One_initialiser_builds_the_tree_through_the_attach_path_with_fields_captured_inline()
    {
        using var host = new TestHost();
        var log = new List<string>();
        Label caption;
        var panel = new Node("Panel")
        {
            Rect = Rect.Inset(20),
            Behaviours = [new Recorder("P", log)],
            Children =
            [
                new Node("Title") { Rect = Rect.Row(0.1f, 80), Behaviours = [caption = new Label { Text = "سلام" }] },
                new Node("Hidden") { Active = false, Behaviours = [new Recorder("H", log)] },
            ],
        };
        // Building the tree wakes nothing; callbacks wait until the panel joins the host's root.
        Assert.Empty(log);

        host.Root.AddChild(panel);

        // Nothing from "H" appears, because its node is inactive when the tree is attached.
        Assert.Equal("P.Awake P.OnEnable", string.Join(' ', log));
        Assert.Same(caption, panel.Find("Title")!.GetBehaviour<Label>());
        Assert.False(panel.Find("Hidden")!.ActiveSelf);
        Assert.Equal(panel, caption.Node.Parent);
    }

    [Fact]
    public void The_rectangle_properties_are_views_of_one_rect()
    {
        var node = new Node("n") { Rect = Rect.Row(0.5f, 100) };
        // Writing the size must change only that part of the rectangle and leave the row's anchors
        // as they were.
        node.Size = new(10, 120);

        Assert.Equal(Rect.Row(0.5f, 100) with { Size = new(10, 120) }, node.Rect);
        Assert.Equal(node.Rect.In(Node.SceneRootRect), node.WorldRect);
    }
}
