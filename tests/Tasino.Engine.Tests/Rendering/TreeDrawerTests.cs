/*
 * Checks what the tree drawer asks of a renderer, without a window. Each test builds nodes in a
 * UiHarness, steps it so that a frame is drawn, and reads the calls its renderer recorded: their
 * kind, order, rectangle, clip and colour. The tests cover drawing order, inherited alpha and
 * clips, partial fills, shared pictures, failing widgets and the reuse of text layout.
 */
using Tasino.Engine;
using Tasino.Engine.Rendering;
using Tasino.Engine.Tests.Widgets;
using Tasino.Engine.Widgets;

namespace Tasino.Engine.Tests.Rendering;

public sealed class TreeDrawerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test starts with an empty
    /// tree and no recorded calls.
    /// </summary>
    private readonly UiHarness _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Parents_draw_before_children_and_inactive_nodes_not_at_all()
    {
        var panel = _ui.Add(UiHarness.At("Panel", 0, 0, 500, 500));
        // The red channel serves as a label for the node, so the order of calls can be read from
        // the colours alone.
        panel.AddBehaviour(new Image { Color = new Color(1, 0, 0) });
        _ui.Add(UiHarness.At("A", 0, 0, 10, 10), panel).AddBehaviour(new Image { Color = new Color(2, 0, 0) });
        var off = _ui.Add(UiHarness.At("Off", 0, 0, 10, 10), panel);
        off.AddBehaviour(new Image { Color = new Color(3, 0, 0) });
        _ui.Add(UiHarness.At("B", 0, 0, 10, 10), panel).AddBehaviour(new Image { Color = new Color(4, 0, 0) });
        off.SetActive(false);

        _ui.Step();

        Assert.Equal([1, 2, 4], _ui.Renderer.Calls.Select(c => (int)c.Color.R));
    }

    [Fact]
    public void Canvas_group_alphas_multiply_down_the_tree()
    {
        var outer = _ui.Add(UiHarness.At("Outer", 0, 0, 500, 500));
        outer.AddBehaviour(new CanvasGroup { Alpha = 0.5f });
        var inner = _ui.Add(UiHarness.At("Inner", 0, 0, 100, 100), outer);
        inner.AddBehaviour(new CanvasGroup { Alpha = 0.5f });
        inner.AddBehaviour(new Image { Color = new Color(255, 255, 255, 200) });

        _ui.Step();

        // The image's alpha of 200 is halved by its own node's group and again by the outer one:
        // 200 x 0.5 x 0.5 = 50.
        Assert.Equal(50, _ui.Renderer.Calls.Single().Color.A);
    }

    [Fact]
    public void A_mask_clips_its_subtree_only()
    {
        var viewport = _ui.Add(UiHarness.At("Viewport", 100, 100, 200, 200));
        viewport.AddBehaviour(new Mask());
        _ui.Add(UiHarness.At("Inside", 0, 0, 500, 500), viewport).AddBehaviour(new Image());
        _ui.Add(UiHarness.At("After", 0, 0, 50, 50)).AddBehaviour(new Image());

        _ui.Step();

        var calls = _ui.Renderer.Calls;
        // The pop must come before the second fill. Otherwise the node after the viewport, which
        // is its sibling, would be clipped as well.
        Assert.Equal([DrawKind.PushClip, DrawKind.FillRect, DrawKind.PopClip, DrawKind.FillRect], calls.Select(c => c.Kind));
        // The recorded clip is the viewport's rectangle, although the image inside it is 500 by
        // 500.
        Assert.Equal(new RectF(100, 100, 200, 200), calls[1].Clip);
        Assert.Equal(new RectF(0, 0, 1080, 1920), calls[3].Clip);
    }

    /// <summary>
    /// The bar is 400 by 50 at 100, 100 and a quarter is filled. From the right, the 100 wide part
    /// starts at 500 - 100 = 400; from the bottom, the 12.5 high part starts at 150 - 12.5 = 137.5.
    /// </summary>
    public static TheoryData<FillMethod, FillOrigin, RectF> LinearFills => new()
    {
        { FillMethod.Horizontal, FillOrigin.Left, new(100, 100, 100, 50) },
        { FillMethod.Horizontal, FillOrigin.Right, new(400, 100, 100, 50) },
        { FillMethod.Vertical, FillOrigin.Bottom, new(100, 137.5f, 400, 12.5f) },
        { FillMethod.Vertical, FillOrigin.Top, new(100, 100, 400, 12.5f) },
    };

    [Theory]
    [MemberData(nameof(LinearFills))]
    public void Linear_fill_draws_the_filled_share_from_its_origin(FillMethod method, FillOrigin origin, RectF expected)
    {
        _ui.Add(UiHarness.At("Bar", 100, 100, 400, 50)).AddBehaviour(new Image { FillMethod = method, FillOrigin = origin, FillAmount = 0.25f });
        _ui.Step();
        Assert.Equal(expected, _ui.Renderer.Calls.Single().Rect);
    }

    [Fact]
    public void Radial_fill_draws_a_clipped_sector_clockwise_from_the_top()
    {
        _ui.Add(UiHarness.At("Timer", 0, 0, 100, 100)).AddBehaviour(new Image { FillMethod = FillMethod.Radial360, FillOrigin = FillOrigin.Top, FillAmount = 0.25f });
        _ui.Step();
        var sector = _ui.Renderer.Calls.Single(c => c.Kind == DrawKind.FillSector);
        // Value and Value2 hold the start and end angles, with 0 at the top; a quarter of 360
        // gives 90.
        Assert.Equal((0f, 90f), (sector.Value, sector.Value2));
        // The clip is the image's own rectangle, so a sector that reaches the corners cannot spill
        // outside it.
        Assert.Equal(new RectF(0, 0, 100, 100), sector.Clip);
    }

    /// <summary>
    /// The origin sets one end of the slice: top 0, bottom 180, left 270. Clockwise adds the share,
    /// so left with a half runs from 270 to 450. The other way subtracts it, so bottom with a
    /// quarter starts at 180 - 90 = 90, and the smaller angle still comes first.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Top, true, 0.25f, 0f, 90f)]
    [InlineData(FillOrigin.Left, true, 0.5f, 270f, 450f)]
    [InlineData(FillOrigin.Bottom, false, 0.25f, 90f, 180f)]
    public void Radial_fill_of_a_picture_draws_the_picture_in_the_slice(FillOrigin origin, bool clockwise, float amount, float from, float to)
    {
        var picture = _ui.Renderer.CreateTexture(new PixelImage(8, 8));
        _ui.Add(UiHarness.At("Avatar", 0, 0, 100, 100)).AddBehaviour(new Image
        {
            Texture = picture, FillMethod = FillMethod.Radial360, FillOrigin = origin, Clockwise = clockwise, FillAmount = amount,
        });
        _ui.Step();
        // Single also proves that the picture is drawn by one call, with no separate clip pushed
        // around it.
        var slice = _ui.Renderer.Calls.Single();
        Assert.Equal(DrawKind.TextureSector, slice.Kind);
        Assert.Equal((from, to), (slice.Value, slice.Value2));
        Assert.Equal(new RectF(0, 0, 100, 100), slice.Rect);
    }

    [Fact]
    public void A_picture_shown_by_several_images_becomes_one_texture_of_the_renderer()
    {
        var picture = new PictureTexture(new PixelImage(6, 3));
        _ui.Add(UiHarness.At("A", 0, 0, 60, 30)).AddBehaviour(new Image { Texture = picture });
        _ui.Add(UiHarness.At("B", 0, 40, 60, 30)).AddBehaviour(new Image { Texture = picture });
        _ui.Step();
        _ui.Step();

        // One call for each image, even after two steps.
        Assert.Equal([DrawKind.Texture, DrawKind.Texture], _ui.Renderer.Calls.Select(c => c.Kind));
        // Asking twice for the same renderer must give the same texture object; making one per
        // request would upload the picture again and again.
        Assert.Same(picture.For(_ui.Renderer), picture.For(_ui.Renderer));
        Assert.Equal((6, 3), (picture.For(_ui.Renderer).Width, picture.For(_ui.Renderer).Height));
    }

    private sealed class BrokenWidget : Widget
    {
        protected internal override void Draw(DrawContext ctx) => throw new InvalidOperationException("draw-boom-7731");
    }

    /// <summary>
    /// Fails in the layout step, apart from drawing, so the test covers both places where a node's
    /// code is called. The distinct messages let each failure be counted by itself.
    /// </summary>
    private sealed class BrokenLayout : Behaviour, ILayoutController
    {
        public void ApplyLayout(Tasino.Engine.Text.MeasureGlyphs measure) => throw new InvalidOperationException("layout-boom-7732");
    }

    [Fact]
    public void A_widget_or_layout_that_throws_is_logged_once_and_the_rest_of_the_screen_still_draws()
    {
        using var log = new Tasino.Engine.Tests.Core.LogCapture();
        var broken = _ui.Add(UiHarness.At("Broken", 0, 0, 10, 10));
        broken.AddBehaviour(new BrokenWidget());
        broken.AddBehaviour(new BrokenLayout());
        // Added after the broken node, so it is drawn only if the walk goes on past the failure.
        _ui.Add(UiHarness.At("After", 0, 0, 10, 10)).AddBehaviour(new Image { Color = new Color(9, 9, 9) });
        int framesBefore = _ui.Renderer.FrameCount;

        _ui.Steps(3);

        Assert.Equal(framesBefore + 3, _ui.Renderer.FrameCount); // every frame was ended and shown
        Assert.Contains(_ui.Renderer.Calls, c => c.Kind == DrawKind.FillRect && c.Color == new Color(9, 9, 9));
        // Both faults come up over three steps, yet each may be logged once, or a broken widget
        // would flood the log at every frame.
        Assert.Single(log.Lines, l => l.Message.Contains("draw-boom-7731", StringComparison.Ordinal));
        Assert.Single(log.Lines, l => l.Message.Contains("layout-boom-7732", StringComparison.Ordinal));
    }

    [Fact]
    public void A_label_draws_its_text_and_keeps_its_layout_while_nothing_changes()
    {
        var node = _ui.Add(UiHarness.At("Title", 0, 0, 1080, 200));
        var label = node.AddBehaviour(new Label { Text = "تاسینو", FontSize = 80, Color = new Color(250, 200, 0) });
        _ui.Step();
        // Keeps the layout object itself, because the later checks compare identity: an equal
        // layout built anew would fail them. The width of 1080 matches the node's.
        var first = label.Layout(1080);
        _ui.Step();
        label.Color = new Color(10, 10, 10); // a colour change (a fade) needs no new layout
        _ui.Step();

        Assert.Same(first, label.Layout(1080));
        var text = _ui.Renderer.Texts.Single();
        Assert.Equal(new Color(10, 10, 10), text.Color);
        Assert.Equal(80, text.Value);
        // Text shapes the layout, unlike colour, so the kept one must be dropped and the next call
        // must build another.
        label.Text = "لودو";
        Assert.NotSame(first, label.Layout(1080));
    }
}
