using Tasino.Protocol;
using Tasino.Server.Realtime;

namespace Tasino.Server.Matches;

/// <summary>
/// Client-created matches: any client op code goes to the other members with the sender's presence. The hosts of
/// the members relay it themselves; this path serves a message that reaches the match all the same.
/// </summary>
public sealed class RelayMatchHandler : MatchHandlerBase, IHostRelayedMatch
{
    public const string Kind = "relay";

    public override async Task MessageAsync(IMatchContext match, MatchPresence sender, long opCode, byte[]? data)
    {
        // The match already drops these; checked again so the relay can never echo a server frame.
        if (MatchOpCodes.IsServerOwned(opCode))
            return;
        var others = new List<MatchPresence>(match.Presences.Count);
        foreach (var p in match.Presences)
            if (p.SessionId != sender.SessionId)
                others.Add(p);
        if (others.Count > 0)
            await match.BroadcastAsync(opCode, data, others, sender);
    }
}
