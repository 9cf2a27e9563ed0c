/*
 * Checks shaping with real fonts, from text through layout to glyph ids, positions and faces. Most
 * tests lay out one line with the shared shaper and turn it into glyphs with pen positions, left
 * to right. A glyph is then traced to its character by its cluster, which counts runes from 0 in
 * the text without its tags. In right-to-left text a later character therefore has a smaller x.
 * The remaining tests look at font fallback, wrapping and rich text.
 */
using Tasino.Engine.Text;

namespace Tasino.Engine.Tests.Text;

/// <summary>Text shaped with real fonts through HarfBuzz: Noto Sans Arabic first, the installed fonts behind it.</summary>
public class OpenTypeShapingTests
{
    /// <summary>
    /// Created once on first use and shared by the tests, so fonts are loaded a single time.
    /// </summary>
    private static HarfBuzzShaper Shaper => InstalledFonts.NotoSansArabic;

    /// <summary>
    /// Fails unless the text gives exactly one line; the default width of 0 sets no wrapping limit.
    /// </summary>
    private static TextLine Line(string text, float size = 100, float width = 0)
        => Assert.Single(TextLayout.Layout(text, new TextStyle(size, Color.White), width, Shaper).Lines);

    /// <summary>Each glyph with the x where its pen stands, left to right.</summary>
    private static List<(ShapedGlyph Glyph, float X)> Placed(TextLine line)
    {
        var placed = new List<(ShapedGlyph, float)>();
        foreach (var run in line.Runs)
        {
            // The pen starts at the run's x and moves by each advance. Glyph offsets are not
            // included, so a test that needs the drawn position of a mark adds them itself.
            float x = run.X;
            foreach (var g in run.Glyphs) { placed.Add((g, x)); x += g.Advance; }
        }
        return placed;
    }

    public static TheoryData<string, string, string> GlyphTable()
    {
        var rows = new TheoryData<string, string, string>();
        // The table is read from the Text folder beside the test assembly, so the file has to be
        // copied to the output.
        foreach (var row in File.ReadLines(Path.Combine(AppContext.BaseDirectory, "Text", "NotoSansArabicGlyphs.tsv")))
        {
            // Rows starting with "#" are notes, not cases; every other row needs three
            // tab-separated cells: text, direction and expected glyphs.
            if (row.StartsWith('#')) continue;
            var cells = row.Split('\t');
            rows.Add(cells[0], cells[1], cells[2]);
        }
        return rows;
    }

    [NotoTheory]
    [MemberData(nameof(GlyphTable))]
    public void Glyphs_and_positions_are_those_HarfBuzz_gives_for_the_font(string text, string direction, string expected)
    {
        var face = Shaper.Library.Primary!;
        // The expected glyph ids mean something only in this font file, so another primary font
        // must fail here first.
        Assert.Equal("NotoSansArabic-Regular.ttf", face.Name);
        // at a font size of one em per unit, positions are font units
        var line = Line(text, face.UnitsPerEm);
        Assert.All(line.Runs.SelectMany(r => r.Glyphs), g => Assert.Same(face, g.Face));
        Assert.Equal(expected, HbShape.Format(line.Runs.SelectMany(r => r.Glyphs)));
        var clusters = line.Runs.SelectMany(r => r.Glyphs).Select(g => g.Cluster).ToList();
        // Glyphs are stored in visual order: three separate letters give clusters 2, 1, 0 from
        // right to left and 0, 1, 2 from left to right. Equal clusters, as for a letter and its
        // mark, pass both ways.
        Assert.Equal(direction == "rtl" ? clusters.OrderDescending() : clusters.Order(), clusters);
    }

    [NotoTheory]
    [InlineData("hamza above sits on the heh, not on the next letter", "خانهٔ", 3, 4)]
    [InlineData("a fatha sits on its meem", "مَن", 0, 1)]
    [InlineData("a shadda between lam and alef sits on the ligature", "لّا", 0, 1)]
    public void Marks_sit_on_their_own_letter(string name, string text, int letter, int mark)
    {
        Assert.False(string.IsNullOrEmpty(name));
        var placed = Placed(Line(text));
        // A letter and its mark share the letter's cluster and are told apart by advance: the
        // letter moves the pen, the mark does not. In the lam-alef case the letter glyph is the
        // ligature, at cluster 0.
        var baseGlyph = placed.Single(p => p.Glyph.Cluster == letter && p.Glyph.Advance > 0);
        var markGlyph = placed.Single(p => p.Glyph.Cluster == letter && p.Glyph.Advance == 0);
        // Confirms the test data: the character at this index really is one that joins the cluster
        // before it.
        Assert.True(TextShaper.ExtendsCluster(text.EnumerateRunes().ElementAt(mark).Value));
        float markX = markGlyph.X + markGlyph.Glyph.OffsetX;
        // The mark must start within its letter's advance, with one unit of slack on the left.
        Assert.InRange(markX, baseGlyph.X - 1, baseGlyph.X + baseGlyph.Glyph.Advance);
    }

    [NotoFact]
    public void The_installed_fonts_set_Persian_in_a_Persian_font_and_fall_back_per_character()
    {
        var fonts = FontLibrary.Installed;
        var primary = fonts.Primary!;
        Assert.All("پچژکگیۀ", c => Assert.True(primary.Has(c)));
        Assert.NotEqual("DejaVu Sans", primary.FamilyName); // a Persian font is installed, so the last resort is not taken
        Assert.True(fonts.Emoji!.IsColor);
        // The code point is the gem used in the emoji test below.
        Assert.Same(fonts.Emoji, fonts.FaceFor(0x1F48E, emojiFirst: true));
        Assert.True(fonts.FaceFor('A', emojiFirst: false)!.Has('A'));
        // No installed font covers this code point, so the result is null rather than some default
        // face.
        Assert.Null(fonts.FaceFor(0x0378, emojiFirst: false));
        Assert.True(fonts.BoldOf(primary).IsBold);
    }

    [NotoFact]
    public void An_emoji_comes_from_the_colour_font_in_its_place()
    {
        // س ل ا م ␠ 💎 ␠ د ن ی ا: the emoji is character 5
        var placed = Placed(Line("سلام 💎 دنیا"));
        var emoji = placed.Single(p => p.Glyph.Cluster == 5);
        Assert.Equal(FontLibrary.Installed.Emoji!.FamilyName, emoji.Glyph.Face!.FamilyName);
        Assert.True(emoji.Glyph.Face.IsColor);
        // The line runs right to left, so characters before the emoji have a larger x and those
        // after it a smaller one.
        Assert.All(placed.Where(p => p.Glyph.Cluster < 4), p => Assert.True(p.X > emoji.X, "the first word is right of the emoji"));
        Assert.All(placed.Where(p => p.Glyph.Cluster > 6), p => Assert.True(p.X < emoji.X, "the last word is left of it"));
        // Clusters 4 and 6 are the spaces beside the emoji and are left out of this check.
        Assert.All(placed.Where(p => p.Glyph.Cluster != 5 && p.Glyph.Cluster != 4 && p.Glyph.Cluster != 6),
            p => Assert.Same(Shaper.Library.Primary, p.Glyph.Face));
    }

    /// <summary>
    /// Start is inclusive and end exclusive, in characters: "Ludo" follows four letters and a
    /// space, so it spans 5 to 9. The last value says whether the run comes from the primary font.
    /// </summary>
    [NotoTheory]
    [InlineData("a Latin word", "بازی Ludo با ۴ نفر", 5, 9, false)]
    [InlineData("Persian digits", "عدد ۱۲۳ است", 4, 7, true)]
    [InlineData("ASCII digits and a colon", "ساعت 12:30 است", 5, 10, true)]
    public void A_left_to_right_run_inside_Persian_reads_left_to_right_in_its_place(string name, string text, int start, int end, bool primaryFont)
    {
        Assert.False(string.IsNullOrEmpty(name));
        var placed = Placed(Line(text));
        var run = placed.Where(p => p.Glyph.Cluster >= start && p.Glyph.Cluster < end).ToList();
        // Rising clusters from left to right, one glyph for each character, mean the run reads
        // left to right and that nothing else stands inside it.
        Assert.Equal(Enumerable.Range(start, end - start), run.Select(p => p.Glyph.Cluster));
        Assert.All(run, p => Assert.Equal(primaryFont, p.Glyph.Face == Shaper.Library.Primary));
        // The Persian before the run must lie to the right of its last glyph, and the Persian
        // after it to the left of its first.
        Assert.All(placed.Where(p => p.Glyph.Cluster < start), p => Assert.True(p.X > run[^1].X));
        Assert.All(placed.Where(p => p.Glyph.Cluster >= end), p => Assert.True(p.X < run[0].X));
    }

    [NotoFact]
    public void A_zero_width_non_joiner_ends_the_join_and_takes_no_room()
    {
        var joined = Placed(Line("میخواهم"));
        var apart = Placed(Line("می\u200Cخواهم"));
        // Character 1 is the yeh. Its glyph depends on whether it joins the next letter, so the
        // two ids must differ.
        int YehGlyph(List<(ShapedGlyph Glyph, float X)> p) => p.Single(g => g.Glyph.Cluster == 1).Glyph.GlyphId;
        Assert.NotEqual(YehGlyph(joined), YehGlyph(apart));
        // The non-joiner itself is character 2; it keeps a glyph, but one with no advance.
        Assert.Equal(0, apart.Single(g => g.Glyph.Cluster == 2).Glyph.Advance);
    }

    [HbShapeFact]
    public void A_letter_the_only_Persian_font_lacks_draws_from_its_decomposition_in_that_font()
    {
        // DejaVu Sans has no ۀ but has ە and hamza above, its canonical decomposition
        const string dejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", text = "خانۀ ما";
        // Needs a shaper of its own, because the shared one has a different primary font.
        var shaper = new HarfBuzzShaper(FontLibrary.WithPrimary(dejaVu));
        var primary = shaper.Library.Primary!;
        // A precondition: if the font had the letter, the test would pass without any
        // decomposition.
        Assert.False(primary.Has(0x06C0));
        var line = Assert.Single(TextLayout.Layout(text, new TextStyle(primary.UnitsPerEm, Color.White), 0, shaper).Lines);
        var glyphs = line.Runs.SelectMany(r => r.Glyphs).ToList();
        Assert.All(glyphs, g => Assert.Same(primary, g.Face));
        // Compares ids, clusters and positions for the whole text, so the decomposed letter has to
        // keep its place among the others.
        Assert.Equal(HbShape.Shape(dejaVu, text, rightToLeft: true), HbShape.Format(glyphs));
    }

    [NotoFact]
    public void A_character_no_font_has_draws_one_box()
    {
        var placed = Placed(Line("ب\u0378ب"));
        var box = Assert.Single(placed, p => p.Glyph.Cluster == 1);
        Assert.True(box.Glyph.IsMissing);
        // The box's advance is a fraction of the font size, here 100, compared to three decimals.
        Assert.Equal(TextShaper.MissingAdvance * 100, box.Glyph.Advance, 3);
    }

    [NotoFact]
    public void Wrapping_keeps_clusters_whole_and_reshapes_each_part()
    {
        // a line narrower than any cluster: every cluster goes on a line of its own
        var lines = TextLayout.Layout("خانهٔ لّا کنیم", new TextStyle(100, Color.White), 1, Shaper).Lines;
        // Joins the text of each line's runs; the spaces where lines break do not appear in the
        // result.
        var texts = lines.Select(l => string.Concat(l.Runs.Select(r => r.Text))).ToList();
        Assert.Equal(["خ", "ا", "ن", "هٔ", "لّا", "ک", "ن", "ی", "م"], texts);
        // each letter alone takes its isolated form, as it does shaped on its own
        foreach (var (line, text) in lines.Zip(texts).Skip(5))
            Assert.Equal(Line(text).Runs[0].Glyphs[0].GlyphId, line.Runs[0].Glyphs[0].GlyphId);
    }

    [NotoFact]
    public void Rich_text_styles_whole_clusters_and_keeps_the_joins_across_a_tag()
    {
        var plain = Placed(Line("سلام"));
        // Tags do not count as characters: the letters stay 0 to 3, and the lam-alef ligature sits
        // at cluster 1.
        var tagged = Line("س<b>لا</b>م");
        var glyphs = Placed(tagged);
        // seen, lam-alef and meem keep their joined forms; the ligature comes from the bold face
        Assert.Equal(plain.Single(p => p.Glyph.Cluster == 0).Glyph.GlyphId, glyphs.Single(p => p.Glyph.Cluster == 0).Glyph.GlyphId);
        // Together with the check on cluster 0, this shows that the neighbours outside the tag
        // still join across its edges.
        Assert.Equal(plain.Single(p => p.Glyph.Cluster == 3).Glyph.GlyphId, glyphs.Single(p => p.Glyph.Cluster == 3).Glyph.GlyphId);
        Assert.True(glyphs.Single(p => p.Glyph.Cluster == 1).Glyph.Face!.IsBold);

        // a colour on a mark alone colours nothing: the mark belongs to its letter's cluster
        var marked = Line("ب<color=red>َ</color>ب");
        // A separate colour would have split the line into more than one run.
        Assert.Single(marked.Runs);
        Assert.Equal(Color.White, marked.Runs[0].Color);
    }
}
