using System.Data.Common;
using System.Text.Json.Nodes;
using Tasino.Protocol.Api;
using Tasino.Server.Accounts;
using Tasino.Server.Data;
using Tasino.Server.Hosting;
using Tasino.Server.Http;
using Tasino.Server.Storage;

namespace Tasino.Server.Economy;

/// <summary>What one granted claim gave.</summary>
public sealed record RewardGranted(string Kind, long Coins, long Gems, long VipUntilMs);

/// <summary>
/// Grants rewards by kind with the catalog's amounts, cool-down and daily cap. The claim record is a server-only
/// storage object, changed in the same transaction as the grant, so a refused claim changes nothing.
/// </summary>
public sealed class RewardService(IDatabase database, AccountService accounts, WalletService wallet, StorageService storage, TimeProvider time)
{
    public const string ClaimsCollection = "Rewards";
    public const string ClaimsKey = "Claims";
    private const long DayMs = 86_400_000;
    private const long MinuteMs = 60_000;

    /// <summary>Kinds whose next allowed time the app reads from its own data record, and under which asset name.</summary>
    private static readonly Dictionary<string, string> AssetOfKind = new(StringComparer.Ordinal) { [StoreCatalog.AdReward] = "Ad" };

    /// <param name="within">Runs in the claim's transaction once the account row is locked (e.g. spends what earned the
    /// reward); what it throws refuses the claim.</param>
    public Task<RewardGranted> ClaimAsync(string userId, string kind, StoreCatalog catalog, string? note, Func<DbTransaction, Task>? within = null)
    {
        if (!catalog.Rewards.TryGetValue(kind, out var rule))
            throw ApiException.BadRequest($"no reward of kind '{kind}'");
        return database.InTransactionAsync(async (_, tx) =>
        {
            var now = time.NowMs();
            long vipUntil = 0;
            // Changing the metadata locks the account row first: two claims of one user queue here.
            await accounts.UpdateMetadataAsync(userId, metadata =>
            {
                if (rule.VipMinutes <= 0)
                    return;
                var current = metadata["V"] is JsonValue v && v.TryGetValue<double>(out var until) ? (long)until : 0;
                vipUntil = Math.Max(current, now) + rule.VipMinutes * MinuteMs;
                metadata["V"] = vipUntil;
            }, tx);
            if (within is not null)
                await within(tx);

            var claims = await ReadClaimsAsync(userId, tx);
            var day = now / DayMs;
            var counts = claims["day"] is JsonValue d && d.TryGetValue<long>(out var storedDay) && storedDay == day
                ? claims["counts"] as JsonObject ?? []
                : [];
            var last = claims["last"] as JsonObject ?? [];
            var lastAt = last[kind] is JsonValue l && l.TryGetValue<long>(out var at) ? at : 0;
            var count = counts[kind] is JsonValue c && c.TryGetValue<int>(out var n) ? n : 0;
            var readyAt = lastAt + rule.CooldownSeconds * 1000L;
            if (lastAt > 0 && now < readyAt)
                throw ApiException.Precondition($"reward '{kind}' is not ready again yet");
            if (rule.DailyCap > 0 && count >= rule.DailyCap)
                throw ApiException.TooMany($"reward '{kind}' reached its daily cap");

            var grant = new Dictionary<string, long>(StringComparer.Ordinal);
            if (rule.Coins > 0) grant[StoreCatalog.Coin] = rule.Coins;
            if (rule.Gems > 0) grant[StoreCatalog.Gem] = rule.Gems;
            if (grant.Count > 0)
                await wallet.ChangeAsync(userId, grant, LedgerNote("reward", kind, note), tx);

            counts[kind] = count + 1;
            last[kind] = now;
            var record = new JsonObject { ["day"] = day, ["counts"] = counts.DeepClone(), ["last"] = last.DeepClone() };
            await storage.WriteAsServerAsync(
                [new ServerStorageWrite(ClaimsCollection, ClaimsKey, userId, record.ToJsonString(), StoragePermissionRead.NoRead)], tx);
            if (AssetOfKind.TryGetValue(kind, out var asset))
                await SetAssetTimeAsync(userId, asset, now + rule.CooldownSeconds * 1000L, tx);
            return new RewardGranted(kind, rule.Coins, rule.Gems, vipUntil);
        });
    }

    /// <summary>The ledger row's note: why the wallet changed. Client text is bounded and kept as data only.</summary>
    public static string LedgerNote(string reason, string item, string? clientNote = null)
    {
        const int maxNote = 128;
        var note = new JsonObject { ["reason"] = reason, ["item"] = item };
        if (!string.IsNullOrEmpty(clientNote))
            note["responseId"] = clientNote.Length > maxNote ? clientNote[..maxNote] : clientNote;
        return note.ToJsonString();
    }

    private async Task<JsonObject> ReadClaimsAsync(string userId, DbTransaction tx)
    {
        var row = await storage.ReadAsServerAsync(ClaimsCollection, ClaimsKey, userId, tx);
        return row is null ? [] : AccountService.ParseObject(row.Value);
    }

    private Task SetAssetTimeAsync(string userId, string asset, long atMs, DbTransaction tx) =>
        UserDataRecord.UpdateAsync(storage, userId, data =>
        {
            if (data["assets"] is not JsonObject assets)
                data["assets"] = assets = [];
            assets[asset] = (double)atMs;
        }, tx);
}
