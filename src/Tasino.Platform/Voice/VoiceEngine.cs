namespace Tasino.Platform.Voice;

public enum VoiceFrameSize { Tiny, Small, Medium, Large }
public enum VoiceQuality { Low, Medium, High }
public enum NoiseSuppression { Off, Low, Moderate, High, VeryHigh }
public enum EchoRouting { Off, QuietEarpieceOrHeadset, Earpiece, LoudEarpiece, Speakerphone, LoudSpeakerphone }
public enum VoicePriority { Default, Low, Normal, High }

/// <summary>The engine's process-wide tuning.</summary>
public sealed record VoiceSettings(
    VoiceFrameSize FrameSize = VoiceFrameSize.Large,
    VoiceQuality Quality = VoiceQuality.Low,
    NoiseSuppression NoiseSuppression = NoiseSuppression.Moderate,
    EchoRouting EchoRouting = EchoRouting.Speakerphone,
    bool ComfortNoise = true,
    bool ErrorCorrection = false,
    float DuckLevel = 0.8f);

/// <summary>The local endpoint: who we are, whether it runs, whether the microphone is muted.</summary>
public interface IVoiceEndpoint
{
    string LocalPlayerName { get; set; }
    bool Enabled { get; set; }
    bool IsMuted { get; set; }
}

/// <summary>Listening to a room; leaving twice fails.</summary>
public interface IVoiceMembership
{
    string Room { get; }
    void Leave();
}

/// <summary>Speaking into a room; closing twice fails.</summary>
public interface IVoiceChannel
{
    string Room { get; }
    void Close();
}

/// <summary>Rooms and channels, push-to-talk and speaking events.</summary>
public interface IVoiceEngine
{
    IVoiceEndpoint Endpoint { get; }
    VoiceSettings Settings { get; set; }
    /// <summary>The networking client runs.</summary>
    bool IsActive { get; }
    void StartClient();
    void StopClient();
    IVoiceMembership JoinRoom(string room);
    IVoiceChannel OpenChannel(string room, bool positional, VoicePriority priority, float volume);
    /// <summary>A player started (true) or stopped speaking.</summary>
    event Action<string, bool>? Speaking;
    /// <summary>Whether the microphone can be used; without one the rooms are still heard.</summary>
    bool CheckMicrophone();
}

/// <summary>
/// The voice engine until audio is carried: it keeps the rooms listened to, the channels spoken into and who is
/// speaking (the local player whenever a channel is open and the microphone is not muted), with no sound.
/// </summary>
public sealed class StandInVoiceEngine : IVoiceEngine
{
    private readonly LocalEndpoint _endpoint;
    private readonly List<Membership> _rooms = [];
    private readonly List<Channel> _channels = [];
    private bool _speaking;

    public StandInVoiceEngine() => _endpoint = new LocalEndpoint(this);

    public IVoiceEndpoint Endpoint => _endpoint;
    public VoiceSettings Settings { get; set; } = new();
    public bool IsActive { get; private set; }
    public event Action<string, bool>? Speaking;

    public IReadOnlyList<string> ListenedRooms => [.. _rooms.Select(r => r.Room)];
    public IReadOnlyList<string> SpeakingRooms => [.. _channels.Select(c => c.Room)];

    public void StartClient() => IsActive = true;

    public bool CheckMicrophone() => true;

    public void StopClient() => IsActive = false;

    public IVoiceMembership JoinRoom(string room)
    {
        ArgumentException.ThrowIfNullOrEmpty(room);
        var membership = new Membership(this, room);
        _rooms.Add(membership);
        return membership;
    }

    public IVoiceChannel OpenChannel(string room, bool positional, VoicePriority priority, float volume)
    {
        ArgumentException.ThrowIfNullOrEmpty(room);
        var channel = new Channel(this, room);
        _channels.Add(channel);
        UpdateSpeaking();
        return channel;
    }

    private void UpdateSpeaking()
    {
        var now = _endpoint.Enabled && !_endpoint.IsMuted && _channels.Count > 0;
        if (now == _speaking)
            return;
        _speaking = now;
        Speaking?.Invoke(_endpoint.LocalPlayerName, now);
    }

    private sealed class LocalEndpoint(StandInVoiceEngine engine) : IVoiceEndpoint
    {
        private bool _muted;
        private bool _enabled;

        public string LocalPlayerName { get; set; } = "";
        public bool Enabled { get => _enabled; set { _enabled = value; engine.UpdateSpeaking(); } }
        public bool IsMuted { get => _muted; set { _muted = value; engine.UpdateSpeaking(); } }
    }

    private sealed class Membership(StandInVoiceEngine engine, string room) : IVoiceMembership
    {
        public string Room => room;

        public void Leave()
        {
            if (!engine._rooms.Remove(this))
                throw new InvalidOperationException("Not in the voice room " + room + ".");
        }
    }

    private sealed class Channel(StandInVoiceEngine engine, string room) : IVoiceChannel
    {
        public string Room => room;

        public void Close()
        {
            if (!engine._channels.Remove(this))
                throw new InvalidOperationException("The voice channel to " + room + " is closed.");
            engine.UpdateSpeaking();
        }
    }
}
