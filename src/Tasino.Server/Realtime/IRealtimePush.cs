namespace Tasino.Server.Realtime;

/// <summary>
/// Server code's way to reach connected sessions wherever they are connected in the cluster.
/// Live notifications, match data and other server events travel through it.
/// </summary>
public interface IRealtimePush
{
    /// <summary>Pushes a JSON server event (already in the socket's envelope shape) to every session of a user.</summary>
    Task PushToUserAsync(string userId, string envelopeJson);
}
