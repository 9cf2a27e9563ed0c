/*
 * Checks RenderLayer, which keeps a drawing for reuse until Invalidate is called. The window test
 * draws the same content directly, through DrawLayer, and through DrawLayer again after a change,
 * then compares the captured pictures. The headless test puts a layer in a widget and counts drawn
 * frames, to show that invalidating it causes exactly one more. Picture supplies the shared
 * content for both, placed relative to the rectangle it is given.
 */
using System.Numerics;
using Tasino.Engine.Rendering;
using Tasino.Engine.Tests.Widgets;
using Tasino.Engine.Widgets;

namespace Tasino.Engine.Tests.Rendering;

/// <summary>A still layer shows what drawing it in place shows, and is drawn again only when it changed.</summary>
[Collection(WindowCollection.Name)]
public class RenderLayerTests(WindowFixture window)
{
    private static readonly Color Background = new(10, 10, 10);
    /// <summary>
    /// The fractional origin halves to pixel 50.65, 101.85, so a layer placed on whole pixels only
    /// would be tried against drawing that is not.
    /// </summary>
    private static readonly RectF Area = new(101.3f, 203.7f, 601, 503);

    // opaque and translucent shapes, a clip and a rounded corner: what a board is made of
    private static void Picture(IRenderer r, RectF at)
    {
        r.FillRect(at, new Color(46, 34, 72), 36);
        r.FillRect(new RectF(at.X + 40, at.Y + 40, 300, 200), new Color(255, 255, 255, 235), 20);
        r.FillCircle(new Vector2(at.X + 400, at.Y + 300), 90, new Color(200, 40, 60));
        r.FillCircle(new Vector2(at.X + 400, at.Y + 300), 60, new Color(255, 255, 255, 160));
        r.PushClip(new RectF(at.X + 100, at.Y + 300, 120, 120));
        // The sector is centred in the 120 unit clip but has a radius of 120, twice the distance
        // to its sides, so the clip really cuts it.
        r.FillSector(new Vector2(at.X + 160, at.Y + 360), 120, 0, 90, new Color(20, 160, 40));
        r.PopClip();
        r.StrokeRect(new RectF(at.X + 20, at.Y + 420, 200, 60), new Color(196, 186, 170), 4, 12);
    }

    [WindowFact]
    public void A_layer_shows_the_pixels_drawing_in_place_shows_and_follows_its_changes()
    {
        int shade = 0;
        // The lambda reads shade each time it runs, so a new value shows only once the layer's
        // content is drawn again.
        var layer = new RenderLayer((r, at) => { Picture(r, at); r.FillRect(new RectF(at.X, at.Y + 480, 50, 20), new Color((byte)shade, 0, 0)); });
        var (inPlace, layered, changed) = window.Run(r =>
        {
            r.BeginFrame(Background);
            layer.Draw(r, Area);
            var a = r.CaptureScreen();
            r.EndFrame();
            r.BeginFrame(Background);
            r.DrawLayer(layer, Area, Color.White);
            var b = r.CaptureScreen();
            r.EndFrame();
            shade = 250;
            // Setting shade alone tells the layer nothing; this call is what makes the next
            // DrawLayer run the lambda.
            layer.Invalidate();
            r.BeginFrame(Background);
            r.DrawLayer(layer, Area, Color.White);
            var c = r.CaptureScreen();
            r.EndFrame();
            return (a, b, c);
        });

        int differing = 0;
        for (int y = 0; y < inPlace.Height; y++)
            for (int x = 0; x < inPlace.Width; x++)
            {
                Color p = inPlace[x, y], q = layered[x, y];
                if (Math.Abs(p.R - q.R) > 3 || Math.Abs(p.G - q.G) > 3 || Math.Abs(p.B - q.B) > 3) differing++;
            }
        // Up to 20 of the 518,400 pixels may be off by more than 3 in a channel, which leaves room
        // for edges that blend slightly differently.
        Assert.True(differing <= 20, $"{differing} pixels differ between the layer and drawing in place");
        // A point inside the extra strip, turned into window pixels: 111.3, 693.7 becomes 55, 346
        // after halving and truncation.
        var corner = new Vector2((Area.X + 10) / 2, (Area.Y + 490) / 2);
        Assert.True(layered[(int)corner.X, (int)corner.Y].R < 20);
        Assert.True(changed[(int)corner.X, (int)corner.Y].R > 230, "an invalidated layer was not drawn again");
    }

    [Fact]
    public void Headless_a_layer_is_drawn_in_place_and_a_new_version_is_a_changed_frame()
    {
        using var ui = new UiHarness();
        var layer = new RenderLayer(Picture);
        ui.Add(UiHarness.At("Board", 0, 0, 800, 800)).AddBehaviour(new LayerWidget(layer));
        ui.Steps(3);
        int drawn = ui.Renderer.DrawnFrames;
        // The recorded sector shows that the headless renderer ran the layer's own drawing calls.
        Assert.Contains(ui.Renderer.Calls, c => c.Kind == DrawKind.FillSector);

        layer.Invalidate();
        ui.Steps(3);

        // Three steps but one more drawn frame: the invalidation is drawn once and the still
        // frames after it are not.
        Assert.Equal(drawn + 1, ui.Renderer.DrawnFrames);
    }

    private sealed class LayerWidget(RenderLayer layer) : Widget
    {
        protected internal override void Draw(DrawContext ctx) => ctx.Renderer.DrawLayer(layer, ctx.Rect, ctx.Fade(Color.White));
    }
}
