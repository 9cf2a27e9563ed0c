/*
 * Lays out Persian text with emoji in it and compares the glyphs with those of the hb-shape
 * program. Clusters count characters (runes), not UTF-16 units, so a test can pick out the glyphs
 * of one sequence by its position. Laying out at a size equal to the font's units per em puts
 * advances in font units, the scale hb-shape prints.
 */
using Tasino.Engine.Text;

namespace Tasino.Engine.Tests.Text;

/// <summary>
/// Emoji sequences between Persian words, set with Noto Sans Arabic first and the installed fonts behind it: each
/// sequence is drawn from the colour font as HarfBuzz draws it there, and the words and spaces around it are not.
/// </summary>
public class EmojiSequenceTests
{
    private const string Before = "سلام ", After = " دنیا";

    private static HarfBuzzShaper Shaper => InstalledFonts.NotoSansArabic;

    private static FontFace Emoji => Shaper.Library.Emoji!;

    /// <summary>
    /// Width 0 sets no wrapping limit, and the assertion makes a second line a failure.
    /// </summary>
    private static List<ShapedGlyph> Glyphs(string text, float size)
        => Assert.Single(TextLayout.Layout(text, new TextStyle(size, Color.White), 0, Shaper).Lines).Runs.SelectMany(r => r.Glyphs).ToList();

    [HbShapeTheory]
    [InlineData("rainbow flag", "🏳️‍🌈")]
    [InlineData("heart on fire", "❤️‍🔥")]
    [InlineData("transgender flag", "🏳️‍⚧️")]
    [InlineData("eye in speech bubble", "👁️‍🗨️")]
    [InlineData("red heart with its selector", "❤️")]
    [InlineData("skin tone", "👍🏽")]
    [InlineData("family", "👨‍👩‍👧‍👦")]
    [InlineData("flag pair", "🇮🇷")]
    [InlineData("keycap", "1️⃣")]
    public void A_sequence_is_one_emoji_from_the_colour_font(string name, string sequence)
    {
        // The name only labels the case in the results.
        Assert.False(string.IsNullOrEmpty(name));
        // The five characters before the sequence make it start at cluster 5; the rainbow flag has
        // four runes, so it owns clusters 5 to 8.
        int first = Before.Length, count = sequence.EnumerateRunes().Count();
        var glyphs = Glyphs(Before + sequence + After, Emoji.UnitsPerEm);
        var inSequence = glyphs.Where(g => g.Cluster >= first && g.Cluster < first + count).ToList();
        Assert.All(inSequence, g => Assert.Same(Emoji, g.Face));
        // hb-shape sees the sequence alone, with clusters from 0, so the start is subtracted
        // before comparing.
        Assert.Equal(HbShape.Shape(EmojiFile, sequence, rightToLeft: false), HbShape.Format(inSequence, first));
        // One glyph with an advance means one visible emoji, not its parts side by side.
        Assert.Single(inSequence, g => g.Advance > 0);
        Assert.All(glyphs.Except(inSequence), g => Assert.Same(Shaper.Library.Primary, g.Face));
    }

    [HbShapeFact]
    public void The_spaces_beside_an_emoji_are_the_primary_fonts_spaces()
    {
        var primary = Shaper.Library.Primary!;
        string space = HbShape.Shape(InstalledFonts.NotoSansArabicFile, " ", rightToLeft: true);
        // Characters 2 and 3 are the heart and its selector, which leaves the spaces at 1 and 4.
        var glyphs = Glyphs("ب ❤️ ب", primary.UnitsPerEm);
        foreach (int cluster in new[] { 1, 4 })
            Assert.Equal(space, HbShape.Format(glyphs.Where(g => g.Cluster == cluster), cluster));
    }

    [HbShapeFact]
    public void A_flag_after_a_Latin_word_in_Persian_stands_right_of_it()
    {
        // ب ر ن د ه : ␠ I r a n ␠ 🇮 🇷: the flag is character 12
        var line = Assert.Single(TextLayout.Layout("برنده: Iran 🇮🇷", new TextStyle(100, Color.White), 0, Shaper).Lines);
        // A glyph's x is its run's x plus the advances of the glyphs before it in that run.
        var placed = line.Runs.SelectMany(r => r.Glyphs.Select((g, k) => (g, X: r.X + r.Glyphs[..k].Sum(p => p.Advance)))).ToList();
        // Both regional indicators merge into one glyph, which keeps the cluster of the first.
        var flag = Assert.Single(placed, p => p.g.Cluster == 12);
        Assert.Same(Emoji, flag.g.Face);
        Assert.All(placed.Where(p => p.g.Cluster is >= 7 and <= 10), p => Assert.True(p.X < flag.X, "Iran is left of its flag"));
    }

    /// <summary>
    /// Has to be the same font as the library's emoji face, because glyph ids are compared.
    /// </summary>
    private static string EmojiFile => "/usr/share/fonts/truetype/noto/NotoColorEmoji.ttf";
}
