using System.Globalization;
using Microsoft.Extensions.Options;
using Tasino.Server.Hosting;
using Tasino.Server.Matches;
using Tasino.Server.Procedures;
using Tasino.Server.Rpc;

namespace Tasino.Server.Rooms;

/// <summary>
/// A new room: {"name", "room", "clan"?, "admin"?, "vip"}. The lobby's rules hold here too, for every kind: a name
/// of 3 to 15 characters without the app's name, no creation ban, the level gate, VIP for a private room (always named
/// "روم خصوصی"); VIP and operator rights come from the server's records, never from "vip". A "clan" asks for the
/// caller's clan room (<see cref="ClanRoomRequest"/>). Replies the room's match id as plain text, or "no" when no room
/// can be made now.
/// </summary>
internal sealed class CreateRoomRpc(MatchRegistry matches, IRoomAccounts accounts, ClanRoomRequest clanRooms, IOptions<RoomOptions> options, TimeProvider time)
    : IRpcHandler
{
    public const string NoRoom = "no";
    public const int MinNameLength = 3;
    public const int MaxNameLength = 15;

    /// <summary>The app's name in the spellings a room name may not carry (matched exactly, as the lobby does).</summary>
    private static readonly string[] AppNames = ["تاسینو", "tasino", "Tasino"];

    public string Id => "CreateRoomRpc";

    public async Task<string> HandleAsync(RpcContext context, string payload)
    {
        var body = ProcedureJson.Object(payload);
        // Every request names its room by the rules, the private kind and VIP callers too, before any branch.
        var asked = ProcedureJson.Text(body, "name") ?? throw ProcedureJson.Invalid("\"name\" must be a text");
        if (NameRefusal(asked) is { } refusal)
            throw ProcedureJson.Invalid(refusal);
        var mode = ProcedureJson.Long(body, "room");
        if (mode is not (0 or 1))
            throw ProcedureJson.Invalid("\"room\" must be 0 or 1");
        var isPublic = mode == 1;
        var name = isPublic ? asked : RoomState.PrivateName;
        if (!matches.IsKnownKind(RoomMatchHandler.Kind))
            return NoRoom;
        if (ProcedureJson.Text(body, "clan") is { Length: > 0 } clan)
            return await clanRooms.OpenAsync(context.UserId, clan);
        if (!string.IsNullOrEmpty(ProcedureJson.Text(body, "admin")))
            throw ProcedureJson.Denied("a room's manager is the server's choice");

        var user = await accounts.GetAsync(context.UserId) ?? throw new RpcException(Protocol.Api.ErrorCodes.NotFound, "account not found");
        if (user.IsBanned(RoomBans.Room, time.NowMs()))
            throw ProcedureJson.Denied("the account may not create rooms now");
        if (!user.Operator && user.Level < accounts.LevelGate(RoomFeatures.CreateRoom))
            throw ProcedureJson.Denied("the account's level is below the room gate");
        if (!isPublic && !user.Vip && !user.Operator)
            throw ProcedureJson.Denied("private rooms need VIP time");
        var parameters = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [RoomMatchHandler.NameParameter] = name,
            [RoomMatchHandler.ModeParameter] = mode.ToString(CultureInfo.InvariantCulture),
            [RoomMatchHandler.OwnerParameter] = context.UserId,
        };
        var matchId = await matches.CreateAsync(RoomMatchHandler.Kind, options.Value.MaxMembers, "", parameters,
            emptyGrace: options.Value.EmptyKeep);
        await accounts.RememberRoomAsync(context.UserId, matchId);
        return matchId;
    }

    /// <summary>Why a room may not be called this, or null.</summary>
    public static string? NameRefusal(string name)
    {
        if (name.Length is < MinNameLength or > MaxNameLength || name.Trim().Length < MinNameLength || ProcedureJson.HasControl(name))
            return string.Create(CultureInfo.InvariantCulture, $"the room name must be {MinNameLength} to {MaxNameLength} characters");
        if (AppNames.Any(n => name.Contains(n, StringComparison.Ordinal)))
            return "the room name may not carry the app's name";
        return null;
    }
}
