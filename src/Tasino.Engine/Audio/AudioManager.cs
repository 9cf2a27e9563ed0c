namespace Tasino.Engine.Audio;

/// <summary>
/// Named sound sources any code plays by name, one music loop, a volume and a mute switch for each.
/// Without an audio device every call is a silent no-op.
/// </summary>
public sealed class AudioManager : IDisposable
{
    private readonly IAudioBackend _backend;
    private readonly Dictionary<string, object?> _sounds = new(StringComparer.Ordinal);
    private object? _music;
    private string? _musicName;

    private static AudioManager? s_current;

    public AudioManager(IAudioBackend backend) => _backend = backend;

    /// <summary>The app's sounds; silent until a window host (or a test) installs a real one.</summary>
    public static AudioManager Current
    {
        get => s_current ??= new AudioManager(new NullAudioBackend());
        set => s_current = value;
    }

    /// <summary>A manager with every standard sound synthesized and loaded.</summary>
    public static AudioManager CreateStandard(IAudioBackend backend)
    {
        var audio = new AudioManager(backend);
        foreach (var (name, samples) in SoundSynth.Standard()) audio.Register(name, samples);
        return audio;
    }

    public bool Available => _backend.Available;
    public float Volume { get; set; } = 1;
    public bool Muted { get; set; }
    /// <summary>Gain on the sounds while others' voices play (1 when none).</summary>
    public float Duck { get; set; } = 1;
    public float MusicVolume { get; set; } = 0.5f;
    public bool MusicMuted { get; set; }
    public string? PlayingMusic => _musicName;
    public IEnumerable<string> Names => _sounds.Keys;

    public void Register(string name, float[] samples) =>
        _sounds[name] = _backend.Available ? _backend.Load(WavFile.Encode(samples, SoundSynth.SampleRate)) : null;

    /// <summary>Plays a named sound once; false when it is unknown, muted or there is no device.</summary>
    public bool Play(string name, float volumeScale = 1)
    {
        if (Muted || Volume <= 0 || !_sounds.TryGetValue(name, out var sound) || sound is null) return false;
        _backend.Play(sound, Math.Clamp(Volume * volumeScale * Duck, 0, 1));
        return true;
    }

    public void PlayMusic(string name)
    {
        StopMusic();
        if (!_sounds.TryGetValue(name, out var sound)) return;
        _musicName = name;
        _music = sound;
        RestartMusicIfDue();
    }

    public void StopMusic()
    {
        if (_music != null) _backend.Stop(_music);
        _music = null;
        _musicName = null;
    }

    /// <summary>Once per frame: loops the music and follows its mute switch.</summary>
    public void Update()
    {
        if (_music is null) return;
        if (MusicMuted || MusicVolume <= 0) { _backend.Stop(_music); return; }
        RestartMusicIfDue();
    }

    private void RestartMusicIfDue()
    {
        if (_music is null || MusicMuted || MusicVolume <= 0 || _backend.IsPlaying(_music)) return;
        _backend.Play(_music, Math.Clamp(MusicVolume, 0, 1));
    }

    public void Dispose() => _backend.Dispose();
}
