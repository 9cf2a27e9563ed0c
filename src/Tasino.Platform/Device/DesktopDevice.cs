using System.Runtime.InteropServices;
using Tasino.Platform.Settings;

namespace Tasino.Platform.Device;

public sealed class DesktopDevice(ISecurePrefs prefs, UrlOpener? opener = null, bool microphonePermitted = true) : IDeviceServices
{
    private readonly UrlOpener _opener = opener ?? new UrlOpener();

    public string DeviceId { get; } = DeviceIdentity.GetOrCreate(prefs);

    public int VersionCode => AppVersion.Code;

    public string DeviceModel { get; } = RuntimeInformation.OSDescription;

    public string DeviceName { get; } = Environment.MachineName;

    public const string MicrophoneKey = "microphonePermission";

    /// <summary>The microphone permission is a setting of the profile, granted unless the player turned it off.</summary>
    public bool MicrophonePermitted => prefs.GetBool(MicrophoneKey, microphonePermitted);

    public void SetMicrophonePermitted(bool permitted) => prefs.SetBool(MicrophoneKey, permitted);

    /// <summary>Raised with the length of each vibration; the shell shakes the screen for it.</summary>
    public event Action<int>? Vibrated;

    /// <summary>Raised when the app asks to start again; the shell restarts the process.</summary>
    public event Action? RelaunchRequested;

    public bool OpenUrl(string? url) => _opener.OpenUrl(url);

    // TODO(shell): the short screen shake is drawn by the shell when it subscribes to Vibrated.
    public void Vibrate(int milliseconds)
    {
        if (milliseconds > 0)
            Vibrated?.Invoke(milliseconds);
    }

    // TODO(shell): restarting the process (same arguments, same profile) is done by the shell on RelaunchRequested.
    public void Relaunch() => RelaunchRequested?.Invoke();

    public bool IsAppInstalled(string packageName) => false;
}
