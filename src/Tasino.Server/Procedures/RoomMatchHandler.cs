using System.Text;
using Tasino.Protocol;
using Tasino.Server.Ludo;
using Tasino.Server.Matches;
using Tasino.Server.Storage;

namespace Tasino.Server.Procedures;

/// <summary>
/// A room, as far as it goes for now: anyone may join; each joiner gets the host's State (the room status) and the
/// room is remembered as the joiner's last room; room chat goes to the other members with the sender's presence.
/// </summary>
public sealed class RoomMatchHandler(StorageService storage, ILogger<RoomMatchHandler> log) : MatchHandlerBase
{
    public const string Kind = "room";
    public const int MaxMembers = 50;
    public const int StatusRoom = 0;

    public const string NameParameter = "name";
    public const string ModeParameter = "room";
    public const string OwnerParameter = "owner";
    public const string VipParameter = "vip";

    public override async Task JoinedAsync(IMatchContext match, MatchPresence presence)
    {
        var isPublic = match.Parameters.GetValueOrDefault(ModeParameter) == "1";
        var state = LudoPayloads.HostState(StatusRoom, match.Label, match.MatchId, chat: true, isPublic, clan: false);
        await match.BroadcastAsync(MatchOpCodes.State, Encoding.UTF8.GetBytes(state), [presence]);
        try
        {
            await MatchStorage.WriteAsync(storage, presence.UserId, MatchStorage.RoomKey, match.MatchId);
        }
        catch (Exception e)
        {
            // Only the home screen's way back is lost; the room itself goes on.
            log.LogWarning(e, "Room {MatchId}: last room of a member not stored", match.MatchId);
        }
    }

    public override async Task MessageAsync(IMatchContext match, MatchPresence sender, long opCode, byte[]? data)
    {
        if (opCode != MatchOpCodes.Chat || data is null)
            return;
        var others = match.Presences.Where(p => p.SessionId != sender.SessionId).ToList();
        if (others.Count > 0)
            await match.BroadcastAsync(opCode, data, others, sender);
    }
}
