using Tasino.Engine.Rendering;

namespace Tasino.Engine.Widgets;

/// <summary>A behaviour that draws its node: measures from the node's rectangle and draws from its own state.</summary>
public abstract class Widget : Behaviour
{
    /// <summary>Whether the pointer hits this node where the widget is drawn.</summary>
    public virtual bool RaycastTarget { get; set; } = true;

    /// <summary>Draws in the frame's context; ctx.Rect is the node's rectangle on screen, ctx.Alpha the inherited opacity.</summary>
    protected internal abstract void Draw(DrawContext ctx);
}

/// <summary>What a widget draws with: the renderer, where its node is on screen, and the opacity it inherits.</summary>
public sealed class DrawContext
{
    internal DrawContext(IRenderer renderer)
    {
        Renderer = renderer;
        Measure = renderer.Shaper.Measure;
    }

    public IRenderer Renderer { get; }
    /// <summary>The renderer's shaper as a measure (made once, so passing it around allocates nothing).</summary>
    public Text.MeasureGlyphs Measure { get; }
    public RectF Rect { get; internal set; }
    public float Alpha { get; internal set; } = 1;
    /// <summary>Engine time in seconds at this frame.</summary>
    public float Time { get; internal set; }

    public Color Fade(Color c) => Alpha >= 1 ? c : c.WithAlpha(Alpha);
}
