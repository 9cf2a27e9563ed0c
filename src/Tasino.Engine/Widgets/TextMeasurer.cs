using Tasino.Engine.Rendering;
using Tasino.Engine.Text;

namespace Tasino.Engine.Widgets;

/// <summary>The measure used before any renderer has measured a label: the headless renderer's fixed advance.</summary>
public static class TextMeasurer
{
    private static readonly HeadlessRenderer Fallback = new() { Record = false };

    public static readonly MeasureGlyphs Headless = Fallback.MeasureGlyphs;
}
