using System.Numerics;
using Tasino.Engine.Text;

namespace Tasino.Engine.Widgets;

public sealed partial class Label
{
    // How close a fitted size comes to the largest size that fits, in font units.
    private const float FitStep = 0.5f;
    // Room for the rounding of sums of advances.
    private const float FitSlack = 0.01f;

    private string? _fitText;
    private TextStyle _fitStyle;
    private float _fitMin = float.NaN;
    private Vector2 _fitBox = new(float.NaN);
    private MeasureGlyphs? _fitMeasure;
    private float _fitSize = float.NaN;

    /// <summary>
    /// When set below <see cref="FontSize"/>, text too big for its node (wrapped when <see cref="Wrap"/> is on)
    /// is set smaller, down to this size, until it fits. Auto-sized labels grow instead.
    /// </summary>
    public float? MinFontSize { get; set; }

    /// <summary>The size the text was last drawn or fitted at: <see cref="FontSize"/> unless it was sized down.</summary>
    public float DrawnFontSize => MinFontSize is null || float.IsNaN(_fitSize) ? FontSize : _fitSize;

    /// <summary>The text as it is drawn in a box of this size: at <see cref="FontSize"/>, or sized down until it fits.</summary>
    public LaidOutText LayoutIn(Vector2 box, MeasureGlyphs measure)
    {
        if (MinFontSize is not { } min || min >= FontSize || AutoSize != AutoSize.None) return Layout(box.X, measure);
        var style = StyleAt(FontSize);
        if (!(ReferenceEquals(_fitText, _text) && _fitStyle == style && _fitMin == min && _fitBox == box && ReferenceEquals(_fitMeasure, measure)))
        {
            _fitSize = FittedSize(min, box, measure);
            (_fitText, _fitStyle, _fitMin, _fitBox, _fitMeasure) = (_text, style, min, box, measure);
        }
        return LayoutAt(_fitSize, box.X, measure);
    }

    /// <summary>
    /// Where the text is drawn when the label is drawn in rect (a node's rectangle on screen): across, the glyphs'
    /// advances as the lines are aligned; down, their ink. Empty when there is no text or it draws nothing.
    /// </summary>
    public RectF DrawnTextRect(RectF rect, MeasureGlyphs measure)
    {
        if (_text.Length == 0) return default;
        var scale = DrawScale(rect);
        return TextRect(LayoutIn(new Vector2(rect.Width, rect.Height) / scale, measure), rect, scale, TextShaper.Of(measure).PrimaryFace);
    }

    private float DrawScale(RectF rect) => Node.WorldRect.Width > 0 && rect.Width > 0 ? rect.Width / Node.WorldRect.Width : 1;

    private float TopOf(LaidOutText layout, RectF rect, float scale) => VerticalAlign switch
    {
        VerticalAlign.Top => rect.Y,
        VerticalAlign.Bottom => rect.Bottom - layout.Height * scale,
        _ => rect.Y + (rect.Height - layout.Height * scale) / 2,
    };

    // The largest size from FontSize down to min, in steps, whose text lies inside the box; min when none does.
    private float FittedSize(float min, Vector2 box, MeasureGlyphs measure)
    {
        var face = TextShaper.Of(measure).PrimaryFace;
        var area = new RectF(0, 0, box.X, box.Y);
        bool Fits(float size) => Inside(TextRect(LayoutAt(size, box.X, measure), area, 1, face), area);
        if (Fits(FontSize)) return FontSize;
        if (!Fits(min)) return min;
        float lo = min, hi = FontSize;
        while (hi - lo > FitStep)
        {
            float mid = (lo + hi) / 2;
            if (Fits(mid)) lo = mid; else hi = mid;
        }
        return lo;
    }

    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - FitSlack && inner.Y >= outer.Y - FitSlack
        && inner.Right <= outer.Right + FitSlack && inner.Bottom <= outer.Bottom + FitSlack;

    // Every line's runs, placed as Draw places them.
    private RectF TextRect(LaidOutText layout, RectF rect, float scale, FontFace? face)
    {
        float ascent = face?.Ascent ?? 0.8f, descent = face?.Descent ?? 0.2f;
        float left = float.PositiveInfinity, right = float.NegativeInfinity, top = float.PositiveInfinity, bottom = float.NegativeInfinity;
        float y = TopOf(layout, rect, scale);
        var lines = layout.Lines;
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            for (int ri = 0; ri < line.Runs.Count; ri++)
            {
                var run = line.Runs[ri];
                float size = run.FontSize * scale;
                float baseline = y + (line.Height * scale - size * (ascent + descent)) / 2 + size * ascent;
                var (inkTop, inkBottom) = GlyphInk.Vertical(run, scale, ascent, descent);
                if (inkTop >= inkBottom) continue;
                left = MathF.Min(left, rect.X + run.X * scale);
                right = MathF.Max(right, rect.X + (run.X + run.Width) * scale);
                top = MathF.Min(top, baseline + inkTop);
                bottom = MathF.Max(bottom, baseline + inkBottom);
            }
            y += line.Height * scale;
        }
        return left > right ? default : new RectF(left, top, right - left, bottom - top);
    }
}
