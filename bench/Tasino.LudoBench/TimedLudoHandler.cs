/*
 * Wraps the Ludo handler so that its frames can be timed without changing its play. Every hook
 * goes to the inner handler with a StampingContext that carries the time the hook began. When the
 * inner handler broadcasts through that context, the time is queued in the probe before the frame
 * leaves, and the probe takes it back on delivery. TickAsync also reports the time between ticks.
 */
using System.Diagnostics;
using Microsoft.Extensions.DependencyInjection;
using Tasino.Server.Ludo;
using Tasino.Server.Matches;

namespace Tasino.LudoBench;

/// <summary>
/// The real Ludo handler, with the moment each hook starts noted against every frame it sends to the watching
/// sink, so the sink can tell how long a frame took from the server's decision to its delivery.
/// </summary>
public sealed class TimedLudoHandler(IServiceProvider services, BenchProbe probe) : IMatchHandler
{
    public const string Kind = "ludo-bench";

    /// <summary>
    /// Built directly from the service provider, so the Ludo handler gets its own dependencies
    /// without being registered under this bench's kind.
    /// </summary>
    private readonly LudoMatchHandler _inner = ActivatorUtilities.CreateInstance<LudoMatchHandler>(services);
    /// <summary>
    /// Zero until the first tick, which therefore reports no gap. The field belongs to the
    /// instance, so gaps are meaningful only while one instance serves one match.
    /// </summary>
    private long _lastTick;

    public Task InitAsync(IMatchContext match) => _inner.InitAsync(Timed(match));

    public Task<MatchJoinDecision> JoinAttemptAsync(IMatchContext match, MatchPresence presence, IReadOnlyDictionary<string, string> metadata) =>
        _inner.JoinAttemptAsync(Timed(match), presence, metadata);

    public Task JoinedAsync(IMatchContext match, MatchPresence presence) => _inner.JoinedAsync(Timed(match), presence);

    public Task LeftAsync(IMatchContext match, MatchPresence presence) => _inner.LeftAsync(Timed(match), presence);

    public Task MessageAsync(IMatchContext match, MatchPresence sender, long opCode, byte[]? data) =>
        _inner.MessageAsync(Timed(match), sender, opCode, data);

    public Task TickAsync(IMatchContext match)
    {
        var now = Stopwatch.GetTimestamp();
        if (_lastTick != 0)
            probe.TickGap(Stopwatch.GetElapsedTime(_lastTick, now));
        _lastTick = now;
        return _inner.TickAsync(Timed(match));
    }

    public Task TerminateAsync(IMatchContext match) => _inner.TerminateAsync(Timed(match));

    /// <summary>
    /// A fresh context per hook call: all frames sent by one hook share its start time, so a later
    /// frame's latency includes the work done before it.
    /// </summary>
    private StampingContext Timed(IMatchContext match) => new(match, probe, Stopwatch.GetTimestamp());

    private sealed class StampingContext(IMatchContext inner, BenchProbe probe, long hookStart) : IMatchContext
    {
        public string MatchId => inner.MatchId;
        public string Kind => inner.Kind;
        public int Size => inner.Size;
        public string Label => inner.Label;
        public IReadOnlyDictionary<string, string> Parameters => inner.Parameters;
        public IReadOnlyList<MatchPresence> Presences => inner.Presences;
        public bool IsStarted => inner.IsStarted;
        public TimeProvider Time => inner.Time;
        public DateTimeOffset Now => inner.Now;

        public Task BroadcastAsync(long opCode, byte[]? data, IReadOnlyCollection<MatchPresence>? to = null, MatchPresence? sender = null)
        {
            // Stamp only what the sink will receive: it must be addressed, by name or by a null
            // list, and be present. A stamp without a delivery would stay queued and shift the
            // pairing of every later frame. Stamping comes before the broadcast so that the
            // delivery finds it.
            if (to is null || to.Any(p => p.UserId == BenchProbe.SinkUserId(inner.MatchId)))
                if (inner.Presences.Any(p => p.UserId == BenchProbe.SinkUserId(inner.MatchId)))
                    probe.Sent(inner.MatchId, hookStart);
            return inner.BroadcastAsync(opCode, data, to, sender);
        }

        public void SetLabel(string label) => inner.SetLabel(label);
        public void SetTickInterval(TimeSpan? interval) => inner.SetTickInterval(interval);
        public void MarkStarted() => inner.MarkStarted();
        public void Kick(MatchPresence presence) => inner.Kick(presence);
        public void EndMatch() => inner.EndMatch();
    }
}
