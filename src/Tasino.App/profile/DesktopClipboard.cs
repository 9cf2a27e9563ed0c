using Raylib_cs;

namespace Tasino.App.Profile;

/// <summary>The window's clipboard; without an open window (a headless run) there is none.</summary>
public static class DesktopClipboard
{
    public static bool Copy(string text)
    {
        if (!Raylib.IsWindowReady())
            return false;
        Raylib.SetClipboardText(text);
        return true;
    }
}
