using System.Runtime.InteropServices;

namespace Tasino.Engine.Input;

/// <summary>
/// Counts mouse buttons pressed and released on the X display between two polls, from the display's raw button
/// events on a connection of its own. Raylib keeps only each button's state at a poll, so a press and a release
/// that arrive together (a touchpad tap, a quick click) leave no trace there; this finds them.
/// Null where there is no X display or no input extension (Wayland, Windows, macOS).
/// </summary>
internal sealed partial class X11Taps : IDisposable
{
    private const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    private const int GenericEvent = 35, RawButtonPress = 15, RawButtonRelease = 16, AllMasterDevices = 1;
    // XGenericEventCookie and XIRawEvent field offsets (64-bit)
    private const int CookieExtension = 32, CookieEvtype = 36, CookieData = 48, RawDetail = 56;
    private const int XEventSize = 192;

    private readonly nint _display;
    private readonly int _opcode;
    private readonly bool[] _pressSeen = new bool[3];
    private readonly int[] _taps = new int[3];

    private X11Taps(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    public static X11Taps? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return null;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || !SelectRawButtons(display))
            {
                _ = XCloseDisplay(display);
                return null;
            }
            return new X11Taps(display, opcode);
        }
        catch (DllNotFoundException) { return null; }
        catch (EntryPointNotFoundException) { return null; }
    }

    private static unsafe bool SelectRawButtons(nint display)
    {
        // from 2.1 raw events reach the root window even while another client holds the pointer grab a press makes
        int major = 2, minor = 2;
        if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1)) return false;
        byte* bits = stackalloc byte[4];
        bits[0] = bits[1] = bits[2] = bits[3] = 0;
        bits[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
        bits[RawButtonRelease >> 3] |= 1 << (RawButtonRelease & 7);
        var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = bits };
        if (XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1) != 0) return false;
        return XFlush(display) != 0;
    }

    /// <summary>
    /// Reads the events that came since the last call. A button the window itself saw change (pressed or
    /// released at this poll) is left to the window; otherwise a press followed by a release is a tap.
    /// </summary>
    public unsafe void Poll(Func<PointerButton, bool> windowSawChange)
    {
        Array.Clear(_taps);
        byte* ev = stackalloc byte[XEventSize];
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtension) != _opcode || XGetEventData(_display, ev) == 0) continue;
            int type = *(int*)(ev + CookieEvtype);
            int detail = *(int*)(*(byte**)(ev + CookieData) + RawDetail);
            XFreeEventData(_display, ev);
            if (ButtonOf(detail) is not { } b) continue;
            if (type == RawButtonPress) _pressSeen[b] = true;
            else if (type == RawButtonRelease && _pressSeen[b]) { _pressSeen[b] = false; _taps[b]++; }
        }
        for (int b = 0; b < _taps.Length; b++)
            if (windowSawChange((PointerButton)b)) { _taps[b] = 0; _pressSeen[b] = false; }
    }

    /// <summary>Whether the button was pressed and released, unseen by the window, by the last poll.</summary>
    public bool Tapped(PointerButton button) => _taps[(int)button] > 0;

    // X numbers the buttons left 1, middle 2, right 3.
    private static int? ButtonOf(int detail) => detail switch
    {
        1 => (int)PointerButton.Left,
        2 => (int)PointerButton.Middle,
        3 => (int)PointerButton.Right,
        _ => null,
    };

    public void Dispose() => _ = XCloseDisplay(_display);

    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport(X11)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial int XFlush(nint display);
    [LibraryImport(X11)] private static partial int XPending(nint display);
    [LibraryImport(X11)] private static unsafe partial int XNextEvent(nint display, byte* ev);
    [LibraryImport(X11)] private static unsafe partial int XGetEventData(nint display, byte* cookie);
    [LibraryImport(X11)] private static unsafe partial void XFreeEventData(nint display, byte* cookie);
    [LibraryImport(X11)] private static partial nint XDefaultRootWindow(nint display);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport(Xi)] private static partial int XIQueryVersion(nint display, ref int major, ref int minor);
    [LibraryImport(Xi)] private static partial int XISelectEvents(nint display, nint window, ref EventMask masks, int count);
}
