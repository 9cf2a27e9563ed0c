using System.Numerics;
using System.Runtime.InteropServices;

namespace Tasino.Engine.Testing;

/// <summary>
/// A real mouse and keyboard for window tests: events sent to the X display (Xvfb) through its test extension,
/// so they reach the window the way a player's do. Positions are in the display's pixels.
/// </summary>
public sealed partial class XDisplayInput : IDisposable
{
    private const string X11 = "libX11.so.6", XTest = "libXtst.so.6";
    private const nuint EscapeKeysym = 0xff1b;

    private nint _display;

    private XDisplayInput(nint display) => _display = display;

    /// <summary>The display named by DISPLAY; null where there is none (or no test extension).</summary>
    public static XDisplayInput? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(0);
            return display == 0 ? null : new XDisplayInput(display);
        }
        catch (DllNotFoundException) { return null; }
    }

    /// <summary>The size of the display's first screen, in pixels.</summary>
    public Vector2 ScreenSize => new(XDisplayWidth(_display, 0), XDisplayHeight(_display, 0));

    /// <summary>Moves the pointer (keys go to the window under it where no window manager gives the focus).</summary>
    public void MoveTo(Vector2 at)
    {
        _ = XTestFakeMotionEvent(_display, -1, (int)at.X, (int)at.Y, 0);
        _ = XSync(_display, 0);
    }

    /// <summary>Moves the pointer, then presses and releases the left button at once (one quick click).</summary>
    public void Click(Vector2 at)
    {
        _ = XTestFakeMotionEvent(_display, -1, (int)at.X, (int)at.Y, 0);
        _ = XTestFakeButtonEvent(_display, 1, 1, 0);
        _ = XTestFakeButtonEvent(_display, 1, 0, 0);
        _ = XSync(_display, 0);
    }

    /// <summary>Presses and releases Escape.</summary>
    public void PressEscape()
    {
        uint key = XKeysymToKeycode(_display, EscapeKeysym);
        _ = XTestFakeKeyEvent(_display, key, 1, 0);
        _ = XTestFakeKeyEvent(_display, key, 0, 0);
        _ = XSync(_display, 0);
    }

    /// <summary>
    /// Asks the top-level windows of a process to close, as a window manager's close button does; false when the
    /// process has no window on the display.
    /// </summary>
    public unsafe bool CloseWindowsOf(int processId)
    {
        nint pidAtom = XInternAtom(_display, "_NET_WM_PID", 0);
        if (XQueryTree(_display, XDefaultRootWindow(_display), out _, out _, out nint* children, out uint count) == 0) return false;
        bool found = false;
        try
        {
            for (uint i = 0; i < count; i++)
                if (ProcessOf(children[i], pidAtom) == processId) { SendDelete(children[i]); found = true; }
        }
        finally { if (children != null) _ = XFree(children); }
        _ = XSync(_display, 0);
        return found;
    }

    private unsafe long ProcessOf(nint window, nint pidAtom)
    {
        const nint Cardinal = 6;
        if (XGetWindowProperty(_display, window, pidAtom, 0, 1, 0, Cardinal, out _, out int format, out nuint items, out _, out byte* value) != 0 || value == null)
            return -1;
        try { return format == 32 && items == 1 ? *(long*)value : -1; }
        finally { _ = XFree(value); }
    }

    // A ClientMessage of WM_PROTOCOLS carrying WM_DELETE_WINDOW (the 64-bit XClientMessageEvent layout).
    private unsafe void SendDelete(nint window)
    {
        const int ClientMessage = 33;
        byte* ev = stackalloc byte[192];
        new Span<byte>(ev, 192).Clear();
        *(int*)ev = ClientMessage;
        *(nint*)(ev + 32) = window;
        *(nint*)(ev + 40) = XInternAtom(_display, "WM_PROTOCOLS", 0);
        *(int*)(ev + 48) = 32;
        *(nint*)(ev + 56) = XInternAtom(_display, "WM_DELETE_WINDOW", 0);
        _ = XSendEvent(_display, window, 0, 0, ev);
    }

    public void Dispose()
    {
        if (_display != 0) _ = XCloseDisplay(_display);
        _display = 0;
    }

    [LibraryImport(X11)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial int XSync(nint display, int discard);
    [LibraryImport(X11)] private static partial nint XDefaultRootWindow(nint display);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial nint XInternAtom(nint display, string name, int onlyIfExists);
    [LibraryImport(X11)] private static unsafe partial int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint* children, out uint count);
    [LibraryImport(X11)] private static unsafe partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete, nint type,
        out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* value);
    [LibraryImport(X11)] private static unsafe partial int XSendEvent(nint display, nint window, int propagate, nint mask, byte* ev);
    [LibraryImport(X11)] private static unsafe partial int XFree(void* data);
    [LibraryImport(X11)] private static partial int XDisplayWidth(nint display, int screen);
    [LibraryImport(X11)] private static partial int XDisplayHeight(nint display, int screen);
    [LibraryImport(X11)] private static partial byte XKeysymToKeycode(nint display, nuint keysym);
    [LibraryImport(XTest)] private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
    [LibraryImport(XTest)] private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
    [LibraryImport(XTest)] private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);
}
