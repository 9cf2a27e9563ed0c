using System.Numerics;
using Tasino.Engine.Text;

namespace Tasino.Engine.Widgets;

public enum VerticalAlign { Top, Middle, Bottom }

public enum AutoSize { None, Height, WidthAndHeight }

/// <summary>
/// Text stored in logical order, shaped and laid out right to left only when it changes, and drawn
/// line by line. Auto-size grows the node to its text; a minimum font size sets text too big for its node
/// smaller until it fits (see Label.Fit.cs).
/// </summary>
public sealed partial class Label : Widget, ILayoutController, IHasAlpha, IHasColor
{
    // Layout runs in this colour so a colour change (a fade) needs no new layout; runs in another colour came from rich tags.
    private static readonly Color LayoutColor = new(255, 0, 255, 1);

    private string _text = "";
    private TextAlign? _align;
    private LaidOutText? _layout;
    private string? _layoutText;
    private TextStyle _layoutStyle;
    private float _layoutWidth = float.NaN;
    private MeasureGlyphs? _layoutMeasure;

    public Label() => RaycastTarget = false;

    public string Text { get => _text; set => _text = value ?? ""; }
    public float FontSize { get; set; } = 40;
    public Color Color { get; set; } = Color.White;
    /// <summary>Right (the start of a right-to-left line) unless set; a button's caption is centred unless set.</summary>
    public TextAlign Align
    {
        get => _align ?? (IsButtonCaption ? TextAlign.Center : TextAlign.Right);
        set => _align = value;
    }
    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Middle;
    public bool Wrap { get; set; } = true;
    public bool RichText { get; set; } = true;
    public float LineSpacing { get; set; } = 1.2f;
    public bool Bold { get; set; }
    public AutoSize AutoSize { get; set; }

    private bool IsButtonCaption => Node is { } n && (n.GetBehaviour<Button>() != null || n.Parent?.GetBehaviour<Button>() != null);

    public float Alpha
    {
        get => Color.A / 255f;
        set => Color = Color with { A = (byte)Math.Clamp(MathF.Round(value * 255), 0, 255) };
    }

    /// <summary>Lays the text out for a width with the measure it was last drawn or laid out with.</summary>
    public LaidOutText Layout(float maxWidth) => Layout(maxWidth, _layoutMeasure ?? TextMeasurer.Headless);

    /// <summary>Lays the text out for a width, reusing the last layout while nothing changed.</summary>
    public LaidOutText Layout(float maxWidth, MeasureGlyphs measure) => LayoutAt(FontSize, maxWidth, measure);

    private LaidOutText LayoutAt(float fontSize, float maxWidth, MeasureGlyphs measure)
    {
        var style = StyleAt(fontSize);
        if (_layout != null && ReferenceEquals(_layoutText, _text) && _layoutStyle == style
            && _layoutWidth == maxWidth && ReferenceEquals(_layoutMeasure, measure))
            return _layout;
        _layout = TextLayout.Layout(_text, style, maxWidth, measure);
        _layoutText = _text;
        _layoutStyle = style;
        _layoutWidth = maxWidth;
        _layoutMeasure = measure;
        return _layout;
    }

    private TextStyle StyleAt(float fontSize) => new(fontSize, LayoutColor, Align, Wrap, RichText, LineSpacing, Bold);

    public Vector2 PreferredSize(float maxWidth, MeasureGlyphs measure)
    {
        var l = Layout(maxWidth, measure);
        return new Vector2(l.Width, l.Height);
    }

    public void ApplyLayout(MeasureGlyphs measure)
    {
        if (AutoSize == AutoSize.None) return;
        var parent = Node.Parent?.WorldRect ?? Node.SceneRootRect;
        float spanW = parent.Width * (Node.AnchorMax.X - Node.AnchorMin.X);
        float spanH = parent.Height * (Node.AnchorMax.Y - Node.AnchorMin.Y);
        if (AutoSize == AutoSize.WidthAndHeight)
        {
            float width = MathF.Ceiling(Layout(float.PositiveInfinity, measure).Width);
            Node.Size = new Vector2(width - spanW, MathF.Ceiling(Layout(width, measure).Height) - spanH);
        }
        else
        {
            var l = Layout(Node.WorldRect.Width, measure);
            Node.Size = Node.Size with { Y = MathF.Ceiling(l.Height) - spanH };
        }
    }

    protected internal override void Draw(DrawContext ctx)
    {
        if (_text.Length == 0) return;
        var rect = ctx.Rect;
        var scale = DrawScale(rect);
        var layout = LayoutIn(new Vector2(rect.Width, rect.Height) / scale, ctx.Measure);
        float y = TopOf(layout, rect, scale);
        var r = ctx.Renderer;
        var font = TextShaper.Of(ctx.Measure).PrimaryFace;
        // the font's ascent over descent centred in the line box
        float ascent = font?.Ascent ?? 0.8f, descent = font?.Descent ?? 0.2f;
        var lines = layout.Lines;
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var runs = line.Runs;
            for (int ri = 0; ri < runs.Count; ri++)
            {
                var run = runs[ri];
                float size = run.FontSize * scale;
                float baseline = y + (line.Height * scale - size * (ascent + descent)) / 2 + size * ascent;
                var origin = new Vector2(rect.X + run.X * scale, baseline);
                var color = ctx.Fade(run.Color == LayoutColor ? Color : run.Color);
                r.DrawGlyphs(run, origin, scale, color);
                if (run.Underline)
                    r.DrawLine(origin + new Vector2(0, size * 0.12f), origin + new Vector2(run.Width * scale, size * 0.12f), MathF.Max(1, size / 16), color);
            }
            y += line.Height * scale;
        }
    }
}
