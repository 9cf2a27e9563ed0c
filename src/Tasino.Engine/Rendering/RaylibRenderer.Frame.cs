using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tasino.Engine.Rendering;

// A frame drawn over the last one redraws only what changed, so the last picture must be kept. Where the GL can copy a
// part of the back buffer to the window (Mesa's GLX), the back buffer is never swapped, so it keeps its picture, and
// a frame shows just the parts it redrew. Elsewhere (a back buffer's content is undefined after a swap) the picture
// lives in a texture of the window's size, copied whole into the back buffer before each swap.
public sealed unsafe partial class RaylibRenderer
{
    private const int GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlFramebuffer = 0x8D40, GlColorBufferBit = 0x4000;

    private readonly Rectangle[] _shown = new Rectangle[FrameDamage.MaxRects + 1];
    private int _shownCount;
    private bool _showWhole;
    private RenderTexture2D _picture;
    private bool _pictureFailed, _overLast;
    private Color _clear;
    // the area a partial frame is clipped to, in window pixels; null while drawing whole
    private Rectangle? _redrawArea;
    private PartCopy? _partCopy;
    private bool _partCopyProbed;
    private (int Width, int Height) _backSize;

    // Raylib's binding of this call takes no arguments; the library's takes the two rectangles' corners and the mask
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    /// <summary>Makes the frame's target ready; whether it still holds the last frame's picture.</summary>
    private bool BeginTarget(int width, int height)
    {
        if (!_partCopyProbed) { _partCopyProbed = true; _partCopy = PartCopy.Find(); }
        _shownCount = 0;
        _showWhole = false;
        if (_partCopy is null) return BeginPicture(width, height);
        bool kept = _backSize == (width, height);
        _backSize = (width, height);
        return kept;
    }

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
        if (_partCopy is null && _picture.Id != 0 && !_pictureFailed) Raylib.BeginTextureMode(_picture);
    }

    /// <summary>Shows the frame: the parts it redrew copied to the window, or the picture copied whole and swapped in.</summary>
    private void Show()
    {
        if (_partCopy is { } copy)
        {
            Rlgl.DrawRenderBatchActive();
            int w = _backSize.Width, h = _backSize.Height;
            if (_showWhole) copy.Show(0, 0, w, h);
            // the GL counts rows from the bottom
            else for (int i = 0; i < _shownCount; i++)
                {
                    var r = _shown[i];
                    copy.Show((int)r.X, h - (int)(r.Y + r.Height), (int)r.Width, (int)r.Height);
                }
            Raylib.PollInputEvents();
            return;
        }
        if (_picture.Id != 0 && !_pictureFailed)
        {
            Raylib.EndTextureMode();
            int w = _picture.Texture.Width, h = _picture.Texture.Height;
            Rlgl.BindFramebuffer(GlReadFramebuffer, _picture.Id);
            Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
            BlitFramebuffer(0, 0, w, h, 0, 0, w, h, GlColorBufferBit);
            Rlgl.BindFramebuffer(GlFramebuffer, 0);
        }
        Raylib.EndDrawing();
    }

    public void RedrawOnly(RectF area)
    {
        if (!_overLast) return;
        while (_clips.Count > 0) PopClip();
        var (left, top, right, bottom) = SurfacePixels();
        float x = MathF.Max(left, MathF.Floor(area.X * Scale + Offset.X)), y = MathF.Max(top, MathF.Floor(area.Y * Scale + Offset.Y));
        float r = MathF.Min(right, MathF.Ceiling(area.Right * Scale + Offset.X)), b = MathF.Min(bottom, MathF.Ceiling(area.Bottom * Scale + Offset.Y));
        var pixels = new Rectangle(x, y, MathF.Max(0, r - x), MathF.Max(0, b - y));
        _redrawArea = pixels;
        if (_shownCount < _shown.Length) _shown[_shownCount++] = pixels;
        else _showWhole = true;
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

    /// <summary>Mesa's GLX copy of a part of the back buffer to the window, when the window's GL has it.</summary>
    private sealed partial class PartCopy(nint display, nint drawable, delegate* unmanaged<nint, nint, int, int, int, int, void> copy)
    {
        private const string Gl = "libGL.so.1", X11 = "libX11.so.6", Name = "GLX_MESA_copy_sub_buffer";

        public void Show(int x, int y, int width, int height)
        {
            if (width > 0 && height > 0) copy(display, drawable, x, y, width, height);
        }

        public static PartCopy? Find()
        {
            try
            {
                nint display = GetCurrentDisplay(), drawable = GetCurrentDrawable();
                if (display == 0 || drawable == 0) return null;
                var extensions = Marshal.PtrToStringAnsi(QueryExtensionsString(display, DefaultScreen(display))) ?? "";
                if (!extensions.Split(' ').Contains(Name)) return null;
                nint proc = GetProcAddress("glXCopySubBufferMESA");
                return proc == 0 ? null : new PartCopy(display, drawable, (delegate* unmanaged<nint, nint, int, int, int, int, void>)proc);
            }
            catch (DllNotFoundException) { return null; }
            catch (EntryPointNotFoundException) { return null; }
        }

        [LibraryImport(Gl, EntryPoint = "glXGetCurrentDisplay")] private static partial nint GetCurrentDisplay();
        [LibraryImport(Gl, EntryPoint = "glXGetCurrentDrawable")] private static partial nint GetCurrentDrawable();
        [LibraryImport(Gl, EntryPoint = "glXQueryExtensionsString")] private static partial nint QueryExtensionsString(nint display, int screen);
        [LibraryImport(Gl, EntryPoint = "glXGetProcAddressARB", StringMarshalling = StringMarshalling.Utf8)] private static partial nint GetProcAddress(string name);
        [LibraryImport(X11, EntryPoint = "XDefaultScreen")] private static partial int DefaultScreen(nint display);
    }
}
