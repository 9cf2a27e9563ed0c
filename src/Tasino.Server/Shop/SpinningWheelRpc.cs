using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Tasino.Server.Accounts;
using Tasino.Server.Data;
using Tasino.Server.Economy;
using Tasino.Server.Hosting;
using Tasino.Server.Http;
using Tasino.Server.Procedures;
using Tasino.Server.Rpc;
using Tasino.Server.Storage;

namespace Tasino.Server.Shop;

/// <summary>
/// One turn of the prize wheel: {"coefficient": n}. The server draws a sector by the catalogue's weights, grants its
/// coins, writes the ledger row and the next allowed time ("assets"."Wheel") in one transaction. Replies a JSON
/// string holding {"index", "amount", "time", "coefficient"}, or only {"time"} while the wheel cools down. The
/// client's coefficient never multiplies a prize: a doubled prize would be a grant on the client's word.
/// </summary>
internal sealed class SpinningWheelRpc(
    IDatabase database, WalletService wallet, StorageService storage, TimeProvider time, ServerSettings settings, StoreCatalog? catalog = null)
    : IRpcHandler
{
    public const string WheelAsset = "Wheel";
    private readonly StoreCatalog _catalog = catalog ?? StoreCatalog.Load(settings.DataDirectory);

    public string Id => "spinningWheel";

    public Task<string> HandleAsync(RpcContext context, string payload)
    {
        _ = ProcedureJson.Long(ProcedureJson.Object(payload), "coefficient", 1);
        var rule = _catalog.Wheel;
        return database.InTransactionAsync(async (connection, tx) =>
        {
            _ = await UserRepository.GetAsync(connection, context.UserId, tx, forUpdate: true, database.Dialect)
                ?? throw ApiException.NotFound("account not found");
            var now = time.NowMs();
            var data = await UserDataRecord.ReadAsync(storage, context.UserId, tx);
            var readyAt = data["assets"]?[WheelAsset] is JsonValue v && v.TryGetValue<double>(out var at) ? at : 0;
            if (now < readyAt)
                return ProcedureJson.String(new JsonObject { ["time"] = readyAt }.ToJsonString());

            var index = Draw(rule.Sectors);
            var coins = rule.Sectors[index].Coins;
            double next = now + rule.CooldownSeconds * 1000L;
            if (coins > 0)
                await wallet.ChangeAsync(context.UserId, new Dictionary<string, long> { [StoreCatalog.Coin] = coins },
                    RewardService.LedgerNote("wheel", index.ToString(CultureInfo.InvariantCulture)), tx);
            await UserDataRecord.UpdateAsync(storage, context.UserId, d =>
            {
                if (d["assets"] is not JsonObject assets)
                    d["assets"] = assets = [];
                assets[WheelAsset] = next;
            }, tx);
            return ProcedureJson.String(new JsonObject
            {
                ["index"] = index,
                ["amount"] = coins,
                ["time"] = next,
                ["coefficient"] = 1,
            }.ToJsonString());
        });
    }

    /// <summary>A sector with chance weight / total, from the cryptographic generator.</summary>
    public static int Draw(IReadOnlyList<WheelSector> sectors)
    {
        var total = (int)sectors.Sum(s => (long)s.Weight);
        var pick = RandomNumberGenerator.GetInt32(total);
        for (var i = 0; i < sectors.Count; i++)
        {
            pick -= sectors[i].Weight;
            if (pick < 0)
                return i;
        }
        return sectors.Count - 1;
    }
}
