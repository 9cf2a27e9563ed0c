namespace Tasino.Engine.Audio;

/// <summary>Where sounds are played: the machine's audio device, or nothing at all.</summary>
public interface IAudioBackend : IDisposable
{
    bool Available { get; }
    /// <summary>Loads a sound from a WAV file held in memory; null when it cannot be loaded.</summary>
    object? Load(byte[] wav);
    void Play(object sound, float volume);
    void Stop(object sound);
    bool IsPlaying(object sound);
}

/// <summary>The backend for tests and machines without an audio device: accepts everything, plays nothing.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public bool Available => false;
    public object? Load(byte[] wav) => null;
    public void Play(object sound, float volume) { }
    public void Stop(object sound) { }
    public bool IsPlaying(object sound) => false;
    public void Dispose() { }
}
