namespace Tasino.Server.Matches;

/// <summary>
/// The rules of one kind of match. A new instance serves each match; every hook runs on the match's own
/// single-threaded turn, so a handler keeps plain fields and needs no locks.
/// </summary>
public interface IMatchHandler
{
    /// <summary>Called once when the match is created, before anyone joins.</summary>
    Task InitAsync(IMatchContext match);

    /// <summary>Decides whether a presence may join. Size limits are checked before this is called.</summary>
    Task<MatchJoinDecision> JoinAttemptAsync(IMatchContext match, MatchPresence presence, IReadOnlyDictionary<string, string> metadata);

    /// <summary>The presence is now a member (already in <see cref="IMatchContext.Presences"/>).</summary>
    Task JoinedAsync(IMatchContext match, MatchPresence presence);

    /// <summary>
    /// A member's session joined again (e.g. over a new connection) and kept its place; the others saw nothing.
    /// The place to send that member alone what a client coming back needs.
    /// </summary>
    Task RejoinedAsync(IMatchContext match, MatchPresence presence) => Task.CompletedTask;

    /// <summary>The presence has left (already gone from <see cref="IMatchContext.Presences"/>).</summary>
    Task LeftAsync(IMatchContext match, MatchPresence presence);

    /// <summary>
    /// A member's message. Server-owned op codes never get here; the handler decides which of the rest it acts on.
    /// <paramref name="data"/> is null for a message without bytes.
    /// </summary>
    Task MessageAsync(IMatchContext match, MatchPresence sender, long opCode, byte[]? data);

    /// <summary>Runs on the interval set with <see cref="IMatchContext.SetTickInterval"/>.</summary>
    Task TickAsync(IMatchContext match);

    /// <summary>Whether this member may post a chat picture now; asked before the upload is charged.</summary>
    Task<bool> MayPostPictureAsync(IMatchContext match, MatchPresence member) => Task.FromResult(false);

    /// <summary>The match has stayed empty its grace: true keeps it for another grace.</summary>
    bool HoldsWhileEmpty(IMatchContext match) => false;

    /// <summary>The match is ending (the handler ended it, or it stayed empty); last chance to send or record.</summary>
    Task TerminateAsync(IMatchContext match);
}

/// <summary>A handler with every hook a no-op and every join accepted; override what the kind needs.</summary>
public abstract class MatchHandlerBase : IMatchHandler
{
    public virtual Task InitAsync(IMatchContext match) => Task.CompletedTask;

    public virtual Task<MatchJoinDecision> JoinAttemptAsync(IMatchContext match, MatchPresence presence, IReadOnlyDictionary<string, string> metadata) =>
        Task.FromResult(MatchJoinDecision.Accept);

    public virtual Task JoinedAsync(IMatchContext match, MatchPresence presence) => Task.CompletedTask;

    public virtual Task RejoinedAsync(IMatchContext match, MatchPresence presence) => Task.CompletedTask;

    public virtual Task LeftAsync(IMatchContext match, MatchPresence presence) => Task.CompletedTask;

    public virtual Task MessageAsync(IMatchContext match, MatchPresence sender, long opCode, byte[]? data) => Task.CompletedTask;

    public virtual Task TickAsync(IMatchContext match) => Task.CompletedTask;

    public virtual Task<bool> MayPostPictureAsync(IMatchContext match, MatchPresence member) => Task.FromResult(false);

    public virtual bool HoldsWhileEmpty(IMatchContext match) => false;

    public virtual Task TerminateAsync(IMatchContext match) => Task.CompletedTask;
}

public readonly record struct MatchJoinDecision(bool Accepted, string? Reason)
{
    public static MatchJoinDecision Accept => new(true, null);

    public static MatchJoinDecision Refuse(string reason) => new(false, reason);
}
