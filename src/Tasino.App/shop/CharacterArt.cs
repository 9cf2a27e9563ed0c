/*
 * Draws a cartoon face from plain circles, lines, rectangles and sectors, picking eyes, mouth and
 * accessory by three independent numbers. Draw paints the skin disc first, then hands over to
 * Eyes, Mouth and Extra in that order, so later shapes cover earlier ones. Sizes and offsets are
 * fractions of the piece's radius, so a face scales as a whole. No state is kept between calls;
 * colours pass once through the caller's fade function before they reach the renderer.
 */
using System.Numerics;
using Tasino.Engine;
using Tasino.Engine.Rendering;

namespace Tasino.App.Shop;

/// <summary>A piece's character: a face of its own on the piece, with eyes, a mouth and what it wears.</summary>
internal static class CharacterArt
{
    private static readonly Color Ink = new(40, 30, 30);
    /// <summary>
    /// The fourth value keeps the blush translucent, so the skin tone shows through it.
    /// </summary>
    private static readonly Color Cheek = new(255, 120, 140, 140);

    public static void Draw(IRenderer r, Vector2 c, float radius, AssetLooks.Character who, Func<Color, Color> fade)
    {
        // Faded here once; Eyes and Mouth receive the result and must not fade it again, or the
        // ink would change twice while the skin changes once.
        var ink = fade(Ink);
        r.FillCircle(c, radius * 0.62f, fade(who.Skin));
        Eyes(r, c, radius, who.Eyes, ink, fade);
        // The mouth gets its own centre, 0.24 radius below the face's, whereas Eyes and Extra work
        // out their offsets from the face centre.
        Mouth(r, c + new Vector2(0, radius * 0.24f), radius, who.Mouth, ink, fade);
        Extra(r, c, radius, who.Extra, fade);
    }

    private static void Eyes(IRenderer r, Vector2 c, float radius, int kind, Color ink, Func<Color, Color> fade)
    {
        // For a radius of 100 the eyes sit 22 to each side and 10 above the centre, with a base
        // size of 9.
        var dx = radius * 0.22f;
        var y = c.Y - radius * 0.1f;
        var size = radius * 0.09f;
        // The side doubles as a sign: -1 gives the left eye, 1 the right, so one formula mirrors
        // both.
        foreach (var side in new[] { -1, 1 })
        {
            var p = new Vector2(c.X + side * dx, y);
            switch (kind)
            {
                case 1: r.DrawLine(p + new Vector2(-size, size * 0.5f), p + new Vector2(0, -size * 0.6f), size * 0.5f, ink); r.DrawLine(p + new Vector2(0, -size * 0.6f), p + new Vector2(size, size * 0.5f), size * 0.5f, ink); break;
                // The wink: the left eye is a flat line, the right one an open disc.
                case 2: if (side < 0) r.DrawLine(p - new Vector2(size, 0), p + new Vector2(size, 0), size * 0.5f, ink); else r.FillCircle(p, size, ink); break;
                case 3: r.FillCircle(p, size * 1.8f, fade(Color.White)); r.FillCircle(p, size * 0.8f, ink); break;
                case 4: r.DrawLine(p - new Vector2(size, -size * 0.3f), p + new Vector2(size, size * 0.3f), size * 0.5f, ink); break;
                // Spectacles by layering: a dark disc, a pale one over it that leaves a rim of
                // 0.45 size, then the pupil. Another order would hide the inner parts.
                case 5: r.FillCircle(p, size * 1.9f, ink); r.FillCircle(p, size * 1.45f, fade(new Color(210, 230, 255))); r.FillCircle(p, size * 0.6f, ink); break;
                // Multiplying by side turns the pupils away from each other, while both move up.
                case 6: r.FillCircle(p + new Vector2(side * size * 0.5f, -size * 0.4f), size, ink); break;
                case 7: r.FillCircle(p, size, ink); r.FillCircle(p + new Vector2(0, size * 2), size * 0.6f, fade(new Color(90, 170, 255))); break;
                // Kind 0 and unlisted numbers get the plain eye with a glint at its upper left.
                default: r.FillCircle(p, size, ink); r.FillCircle(p - new Vector2(size * 0.3f, size * 0.3f), size * 0.35f, fade(Color.White)); break;
            }
        }
        // Only these kinds blush. At radius 100 the cheeks lie about 35 to each side and 10 below
        // the centre, well within the face disc of 62.
        if (kind is 1 or 4 or 0)
        {
            r.FillCircle(new Vector2(c.X - dx * 1.6f, y + size * 2.2f), size * 1.1f, fade(Cheek));
            r.FillCircle(new Vector2(c.X + dx * 1.6f, y + size * 2.2f), size * 1.1f, fade(Cheek));
        }
    }

    private static void Mouth(IRenderer r, Vector2 m, float radius, int kind, Color ink, Func<Color, Color> fade)
    {
        var w = radius * 0.2f;
        var t = radius * 0.045f;
        switch (kind)
        {
            case 1: r.FillSector(m - new Vector2(0, t), w, 90, 270, ink); r.FillSector(m, w * 0.55f, 120, 240, fade(new Color(230, 80, 90))); break;
            case 2: r.FillCircle(m, w * 0.4f, ink); break;
            case 3: r.DrawLine(m - new Vector2(w, 0), m + new Vector2(w, 0), t, ink); break;
            // Y grows downwards, so both ends lie 1.5 stroke widths below the middle and the mouth
            // turns down.
            case 4: r.DrawLine(m - new Vector2(w, -t * 1.5f), m, t, ink); r.DrawLine(m, m + new Vector2(w, t * 1.5f), t, ink); break;
            case 5: r.DrawLine(m - new Vector2(w, 0), m + new Vector2(w, 0), t, ink); r.FillCircle(m + new Vector2(w * 0.3f, t * 1.5f), w * 0.35f, fade(new Color(240, 100, 120))); break;
            default: r.DrawLine(m - new Vector2(w, t), m + new Vector2(0, t * 2), t, ink); r.DrawLine(m + new Vector2(0, t * 2), m + new Vector2(w, t), t, ink); break;
        }
    }

    private static void Extra(IRenderer r, Vector2 c, float radius, int kind, Func<Color, Color> fade)
    {
        // The anchor for headwear lies just inside the face disc's upper edge (0.55 against 0.62),
        // so hats overlap the head instead of floating above it.
        var top = c - new Vector2(0, radius * 0.55f);
        var s = radius;
        // There is no default: 0, 5 and unlisted numbers add nothing.
        switch (kind)
        {
            case 1: r.FillRect(new RectF(top.X - s * 0.3f, top.Y - s * 0.12f, s * 0.6f, s * 0.18f), fade(Color.White), s * 0.05f); r.FillRect(new RectF(top.X - s * 0.04f, top.Y - s * 0.1f, s * 0.08f, s * 0.14f), fade(new Color(230, 40, 50))); break;
            case 2: Mustache(r, c + new Vector2(0, s * 0.14f), s, fade(new Color(70, 45, 30))); break;
            case 3: r.FillRect(new RectF(c.X - s * 0.5f, c.Y - s * 0.42f, s * 1.0f, s * 0.12f), fade(new Color(250, 245, 235)), s * 0.04f); break;
            case 4: Bow(r, c + new Vector2(0, s * 0.62f), s, fade(new Color(30, 30, 40))); break;
            case 6: r.FillRect(new RectF(top.X - s * 0.32f, top.Y - s * 0.08f, s * 0.64f, s * 0.12f), fade(new Color(40, 120, 220)), s * 0.04f); break;
            // Centred exactly on the right eye of Eyes (0.22 across, 0.1 up) and translucent, so
            // the eye shows through. Move the two together.
            case 7: r.FillCircle(c + new Vector2(s * 0.22f, -s * 0.1f), s * 0.14f, fade(new Color(255, 255, 255, 120))); break;
            case 8: r.FillCircle(c + new Vector2(-s * 0.36f, s * 0.12f), s * 0.12f, fade(new Color(255, 100, 120, 170))); break;
            case 9: r.FillRect(new RectF(top.X - s * 0.36f, top.Y - s * 0.14f, s * 0.72f, s * 0.1f), fade(new Color(30, 30, 50))); r.DrawLine(top + new Vector2(s * 0.3f, -s * 0.1f), top + new Vector2(s * 0.38f, s * 0.16f), s * 0.03f, fade(new Color(250, 200, 40))); break;
            case 10: r.FillCircle(top + new Vector2(-s * 0.2f, -s * 0.02f), s * 0.12f, fade(new Color(200, 200, 210))); r.FillCircle(top + new Vector2(s * 0.2f, -s * 0.02f), s * 0.12f, fade(new Color(200, 200, 210))); break;
            case 11: r.FillSector(c + new Vector2(0, s * 0.3f), s * 0.34f, 100, 260, fade(new Color(240, 240, 240))); break;
            // The crown ends 0.04 below the anchor and the brim starts 0.06 above it, so they
            // overlap and no gap shows.
            case 12: r.FillRect(new RectF(top.X - s * 0.4f, top.Y - s * 0.06f, s * 0.8f, s * 0.1f), fade(new Color(30, 30, 30))); r.FillRect(new RectF(top.X - s * 0.24f, top.Y - s * 0.26f, s * 0.48f, s * 0.22f), fade(new Color(30, 30, 30)), s * 0.04f); break;
            case 13: r.FillCircle(c + new Vector2(0, s * 0.08f), s * 0.09f, fade(new Color(240, 90, 90))); break;
            case 14: Bow(r, top + new Vector2(s * 0.3f, s * 0.05f), s * 0.8f, fade(new Color(255, 110, 170))); break;
            case 15: r.FillCircle(top + new Vector2(0, -s * 0.05f), s * 0.16f, fade(new Color(120, 70, 40))); break;
            // The dark band runs across the upper part of both eyes, which works because Extra is
            // drawn after Eyes.
            case 16: r.DrawLine(c + new Vector2(-s * 0.36f, -s * 0.14f), c + new Vector2(s * 0.36f, -s * 0.14f), s * 0.1f, fade(new Color(20, 20, 20))); r.DrawLine(c + new Vector2(s * 0.1f, s * 0.2f), c + new Vector2(s * 0.34f, s * 0.04f), s * 0.03f, fade(new Color(200, 60, 60))); break;
        }
    }

    private static void Mustache(IRenderer r, Vector2 p, float s, Color color)
    {
        r.FillCircle(p + new Vector2(-s * 0.1f, 0), s * 0.09f, color);
        r.FillCircle(p + new Vector2(s * 0.1f, 0), s * 0.09f, color);
    }

    /// <summary>
    /// Two quarter sectors on opposite sides of the point form the loops, and the knot comes last
    /// to cover the tips where they meet.
    /// </summary>
    private static void Bow(IRenderer r, Vector2 p, float s, Color color)
    {
        r.FillSector(p, s * 0.16f, 45, 135, color);
        r.FillSector(p, s * 0.16f, 225, 315, color);
        r.FillCircle(p, s * 0.05f, color);
    }
}
