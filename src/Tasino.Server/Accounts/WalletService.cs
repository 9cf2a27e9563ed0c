/*
 * Applies signed changes to a wallet, a JSON object of amounts by currency on the user row, and
 * reads balances and ledger rows. ChangeAsync checks its input and picks the caller's transaction
 * or a new one; ChangeInAsync then reads the row for update, computes the new amounts, stores
 * them, hands the notification to AfterCommit and inserts the ledger row. The amounts are all
 * computed in memory first, so a refusal for one currency comes before anything is written.
 */
using System.Data.Common;
using System.Text.Json;
using System.Text.Json.Nodes;
using Dapper;
using Tasino.Protocol.Api;
using Tasino.Server.Data;
using Tasino.Server.Hosting;
using Tasino.Server.Http;

namespace Tasino.Server.Accounts;

/// <summary>Refused because an amount would go below zero. Nothing was changed.</summary>
public sealed class InsufficientFundsException(string currency)
    : ApiException(StatusCodes.Status409Conflict, ErrorCodes.FailedPrecondition, $"not enough {currency}")
{
    public string Currency { get; } = currency;
}

/// <summary>
/// The only way wallets change. Each change writes its ledger row in the same transaction, and once that has
/// committed the owner gets a live Wallet notification.
/// To charge for an action, run both inside <see cref="IDatabase.InTransactionAsync{T}"/> and pass the transaction:
/// <code>await db.InTransactionAsync(async (c, tx) => { await wallet.ChangeAsync(uid, new() { ["coin"] = -price }, null, tx); ...action...; return x; });</code>
/// </summary>
public sealed class WalletService(IDatabase database, TimeProvider time, WalletNotice? notice = null)
{
    /// <summary>
    /// Returns the whole wallet after the change, including currencies the changeset does not name.
    /// With a transaction passed in, the result is final only once the caller commits.
    /// </summary>
    public Task<IReadOnlyDictionary<string, long>> ChangeAsync(
        string userId, IReadOnlyDictionary<string, long> changeset, string? metadataJson = null, DbTransaction? transaction = null)
    {
        if (changeset.Count == 0)
            throw ApiException.BadRequest("empty wallet change");
        // Checked before a transaction is opened, so bad metadata is refused without touching the
        // database.
        var metadata = metadataJson is null ? "{}" : CheckObject(metadataJson);
        if (transaction is not null)
            return ChangeInAsync(transaction.Connection!, transaction, userId, changeset, metadata);
        return database.InTransactionAsync((connection, tx) => ChangeInAsync(connection, tx, userId, changeset, metadata));
    }

    private async Task<IReadOnlyDictionary<string, long>> ChangeInAsync(
        DbConnection connection, DbTransaction transaction, string userId, IReadOnlyDictionary<string, long> changeset, string metadata)
    {
        var user = await UserRepository.GetAsync(connection, userId, transaction, forUpdate: true, database.Dialect)
                   ?? throw ApiException.NotFound("account not found");
        var wallet = Read(user.Wallet);
        foreach (var (currency, delta) in changeset)
        {
            // A currency the wallet lacks leaves amount at 0, so a credit adds it and a charge is
            // refused.
            wallet.TryGetValue(currency, out var amount);
            // An overflow throws OverflowException instead of wrapping round. With 500 coins, a
            // change of -500 leaves 0 and is allowed, while -600 gives -100 and is refused below.
            var updated = checked(amount + delta);
            if (updated < 0)
                throw new InsufficientFundsException(currency);
            wallet[currency] = updated;
        }
        var now = time.NowMs();
        await UserRepository.UpdateWalletAsync(connection, userId, Write(wallet), now, transaction);
        if (notice is not null)
        {
            // The notification works on a copy because wallet itself is handed back to the caller.
            // The earlier amounts are derived from it: 380 coins after a change of -120 give 380 +
            // 120 = 500 before.
            var updated = new Dictionary<string, long>(wallet, StringComparer.Ordinal);
            await AfterCommit.RunAsync(() => notice.SendAsync(userId, WalletNotice.Before(updated, changeset), updated));
        }
        // The row holds the signed changes and not the resulting balances.
        await connection.ExecuteAsync(
            "INSERT INTO wallet_ledger (id, user_id, changeset, metadata, create_time) VALUES (@Id, @UserId, @Changeset, @Metadata, @CreateTime)",
            new LedgerRow
            {
                Id = Guid.NewGuid().ToString(),
                UserId = userId,
                Changeset = Write(changeset),
                Metadata = metadata,
                CreateTime = now,
            }, transaction);
        return wallet;
    }

    public async Task<IReadOnlyDictionary<string, long>> GetAsync(string userId)
    {
        await using var connection = await database.OpenAsync();
        var user = await UserRepository.GetAsync(connection, userId) ?? throw ApiException.NotFound("account not found");
        return Read(user.Wallet);
    }

    /// <summary>
    /// Oldest first. The id only gives rows of the same millisecond a stable order; being random,
    /// it does not say which came first.
    /// </summary>
    public async Task<IReadOnlyList<LedgerRow>> LedgerAsync(string userId)
    {
        await using var connection = await database.OpenAsync();
        return (await connection.QueryAsync<LedgerRow>(
            "SELECT id, user_id, changeset, metadata, create_time FROM wallet_ledger WHERE user_id = @userId ORDER BY create_time, id",
            new { userId })).AsList();
    }

    /// <summary>
    /// Members that are not whole numbers within the range of long are skipped:
    /// {"coin":500,"gem":"x"} yields coin alone. Text that is not a JSON object yields an empty
    /// wallet.
    /// </summary>
    internal static Dictionary<string, long> Read(string json)
    {
        var result = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var (name, node) in AccountService.ParseObject(json))
            if (node is JsonValue value && value.TryGetValue<long>(out var amount))
                result[name] = amount;
        return result;
    }

    private static string Write(IEnumerable<KeyValuePair<string, long>> amounts)
    {
        var json = new JsonObject();
        foreach (var (name, amount) in amounts)
            json[name] = amount;
        return json.ToJsonString();
    }

    /// <summary>
    /// Returns the text serialised again, so the ledger does not keep the caller's spacing.
    /// Malformed text and valid JSON that is not an object, null included, end in the same error.
    /// </summary>
    private static string CheckObject(string json)
    {
        try
        {
            return JsonNode.Parse(json) is JsonObject o ? o.ToJsonString() : throw ApiException.BadRequest("wallet metadata must be a JSON object");
        }
        catch (JsonException)
        {
            throw ApiException.BadRequest("wallet metadata must be a JSON object");
        }
    }
}
