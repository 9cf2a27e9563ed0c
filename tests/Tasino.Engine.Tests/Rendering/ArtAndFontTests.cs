/*
 * Checks generated images by sampling single pixels at telling places, and checks how text code
 * treats characters that take no room. Everything is computed in memory, without a window or a
 * font file.
 */
using Tasino.Engine.Text;
using Tasino.Engine;
using Tasino.Engine.Rendering;
using Tasino.Engine.Rendering.Art;

namespace Tasino.Engine.Tests.Rendering;

public class ArtAndFontTests
{
    private static readonly Color Face = Color.White, Pip = Color.Black;

    /// <summary>
    /// Positions are fractions of the image size, truncated to a pixel: 0.27 of 96 is 25.92, so
    /// pixel 25. Red alone tells the black pips from the white face.
    /// </summary>
    private static bool Dark(PixelImage img, float fx, float fy) => img[(int)(img.Width * fx), (int)(img.Height * fy)].R < 128;

    /// <summary>
    /// The three sampled spots do not identify each face, as 2 and 4 share a row; only 6 has a pip
    /// at middle left.
    /// </summary>
    public static TheoryData<int, bool, bool, bool> DiceCases => new()
    {
        // pips, centre pip, top-left pip, middle-left pip
        { 1, true, false, false },
        { 2, false, true, false },
        { 3, true, true, false },
        { 4, false, true, false },
        { 5, true, true, false },
        { 6, false, true, true },
    };

    [Theory]
    [MemberData(nameof(DiceCases))]
    public void Dice_faces_put_their_pips_in_the_usual_places(int pips, bool centre, bool topLeft, bool middleLeft)
    {
        var img = ArtImages.DiceFace(96, pips, Face, Pip);
        Assert.Equal((centre, topLeft, middleLeft), (Dark(img, 0.5f, 0.5f), Dark(img, 0.27f, 0.27f), Dark(img, 0.27f, 0.5f)));
        Assert.Equal(0, img[0, 0].A); // rounded corner stays transparent
    }

    [Fact]
    public void Gradient_runs_from_top_to_bottom_colour()
    {
        var img = ArtImages.VerticalGradient(4, 11, new Color(0, 0, 0), new Color(200, 100, 0));
        Assert.Equal(new Color(0, 0, 0), img[2, 0]);
        // Row 5 of rows 0 to 10 is exactly halfway, so 200 becomes 100 and 100 becomes 50.
        Assert.Equal(new Color(100, 50, 0), img[2, 5]);
        Assert.Equal(new Color(200, 100, 0), img[2, 10]);
    }

    [Fact]
    public void Frame_is_solid_at_the_border_and_clear_inside()
    {
        var img = ArtImages.RoundedFrame(100, 100, 20, 8, Color.White);
        Assert.Equal(255, img[50, 3].A);
        Assert.Equal(0, img[50, 50].A);
        Assert.Equal(0, img[0, 0].A);
    }

    [Theory]
    [InlineData(0x200C, true)]  // zero-width non-joiner draws nothing
    [InlineData(0x200F, true)]  // right-to-left mark
    [InlineData(0x0628, false)]
    [InlineData(0x1F9E9, false)] // emoji is drawn, from a fallback font or as a box
    public void Format_characters_are_invisible(int codepoint, bool invisible) => Assert.Equal(invisible, TextShaper.IsInvisible(codepoint));

    /// <summary>
    /// Of the four codepoints only the letters 0x0628 and 0x0627 advance, which gives the factor 2
    /// at size 40. The vowel mark 0x064E and the joiner 0x200C add nothing.
    /// </summary>
    [Fact]
    public void Fixed_advances_give_marks_and_joiners_no_width()
        => Assert.Equal(2 * 40 * HeadlessRenderer.AdvancePerFontSize, HeadlessRenderer.FixedAdvances.Measure([0x0628, 0x064E, 0x200C, 0x0627], 40));
}
