/*
 * Tests sound, vibration and date reading. The audio tests run the app's AudioManager over an
 * engine manager whose backend only records what starts and stops, while the vibration test
 * watches the root node move frame by frame. Vibrator.Device is static, so that test has to clear
 * it again.
 */
using System.Numerics;
using Tasino.App.Shell;
using Tasino.Engine;
using Tasino.Engine.Audio;
using AudioManager = Tasino.App.Shell.AudioManager;
using EngineAudio = Tasino.Engine.Audio.AudioManager;

namespace Tasino.App.Tests.Shell;

[Collection(AppStatics.Name)]
public sealed class AudioAndVibrationTests : IDisposable
{
    private readonly AppHarness _app = new();
    private readonly Recording _backend = new();
    private readonly AudioManager _audio;

    public AudioAndVibrationTests()
    {
        var sounds = new EngineAudio(_backend);
        // Names have to be registered before a test can play them; two samples are enough because
        // nothing is heard.
        foreach (var name in new[] { "click", "dice", "music", "notify" })
            sounds.Register(name, [0.5f, -0.5f]);
        _audio = new AudioManager { Sounds = sounds };
        _app.Root.AddChild(new Node("Audio") { Behaviours = [_audio] });
    }

    public void Dispose() => _app.Dispose();

    [Fact]
    public void The_same_sound_starts_once_per_cooldown_while_other_sounds_are_not_held_back()
    {
        _audio.PlaySound("dice");
        _audio.PlaySound("dice");
        _audio.PlaySound("click");
        // The second "dice" falls in the same frame and is dropped, leaving dice and click. One
        // step later the cooldown is over and "dice" counts as the third start.
        Assert.Equal(2, _backend.Played.Count);

        _app.Step();
        _audio.PlaySound("dice");
        Assert.Equal(3, _backend.Played.Count);
        Assert.Equal((0.65f, 1f), (_audio.Sounds!.MusicVolume, _audio.Sounds.Volume));
    }

    [Fact]
    public void Playing_music_replaces_the_music_that_plays()
    {
        _audio.PlayMusic("music", loop: true);
        _audio.PlayMusic("notify", loop: true);

        Assert.Equal("notify", _audio.Sounds!.PlayingMusic);
        // A single entry proves the first track was stopped at the backend, not merely forgotten
        // by name.
        Assert.Single(_backend.Playing);
        _audio.StopMusic();
        Assert.Null(_audio.Sounds.PlayingMusic);
    }

    [Fact]
    public void A_vibration_shakes_every_scene_sideways_for_its_length_and_puts_it_back()
    {
        var device = new TestServices().Device;
        _app.Root.AddChild(new Node("Shake") { Behaviours = [new ScreenShake(device)] });
        Vibrator.Device = device;
        try
        {
            // The length is in milliseconds: four frames sample the shake while it runs, and the
            // 0.4 s stepped afterwards outlasts its 0.3 s, so the position must be exactly zero
            // again.
            Vibrator.Vibrate(300);
            var offsets = new List<float>();
            for (var i = 0; i < 4; i++)
            {
                _app.Step();
                offsets.Add(_app.Root.Position.X);
            }
            Assert.Contains(offsets, x => x > 0);
            Assert.Contains(offsets, x => x < 0);
            Assert.All(offsets, x => Assert.True(Math.Abs(x) <= ScreenShake.Amplitude));

            _app.StepSeconds(0.4);
            Assert.Equal(Vector2.Zero, _app.Root.Position);
        }
        finally
        {
            Vibrator.Device = null;
        }
    }

    /// <summary>
    /// The zone offset is subtracted: midnight at +03:30 is 20:30 UTC the day before, so 86400 -
    /// 12600 = 73800. Fractions of a second are kept.
    /// </summary>
    public static TheoryData<string, double> Dates => new()
    {
        { "1970-01-02T00:00:00Z", 86400 },
        { "1970-01-02T00:00:00+03:30", 86400 - 12600 },
        { "1970-01-02T00:00:00.5+00:00", 86400.5 },
        { "2026-12-31T20:30:00+00:00", 1798749000 },
    };

    [Theory]
    [MemberData(nameof(Dates))]
    public void Server_dates_count_from_1970_in_their_own_zone(string date, double seconds) =>
        Assert.Equal(seconds, MainMenuController.GetTimestamp(date), 3);

    /// <summary>
    /// Played grows with each start, while Playing holds sounds until Stop, since none ends by
    /// itself here. The loaded array serves as its own handle and is compared by reference.
    /// </summary>
    private sealed class Recording : IAudioBackend
    {
        public List<object> Played { get; } = [];
        public HashSet<object> Playing { get; } = [];
        public bool Available => true;
        public object? Load(byte[] wav) => wav;
        public void Play(object sound, float volume) { Played.Add(sound); Playing.Add(sound); }
        public void Stop(object sound) => Playing.Remove(sound);
        public bool IsPlaying(object sound) => Playing.Contains(sound);
        public void Dispose() { }
    }
}
