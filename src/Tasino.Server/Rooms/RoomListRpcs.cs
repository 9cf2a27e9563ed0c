using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Options;
using Tasino.Server.Procedures;
using Tasino.Server.Rpc;

namespace Tasino.Server.Rooms;

/// <summary>
/// "GetRoomsList": {} the public rooms; {"RID": number or name} public rooms of that number or with the text in their
/// name, for VIP callers and operators only; {"MY": …} the caller's own rooms (whose, the session says, never the payload). The reply is a JSON string
/// holding the list of {"matchId", "size", "label"}, at most the setting's number. Empty rooms are listed to their
/// owner only, and to operators.
/// </summary>
internal sealed class GetRoomsListRpc(IGrainFactory grains, IRoomAccounts accounts, IOptions<RoomOptions> options) : IRpcHandler
{
    public string Id => "GetRoomsList";

    public async Task<string> HandleAsync(RpcContext context, string payload)
    {
        var body = ProcedureJson.Object(string.IsNullOrWhiteSpace(payload) ? "{}" : payload);
        var rooms = await RoomLists.AllAsync(grains);
        IEnumerable<RoomListing> chosen;
        var caller = await accounts.GetAsync(context.UserId);
        var isOperator = caller?.Operator ?? false;
        if (body.ContainsKey("MY"))
            chosen = rooms.Where(r => r.OwnerId == context.UserId);
        else if (body["RID"] is not null)
            chosen = caller is { Vip: true } || isOperator
                ? RoomLists.Search(rooms, RoomLists.SearchText(body["RID"]))
                : throw ProcedureJson.Denied("searching rooms needs VIP time");
        else
            chosen = rooms.Where(r => r.IsPublic);
        return RoomLists.Reply(chosen.Where(r => r.Size > 0 || r.OwnerId == context.UserId || isOperator), options.Value.MaxListed);
    }
}

/// <summary>
/// "GetRoomsExist": {"Rooms": the public list, "Clan": the caller's clan room, "ClanRooms": it and its games} as a
/// JSON string holding the object. The clan is the one the server has the caller in, whatever the payload names.
/// </summary>
internal sealed class GetRoomsExistRpc(IGrainFactory grains, Groups.IClanMembership clans, IOptions<RoomOptions> options) : IRpcHandler
{
    public string Id => "GetRoomsExist";

    public async Task<string> HandleAsync(RpcContext context, string payload)
    {
        var all = await RoomLists.AllAsync(grains);
        var rooms = all.Where(r => r.IsPublic && r.ClanId.Length == 0 && (r.Size > 0 || r.OwnerId == context.UserId));
        var clan = await clans.ClanOfAsync(context.UserId);
        var clanRooms = clan is null ? [] : all.Where(r => r.ClanId == clan.GroupId).ToList();
        var overview = new JsonObject
        {
            ["Rooms"] = RoomLists.Entries(rooms, options.Value.MaxListed),
            ["Clan"] = RoomLists.Entries(clanRooms.Where(r => !r.IsGame), options.Value.MaxListed),
            ["ClanRooms"] = RoomLists.Entries(clanRooms, options.Value.MaxListed),
        };
        return ProcedureJson.String(overview.ToJsonString());
    }
}

internal static class RoomLists
{
    public const int MaxSearchLength = 32;

    public static async Task<RoomListing[]> AllAsync(IGrainFactory grains) =>
        await grains.GetGrain<IRoomDirectoryGrain>(IRoomDirectoryGrain.Key).ListAsync();

    /// <summary>The search is data compared with the rooms' numbers and names; a number may come as text or as a number.</summary>
    public static string SearchText(JsonNode? rid) => rid switch
    {
        JsonValue v when v.TryGetValue<string>(out var text) => text.Trim(),
        JsonValue v when v.TryGetValue<long>(out var number) => number.ToString(CultureInfo.InvariantCulture),
        _ => throw ProcedureJson.Invalid("\"RID\" must be a number or a text"),
    };

    public static IEnumerable<RoomListing> Search(IEnumerable<RoomListing> rooms, string text)
    {
        if (text.Length is 0 or > MaxSearchLength)
            return [];
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
            return rooms.Where(r => r.IsPublic && r.Number == number);
        return rooms.Where(r => r.IsPublic && r.Name.Contains(text, StringComparison.OrdinalIgnoreCase));
    }

    public static string Reply(IEnumerable<RoomListing> rooms, int cap) => ProcedureJson.String(Entries(rooms, cap).ToJsonString());

    /// <summary>Fullest rooms first, then the newest numbers.</summary>
    public static JsonArray Entries(IEnumerable<RoomListing> rooms, int cap) =>
        new([.. rooms.OrderByDescending(r => r.Size).ThenByDescending(r => r.Number).Take(cap)
            .Select(r => (JsonNode)new JsonObject { ["matchId"] = r.MatchId, ["size"] = r.Size, ["label"] = r.Label })]);
}
