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

    public void Dispose()
    {
        if (_display != 0) _ = XCloseDisplay(_display);
        _display = 0;
    }

    [LibraryImport(X11)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial int XSync(nint display, int discard);
    [LibraryImport(X11)] private static partial byte XKeysymToKeycode(nint display, nuint keysym);
    [LibraryImport(XTest)] private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
    [LibraryImport(XTest)] private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
    [LibraryImport(XTest)] private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);
}
