/*
 * Pins down the order in which TextLayout draws mixed Persian, Latin and digits in a right-to-left
 * paragraph. The tests go through Visual, which lays the text out with width 0 so that nothing
 * wraps, then joins the glyphs of each line left to right into a string. That string is compared
 * directly or, through Hex, as code points, which stay readable where an editor would itself
 * reorder right-to-left text.
 */
using System.Globalization;
using Tasino.Engine.Text;
using static Tasino.Engine.Tests.Text.TextTestHelpers;

namespace Tasino.Engine.Tests.Text;

/// <summary>
/// The order characters are drawn in, left to right, one glyph per character (a shaper without fonts, so the
/// bidirectional rules are what is tested; brackets come out mirrored in right-to-left runs).
/// </summary>
public class RightToLeftShapingTests
{
    /// <summary>
    /// The percent cases differ by what precedes the digits. After a Persian letter, 50 counts as
    /// an Arabic number, so the sign does not attach to it and falls to its left with the
    /// right-to-left text. With no letter before it, 50 stays a European number and takes the sign
    /// into its left-to-right run. Brackets swap shape: the opening parenthesis is drawn on the
    /// right as 0029.
    /// </summary>
    [Theory]
    [InlineData("Latin word and Persian digit stay left to right (بازی Ludo با ۴ نفر)", "بازی Ludo با ۴ نفر",
        "0631 0641 0646 0020 06F4 0020 0627 0628 0020 004C 0075 0064 006F 0020 06CC 0632 0627 0628")]
    [InlineData("ASCII digits after Persian keep their order", "سلام 123", "0031 0032 0033 0020 0645 0627 0644 0633")]
    [InlineData("a decimal number stays one run (۱۲.۵ تومان)", "۱۲.۵ تومان", "0646 0627 0645 0648 062A 0020 06F1 06F2 002E 06F5")]
    [InlineData("a clock time after Persian stays one run (ساعت 12:30)", "ساعت 12:30", "0031 0032 003A 0033 0030 0020 062A 0639 0627 0633")]
    [InlineData("digits after Persian are Arabic numbers: a percent sign goes to their left (تخفیف 50%)", "تخفیف 50%",
        "0025 0035 0030 0020 0641 06CC 0641 062E 062A")]
    [InlineData("digits with no Persian before them take their percent sign along (50% تخفیف)", "50% تخفیف",
        "0641 06CC 0641 062E 062A 0020 0035 0030 0025")]
    [InlineData("Arabic-Indic digits stay left to right", "عدد ١٢", "0661 0662 0020 062F 062F 0639")]
    [InlineData("a Latin phrase alone keeps its order", "Ludo 2", "004C 0075 0064 006F 0020 0032")]
    [InlineData("mirrored: parentheses", "(سلام)", "0028 0645 0627 0644 0633 0029")]
    [InlineData("mirrored: guillemets", "«سلام»", "00AB 0645 0627 0644 0633 00BB")]
    [InlineData("mirrored: square brackets", "[ب]", "005B 0628 005D")]
    [InlineData("mirrored: angle brackets", "<ب>", "003C 0628 003E")]
    [InlineData("mirrored: braces", "{ب}", "007B 0628 007D")]
    [InlineData("brackets around a Latin word in Persian belong to the Persian", "بازی (Ludo)",
        "0028 004C 0075 0064 006F 0029 0020 06CC 0632 0627 0628")]
    [InlineData("brackets after a Latin word follow the Latin (Ludo (a) سلام)", "Ludo (a) سلام",
        "0645 0627 0644 0633 0020 004C 0075 0064 006F 0020 0028 0061 0029")]
    [InlineData("countdown after a Persian label (زمان: 05 : 04 : 03 : 02)", "زمان: 05 : 04 : 03 : 02",
        "0030 0032 0020 003A 0020 0030 0033 0020 003A 0020 0030 0034 0020 003A 0020 0030 0035 0020 003A 0646 0627 0645 0632")]
    [InlineData("a question mark ends the sentence on the left (چرا؟)", "چرا؟", "061F 0627 0631 0686")]
    [InlineData("a flag is left to right: it follows the Latin word on its right (برنده: Iran 🇮🇷)", "برنده: Iran 🇮🇷",
        "0049 0072 0061 006E 0020 1F1EE 1F1F7 0020 003A 0647 062F 0646 0631 0628")]
    public void Lines_are_drawn_in_visual_order(string name, string logical, string expectedVisual)
    {
        Assert.False(string.IsNullOrEmpty(name));
        Assert.Equal(expectedVisual, Hex(Visual(logical)));
    }

    // The app formats seconds first; read left to right in a right-to-left line it must be days first.
    [Theory]
    [InlineData(5, 4, 3, 2, "02 : 03 : 04 : 05")]
    [InlineData(59, 0, 23, 1, "01 : 23 : 00 : 59")]
    [InlineData(0, 0, 0, 10, "10 : 00 : 00 : 00")]
    public void Countdown_reads_days_hours_minutes_seconds_from_the_left(int seconds, int minutes, int hours, int days, string expected)
    {
        // For 5, 4, 3, 2 this gives 05 : 04 : 03 : 02. The spaces around the colons keep the
        // numbers apart, so each pair of digits reads left to right while the pairs run from the
        // right. The text has no letters, so the right-to-left direction must hold without one.
        string logical = string.Format(CultureInfo.InvariantCulture, "{0:00} : {1:00} : {2:00} : {3:00}", seconds, minutes, hours, days);

        Assert.Equal(expected, Visual(logical));
    }

    /// <summary>
    /// Persian digits are European numbers to the bidirectional algorithm, as ASCII digits are, so
    /// the pairs reverse in the same way.
    /// </summary>
    [Fact]
    public void Countdown_in_Persian_digits_reads_the_same_way()
        => Assert.Equal("۰۲ : ۰۳ : ۰۴ : ۰۵", Visual("۰۵ : ۰۴ : ۰۳ : ۰۲"));

    /// <summary>
    /// The first line stays first and only the order within a line changes; 000A is the separator
    /// Visual puts between lines, not a glyph.
    /// </summary>
    [Fact]
    public void Each_line_of_a_multiline_text_is_reordered_on_its_own()
        => Assert.Equal("0645 0627 0644 0633 000A 0031 0020 0628", Hex(Visual("سلام\nب 1")));
}
