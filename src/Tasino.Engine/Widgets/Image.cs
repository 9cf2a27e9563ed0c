using System.Numerics;
using Tasino.Engine.Rendering;

namespace Tasino.Engine.Widgets;

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: Left/Right for horizontal, Top/Bottom for vertical, the start angle's side for radial.</summary>
public enum FillOrigin { Left, Right, Top, Bottom }

/// <summary>
/// A coloured, optionally rounded rectangle, or a texture tinted by Color. A fill method shows only
/// FillAmount (0..1) of it, growing from FillOrigin.
/// </summary>
public class Image : Widget, IHasAlpha, IHasColor
{
    private float _fillAmount = 1;

    public Color Color { get; set; } = Color.White;
    public float CornerRadius { get; set; }
    public ITexture? Texture { get; set; }
    /// <summary>Part of the texture to draw, in texture pixels; the whole texture when null.</summary>
    public RectF? SourceRect { get; set; }
    public bool PreserveAspect { get; set; }
    public Color BorderColor { get; set; } = Color.Clear;
    public float BorderThickness { get; set; }

    public FillMethod FillMethod { get; set; }
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;
    public bool Clockwise { get; set; } = true;
    public float FillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0, 1); }

    /// <summary>Multiplied into Color; a button sets it to show its disabled state.</summary>
    public Color StateTint { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A / 255f;
        set => Color = Color with { A = (byte)Math.Clamp(MathF.Round(value * 255), 0, 255) };
    }

    public Color DrawColor(DrawContext ctx) => ctx.Fade(Multiply(Color, StateTint));

    protected internal override void Draw(DrawContext ctx)
    {
        var rect = ctx.Rect;
        var color = DrawColor(ctx);
        if (color.A == 0 || rect.Width <= 0 || rect.Height <= 0) return;
        var r = ctx.Renderer;
        if (Texture is { } shown)
        {
            var tex = shown is PictureTexture picture ? picture.For(r) : shown;
            var source = SourceRect ?? new RectF(0, 0, tex.Width, tex.Height);
            var dest = PreserveAspect ? FitAspect(rect, source.Width, source.Height) : rect;
            if (FillMethod is FillMethod.Horizontal or FillMethod.Vertical)
                (source, dest) = (LinearPart(source), LinearPart(dest));
            if (FillMethod == FillMethod.Radial360 && FillAmount < 1)
            {
                if (FillAmount > 0 && dest.Width > 0 && dest.Height > 0)
                {
                    var (from, to) = RadialSpan();
                    r.DrawTextureSector(tex, source, dest, from, to, color);
                }
            }
            else if (dest.Width > 0 && dest.Height > 0) r.DrawTexture(tex, source, dest, color, Node.Rotation);
        }
        else
        {
            if (FillMethod == FillMethod.Radial360) DrawRadial(r, rect, color);
            else r.FillRect(FillMethod == FillMethod.None ? rect : LinearPart(rect), color, CornerRadius);
        }
        if (BorderThickness > 0 && BorderColor.A > 0) r.StrokeRect(rect, ctx.Fade(BorderColor), BorderThickness, CornerRadius);
    }

    private RectF LinearPart(RectF rect)
    {
        float a = FillAmount;
        return (FillMethod, FillOrigin) switch
        {
            (FillMethod.Horizontal, FillOrigin.Right) => rect with { X = rect.Right - rect.Width * a, Width = rect.Width * a },
            (FillMethod.Horizontal, _) => rect with { Width = rect.Width * a },
            (FillMethod.Vertical, FillOrigin.Top) => rect with { Height = rect.Height * a },
            (FillMethod.Vertical, _) => rect with { Y = rect.Bottom - rect.Height * a, Height = rect.Height * a },
            _ => rect,
        };
    }

    /// <summary>A pie of the rectangle: a sector as large as the rectangle's diagonal, clipped to it.</summary>
    private void DrawRadial(IRenderer r, RectF rect, Color color)
    {
        if (FillAmount <= 0) return;
        var (from, to) = RadialSpan();
        float radius = new Vector2(rect.Width, rect.Height).Length() / 2;
        r.PushClip(rect);
        r.FillSector(rect.Center, radius, from, to, color);
        r.PopClip();
    }

    /// <summary>The shown slice in degrees (0 = up, clockwise), growing from the origin's side.</summary>
    private (float From, float To) RadialSpan()
    {
        float start = FillOrigin switch { FillOrigin.Top => 0, FillOrigin.Right => 90, FillOrigin.Bottom => 180, _ => 270 };
        float sweep = 360 * FillAmount;
        float from = Clockwise ? start : start - sweep;
        return (from, from + sweep);
    }

    internal static RectF FitAspect(RectF rect, float w, float h)
    {
        if (w <= 0 || h <= 0) return rect;
        float scale = MathF.Min(rect.Width / w, rect.Height / h);
        float fw = w * scale, fh = h * scale;
        return new RectF(rect.X + (rect.Width - fw) / 2, rect.Y + (rect.Height - fh) / 2, fw, fh);
    }

    internal static Color Multiply(Color a, Color b) =>
        b == Color.White ? a : new Color((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
}
