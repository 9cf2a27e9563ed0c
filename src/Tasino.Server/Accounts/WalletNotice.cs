using System.Text.Json.Nodes;
using Tasino.Server.Economy;
using Tasino.Server.Notifications;

namespace Tasino.Server.Accounts;

/// <summary>The live Wallet notification (code 2) the home screen updates its coin and gem counters from; sent by
/// <see cref="WalletService"/> after each change has committed.</summary>
public sealed class WalletNotice(NotificationService notifications, ILogger<WalletNotice> log)
{
    public const int WalletCode = 2;
    public const string Subject = "wallet";

    public static string Content(IReadOnlyDictionary<string, long> previous, IReadOnlyDictionary<string, long> updated) =>
        new JsonObject
        {
            ["previous"] = Amounts(previous),
            ["updated"] = Amounts(updated),
        }.ToJsonString();

    /// <summary>The wallet before a change, from the wallet after it and the change.</summary>
    public static Dictionary<string, long> Before(IReadOnlyDictionary<string, long> updated, IReadOnlyDictionary<string, long> change)
    {
        var before = new Dictionary<string, long>(updated, StringComparer.Ordinal);
        foreach (var (currency, delta) in change)
            before[currency] = before.GetValueOrDefault(currency) - delta;
        return before;
    }

    /// <summary>Sent after the change committed; a failed push never undoes the change.</summary>
    public async Task SendAsync(string userId, IReadOnlyDictionary<string, long> previous, IReadOnlyDictionary<string, long> updated)
    {
        try
        {
            await notifications.SendAsync(userId, WalletCode, Subject, Content(previous, updated), persistent: false);
        }
        catch (Exception e)
        {
            log.LogWarning("Wallet notification not sent: {Type}", e.GetType().Name);
        }
    }

    private static JsonObject Amounts(IReadOnlyDictionary<string, long> wallet) => new()
    {
        [StoreCatalog.Coin] = wallet.GetValueOrDefault(StoreCatalog.Coin),
        [StoreCatalog.Gem] = wallet.GetValueOrDefault(StoreCatalog.Gem),
    };
}
