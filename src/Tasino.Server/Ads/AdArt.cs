/*
 * Turns a size, a variant and a frame number into the bytes of one PNG. Nothing random or stored
 * goes in, so equal arguments give the same drawing. Paint owns the bitmap and layers it back to
 * front: sky, sparkles, die, then pieces, so each later step may cover an earlier one. The die and
 * the pieces scale with the shorter side, while sparkle radii and the die's shadow offset are
 * fixed pixels.
 */
using SkiaSharp;

namespace Tasino.Server.Ads;

/// <summary>
/// Our own ad pictures, drawn: a night-sky gradient of the variant's colours, a tilted die showing the variant's
/// face, a row of Ludo pieces and a scatter of sparkles. A clip frame turns the die and moves the pieces along.
/// </summary>
internal static class AdArt
{
    /// <summary>
    /// Paint picks an entry by variant modulo the length, so variant 6 gets the second sky. Adding
    /// or removing an entry moves variants at or beyond the length to other skies.
    /// </summary>
    private static readonly (SKColor Top, SKColor Bottom)[] Skies =
    [
        (new(0x4A, 0x14, 0x8C), new(0xE0, 0x40, 0x7B)),
        (new(0x0D, 0x47, 0xA1), new(0x26, 0xC6, 0xDA)),
        (new(0x1B, 0x5E, 0x20), new(0xC0, 0xCA, 0x33)),
        (new(0xB7, 0x1C, 0x1C), new(0xFF, 0xB3, 0x00)),
        (new(0x31, 0x1B, 0x92), new(0x00, 0xBF, 0xA5)),
    ];

    /// <summary>
    /// The length also sets the width of the row in Pieces, which moves left on narrow pictures to
    /// make room for it.
    /// </summary>
    private static readonly SKColor[] PieceColors = [new(0xE5, 0x39, 0x35), new(0x1E, 0x88, 0xE5), new(0x43, 0xA0, 0x47), new(0xFD, 0xD8, 0x35)];

    /// <summary>
    /// Width and height must be above zero, because Sparkles takes remainders by both, and variant
    /// must not be negative, because its remainder indexes Skies.
    /// </summary>
    public static byte[] Paint(int width, int height, int variant, int frame = 0)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        // The inner block disposes the canvas before the bitmap is read into an image, so all
        // drawing is finished by then.
        using (var canvas = new SKCanvas(bitmap))
        {
            var (top, bottom) = Skies[variant % Skies.Length];
            using (var sky = new SKPaint { IsAntialias = true })
            {
                sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(width, height), [top, bottom], SKShaderTileMode.Clamp);
                canvas.DrawRect(0, 0, width, height, sky);
            }
            Sparkles(canvas, width, height, variant, frame);
            var unit = Math.Min(width, height);
            // Upright pictures carry the die above the pieces, wide ones beside them.
            var (dieX, dieY) = height > width ? (width * 0.5f, height * 0.32f) : (width * 0.3f, height * 0.45f);
            // Face and tilt both follow the variant, and each frame adds 18 degrees. Variant 4 at
            // frame 3 shows face 5 at -12 + 54 + 28 = 70 degrees.
            Die(canvas, dieX, dieY, unit * 0.42f, variant % 6 + 1, -12 + frame * 18 + variant * 7);
            Pieces(canvas, width, height, unit, frame);
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static void Sparkles(SKCanvas canvas, int width, int height, int variant, int frame)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 150) };
        for (var i = 0; i < 24; i++)
        {
            // A fixed scatter per variant: the same picture every time it is made.
            var x = (i * 97 + variant * 61) % width;
            // Each frame lowers the sparkles by 11 pixels, and the remainder brings those leaving
            // the bottom back in at the top.
            var y = (i * 53 + variant * 29 + frame * 11) % height;
            canvas.DrawCircle(x, y, 1.5f + (i + frame) % 3, paint);
        }
    }

    private static void Die(SKCanvas canvas, float cx, float cy, float size, int face, float degrees)
    {
        canvas.Save();
        // Moving the origin to the die's centre before rotating makes the die turn in place, and
        // everything below is drawn around (0, 0). Restore at the end undoes both, or the pieces
        // would be drawn moved and tilted.
        canvas.Translate(cx, cy);
        canvas.RotateDegrees(degrees);
        var half = size / 2;
        using (var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 70) })
            canvas.DrawRoundRect(new SKRect(-half + 6, -half + 8, half + 6, half + 8), size * 0.18f, size * 0.18f, shadow);
        using (var body = new SKPaint { IsAntialias = true })
        {
            body.Shader = SKShader.CreateLinearGradient(new SKPoint(-half, -half), new SKPoint(half, half),
                [SKColors.White, new SKColor(0xDD, 0xE3, 0xEA)], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(new SKRect(-half, -half, half, half), size * 0.18f, size * 0.18f, body);
        }
        using var pip = new SKPaint { IsAntialias = true, Color = new SKColor(0x21, 0x21, 0x21) };
        foreach (var (px, py) in Pips(face))
            canvas.DrawCircle(px * size * 0.28f, py * size * 0.28f, size * 0.085f, pip);
        canvas.Restore();
    }

    /// <summary>
    /// Positions are grid steps of -1, 0 or 1 from the centre, scaled by the caller. Paint passes
    /// only 1 to 6, so the last arm is the six.
    /// </summary>
    private static IEnumerable<(int X, int Y)> Pips(int face) => face switch
    {
        1 => [(0, 0)],
        2 => [(-1, -1), (1, 1)],
        3 => [(-1, -1), (0, 0), (1, 1)],
        4 => [(-1, -1), (1, -1), (-1, 1), (1, 1)],
        5 => [(-1, -1), (1, -1), (0, 0), (-1, 1), (1, 1)],
        _ => [(-1, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (1, 1)],
    };

    /// <summary>
    /// The start leaves room for the whole row plus four frames of movement. At 480 by 800 the
    /// radius is 43.2 and the spacing 99.36, so the row starts at 78.72 rather than 278.4, and at
    /// frame 4 the last piece is centred at 415.2. A frame above 4 goes past that reserve.
    /// </summary>
    private static void Pieces(SKCanvas canvas, int width, int height, int unit, int frame)
    {
        var radius = unit * 0.09f;
        var spacing = radius * 2.3f;
        // The row starts right of the die and never runs off the picture.
        var start = Math.Min(width * 0.58f, width - (PieceColors.Length - 1) * spacing - radius * 1.5f - 4 * unit * 0.02f);
        for (var i = 0; i < PieceColors.Length; i++)
        {
            var x = start + spacing * i + frame * unit * 0.02f;
            var y = height * 0.62f - (i % 2) * radius * 0.8f;
            using var fill = new SKPaint { IsAntialias = true, Color = PieceColors[i] };
            using var rim = new SKPaint { IsAntialias = true, Color = SKColors.White, IsStroke = true, StrokeWidth = Math.Max(2, radius * 0.18f) };
            // A rounded body under a round head.
            canvas.DrawRoundRect(new SKRect(x - radius * 0.8f, y + radius * 0.4f, x + radius * 0.8f, y + radius * 2.2f), radius * 0.5f, radius * 0.5f, fill);
            canvas.DrawCircle(x, y, radius * 0.75f, fill);
            canvas.DrawCircle(x, y, radius * 0.75f, rim);
        }
    }
}
