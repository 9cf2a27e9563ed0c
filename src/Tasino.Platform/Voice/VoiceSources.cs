/*
 * Supplies the voice worker with samples from a generated tone, a WAV file or the microphone,
 * chosen by VoiceSources.Open. All are polled: Read returns at once with what is due, possibly
 * nothing, and the time of the first sample on VoiceClock. Tone and file share PacedSource, which
 * works out from elapsed time how many samples are due and asks Sample for each by its running
 * index. The microphone instead drains OpenAL's capture ring and counts back from now to date its
 * oldest sample.
 */
using System.Buffers.Binary;
using OpenTK.Audio.OpenAL;

namespace Tasino.Platform.Voice;

/// <summary>Where spoken audio comes from: 48 kHz mono 16-bit samples, read as they become available.</summary>
public interface IVoiceSource : IDisposable
{
    /// <summary>Copies what is available now; <paramref name="firstSampleMs"/> is the capture time of the first.</summary>
    int Read(Span<short> into, out double firstSampleMs);
}

/// <summary>Picks the source: the "voice.source" setting ("tone:440", "file:X.wav") stands in for the microphone.</summary>
public static class VoiceSources
{
    /// <summary>The source the setting names, or the default microphone (null when there is none).</summary>
    public static IVoiceSource? Open(string? setting, Action<string>? log = null)
    {
        var text = setting?.Trim() ?? "";
        // Both prefixes are five characters long, hence text[5..]. A frequency that does not parse
        // or lies outside 0 to 24000 Hz, half the sample rate, falls through to the microphone.
        if (text.StartsWith("tone:", StringComparison.OrdinalIgnoreCase)
            && double.TryParse(text[5..], System.Globalization.CultureInfo.InvariantCulture, out var hz) && hz is > 0 and < 24000)
            return new ToneSource(hz);
        // A file that cannot be used gives null here, not the microphone.
        if (text.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
            return WavSource.Load(text[5..], log);
        return OpenAlMicrophone.Open(log);
    }
}

/// <summary>Samples produced at the pace of the clock, as a microphone would deliver them.</summary>
public abstract class PacedSource : IVoiceSource
{
    private readonly double _startMs = VoiceClock.NowMs;
    /// <summary>
    /// Samples handed out since the start; it is both the next sample's index and the basis of its
    /// time.
    /// </summary>
    private long _produced;

    /// <summary>
    /// With 480 samples produced and 25 ms elapsed, 1200 - 480 = 720 are due and the first is dated
    /// start + 10 ms. What does not fit into the span stays due for the next call.
    /// </summary>
    public int Read(Span<short> into, out double firstSampleMs)
    {
        firstSampleMs = _startMs + _produced / (double)VoiceCodecSettings.SamplesPerMs;
        var due = (long)((VoiceClock.NowMs - _startMs) * VoiceCodecSettings.SamplesPerMs) - _produced;
        var count = (int)Math.Clamp(due, 0, into.Length);
        for (var i = 0; i < count; i++)
            into[i] = Sample(_produced + i);
        _produced += count;
        return count;
    }

    /// <summary>
    /// The index counts from the source's start and grows without gaps across reads.
    /// </summary>
    protected abstract short Sample(long index);

    public virtual void Dispose() { }
}

/// <summary>A steady sine at half of full scale.</summary>
public sealed class ToneSource(double hz) : PacedSource
{
    protected override short Sample(long index) =>
        (short)(Math.Sin(2 * Math.PI * hz * index / VoiceCodecSettings.SampleRate) * short.MaxValue / 2);
}

/// <summary>A 16-bit PCM WAV file, mixed to mono, brought to 48 kHz and played in a loop.</summary>
public sealed class WavSource : PacedSource
{
    /// <summary>
    /// Must not be empty, as Sample takes the index modulo its length; Load checks this before
    /// constructing.
    /// </summary>
    private readonly short[] _samples;

    private WavSource(short[] samples) => _samples = samples;

    protected override short Sample(long index) => _samples[index % _samples.Length];

    public static WavSource? Load(string path, Action<string>? log)
    {
        try
        {
            var samples = Decode(File.ReadAllBytes(path));
            if (samples.Length > 0)
                return new WavSource(samples);
            log?.Invoke("voice source: no samples in " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
        {
            log?.Invoke("voice source: " + e.Message);
        }
        return null;
    }

    /// <summary>
    /// Walks the RIFF chunks from byte 12, skipping unknown ones. The "fmt " chunk has to come
    /// before "data", because the first data chunk is converted at once with the format read so
    /// far.
    /// </summary>
    internal static short[] Decode(byte[] wav)
    {
        var data = wav.AsSpan();
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data[8..12].SequenceEqual("WAVE"u8))
            throw new FormatException("not a WAV file");
        int channels = 0, rate = 0, bits = 0;
        for (var at = 12; at + 8 <= data.Length;)
        {
            var id = data.Slice(at, 4);
            // Limited to the bytes left, so a size field larger than the file cannot push the
            // slice past the end.
            var size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(data[(at + 4)..]), (uint)(data.Length - at - 8));
            var body = data.Slice(at + 8, size);
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                if (BinaryPrimitives.ReadUInt16LittleEndian(body) != 1)
                    throw new FormatException("only PCM WAV files");
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Still zero when no "fmt " chunk was seen, so that case is refused here too; a
                // rate too large for int turns negative and also fails.
                if (bits != 16 || channels < 1 || rate < 1)
                    throw new FormatException("only 16-bit PCM WAV files");
                return ToMono48k(body, channels, rate);
            }
            // RIFF pads odd chunks to an even length: a size of 5 advances 8 + 5 + 1 = 14 bytes.
            at += 8 + size + (size & 1);
        }
        throw new FormatException("no data in the WAV file");
    }

    private static short[] ToMono48k(ReadOnlySpan<byte> body, int channels, int rate)
    {
        // Integer division drops an incomplete frame at the end.
        var frames = body.Length / (2 * channels);
        var mono = new double[frames];
        for (var f = 0; f < frames; f++)
        {
            double sum = 0;
            for (var c = 0; c < channels; c++)
                sum += BinaryPrimitives.ReadInt16LittleEndian(body[((f * channels + c) * 2)..]);
            mono[f] = sum / channels;
        }
        // The product is taken as long because it exceeds int from 44740 frames on, about a second
        // of audio.
        var outCount = (int)((long)frames * VoiceCodecSettings.SampleRate / rate);
        var result = new short[outCount];
        for (var i = 0; i < outCount; i++)
        {
            // Linear interpolation between neighbouring frames: at 24000 Hz, output 1 sits at 0.5,
            // halfway between frames 0 and 1. After the last frame there is no neighbour, so b
            // stays on it.
            var pos = (double)i * rate / VoiceCodecSettings.SampleRate;
            var a = (int)pos;
            var b = Math.Min(a + 1, frames - 1);
            result[i] = (short)Math.Round(mono[a] + (mono[b] - mono[a]) * (pos - a));
        }
        return result;
    }
}

/// <summary>The default microphone through OpenAL Soft; null from <see cref="Open"/> with no library or no device.</summary>
public sealed class OpenAlMicrophone : IVoiceSource
{
    // A quarter second of room in OpenAL's own capture ring.
    private const int DeviceBufferSamples = VoiceCodecSettings.SampleRate / 4;
    private readonly ALCaptureDevice _device;

    private OpenAlMicrophone(ALCaptureDevice device) => _device = device;

    public static OpenAlMicrophone? Open(Action<string>? log)
    {
        try
        {
            var device = ALC.CaptureOpenDevice(null, VoiceCodecSettings.SampleRate, ALFormat.Mono16, DeviceBufferSamples);
            if (device == ALCaptureDevice.Null)
            {
                log?.Invoke("microphone: no capture device");
                return null;
            }
            ALC.CaptureStart(device);
            return new OpenAlMicrophone(device);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException or BadImageFormatException)
        {
            log?.Invoke("microphone: OpenAL is not available (" + e.GetType().Name + ")");
            return null;
        }
    }

    public int Read(Span<short> into, out double firstSampleMs)
    {
        var now = VoiceClock.NowMs;
        var available = ALC.GetInteger(_device, AlcGetInteger.CaptureSamples);
        var count = Math.Clamp(available, 0, into.Length);
        // Uses available, not count: the ring returns its oldest sample first, so 960 waiting
        // samples date it 20 ms back however many are read.
        firstSampleMs = now - available / (double)VoiceCodecSettings.SamplesPerMs;
        // Indexing into[0] would throw on an empty span.
        if (count > 0)
            ALC.CaptureSamples(_device, ref into[0], count);
        return count;
    }

    public void Dispose()
    {
        ALC.CaptureStop(_device);
        ALC.CaptureCloseDevice(_device);
    }
}
