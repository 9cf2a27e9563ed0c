/*
 * Tests the WAV encoder, the built-in sounds and AudioManager's play, mute and music rules without
 * an audio device. RecordingBackend stands in for the device: it logs each start and keeps a set
 * of running sounds that a test can empty to imitate a sound ending. Music is advanced only by
 * calls to Update, so the tests call it by hand.
 */
using System.Buffers.Binary;
using Tasino.Engine.Audio;

namespace Tasino.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>Counts what would have been played.</summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<(object Sound, float Volume)> Played = new();
        public readonly HashSet<object> Playing = new();
        public bool Available => true;
        /// <summary>
        /// The byte array itself serves as the sound handle; arrays compare by reference, so each
        /// loaded sound stays distinct in the set.
        /// </summary>
        public object? Load(byte[] wav) => wav;
        public void Play(object sound, float volume) { Played.Add((sound, volume)); Playing.Add(sound); }
        public void Stop(object sound) => Playing.Remove(sound);
        public bool IsPlaying(object sound) => Playing.Contains(sound);
        public void Dispose() { }
    }

    [Fact]
    public void Wav_header_describes_16_bit_mono_pcm()
    {
        var wav = WavFile.Encode([0f, 1f, -1f], 22050);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        // Three samples of 2 bytes each give 6 data bytes.
        Assert.Equal(6, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        // Samples start at byte 44, so byte 46 is the second one, where 1f becomes 32767.
        Assert.Equal(short.MaxValue, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(46)));
        // The RIFF size leaves out its own first 8 bytes: 44 + 6 = 50 in the file, so 42 is
        // stored.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
    }

    [Fact]
    public void Standard_sounds_are_all_made_and_audible()
    {
        var sounds = SoundSynth.Standard();
        // The listed names must be present; further sounds are allowed.
        Assert.Superset(new HashSet<string> { "click", "dice", "move", "capture", "win", "alert", "music" }, sounds.Keys.ToHashSet());
        // The peak is taken over absolute values, so a loud negative sample counts. Above 1 it
        // would exceed the sample range.
        Assert.All(sounds, s => Assert.True(s.Value.Max(MathF.Abs) is > 0.05f and <= 1f, s.Key));
    }

    /// <summary>
    /// The first row is the one that plays; each other row changes a single input, so a failure
    /// points to its cause.
    /// </summary>
    [Theory]
    [InlineData(false, 0.8f, "click", true)]
    [InlineData(true, 0.8f, "click", false)]
    [InlineData(false, 0f, "click", false)]
    [InlineData(false, 0.8f, "no-such-sound", false)]
    public void Play_respects_mute_volume_and_names(bool muted, float volume, string name, bool plays)
    {
        var backend = new RecordingBackend();
        var audio = AudioManager.CreateStandard(backend);
        audio.Muted = muted;
        audio.Volume = volume;

        Assert.Equal(plays, audio.Play(name));
        Assert.Equal(plays ? 1 : 0, backend.Played.Count);
        // The volume must reach the backend unchanged.
        if (plays) Assert.Equal(volume, backend.Played[0].Volume);
    }

    [Fact]
    public void Music_loops_while_not_muted()
    {
        var backend = new RecordingBackend();
        var audio = AudioManager.CreateStandard(backend);
        audio.PlayMusic("music");
        var music = backend.Played.Single().Sound;

        backend.Playing.Clear(); // the loop ran out
        // With the set empty, this update starts the music a second time.
        audio.Update();
        audio.MusicMuted = true;
        audio.Update();
        // The second muted update shows that muting does not just stop the music for one update
        // and then restart it.
        audio.Update();

        // Two starts: PlayMusic and the one restart, with none added after muting.
        Assert.Equal(2, backend.Played.Count);
        Assert.False(backend.IsPlaying(music));
    }

    [Fact]
    public void Without_a_device_everything_is_a_silent_no_op()
    {
        var audio = AudioManager.CreateStandard(new NullAudioBackend());
        Assert.False(audio.Available);
        Assert.False(audio.Play("click"));
        // The calls from here on have no result to check; the test passes if none of them throws.
        audio.PlayMusic("music");
        audio.Update();
        audio.StopMusic();
    }
}
