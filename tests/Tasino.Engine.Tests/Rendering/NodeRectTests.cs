/*
 * Checks how anchors, pivot, size, position and scale become a node's rectangle in logical units.
 * Each row of Cases places one child under the same parent, and three routes must agree on the
 * result: the node's own WorldRect, UiTree.RectIn given the parent's rectangle, and
 * UiTree.VisualRect. Scale is tested apart, through VisualRect.
 */
using System.Numerics;
using Tasino.Engine;
using Tasino.Engine.Widgets;

namespace Tasino.Engine.Tests.Rendering;

public class NodeRectTests
{
    private static readonly RectF Parent = new(100, 200, 400, 300);

    /// <summary>
    /// Size adds to the span between the anchors, and the child's pivot sits at the same fraction
    /// of that span, moved by position. In the last row the span runs from x 300 to 500, the right
    /// edge moves to 490 and the child, 200 wide, starts at 290.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, RectF> Cases => new()
    {
        // name, anchorMin, anchorMax, pivot, size, position, expected
        { "centred fixed size", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 50), Vector2.Zero, new(250, 325, 100, 50) },
        { "top-left pinned, pivot top-left", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(80, 40), new(10, 20), new(110, 220, 80, 40) },
        { "bottom-right pivot, moved", Vector2.One, Vector2.One, Vector2.One, new(60, 30), new(-5, -5), new(435, 465, 60, 30) },
        { "stretched with inset", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-20, -40), Vector2.Zero, new(110, 220, 380, 260) },
        { "stretched across top strip", new(0, 0), new(1, 0), new(0.5f, 0), new(0, 50), Vector2.Zero, new(100, 200, 400, 50) },
        { "right half, pivot right", new(0.5f, 0), new(1, 1), new(1, 0.5f), Vector2.Zero, new(-10, 0), new(290, 200, 200, 300) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_size_and_position_give_the_rectangle(string name, Vector2 min, Vector2 max, Vector2 pivot, Vector2 size, Vector2 position, RectF expected)
    {
        var parent = new Node("parent") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, Position = new(Parent.X, Parent.Y), Size = new(Parent.Width, Parent.Height) };
        var child = new Node(name) { AnchorMin = min, AnchorMax = max, Pivot = pivot, Size = size, Position = position };
        parent.AddChild(child);

        Assert.Equal(expected, child.WorldRect);
        Assert.Equal(expected, UiTree.RectIn(child, parent.WorldRect));
        Assert.Equal(expected, UiTree.VisualRect(child));
    }

    [Fact]
    public void Scale_shrinks_about_the_pivot_and_carries_to_children()
    {
        // The pivot stays at 200, 200 while 200 by 100 shrinks to 100 by 50, so the top-left
        // corner lands at 150, 175.
        var parent = new Node("p") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = new(0.5f, 0.5f), Position = new(200, 200), Size = new(200, 100), Scale = new(0.5f, 0.5f) };
        var child = new Node("c") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, Size = new(100, 50) };
        parent.AddChild(child);

        Assert.Equal(new RectF(150, 175, 100, 50), UiTree.VisualRect(parent));
        Assert.Equal(new RectF(150, 175, 50, 25), UiTree.VisualRect(child));
    }
}
