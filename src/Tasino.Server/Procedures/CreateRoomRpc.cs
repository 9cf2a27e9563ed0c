using System.Globalization;
using System.Text.Json.Nodes;
using Tasino.Server.Accounts;
using Tasino.Server.Hosting;
using Tasino.Server.Matches;
using Tasino.Server.Rpc;
using Tasino.Server.Storage;

namespace Tasino.Server.Procedures;

/// <summary>
/// A new room: {"name", "room", "clan"?, "admin"?, "vip"}. Whether the creator is VIP or an operator comes from the
/// server's records, not from "vip". Clan rooms need a clan membership the server can check, so they are refused
/// for now. Replies the room's match id as plain text, or "no" when no room can be made now.
/// </summary>
internal sealed class CreateRoomRpc(MatchRegistry matches, AccountService accounts, StorageService storage, ServerSettings settings, TimeProvider time)
    : IRpcHandler
{
    public const string NoRoom = "no";
    public const int MaxNameLength = 32;

    public string Id => "CreateRoomRpc";

    public async Task<string> HandleAsync(RpcContext context, string payload)
    {
        var body = ProcedureJson.Object(payload);
        var name = (ProcedureJson.Text(body, "name") ?? "").Trim();
        var mode = ProcedureJson.Long(body, "room");
        var clan = ProcedureJson.Text(body, "clan");
        var clanAdmin = ProcedureJson.Text(body, "admin");
        _ = ProcedureJson.Bool(body, "vip");
        if (name.Length is 0 or > MaxNameLength || ProcedureJson.HasControl(name))
            throw ProcedureJson.Invalid(string.Create(CultureInfo.InvariantCulture, $"the room name must be 1 to {MaxNameLength} characters"));
        if (mode is not (0 or 1))
            throw ProcedureJson.Invalid("\"room\" must be 0 or 1");
        if (!string.IsNullOrEmpty(clan) || !string.IsNullOrEmpty(clanAdmin))
            throw ProcedureJson.Denied("clan rooms need a clan membership the server can confirm");
        if (!matches.IsKnownKind(RoomMatchHandler.Kind))
            return NoRoom;

        var user = await accounts.GetUserAsync(context.UserId) ?? throw new RpcException(Tasino.Protocol.Api.ErrorCodes.NotFound, "account not found");
        var vip = PlayerRecords.IsVip(AccountService.ParseObject(user.Metadata), time.NowMs());
        var admin = PlayerRecords.IsAdmin(settings, user.Username);
        var label = new JsonObject
        {
            ["name"] = name,
            ["room"] = mode,
            ["vip"] = vip,
            ["admin"] = admin,
            ["owner"] = context.UserId,
        }.ToJsonString();
        var parameters = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [RoomMatchHandler.NameParameter] = name,
            [RoomMatchHandler.ModeParameter] = mode.ToString(CultureInfo.InvariantCulture),
            [RoomMatchHandler.OwnerParameter] = context.UserId,
            [RoomMatchHandler.VipParameter] = vip ? "1" : "0",
        };
        var matchId = await matches.CreateAsync(RoomMatchHandler.Kind, RoomMatchHandler.MaxMembers, label, parameters, GetRoomsExistRpc.ListKey);
        await MatchStorage.WriteAsync(storage, context.UserId, MatchStorage.RoomKey, matchId);
        return matchId;
    }
}
