using Tasino.Engine;
using EngineAudio = Tasino.Engine.Audio.AudioManager;

namespace Tasino.App.Shell;

/// <summary>
/// The music player: one music channel and one sound channel over the engine's sounds. The same sound is not
/// started twice within 0.05 s of real time, so a burst of requests plays it once.
/// </summary>
public sealed class AudioManager : Behaviour
{
    public const float MusicVolume = 0.65f;
    public const float SoundVolume = 1.0f;
    public const float CooldownForSounds = 0.05f;

    private readonly Dictionary<string, double> _startedAt = new(StringComparer.Ordinal);

    public static AudioManager? Instance => Live<AudioManager>.Instance;

    /// <summary>The engine's sounds; the running window's unless set.</summary>
    public EngineAudio? Sounds { get; set; }

    private EngineAudio Channels => Sounds ?? EngineAudio.Current;

    /// <summary>Clips started within the last 0.05 s.</summary>
    public IReadOnlyCollection<string> currentSoundClips => [.. _startedAt.Where(s => !CooledDown(s.Value)).Select(s => s.Key)];

    protected override void Awake()
    {
        Live<AudioManager>.Claim(this);
        LoadVolume();
    }

    public void LoadVolume()
    {
        Channels.MusicVolume = MusicVolume;
        Channels.Volume = SoundVolume;
    }

    /// <summary>Replaces the music at once; without <paramref name="loop"/> it plays through once.</summary>
    public void PlayMusic(string? clip, bool loop)
    {
        StopMusic();
        if (clip is null)
            return;
        if (loop)
            Channels.PlayMusic(clip);
        else
            Channels.Play(clip, MusicVolume);
    }

    public void StopMusic() => Channels.StopMusic();

    /// <summary>Plays the clip once on the sound channel, unless it was started within the last 0.05 s.</summary>
    public void PlaySound(string? clip)
    {
        if (clip is null || (_startedAt.TryGetValue(clip, out var at) && !CooledDown(at)))
            return;
        _startedAt[clip] = Now;
        Channels.Play(clip);
    }

    private static double Now => GameHost.Instance.Time.UnscaledTime;

    private static bool CooledDown(double startedAt) => Now - startedAt >= CooldownForSounds - 1e-6;
}

/// <summary>Starts the scene's music, looping, when its object starts.</summary>
public sealed class MusicPlay : Behaviour
{
    public string music { get; set; } = "music";

    protected override void Start() => AudioManager.Instance?.PlayMusic(music, true);
}

/// <summary>Stops the music when its object starts.</summary>
public sealed class MusicStop : Behaviour
{
    protected override void Start() => AudioManager.Instance?.StopMusic();
}
