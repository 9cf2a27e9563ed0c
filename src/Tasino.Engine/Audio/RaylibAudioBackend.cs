/*
 * Turns WAV bytes into Raylib sounds and plays, stops and queries them through the boxed handles
 * that Load returns. The constructor tries to open the audio device and records the outcome in
 * Available; the other methods check it first, so once Dispose clears it they do nothing.
 */
using Raylib_cs;

namespace Tasino.Engine.Audio;

/// <summary>Plays through Raylib's audio device; when the device does not open, every call does nothing.</summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly List<Sound> _loaded = new();

    public RaylibAudioBackend()
    {
        try
        {
            Raylib.InitAudioDevice();
            Available = Raylib.IsAudioDeviceReady();
        }
        catch (DllNotFoundException) { Available = false; }
    }

    public bool Available { get; private set; }

    public object? Load(byte[] wav)
    {
        if (!Available) return null;
        var wave = Raylib.LoadWaveFromMemory(".wav", wav);
        if (wave.SampleCount == 0) return null;
        var sound = Raylib.LoadSoundFromWave(wave);
        // The sound keeps its own copy of the samples, so the decoded wave can be freed here.
        Raylib.UnloadWave(wave);
        _loaded.Add(sound);
        return sound;
    }

    public void Play(object sound, float volume)
    {
        if (!Available || sound is not Sound s) return;
        Raylib.SetSoundVolume(s, volume);
        Raylib.PlaySound(s);
    }

    public void Stop(object sound)
    {
        if (Available && sound is Sound s) Raylib.StopSound(s);
    }

    public bool IsPlaying(object sound) => Available && sound is Sound s && Raylib.IsSoundPlaying(s);

    public void Dispose()
    {
        if (!Available) return;
        // Sounds live on the device, so they are unloaded before it closes.
        foreach (var s in _loaded) Raylib.UnloadSound(s);
        _loaded.Clear();
        Raylib.CloseAudioDevice();
        Available = false;
    }
}
