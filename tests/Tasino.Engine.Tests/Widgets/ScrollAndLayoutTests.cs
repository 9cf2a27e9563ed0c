/*
 * Checks scrolling and the grid, vertical and horizontal layouts by exact positions on the
 * harness's logical screen. The scroll tests share a list whose content outgrows its viewport, and
 * drive it with wheel, drag and click input or by setting the normalized position. The layout
 * tests build a container, add children, step one frame so the layout runs, and compare world
 * rectangles. Expected numbers follow from sizes, spacing and padding, so changing one of those in
 * a setup means recounting them.
 */
using System.Numerics;
using Tasino.Engine;
using Tasino.Engine.Widgets;

namespace Tasino.Engine.Tests.Widgets;

public sealed class ScrollViewTests : IDisposable
{
    private readonly UiHarness _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>A 600-high viewport over a list of 10 rows of 100 with spacing 10 (content 1090 high).</summary>
    private (ScrollView Scroll, Node Content) AddList(int rows = 10)
    {
        var view = _ui.Add(UiHarness.At("List", 100, 200, 800, 600));
        view.AddBehaviour(new Mask());
        // Anchored across the top edge with its pivot there, the content takes the view's width
        // and grows downwards; its zero height is replaced by the fitted layout.
        var content = _ui.Add(new Node("Content") { AnchorMin = Vector2.Zero, AnchorMax = new(1, 0), Pivot = new(0.5f, 0), Size = Vector2.Zero }, view);
        content.AddBehaviour(new VerticalLayout { Spacing = 10, FitContent = true });
        for (int i = 0; i < rows; i++)
        {
            var row = _ui.Add(new Node($"Row{i}") { Size = new(0, 100) }, content);
            row.AddBehaviour(new Image());
        }
        var scroll = view.AddBehaviour(new ScrollView { Content = content });
        // The layout has to run once before the scroll range is known: 1090 - 600 = 490.
        _ui.Step();
        return (scroll, content);
    }

    /// <summary>
    /// The normalized position runs from 1 at the top to 0 at the end, the reverse of Scrolled,
    /// which grows from 0 to 490.
    /// </summary>
    [Fact]
    public void Wheel_scrolls_down_and_stops_at_the_end()
    {
        var (scroll, _) = AddList();
        Assert.Equal(490, scroll.MaxScroll.Y);
        Assert.Equal(1, scroll.VerticalNormalizedPosition);

        _ui.Test.Scroll(scroll.Node, -1);
        Assert.Equal(ScrollView.WheelStep, scroll.Scrolled.Y);
        Assert.Equal(1 - ScrollView.WheelStep / 490, scroll.VerticalNormalizedPosition, 3);

        // More notches than needed, to run into the end. The ten notches back must cover all 490,
        // so this holds only while WheelStep is at least 49.
        for (int i = 0; i < 10; i++) _ui.Test.Scroll(scroll.Node, -1);
        Assert.Equal(490, scroll.Scrolled.Y);
        Assert.Equal(0, scroll.VerticalNormalizedPosition);

        for (int i = 0; i < 10; i++) _ui.Test.Scroll(scroll.Node, 1);
        Assert.Equal(0, scroll.Scrolled.Y);
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_and_clamps()
    {
        var (scroll, content) = AddList();
        // Both drags must start inside the viewport, which spans 200 to 800 down the screen.
        // Moving the pointer up by 300 scrolls by 300, which puts the content's top at 200 - 300 =
        // -100.
        _ui.Test.Drag(new Vector2(500, 700), new Vector2(500, 400));
        Assert.Equal(300, scroll.Scrolled.Y, 1);
        Assert.Equal(-100, content.WorldRect.Y, 1);

        // Pulls down by 1400 with only 300 to give back, so the scroll stops at 0.
        _ui.Test.Drag(new Vector2(500, 300), new Vector2(500, 1700));
        Assert.Equal(0, scroll.Scrolled.Y);
    }

    [Fact]
    public void A_drag_over_a_row_button_scrolls_instead_of_clicking()
    {
        var (scroll, content) = AddList();
        var button = content.Children[2].AddBehaviour(new Button());
        int clicks = 0;
        button.Click += () => clicks++;

        // The press lands on the button, but the movement turns it into a scroll and no click
        // follows. Row 2 stays inside the viewport after moving up 200, so the plain click below
        // still reaches it.
        _ui.Test.Drag(TestInputCentre(content.Children[2]), TestInputCentre(content.Children[2]) - new Vector2(0, 200));
        Assert.Equal(0, clicks);
        Assert.Equal(200, scroll.Scrolled.Y, 1);
        _ui.Test.Click(content.Children[2]);
        Assert.Equal(1, clicks);
    }

    private static Vector2 TestInputCentre(Node n) => Tasino.Engine.Input.TestInput.CentreOf(n);

    [Fact]
    public void Normalized_position_can_be_set_and_content_that_shrinks_is_clamped_again()
    {
        var (scroll, content) = AddList();
        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(490, scroll.Scrolled.Y);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(245, scroll.Scrolled.Y, 1);

        for (int i = 9; i >= 3; i--) content.Children[i].SetActive(false); // 3 rows left: 320 high, fits
        _ui.Step();
        Assert.Equal(0, scroll.Scrolled.Y);
        // Content shorter than the viewport leaves no range to divide by, and the position then
        // reads 1, the top.
        Assert.Equal(1, scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void Rows_scrolled_out_of_the_viewport_are_drawn_clipped_and_take_no_click()
    {
        var (scroll, content) = AddList();
        var last = content.Children[9].AddBehaviour(new Button());
        int clicks = 0;
        last.Click += () => clicks++;
        _ui.Test.Click(content.Children[9]); // row 9 sits below the viewport: outside the mask
        Assert.Equal(0, clicks);

        // At the end, row 9 spans 700 to 800 on screen, just inside the viewport, so the same
        // click now lands.
        scroll.VerticalNormalizedPosition = 0;
        _ui.Step();
        _ui.Test.Click(content.Children[9]);
        Assert.Equal(1, clicks);
        // Each filled rectangle carries the viewport as its clip, whichever row it belongs to.
        Assert.All(_ui.Renderer.Calls.Where(c => c.Kind == Tasino.Engine.Rendering.DrawKind.FillRect), c => Assert.Equal(new RectF(100, 200, 800, 600), c.Clip));
    }
}

public sealed class LayoutTests : IDisposable
{
    private readonly UiHarness _ui = new();

    public void Dispose() => _ui.Dispose();

    private Node AddCells(Node parent, int count)
    {
        for (int i = 0; i < count; i++) _ui.Add(new Node($"Cell{i}"), parent);
        return parent;
    }

    /// <summary>
    /// Cells are 100 × 120 with gaps of 20, so columns step by 120 from 10 and rows by 140 from 20.
    /// Right to left mirrors the cells within the three-column block, not against the grid's right
    /// edge. Flexible fits four because 4 × 100 + 3 × 20 = 460 is within the inner 480. Two fixed
    /// rows split six cells into three columns.
    /// </summary>
    public static TheoryData<string, GridConstraint, int, bool, int, (float X, float Y)[]> GridCases => new()
    {
        // case, constraint, count, right-to-left, cells, expected top-left of the first four cells (relative to the grid)
        { "three fixed columns", GridConstraint.FixedColumnCount, 3, false, 5, [(10, 20), (130, 20), (250, 20), (10, 160)] },
        { "three columns from the right", GridConstraint.FixedColumnCount, 3, true, 5, [(250, 20), (130, 20), (10, 20), (250, 160)] },
        { "flexible fits four across 500", GridConstraint.Flexible, 0, false, 6, [(10, 20), (130, 20), (250, 20), (370, 20)] },
        { "two fixed rows", GridConstraint.FixedRowCount, 2, false, 6, [(10, 20), (130, 20), (250, 20), (10, 160)] },
    };

    [Theory]
    [MemberData(nameof(GridCases))]
    public void Grid_places_cells_row_by_row(string name, GridConstraint constraint, int constraintCount, bool rtl, int cells, (float X, float Y)[] expected)
    {
        var grid = _ui.Add(UiHarness.At("Grid", 100, 100, 500, 800));
        grid.AddBehaviour(new GridLayout
        {
            CellSize = new(100, 120), CellSpacing = new(20, 20), Padding = new(10, 10, 20, 20),
            Constraint = constraint, ConstraintCount = constraintCount, RightToLeft = rtl,
        });
        AddCells(grid, cells);
        _ui.Step();

        // Only the first four cells are compared, enough to show the first row and, but for the
        // flexible grid, the wrap to the second.
        for (int i = 0; i < expected.Length; i++)
        {
            var r = grid.Children[i].WorldRect;
            Assert.True(new RectF(100 + expected[i].X, 100 + expected[i].Y, 100, 120) == r, $"{name}: cell {i} at {r}");
        }
    }

    /// <summary>
    /// Nine cells in four columns need three rows; the node's own height of 10 is overridden.
    /// </summary>
    [Fact]
    public void Grid_that_fits_its_content_grows_to_its_rows()
    {
        var grid = _ui.Add(UiHarness.At("Grid", 0, 0, 500, 10));
        grid.AddBehaviour(new GridLayout { CellSize = new(100, 100), CellSpacing = new(0, 10), Constraint = GridConstraint.FixedColumnCount, ConstraintCount = 4, FitContent = true });
        AddCells(grid, 9);
        _ui.Step();
        Assert.Equal(3 * 100 + 2 * 10, grid.WorldRect.Height);
    }

    /// <summary>
    /// The hidden child takes neither height nor spacing: 50 + 10 + 30 = 90. Widths are left alone,
    /// so each child is centred across the inner 390: A at 5 + 145 = 150, C at 5 + 95 = 100.
    /// </summary>
    [Fact]
    public void Vertical_layout_skips_inactive_children_and_aligns()
    {
        var list = _ui.Add(UiHarness.At("List", 0, 0, 400, 1000));
        list.AddBehaviour(new VerticalLayout { Spacing = 10, Padding = Padding.All(5), ChildAlignment = ChildAlignment.MiddleCenter, ControlChildWidth = false });
        var a = _ui.Add(new Node("A") { Size = new(100, 50) }, list);
        var hidden = _ui.Add(new Node("B") { Size = new(100, 50) }, list);
        var c = _ui.Add(new Node("C") { Size = new(200, 30) }, list);
        hidden.SetActive(false);
        _ui.Step();

        // 90 of content centred in 990 of inner height starts at 5 + 450
        Assert.Equal(new RectF(150, 455, 100, 50), a.WorldRect);
        Assert.Equal(new RectF(100, 515, 200, 30), c.WorldRect);
    }

    /// <summary>
    /// The first child ends at the right edge, 600 - 100 = 500, and the second follows leftwards at
    /// 500 - 20 - 150 = 330. Their heights of 0 are stretched to the row's 100.
    /// </summary>
    [Fact]
    public void Horizontal_layout_right_to_left_puts_the_first_child_at_the_right()
    {
        var row = _ui.Add(UiHarness.At("Row", 0, 0, 600, 100));
        row.AddBehaviour(new HorizontalLayout { Spacing = 20, RightToLeft = true, ChildAlignment = ChildAlignment.UpperRight });
        var first = _ui.Add(new Node("First") { Size = new(100, 0) }, row);
        var second = _ui.Add(new Node("Second") { Size = new(150, 0) }, row);
        _ui.Step();

        Assert.Equal(new RectF(500, 0, 100, 100), first.WorldRect);
        Assert.Equal(new RectF(330, 0, 150, 100), second.WorldRect);
    }

    /// <summary>
    /// With line spacing 1 a line is 50 high, so the labels need 50 and 150 and the list 200. A
    /// single step must settle the labels first and then the list that depends on them.
    /// </summary>
    [Fact]
    public void Auto_sized_labels_in_a_fitted_list_give_the_list_its_height()
    {
        var list = _ui.Add(UiHarness.At("Chat", 0, 0, 400, 10));
        list.AddBehaviour(new VerticalLayout { FitContent = true });
        foreach (var text in new[] { "سلام", "یک\nدو\nسه" })
        {
            var n = _ui.Add(new Node("Line") { Size = new(0, 10) }, list);
            n.AddBehaviour(new Label { Text = text, FontSize = 50, LineSpacing = 1, AutoSize = AutoSize.Height });
        }
        _ui.Step();

        Assert.Equal(50, list.Children[0].WorldRect.Height);
        Assert.Equal(150, list.Children[1].WorldRect.Height);
        Assert.Equal(200, list.WorldRect.Height);
    }
}
