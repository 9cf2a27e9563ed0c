using System.Numerics;
using Tasino.Engine.Text;

namespace Tasino.Engine.Rendering;

/// <summary>
/// What the trees draw into: each frame's calls are written down, compared with the last frame's, and handed to the
/// real renderer only when they differ. Whatever changed on screen (a moved node, a new text, a tween's step, a
/// widget animated from the clock) changes the calls, so the drawing itself is the one place a change is seen.
/// Reuses its two buffers: a steady frame allocates nothing.
/// </summary>
public sealed class FrameRecorder(IRenderer target) : IRenderer
{
    private Command[] _current = new Command[256], _previous = new Command[256];
    private int _currentCount, _previousCount;
    private Color _previousClear;

    public IRenderer Target { get; } = target;
    public Vector2 LogicalSize => Target.LogicalSize;
    public TextShaper Shaper => Target.Shaper;
    public Color Clear { get; private set; }

    /// <summary>Whether the frame just recorded draws exactly what the one before it drew.</summary>
    public bool SameAsLast
    {
        get
        {
            if (_currentCount != _previousCount || Clear != _previousClear) return false;
            for (int i = 0; i < _currentCount; i++)
                if (!_current[i].SameAs(_previous[i])) return false;
            return true;
        }
    }

    public void BeginFrame(Color clear)
    {
        (_current, _previous) = (_previous, _current);
        (_currentCount, _previousCount) = (_previousCount, _currentCount);
        // the frame before last lets go of its textures and texts
        Array.Clear(_current, 0, _currentCount);
        _currentCount = 0;
        _previousClear = Clear;
        Clear = clear;
    }

    public void EndFrame() { }

    /// <summary>What the frame just recorded changed on the surface (empty before it is replayed in part).</summary>
    public FrameDamage Damage { get; } = new();

    /// <summary>
    /// Draws the frame just recorded into the target (between its BeginFrame and EndFrame). In a frame begun over the
    /// last picture (<paramref name="overLast"/>) only the parts that changed are drawn: each cleared, then every call
    /// that reaches it drawn again, clipped to it.
    /// </summary>
    public void Replay(bool overLast = false)
    {
        Damage.Clear();
        if (!overLast) { ReplayWithin(null); return; }
        var surface = new RectF(0, 0, LogicalSize.X, LogicalSize.Y);
        FindDamage();
        if (Damage.MostOf(surface))
        {
            Damage.Clear();
            Damage.Add(surface);
        }
        for (int i = 0; i < Damage.Count; i++)
        {
            Target.RedrawOnly(Damage[i]);
            ReplayWithin(Damage[i]);
        }
    }

    private void ReplayWithin(RectF? area)
    {
        var r = Target;
        for (int i = 0; i < _currentCount; i++)
        {
            ref readonly var c = ref _current[i];
            if (area is { } a && !c.Reaches(a)) continue;
            switch (c.Kind)
            {
                case DrawKind.FillRect: r.FillRect(c.A, c.Color, c.V1); break;
                case DrawKind.StrokeRect: r.StrokeRect(c.A, c.Color, c.V1, c.V2); break;
                case DrawKind.FillCircle: r.FillCircle(new Vector2(c.A.X, c.A.Y), c.V1, c.Color); break;
                case DrawKind.FillSector: r.FillSector(new Vector2(c.A.X, c.A.Y), c.V1, c.V2, c.V3, c.Color); break;
                case DrawKind.Line: r.DrawLine(new Vector2(c.A.X, c.A.Y), new Vector2(c.A.Width, c.A.Height), c.V1, c.Color); break;
                case DrawKind.Texture: r.DrawTexture((ITexture)c.Ref!, c.A, c.B, c.Color, c.V1); break;
                case DrawKind.TextureSector: r.DrawTextureSector((ITexture)c.Ref!, c.A, c.B, c.V1, c.V2, c.Color); break;
                case DrawKind.Glyphs: r.DrawGlyphs((GlyphRun)c.Ref!, new Vector2(c.A.X, c.A.Y), c.V1, c.Color); break;
                case DrawKind.PushClip: r.PushClip(c.A); break;
                case DrawKind.PopClip: r.PopClip(); break;
                case DrawKind.Layer: r.DrawLayer((RenderLayer)c.Ref!, c.A, c.Color); break;
            }
        }
    }

    /// <summary>
    /// The calls the two frames share at their start and their end drew the same; between them, calls at the same
    /// place that differ damage where each was, and a stretch that grew or shrank damages all it held.
    /// </summary>
    private void FindDamage()
    {
        int shorter = Math.Min(_currentCount, _previousCount), start = 0, end = 0;
        while (start < shorter && _current[start].SameAs(_previous[start])) start++;
        while (end < shorter - start && _current[_currentCount - 1 - end].SameAs(_previous[_previousCount - 1 - end])) end++;
        bool aligned = _currentCount == _previousCount;
        for (int i = start; i < _currentCount - end; i++)
            if (!aligned || !_current[i].SameAs(_previous[i])) Damage.Add(_current[i].Bounds());
        for (int i = start; i < _previousCount - end; i++)
            if (!aligned || !_current[i].SameAs(_previous[i])) Damage.Add(_previous[i].Bounds());
        if (Clear != _previousClear) Damage.Add(new RectF(0, 0, LogicalSize.X, LogicalSize.Y));
    }

    /// <summary>A frame not drawn is still ended: the target keeps its last picture.</summary>
    public void KeepFrame() => Target.KeepFrame();

    private void Add(in Command command)
    {
        if (_currentCount == _current.Length) Array.Resize(ref _current, _current.Length * 2);
        _current[_currentCount++] = command;
    }

    public void FillRect(RectF rect, Color color, float cornerRadius = 0) => Add(new Command(DrawKind.FillRect, rect, default, color, cornerRadius));
    public void StrokeRect(RectF rect, Color color, float thickness, float cornerRadius = 0) => Add(new Command(DrawKind.StrokeRect, rect, default, color, thickness, cornerRadius));
    public void FillCircle(Vector2 center, float radius, Color color) => Add(new Command(DrawKind.FillCircle, At(center), default, color, radius));
    public void FillSector(Vector2 center, float radius, float startAngle, float endAngle, Color color)
        => Add(new Command(DrawKind.FillSector, At(center), default, color, radius, startAngle, endAngle));
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) => Add(new Command(DrawKind.Line, new RectF(a.X, a.Y, b.X, b.Y), default, color, thickness));
    public void DrawTexture(ITexture texture, RectF source, RectF dest, Color tint, float rotationDegrees = 0)
        => Add(new Command(DrawKind.Texture, source, dest, tint, rotationDegrees, Ref: texture));
    public void DrawTextureSector(ITexture texture, RectF source, RectF dest, float startAngle, float endAngle, Color tint)
        => Add(new Command(DrawKind.TextureSector, source, dest, tint, startAngle, endAngle, Ref: texture));
    public void DrawGlyphs(GlyphRun run, Vector2 origin, float scale, Color color) => Add(new Command(DrawKind.Glyphs, At(origin), default, color, scale, Ref: run));
    // the layer's version is part of the call: a changed picture is a changed frame
    public void DrawLayer(RenderLayer layer, RectF dest, Color tint) => Add(new Command(DrawKind.Layer, dest, default, tint, layer.Version, Ref: layer));
    public void PushClip(RectF rect) => Add(new Command(DrawKind.PushClip, rect, default, default));
    public void PopClip() => Add(new Command(DrawKind.PopClip, default, default, default));

    public ITexture CreateTexture(PixelImage image) => Target.CreateTexture(image);

    private static RectF At(Vector2 p) => new(p.X, p.Y, 0, 0);

    private readonly record struct Command(DrawKind Kind, RectF A, RectF B, Color Color, float V1 = 0, float V2 = 0, float V3 = 0, object? Ref = null)
    {
        // a text laid out again into the same glyphs is the same text
        public bool SameAs(in Command o) => Kind == o.Kind && A == o.A && B == o.B && Color == o.Color && V1 == o.V1 && V2 == o.V2 && V3 == o.V3
            && (ReferenceEquals(Ref, o.Ref) || (Ref is GlyphRun run && run.Equals(o.Ref as GlyphRun)));

        /// <summary>Where the call may put pixels, with room for edges, rims and a pixel of rounding.</summary>
        public RectF Bounds()
        {
            const float Edge = 4;
            switch (Kind)
            {
                case DrawKind.FillRect: case DrawKind.Layer: case DrawKind.PushClip: return Grow(A, Edge);
                case DrawKind.StrokeRect: return Grow(A, V1 + Edge);
                case DrawKind.FillCircle: case DrawKind.FillSector: return Grow(new RectF(A.X, A.Y, 0, 0), V1 + Edge);
                case DrawKind.Line:
                    return Grow(FrameDamage.Union(new RectF(A.X, A.Y, 0, 0), new RectF(A.Width, A.Height, 0, 0)), V1 + Edge);
                case DrawKind.Texture:
                    // turned about its centre it stays within the circle through its corners
                    float half = V1 == 0 ? 0 : MathF.Sqrt(B.Width * B.Width + B.Height * B.Height) / 2;
                    return V1 == 0 ? Grow(B, Edge) : Grow(new RectF(B.Center.X, B.Center.Y, 0, 0), half + Edge);
                case DrawKind.TextureSector: return Grow(B, Edge);
                case DrawKind.Glyphs:
                    var run = (GlyphRun)Ref!;
                    float size = run.FontSize * V1;
                    // marks and tall glyphs reach past the line's size; a whole size either side covers them
                    return Grow(new RectF(A.X, A.Y - size, run.Width * V1, size), size + Edge);
                default: return default;
            }
        }

        /// <summary>Whether drawing the call again inside the area can change it (clips always count: they pair up).</summary>
        public bool Reaches(RectF area)
        {
            if (Kind is DrawKind.PushClip or DrawKind.PopClip or DrawKind.Layer) return true;
            var b = Bounds();
            return b.X < area.Right && area.X < b.Right && b.Y < area.Bottom && area.Y < b.Bottom;
        }

        private static RectF Grow(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);
    }
}
