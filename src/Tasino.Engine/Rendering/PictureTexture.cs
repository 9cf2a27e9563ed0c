namespace Tasino.Engine.Rendering;

/// <summary>
/// Pixels made into a texture by the renderer that first draws them, once; every image showing the same picture
/// shares the one texture. Made off the frame (a downloaded picture), drawn on it.
/// </summary>
public sealed class PictureTexture(PixelImage image) : ITexture
{
    private IRenderer? _renderer;
    private ITexture? _texture;

    public PixelImage Image { get; } = image;
    public int Width => Image.Width;
    public int Height => Image.Height;

    /// <summary>The renderer's own texture of the picture, made on the first call.</summary>
    public ITexture For(IRenderer renderer)
    {
        if (_texture is null || !ReferenceEquals(_renderer, renderer))
        {
            _texture = renderer.CreateTexture(Image);
            _renderer = renderer;
        }
        return _texture;
    }
}
