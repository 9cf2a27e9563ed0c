/*
 * Runs procedures on a server from whose service collection the catalog, the reward service and
 * two match kinds have been removed. The fixture strips the registrations before the server
 * starts, and the test then calls the wheel, a Ludo match and a room over the normal client. The
 * wheel must still pay from the built-in defaults, and the other two must answer with their "none"
 * payloads.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Tasino.Server.Accounts;
using Tasino.Server.Economy;
using Tasino.Server.Ludo;
using Tasino.Server.Matches;
using Tasino.Server.Procedures;
using Tasino.Server.Rooms;

namespace Tasino.Server.Tests.Procedures;

/// <summary>A server without the catalog and reward services and without the Ludo and room match kinds.</summary>
public sealed class UnwiredServerFixture : ServerFixture
{
    /// <summary>
    /// Removal reaches only registrations that are already in the collection, so this has to run
    /// after the server has added its own.
    /// </summary>
    protected override void ConfigureServices(IServiceCollection services)
    {
        services.RemoveAll<StoreCatalog>();
        services.RemoveAll<RewardService>();
        // Only kinds registered as ready instances can be matched by name. ToList ends the query
        // before the loop removes from the collection it reads.
        foreach (var kind in services.Where(d => d.ServiceType == typeof(MatchKind)
                     && d.ImplementationInstance is MatchKind { Name: LudoMatchHandler.Kind or RoomMatchHandler.Kind }).ToList())
            services.Remove(kind);
    }
}

public sealed class UnwiredServerTests(UnwiredServerFixture fx) : IClassFixture<UnwiredServerFixture>
{
    [Fact]
    public async Task Procedures_fall_back_to_the_built_in_catalog_and_answer_no_for_matches_they_cannot_host()
    {
        using var client = fx.Client();
        await client.LoginAsync();

        var turn = await (await client.RpcAsync("spinningWheel", """{"coefficient":1}""")).ReadAsync(client.Json.RpcReply);
        var match = await (await client.RpcAsync("JoinOrCreateLudoMatchRpc", """{"public":true,"label":"PublicSoloModern","modern":true,"team":false,"players":2}"""))
            .ReadAsync(client.Json.RpcReply);
        var room = await (await client.RpcAsync("CreateRoomRpc", """{"name":"room","room":1,"vip":false}""")).ReadAsync(client.Json.RpcReply);

        // The payload is a JSON string that holds the prize as JSON, so it is unwrapped before
        // parsing.
        var prize = JsonNode.Parse(System.Text.Json.JsonSerializer.Deserialize<string>(turn.Payload)!)!;
        var wallet = JsonNode.Parse((await client.GetAsync("/v2/account", client.Json.ApiAccount)).Wallet)!;
        // The draw is random, so the expected amount is looked up by the returned index.
        Assert.Equal(StoreCatalog.Defaults().Wheel.Sectors[(int)prize["index"]!].Coins, (long)prize["amount"]!);
        // Starting coins plus the prize, with nothing deducted: the turn is free and is really
        // booked.
        Assert.Equal(NewAccountDefaults.StartingCoins + (long)prize["amount"]!, (long)wallet["coin"]!);
        Assert.Equal(JoinOrCreateLudoMatchRpc.NoMatch, match.Payload);
        Assert.Equal(CreateRoomRpc.NoRoom, room.Payload);
    }
}
