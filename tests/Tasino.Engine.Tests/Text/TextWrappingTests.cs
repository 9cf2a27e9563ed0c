/*
 * Checks where TextLayout.Layout breaks lines and how it places them. Breaks are chosen in logical
 * order and each line is then reordered for drawing, so a sentence's first words stay on the first
 * line, at its right end. Measure makes a glyph as wide as its font size, so a width of 80 holds
 * eight glyphs.
 */
using Tasino.Engine.Text;
using static Tasino.Engine.Tests.Text.TextTestHelpers;

namespace Tasino.Engine.Tests.Text;

public class TextWrappingTests
{
    // Glyphs are 10 wide. Lines top to bottom, separated by " / ", each in visual order.
    [Theory]
    [InlineData("a sentence breaks at spaces, its first words on the first line", "ما با هم بازی کنیم", 80,
        "0645 0647 0020 0627 0628 0020 0627 0645 / 06CC 0632 0627 0628 / 0645 06CC 0646 06A9")]
    [InlineData("without a width nothing wraps", "ما با هم بازی کنیم", 0,
        "0645 06CC 0646 06A9 0020 06CC 0632 0627 0628 0020 0645 0647 0020 0627 0628 0020 0627 0645")]
    [InlineData("a word longer than the line breaks between letters and each part is reshaped", "کنیم", 25,
        "0646 06A9 / 0645 06CC")]
    [InlineData("a line break is forced by a newline", "سلام\nدنیا", 1000, "0645 0627 0644 0633 / 0627 06CC 0646 062F")]
    [InlineData("a Latin word wraps in logical order with its Persian neighbours", "بازی Ludo با دوستان", 90,
        "004C 0075 0064 006F 0020 06CC 0632 0627 0628 / 0646 0627 062A 0633 0648 062F 0020 0627 0628")]
    [InlineData("spaces at a break are dropped", "ب   ب", 20, "0628 / 0628")]
    public void Lines_break_in_logical_order_and_are_reordered_one_by_one(string name, string text, float width, string expectedLines)
    {
        Assert.False(string.IsNullOrEmpty(name));
        var laidOut = TextLayout.Layout(text, Style(), width, Measure);
        Assert.Equal(expectedLines, string.Join(" / ", laidOut.Lines.Select(LineHex)));
        // Width 0 means no limit, so there is nothing to compare. A single glyph may exceed the
        // box because it cannot be broken further.
        if (width > 0) Assert.All(laidOut.Lines, line => Assert.True(line.Width <= width || GlyphCount(line) == 1));
    }

    [Fact]
    public void Each_wrapped_line_is_right_aligned_in_the_box()
    {
        var laidOut = TextLayout.Layout("ما با هم بازی کنیم", Style(), 80, Measure);

        // The first line is eight glyphs, two inner spaces included; the space at the break adds
        // no width. The left edges below are 80 - 80 = 0 and 80 - 40 = 40.
        Assert.Equal(new[] { 80f, 40f, 40f }, laidOut.Lines.Select(l => l.Width));
        Assert.Equal(new[] { 0f, 40f, 40f }, laidOut.Lines.Select(l => l.Runs[0].X));
        Assert.Equal(3 * BaseSize * 1.2f, laidOut.Height, 3);
    }

    [Fact]
    public void Wrapping_without_the_wrap_flag_keeps_one_line()
    {
        var laidOut = TextLayout.Layout("ما با هم بازی کنیم", Style() with { Wrap = false }, 80, Measure);
        // The 18 glyphs need 180, so the line runs past the box of 80 instead of breaking.
        Assert.Single(laidOut.Lines);
    }
}
