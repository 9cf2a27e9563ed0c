/*
 * Checks how labels size their text to their node, and how the harness's layout check reports
 * faults. A shared harness with fixed character advances makes widths and heights countable by
 * hand. Tests add labels or buttons, then either step a frame and read the drawn size, or call
 * CheckLayout, which throws one exception with a fault per line. The Line helper picks a single
 * fault out of that message. The Persian test builds its own harness, because it needs real
 * shaping.
 */
using Tasino.Engine.Testing;
using Tasino.Engine.Widgets;

namespace Tasino.Engine.Tests.Widgets;

/// <summary>Labels fit their text to their node, and the layout check finds text and controls out of place.</summary>
public sealed class LabelFitTests : IDisposable
{
    // 9 characters: 180 wide at size 40, each word 80.
    private const string TwoWords = "aaaa aaaa";

    private readonly UiHarness _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Passing null for min leaves the label without a minimum size, so its text stays at 40 and
    /// may spill out of its node.
    /// </summary>
    private Label AddLabel(string name, float w, float h, float? min, bool wrap = true, string text = TwoWords)
    {
        var label = new Label { Text = text, FontSize = 40, MinFontSize = min, Wrap = wrap };
        _ui.Add(UiHarness.At(name, 100, 100, w, h)).AddBehaviour(label);
        return label;
    }

    // Every character is half its font size wide and a line 1.2 font sizes tall, its glyphs the middle 1.0.
    public static TheoryData<string, float, float, bool, float, float> Fits => new()
    {
        { "a text that fits keeps its size", 200, 50, false, 20, 40 },
        { "a long line is sized down until it fits across", 100, 40, false, 10, 100 / 4.5f },
        { "a text that fits wrapped on two lines keeps its size", 100, 100, true, 10, 40 },
        { "a wrapped text too tall for its node is sized down", 100, 60, true, 10, 60 / 2.2f },
        { "a text that fits at no size stops at the minimum", 30, 40, false, 16, 16 },
    };

    /// <summary>
    /// The 9 characters are 4.5 font sizes wide on one line, so 100 across allows 100 / 4.5 = 22.2.
    /// Wrapped on two lines, the ink is 1.2 + 1.0 = 2.2 font sizes tall, so 60 down allows 27.3.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fits))]
    public void A_label_with_a_minimum_size_fits_its_text_to_its_node(string why, float w, float h, bool wrap, float min, float largestFitting)
    {
        var label = AddLabel("Fit", w, h, min, wrap);
        _ui.Step();

        // The drawn size may fall up to half a unit short of the largest fit, but hardly above it,
        // since a larger size would overflow.
        Assert.True(label.DrawnFontSize >= largestFitting - 0.5f && label.DrawnFontSize <= largestFitting + 0.01f,
            $"{why}: drawn at {label.DrawnFontSize}, the largest size that fits is {largestFitting}");
        Assert.All(_ui.Renderer.Texts, t => Assert.Equal(label.DrawnFontSize, t.Value));
        // In the case that stops at the minimum the text still overflows (72 wide at size 16 in a
        // node of 30), so its rectangle is not checked.
        if (largestFitting > min)
        {
            var node = UiTree.VisualRect(label.Node);
            var text = label.DrawnTextRect(node, _ui.Renderer.Shaper.Measure);
            Assert.True(text.X >= node.X - 0.01f && text.Right <= node.Right + 0.01f && text.Y >= node.Y - 0.01f && text.Bottom <= node.Bottom + 0.01f,
                $"{why}: text {text} outside node {node}");
        }
    }

    [Fact]
    public void A_fitted_label_grows_back_when_its_text_gets_shorter_or_its_node_wider()
    {
        var label = AddLabel("Fit", 100, 40, 10, wrap: false);
        _ui.Step();
        Assert.True(label.DrawnFontSize < 23);

        label.Text = "aaaa";
        _ui.Step();
        Assert.Equal(40, label.DrawnFontSize);

        // Text and node change before the same step: 180 across fits the new 400, so the size
        // returns to 40 although the text is long again.
        label.Text = TwoWords;
        label.Node.Size = new(400, 40);
        _ui.Step();
        Assert.Equal(40, label.DrawnFontSize);
    }

    /// <summary>
    /// Four faults are two labels at two window sizes. Spills is 180 wide in 100, and TooTall has
    /// 40 of ink in 30. Fitted shrinks to about 22, and Wrapped needs only 2.2 × 40 = 88 of its
    /// 100.
    /// </summary>
    [Fact]
    public void The_layout_check_names_each_label_whose_text_leaves_its_node_at_both_window_sizes()
    {
        AddLabel("Spills", 100, 40, min: null, wrap: false);
        AddLabel("Fitted", 100, 40, min: 10, wrap: false);
        AddLabel("Wrapped", 100, 100, min: null, wrap: true);
        AddLabel("TooTall", 400, 30, min: null).Node.Position = new(100, 300);

        var failure = Assert.Throws<StepFailedException>(() => _ui.CheckLayout());

        Assert.Contains("4 faults", failure.Message);
        foreach (var size in new[] { "at 540 × 960", "at 1080 × 1920" })
        {
            Assert.Contains($"'Test/Spills' text \"{TwoWords}\"", Line(failure, "Spills", size));
            Assert.Contains("leaves its node", Line(failure, "TooTall", size));
        }
        Assert.DoesNotContain("Fitted", failure.Message);
        Assert.DoesNotContain("Wrapped", failure.Message);
    }

    /// <summary>
    /// Each label would spill 180 over 100 if shown; the test passes when CheckLayout does not
    /// throw.
    /// </summary>
    [Fact]
    public void The_layout_check_skips_labels_not_shown()
    {
        AddLabel("Hidden", 100, 40, null, wrap: false).Node.SetActive(false);
        AddLabel("Faded", 100, 40, null, wrap: false).Node.AddBehaviour(new CanvasGroup { Alpha = 0 });
        AddLabel("Disabled", 100, 40, null, wrap: false).Enabled = false;

        _ui.CheckLayout();
    }

    [Fact]
    public void The_layout_check_names_listed_controls_that_overlap_and_lets_touching_ones_be()
    {
        _ui.AddButton("Mic", 600, 1700, 120, 120);
        _ui.AddButton("Chat", 100, 1700, 501, 120); // one unit over the microphone
        _ui.AddButton("Send", 720, 1700, 120, 120); // edge to edge with it
        // Covers the same rectangle as Mic, so only being inactive keeps it out of the faults.
        _ui.AddButton("Hidden", 600, 1700, 120, 120).Node.SetActive(false);

        var failure = Assert.Throws<StepFailedException>(() => _ui.CheckLayout("Mic", "Chat", "Send", "Hidden"));

        Assert.Contains("'Test/Mic' (600, 1700, 120 × 120) overlaps 'Test/Chat'", Line(failure, "Chat", "at 1080 × 1920"));
        Assert.DoesNotContain("Send", failure.Message);
        Assert.DoesNotContain("Hidden", failure.Message);
        // Mic alone overlaps nothing here, so the exception comes from the name that matches no
        // control.
        Assert.Throws<StepFailedException>(() => _ui.CheckLayout("Mic", "NoSuchControl"));
    }

    [Fact]
    public void Persian_text_is_checked_by_its_glyphs_ink_and_sized_down_to_fit_a_low_node()
    {
        using var ui = new UiHarness(Tasino.Engine.Text.HarfBuzzShaper.Installed);
        Label Add(string name, float y, float h, float? min) =>
            ui.Add(UiHarness.At(name, 40, y, 1000, h)).AddBehaviour(new Label { Text = "خروج از بازی", FontSize = 40, MinFontSize = min });
        Add("Roomy", 100, 60, null);
        var fitted = Add("Fitted", 300, 24, 12);
        Add("Low", 500, 24, null);

        var failure = Assert.Throws<StepFailedException>(() => ui.CheckLayout());

        Assert.Contains("2 faults", failure.Message);
        // The first line of the message is skipped because the faults start on the second.
        Assert.All(failure.Message.Split('\n').Skip(1), line => Assert.StartsWith("'Test/Low'", line));
        // Below 40 proves the text was sized down; the exact size depends on the font's glyphs.
        Assert.InRange(fitted.DrawnFontSize, 12, 39);
    }

    /// <summary>
    /// The slash and closing quote make the whole node name match, not just its start. No match
    /// fails with the full message, and more than one makes SingleOrDefault throw.
    /// </summary>
    private static string Line(StepFailedException failure, string name, string size) =>
        failure.Message.Split('\n').SingleOrDefault(l => l.Contains($"/{name}'", StringComparison.Ordinal) && l.EndsWith(size, StringComparison.Ordinal))
        ?? throw new Xunit.Sdk.XunitException($"no fault for {name} {size} in:\n{failure.Message}");
}
