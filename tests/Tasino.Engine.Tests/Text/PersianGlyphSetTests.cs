/*
 * Checks that PersianGlyphSet.Codepoints covers the characters Persian text needs drawn. One test
 * shapes each listed letter with TextLayout.Shape and looks up the resulting runes; the other
 * looks up fixed samples directly, without shaping them. Both copy the codepoints into a hash set
 * first.
 */
using Tasino.Engine.Text;

namespace Tasino.Engine.Tests.Text;

public class PersianGlyphSetTests
{
    private const string Letters = "ءآأؤإئابپتثجچحخدذرزژسشصضطظعغفقکگلمنوهیيكةى";

    [Fact]
    public void Every_joined_letter_gets_a_presentation_form_the_font_set_holds()
    {
        var set = PersianGlyphSet.Codepoints.ToHashSet();
        foreach (char letter in Letters)
        {
            // Alone, after beh, before beh and between two behs: these ask for the isolated,
            // final, initial and medial forms.
            foreach (string word in new[] { $"{letter}", $"ب{letter}", $"{letter}ب", $"ب{letter}ب" })
            {
                foreach (var rune in TextLayout.Shape(word).EnumerateRunes())
                {
                    Assert.True(set.Contains(rune.Value), $"{word}: U+{rune.Value:X4} missing");
                    // A letter that joins its neighbour must come out as a presentation form, not its base letter.
                    if (letter != 'ء' && word.Length > 1)
                        Assert.False(rune.Value is >= 0x0621 and <= 0x06FF, $"{word}: U+{rune.Value:X4} left unshaped");
                }
            }
        }
    }

    [Theory]
    [InlineData("Persian digits", "۰۱۲۳۴۵۶۷۸۹")]
    [InlineData("Persian punctuation", "«»،؛؟")]
    [InlineData("ASCII", "Ludo 2024 !?")]
    [InlineData("lam-alef ligatures", "\uFEF5\uFEF6\uFEF7\uFEF8\uFEF9\uFEFA\uFEFB\uFEFC")]
    [InlineData("vowel marks", "\u064B\u064E\u0650\u0651\u0652\u0670")]
    public void Holds_what_Persian_UI_text_draws(string name, string sample)
    {
        Assert.False(string.IsNullOrEmpty(name));
        var set = PersianGlyphSet.Codepoints.ToHashSet();
        Assert.All(sample.EnumerateRunes(), r => Assert.Contains(r.Value, set));
        // The zero-width non-joiner steers joining and has nothing to draw, so it must stay out of
        // the set.
        Assert.DoesNotContain(0x200C, set);
    }
}
