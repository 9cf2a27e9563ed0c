using Tasino.App.State;

namespace Tasino.App.Rooms;

// The voice settings the home start-up applies and the room the menus close. No voice engine runs on the desktop
// yet: the settings are kept for it and closing a room forgets its name.
public partial class DissonanceSetup
{
    /// <summary>Frame size, audio quality, noise suppression, echo-cancellation routing, comfort noise, error correction, ducking.</summary>
    public static readonly double[] DefaultVoiceSettings = [1, 1, 1, 0, 1, 1, 0.5];

    /// <summary>The voice room joined last; empty when none.</summary>
    public string roomName { get; private set; } = "";

    /// <summary>Applies the remote setting "VOICE" element by element, each missing one at its own default.</summary>
    public void setVoiceConfig(string? remoteSettings)
    {
        var voice = JsonRead.ParseObject(remoteSettings).GetArray("VOICE");
        var applied = new double[DefaultVoiceSettings.Length];
        for (var i = 0; i < applied.Length; i++)
            applied[i] = voice is not null && i < voice.Count && JsonRead.TryDouble(voice[i], out var v) ? v : DefaultVoiceSettings[i];
        dissonanceComms.Settings = applied;
    }

    /// <summary>Leaves the current voice room.</summary>
    public void closeRoom() => roomName = "";

}
