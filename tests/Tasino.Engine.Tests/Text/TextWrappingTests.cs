using Tasino.Engine.Text;
using static Tasino.Engine.Tests.Text.TextTestHelpers;

namespace Tasino.Engine.Tests.Text;

public class TextWrappingTests
{
    // Glyphs are 10 wide. Lines top to bottom, separated by " / ", each in visual order.
    [Theory]
    [InlineData("a sentence breaks at spaces, its first words on the first line", "ما با هم بازی کنیم", 80,
        "FEE2 FEEB 0020 FE8E FE91 0020 FE8E FEE3 / FBFC FEAF FE8E FE91 / FEE2 FBFF FEE8 FB90")]
    [InlineData("without a width nothing wraps", "ما با هم بازی کنیم", 0,
        "FEE2 FBFF FEE8 FB90 0020 FBFC FEAF FE8E FE91 0020 FEE2 FEEB 0020 FE8E FE91 0020 FE8E FEE3")]
    [InlineData("a word longer than the line breaks between letters and each part is reshaped", "کنیم", 25,
        "FEE6 FB90 / FEE2 FBFE")]
    [InlineData("a lam-alef ligature is never split", "سلام", 15, "FEB1 / FEFB / FEE1")]
    [InlineData("the width counts shaped glyphs: سلام is three wide", "سلام سلام", 70, "FEE1 FEFC FEB3 0020 FEE1 FEFC FEB3")]
    [InlineData("a line break is forced by a newline", "سلام\nدنیا", 1000, "FEE1 FEFC FEB3 / FE8E FBFF FEE7 FEA9")]
    [InlineData("a Latin word wraps in logical order with its Persian neighbours", "بازی Ludo با دوستان", 90,
        "004C 0075 0064 006F 0020 FBFC FEAF FE8E FE91 / FEE5 FE8E FE98 FEB3 FEED FEA9 0020 FE8E FE91")]
    [InlineData("spaces at a break are dropped", "ب   ب", 20, "FE8F / FE8F")]
    public void Lines_break_in_logical_order_and_are_reordered_one_by_one(string name, string text, float width, string expectedLines)
    {
        Assert.False(string.IsNullOrEmpty(name));
        var laidOut = TextLayout.Layout(text, Style(), width, Measure);
        Assert.Equal(expectedLines, string.Join(" / ", laidOut.Lines.Select(LineHex)));
        if (width > 0) Assert.All(laidOut.Lines, line => Assert.True(line.Width <= width || line.Runs.Sum(r => r.Codepoints.Length) == 1));
    }

    [Fact]
    public void Each_wrapped_line_is_right_aligned_in_the_box()
    {
        var laidOut = TextLayout.Layout("ما با هم بازی کنیم", Style(), 80, Measure);

        Assert.Equal(new[] { 80f, 40f, 40f }, laidOut.Lines.Select(l => l.Width));
        Assert.Equal(new[] { 0f, 40f, 40f }, laidOut.Lines.Select(l => l.Runs[0].X));
        Assert.Equal(3 * BaseSize * 1.2f, laidOut.Height, 3);
    }

    [Fact]
    public void Wrapping_without_the_wrap_flag_keeps_one_line()
    {
        var laidOut = TextLayout.Layout("ما با هم بازی کنیم", Style() with { Wrap = false }, 80, Measure);
        Assert.Single(laidOut.Lines);
    }
}
