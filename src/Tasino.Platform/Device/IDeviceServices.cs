namespace Tasino.Platform.Device;

/// <summary>What the app asks of the device it runs on.</summary>
public interface IDeviceServices
{
    /// <summary>Made once per profile and kept.</summary>
    string DeviceId { get; }
    int VersionCode { get; }
    string DeviceModel { get; }
    string DeviceName { get; }
    bool MicrophonePermitted { get; }

    /// <summary>The player's answer to the microphone request; on the desktop it is a setting of the profile.</summary>
    void SetMicrophonePermitted(bool permitted) { }

    /// <summary>Opens an http or https address in the browser; anything else is refused (false).</summary>
    bool OpenUrl(string? url);

    /// <summary>The desktop has no vibrator: listeners shake the screen instead.</summary>
    void Vibrate(int milliseconds);

    /// <summary>Starts the app again.</summary>
    void Relaunch();

    /// <summary>Other apps (store apps and the like) are never installed beside the desktop app.</summary>
    bool IsAppInstalled(string packageName);
}
