using System.Text.Json.Nodes;
using Tasino.Server.Accounts;
using Tasino.Server.Economy;
using Tasino.Server.Hosting;
using Tasino.Server.Matches;
using Tasino.Server.Procedures;
using Tasino.Server.Rooms;

namespace Tasino.Server.Profiles;

/// <summary>
/// The paid precise last-seen inquiry of "mainRPC" {"LastUserView": user id}: the user's last-seen moment ("LV", 0
/// when never stamped) and whether their last game ("Match"/"GameID") is a match that still runs, always at the
/// catalog's "lastView" price, whatever price the caller states.
/// </summary>
public sealed class LastSeenInquiry(
    AccountService accounts, WalletService wallet, IRoomAccounts rooms, MatchRegistry matches, ServerSettings settings,
    StoreCatalog? catalog = null)
{
    private readonly StoreCatalog _catalog = catalog ?? StoreCatalog.Load(settings.DataDirectory);

    public async Task<string> AskAsync(string viewerId, string targetId)
    {
        if (targetId.Length is 0 or > 128)
            throw ProcedureJson.Invalid("\"LastUserView\" must name a player");
        var target = await accounts.GetUserAsync(targetId) ?? throw new Rpc.RpcException(Tasino.Protocol.Api.ErrorCodes.NotFound, "no such player");
        var seen = AccountService.ParseObject(target.Metadata)["LV"] is JsonValue v && v.TryGetValue<double>(out var lv) ? (long)lv : 0;
        var game = await rooms.UnfinishedGameAsync(targetId) is { } gameId && await matches.Get(gameId).GetAsync() is not null ? 1 : 0;
        // Read first, charged last: a failure on the way costs nothing.
        await wallet.ChargeProfileAsync(viewerId, _catalog.PriceOf(StoreCatalog.LastViewPrice), MainRpc.LastUserViewKey);
        return new JsonObject { ["time"] = seen, ["game"] = game }.ToJsonString();
    }
}
