/*
 * Lets a match handler run without a server, socket or timer: calls from the handler only change
 * state held here, and the test reads that state back. A test adds members, passes the context to
 * a handler, then looks at the frames and flags. No tick is ever fired from here; the interval is
 * just remembered.
 */
using Tasino.Server.Matches;

namespace Tasino.Server.Tests.Matches;

/// <summary>An in-memory match for handler tests: records every frame a handler sends.</summary>
public sealed class FakeMatchContext(int size = 4, string kind = "relay") : IMatchContext
{
    private readonly List<MatchPresence> _presences = [];

    public sealed record Sent(long OpCode, byte[]? Data, IReadOnlyList<MatchPresence> To, MatchPresence? Sender);

    public List<Sent> Frames { get; } = [];
    public bool Ended { get; private set; }
    public TimeSpan? TickInterval { get; private set; }

    public string MatchId { get; } = Guid.NewGuid().ToString("D");
    public string Kind { get; } = kind;
    public int Size { get; } = size;
    public string Label { get; private set; } = "";
    public IReadOnlyDictionary<string, string> Parameters { get; init; } = new Dictionary<string, string>();
    public IReadOnlyList<MatchPresence> Presences => _presences;
    public bool IsStarted { get; private set; }
    public TimeProvider Time { get; init; } = TimeProvider.System;
    public DateTimeOffset Now => Time.GetUtcNow();

    public MatchPresence Add(string username)
    {
        // The ids follow from the name, so "ana" gives user-ana and session-ana. Neither Size nor
        // duplicates are checked.
        var p = new MatchPresence { UserId = "user-" + username, SessionId = "session-" + username, Username = username };
        _presences.Add(p);
        return p;
    }

    public Task BroadcastAsync(long opCode, byte[]? data, IReadOnlyCollection<MatchPresence>? to = null, MatchPresence? sender = null)
    {
        // A null receiver list means everyone present now; an empty one stays empty. The list is
        // copied, so a later Add or Kick leaves recorded frames as they were.
        Frames.Add(new Sent(opCode, data, to?.ToList() ?? [.. _presences], sender));
        return Task.CompletedTask;
    }

    public void SetLabel(string label) => Label = label;
    public void SetTickInterval(TimeSpan? interval) => TickInterval = interval;
    public void MarkStarted() => IsStarted = true;
    public void Kick(MatchPresence presence) => _presences.Remove(presence);
    /// <summary>
    /// Only raises the flag; members stay and further frames are still recorded.
    /// </summary>
    public void EndMatch() => Ended = true;
}
