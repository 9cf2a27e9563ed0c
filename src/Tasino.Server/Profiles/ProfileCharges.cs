using System.Data.Common;
using Tasino.Server.Accounts;
using Tasino.Server.Economy;

namespace Tasino.Server.Profiles;

public static class ProfileCharges
{
    /// <summary>
    /// Charges a profile action's catalog price, with its ledger row {"reason":"profile","item"}, inside
    /// <paramref name="transaction"/> when given. Nothing for a free action; too little → 409 code 9, nothing changed.
    /// </summary>
    public static async Task ChargeProfileAsync(this WalletService wallet, string userId, Price price, string item, DbTransaction? transaction = null)
    {
        if (price.Amount > 0)
            await wallet.ChangeAsync(userId, new Dictionary<string, long> { [price.Currency] = -price.Amount },
                RewardService.LedgerNote("profile", item), transaction);
    }
}
