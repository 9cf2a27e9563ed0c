namespace Tasino.Engine.Rendering;

/// <summary>
/// A still part of a screen (a board, a backdrop) that a renderer may draw once into a texture of its own and show
/// from there, in one quad a frame, until <see cref="Invalidate"/> is called or it is shown at another place, size or
/// scale. <see cref="Draw"/> draws it at full opacity into the rectangle it is given; the tint it is shown with fades it.
/// </summary>
public sealed class RenderLayer(Action<IRenderer, RectF> draw)
{
    public Action<IRenderer, RectF> Draw { get; } = draw;

    /// <summary>Counts the changes of the picture: a renderer draws it again when this differs from its copy's.</summary>
    public int Version { get; private set; }

    /// <summary>The picture changed: the next frame draws it again.</summary>
    public void Invalidate() => Version++;
}
