/*
 * Checks through RPC and socket that a clan's members share one room, that a player outside the
 * clan can neither open, enter nor see it, and that a blocked clan is refused one. The tests take
 * new players from the shared fixture, found a clan over HTTP, and only then call CreateRoomRpc
 * with the payload Ask builds. Players and clans are made anew in each test, so neither depends on
 * what the other left on the server.
 */
using System.Net;
using System.Text.Json.Nodes;
using Tasino.Protocol;
using Tasino.Protocol.Api;
using Tasino.Server.Tests.Rooms;
using static Tasino.Server.Tests.Groups.ClansFixture;

namespace Tasino.Server.Tests.Groups;

[Collection(ClansServer.Name)]
public sealed class ClanRoomTests(ClansFixture server)
{
    /// <summary>
    /// The clan goes in by its Name, not its Id, so the caller passes the group the server
    /// returned.
    /// </summary>
    private static string Ask(ApiGroup clan, string admin = "") =>
        new JsonObject { ["name"] = "Lions of east", ["room"] = 0, ["clan"] = clan.Name, ["admin"] = admin }.ToJsonString();

    [Fact]
    public async Task Members_share_the_clans_one_room_and_others_stay_out()
    {
        await using var a = await server.ClanPlayerAsync();
        await using var b = await server.ClanPlayerAsync();
        await using var d = await server.ClanPlayerAsync();
        var clan = await FoundAsync(a);
        await JoinAsync(b, clan);

        // the payload's "admin" names nobody the server takes
        var roomId = await server.RpcPayloadAsync(a.Client, "CreateRoomRpc", Ask(clan, admin: d.UserId));
        // A second member's create call must give back the id of the room already open, not that
        // of a new one.
        Assert.Equal(roomId, await server.RpcPayloadAsync(b.Client, "CreateRoomRpc", Ask(clan)));
        Assert.NotNull((await a.Socket.JoinAsync(roomId)).Match);
        var state = (await a.Socket.WaitForDataAsync(m => m.OpCode == MatchOpCodes.State, "the clan room's State")).MatchData!;
        Assert.True((bool)RoomsFixture.Json(state)["Clan"]!);

        // The RPC payload is a JSON string that itself holds JSON text: the outer parse yields the
        // string, the inner one the object with the room lists.
        var overview = JsonNode.Parse(JsonNode.Parse(await server.RpcPayloadAsync(b.Client, "GetRoomsExist", """{"CID":"x"}"""))!.GetValue<string>())!;
        Assert.Equal(roomId, (string?)Assert.Single(overview["Clan"]!.AsArray())!["matchId"]);
        Assert.Contains(overview["ClanRooms"]!.AsArray(), r => (string?)r!["matchId"] == roomId);
        Assert.DoesNotContain(overview["Rooms"]!.AsArray(), r => (string?)r!["matchId"] == roomId);

        // d is in no clan: it asks in vain, cannot enter and sees no clan room
        Assert.Equal(ErrorCodes.PermissionDenied, (await d.Client.RpcAsync("CreateRoomRpc", Ask(clan))).Error().Code);
        Assert.Null((await d.Socket.JoinAsync(roomId)).Match);
        var outside = JsonNode.Parse(JsonNode.Parse(await server.RpcPayloadAsync(d.Client, "GetRoomsExist", "{}"))!.GetValue<string>())!;
        Assert.Empty(outside["Clan"]!.AsArray());

        // a clan room is nobody's way back home
        var last = await a.Client.ReadAsync(new StorageObjectId { Collection = "Match", Key = "RoomID", UserId = a.UserId });
        // Holds both when nothing is stored under the key and when the stored value names some
        // other room.
        Assert.DoesNotContain(last, o => o.Value.Contains(roomId, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_blocked_clan_opens_no_room()
    {
        await using var a = await server.ClanPlayerAsync();
        var clan = await FoundAsync(a);
        // The block is set through the service, ending an hour from now in Unix milliseconds, so
        // it is still running when the request below arrives.
        await server.Service<Tasino.Server.Groups.GroupService>().BlockAsync(clan.Id, DateTimeOffset.UtcNow.AddHours(1).ToUnixTimeMilliseconds());
        Assert.Equal(ErrorCodes.PermissionDenied, (await a.Client.RpcAsync("CreateRoomRpc", Ask(clan))).Error().Code);
    }
}
