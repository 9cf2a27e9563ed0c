using System.Text.Json.Nodes;
using Tasino.Protocol;
using Tasino.Server.Matches;

namespace Tasino.Server.Rooms;

// Invitations: the manager (or an operator) lists who is invited, and invites mutual friends one by one.
public sealed partial class RoomMatchHandler
{
    /// <summary>User names invited to this room while it lives, each once.</summary>
    private readonly List<string> _invited = [];

    private async Task<RoomRefusal?> InvitationAsync(IMatchContext match, MatchPresence sender, RoomAccount member, byte[]? data)
    {
        var current = await accounts.GetAsync(member.UserId) ?? member;
        if (!IsManager(member) && !current.Operator)
            return RoomRefusal.NotManager;
        switch (RoomInput.Invitation(data))
        {
            case null:
                return RoomRefusal.BadPayload;
            case { Length: 0 }:
                var reply = new JsonObject { ["Invitation"] = new JsonArray([.. _invited.Select(n => (JsonNode)n)]) };
                await match.BroadcastAsync(MatchOpCodes.Invitation, RoomState.Bytes(reply), [sender]);
                return null;
            case var friendId:
                return await InviteAsync(match, current, friendId);
        }
    }

    /// <summary>Only the friend's id is taken from the request: the name and the right come from the server's records.</summary>
    private async Task<RoomRefusal?> InviteAsync(IMatchContext match, RoomAccount inviter, string friendId)
    {
        if (!inviter.Vip)
            return RoomRefusal.NeedVip;
        if (friendId == inviter.UserId || !await social.AreMutualFriendsAsync(inviter.UserId, friendId))
            return RoomRefusal.NotFriend;
        if (await accounts.GetAsync(friendId) is not { } friend)
            return RoomRefusal.NotFriend;
        if (_invited.Contains(friend.Username))
            return RoomRefusal.AlreadyInvited;
        try
        {
            await social.InviteAsync(friend.UserId, inviter.UserId, _state.Name, match.MatchId);
        }
        catch (Exception e)
        {
            LogInvitationFailed(e, match.MatchId);
            return RoomRefusal.NotSent;
        }
        _invited.Add(friend.Username);
        return null;
    }

    [LoggerMessage(LogLevel.Warning, "Room {MatchId}: an invitation was not delivered")]
    private partial void LogInvitationFailed(Exception e, string matchId);
}
