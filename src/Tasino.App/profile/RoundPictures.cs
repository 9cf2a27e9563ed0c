using System.Runtime.CompilerServices;
using Tasino.Engine;
using Tasino.Engine.Rendering;

namespace Tasino.App.Profile;

/// <summary>Pictures cut to a disc for display, each cut once and shared by every widget that shows it.</summary>
public static class RoundPictures
{
    private static readonly ConditionalWeakTable<PixelImage, PictureTexture> Cuts = [];

    /// <summary>The disc of a downloaded picture; any other texture as it is.</summary>
    public static ITexture? Disc(ITexture? texture) =>
        texture is PictureTexture picture ? Cuts.GetValue(picture.Image, image => new PictureTexture(RoundCrop(image))) : texture;

    /// <summary>A pixel keeps its colour inside the circle of the smaller side about the centre, else it is clear.</summary>
    public static PixelImage RoundCrop(PixelImage source)
    {
        int w = source.Width, h = source.Height;
        var radius = Math.Min(w, h) / 2f;
        var cut = new PixelImage(w, h);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                float dx = x - w / 2f, dy = y - h / 2f;
                cut.Pixels[y * w + x] = dx * dx + dy * dy < radius * radius ? source.Pixels[y * w + x] : Color.Clear;
            }
        }
        return cut;
    }
}
