using System.Diagnostics;

namespace Tasino.Platform.Device;

/// <summary>
/// Opens web addresses in the desktop's browser. Only absolute http and https addresses pass; the address is
/// handed to xdg-open as one argument and no shell ever sees it.
/// </summary>
public sealed class UrlOpener(Func<ProcessStartInfo, bool>? start = null)
{
    private const string Opener = "xdg-open";

    private readonly Func<ProcessStartInfo, bool> _start = start ?? StartProcess;

    /// <summary>True when the address was handed to the browser.</summary>
    public bool OpenUrl(string? url)
    {
        if (!TryNormalize(url, out var address))
            return false;
        var info = new ProcessStartInfo(Opener) { UseShellExecute = false };
        info.ArgumentList.Add(address);
        try
        {
            return _start(info);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No desktop opener on this machine: nothing to open with.
            return false;
        }
    }

    /// <summary>The address in its escaped absolute form when it may be opened.</summary>
    public static bool TryNormalize(string? url, out string address)
    {
        address = "";
        if (string.IsNullOrEmpty(url) || url.Any(c => char.IsControl(c) || char.IsWhiteSpace(c)))
            return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host))
            return false;
        address = uri.AbsoluteUri;
        return true;
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process is not null;
    }
}
