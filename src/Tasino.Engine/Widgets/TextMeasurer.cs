using Tasino.Engine.Rendering;
using Tasino.Engine.Text;

namespace Tasino.Engine.Widgets;

/// <summary>
/// How labels measure glyphs outside drawing (auto-size, layout). The window host points it at its
/// renderer; until then it uses the headless renderer's fixed advance.
/// </summary>
public static class TextMeasurer
{
    private static readonly HeadlessRenderer Fallback = new() { Record = false };

    public static MeasureGlyphs Current { get; set; } = Fallback.MeasureGlyphs;

    /// <summary>Changes each time Current is replaced, so cached layouts know to redo themselves.</summary>
    public static int Version { get; private set; }

    public static void Use(IRenderer renderer)
    {
        Current = renderer.MeasureGlyphs;
        Version++;
    }
}
