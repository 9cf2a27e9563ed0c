using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tasino.Engine.Text;
using RlColor = Raylib_cs.Color;

namespace Tasino.Engine.Rendering;

/// <summary>
/// Draws the logical portrait surface into the open Raylib window, scaled to fit with letterboxing.
/// Create it after the window is open; all calls come from the window's thread.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IRenderer, IDisposable
{
    private const int MaxCornerSegments = 8, MinCircleSegments = 12, MaxCircleSegments = 36;
    // glyphs are rasterised at whole pixel sizes: every size up to this, then in steps
    private const int ExactPixelSizes = 64, CoarsePixelStep = 8, LargestPixelSize = 400;
    private static readonly RlColor Letterbox = new(0, 0, 0, 255);

    private readonly Stack<Rectangle> _clips = new();
    private readonly List<RaylibTexture> _textures = new();
    private readonly GlyphAtlas _atlas = new();
    private Camera2D _camera;

    /// <param name="fontFile">A font to set text in ahead of the installed ones; null for the installed fonts.</param>
    public RaylibRenderer(Vector2 logicalSize, string? fontFile = null)
    {
        LogicalSize = logicalSize;
        Shaper = fontFile is null ? HarfBuzzShaper.Installed : new HarfBuzzShaper(FontLibrary.WithPrimary(fontFile));
        UpdateViewport();
    }

    public Vector2 LogicalSize { get; }
    public TextShaper Shaper { get; }
    /// <summary>Atlas textures holding the glyphs drawn so far.</summary>
    public int GlyphPages => _atlas.PageCount;
    /// <summary>Window pixels per logical unit.</summary>
    public float Scale { get; private set; } = 1;
    /// <summary>Where the logical surface's top-left corner lands in the window.</summary>
    public Vector2 Offset { get; private set; }

    public Vector2 ToLogical(Vector2 windowPoint) => (windowPoint - Offset) / Scale;

    private void UpdateViewport()
    {
        float w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Scale = MathF.Max(0.01f, MathF.Min(w / LogicalSize.X, h / LogicalSize.Y));
        Offset = new Vector2((w - LogicalSize.X * Scale) / 2, (h - LogicalSize.Y * Scale) / 2);
        _camera = new Camera2D(Offset, Vector2.Zero, 0, Scale);
    }

    public void BeginFrame(Color clear) => Begin(clear, overLast: false);

    public bool BeginFrameOverLast(Color clear) => Begin(clear, overLast: true);

    private bool Begin(Color clear, bool overLast)
    {
        UpdateViewport();
        Raylib.BeginDrawing();
        _clips.Clear();
        _redrawArea = null;
        _clear = clear;
        _overLast = BeginTarget(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) && overLast;
        if (!_overLast)
        {
            _showWhole = true;
            // a clear is a fill the GL does without a shader: the surface takes it, the bars beside it are drawn black
            Raylib.ClearBackground(C(clear));
            DrawLetterbox();
        }
        Raylib.BeginMode2D(_camera);
        return _overLast;
    }

    private void DrawLetterbox()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var (left, top, right, bottom) = SurfacePixels();
        if (left > 0) Raylib.DrawRectangle(0, 0, left, h, Letterbox);
        if (right < w) Raylib.DrawRectangle(right, 0, w - right, h, Letterbox);
        if (top > 0) Raylib.DrawRectangle(0, 0, w, top, Letterbox);
        if (bottom < h) Raylib.DrawRectangle(0, bottom, w, h - bottom, Letterbox);
    }

    /// <summary>The window pixels the logical surface covers, partly covered ones included.</summary>
    private (int Left, int Top, int Right, int Bottom) SurfacePixels() => ((int)MathF.Floor(Offset.X), (int)MathF.Floor(Offset.Y),
        (int)MathF.Ceiling(Offset.X + LogicalSize.X * Scale), (int)MathF.Ceiling(Offset.Y + LogicalSize.Y * Scale));

    public void EndFrame()
    {
        ForgetUnusedLayers();
        _clips.Clear();
        _redrawArea = null;
        Raylib.EndScissorMode();
        Raylib.EndMode2D();
        Show();
    }

    // what the buffer swap would have done besides showing the frame
    public void KeepFrame() => Raylib.PollInputEvents();

    /// <summary>Reads back what has been drawn so far this frame (call between BeginFrame and EndFrame).</summary>
    public PixelImage CaptureScreen()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var result = new PixelImage(image.Width, image.Height);
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    result[x, y] = new Color(c.R, c.G, c.B, c.A);
                }
            return result;
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Saves what has been drawn so far this frame as a PNG at a full path.</summary>
    public bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = Raylib.LoadImageFromScreen();
        try { return Raylib.ExportImage(image, full); }
        finally { Raylib.UnloadImage(image); }
    }

    public void FillRect(RectF rect, Color color, float cornerRadius = 0)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || color.A == 0) return;
        var r = R(rect);
        if (cornerRadius <= 0) Raylib.DrawRectangleRec(r, C(color));
        else Raylib.DrawRectangleRounded(r, Roundness(rect, cornerRadius), CornerSegments(cornerRadius), C(color));
    }

    public void StrokeRect(RectF rect, Color color, float thickness, float cornerRadius = 0)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || color.A == 0) return;
        var r = R(rect);
        if (cornerRadius <= 0) Raylib.DrawRectangleLinesEx(r, thickness, C(color));
        else Raylib.DrawRectangleRoundedLinesEx(r, Roundness(rect, cornerRadius), CornerSegments(cornerRadius), thickness, C(color));
    }

    /// <summary>Enough segments that a corner looks round at its size on screen, and no more.</summary>
    private int CornerSegments(float radius) => Math.Clamp((int)(radius * Scale / 3), 2, MaxCornerSegments);

    private static float Roundness(RectF rect, float radius) => Math.Clamp(radius * 2 / MathF.Min(rect.Width, rect.Height), 0, 1);

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        if (radius > 0 && color.A > 0) Raylib.DrawCircleSector(center, radius, 0, 360, CircleSegments(radius * Scale), C(color));
    }

    /// <summary>
    /// Enough segments that the polygon's edge strays under a quarter of a window pixel from the circle (Raylib's own
    /// circle always takes 36, which a small piece on a small window does not need).
    /// </summary>
    private static int CircleSegments(float radiusPixels)
    {
        if (radiusPixels <= 0.25f) return MinCircleSegments;
        int needed = (int)MathF.Ceiling(MathF.PI / MathF.Acos(1 - 0.25f / radiusPixels));
        return Math.Clamp(needed, MinCircleSegments, MaxCircleSegments);
    }

    // Our angles start at the top and run clockwise; Raylib's start at +x, and with y down also run clockwise.
    public void FillSector(Vector2 center, float radius, float startAngle, float endAngle, Color color)
    {
        if (radius <= 0 || color.A == 0 || endAngle <= startAngle) return;
        int segments = Math.Max(4, (int)((endAngle - startAngle) / 6));
        Raylib.DrawCircleSector(center, radius, startAngle - 90, endAngle - 90, segments, C(color));
    }

    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color)
    {
        if (color.A > 0) Raylib.DrawLineEx(a, b, thickness, C(color));
    }

    public void DrawTexture(ITexture texture, RectF source, RectF dest, Color tint, float rotationDegrees = 0)
    {
        if (texture is not RaylibTexture t || t.Unloaded) return;
        var origin = new Vector2(dest.Width / 2, dest.Height / 2);
        var d = new Rectangle(dest.X + origin.X, dest.Y + origin.Y, dest.Width, dest.Height);
        Raylib.DrawTexturePro(t.Handle, R(source), d, origin, rotationDegrees, C(tint));
    }

    public void DrawTextureSector(ITexture texture, RectF source, RectF dest, float startAngle, float endAngle, Color tint)
    {
        if (texture is not RaylibTexture t || t.Unloaded || tint.A == 0 || dest.Width <= 0 || dest.Height <= 0 || endAngle <= startAngle) return;
        if (endAngle - startAngle >= 360) { DrawTexture(texture, source, dest, tint); return; }
        // The slice's edge runs along the rectangle, so its outline is the two rays' ends and the corners between them.
        Span<float> angles = stackalloc float[6];
        int count = 0;
        angles[count++] = startAngle;
        float first = startAngle - 360 * MathF.Floor(startAngle / 360);
        Span<float> corners = stackalloc float[4];
        float cornerAngle = MathF.Atan2(dest.Width, dest.Height) * 180 / MathF.PI; // from up to the top-right corner
        corners[0] = cornerAngle; corners[1] = 180 - cornerAngle; corners[2] = 180 + cornerAngle; corners[3] = 360 - cornerAngle;
        for (int turn = 0; turn < 2; turn++)
            for (int c = 0; c < 4; c++)
            {
                float a = startAngle - first + turn * 360 + corners[c];
                if (a > startAngle && a < endAngle && count < angles.Length - 1) angles[count++] = a;
            }
        angles[count++] = endAngle;

        var centre = dest.Center;
        float tw = t.Width, th = t.Height;
        // the mode first: beginning a new mode starts a batch entry with the default texture
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(t.Handle.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i + 1 < count; i++)
        {
            // counter-clockwise on screen, as Raylib's triangles must be to be drawn
            Vertex(centre);
            Vertex(EdgePoint(dest, centre, angles[i + 1]));
            Vertex(EdgePoint(dest, centre, angles[i]));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Vertex(Vector2 p)
        {
            Rlgl.TexCoord2f((source.X + (p.X - dest.X) / dest.Width * source.Width) / tw, (source.Y + (p.Y - dest.Y) / dest.Height * source.Height) / th);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    /// <summary>Where a ray from the centre at an angle (0 = up, clockwise) leaves the rectangle.</summary>
    private static Vector2 EdgePoint(RectF rect, Vector2 centre, float degrees)
    {
        float rad = degrees * MathF.PI / 180;
        var dir = new Vector2(MathF.Sin(rad), -MathF.Cos(rad));
        float tx = MathF.Abs(dir.X) < 1e-6f ? float.MaxValue : rect.Width / 2 / MathF.Abs(dir.X);
        float ty = MathF.Abs(dir.Y) < 1e-6f ? float.MaxValue : rect.Height / 2 / MathF.Abs(dir.Y);
        return centre + dir * MathF.Min(tx, ty);
    }

    public void DrawGlyphs(GlyphRun run, Vector2 origin, float scale, Color color)
    {
        float size = run.FontSize * scale;
        if (color.A == 0 || size <= 0) return;
        float pixels = size * Scale;
        int pixelSize = PixelSize(pixels);
        float unit = pixels / pixelSize / Scale; // logical units per atlas pixel
        var tint = C(color);
        var untinted = new RlColor((byte)255, (byte)255, (byte)255, color.A);
        float x = origin.X;
        foreach (var g in run.Glyphs)
        {
            float gx = x + g.OffsetX * scale, gy = origin.Y + g.OffsetY * scale;
            x += g.Advance * scale;
            if (g.IsMissing)
            {
                if (g.Advance > 0) DrawMissing(gx, gy, g.Advance * scale, size, tint);
                continue;
            }
            var face = g.Face!;
            var entry = _atlas.Get(new GlyphAtlas.Key(face, g.GlyphId, pixelSize, run.Bold && !face.IsBold));
            if (entry.IsEmpty) continue;
            var dst = new Rectangle(Snap(gx + entry.Left * unit, Offset.X), Snap(gy + entry.Top * unit, Offset.Y), entry.Source.Width * unit, entry.Source.Height * unit);
            Raylib.DrawTexturePro(entry.Texture, entry.Source, dst, Vector2.Zero, 0, face.IsColor ? untinted : tint);
        }
    }

    private static int PixelSize(float pixels)
    {
        int exact = Math.Max(1, (int)MathF.Round(pixels));
        if (exact <= ExactPixelSizes) return exact;
        return Math.Min(LargestPixelSize, (exact + CoarsePixelStep / 2) / CoarsePixelStep * CoarsePixelStep);
    }

    // A glyph's corner on a whole window pixel keeps its edges as sharp as they were rasterised.
    private float Snap(float logical, float offset) => (MathF.Round(logical * Scale + offset) - offset) / Scale;

    private static void DrawMissing(float x, float baseline, float advance, float size, RlColor tint)
        => Raylib.DrawRectangleLinesEx(new Rectangle(x + advance * 0.15f, baseline - size * 0.6f, advance * 0.7f, size * 0.6f), MathF.Max(1, size / 16), tint);

    public void PushClip(RectF rect)
    {
        var screen = new Rectangle(rect.X * Scale + Offset.X, rect.Y * Scale + Offset.Y, rect.Width * Scale, rect.Height * Scale);
        if (_clips.Count > 0) screen = Intersect(_clips.Peek(), screen);
        else if (_redrawArea is { } area) screen = Intersect(area, screen);
        _clips.Push(screen);
        ApplyScissor(screen);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        ApplyCurrentClip();
    }

    private static void ApplyScissor(Rectangle r)
    {
        Raylib.EndScissorMode();
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        float r = MathF.Min(a.X + a.Width, b.X + b.Width), bottom = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x, y, MathF.Max(0, r - x), MathF.Max(0, bottom - y));
    }

    public ITexture CreateTexture(PixelImage image)
    {
        var raw = Raylib.GenImageColor(image.Width, image.Height, new RlColor(0, 0, 0, 0));
        var bytes = MemoryMarshal.AsBytes(image.Pixels.AsSpan());
        bytes.CopyTo(new Span<byte>(raw.Data, image.Width * image.Height * 4));
        var tex = Raylib.LoadTextureFromImage(raw);
        Raylib.UnloadImage(raw);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        var t = new RaylibTexture(tex);
        _textures.Add(t);
        return t;
    }

    public void Dispose()
    {
        foreach (var t in _textures) t.Unload();
        _textures.Clear();
        UnloadLayers();
        UnloadPicture();
        _atlas.Dispose();
    }

    private static RlColor C(Color c) => new(c.R, c.G, c.B, c.A);
    private static Rectangle R(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    private sealed class RaylibTexture(Texture2D handle) : ITexture
    {
        public Texture2D Handle { get; } = handle;
        public bool Unloaded { get; private set; }
        public int Width => Handle.Width;
        public int Height => Handle.Height;
        public void Unload() { if (!Unloaded) Raylib.UnloadTexture(Handle); Unloaded = true; }
    }
}
