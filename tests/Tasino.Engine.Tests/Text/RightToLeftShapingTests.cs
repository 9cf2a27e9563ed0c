using System.Globalization;
using Tasino.Engine.Text;
using static Tasino.Engine.Tests.Text.TextTestHelpers;

namespace Tasino.Engine.Tests.Text;

public class RightToLeftShapingTests
{
    // Expected codepoints are in visual order, left to right, as a renderer draws them.
    [Theory]
    [InlineData("joining: سلام = meem isolated, lam-alef final, sin initial", "سلام", "FEE1 FEFC FEB3")]
    [InlineData("joining: a lone beh takes its isolated form", "ب", "FE8F")]
    [InlineData("joining: بب = beh final then beh initial", "بب", "FE90 FE91")]
    [InlineData("joining: right-joining letters never join forward (دارد)", "دارد", "FEA9 FEAD FE8D FEA9")]
    [InlineData("joining: Persian letters from forms A (پیچ)", "پیچ", "FB7B FBFF FB58")]
    [InlineData("joining: keheh, waw, tcheh, keheh (کوچک)", "کوچک", "FB8F FB7C FEEE FB90")]
    [InlineData("joining: gaf initial and jeh final (گژ)", "گژ", "FB8B FB94")]
    [InlineData("joining: ta marbuta final after Arabic yeh (مية)", "مية", "FE94 FEF4 FEE3")]
    [InlineData("lam-alef: لا alone is the isolated ligature", "لا", "FEFB")]
    [InlineData("lam-alef: final after keheh (کلاس)", "کلاس", "FEB1 FEFC FB90")]
    [InlineData("lam-alef: after a right-joining alef stays isolated (الان)", "الان", "FEE5 FEFB FE8D")]
    [InlineData("lam-alef: with madda", "لآ", "FEF5")]
    [InlineData("lam-alef: with hamza above, final", "بلأ", "FEF8 FE91")]
    [InlineData("lam-alef: with hamza below", "لإ", "FEF9")]
    [InlineData("ZWNJ breaks joining and draws nothing (می‌خواهم)", "می\u200Cخواهم", "FEE2 FEEB FE8D FEEE FEA7 FBFD FEE3")]
    [InlineData("ZWJ forces the joining form and draws nothing", "ب\u200D", "FE91")]
    [InlineData("tatweel joins on both sides", "بـب", "FE90 0640 FE91")]
    [InlineData("vowel mark: fatha does not break joining and follows its letter (مَن)", "مَن", "FEE6 FEE3 064E")]
    [InlineData("vowel mark: shadda between lam and alef keeps the ligature", "لّا", "FEFB 0651")]
    [InlineData("vowel mark: superscript alef after its letter (هٰذا)", "هٰذا", "FE8D FEAC FEEB 0670")]
    [InlineData("Latin word and Persian digit stay left to right (بازی Ludo با ۴ نفر)", "بازی Ludo با ۴ نفر",
        "FEAE FED4 FEE7 0020 06F4 0020 FE8E FE91 0020 004C 0075 0064 006F 0020 FBFC FEAF FE8E FE91")]
    [InlineData("ASCII digits after Persian keep their order", "سلام 123", "0031 0032 0033 0020 FEE1 FEFC FEB3")]
    [InlineData("a decimal number stays one run (۱۲.۵ تومان)", "۱۲.۵ تومان", "FEE5 FE8E FEE3 FEEE FE97 0020 06F1 06F2 002E 06F5")]
    [InlineData("a clock time after Persian stays one run (ساعت 12:30)", "ساعت 12:30", "0031 0032 003A 0033 0030 0020 FE96 FECB FE8E FEB3")]
    [InlineData("digits after Persian are Arabic numbers: a percent sign goes to their left (تخفیف 50%)", "تخفیف 50%",
        "0025 0035 0030 0020 FED2 FBFF FED4 FEA8 FE97")]
    [InlineData("digits with no Persian before them take their percent sign along (50% تخفیف)", "50% تخفیف",
        "FED2 FBFF FED4 FEA8 FE97 0020 0035 0030 0025")]
    [InlineData("Arabic-Indic digits stay left to right", "عدد ١٢", "0661 0662 0020 FEA9 FEAA FECB")]
    [InlineData("a Latin phrase alone keeps its order", "Ludo 2", "004C 0075 0064 006F 0020 0032")]
    [InlineData("mirrored: parentheses", "(سلام)", "0028 FEE1 FEFC FEB3 0029")]
    [InlineData("mirrored: guillemets", "«سلام»", "00AB FEE1 FEFC FEB3 00BB")]
    [InlineData("mirrored: square brackets", "[ب]", "005B FE8F 005D")]
    [InlineData("mirrored: angle brackets", "<ب>", "003C FE8F 003E")]
    [InlineData("mirrored: braces", "{ب}", "007B FE8F 007D")]
    [InlineData("brackets around a Latin word in Persian belong to the Persian", "بازی (Ludo)",
        "0028 004C 0075 0064 006F 0029 0020 FBFC FEAF FE8E FE91")]
    [InlineData("brackets after a Latin word follow the Latin (Ludo (a) سلام)", "Ludo (a) سلام",
        "FEE1 FEFC FEB3 0020 004C 0075 0064 006F 0020 0028 0061 0029")]
    [InlineData("countdown after a Persian label (زمان: 05 : 04 : 03 : 02)", "زمان: 05 : 04 : 03 : 02",
        "0030 0032 0020 003A 0020 0030 0033 0020 003A 0020 0030 0034 0020 003A 0020 0030 0035 0020 003A FEE5 FE8E FEE3 FEAF")]
    [InlineData("a question mark ends the sentence on the left (چرا؟)", "چرا؟", "061F FE8D FEAE FB7C")]
    public void Shape_gives_presentation_forms_in_visual_order(string name, string logical, string expectedVisual)
    {
        Assert.False(string.IsNullOrEmpty(name));
        Assert.Equal(expectedVisual, Hex(TextLayout.Shape(logical)));
    }

    // The app formats seconds first; read left to right in a right-to-left line it must be days first.
    [Theory]
    [InlineData(5, 4, 3, 2, "02 : 03 : 04 : 05")]
    [InlineData(59, 0, 23, 1, "01 : 23 : 00 : 59")]
    [InlineData(0, 0, 0, 10, "10 : 00 : 00 : 00")]
    public void Countdown_reads_days_hours_minutes_seconds_from_the_left(int seconds, int minutes, int hours, int days, string expected)
    {
        string logical = string.Format(CultureInfo.InvariantCulture, "{0:00} : {1:00} : {2:00} : {3:00}", seconds, minutes, hours, days);

        Assert.Equal(expected, TextLayout.Shape(logical));
        var laidOut = TextLayout.Layout(logical, Style(), 1000, Measure);
        Assert.Equal(Hex(expected), LineHex(Assert.Single(laidOut.Lines)));
    }

    [Fact]
    public void Countdown_in_Persian_digits_reads_the_same_way()
        => Assert.Equal("۰۲ : ۰۳ : ۰۴ : ۰۵", TextLayout.Shape("۰۵ : ۰۴ : ۰۳ : ۰۲"));

    [Fact]
    public void Each_line_of_a_multiline_text_is_reordered_on_its_own()
        => Assert.Equal("FEE1 FEFC FEB3 000A 0031 0020 FE8F", Hex(TextLayout.Shape("سلام\nب 1")));
}
