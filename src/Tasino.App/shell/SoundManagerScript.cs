using Tasino.Engine;
using EngineAudio = Tasino.Engine.Audio.AudioManager;

namespace Tasino.App.Shell;

/// <summary>One of the game's sound effects: any code plays it directly; it plays once, at full volume.</summary>
public sealed class SoundSource(string clip)
{
    public string clip { get; } = clip;

    public float volume { get; set; } = 1;

    public bool loop => false;

    /// <summary>Plays the effect once over anything already sounding; silent without an audio device.</summary>
    public void Play() => EngineAudio.Current.Play(clip, volume);
}

/// <summary>The game's short sound effects, published in static sources when the sound manager starts.</summary>
public sealed class SoundManagerScript : Behaviour
{
    public string buttonAudioClip { get; set; } = "click";
    public string dismissalAudioClip { get; set; } = "alert";
    public string diceAudioClip0 { get; set; } = "dice";
    public string diceAudioClip { get; set; } = "dice";
    public string winAudioClip { get; set; } = "win";
    public string safeHouseAudioClip { get; set; } = "tick";
    public string playerAudioClip { get; set; } = "move";
    public string explosionAudioClip { get; set; } = "explosion";
    public string notificationAudioClip { get; set; } = "notify";

    public static SoundSource? buttonAudioSource { get; private set; }
    public static SoundSource? dismissalAudioSource { get; private set; }
    public static SoundSource? diceAudioSource0 { get; private set; }
    public static SoundSource? diceAudioSource { get; private set; }
    public static SoundSource? winAudioSource { get; private set; }
    public static SoundSource? safeHouseAudioSource { get; private set; }
    public static SoundSource? playerAudioSource { get; private set; }
    public static SoundSource? explosionAudioSource { get; private set; }
    public static SoundSource? notificationAudioSource { get; private set; }

    protected override void Start()
    {
        buttonAudioSource = new(buttonAudioClip);
        dismissalAudioSource = new(dismissalAudioClip);
        diceAudioSource0 = new(diceAudioClip0);
        diceAudioSource = new(diceAudioClip);
        winAudioSource = new(winAudioClip);
        safeHouseAudioSource = new(safeHouseAudioClip);
        playerAudioSource = new(playerAudioClip);
        explosionAudioSource = new(explosionAudioClip);
        notificationAudioSource = new(notificationAudioClip);
    }
}
