/*
 * Compares a partly redrawn frame with a full redraw of the same state, on a real window. For each
 * entry in Changes a new Screen is built and drawn once, the change is applied and a second frame
 * is drawn, then Redraw forces a third with nothing else altered. The second must differ from the
 * first and equal the third exactly. All drawing runs on the window's thread through
 * WindowFixture.Run, and only the captured pictures and a count come back for the asserts.
 */
using Tasino.Engine.Input;
using Tasino.Engine.Rendering;
using Tasino.Engine.Tests.Widgets;
using Tasino.Engine.Widgets;

namespace Tasino.Engine.Tests.Rendering;

/// <summary>A frame drawn again only where it changed shows, pixel for pixel, what drawing it whole shows.</summary>
[Collection(WindowCollection.Name)]
public class PartialFrameTests(WindowFixture window)
{
    private sealed class Screen : IDisposable
    {
        public readonly GameHost Host = new(new ManualClock());
        public readonly UiSystem Ui;
        public readonly Node Box, Spinner, Inner;
        public readonly Label Title;
        /// <summary>
        /// Filled by the FrameDrawn handler and cleared by Frame, so null after a step means that
        /// no frame was drawn.
        /// </summary>
        public PixelImage? Picture;

        public Screen(RaylibRenderer renderer)
        {
            Ui = new UiSystem(Host, renderer, new ScriptedInput());
            var scene = new Scene("Partial", 0);
            Host.Scenes.AddScene(scene);
            Host.Scenes.LoadScene(0);
            var root = Host.Scenes.ActiveScene!.Root;
            root.AddChild(new Node("Back") { Behaviours = [new Image { Color = new Color(40, 30, 70) }] }.Stretch());
            root.AddChild(Box = UiHarness.At("Box", 100, 100, 200, 200));
            // Translucent and rounded, so the background shows through: a repaint that did not
            // restore it first would blend the red twice and fail the comparison.
            Box.AddBehaviour(new Image { Color = new Color(220, 40, 40, 200), CornerRadius = 30 });
            root.AddChild(Spinner = UiHarness.At("Spinner", 600, 300, 300, 120));
            var stripes = new PixelImage(16, 16);
            // Squares of four pixels in two colours make a turned or shifted texture visible,
            // which a plain colour would not inside its outline.
            for (int y = 0; y < 16; y++) for (int x = 0; x < 16; x++) stripes[x, y] = (x / 4 + y / 4) % 2 == 0 ? new Color(40, 200, 90) : Color.White;
            Spinner.AddBehaviour(new Image { Texture = renderer.CreateTexture(stripes) });
            var titleNode = UiHarness.At("Title", 0, 800, 1080, 160);
            titleNode.AddBehaviour(Title = new Label { Text = "سلام همگی", FontSize = 80, Color = Color.White });
            root.AddChild(titleNode);
            var panel = UiHarness.At("Panel", 200, 1200, 600, 400);
            panel.AddBehaviour(new Image { Color = new Color(20, 20, 20) });
            panel.AddBehaviour(new Mask());
            // Inner reaches 200 units past the right edge of the 600 wide panel, so the mask cuts
            // it in half.
            panel.AddChild(Inner = UiHarness.At("Inner", 400, 100, 400, 200));
            Inner.AddBehaviour(new Image { Color = new Color(240, 200, 40) });
            root.AddChild(panel);
            Ui.FrameDrawn += () => Picture = renderer.CaptureScreen();
        }

        public PixelImage? Frame()
        {
            Picture = null;
            Host.Step(0.05f);
            return Picture;
        }

        public void Dispose()
        {
            Ui.Dispose();
            Host.Dispose();
        }
    }

    /// <summary>
    /// Each change starts from a new Screen, so the entries do not build on one another. The clip
    /// entry moves Inner from x 400 to 100 in its panel, fully into view, and the last one changes
    /// two distant places in one frame.
    /// </summary>
    private static readonly (string Name, Action<Screen> Change)[] Changes =
    [
        ("grown", s => s.Box.Size += new System.Numerics.Vector2(90, 40)),
        ("moved", s => s.Box.Position += new System.Numerics.Vector2(150, 60)),
        ("turned", s => s.Spinner.Rotation += 25),
        ("text", s => s.Title.Text = "خداحافظ"),
        ("hidden", s => s.Box.SetActive(false)),
        ("under a clip", s => s.Inner.Position -= new System.Numerics.Vector2(300, 0)),
        ("two at once", s => { s.Box.Position += new System.Numerics.Vector2(0, 1300); s.Title.Color = new Color(90, 200, 250); }),
    ];

    [WindowFact]
    public void Each_change_drawn_in_part_matches_the_whole_frame_and_leaves_the_rest_alone()
    {
        foreach (var (name, change) in Changes)
        {
            var (before, part, whole, damaged) = window.Run(r =>
            {
                using var screen = new Screen(r);
                var first = screen.Frame();
                change(screen);
                var partial = screen.Frame();
                // Read before Redraw and the third frame, so the count belongs to the partial
                // frame. Zero is taken below to mean a frame drawn whole.
                int count = screen.Ui.Damage.Count;
                screen.Ui.Redraw();
                return (first, partial, screen.Frame(), count);
            });
            Assert.True(before is not null && part is not null && whole is not null, $"{name}: a frame was not drawn");
            // Without this check a renderer that repainted everything would pass the pixel
            // comparison and prove nothing about partial drawing.
            Assert.True(damaged > 0, $"{name}: the frame was drawn whole");
            Assert.True(Differing(before, part) > 0, $"{name}: the change was not drawn");
            Assert.True(Differing(part, whole) == 0, $"{name}: {Differing(part, whole)} pixels differ from the whole frame");
        }
    }

    private static int Differing(PixelImage a, PixelImage b)
    {
        int n = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
                if (a[x, y] != b[x, y]) n++;
        return n;
    }
}
