using System.Numerics;

namespace Tasino.Engine.Rendering;

/// <summary>
/// What the node tree draws through. Coordinates are logical units (1080 × 1920 portrait);
/// the renderer scales them to the window. The headless renderer records or ignores calls.
/// </summary>
public interface IRenderer
{
    /// <summary>Logical size of the drawing surface.</summary>
    Vector2 LogicalSize { get; }

    void BeginFrame(Color clear);
    void EndFrame();
    /// <summary>
    /// Ends a frame that draws nothing new, in place of BeginFrame … EndFrame: the screen keeps its last picture
    /// (no buffer is swapped in) and the window's events are still polled.
    /// </summary>
    void KeepFrame();

    /// <summary>
    /// Begins a frame over the last frame's picture where the renderer kept it, and returns true: only the areas given
    /// to <see cref="RedrawOnly"/> are cleared and drawn again. Where it kept none, begins a whole frame as
    /// <see cref="BeginFrame"/> does and returns false.
    /// </summary>
    bool BeginFrameOverLast(Color clear)
    {
        BeginFrame(clear);
        return false;
    }

    /// <summary>
    /// In a frame begun over the last one: clears an area (logical units) to the frame's clear colour and clips what
    /// is drawn next to it, until the next call or EndFrame; the rest stays as the last frame left it.
    /// </summary>
    void RedrawOnly(RectF area) { }

    void FillRect(RectF rect, Color color, float cornerRadius = 0);
    void StrokeRect(RectF rect, Color color, float thickness, float cornerRadius = 0);
    void FillCircle(Vector2 center, float radius, Color color);
    /// <summary>A pie slice from startAngle to endAngle in degrees (0 = up, clockwise): radial fills.</summary>
    void FillSector(Vector2 center, float radius, float startAngle, float endAngle, Color color);
    void DrawLine(Vector2 a, Vector2 b, float thickness, Color color);
    void DrawTexture(ITexture texture, RectF source, RectF dest, Color tint, float rotationDegrees = 0);
    /// <summary>
    /// The part of a texture drawn into dest that lies in a pie slice about dest's centre, from startAngle to
    /// endAngle in degrees (0 = up, clockwise): radial fills of pictures.
    /// </summary>
    void DrawTextureSector(ITexture texture, RectF source, RectF dest, float startAngle, float endAngle, Color tint);

    /// <summary>
    /// Shows a still layer over dest (its drawing rectangle), tinted (its alpha fades it): from a texture drawn once
    /// where the renderer keeps one, else by drawing it in place.
    /// </summary>
    void DrawLayer(RenderLayer layer, RectF dest, Color tint);

    /// <summary>The shaper text is laid out with: the window and the headless renderer shape alike.</summary>
    Text.TextShaper Shaper { get; }
    /// <summary>
    /// Draws a shaped run left to right from the baseline origin, at scale times the size it was laid out at;
    /// a bold run without a bold face is emboldened.
    /// </summary>
    void DrawGlyphs(Text.GlyphRun run, Vector2 origin, float scale, Color color);

    /// <summary>Clips later drawing to the rectangle intersected with the current clip.</summary>
    void PushClip(RectF rect);
    void PopClip();

    /// <summary>Uploads generated pixels (row-major, top row first) as a texture this renderer can draw.</summary>
    ITexture CreateTexture(PixelImage image);
}

/// <summary>A texture owned by a renderer (generated pixels, never files copied from elsewhere).</summary>
public interface ITexture
{
    int Width { get; }
    int Height { get; }
}
