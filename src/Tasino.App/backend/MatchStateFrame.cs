using System.Text;
using Tasino.Platform.Backend;
using Tasino.Protocol.Realtime;

namespace Tasino.App.Backend;

/// <summary>
/// One realtime match message as the socket carries it: the match, an opcode of <see cref="MultiplayerManager.Code"/>
/// and the UTF-8 state bytes (null for a frame without bytes). <see cref="Sender"/> is the sending client on a received
/// frame, null for the server's own messages; <see cref="Presences"/> stays empty when sending, so the frame goes to
/// the match as a whole.
/// </summary>
public sealed record MatchStateFrame(string MatchId, long OpCode, byte[]? State, UserPresence? Sender = null)
{
    public IReadOnlyList<UserPresence> Presences { get; init; } = [];

    /// <summary>The state bytes as text; empty for a frame without bytes.</summary>
    public string StateText => State is null ? "" : Encoding.UTF8.GetString(State);

    public static MatchStateFrame Received(MatchState state) => new(state.MatchId, state.OpCode, state.State, state.UserPresence);
}
