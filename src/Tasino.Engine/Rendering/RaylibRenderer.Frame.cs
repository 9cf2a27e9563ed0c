using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tasino.Engine.Rendering;

// The picture is drawn into a texture of the window's size that outlives the frame, then copied to the window's back
// buffer (whose content after a swap is undefined): a frame redraws only what changed, the copy is a plain blit.
public sealed partial class RaylibRenderer
{
    private const int GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlFramebuffer = 0x8D40, GlColorBufferBit = 0x4000;

    private RenderTexture2D _picture;
    private bool _pictureFailed;
    private Color _clear;
    // the area a partial frame is clipped to, in window pixels; null while drawing whole
    private Rectangle? _redrawArea;

    private bool _overLast;

    // Raylib's binding of this call takes no arguments; the library's takes the two rectangles' corners and the mask
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    /// <summary>Makes the picture texture the frame's target; whether it still holds the last frame's picture.</summary>
    private bool BeginPicture(int width, int height)
    {
        if (_pictureFailed) return false;
        bool kept = _picture.Id != 0 && _picture.Texture.Width == width && _picture.Texture.Height == height;
        if (!kept)
        {
            if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
            _picture = Raylib.LoadRenderTexture(width, height);
            if (_picture.Id == 0) { _pictureFailed = true; Log.Warn("no picture texture: every frame is drawn whole"); return false; }
        }
        Raylib.BeginTextureMode(_picture);
        return kept;
    }

    /// <summary>Back in the picture after drawing into another texture (a layer).</summary>
    private void ResumePicture()
    {
        if (_picture.Id != 0 && !_pictureFailed) Raylib.BeginTextureMode(_picture);
    }

    /// <summary>Ends drawing into the picture and copies it whole into the window's back buffer.</summary>
    private void EndPicture()
    {
        if (_picture.Id == 0 || _pictureFailed) return;
        Raylib.EndTextureMode();
        int w = _picture.Texture.Width, h = _picture.Texture.Height;
        Rlgl.BindFramebuffer(GlReadFramebuffer, _picture.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        BlitFramebuffer(0, 0, w, h, 0, 0, w, h, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
    }

    public void RedrawOnly(RectF area)
    {
        if (!_overLast) return;
        while (_clips.Count > 0) PopClip();
        float left = MathF.Floor(Offset.X), top = MathF.Floor(Offset.Y);
        float right = MathF.Ceiling(Offset.X + LogicalSize.X * Scale), bottom = MathF.Ceiling(Offset.Y + LogicalSize.Y * Scale);
        float x = MathF.Max(left, MathF.Floor(area.X * Scale + Offset.X)), y = MathF.Max(top, MathF.Floor(area.Y * Scale + Offset.Y));
        float r = MathF.Min(right, MathF.Ceiling(area.Right * Scale + Offset.X)), b = MathF.Min(bottom, MathF.Ceiling(area.Bottom * Scale + Offset.Y));
        var pixels = new Rectangle(x, y, MathF.Max(0, r - x), MathF.Max(0, b - y));
        _redrawArea = pixels;
        ApplyScissor(pixels);
        // the GL's clear keeps to the scissor: only the area is cleared
        Raylib.ClearBackground(C(_clear));
    }

    /// <summary>The clip in force: the innermost pushed one, else the area of a partial frame, else none.</summary>
    private void ApplyCurrentClip()
    {
        if (_clips.Count > 0) ApplyScissor(_clips.Peek());
        else if (_redrawArea is { } area) ApplyScissor(area);
        else Raylib.EndScissorMode();
    }

    private void UnloadPicture()
    {
        if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
        _picture = default;
    }
}
