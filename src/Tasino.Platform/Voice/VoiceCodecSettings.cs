/*
 * Turns the engine's enum settings into the plain numbers that encoding, gating and frame cutting
 * work with; records compare by value, so two results with equal numbers count as equal.
 */
namespace Tasino.Platform.Voice;

/// <summary>What the engine's tuning means for Opus at 48 kHz mono: frame length, bitrate, FEC, noise gate, duck gain.</summary>
public sealed record VoiceCodecSettings(int FrameMs, int Bitrate, bool InbandFec, double GateDbfs, float DuckGain)
{
    public const int SampleRate = 48000;
    public const int SamplesPerMs = SampleRate / 1000;

    /// <summary>
    /// At 60 ms this is 60 * 48 = 2880 samples.
    /// </summary>
    public int FrameSamples => FrameMs * SamplesPerMs;

    /// <summary>
    /// The default arms catch Large, Low and Moderate; Off gives negative infinity, a threshold no
    /// level lies below.
    /// </summary>
    public static VoiceCodecSettings From(VoiceSettings settings) => new(
        settings.FrameSize switch { VoiceFrameSize.Tiny => 10, VoiceFrameSize.Small => 20, VoiceFrameSize.Medium => 40, _ => 60 },
        settings.Quality switch { VoiceQuality.High => 32000, VoiceQuality.Medium => 24000, _ => 16000 },
        settings.ErrorCorrection,
        settings.NoiseSuppression switch
        {
            NoiseSuppression.Off => double.NegativeInfinity,
            NoiseSuppression.Low => -60,
            NoiseSuppression.High => -45,
            NoiseSuppression.VeryHigh => -40,
            _ => -50,
        },
        Math.Clamp(settings.DuckLevel, 0f, 1f));
}
