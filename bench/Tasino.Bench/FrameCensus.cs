/*
 * Implements IRenderer by counting instead of drawing: TreeDrawer walks the scene's trees against
 * it, each draw method reduces its call to a kind, a box and a texture object, and Count adds
 * these up under the clip on top of the stack. Size, shaper and texture creation go through to the
 * real window. Print makes a fresh census per call; the tallies are never reset, so an instance is
 * good for one frame. PrintDamage is separate and reads the parts the UiSystem holds.
 */
using System.Globalization;
using System.Numerics;
using Tasino.Engine;
using Tasino.Engine.Rendering;
using Tasino.Engine.Text;

namespace Tasino.Bench;

/// <summary>
/// What one frame asks of the window: calls, pixels covered (in whole windows, clipped to the surface) and texture
/// switches (each one a separate batch for the GL) by kind, layers counted as the one quad the window draws.
/// </summary>
public sealed class FrameCensus(IRenderer window) : IRenderer
{
    private readonly Dictionary<DrawKind, (int Calls, double Area)> _kinds = new();
    private readonly Stack<RectF> _clips = new();
    private object? _texture;
    private int _switches, _clipChanges;

    public Vector2 LogicalSize => window.LogicalSize;
    public TextShaper Shaper => window.Shaper;

    /// <summary>Draws the scene's trees once into the census and prints it.</summary>
    public static void Print(GameHost host, IRenderer window)
    {
        var census = new FrameCensus(window);
        new TreeDrawer(census).DrawFrame(host.Scenes.Roots, (float)host.Time.TimeSinceStart);
        double screen = window.LogicalSize.X * window.LogicalSize.Y;
        foreach (var (kind, (calls, area)) in census._kinds.OrderByDescending(k => k.Value.Area))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {kind,-14} calls {calls,5}  area {area / screen,6:F2} windows"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  in all         calls {census._kinds.Values.Sum(k => k.Calls),5}  area {census._kinds.Values.Sum(k => k.Area) / screen,6:F2} windows  texture switches {census._switches}  clip changes {census._clipChanges}"));
    }

    /// <summary>The parts the frame just drawn redrew over the kept picture, as shares of the surface.</summary>
    public static void PrintDamage(UiSystem ui)
    {
        var size = ui.Renderer.LogicalSize;
        var parts = Enumerable.Range(0, ui.Damage.Count).Select(i => ui.Damage[i]).ToArray();
        // Parts are summed one by one, so an overlap between two of them counts twice.
        double share = parts.Sum(p => (double)p.Width * p.Height) / (size.X * size.Y);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  redrawn        parts {parts.Length,5}  area {share,6:F2} windows  {string.Join(" ", parts.Select(p => $"{p.X:F0},{p.Y:F0} {p.Width:F0}x{p.Height:F0}"))}"));
    }

    private void Count(DrawKind kind, RectF rect, object texture)
    {
        // With no clip pushed, the surface limits the box. Otherwise the top clip is enough, as
        // PushClip has already cut it by the ones beneath.
        var clip = _clips.Count > 0 ? _clips.Peek() : new RectF(0, 0, LogicalSize.X, LogicalSize.Y);
        var seen = clip.Intersect(rect);
        // A box outside the clip still counts as a call but adds no area; testing both sides keeps
        // two negative lengths from multiplying into a positive area.
        double area = seen.Width > 0 && seen.Height > 0 ? (double)seen.Width * seen.Height : 0;
        var (calls, sum) = _kinds.GetValueOrDefault(kind);
        _kinds[kind] = (calls + 1, sum + area);
        // Compared by reference, and _texture starts as null, so the first draw counts as a switch
        // too.
        if (!ReferenceEquals(texture, _texture)) { _switches++; _texture = texture; }
    }

    /// <summary>
    /// Markers for draws that carry no texture of their own: shapes share one, glyphs the other, so
    /// a run of rectangles is no switch but text between them makes two.
    /// </summary>
    private static readonly object Shapes = new(), Atlas = new();

    /// <summary>
    /// Books the clear as a FillRect over the surface: one call and one window of area under that
    /// kind.
    /// </summary>
    public void BeginFrame(Color clear) => Count(DrawKind.FillRect, new RectF(0, 0, LogicalSize.X, LogicalSize.Y), Shapes);
    public void EndFrame() { }
    public void KeepFrame() { }
    public void FillRect(RectF rect, Color color, float cornerRadius = 0) => Count(DrawKind.FillRect, rect, Shapes);
    public void StrokeRect(RectF rect, Color color, float thickness, float cornerRadius = 0) => Count(DrawKind.StrokeRect, rect, Shapes);
    public void FillCircle(Vector2 center, float radius, Color color) => Count(DrawKind.FillCircle, Around(center, radius), Shapes);
    public void FillSector(Vector2 center, float radius, float startAngle, float endAngle, Color color) => Count(DrawKind.FillSector, Around(center, radius), Shapes);
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) => Count(DrawKind.Line, new RectF(0, 0, Vector2.Distance(a, b), thickness), Shapes);
    public void DrawTexture(ITexture texture, RectF source, RectF dest, Color tint, float rotationDegrees = 0) => Count(DrawKind.Texture, dest, texture);
    public void DrawTextureSector(ITexture texture, RectF source, RectF dest, float startAngle, float endAngle, Color tint) => Count(DrawKind.TextureSector, dest, texture);
    public void DrawLayer(RenderLayer layer, RectF dest, Color tint) => Count(DrawKind.Layer, dest, layer);
    /// <summary>
    /// The box is an estimate around the origin: font size 20 at scale 2 with origin Y 100 starts
    /// at 60 and is 52 high, ending at 112.
    /// </summary>
    public void DrawGlyphs(GlyphRun run, Vector2 origin, float scale, Color color)
        => Count(DrawKind.Glyphs, new RectF(origin.X, origin.Y - run.FontSize * scale, run.Width * scale, run.FontSize * scale * 1.3f), Atlas);
    // a clip changed is a batch handed to the GL (Raylib flushes at every scissor change)
    public void PushClip(RectF rect) { _clips.Push(_clips.Count > 0 ? _clips.Peek().Intersect(rect) : rect); _clipChanges++; }
    /// <summary>
    /// A pop on an empty stack removes nothing but still counts as a clip change.
    /// </summary>
    public void PopClip() { if (_clips.Count > 0) _clips.Pop(); _clipChanges++; }
    public ITexture CreateTexture(PixelImage image) => window.CreateTexture(image);

    private static RectF Around(Vector2 c, float r) => new(c.X - r, c.Y - r, 2 * r, 2 * r);
}
