/*
 * Pictures are computed pixel by pixel without any image files. Each shape turns the distance from
 * a pixel's centre (x + 0.5, y + 0.5) to its edge into a coverage from 0 to 1, which goes to
 * PixelImage.Blend along with the colour, so edges come out smooth. Circles share FillCircle and
 * rounded shapes share RoundedRectCoverage; layers are blended in order, later ones on top.
 */
using System.Numerics;

namespace Tasino.Engine.Rendering.Art;

/// <summary>Generated pictures: every texture of the app's art is drawn here from shapes.</summary>
public static class ArtImages
{
    public static PixelImage VerticalGradient(int width, int height, Color top, Color bottom)
    {
        var img = new PixelImage(width, height);
        for (int y = 0; y < height; y++)
        {
            // Dividing by height - 1 makes the last row exactly the bottom colour: with height 5
            // the rows take 0, 0.25, 0.5, 0.75 and 1. A single row would divide zero by zero, so
            // it takes the top colour.
            var c = Color.Lerp(top, bottom, height == 1 ? 0 : y / (float)(height - 1));
            for (int x = 0; x < width; x++) img[x, y] = c;
        }
        return img;
    }

    public static PixelImage Circle(int size, Color fill)
    {
        var img = new PixelImage(size, size);
        FillCircle(img, new Vector2(size / 2f, size / 2f), size / 2f, fill);
        return img;
    }

    /// <summary>A rounded rectangular frame of the given border thickness, transparent inside.</summary>
    public static PixelImage RoundedFrame(int width, int height, float radius, float thickness, Color border)
    {
        var img = new PixelImage(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float outer = RoundedRectCoverage(x + 0.5f, y + 0.5f, 0, 0, width, height, radius);
                // The inner radius shrinks by the thickness so both corner arcs share a centre:
                // radius 12 and thickness 3 give 9. When the border leaves no room inside, the
                // inner coverage is 0 and the shape is filled solid.
                float inner = RoundedRectCoverage(x + 0.5f, y + 0.5f, thickness, thickness, width - 2 * thickness, height - 2 * thickness, MathF.Max(0, radius - thickness));
                img.Blend(x, y, border, outer - inner);
            }
        return img;
    }

    /// <summary>A die face showing 1..6 pips on a rounded white square.</summary>
    public static PixelImage DiceFace(int size, int pips, Color face, Color pip)
    {
        if (pips is < 1 or > 6) throw new ArgumentOutOfRangeException(nameof(pips), pips, "A die shows 1 to 6.");
        var img = new PixelImage(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                img.Blend(x, y, face, RoundedRectCoverage(x + 0.5f, y + 0.5f, 0, 0, size, size, size * 0.18f));
        // At size 100 the pips sit at 27, 50 and 73 with radius 9, which leaves a gap of 5 between
        // neighbours.
        float lo = size * 0.27f, mid = size * 0.5f, hi = size * 0.73f, r = size * 0.09f;
        foreach (var (px, py) in PipLayout(pips, lo, mid, hi)) FillCircle(img, new Vector2(px, py), r, pip);
        return img;
    }

    private static IEnumerable<(float, float)> PipLayout(int pips, float lo, float mid, float hi)
    {
        // Faces build on each other: odd counts add the centre, 2 and up one diagonal, 4 and up
        // the other, and 6 the middle of both sides. So 5 is centre plus four corners.
        if (pips % 2 == 1) yield return (mid, mid);
        if (pips >= 2) { yield return (lo, lo); yield return (hi, hi); }
        if (pips >= 4) { yield return (hi, lo); yield return (lo, hi); }
        if (pips == 6) { yield return (lo, mid); yield return (hi, mid); }
    }

    /// <summary>A round default avatar: a head and shoulders silhouette on a coloured disc.</summary>
    public static PixelImage DefaultAvatar(int size, Color background, Color figure)
    {
        var img = new PixelImage(size, size);
        var centre = new Vector2(size / 2f, size / 2f);
        FillCircle(img, centre, size / 2f, background);
        var head = new Vector2(size / 2f, size * 0.38f);
        var body = new Vector2(size / 2f, size * 0.98f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float inDisc = Math.Clamp(size / 2f - Vector2.Distance(p, centre) + 0.5f, 0, 1);
                float inHead = Math.Clamp(size * 0.18f - Vector2.Distance(p, head) + 0.5f, 0, 1);
                float inBody = Math.Clamp(size * 0.34f - Vector2.Distance(p, body) + 0.5f, 0, 1);
                // The larger of the two coverages joins head and body into one silhouette, and
                // multiplying by the disc's coverage cuts off the shoulders, whose circle reaches
                // below the image.
                img.Blend(x, y, figure, MathF.Max(inHead, inBody) * inDisc);
            }
        return img;
    }

    private static void FillCircle(PixelImage img, Vector2 c, float r, Color color)
    {
        // The extra pixel on each side holds the soft edge, which ends half a pixel outside the
        // radius. For a circle as wide as the image the box starts at -1, so this relies on Blend
        // accepting coordinates outside the image.
        int x0 = (int)MathF.Floor(c.X - r - 1), x1 = (int)MathF.Ceiling(c.X + r + 1);
        int y0 = (int)MathF.Floor(c.Y - r - 1), y1 = (int)MathF.Ceiling(c.Y + r + 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                img.Blend(x, y, color, Math.Clamp(r - Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c) + 0.5f, 0, 1));
    }

    /// <summary>Anti-aliased coverage of a point by a rounded rectangle (signed distance, one pixel of ramp).</summary>
    private static float RoundedRectCoverage(float px, float py, float x, float y, float w, float h, float r)
    {
        if (w <= 0 || h <= 0) return 0;
        // A radius over half the shorter side would make the straight parts negative, so it is
        // capped there, giving a pill shape.
        r = MathF.Min(r, MathF.Min(w, h) / 2);
        float cx = x + w / 2, cy = y + h / 2;
        float qx = MathF.Abs(px - cx) - (w / 2 - r), qy = MathF.Abs(py - cy) - (h / 2 - r);
        float outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length();
        // Negative inside, zero on the edge, positive outside. For a 100 × 100 square with radius
        // 18, the point (0.5, 50) has qx 17.5, so dist is -0.5 and coverage 1; on the edge itself
        // coverage is 0.5.
        float dist = outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
        return Math.Clamp(0.5f - dist, 0, 1);
    }
}
