using Tasino.Engine.Text;

namespace Tasino.Engine.Widgets;

/// <summary>The measure used before any renderer has measured a label: the installed fonts, shaped as the window shapes them.</summary>
public static class TextMeasurer
{
    public static MeasureGlyphs Headless => HarfBuzzShaper.Installed.Measure;
}
