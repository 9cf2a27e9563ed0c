using System.Numerics;
using Tasino.Engine.Rendering;
using Tasino.Engine.Widgets;

namespace Tasino.Engine.Testing;

/// <summary>
/// A frame read back from a real window, looked at in logical units: the colour at a point, and how many pixels of
/// a rectangle are near a colour (a panel's fill, a label's glyph ink), so a blank or shifted picture fails a test.
/// </summary>
public sealed class ScreenPicture(PixelImage pixels, float scale, Vector2 offset)
{
    /// <summary>How far apart two colours may be, per channel, and still count as the same.</summary>
    public const int DefaultTolerance = 24;

    public PixelImage Pixels { get; } = pixels;

    /// <summary>The colour of the window pixel at a logical point.</summary>
    public Color At(Vector2 logical)
    {
        var p = logical * scale + offset;
        int x = Math.Clamp((int)p.X, 0, Pixels.Width - 1), y = Math.Clamp((int)p.Y, 0, Pixels.Height - 1);
        return Pixels[x, y];
    }

    /// <summary>The colour at the centre of a node as it is drawn.</summary>
    public Color At(Node node) => At(UiTree.VisualRect(node).Center);

    /// <summary>How many window pixels inside a logical rectangle are near the colour.</summary>
    public int CountNear(RectF logical, Color colour, int tolerance = DefaultTolerance)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(logical.X * scale + offset.X)), y0 = Math.Max(0, (int)MathF.Floor(logical.Y * scale + offset.Y));
        int x1 = Math.Min(Pixels.Width, (int)MathF.Ceiling(logical.Right * scale + offset.X));
        int y1 = Math.Min(Pixels.Height, (int)MathF.Ceiling(logical.Bottom * scale + offset.Y));
        int count = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (Near(Pixels[x, y], colour, tolerance)) count++;
        return count;
    }

    /// <summary>The share (0 to 1) of a node's drawn pixels near the colour.</summary>
    public float ShareNear(Node node, Color colour, int tolerance = DefaultTolerance)
    {
        var rect = UiTree.VisualRect(node);
        float pixels = MathF.Max(1, rect.Width * scale * rect.Height * scale);
        return CountNear(rect, colour, tolerance) / pixels;
    }

    /// <summary>Window pixels of the label's own colour inside its node: its glyphs' ink.</summary>
    public int InkOf(Node labelNode, int tolerance = DefaultTolerance)
    {
        var label = labelNode.GetBehaviour<Label>() ?? throw new StepFailedException($"'{labelNode.Path}' has no label");
        return CountNear(UiTree.VisualRect(labelNode), label.Color with { A = 255 }, tolerance);
    }

    public static bool Near(Color a, Color b, int tolerance = DefaultTolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;
}
