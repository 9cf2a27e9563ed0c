using Tasino.Protocol.Api;
using Tasino.Server.Ads;
using Tasino.Server.Http;
using Tasino.Server.Economy;
using Tasino.Server.Hosting;
using Tasino.Server.Rpc;

namespace Tasino.Server.Procedures;

/// <summary>
/// The rewarded-ad coin reward: {"coin", "gem", "responseId"}. "responseId" names a rewarded clip of our ad network
/// that this user watched to its end and has not spent yet (else refused); a positive amount only says which currency
/// is asked for; the server grants its own amount, after its cool-down and within its daily cap. Charges and
/// currencies the reward does not give are refused. Replies the JSON boolean true, or false while the reward waits
/// out its cool-down or has reached its daily cap (the view stays unspent then).
/// </summary>
internal sealed class SetWalletRpc(IServiceProvider services, ServerSettings settings, StoreCatalog? catalog = null) : IRpcHandler
{
    private readonly RewardService _rewards = ActivatorUtilities.GetServiceOrCreateInstance<RewardService>(services);
    private readonly AdViewStore _views = ActivatorUtilities.GetServiceOrCreateInstance<AdViewStore>(services);
    private readonly StoreCatalog _catalog = catalog ?? StoreCatalog.Load(settings.DataDirectory);

    public string Id => "setWallet";

    public async Task<string> HandleAsync(RpcContext context, string payload)
    {
        var body = ProcedureJson.Object(payload);
        var coin = ProcedureJson.Long(body, "coin");
        var gem = ProcedureJson.Long(body, "gem");
        var note = ProcedureJson.Text(body, "responseId");
        if (coin < 0 || gem < 0)
            throw ProcedureJson.Denied("the server charges only for what it sells");
        if (coin == 0 && gem == 0)
            throw ProcedureJson.Invalid("nothing asked for");
        var rule = _catalog.Rewards[StoreCatalog.AdReward];
        if ((coin > 0 && rule.Coins == 0) || (gem > 0 && rule.Gems == 0))
            throw ProcedureJson.Denied("this reward does not give that currency");
        return ProcedureJson.Boolean(await RewardClaim.TryAsync(_rewards, _views, context.UserId, StoreCatalog.AdReward, _catalog, note));
    }
}

internal static class RewardClaim
{
    /// <summary>False when the reward is not ready again or capped: a refused grant, which the app tells the player about.</summary>
    public static async Task<bool> TryAsync(RewardService rewards, AdViewStore views, string userId, string reward, StoreCatalog catalog, string? viewId)
    {
        try
        {
            await rewards.ClaimAsync(userId, reward, catalog, viewId, tx => views.ClaimAsync(userId, viewId, reward, tx));
            return true;
        }
        catch (ApiException e) when (e.Code is ErrorCodes.FailedPrecondition or ErrorCodes.ResourceExhausted)
        {
            return false;
        }
    }
}

/// <summary>
/// The rewarded-ad VIP time: {"day", "responseId"}, for a finished, unspent rewarded view as "setWallet". The stated
/// days are ignored; the server adds its own duration (5 minutes by default), after its cool-down and within its daily cap. Replies the JSON string "Finish", or the JSON boolean false while the
/// reward waits out its cool-down or has reached its daily cap.
/// </summary>
internal sealed class SetVipRpc(IServiceProvider services, ServerSettings settings, StoreCatalog? catalog = null) : IRpcHandler
{
    private readonly RewardService _rewards = ActivatorUtilities.GetServiceOrCreateInstance<RewardService>(services);
    private readonly AdViewStore _views = ActivatorUtilities.GetServiceOrCreateInstance<AdViewStore>(services);
    public const string Finished = "Finish";

    private readonly StoreCatalog _catalog = catalog ?? StoreCatalog.Load(settings.DataDirectory);

    public string Id => "setVip";

    public async Task<string> HandleAsync(RpcContext context, string payload)
    {
        var body = ProcedureJson.Object(payload);
        _ = ProcedureJson.Long(body, "day");
        var note = ProcedureJson.Text(body, "responseId");
        return await RewardClaim.TryAsync(_rewards, _views, context.UserId, StoreCatalog.VipAdReward, _catalog, note)
            ? ProcedureJson.String(Finished)
            : ProcedureJson.Boolean(false);
    }
}
