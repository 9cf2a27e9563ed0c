namespace Tasino.Server.Matches;

/// <summary>What a match handler sees of its match and may do with it.</summary>
public interface IMatchContext
{
    string MatchId { get; }
    string Kind { get; }
    /// <summary>Most presences the match takes.</summary>
    int Size { get; }
    string Label { get; }
    /// <summary>The parameters the match was created with (e.g. by a matchmaking procedure).</summary>
    IReadOnlyDictionary<string, string> Parameters { get; }
    /// <summary>Members in join order.</summary>
    IReadOnlyList<MatchPresence> Presences { get; }
    /// <summary>Once started, the match is no longer offered to matchmaking.</summary>
    bool IsStarted { get; }
    TimeProvider Time { get; }
    DateTimeOffset Now { get; }

    /// <summary>
    /// Sends a match message to <paramref name="to"/> (all members when null). <paramref name="sender"/> is the
    /// client a relayed frame came from; null marks the server's own frame.
    /// </summary>
    Task BroadcastAsync(long opCode, byte[]? data, IReadOnlyCollection<MatchPresence>? to = null, MatchPresence? sender = null);

    void SetLabel(string label);

    /// <summary>Starts, changes or (with null) stops the tick that calls <see cref="IMatchHandler.TickAsync"/>.</summary>
    void SetTickInterval(TimeSpan? interval);

    void MarkStarted();

    /// <summary>Removes a member as if it had left (after the current hook returns).</summary>
    void Kick(MatchPresence presence);

    /// <summary>Ends the match after the current hook returns.</summary>
    void EndMatch();

    /// <summary>
    /// Saves a durable match now rather than after the hook (before an effect outside the match that must not be
    /// repeated from an older save). Nothing for other kinds.
    /// </summary>
    Task SaveAsync() => Task.CompletedTask;
}
