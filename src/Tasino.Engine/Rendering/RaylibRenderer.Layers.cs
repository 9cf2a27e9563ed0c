/*
 * Keeps each still layer in a texture of its own and redraws it only when the layer's version, its
 * rectangle, the scale or the pixel size has changed. DrawLayer finds or makes the entry, has
 * Render refill it if it is stale, and puts it on screen as one tinted quad. Render borrows the
 * shared Offset, camera, clips and redraw area while the layer draws itself, then puts them back,
 * so it belongs between Begin and EndFrame. EndFrame drops unused entries through
 * ForgetUnusedLayers, and Dispose frees the rest through UnloadLayers.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Tasino.Engine.Rendering;

// Still layers: each drawn into a render texture on the window's own pixel grid, then shown as one quad a frame.
public sealed partial class RaylibRenderer
{
    // frames a layer's texture is kept after it was last shown
    private const int LayerKeepFrames = 100;
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    private readonly List<LayerTexture> _layers = new();
    private int _frame;

    private sealed class LayerTexture(RenderLayer layer)
    {
        public RenderLayer Layer { get; } = layer;
        public RenderTexture2D Target;
        /// <summary>
        /// Layer versions start at 0 and count up, so -1 makes a new entry stale at its first
        /// showing.
        /// </summary>
        public int Version = -1, Width, Height, LastFrame;
        public RectF Dest;
        public float Scale;
    }

    public void DrawLayer(RenderLayer layer, RectF dest, Color tint)
    {
        if (tint.A == 0 || dest.Width <= 0 || dest.Height <= 0) return;
        // the layer's corner on a whole window pixel: its pixels land where drawing in place would put them
        float left = MathF.Floor(dest.X * Scale + Offset.X), top = MathF.Floor(dest.Y * Scale + Offset.Y);
        // Measured from the floored corner and rounded up, so partly covered edge pixels are kept:
        // a span from 10.4 to 20.2 starts at 10 and takes 11.
        int width = (int)MathF.Ceiling(dest.Right * Scale + Offset.X - left), height = (int)MathF.Ceiling(dest.Bottom * Scale + Offset.Y - top);
        var entry = Find(layer);
        entry.LastFrame = _frame;
        if (entry.Version != layer.Version || entry.Dest != dest || entry.Scale != Scale || entry.Width != width || entry.Height != height)
            Render(entry, dest, new Vector2(left, top), width, height);
        var source = new Rectangle(0, 0, width, -height); // render textures are stored upside down
        // Back to logical units, because the active camera applies Scale and Offset again.
        var at = new Rectangle((left - Offset.X) / Scale, (top - Offset.Y) / Scale, width / Scale, height / Scale);
        Raylib.DrawTexturePro(entry.Target.Texture, source, at, Vector2.Zero, 0, C(tint));
    }

    private LayerTexture Find(RenderLayer layer)
    {
        foreach (var l in _layers) if (ReferenceEquals(l.Layer, layer)) return l;
        var made = new LayerTexture(layer);
        _layers.Add(made);
        return made;
    }

    private void Render(LayerTexture entry, RectF dest, Vector2 corner, int width, int height)
    {
        if (entry.Width != width || entry.Height != height || entry.Target.Id == 0)
        {
            if (entry.Target.Id != 0) Raylib.UnloadRenderTexture(entry.Target);
            entry.Target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(entry.Target.Texture, TextureFilter.Point);
        }
        (entry.Version, entry.Dest, entry.Scale, entry.Width, entry.Height) = (entry.Layer.Version, dest, Scale, width, height);

        var (offset, camera, area) = (Offset, _camera, _redrawArea);
        var clips = _clips.ToArray();
        // These clips are in window pixels and would cut the layer at the wrong place inside its
        // texture.
        _clips.Clear();
        _redrawArea = null;
        Raylib.EndScissorMode();
        Raylib.EndMode2D();
        Raylib.BeginTextureMode(entry.Target);
        // A reused texture still holds the old picture, and parts the layer leaves bare must let
        // the screen beneath show.
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        // alpha adds up as coverage does, so what is drawn over an opaque part stays opaque
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        // Moves the layer's corner to the texture's pixel 0: with offset 40 and corner 100, window
        // pixel 100 lands on 0. PushClip reads Offset too, so the layer's own clips follow.
        Offset = offset - corner;
        _camera = new Camera2D(Offset, Vector2.Zero, 0, Scale);
        Raylib.BeginMode2D(_camera);
        try { entry.Layer.Draw(this, dest); }
        finally
        {
            while (_clips.Count > 0) PopClip();
            Raylib.EndMode2D();
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            ResumePicture();
            (Offset, _camera, _redrawArea) = (offset, camera, area);
            Raylib.BeginMode2D(_camera);
            // ToArray lists the top of the stack first, so pushing from the last index restores
            // the order.
            for (int i = clips.Length - 1; i >= 0; i--) _clips.Push(clips[i]);
            ApplyCurrentClip();
        }
    }

    private void ForgetUnusedLayers()
    {
        _frame++;
        // Backwards, so that RemoveAt shifts only entries already visited.
        for (int i = _layers.Count - 1; i >= 0; i--)
        {
            if (_frame - _layers[i].LastFrame <= LayerKeepFrames) continue;
            if (_layers[i].Target.Id != 0) Raylib.UnloadRenderTexture(_layers[i].Target);
            _layers.RemoveAt(i);
        }
    }

    private void UnloadLayers()
    {
        foreach (var l in _layers) if (l.Target.Id != 0) Raylib.UnloadRenderTexture(l.Target);
        _layers.Clear();
    }
}
