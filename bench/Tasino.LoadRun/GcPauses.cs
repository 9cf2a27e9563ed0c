/*
 * Listens to the runtime's garbage collection events and turns them into totals that can be read
 * at intervals. Creating an instance is enough to start it: the base class reports the event
 * sources, and the runtime's one is enabled. A pause is then pieced together from separate events:
 * a suspend stamps its beginning, a collection start notes the generation and whether the run
 * induced it, and a restart measures the time and adds it up. TakeSummary prints the totals and
 * resets them, so each call covers the interval since the previous one.
 */
using System.Diagnostics.Tracing;
using System.Globalization;

namespace Tasino.LoadRun;

/// <summary>
/// The runtime's own stop-the-world pauses in this process (from suspending the threads for a collection to
/// resuming them), so a run can tell a collector's pause from a server's slowness.
/// </summary>
internal sealed class GcPauses : EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    /// <summary>
    /// Event ids are unique only within one source and OnEventWritten compares nothing else, so
    /// enabling a second source would mix its events into these counts.
    /// </summary>
    private const int SuspendBegin = 9;
    private const int RestartEnd = 3;
    private const int AllocationTick = 10;
    private const int GcStart = 1;
    private const int HeapStats = 4;
    private const int InducedReason = 1;
    private const int InducedNotForcedReason = 7;
    private const int InducedCompactingReason = 10;
    private const int InducedAggressiveReason = 16;
    private int _depth;
    private bool _induced;
    private readonly double[] _msByGeneration = new double[3];
    private long _promoted;
    /// <summary>When "1", the summary also names the types allocated most (sampled by the runtime every ~100 KB).</summary>
    public const string AllocationsVariable = "TASINO_LOADRUN_ALLOCATIONS";
    private readonly Dictionary<string, long> _allocatedByType = [];
    /// <summary>
    /// Guards the pause totals and the type table. Initializers run before the base constructor,
    /// which may already call OnEventSourceCreated, so this object and the table must not move into
    /// a constructor body.
    /// </summary>
    private readonly Lock _gate = new();
    /// <summary>
    /// Ticks at which the current suspension began; 0 when none is open.
    /// </summary>
    private long _suspendedAt;
    private long _count;
    private double _totalMs;
    private double _maxMs;
    private long _over10Ms;
    private long _over50Ms;
    private long _allocatedAtLast = GC.GetTotalAllocatedBytes();

    protected override void OnEventSourceCreated(EventSource source)
    {
        // Allocation ticks arrive only at the verbose level; at the informational one the type
        // table stays empty and the summary leaves it out.
        if (source.Name == RuntimeSource)
            EnableEvents(source, Environment.GetEnvironmentVariable(AllocationsVariable) is "1" ? EventLevel.Verbose : EventLevel.Informational, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventId == SuspendBegin)
        {
            Interlocked.Exchange(ref _suspendedAt, e.TimeStamp.Ticks);
            return;
        }
        if (e.EventId == GcStart && e.PayloadNames?.IndexOf("Depth") is >= 0 and var d)
        {
            // Clamped because it indexes the three-element array of times by generation.
            Volatile.Write(ref _depth, Math.Clamp(Convert.ToInt32(e.Payload![d], CultureInfo.InvariantCulture), 0, 2));
            // Collections the run asks for itself (before a phase, to measure memory) are not the collector's pauses.
            Volatile.Write(ref _induced, e.PayloadNames.IndexOf("Reason") is >= 0 and var r && Convert.ToInt32(e.Payload![r], CultureInfo.InvariantCulture) is InducedReason or InducedNotForcedReason or InducedCompactingReason or InducedAggressiveReason);
            return;
        }
        if (e.EventId == HeapStats)
        {
            long Field(string name) => e.PayloadNames?.IndexOf(name) is >= 0 and var k ? Convert.ToInt64(e.Payload![k], CultureInfo.InvariantCulture) : 0;
            Interlocked.Add(ref _promoted, Field("TotalPromotedSize0") + Field("TotalPromotedSize1"));
            return;
        }
        if (e.EventId == AllocationTick)
        {
            // A missing field falls back to "?" or to 100,000 bytes, about one sampling step.
            var type = e.PayloadNames?.IndexOf("TypeName") is >= 0 and var i ? e.Payload![i] as string ?? "?" : "?";
            var amount = e.PayloadNames?.IndexOf("AllocationAmount64") is >= 0 and var j ? Convert.ToInt64(e.Payload![j], CultureInfo.InvariantCulture) : 100_000;
            lock (_gate)
                _allocatedByType[type] = _allocatedByType.GetValueOrDefault(type) + amount;
            return;
        }
        if (e.EventId != RestartEnd)
            return;
        // Taking the stamp and clearing it in one step means a restart with no suspend before it
        // is ignored, and no stamp is used twice.
        var began = Interlocked.Exchange(ref _suspendedAt, 0);
        if (began == 0 || Volatile.Read(ref _induced))
            return;
        // Ticks are 100 ns, so 125,000 of them give 12.5 ms, which counts as over 10 ms but not
        // over 50.
        var ms = (e.TimeStamp.Ticks - began) / (double)TimeSpan.TicksPerMillisecond;
        lock (_gate)
        {
            _count++;
            _totalMs += ms;
            _msByGeneration[Volatile.Read(ref _depth)] += ms;
            _maxMs = Math.Max(_maxMs, ms);
            if (ms > 10)
                _over10Ms++;
            if (ms > 50)
                _over50Ms++;
        }
    }

    /// <summary>What was seen since the last call, in one line, and a fresh count.</summary>
    public string TakeSummary()
    {
        lock (_gate)
        {
            // Read once, so that this line's end is exactly the next one's start and no allocation
            // is lost or counted twice.
            var allocated = GC.GetTotalAllocatedBytes();
            // The collection counts run from process start and are not reset. The promoted bytes
            // are added outside the lock, hence the exchange that reads and zeroes them together.
            var line = string.Create(CultureInfo.InvariantCulture,
                $"{(allocated - _allocatedAtLast) / 1048576.0:0} MB allocated, {_count} pauses, {_totalMs:0} ms in all, longest {_maxMs:0.0} ms, {_over10Ms} over 10 ms, {_over50Ms} over 50 ms; gen0/1/2 collections so far {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}; paused by gen0/1/2 {_msByGeneration[0]:0}/{_msByGeneration[1]:0}/{_msByGeneration[2]:0} ms, {Interlocked.Exchange(ref _promoted, 0) / 1048576.0:0} MB promoted; {(GC.GetConfigurationVariables().TryGetValue("HeapCount", out var heaps) ? heaps : "?")} heaps");
            Array.Clear(_msByGeneration);
            if (_allocatedByType.Count > 0)
                line += "; most allocated: " + string.Join(", ", _allocatedByType.OrderByDescending(t => t.Value).Take(15)
                    .Select(t => string.Create(CultureInfo.InvariantCulture, $"{t.Key} {t.Value / 1048576.0:0} MB")));
            _allocatedByType.Clear();
            _allocatedAtLast = allocated;
            _count = 0;
            _totalMs = _maxMs = 0;
            _over10Ms = _over50Ms = 0;
            return line;
        }
    }
}
