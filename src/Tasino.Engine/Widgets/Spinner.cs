using System.Numerics;

namespace Tasino.Engine.Widgets;

/// <summary>A ring of dots, brightest at the head, turning on the engine clock: the waiting indicator.</summary>
public sealed class Spinner : Widget, IHasAlpha, IHasColor
{
    public int Dots { get; set; } = 10;
    public Color Color { get; set; } = Color.White;
    /// <summary>Turns per second.</summary>
    public float Speed { get; set; } = 1;

    public Spinner() => RaycastTarget = false;

    public float Alpha
    {
        get => Color.A / 255f;
        set => Color = Color with { A = (byte)Math.Clamp(MathF.Round(value * 255), 0, 255) };
    }

    /// <summary>The head's angle in degrees (0 = up, clockwise) at an engine time.</summary>
    public float AngleAt(float time) => ((time * Speed * 360 + Node.Rotation) % 360 + 360) % 360;

    protected internal override void Draw(DrawContext ctx)
    {
        var rect = ctx.Rect;
        float radius = MathF.Min(rect.Width, rect.Height) / 2;
        float dot = radius * 0.16f;
        float head = AngleAt(ctx.Time);
        int n = Math.Max(3, Dots);
        float step = 360f / n;
        for (int i = 0; i < n; i++)
        {
            // Dots snap to their slots and the head moves from slot to slot, so the ring reads as turning.
            float angle = MathF.Floor(head / step) * step - i * step;
            float rad = angle * MathF.PI / 180;
            var centre = rect.Center + new Vector2(MathF.Sin(rad), -MathF.Cos(rad)) * (radius - dot);
            ctx.Renderer.FillCircle(centre, dot * (1 - 0.04f * i), ctx.Fade(Color.WithAlpha(1 - i / (float)n)));
        }
    }
}
