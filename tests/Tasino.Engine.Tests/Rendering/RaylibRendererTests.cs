/*
 * Draws known shapes, text and textures through RaylibRenderer and reads the pixels back. Each
 * test hands WindowFixture.Run a function that begins a frame, draws, captures the screen before
 * ending the frame and returns the picture, which is then checked on the test's own thread.
 * Drawing uses logical units on a 1080 by 1920 surface while the captured picture is 540 by 960,
 * so a logical coordinate is halved to find its pixel. Text is judged by counting pixels of a
 * kind, since its exact shape depends on the fonts present.
 */
using Tasino.Engine;
using Tasino.Engine.Rendering;
using Tasino.Engine.Rendering.Art;
using Tasino.Engine.Widgets;

namespace Tasino.Engine.Tests.Rendering;

[Collection(WindowCollection.Name)]
public class RaylibRendererTests(WindowFixture window)
{
    private static readonly Color Red = new(220, 30, 40), Blue = new(20, 60, 220), Background = new(10, 10, 10);

    /// <summary>
    /// Compares red, green and blue separately and ignores alpha. The tolerance leaves room for
    /// small rounding differences in what is read back.
    /// </summary>
    private static void AssertNear(Color expected, Color actual, int tolerance = 8) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance,
            $"expected about {expected}, read {actual}");

    [WindowFact]
    public void A_filled_rect_lands_where_the_logical_layout_puts_it()
    {
        var pixels = window.Run(r =>
        {
            r.BeginFrame(Background);
            r.FillRect(new RectF(100, 200, 400, 300), Red);          // window pixels (50,100)-(250,250) at half scale
            // This covers window pixels 300,600 to 400,700 with a corner radius of 20. Pixel
            // 301,601 is about 27 pixels from the corner's centre at 320,620, so it must still
            // show the background.
            r.FillRect(new RectF(600, 1200, 200, 200), Blue, 40);
            var image = r.CaptureScreen();
            r.EndFrame();
            return image;
        });

        Assert.Equal((540, 960), (pixels.Width, pixels.Height));
        AssertNear(Red, pixels[150, 175]);
        AssertNear(Background, pixels[40, 90]);
        AssertNear(Blue, pixels[350, 650]);
        AssertNear(Background, pixels[301, 601]); // the rounded corner is cut away
    }

    [WindowFact]
    public void Clipping_stops_drawing_outside_the_clip()
    {
        var pixels = window.Run(r =>
        {
            r.BeginFrame(Background);
            // The clip ends at logical x 540, which is pixel 270: the test reads x 100 inside it
            // and x 400 outside, though the fill covers the whole surface.
            r.PushClip(new RectF(0, 0, 540, 1920));
            r.FillRect(new RectF(0, 0, 1080, 1920), Red);
            r.PopClip();
            var image = r.CaptureScreen();
            r.EndFrame();
            return image;
        });

        AssertNear(Red, pixels[100, 480]);
        AssertNear(Background, pixels[400, 480]);
    }

    /// <summary>A label across the top 300 units of the surface (the top 150 window pixels), drawn and read back.</summary>
    private static PixelImage DrawLabel(RaylibRenderer r, string text, string? savePath = null)
    {
        r.BeginFrame(Background);
        var node = new Node("Title") { AnchorMin = System.Numerics.Vector2.Zero, AnchorMax = new(1, 0), Pivot = System.Numerics.Vector2.Zero, Size = new(0, 300) };
        node.AddBehaviour(new Label { Text = text, FontSize = 120, Color = Color.White, Align = Tasino.Engine.Text.TextAlign.Center });
        var scene = new Scene("Text", 0);
        // No host loads this scene, so the root is tied to it by hand before the tree is drawn.
        scene.Root.Scene = scene;
        scene.Root.AddChild(node);
        new TreeDrawer(r).DrawRoots([scene.Root], 0);
        var image = r.CaptureScreen();
        if (savePath is not null) r.SaveScreenshot(savePath);
        r.EndFrame();
        return image;
    }

    /// <summary>
    /// Looks only at the top 150 rows, the strip DrawLabel fills, so a picture lower than that
    /// would fail here.
    /// </summary>
    private static int Count(PixelImage pixels, Func<Color, bool> test)
    {
        int n = 0;
        for (int y = 0; y < 150; y++) for (int x = 0; x < pixels.Width; x++) if (test(pixels[x, y])) n++;
        return n;
    }

    [WindowFact]
    public void Persian_text_and_a_missing_glyph_draw_without_failing()
    {
        var (pixels, font) = window.Run(r => (DrawLabel(r, "تاسینو \u0378"), r.Shaper.PrimaryFace));

        Assert.NotNull(font);
        // The strip holds 81,000 pixels. At least 200 bright ones show that something was drawn,
        // and at most half of them rules out a strip filled solid.
        Assert.InRange(Count(pixels, c => c.R > 128), 200, 540 * 150 / 2);
    }

    /// <summary>Set TASINO_TEXT_SAMPLE to a PNG path to keep the picture and look at it.</summary>
    [WindowFact]
    public void Colour_emoji_keep_their_colours_beside_tinted_Persian()
    {
        // Returning here makes the test pass, not skip, on a machine without an emoji font.
        if (Tasino.Engine.Text.FontLibrary.Installed.Emoji is null) return; // nothing to fall back to: boxes, tested above
        var pixels = window.Run(r => DrawLabel(r, "خانهٔ مَن 💎 ❌", Environment.GetEnvironmentVariable("TASINO_TEXT_SAMPLE")));

        // White text blended into the grey background has nearly equal channels, so a spread above
        // 100 can only come from the emoji.
        static bool Saturated(Color c) => Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) > 100;
        Assert.True(Count(pixels, Saturated) > 100, "the emoji drew in colour");
        Assert.True(Count(pixels, c => c.R > 200 && c.G > 200 && c.B > 200) > 300, "the Persian drew white");
    }

    [WindowFact]
    public void Generated_textures_draw_with_their_pixels()
    {
        var pixels = window.Run(r =>
        {
            // Both ends of the gradient are the same blue, so each pixel has one expected colour
            // however the 8 by 8 texture is scaled. The 200 unit square covers 100 window pixels.
            var tex = r.CreateTexture(ArtImages.VerticalGradient(8, 8, Blue, Blue));
            r.BeginFrame(Background);
            r.DrawTexture(tex, new RectF(0, 0, 8, 8), new RectF(0, 0, 200, 200), Color.White);
            var image = r.CaptureScreen();
            r.EndFrame();
            return image;
        });
        AssertNear(Blue, pixels[50, 50]);
        AssertNear(Background, pixels[150, 150]);
    }

    /// <summary>
    /// The sampled corners lie outside any ellipse inscribed in the boxes: pixel 190,10 is 90 right
    /// of and 40 above the centre of a 200 by 100 box. The slice therefore has to reach the edges
    /// of the rectangle, not stop at a curve.
    /// </summary>
    [WindowFact]
    public void A_radial_fill_of_a_texture_shows_the_texture_only_in_its_slice()
    {
        var pixels = window.Run(r =>
        {
            var tex = r.CreateTexture(ArtImages.VerticalGradient(8, 8, Red, Red));
            r.BeginFrame(Background);
            // a quarter from the top, clockwise, and three quarters from the left
            r.DrawTextureSector(tex, new RectF(0, 0, 8, 8), new RectF(0, 0, 400, 200), 0, 90, Color.White);
            // Angles count clockwise from the top, so 270 is the left side. The end is written as
            // 540, not 180, to stay above the start, and the sweep of 270 degrees leaves out 180
            // to 270, the lower left.
            r.DrawTextureSector(tex, new RectF(0, 0, 8, 8), new RectF(0, 400, 400, 400), 270, 540, Color.White);
            var image = r.CaptureScreen();
            r.EndFrame();
            return image;
        });
        // window pixels are half the logical units: the first box spans (0,0)-(200,100), its centre (100,50)
        AssertNear(Red, pixels[190, 10]);        // top-right corner
        AssertNear(Red, pixels[150, 45]);        // just above the centre's level on the right
        AssertNear(Background, pixels[150, 90]); // below it on the right: the next quarter
        AssertNear(Background, pixels[10, 10]);  // top-left corner
        // the second box spans (0,200)-(200,400): everything but the lower-left quarter
        AssertNear(Red, pixels[10, 210]);
        AssertNear(Red, pixels[190, 210]);
        AssertNear(Red, pixels[190, 390]);
        AssertNear(Background, pixels[10, 390]);
    }
}
