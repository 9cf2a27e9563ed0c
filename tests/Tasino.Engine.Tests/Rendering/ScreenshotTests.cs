/*
 * Saves a headless tree as a PNG through the real window and reads two pixels back. The file is
 * loaded inside Run, on the window's thread, and deleted in the finally block even when an assert
 * fails.
 */
using Raylib_cs;
using Tasino.Engine.Testing;

namespace Tasino.Engine.Tests.Rendering;

[Collection(WindowCollection.Name)]
public class ScreenshotTests(WindowFixture window)
{
    private static readonly Color Card = new(40, 160, 90);

    [WindowFact]
    public void One_call_draws_the_headless_tree_in_the_window_and_saves_it()
    {
        using var ui = new ScreenHarness();
        // The card is half the surface wide, 270 window pixels, and FromStart measures from the
        // right here: x 400 must show the card and x 100 must not.
        ui.Root.AddChild(new Node("Card") { Rect = Rect.FromStart(0, 0, 540, 960), Behaviours = [new Tasino.Engine.Widgets.Image { Color = Card }] });
        ui.Step();
        var path = Path.Combine(Path.GetTempPath(), $"tasino-shot-{Guid.NewGuid():N}.png");

        try
        {
            var (saved, start, end) = window.Run(r =>
            {
                bool ok = ui.SaveScreenshot(r, path);
                var image = Raylib.LoadImage(path);
                try { return (ok, Raylib.GetImageColor(image, 400, 200), Raylib.GetImageColor(image, 100, 200)); }
                finally { Raylib.UnloadImage(image); }
            });

            Assert.True(saved);
            Assert.Equal((Card.R, Card.G, Card.B), (start.R, start.G, start.B));
            Assert.NotEqual((Card.R, Card.G, Card.B), (end.R, end.G, end.B));
        }
        finally { File.Delete(path); }
    }
}
