namespace Tasino.Engine.Widgets;

/// <summary>
/// A bar filled to Value (0..1). With a Fill image it sets that image's fill amount; without one it draws
/// its own track and fill, filling from the right as a right-to-left screen reads.
/// </summary>
public sealed class ProgressBar : Widget
{
    private float _value;

    public float Value
    {
        get => _value;
        set
        {
            _value = Math.Clamp(value, 0, 1);
            if (Fill != null) Fill.FillAmount = _value;
        }
    }

    public Image? Fill { get; set; }
    public Color TrackColor { get; set; } = new(255, 255, 255, 40);
    public Color FillColor { get; set; } = new(90, 200, 120);
    public float CornerRadius { get; set; } = 12;
    public bool FromRight { get; set; } = true;

    protected internal override void Draw(DrawContext ctx)
    {
        if (Fill != null) return;
        var rect = ctx.Rect;
        ctx.Renderer.FillRect(rect, ctx.Fade(TrackColor), CornerRadius);
        float w = rect.Width * _value;
        if (w <= 0) return;
        var part = FromRight ? rect with { X = rect.Right - w, Width = w } : rect with { Width = w };
        ctx.Renderer.FillRect(part, ctx.Fade(FillColor), MathF.Min(CornerRadius, w / 2));
    }
}
