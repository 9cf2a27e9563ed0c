using System.Numerics;
using Tasino.Engine.Text;

namespace Tasino.Engine.Rendering;

public enum DrawKind { FillRect, StrokeRect, FillCircle, FillSector, Line, Texture, TextureSector, Glyphs, PushClip, PopClip, Layer }

/// <summary>One recorded draw call; when Kind is Glyphs, Text holds the characters of the run drawn (logical order) and Value its size.</summary>
public readonly record struct DrawCall(DrawKind Kind, RectF Rect, Color Color, float Value = 0, float Value2 = 0, string? Text = null, RectF Clip = default);

/// <summary>
/// Runs the same tree with no window: records every draw call of the last frame for assertions and shapes
/// text as the window does (the installed fonts through HarfBuzz) unless given another shaper.
/// </summary>
public sealed class HeadlessRenderer : IRenderer
{
    /// <summary>The advance of every visible character under <see cref="FixedAdvances"/>, as a share of the font size.</summary>
    public const float AdvancePerFontSize = 0.5f;

    /// <summary>Widths a test can count: every visible character half its font size wide, marks and joiners none.</summary>
    public static readonly TextShaper FixedAdvances = CodepointShaper.FixedAdvance(AdvancePerFontSize);

    private readonly List<DrawCall> _calls = new();
    private readonly Stack<RectF> _clips = new();

    public HeadlessRenderer(Vector2? logicalSize = null, TextShaper? shaper = null)
    {
        LogicalSize = logicalSize ?? new Vector2(1080, 1920);
        Shaper = shaper ?? HarfBuzzShaper.Installed;
    }

    public Vector2 LogicalSize { get; }
    public TextShaper Shaper { get; }
    /// <summary>Off for measurements, so a frame records nothing and allocates nothing.</summary>
    public bool Record { get; set; } = true;
    /// <summary>Frames ended, drawn or kept.</summary>
    public int FrameCount { get; private set; }
    /// <summary>Frames drawn anew; a kept frame (nothing changed) leaves <see cref="Calls"/> as the last one drew.</summary>
    public int DrawnFrames { get; private set; }
    public int CallCount { get; private set; }
    public IReadOnlyList<DrawCall> Calls => _calls;

    /// <summary>The clip in force, in logical units (the whole surface when none is pushed).</summary>
    public RectF CurrentClip => _clips.Count > 0 ? _clips.Peek() : new RectF(0, 0, LogicalSize.X, LogicalSize.Y);

    public IEnumerable<DrawCall> Texts => _calls.Where(c => c.Kind == DrawKind.Glyphs);

    public void BeginFrame(Color clear) { _calls.Clear(); _clips.Clear(); CallCount = 0; }
    public void EndFrame() { FrameCount++; DrawnFrames++; }
    public void KeepFrame() => FrameCount++;

    private void Add(in DrawCall call)
    {
        CallCount++;
        if (Record) _calls.Add(call with { Clip = CurrentClip });
    }

    public void FillRect(RectF rect, Color color, float cornerRadius = 0) => Add(new DrawCall(DrawKind.FillRect, rect, color, cornerRadius));
    public void StrokeRect(RectF rect, Color color, float thickness, float cornerRadius = 0) => Add(new DrawCall(DrawKind.StrokeRect, rect, color, thickness, cornerRadius));
    public void FillCircle(Vector2 center, float radius, Color color) => Add(new DrawCall(DrawKind.FillCircle, new RectF(center.X - radius, center.Y - radius, 2 * radius, 2 * radius), color));
    public void FillSector(Vector2 center, float radius, float startAngle, float endAngle, Color color)
        => Add(new DrawCall(DrawKind.FillSector, new RectF(center.X - radius, center.Y - radius, 2 * radius, 2 * radius), color, startAngle, endAngle));
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) => Add(new DrawCall(DrawKind.Line, new RectF(a.X, a.Y, b.X - a.X, b.Y - a.Y), color, thickness));
    public void DrawTexture(ITexture texture, RectF source, RectF dest, Color tint, float rotationDegrees = 0) => Add(new DrawCall(DrawKind.Texture, dest, tint, rotationDegrees));
    public void DrawTextureSector(ITexture texture, RectF source, RectF dest, float startAngle, float endAngle, Color tint)
        => Add(new DrawCall(DrawKind.TextureSector, dest, tint, startAngle, endAngle));

    // a layer's calls are recorded as drawn in place, at full opacity
    public void DrawLayer(RenderLayer layer, RectF dest, Color tint) => layer.Draw(this, dest);

    public void DrawGlyphs(GlyphRun run, Vector2 origin, float scale, Color color)
        => Add(new DrawCall(DrawKind.Glyphs, new RectF(origin.X, origin.Y, run.Width * scale, run.FontSize * scale), color, run.FontSize * scale, 0, run.Text));

    public void PushClip(RectF rect)
    {
        var clip = CurrentClip.Intersect(rect);
        _clips.Push(clip);
        Add(new DrawCall(DrawKind.PushClip, clip, Color.Clear));
    }

    public void PopClip()
    {
        if (_clips.Count > 0) _clips.Pop();
        Add(new DrawCall(DrawKind.PopClip, default, Color.Clear));
    }

    public ITexture CreateTexture(PixelImage image) => new HeadlessTexture(image.Width, image.Height);

    private sealed record HeadlessTexture(int Width, int Height) : ITexture;
}
