using System.Text.Json.Nodes;
using Microsoft.Extensions.Options;
using Tasino.Server.Accounts;
using Tasino.Server.Data;
using Tasino.Server.Economy;
using Tasino.Server.Hosting;
using Tasino.Server.Http;
using Tasino.Server.Procedures;
using Tasino.Server.Rpc;

namespace Tasino.Server.Profiles;

/// <summary>
/// "hotProfile" (payload ignored): the caller, with a verified mobile, pays the "hotP" price and their profile is hot
/// until max(now, the end of an earlier purchase) + <see cref="ProfileOptions.HotPeriod"/>: metadata "HP", which the
/// home strips ("hotProfiles", "profilesInfo") read. Replies the JSON string "true".
/// </summary>
internal sealed class HotProfileRpc(
    IDatabase database, WalletService wallet, PlayerStandings standings, IOptions<ProfileOptions> options, TimeProvider time,
    ServerSettings settings, StoreCatalog? catalog = null) : IRpcHandler
{
    private readonly StoreCatalog _catalog = catalog ?? StoreCatalog.Load(settings.DataDirectory);

    public string Id => "hotProfile";

    public async Task<string> HandleAsync(RpcContext context, string payload)
    {
        var userId = context.UserId;
        await standings.RequireAsync(userId, ban: null);
        return await database.InTransactionAsync(async (connection, tx) =>
        {
            var user = await UserRepository.GetAsync(connection, userId, tx, forUpdate: true, database.Dialect)
                       ?? throw ApiException.NotFound("account not found");
            await wallet.ChargeProfileAsync(userId, _catalog.PriceOf(StoreCatalog.HotProfilePrice), StoreCatalog.HotProfilePrice, tx);
            var now = time.NowMs();
            var metadata = AccountService.ParseObject(user.Metadata);
            var until = metadata[ProfileStrips.HotUntilKey] is JsonValue v && v.TryGetValue<double>(out var hp) ? (long)hp : 0;
            metadata[ProfileStrips.HotUntilKey] = Math.Max(now, until) + (long)options.Value.HotPeriod.TotalMilliseconds;
            await UserRepository.UpdateMetadataAsync(connection, userId, metadata.ToJsonString(), now, tx);
            return MainRpc.Done;
        });
    }
}
