/*
 * Paints the battlefield and the revolver as flat shapes, reading the live state of the scene
 * objects on each draw. BattlefieldArt projects node and unit positions through the main camera,
 * drawing the map first so that units and health bars lie on top. RevolverArt uses no camera and
 * turns its shapes by the angles of the revolver and its cylinder. Neither changes what it shows,
 * and both need their public field set before the first draw.
 */
using System.Numerics;
using Tasino.Engine;
using Tasino.Engine.Widgets;

namespace Tasino.App.Samples;

/// <summary>The battlefield seen from above through the main camera: the hexes, the units and their health bars.</summary>
public sealed class BattlefieldArt : Widget
{
    private static readonly Color Hex = new(70, 130, 170), HexEdge = new(150, 200, 230), Occupied = new(200, 220, 120);
    private static readonly Color BarBack = new(20, 20, 20, 200), BarFill = new(90, 220, 90);

    public NodeMapManager Map = null!;

    public override bool RaycastTarget => false;

    protected override void Draw(DrawContext ctx)
    {
        if (MainCamera.Main is not { } camera)
            return;
        var r = ctx.Renderer;
        // Half the node spacing in pixels; the sizes below are fractions of it, so discs, units
        // and bar widths scale with the camera.
        var radius = camera.ToPixels(Map.SpaceDistance * 0.5f);
        foreach (var node in Map.AllNodes)
        {
            var centre = camera.WorldToScreenPoint(node.WorldPosition);
            // A link listed by both of its nodes is drawn twice, which lifts its opacity from 0.35
            // to about 0.58 before fading.
            foreach (var neighbour in node.ConnectedNodes.Keys)
                r.DrawLine(centre, camera.WorldToScreenPoint(neighbour.WorldPosition), 2, ctx.Fade(HexEdge.WithAlpha(0.35f)));
            // The smaller disc drawn next leaves a rim a tenth of the radius wide showing.
            r.FillCircle(centre, radius * 0.9f, ctx.Fade(HexEdge));
            r.FillCircle(centre, radius * 0.8f, ctx.Fade(node.Occupied ? Occupied : Hex));
        }
        foreach (var unit in SceneSearch.All<Unit>())
            DrawUnit(ctx, camera, unit, radius);
    }

    private static void DrawUnit(DrawContext ctx, MainCamera camera, Unit unit, float radius)
    {
        var colour = unit.OwnerColor == PlayerColor.Black ? SampleArt.Black : SampleArt.Red;
        var bars = SceneSearch.All<HealthBar>();
        // A group is drawn as its boats, each with a bar of its own, and the return below skips
        // the single-unit drawing.
        if (unit is GroupUnit group)
        {
            foreach (var boat in group.SubUnits)
            {
                var at = camera.WorldToScreenPoint(boat.Transform().Position);
                ctx.Renderer.FillCircle(at, radius * 0.28f, ctx.Fade(colour));
                DrawBar(ctx, bars.FirstOrDefault(b => b._damagableObject == boat.Node), at - new Vector2(0, radius * 0.45f), radius * 0.6f);
            }
            return;
        }
        var centre = camera.WorldToScreenPoint(unit.Transform().Position);
        var size = unit._card.type is CardType.MainFort or CardType.Fort ? 0.62f : 0.5f;
        ctx.Renderer.FillCircle(centre, radius * size, ctx.Fade(colour));
        ctx.Renderer.FillCircle(centre, radius * size * 0.45f, ctx.Fade(SampleArt.Paper));
        // Screen Y grows downwards, so subtracting from it lifts the bar above the unit.
        DrawBar(ctx, bars.FirstOrDefault(b => b._damagableObject == unit.Node), centre - new Vector2(0, radius * 0.85f), radius * 1.2f);
    }

    private static void DrawBar(DrawContext ctx, HealthBar? bar, Vector2 centre, float width)
    {
        if (bar is null)
            return;
        var back = new RectF(centre.X - width / 2, centre.Y - 7, width, 14);
        ctx.Renderer.FillRect(back, ctx.Fade(BarBack), 5);
        // The fill starts at the left edge and relies on Fill being a fraction from 0 to 1: a bar
        // 60 wide at 0.5 is filled for 30.
        ctx.Renderer.FillRect(back with { Width = width * bar.Fill }, ctx.Fade(BarFill), 5);
    }
}

/// <summary>The revolver prop from above: the frame, and the cylinder's six chambers turned with it.</summary>
public sealed class RevolverArt : Widget
{
    public RevolverController Revolver = null!;

    public override bool RaycastTarget => false;

    protected override void Draw(DrawContext ctx)
    {
        var rect = ctx.Rect;
        var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        var radius = MathF.Min(rect.Width, rect.Height) / 2;
        var turn = Revolver.Transform().LocalYAngle * MathF.PI / 180;
        // Angle 0 points up the screen and 90 degrees gives (1, 0), to the right.
        var barrel = new Vector2(MathF.Sin(turn), -MathF.Cos(turn));
        ctx.Renderer.DrawLine(centre, centre + barrel * radius * 1.6f, radius * 0.35f, ctx.Fade(new Color(80, 80, 90)));
        ctx.Renderer.FillCircle(centre, radius, ctx.Fade(new Color(120, 120, 130)));
        // The cylinder's angle is relative to the revolver, so both are added; otherwise the
        // chambers would stay behind when the frame turns.
        var cylinder = (Revolver.cylTr.LocalYAngle + Revolver.Transform().LocalYAngle) * MathF.PI / 180;
        for (int i = 0; i < 6; i++)
        {
            // Chambers sit a sixth of a turn apart, the first in line with the barrel when the
            // cylinder's own angle is 0.
            var a = cylinder + i * MathF.PI / 3;
            ctx.Renderer.FillCircle(centre + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * radius * 0.58f, radius * 0.22f, ctx.Fade(new Color(40, 40, 46)));
        }
        ctx.Renderer.FillCircle(centre, radius * 0.16f, ctx.Fade(SampleArt.Gold));
    }
}
