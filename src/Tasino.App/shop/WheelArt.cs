using System.Numerics;
using Tasino.Engine;
using Tasino.Engine.Widgets;

namespace Tasino.App.Shop;

/// <summary>
/// The prize wheel's eight sectors, turned by <see cref="Angle"/> (the wheel's rotation in degrees). Sector i is
/// drawn so that it sits under the pointer at the top exactly when the angle is 45·i − 22.5 (mod 360), whichever way
/// the engine turns pictures: the wheel draws its own sectors.
/// </summary>
public sealed class WheelArt : Widget
{
    public const int Sectors = 8;
    public const float AnglePerItem = 360f / Sectors;
    private static readonly Color[] Paint =
    [
        new(230, 70, 80), new(250, 180, 40), new(60, 170, 110), new(70, 130, 230),
        new(170, 90, 210), new(240, 120, 50), new(40, 180, 190), new(220, 80, 160),
    ];

    public float Angle { get; set; }

    /// <summary>The screen angle (0 up, clockwise) of sector <paramref name="index"/>'s centre at wheel angle <paramref name="angle"/>.</summary>
    public static float CentreOf(int index, float angle) => Normalise(AnglePerItem / 2 - AnglePerItem * index + angle);

    /// <summary>The sector under the pointer at the top.</summary>
    public static int UnderPointer(float angle)
    {
        for (var i = 0; i < Sectors; i++)
        {
            var c = CentreOf(i, angle);
            if (c < AnglePerItem / 2 || c >= 360 - AnglePerItem / 2)
                return i;
        }
        return 0;
    }

    public static float Normalise(float degrees) => ((degrees % 360) + 360) % 360;

    /// <summary>Where a sector's label sits, as a fraction of the wheel's box.</summary>
    public static Vector2 LabelAt(int index, float angle, float radiusFraction = 0.34f)
    {
        var radians = CentreOf(index, angle) * MathF.PI / 180;
        return new Vector2(0.5f + radiusFraction * MathF.Sin(radians), 0.5f - radiusFraction * MathF.Cos(radians));
    }

    protected override void Draw(DrawContext ctx)
    {
        var r = ctx.Renderer;
        var rect = ctx.Rect;
        var radius = MathF.Min(rect.Width, rect.Height) / 2;
        var centre = rect.Center;
        r.FillCircle(centre, radius, ctx.Fade(new Color(60, 40, 20)));
        for (var i = 0; i < Sectors; i++)
        {
            var start = Normalise(CentreOf(i, Angle) - AnglePerItem / 2);
            r.FillSector(centre, radius * 0.94f, start, start + AnglePerItem, ctx.Fade(Paint[i]));
        }
        for (var i = 0; i < Sectors; i++)
        {
            var edge = (CentreOf(i, Angle) - AnglePerItem / 2) * MathF.PI / 180;
            r.DrawLine(centre, centre + new Vector2(MathF.Sin(edge), -MathF.Cos(edge)) * radius * 0.94f, 4, ctx.Fade(new Color(255, 255, 255, 160)));
        }
        r.FillCircle(centre, radius * 0.14f, ctx.Fade(new Color(250, 210, 80)));
        r.FillCircle(centre, radius * 0.08f, ctx.Fade(new Color(120, 70, 20)));
    }
}
