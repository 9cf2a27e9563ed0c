/*
 * Pairs the start time of a match hook with the arrival of the frame it sent, and keeps latencies,
 * tick gaps and counts for one recording window. Sent queues a stamp under the match id, and
 * DeliverAsync takes the oldest stamp when a match-data frame arrives. The pairing relies on the
 * sink's connection id being the match id and on a match's frames arriving in the order they were
 * sent. Concurrent collections and Interlocked counters let many matches report at once.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Tasino.Server.Realtime;

namespace Tasino.LudoBench;

/// <summary>
/// The fake presence sink (one watching spectator per match, all on this "host") and the measurements: delivery
/// latency of every frame the sink gets, turns delivered, and how regularly the match ticks come.
/// </summary>
public sealed class BenchProbe : IRealtimeHost
{
    private static readonly byte[] MatchDataKey = "\"match_data\""u8.ToArray();
    /// <summary>
    /// The trailing comma is part of the key: without it, op code 6 would also match 60 to 69.
    /// </summary>
    private static readonly byte[] PlayerTurnOp = "\"op_code\":6,"u8.ToArray();
    private static readonly byte[] WinnerOp = "\"op_code\":20,"u8.ToArray();

    private readonly ConcurrentDictionary<string, ConcurrentQueue<long>> _stamps = new(StringComparer.Ordinal);
    private readonly ConcurrentBag<double> _latencyMs = [];
    private readonly ConcurrentBag<double> _tickGapMs = [];
    private long _frames;
    private long _turns;
    private long _winners;
    private volatile bool _recording;

    public static string SinkUserId(string matchId) => "sink-" + matchId;

    public long Frames => Interlocked.Read(ref _frames);
    public long Turns => Interlocked.Read(ref _turns);
    public long Winners => Interlocked.Read(ref _winners);

    /// <summary>
    /// The winner count is not reset, so it covers games finished during ramp and warm-up too, like
    /// the count of matches still held.
    /// </summary>
    public void StartRecording()
    {
        _latencyMs.Clear();
        _tickGapMs.Clear();
        Interlocked.Exchange(ref _frames, 0);
        Interlocked.Exchange(ref _turns, 0);
        _recording = true;
    }

    public void StopRecording() => _recording = false;

    public void Sent(string matchId, long hookStart) =>
        _stamps.GetOrAdd(matchId, _ => new ConcurrentQueue<long>()).Enqueue(hookStart);

    public void TickGap(TimeSpan gap)
    {
        if (_recording)
            _tickGapMs.Add(gap.TotalMilliseconds);
    }

    public Task DeliverAsync(string[] connectionIds, RealtimeFrame frame)
    {
        var arrived = Stopwatch.GetTimestamp();
        var json = frame.Utf8Json.AsSpan();
        if (json.IndexOf(MatchDataKey) < 0)
            return Task.CompletedTask; // presence events are not the handler's frames
        var isTurn = json.IndexOf(PlayerTurnOp) >= 0;
        if (json.IndexOf(WinnerOp) >= 0)
            Interlocked.Increment(ref _winners);
        foreach (var matchId in connectionIds)
        {
            // The stamp is taken even while not recording; left in the queue, it would be paired
            // with a later frame and inflate that latency.
            if (!_stamps.TryGetValue(matchId, out var queue) || !queue.TryDequeue(out var sentAt))
                continue;
            if (!_recording)
                continue;
            _latencyMs.Add(Stopwatch.GetElapsedTime(sentAt, arrived).TotalMilliseconds);
            Interlocked.Increment(ref _frames);
            if (isTurn)
                Interlocked.Increment(ref _turns);
        }
        return Task.CompletedTask;
    }

    public Task CloseAsync(string connectionId, string reason) => Task.CompletedTask;

    public Task AdmitAsync(string connectionId, string matchId, RealtimeFrame? reply) =>
        reply is null ? Task.CompletedTask : DeliverAsync([connectionId], reply);

    public Task SetRelayRosterAsync(string matchId, RelayMember[] members) => Task.CompletedTask;

    public Task RelayBatchAsync(ReadOnlyMemory<byte> batch) => throw new NotSupportedException("the bench's matches are not host-relayed");

    /// <summary>
    /// Nearest rank on an ascending list: of 10 values, 0.50 gives index 4 and 0.99 gives index 9.
    /// An empty list gives NaN, and p must be above 0.
    /// </summary>
    public static double Percentile(IReadOnlyList<double> sorted, double p) =>
        sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];

    public double[] LatencySorted() => [.. _latencyMs.Order()];
    public double[] TickGapsSorted() => [.. _tickGapMs.Order()];
}
