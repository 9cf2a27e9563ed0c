/*
 * Lays out a 44-byte header followed by the samples as little-endian 16-bit integers, the form
 * AudioManager hands to the backend's Load.
 */
using System.Buffers.Binary;

namespace Tasino.Engine.Audio;

/// <summary>Writes 16-bit mono PCM samples as a WAV file in memory.</summary>
public static class WavFile
{
    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate)
    {
        const int headerSize = 44, bytesPerSample = 2;
        int dataSize = samples.Length * bytesPerSample;
        var bytes = new byte[headerSize + dataSize];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // This size leaves out the first 8 bytes, hence 44 - 8 = 36 plus the data: 100 samples
        // give 236.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataSize);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataSize);
        // Clamping makes a loud mix clip, where the cast alone could not hold it. Full scale maps
        // to ±32767, so -32768 is never written.
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(headerSize + 2 * i)..], (short)MathF.Round(Math.Clamp(samples[i], -1, 1) * short.MaxValue));
        return bytes;
    }
}
