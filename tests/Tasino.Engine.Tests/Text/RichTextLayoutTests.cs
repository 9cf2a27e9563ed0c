/*
 * Covers the markup side of TextLayout.Layout: which tags are consumed, how they style the glyphs
 * they cover, and where the resulting runs sit in the box. The tests use the shared Style and
 * Measure helpers, where a glyph is as wide as its font size, so positions follow from counting.
 * Describe turns each run into text, so a whole line compares as one string. Runs are listed left
 * to right, so the last run of a purely Persian line holds its first letters.
 */
using System.Globalization;
using Tasino.Engine.Text;
using static Tasino.Engine.Tests.Text.TextTestHelpers;

namespace Tasino.Engine.Tests.Text;

public class RichTextLayoutTests
{
    // Runs left to right: "codepoints #RRGGBBAA [b] [u] [sN]" (sN only when the size differs from the base).
    [Theory]
    [InlineData("colour survives reordering", "<color=red>سلام</color> دنیا",
        "0627 06CC 0646 062F 0020 #FFFFFFFF | 0645 0627 0644 0633 #FF0000FF")]
    [InlineData("a tag inside a word keeps the joining across it", "س<b>لا</b>م",
        "0645 #FFFFFFFF | 0627 0644 #FFFFFFFF b | 0633 #FFFFFFFF")]
    [InlineData("hex colour with alpha", "<color=#00FF0080>ب</color>", "0628 #00FF0080")]
    [InlineData("short hex colour", "<color=#F80>ب</color>", "0628 #FF8800FF")]
    [InlineData("quoted colour name, any case", "<color=\"Blue\">ب</color>", "0628 #0000FFFF")]
    [InlineData("bad nesting closes each tag by its own name", "<b><color=#FF0000>سلام</b> دنیا</color>!",
        "0021 #FFFFFFFF | 0627 06CC 0646 062F 0020 #FF0000FF | 0645 0627 0644 0633 #FF0000FF b")]
    [InlineData("closing an inner colour brings back the outer one", "<color=red>ب<color=blue>ب</color>ب</color>",
        "0628 #FF0000FF | 0628 #0000FFFF | 0628 #FF0000FF")]
    [InlineData("an unclosed tag runs to the end", "<u>سلام دنیا", "0627 06CC 0646 062F 0020 0645 0627 0644 0633 #FFFFFFFF u")]
    [InlineData("an underline tag with a value underlines", "<u=true>ب</u>ب", "0628 #FFFFFFFF | 0628 #FFFFFFFF u")]
    [InlineData("stray closing tags are dropped", "سلام</b></color></size>", "0645 0627 0644 0633 #FFFFFFFF")]
    [InlineData("an unknown tag is shown as text", "<i>سلام", "0645 0627 0644 0633 003C 0069 003E #FFFFFFFF")]
    [InlineData("a colour tag with a bad value is shown as text", "<color=#GG0000>ب",
        "0628 003C 0063 006F 006C 006F 0072 003D 0023 0047 0047 0030 0030 0030 0030 003E #FFFFFFFF")]
    [InlineData("a lone angle bracket is text", "ب < ب", "0628 0020 003E 0020 0628 #FFFFFFFF")]
    [InlineData("size applies to the letters it covers", "<size=20>ب</size>ب", "0628 #FFFFFFFF | 0628 #FFFFFFFF s20")]
    [InlineData("a Latin word keeps its style inside Persian", "بازی <b>Ludo</b>",
        "004C 0075 0064 006F #FFFFFFFF b | 0020 06CC 0632 0627 0628 #FFFFFFFF")]
    public void Tags_style_the_characters_they_cover_in_visual_order(string name, string markup, string expectedRuns)
    {
        Assert.False(string.IsNullOrEmpty(name));
        // The box of 1000 is wider than the longest sample, which is 16 glyphs or 160, so a single
        // line is expected.
        var line = Assert.Single(TextLayout.Layout(markup, Style(), 1000, Measure).Lines);
        // In the size case the sized letter comes first in the text and so lands on the right:
        // 0628 at the base size, then 0628 with s20.
        Assert.Equal(expectedRuns, string.Join(" | ", line.Runs.Select(Describe)));
    }

    private static string Describe(GlyphRun run)
    {
        var c = run.Color;
        string text = $"{Hex(run.Glyphs.Select(g => g.GlyphId))} #{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}";
        if (run.Bold) text += " b";
        if (run.Underline) text += " u";
        if (run.FontSize != BaseSize) text += " s" + run.FontSize.ToString(CultureInfo.InvariantCulture);
        return text;
    }

    [Fact]
    public void Plain_style_shows_tags_as_text()
    {
        var style = Style() with { RichText = false };
        var line = Assert.Single(TextLayout.Layout("<b>ب</b>", style, 1000, Measure).Lines);
        Assert.DoesNotContain(line.Runs, r => r.Bold);
        // Three characters of the opening tag, the letter and four of the closing tag make 8.
        Assert.Equal(8, GlyphCount(line));
    }

    /// <summary>
    /// The 40 wide line leaves 60 of the box free: all of it goes to the left of the text for
    /// Right, half for Center, none for Left. Justify gives 60 as well, so a lone line is not
    /// stretched but placed as for Right.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.Right, 60)]
    [InlineData(TextAlign.Center, 30)]
    [InlineData(TextAlign.Left, 0)]
    [InlineData(TextAlign.Justify, 60)]
    public void Lines_are_aligned_in_the_box_and_runs_sit_side_by_side(TextAlign align, float firstX)
    {
        // سلام draws four glyphs without fonts: 40 wide in a box of 100.
        var laidOut = TextLayout.Layout("<color=red>سلام</color>", Style(align), 100, Measure);

        var line = Assert.Single(laidOut.Lines);
        Assert.Equal(40, line.Width);
        Assert.Equal(firstX, line.Runs[0].X);
        // The layout reports the width of its text, not that of the box.
        Assert.Equal(40, laidOut.Width);
        Assert.Equal(BaseSize * 1.2f, laidOut.Height, 3);
    }

    [Fact]
    public void Runs_follow_each_other_without_gaps_and_the_tallest_size_sets_the_line_height()
    {
        // The glyphs take 10 + 10 + 20 + 10 + 10 = 60, so the runs cover 140 to 200, and the line
        // is 20 * 1.2 = 24 high.
        var laidOut = TextLayout.Layout("ب <size=20>ب</size> ب", Style(), 200, Measure);

        var line = Assert.Single(laidOut.Lines);
        for (int i = 1; i < line.Runs.Count; i++)
            Assert.Equal(line.Runs[i - 1].X + line.Runs[i - 1].Width, line.Runs[i].X, 3);
        Assert.Equal(200, line.Runs[^1].X + line.Runs[^1].Width, 3);
        Assert.Equal(20 * 1.2f, line.Height, 3);
    }

    /// <summary>
    /// The number is the expected line count: empty text still makes one line, two newlines make
    /// three, and a carriage return with its newline is a single break.
    /// </summary>
    [Theory]
    [InlineData("empty text", "", 1)]
    [InlineData("only a tag opener", "<", 1)]
    [InlineData("doubled brackets", "<<b>>", 1)]
    [InlineData("empty colour", "<color=>ب", 1)]
    [InlineData("an endless tag", "<color=#FF0000 and the rest of a long sentence with no end", 1)]
    [InlineData("only a zero-width non-joiner", "\u200C", 1)]
    [InlineData("a lone surrogate", "\uD800ب", 1)]
    [InlineData("blank lines", "\n\n", 3)]
    [InlineData("carriage returns", "ب\r\nب", 2)]
    [InlineData("a huge size is text", "<size=99999>ب", 1)]
    public void Odd_input_lays_out_without_throwing(string name, string markup, int lines)
    {
        Assert.False(string.IsNullOrEmpty(name));
        Assert.Equal(lines, TextLayout.Layout(markup, Style(), 1000, Measure).Lines.Count);
    }

    [Fact]
    public void Deeply_nested_brackets_and_tags_do_not_overflow()
    {
        // The tags vanish and the brackets stay, so 500 + 1 + 500 = 1001 glyphs must remain.
        // Brackets and bold tags both reach a depth of 500 before the first one closes.
        string markup = string.Concat(Enumerable.Repeat("(<b>", 500)) + "ب" + string.Concat(Enumerable.Repeat(")</b>", 500));
        var laidOut = TextLayout.Layout(markup, Style(), 0, Measure);
        Assert.Equal(1001, laidOut.Lines.Sum(GlyphCount));
    }
}
