using System.Diagnostics.Metrics;

namespace Tasino.Server.Voice;

public enum VoiceDrop
{
    /// <summary>From a member the match does not let speak.</summary>
    NotSpeaker,
    /// <summary>From a socket in no voice room.</summary>
    NoRoom,
    /// <summary>Shorter than its header or longer than the largest Opus packet.</summary>
    BadSize,
    /// <summary>Over the socket's packet rate.</summary>
    Rate,
    /// <summary>A listener whose queue is full.</summary>
    SlowListener,
}

/// <summary>What this host's voice relay did: packets relayed, dropped by reason, joins refused.</summary>
public sealed class VoiceCounters : IDisposable
{
    public const string MeterName = "Tasino.Voice";

    private readonly Meter _meter = new(MeterName);
    private readonly Counter<long> _relayed;
    private readonly Counter<long> _dropped;
    private readonly Counter<long> _refused;
    private readonly long[] _droppedBy = new long[Enum.GetValues<VoiceDrop>().Length];
    private long _relayedCount;
    private long _refusedCount;

    public VoiceCounters()
    {
        _relayed = _meter.CreateCounter<long>("tasino.voice.relayed");
        _dropped = _meter.CreateCounter<long>("tasino.voice.dropped");
        _refused = _meter.CreateCounter<long>("tasino.voice.refused");
    }

    public long RelayedCount => Interlocked.Read(ref _relayedCount);
    public long RefusedCount => Interlocked.Read(ref _refusedCount);
    public long DroppedCount(VoiceDrop reason) => Interlocked.Read(ref _droppedBy[(int)reason]);

    public void Relayed()
    {
        Interlocked.Increment(ref _relayedCount);
        _relayed.Add(1);
    }

    public void Dropped(VoiceDrop reason)
    {
        Interlocked.Increment(ref _droppedBy[(int)reason]);
        _dropped.Add(1, new KeyValuePair<string, object?>("reason", reason.ToString()));
    }

    public void Refused()
    {
        Interlocked.Increment(ref _refusedCount);
        _refused.Add(1);
    }

    public void Dispose() => _meter.Dispose();
}
