using System.Text.Json.Nodes;
using Tasino.Server.Matches;
using Tasino.Server.Rpc;

namespace Tasino.Server.Procedures;

/// <summary>
/// "GetRoomsExist": the rooms overview behind the home screen's red marks, {"Rooms", "Clan", "ClanRooms"}, each a
/// list of {"matchId", "size", "label"}, sent as a JSON text. Rooms are the open room matches the server runs; clan
/// rooms cannot be made yet, so both clan lists are empty.
/// </summary>
internal sealed class GetRoomsExistRpc(MatchRegistry matches, IGrainFactory grains) : IRpcHandler
{
    /// <summary>The listing every room match is kept under while it has room for more people.</summary>
    public const string ListKey = "rooms";

    public string Id => "GetRoomsExist";

    public async Task<string> HandleAsync(RpcContext context, string payload)
    {
        var rooms = new JsonArray();
        foreach (var id in await grains.GetGrain<IMatchLobbyGrain>(ListKey).ListOpenAsync())
        {
            if (await matches.Get(id).GetAsync() is not { } match)
                continue;
            rooms.Add(new JsonObject { ["matchId"] = match.MatchId, ["size"] = match.Presences.Length, ["label"] = match.Label });
        }
        var overview = new JsonObject { ["Rooms"] = rooms, ["Clan"] = new JsonArray(), ["ClanRooms"] = new JsonArray() };
        return ProcedureJson.String(overview.ToJsonString());
    }
}
