/*
 * Renders the phone panel in each of its three texts and checks that the words fit and the
 * controls stay apart. One test measures node rectangles in a harness, and the other saves a
 * screenshot of each text from a real window. Both build the panel on a bare GameStorage, choose
 * the text with setText or setText1, and only then call Show.
 */
using Tasino.App.Header;
using Tasino.App.State;
using Tasino.App.Tests.Backend;
using Tasino.App.Tests.Shell;
using Tasino.App.Tests.WordGame;
using Tasino.Engine.Testing;

namespace Tasino.App.Tests.State;

/// <summary>The phone panel's explanation fits above the number field, in each of its texts and window sizes.</summary>
[Collection(AppStatics.Name)]
public sealed class PhoneLayoutTests
{
    private static readonly string[] Controls =
        ["Card/Explanation", "Card/Number/Input", "Card/Number/Send", "Card/Code/Input", "Card/Code/Send", "Card/Time", "Card/Close"];

    public static TheoryData<string, int, bool> Variants => new()
    {
        { "a new player below the free-code level", 0, false },
        { "a player who may send a free code", 5, false },
        { "moving the device to another account", 5, true },
    };

    [Theory]
    [MemberData(nameof(Variants))]
    public void The_explanation_fits_its_node_and_no_control_overlaps_another(string name, int level, bool change)
    {
        using var ui = new ScreenHarness();
        var state = new GameStorage { NotifySink = new RecordingNotify(), myLevel = level };
        // The ML value 3 lies between the tested levels 0 and 5, so the rows fall on either side
        // of it.
        state.systemDataDic["messages"] = """{"ML":3}""";
        var panel = new MobileCode { Storage = state };
        ui.Root.AddChild(panel.CreateNode());
        ui.Step();

        ui.Step(name, () =>
        {
            if (change)
                panel.setText1();
            else
                panel.setText();
            panel.Show(false);
        });
        // One more frame runs before measuring, so the rectangles reflect the text just set.
        ui.Step();

        ui.CheckLayout([.. Controls.Select(c => "MobileCode/" + c)]);
        var text = ui.Find("MobileCode/Card/Explanation/Content");
        // Bottom grows downwards, and half a unit is allowed for rounding. The content node is
        // compared with the node that holds it, an overflow that comparing the controls with each
        // other would not show.
        Assert.True(text.WorldRect.Bottom <= ui.Find("MobileCode/Card/Explanation").WorldRect.Bottom + 0.5f, $"{name}: the text runs under the viewport's edge");
    }

    [WindowFact]
    public void The_panel_is_drawn_in_the_real_window_in_each_of_its_texts()
    {
        var shots = new List<string>();
        Ludo.WindowShots.Run("phone panel", window =>
        {
            foreach (var (name, level, change) in new[] { ("low", 0, false), ("free", 5, false), ("change", 5, true) })
            {
                // A fresh harness and panel per text keep one variant's state out of the next
                // screenshot.
                using var ui = new ScreenHarness();
                var panel = new MobileCode { Storage = new GameStorage { NotifySink = new RecordingNotify(), myLevel = level } };
                panel.Storage.systemDataDic["messages"] = """{"ML":3}""";
                ui.Root.AddChild(panel.CreateNode());
                ui.Step();
                if (change)
                    panel.setText1();
                else
                    panel.setText();
                panel.Show(false);
                ui.Steps(3);
                var path = Ludo.WindowShots.PathOf("phone-" + name + ".png");
                Assert.True(ui.SaveScreenshot(window, path));
                shots.Add(path);
            }
        });
        // The size floor of 10,000 bytes makes an empty or nearly empty image file fail.
        Assert.All(shots, path => Assert.True(new FileInfo(path).Length > 10_000, path));
    }
}
