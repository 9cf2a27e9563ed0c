using System.Text.Json;
using Tasino.App.Backend;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Platform.Voice;

namespace Tasino.App.Voice;

/// <summary>
/// The app's one voice set-up: owner of the voice engine's local endpoint, through which every view that talks
/// enters, pauses, resumes and closes its voice room (named by a match, room or channel id).
/// </summary>
public partial class DissonanceSetup : Behaviour
{
    private const float NoMicrophoneToastSeconds = 3f;

    public static DissonanceSetup? Instance => Live<DissonanceSetup>.Instance;

    /// <summary>The voice engine; the stand-in that keeps rooms, channels and speaking without audio unless set.</summary>
    public IVoiceEngine Engine { get; set; } = new StandInVoiceEngine();

    public INotifySink Notify { get; set; } = SilentNotifySink.Instance;

    public IVoiceEndpoint dissonanceComms => Engine.Endpoint;

    /// <summary>The current voice room; null when none, kept while paused.</summary>
    public string? roomName { get; private set; }

    public IVoiceMembership? roomMembership { get; private set; }

    public IVoiceChannel? roomChannel { get; private set; }

    protected override void Awake() => Live<DissonanceSetup>.Claim(this);

    protected override void OnDestroy()
    {
        (Engine as IDisposable)?.Dispose();
    }

    /// <summary>Names the local voice player and enables the endpoint.</summary>
    public void setLocalID(string ID)
    {
        dissonanceComms.LocalPlayerName = ID;
        dissonanceComms.Enabled = true;
    }

    /// <summary>Sets the muted flag; unmuting without a usable microphone says so, and the room is still heard.</summary>
    public void Mute(bool muted)
    {
        if (!muted && !Engine.CheckMicrophone())
            Notify.setNotify(VoiceTexts.NoMicrophone, NoMicrophoneToastSeconds, NotifyColor.White, false);
        dissonanceComms.IsMuted = muted;
    }

    /// <summary>Enters a room: leaves the current one, joins the new and opens its speaking channel.</summary>
    public void setRoom(string room, int voice)
    {
        try
        {
            roomMembership?.Leave();
            roomChannel?.Close();
        }
        catch (Exception error)
        {
            // nothing was held yet, or it is gone already: the new room is entered all the same
            Log.Warn("leaving the voice room: " + error.Message);
        }
        roomName = room;
        roomMembership = Engine.JoinRoom(room);
        roomChannel = Engine.OpenChannel(room, positional: false, priority: VoicePriority.Default, volume: 1f);
    }

    public void pauseRoom()
    {
        EventGuard.Run(() => roomMembership?.Leave(), "leaving the voice room");
        EventGuard.Run(() => roomChannel?.Close(), "closing the voice channel");
    }

    /// <summary>Joins the paused room again; without a room it fails to the caller.</summary>
    public void resumeRoom()
    {
        var room = roomName ?? throw new InvalidOperationException("No voice room to resume.");
        roomMembership = Engine.JoinRoom(room);
        roomChannel = Engine.OpenChannel(room, positional: false, priority: VoicePriority.Default, volume: 1f);
    }

    public void closeRoom()
    {
        pauseRoom();
        roomName = null;
    }

    /// <summary>Applies the server's voice tuning ("VOICE" of the remote settings); unreadable tuning changes nothing.</summary>
    public void setVoiceConfig() => setVoiceConfig(GameStorage.Instance?.RemoteSettings);

    public void setVoiceConfig(string? remoteSettings)
    {
        float[] values;
        try
        {
            using var doc = JsonDocument.Parse(remoteSettings ?? "");
            var voice = doc.RootElement.GetProperty("VOICE");
            var text = voice.ValueKind == JsonValueKind.String ? voice.GetString()! : voice.GetRawText();
            values = JsonSerializer.Deserialize<float[]>(text) ?? throw new JsonException("no array");
        }
        catch (Exception error) when (error is JsonException or KeyNotFoundException or InvalidOperationException or ArgumentException)
        {
            return;
        }
        Engine.Settings = VoiceTuning.From(values);
    }
}

/// <summary>Raises the press and release of the match host's push-to-talk button; the host decides what they do.</summary>
public sealed class MicrophoneScript : Behaviour, Tasino.Engine.Input.IPointerDownHandler, Tasino.Engine.Input.IPointerUpHandler
{
    public event Action? MicrophoneOn;
    public event Action? MicrophoneOff;

    /// <summary>The user listens to the voice room.</summary>
    public bool speaker { get; set; } = true;

    public void OnPointerDown(Tasino.Engine.Input.PointerEvent e) => MicrophoneOn?.Invoke();

    public void OnPointerUp(Tasino.Engine.Input.PointerEvent e) => MicrophoneOff?.Invoke();
}

/// <summary>The voice tuning by position: frame size, quality, noise suppression, echo routing, comfort noise, error correction, duck level.</summary>
public static class VoiceTuning
{
    public static VoiceSettings From(IReadOnlyList<float> v)
    {
        float? At(int i) => i < v.Count ? v[i] : null;
        return new VoiceSettings(
            At(0) switch { 0 => VoiceFrameSize.Tiny, 1 => VoiceFrameSize.Small, 2 => VoiceFrameSize.Medium, _ => VoiceFrameSize.Large },
            At(1) switch { 1 => VoiceQuality.Medium, 2 => VoiceQuality.High, _ => VoiceQuality.Low },
            At(2) switch { 0 => NoiseSuppression.Off, 1 => NoiseSuppression.Low, 3 => NoiseSuppression.High, 4 => NoiseSuppression.VeryHigh, _ => NoiseSuppression.Moderate },
            At(3) switch { 0 => EchoRouting.Off, 1 => EchoRouting.QuietEarpieceOrHeadset, 2 => EchoRouting.Earpiece, 3 => EchoRouting.LoudEarpiece, 5 => EchoRouting.LoudSpeakerphone, _ => EchoRouting.Speakerphone },
            At(4) is { } comfort ? comfort == 1 : true,
            At(5) == 1,
            At(6) ?? 0.8f);
    }
}
