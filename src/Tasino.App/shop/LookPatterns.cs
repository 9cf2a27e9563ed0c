/*
 * Draws the decorative marks of a look in its accent and detail colours, without painting the
 * ground beneath them. Fill spreads a pattern over a rectangle, and Ring sets marks along a
 * circle; both choose by the look's pattern but draw it in their own way. Sparkle and Flake are
 * small shapes the two share. Scattered patterns in Fill take their positions from Hash, which
 * depends only on the seed and the mark's index, so a redraw with the same seed does not flicker.
 */
using System.Numerics;
using Tasino.Engine;
using Tasino.Engine.Rendering;

namespace Tasino.App.Shop;

/// <summary>The surface work of the looks: over a rectangle (dice, board backs) or around a ring (frames).</summary>
internal static class LookPatterns
{
    /// <summary>
    /// A pattern without a case here, such as Plain, draws nothing. The seed matters only to the
    /// grain and the scattered or uneven patterns.
    /// </summary>
    public static void Fill(IRenderer r, RectF rect, LookTheme look, int seed, Func<Color, Color> fade)
    {
        var accent = fade(look.Accent);
        var w = rect.Width;
        var h = rect.Height;
        // Mark sizes follow the shorter side, so dots and strokes keep their shape on an oblong
        // rectangle, while positions stretch with it.
        var unit = MathF.Min(w, h);
        // Maps fractions to points: (0, 0) is the top left corner and (1, 1) the bottom right.
        Vector2 At(float x, float y) => new(rect.X + w * x, rect.Y + h * y);
        switch (look.Pattern)
        {
            case LookPattern.Facets:
                // cut facets: a diamond of lighter planes around a bright table
                r.DrawLine(At(0.5f, 0), At(1, 0.5f), unit * 0.03f, accent);
                r.DrawLine(At(1, 0.5f), At(0.5f, 1), unit * 0.03f, accent);
                r.DrawLine(At(0.5f, 1), At(0, 0.5f), unit * 0.03f, accent);
                r.DrawLine(At(0, 0.5f), At(0.5f, 0), unit * 0.03f, accent);
                r.FillRect(new RectF(rect.X + w * 0.3f, rect.Y + h * 0.3f, w * 0.4f, h * 0.4f), accent.WithAlpha(0.35f), unit * 0.04f);
                break;
            case LookPattern.Grain:
                for (var i = 0; i < 7; i++)
                {
                    var y = (i + 0.5f) / 7;
                    // The bend stays within 0.03 of the height and the lines are 1/7 (about 0.14)
                    // apart, so neighbours cannot cross; the seed shifts the wave.
                    var bend = 0.03f * MathF.Sin(i * 1.7f + seed);
                    r.DrawLine(At(0.02f, y + bend), At(0.5f, y - bend), unit * 0.02f, accent);
                    r.DrawLine(At(0.5f, y - bend), At(0.98f, y + bend * 0.5f), unit * 0.02f, accent);
                }
                r.FillCircle(At(0.7f, 0.35f), unit * 0.05f, accent);
                break;
            case LookPattern.Inlay:
                // star-and-diamond inlay in a border of small tiles
                for (var i = 0; i < 8; i++)
                {
                    // Tiles are centred in eighths of the width, from 1/16 to 15/16, which leaves
                    // both ends of the row even.
                    var t = (i + 0.5f) / 8;
                    r.FillRect(new RectF(rect.X + w * t - unit * 0.03f, rect.Y, unit * 0.06f, unit * 0.06f), accent);
                    r.FillRect(new RectF(rect.X + w * t - unit * 0.03f, rect.Bottom - unit * 0.06f, unit * 0.06f, unit * 0.06f), fade(look.Detail).WithAlpha(0.7f));
                }
                r.DrawLine(At(0.2f, 0.5f), At(0.8f, 0.5f), unit * 0.02f, accent);
                r.DrawLine(At(0.5f, 0.2f), At(0.5f, 0.8f), unit * 0.02f, accent);
                break;
            case LookPattern.Stripes:
                for (var i = 0; i < 5; i++)
                    r.FillRect(new RectF(rect.X, rect.Y + h * (i * 0.2f + 0.04f), w, h * 0.08f), accent.WithAlpha(0.7f));
                break;
            case LookPattern.Dots:
                // The two coordinates need different seeds; with one seed x and y would be equal
                // and the dots would line up on the diagonal. Positions stay between 0.1 and 0.9.
                for (var i = 0; i < 12; i++)
                    r.FillCircle(At(0.1f + 0.8f * Hash(seed, i), 0.1f + 0.8f * Hash(seed + 7, i)), unit * 0.035f, accent);
                break;
            case LookPattern.Zigzag:
                // Each stroke starts at the height where the last one ended: 0.3 to 0.7, then 0.7
                // to 0.3, so the line is unbroken.
                for (var i = 0; i < 6; i++)
                    r.DrawLine(At(i / 6f, i % 2 == 0 ? 0.3f : 0.7f), At((i + 1) / 6f, i % 2 == 0 ? 0.7f : 0.3f), unit * 0.04f, accent);
                break;
            case LookPattern.Waves:
                for (var row = 0; row < 3; row++)
                    for (var i = 0; i < 8; i++)
                    {
                        float x0 = i / 8f, x1 = (i + 1) / 8f, y = 0.25f + row * 0.25f;
                        // The end uses the sine of i + 1, which is the next piece's start, so the
                        // pieces join into one wave.
                        r.DrawLine(At(x0, y + 0.04f * MathF.Sin(i * 1.6f)), At(x1, y + 0.04f * MathF.Sin((i + 1) * 1.6f)), unit * 0.025f, accent);
                    }
                break;
            case LookPattern.Stars:
                // A third seed varies the size between 0.02 and 0.04 of the shorter side,
                // independently of the position.
                for (var i = 0; i < 14; i++)
                    Sparkle(r, At(0.08f + 0.84f * Hash(seed, i), 0.08f + 0.84f * Hash(seed + 3, i)), unit * (0.02f + 0.02f * Hash(seed + 5, i)), fade(look.Detail));
                break;
            case LookPattern.Flames:
                for (var i = 0; i < 5; i++)
                    r.FillCircle(At(0.1f + i * 0.2f, 0.95f), unit * (0.12f + 0.05f * Hash(seed, i)), accent.WithAlpha(0.8f));
                break;
            case LookPattern.Snow:
                for (var i = 0; i < 10; i++)
                    Flake(r, At(0.1f + 0.8f * Hash(seed, i), 0.1f + 0.8f * Hash(seed + 11, i)), unit * 0.05f, accent);
                break;
            case LookPattern.Leaves:
                for (var i = 0; i < 9; i++)
                {
                    // Two overlapping discs of one colour make a slanted leaf; the second is
                    // smaller and shifted up and to the right.
                    var p = At(0.1f + 0.8f * Hash(seed, i), 0.1f + 0.8f * Hash(seed + 13, i));
                    r.FillCircle(p, unit * 0.05f, i % 2 == 0 ? accent : fade(look.Detail));
                    r.FillCircle(p + new Vector2(unit * 0.04f, -unit * 0.03f), unit * 0.035f, i % 2 == 0 ? accent : fade(look.Detail));
                }
                break;
            case LookPattern.Split:
                r.FillRect(new RectF(rect.X + w / 2, rect.Y, w / 2, h), accent.WithAlpha(0.85f));
                break;
            case LookPattern.Rays:
                for (var i = 0; i < 12; i++)
                {
                    var a = i * MathF.PI / 6;
                    r.DrawLine(At(0.5f, 0.5f), At(0.5f, 0.5f) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * unit * 0.5f, unit * 0.02f, accent.WithAlpha(0.6f));
                }
                break;
        }
    }

    /// <summary>
    /// The radius runs to the middle of the band and width is the band's full thickness, so the
    /// outer edge is radius + width / 2.
    /// </summary>
    public static void Ring(IRenderer r, Vector2 c, float radius, float width, LookTheme look, Func<Color, Color> fade)
    {
        var accent = fade(look.Accent);
        var detail = fade(look.Detail);
        // Counts are even so that alternating colours still alternate where the ring closes, and
        // 24 also divides by three for the inlay's rhythm. Zero skips the loop, so nothing divides
        // by it.
        var marks = look.Pattern switch { LookPattern.Plain => 0, LookPattern.Split => 0, LookPattern.Inlay => 24, _ => 12 };
        // A sector reaches in to the centre, so what belongs inside the ring has to be drawn after
        // this call.
        if (look.Pattern == LookPattern.Split)
            r.FillSector(c, radius + width / 2, 180, 360, accent);
        if (look.Pattern == LookPattern.Plain)
            r.FillSector(c, radius + width / 2, 300, 360, accent.WithAlpha(0.6f));
        for (var i = 0; i < marks; i++)
        {
            var a = i * MathF.Tau / marks;
            // Marks start at the top and go clockwise: with 12 marks, mark 0 is straight up and
            // mark 3 is at the right.
            var p = c + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * radius;
            switch (look.Pattern)
            {
                case LookPattern.Facets: r.FillRect(new RectF(p.X - width * 0.3f, p.Y - width * 0.3f, width * 0.6f, width * 0.6f), i % 2 == 0 ? accent : detail, width * 0.1f); break;
                case LookPattern.Stars: Sparkle(r, p, width * 0.35f, i % 2 == 0 ? detail : accent); break;
                // 0.26 radians is about half the 30 degree step, so each stroke ends midway to the
                // next mark, in turn outside and inside the circle.
                case LookPattern.Zigzag: r.DrawLine(p, c + new Vector2(MathF.Sin(a + 0.26f), -MathF.Cos(a + 0.26f)) * (radius + (i % 2 == 0 ? width * 0.4f : -width * 0.4f)), width * 0.2f, accent); break;
                case LookPattern.Snow: Flake(r, p, width * 0.35f, i % 2 == 0 ? accent : detail); break;
                // Pushes the disc outwards from the centre, so it reaches past the band's outer
                // edge. The radius must not be zero, as a zero vector has no direction.
                case LookPattern.Flames: r.FillCircle(p + Vector2.Normalize(p - c) * width * 0.3f, width * 0.45f, i % 2 == 0 ? accent : detail); break;
                case LookPattern.Inlay: r.FillRect(new RectF(p.X - width * 0.18f, p.Y - width * 0.18f, width * 0.36f, width * 0.36f), i % 3 == 0 ? detail : accent); break;
                // Patterns without a ring form of their own, such as Grain, Dots or Waves, become
                // alternating beads.
                default: r.FillCircle(p, width * 0.25f, i % 2 == 0 ? accent : detail); break;
            }
        }
    }

    private static void Sparkle(IRenderer r, Vector2 p, float size, Color color)
    {
        r.DrawLine(p - new Vector2(size, 0), p + new Vector2(size, 0), size * 0.35f, color);
        r.DrawLine(p - new Vector2(0, size), p + new Vector2(0, size), size * 0.35f, color);
        r.FillCircle(p, size * 0.3f, color);
    }

    private static void Flake(IRenderer r, Vector2 p, float size, Color color)
    {
        // Three strokes through the centre, 60 degrees apart, give six arms.
        for (var k = 0; k < 3; k++)
        {
            var a = k * MathF.PI / 3;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * size;
            r.DrawLine(p - d, p + d, size * 0.2f, color);
        }
    }

    // a fixed scatter: the same look always draws the same way
    private static float Hash(int seed, int i)
    {
        // The products are expected to wrap on overflow; checked arithmetic would throw here for
        // large seeds.
        var x = (uint)(seed * 73856093) ^ (uint)(i * 19349663) ^ 0x9E3779B9u;
        x ^= x >> 13;
        x *= 0x5BD1E995u;
        x ^= x >> 15;
        // Keeps the low 16 bits and scales them to 0 to 1, both ends included; the margins used in
        // Fill rely on that range.
        return (x & 0xFFFF) / 65535f;
    }
}
