using Microsoft.Extensions.Options;
using Tasino.Server.Data;
using Tasino.Server.Economy;
using Tasino.Server.Hosting;
using Tasino.Server.Leaderboards;
using Tasino.Server.Rpc;

namespace Tasino.Server.Procedures;

/// <summary>"getSystemData": every key of the app-wide data, each value a JSON text.</summary>
internal sealed class GetSystemDataRpc(
    IDatabase database, TimeProvider time, ServerSettings settings, ILoggerFactory logs,
    StoreCatalog? catalog = null, IOptions<LeaderboardOptions>? weeks = null, BoardWinners? winners = null) : IRpcHandler
{
    private readonly SystemData _data = new(
        settings, catalog ?? StoreCatalog.Load(settings.DataDirectory), new ProfileStrips(database, time),
        weeks?.Value ?? new LeaderboardOptions(), logs.CreateLogger<SystemData>());

    public string Id => "getSystemData";

    public async Task<string> HandleAsync(RpcContext context, string payload)
    {
        var data = await _data.AllAsync(context.CallerBaseAddress);
        // the resets' winners and the reward rules lie over the operator's file
        if (winners is not null)
            data["winners"] = (await winners.ReadAsync(System.Text.Json.Nodes.JsonNode.Parse(data["winners"])!.AsObject())).ToJsonString();
        return ProcedureJson.Texts(data);
    }
}

/// <summary>"getProfilesData": the home profile strips alone, for their periodic refresh.</summary>
internal sealed class GetProfilesDataRpc(IDatabase database, TimeProvider time) : IRpcHandler
{
    private readonly ProfileStrips _profiles = new(database, time);

    public string Id => "getProfilesData";

    public async Task<string> HandleAsync(RpcContext context, string payload) =>
        ProcedureJson.Texts(await _profiles.ReadAsync());
}
