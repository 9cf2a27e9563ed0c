/*
 * Holds the battle's settings and plays its sounds. SoundManager looks up a clip by name, finds an
 * idle AudioSource and starts it with the configured volume. A source counts as busy by a
 * countdown that SoundManager's Update drives, not by asking the audio engine.
 */
using Tasino.Engine;

namespace Tasino.App.Samples;

/// <summary>The card battle's settings (a data asset).</summary>
public sealed class GameConfiguration
{
    public string _sceneNameMainMenu = "Scene01MainMenu";
    public string _sceneNameBattle = "Scene02Battle";
    public int _startingGold = 3;
    public int _maxGoldCount = 10;
    public float _goldPerSecond = 0.5f;
    public bool _isAudioEnabled = true;
    public float _audioVolume = 1;

    public string SceneNameMainMenu => _sceneNameMainMenu;
    public string SceneNameBattle => _sceneNameBattle;
    public int StartingGold => _startingGold;
    public int MaxGoldCount => _maxGoldCount;
    public float GoldPerSecond => _goldPerSecond;
    public bool IsAudioEnabled => _isAudioEnabled;
    public float AudioVolume => _audioVolume;
}

public sealed class GameConfigurationManager : Singleton<GameConfigurationManager>
{
    public GameConfiguration gameConfiguration = new();

    public GameConfiguration GameConfiguration => gameConfiguration;
}

/// <summary>A named sound and how long it plays.</summary>
public sealed record AudioClip(string Name, float Seconds);

/// <summary>One player of sounds: busy while its clip plays; the engine's audio is silent without a device.</summary>
public sealed class AudioSource
{
    /// <summary>
    /// Seconds until the source counts as free; zero or less means idle.
    /// </summary>
    private float _left;

    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1;
    public bool IsPlaying => _left > 0;

    public void Play()
    {
        if (Clip is null)
            return;
        // Playing again restarts the countdown from the full clip length.
        _left = Clip.Seconds;
        Tasino.Engine.Audio.AudioManager.Current.Play(Clip.Name, Volume);
    }

    /// <summary>
    /// Stops at zero, so 0.05 seconds left minus a 0.1 second frame gives 0 and the source is free.
    /// </summary>
    public void Advance(float seconds) => _left = Math.Max(0, _left - seconds);
}

/// <summary>The battle's sounds: clips by name on the first free player; it lives across scene loads.</summary>
public sealed class SoundManager : Singleton<SoundManager>
{
    public const string ButtonClick = "ButtonClick01";
    public const string ShipShoot = "ShipShoot01";

    /// <summary>
    /// Starts as its own object with default values; edits to GameConfigurationManager's settings
    /// show here only if both fields hold the same object.
    /// </summary>
    public GameConfiguration _gameConfiguration = new();
    public List<AudioClip> _audioClips = [];
    public List<AudioSource> _audioSources = [];

    protected override void Awake()
    {
        // The base destroys this node if another instance is kept, so it has to run first; the
        // check then keeps a duplicate from being carried across scenes.
        base.Awake();
        if (!Node.IsDestroyed)
            GameHost.Instance.Scenes.DontDestroyOnLoad(Node);
    }

    protected override void Update()
    {
        // The sources are plain objects without an Update of their own. Without this loop each
        // would stay busy after its first sound.
        foreach (var source in _audioSources)
            source.Advance(TransformExtensions.DeltaTime);
    }

    public void PlayAudioClip(string name)
    {
        // An unknown name is silently ignored, and of two clips with the same name the first is
        // played.
        if (_audioClips.FirstOrDefault(c => c.Name == name) is { } clip)
            PlayAudioClip(clip);
    }

    public void PlayAudioClip(AudioClip clip)
    {
        // With audio off or no idle source the sound is dropped; it is not queued and doesn't cut
        // off another.
        if (!_gameConfiguration.IsAudioEnabled || _audioSources.FirstOrDefault(s => !s.IsPlaying) is not { } source)
            return;
        // Volume and clip go in before Play, which reads both.
        source.Volume = _gameConfiguration.AudioVolume;
        source.Clip = clip;
        source.Play();
    }

    public void PlayButtonClick() => PlayAudioClip(ButtonClick);
}
