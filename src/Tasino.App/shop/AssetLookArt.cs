using System.Numerics;
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Engine.Widgets;

namespace Tasino.App.Shop;

/// <summary>One cosmetic look as a picture: a die, a piece, a board back or a frame, by kind and number.</summary>
public sealed class AssetLookArt : Widget
{
    public string Type { get; set; } = AssetNames.Dice;
    public int Num { get; set; }
    /// <summary>The seat colour a piece is shown in.</summary>
    public int Seat { get; set; }

    /// <summary>A frame card shows a head and shoulders inside; around a real avatar the picture covers the middle.</summary>
    public bool Portrait { get; set; }

    public override bool RaycastTarget { get; set; }

    private static void DrawPortrait(Engine.Rendering.IRenderer r, Vector2 c, float radius, DrawContext ctx)
    {
        r.FillCircle(c, radius, ctx.Fade(new Color(70, 84, 130)));
        r.FillCircle(c - new Vector2(0, radius * 0.2f), radius * 0.36f, ctx.Fade(new Color(220, 226, 240)));
        r.FillSector(c + new Vector2(0, radius * 0.75f), radius * 0.62f, 270, 450, ctx.Fade(new Color(220, 226, 240)));
    }

    protected override void Draw(DrawContext ctx)
    {
        var r = ctx.Renderer;
        var rect = ctx.Rect;
        var side = MathF.Min(rect.Width, rect.Height);
        var c = rect.Center;
        switch (Type)
        {
            case AssetNames.Dice:
                AssetLooks.DrawDie(r, new RectF(c.X - side * 0.4f, c.Y - side * 0.42f, side * 0.8f, side * 0.8f), Num, 5, ctx.Fade);
                break;
            case AssetNames.Nut:
                r.FillCircle(c + new Vector2(0, side * 0.05f), side * 0.44f, ctx.Fade(new Color(0, 0, 0, 70)));
                r.FillCircle(c, side * 0.44f, ctx.Fade(Palette.Seats[Seat % Palette.Seats.Length]));
                AssetLooks.DrawCharacter(r, c, side * 0.44f, Num, ctx.Fade);
                break;
            case AssetNames.Back:
                AssetLooks.DrawBack(r, rect, Num, ctx.Fade);
                break;
            case AssetNames.Frame:
                AssetLooks.DrawFrame(r, c, side * 0.36f, Num, ctx.Fade);
                if (Portrait)
                    DrawPortrait(r, c, side * 0.36f, ctx);
                break;
        }
    }
}
