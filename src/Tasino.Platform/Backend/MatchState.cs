using System.Text;
using Tasino.Protocol.Realtime;

namespace Tasino.Platform.Backend;

/// <summary>
/// One received match message, the one shape the platform and the app share (made from the wire's
/// <see cref="MatchData"/> in <see cref="BackendSocket"/> only). <see cref="State"/> is null for a message without bytes, which is not the same
/// as an empty array or the two bytes of the text <c>""</c>. <see cref="UserPresence"/> is the sending client,
/// null for the server's own messages.
/// </summary>
public sealed record MatchState(string MatchId, long OpCode, byte[]? State, UserPresence? UserPresence)
{
    /// <summary>The state bytes as UTF-8 text; empty for a message without bytes.</summary>
    public string StateText => State is null ? "" : Encoding.UTF8.GetString(State);
}
