namespace Tasino.Engine.Rendering;

/// <summary>Pixels made in code, row-major with the top row first; a renderer turns them into a texture.</summary>
public sealed class PixelImage
{
    public PixelImage(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "An image needs at least one pixel.");
        Width = width;
        Height = height;
        Pixels = new Color[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    public Color[] Pixels { get; }

    public Color this[int x, int y]
    {
        get => Pixels[y * Width + x];
        set => Pixels[y * Width + x] = value;
    }

    /// <summary>Blends a colour over a pixel by the colour's alpha times coverage (0..1).</summary>
    public void Blend(int x, int y, Color c, float coverage = 1)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        float a = c.A / 255f * Math.Clamp(coverage, 0, 1);
        if (a <= 0) return;
        var d = this[x, y];
        float da = d.A / 255f, outA = a + da * (1 - a);
        if (outA <= 0) return;
        byte Mix(byte s, byte t) => (byte)Math.Clamp((s * a + t * da * (1 - a)) / outA, 0, 255);
        this[x, y] = new Color(Mix(c.R, d.R), Mix(c.G, d.G), Mix(c.B, d.B), (byte)Math.Clamp(outA * 255, 0, 255));
    }
}
