/*
 * Computes the app's sounds as float samples, nominally between -1 and 1, without reading audio
 * files. Tone makes one enveloped note, and Concat, Silence and Mix join notes in sequence or on
 * top of each other. Standard builds the named set from them, which AudioManager registers one by
 * one.
 */
namespace Tasino.Engine.Audio;

public enum Wave { Sine, Square, Triangle, Saw, Noise }

/// <summary>Every sound the app plays, made at start from simple waveforms with an attack-decay envelope.</summary>
public static class SoundSynth
{
    /// <summary>
    /// Shared by the sample counts here and the WAV header AudioManager.Register asks for; if the
    /// two differed, pitch and length would shift.
    /// </summary>
    public const int SampleRate = 22050;

    /// <summary>A tone gliding from one frequency to another, shaped by a short attack and an exponential decay.</summary>
    public static float[] Tone(Wave wave, float fromHz, float toHz, float seconds, float volume = 0.5f, float attack = 0.005f, float decay = 4f, int seed = 1)
    {
        // Seconds become whole samples, rounded down: 0.05 s gives 1102. At least one sample is
        // made, even for a zero length.
        int n = Math.Max(1, (int)(seconds * SampleRate));
        var samples = new float[n];
        var noise = new Random(seed); // fixed seed: the same sound every run
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            // The attack runs on seconds, the glide and decay on progress, which stops just short
            // of 1.
            float t = i / (float)SampleRate, progress = i / (float)n;
            float hz = fromHz + (toHz - fromHz) * progress;
            // Adding up each sample's share of a cycle keeps the wave continuous while the
            // frequency glides. Only the fraction is used below, as the position within the cycle.
            phase += hz / SampleRate;
            float p = (float)(phase - Math.Floor(phase));
            float v = wave switch
            {
                Wave.Sine => MathF.Sin(2 * MathF.PI * p),
                Wave.Square => p < 0.5f ? 1 : -1,
                Wave.Triangle => 4 * MathF.Abs(p - 0.5f) - 1,
                Wave.Saw => 2 * p - 1,
                _ => (float)(noise.NextDouble() * 2 - 1),
            };
            // Decay is relative to the whole tone, so the same value gives the same shape at any
            // length: with decay 4, halfway is exp(-2) × 0.875, about 0.12. The cubic factor pulls
            // the end towards zero, avoiding a click. An attack of 0 skips the ramp and its
            // division.
            float env = (t < attack ? t / attack : 1) * MathF.Exp(-decay * progress) * (1 - progress * progress * progress);
            samples[i] = v * env * volume;
        }
        return samples;
    }

    public static float[] Concat(params float[][] parts) => parts.SelectMany(p => p).ToArray();

    public static float[] Silence(float seconds) => new float[(int)(seconds * SampleRate)];

    /// <summary>Adds b into a, starting at an offset in seconds.</summary>
    public static float[] Mix(float[] a, float[] b, float atSeconds = 0)
    {
        // The offset must not be negative, or the loop would index before the array. The result
        // grows to fit whichever part ends last, and sums may pass 1, as only WavFile.Encode
        // clamps them.
        int offset = (int)(atSeconds * SampleRate);
        var result = new float[Math.Max(a.Length, offset + b.Length)];
        a.CopyTo(result, 0);
        for (int i = 0; i < b.Length; i++) result[offset + i] += b[i];
        return result;
    }

    /// <summary>The named sounds every screen can play.</summary>
    public static IReadOnlyDictionary<string, float[]> Standard() => new Dictionary<string, float[]>
    {
        ["click"] = Tone(Wave.Sine, 1400, 900, 0.05f, 0.45f, decay: 6),
        ["dice"] = Concat(Enumerable.Range(0, 6).Select(i => Concat(Tone(Wave.Noise, 0, 0, 0.035f, 0.35f, decay: 8, seed: i + 1), Silence(0.03f + 0.01f * i))).ToArray()),
        ["move"] = Tone(Wave.Triangle, 520, 780, 0.08f, 0.45f, decay: 3),
        ["capture"] = Mix(Tone(Wave.Saw, 600, 140, 0.28f, 0.3f, decay: 3), Tone(Wave.Noise, 0, 0, 0.12f, 0.2f, decay: 5, seed: 7)),
        ["win"] = Concat(Tone(Wave.Square, 523, 523, 0.12f, 0.2f, decay: 1), Tone(Wave.Square, 659, 659, 0.12f, 0.2f, decay: 1),
                         Tone(Wave.Square, 784, 784, 0.12f, 0.2f, decay: 1), Tone(Wave.Square, 1047, 1047, 0.35f, 0.2f, decay: 2)),
        ["lose"] = Concat(Tone(Wave.Triangle, 392, 370, 0.2f, 0.4f, decay: 1), Tone(Wave.Triangle, 330, 300, 0.4f, 0.4f, decay: 2)),
        ["alert"] = Concat(Tone(Wave.Square, 880, 880, 0.09f, 0.2f, decay: 1), Silence(0.05f), Tone(Wave.Square, 880, 880, 0.09f, 0.2f, decay: 1)),
        ["explosion"] = Mix(Tone(Wave.Noise, 0, 0, 0.45f, 0.45f, decay: 4, seed: 11), Tone(Wave.Sine, 120, 40, 0.45f, 0.5f, decay: 3)),
        ["notify"] = Concat(Tone(Wave.Sine, 988, 988, 0.1f, 0.4f, decay: 2), Tone(Wave.Sine, 1319, 1319, 0.2f, 0.4f, decay: 3)),
        ["tick"] = Tone(Wave.Sine, 2000, 2000, 0.02f, 0.3f, decay: 8),
        ["music"] = Music(),
    };

    /// <summary>A calm four-bar loop of arpeggios for the menus.</summary>
    private static float[] Music()
    {
        float[] chordRoots = [220f, 174.61f, 261.63f, 196f];
        // Each entry is one quarter-second note, not a bar: four roots times eight ratios give 32
        // notes, just under 8 s. The first root's second note is 220 × 1.25 = 275 Hz.
        var bars = new List<float[]>();
        foreach (var root in chordRoots)
            foreach (var ratio in new[] { 1f, 1.25f, 1.5f, 2f, 1.5f, 1.25f, 1f, 1.5f })
                bars.Add(Tone(Wave.Triangle, root * ratio, root * ratio, 0.25f, 0.18f, attack: 0.01f, decay: 2));
        return Concat(bars.ToArray());
    }
}
