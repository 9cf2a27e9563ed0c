using Microsoft.Extensions.Options;
using Tasino.Server.Matches;

namespace Tasino.Server.Rooms;

/// <summary>A clan's one room, keyed by group id: the running one, or a new private one named by the clan.</summary>
public interface IClanRoomGrain : IGrainWithStringKey
{
    Task<string> OpenAsync(string shownName, string managerId);
}

internal sealed class ClanRoomGrain(MatchRegistry matches, IOptions<RoomOptions> options) : Grain, IClanRoomGrain
{
    // Calls of one clan run one at a time here, so two members opening the room at once open one room.
    public async Task<string> OpenAsync(string shownName, string managerId)
    {
        var groupId = this.GetPrimaryKeyString();
        var running = (await RoomLists.AllAsync(GrainFactory)).FirstOrDefault(r => r.ClanId == groupId && !r.IsGame);
        if (running is not null)
            return running.MatchId;
        var parameters = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [RoomMatchHandler.NameParameter] = shownName,
            [RoomMatchHandler.ModeParameter] = "0",
            [RoomMatchHandler.OwnerParameter] = managerId,
            [RoomMatchHandler.ClanParameter] = groupId,
        };
        var matchId = await matches.CreateAsync(RoomMatchHandler.Kind, options.Value.MaxMembers, "", parameters, emptyGrace: options.Value.EmptyKeep);
        // listed at once, so the next call finds it before the room's own first listing
        await GrainFactory.GetGrain<IRoomDirectoryGrain>(IRoomDirectoryGrain.Key).PublishAsync(new RoomListing
        {
            MatchId = matchId, Name = shownName, OwnerId = managerId, ClanId = groupId, Label = "",
        });
        return matchId;
    }
}
