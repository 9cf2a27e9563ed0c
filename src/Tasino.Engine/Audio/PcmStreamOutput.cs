using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tasino.Engine.Audio;

/// <summary>
/// A stream of 16-bit mono PCM the device plays as it comes (voice). Written from a real-time worker, never the
/// frame; what was written past the device's short buffer is dropped, so a stalled device never delays the writer.
/// </summary>
public interface IPcmStreamOutput : IDisposable
{
    bool Available { get; }
    int SampleRate { get; }
    void Write(ReadOnlySpan<short> samples);
}

/// <summary>No device: takes every block, plays nothing.</summary>
public sealed class SilentPcmStream(int sampleRate) : IPcmStreamOutput
{
    public bool Available => false;
    public int SampleRate => sampleRate;
    public void Write(ReadOnlySpan<short> samples) { }
    public void Dispose() { }
}

/// <summary>
/// A Raylib audio stream pulled by the device's own thread from a small ring. One at a time: Raylib's stream
/// callback carries no state, so the ring is the class's.
/// </summary>
public sealed unsafe class RaylibPcmStream : IPcmStreamOutput
{
    // About 120 ms at 48 kHz: the most a device may lag before the oldest samples go.
    private const int RingSamples = 1 << 13;
    private static readonly short[] s_ring = new short[RingSamples];
    private static readonly Lock s_gate = new();
    private static long s_written;
    private static long s_read;
    private static RaylibPcmStream? s_open;

    private AudioStream _stream;

    private RaylibPcmStream(int sampleRate, AudioStream stream)
    {
        SampleRate = sampleRate;
        _stream = stream;
    }

    public bool Available => true;
    public int SampleRate { get; }

    /// <summary>A stream on the open audio device; a silent one without a device or when one is open already.</summary>
    public static IPcmStreamOutput Open(int sampleRate)
    {
        try
        {
            lock (s_gate)
            {
                if (s_open is not null || !Raylib.IsAudioDeviceReady())
                    return new SilentPcmStream(sampleRate);
                var stream = Raylib.LoadAudioStream((uint)sampleRate, 16, 1);
                if (!Raylib.IsAudioStreamValid(stream))
                    return new SilentPcmStream(sampleRate);
                s_written = s_read = 0;
                Raylib.SetAudioStreamCallback(stream, &Pull);
                Raylib.PlayAudioStream(stream);
                return s_open = new RaylibPcmStream(sampleRate, stream);
            }
        }
        catch (DllNotFoundException)
        {
            return new SilentPcmStream(sampleRate);
        }
    }

    public void Write(ReadOnlySpan<short> samples)
    {
        lock (s_gate)
        {
            foreach (var s in samples)
                s_ring[s_written++ & (RingSamples - 1)] = s;
            if (s_written - s_read > RingSamples)
                s_read = s_written - RingSamples;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Pull(void* buffer, uint frames)
    {
        var into = new Span<short>(buffer, (int)frames);
        lock (s_gate)
        {
            for (var i = 0; i < into.Length; i++)
                into[i] = s_read < s_written ? s_ring[s_read++ & (RingSamples - 1)] : (short)0;
        }
    }

    public void Dispose()
    {
        lock (s_gate)
        {
            if (s_open != this)
                return;
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            _stream = default;
            s_open = null;
        }
    }
}
