namespace Tasino.Server.Matches;

/// <summary>
/// A kind of match that outlives the host running it: after every hook its state is saved (when it changed), and
/// when that host dies the match comes back on another host from the last save.
/// </summary>
public interface IDurableMatchHandler : IMatchHandler
{
    /// <summary>The handler's state as text; equal text means nothing changed.</summary>
    string SaveState();

    /// <summary>
    /// Called in place of <see cref="IMatchHandler.InitAsync"/> when the match comes back from a save. The members
    /// are already in <see cref="IMatchContext.Presences"/>; those still connected get what they need to carry on.
    /// </summary>
    Task RestoreAsync(IMatchContext match, string state);
}
