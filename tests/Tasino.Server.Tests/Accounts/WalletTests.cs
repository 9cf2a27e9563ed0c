/*
 * Tests the wallet's money rules directly on the server's services, with a fresh user for each
 * case. Balances are checked together with ledger rows, since an accepted change must leave
 * exactly one row and a refused or rolled-back one none. The tests cover the zero limit, racing
 * charges, a charge sharing a transaction with other writes, and the content of a ledger row.
 */
using System.Text.Json.Nodes;
using Dapper;
using Tasino.Server.Accounts;
using Tasino.Server.Data;
using Tasino.Server.Storage;

namespace Tasino.Server.Tests.Accounts;

[Collection(SharedServer.Name)]
public sealed class WalletTests(ServerFixture fixture)
{
    /// <summary>
    /// The client is needed only to create the account; the returned id stays usable after it is
    /// disposed.
    /// </summary>
    private async Task<string> NewUserAsync()
    {
        using var client = fixture.Client();
        await client.LoginAsync();
        return (await client.GetAsync("/v2/account", client.Json.ApiAccount)).User.Id;
    }

    private Task<long> LedgerRowsAsync(string userId) =>
        fixture.CountAsync("SELECT COUNT(*) FROM wallet_ledger WHERE user_id = @userId", new { userId });

    /// <summary>
    /// The cases rely on a new user starting with 500 coins: -500 leaves exactly zero and is
    /// accepted, while -501 would leave -1 and is refused. Changing the starting balance means
    /// changing these numbers.
    /// </summary>
    [Theory]
    [InlineData(-100, true)]
    [InlineData(-500, true)]
    [InlineData(-501, false)]
    [InlineData(250, true)]
    public async Task ChargesNeverGoBelowZero(long delta, bool accepted)
    {
        var wallet = fixture.Service<WalletService>();
        var userId = await NewUserAsync();
        var before = await wallet.GetAsync(userId);
        if (accepted)
        {
            var after = await wallet.ChangeAsync(userId, new Dictionary<string, long> { ["coin"] = delta }, "{\"reason\":\"test\"}");
            Assert.Equal(before["coin"] + delta, after["coin"]);
            Assert.Equal(before["gem"], after["gem"]);
            Assert.Equal(1, await LedgerRowsAsync(userId));
        }
        else
        {
            // The gem part alone would be acceptable. Pairing it with the coin charge shows that
            // one failing currency refuses the whole change, and the wallet comparison below would
            // reveal 5 stray gems.
            var refused = await Assert.ThrowsAsync<InsufficientFundsException>(() =>
                wallet.ChangeAsync(userId, new Dictionary<string, long> { ["gem"] = 5, ["coin"] = delta }));
            Assert.Equal("coin", refused.Currency);
            Assert.Equal(before, await wallet.GetAsync(userId));
            Assert.Equal(0, await LedgerRowsAsync(userId));
        }
    }

    [Fact]
    public async Task ConcurrentChargesSpendEachCoinOnce()
    {
        var wallet = fixture.Service<WalletService>();
        var userId = await NewUserAsync();
        var start = (await wallet.GetAsync(userId))["coin"];
        const long price = 100;
        // Five more attempts than the balance can pay for, so some must fail. With 500 coins at
        // 100 each, 10 tasks start, 5 succeed and 5 are refused.
        var attempts = (int)(start / price) + 5;
        var results = await Task.WhenAll(Enumerable.Range(0, attempts).Select(async _ =>
        {
            try
            {
                await wallet.ChangeAsync(userId, new Dictionary<string, long> { ["coin"] = -price });
                return true;
            }
            catch (InsufficientFundsException)
            {
                // Only a lack of funds counts as a lost attempt; another exception escapes through
                // WhenAll and fails the test.
                return false;
            }
        }));
        // Successes, remaining balance and ledger rows must agree. A charge lost to a race would
        // show up as too many successes or as a balance that does not match them.
        Assert.Equal(start / price, results.Count(ok => ok));
        Assert.Equal(start % price, (await wallet.GetAsync(userId))["coin"]);
        Assert.Equal(start / price, await LedgerRowsAsync(userId));
    }

    [Fact]
    public async Task ChargeAndActionCommitTogetherOrNotAtAll()
    {
        var database = fixture.Service<IDatabase>();
        var wallet = fixture.Service<WalletService>();
        var storage = fixture.Service<StorageService>();
        var accounts = fixture.Service<AccountService>();
        var userId = await NewUserAsync();
        var before = await wallet.GetAsync(userId);

        // The charge, the stored object and the metadata edit all receive the same tx, so the
        // exception thrown after them has to undo all three. Leaving tx out of one call would take
        // that write out of the shared rollback.
        await Assert.ThrowsAsync<InvalidOperationException>(() => database.InTransactionAsync<int>(async (_, tx) =>
        {
            await wallet.ChangeAsync(userId, new Dictionary<string, long> { ["coin"] = -50 }, null, tx);
            await storage.WriteAsServerAsync([new ServerStorageWrite("Bought", "thing", userId, "{}")], tx);
            await accounts.UpdateMetadataAsync(userId, m => m["S"] = 99, tx);
            throw new InvalidOperationException("the action failed");
        }));
        Assert.Equal(before, await wallet.GetAsync(userId));
        Assert.Equal(0, await LedgerRowsAsync(userId));
        Assert.Null(await storage.ReadAsServerAsync("Bought", "thing", userId));
        // The 99 written inside the failed transaction is gone and the earlier 0 is back.
        Assert.Equal(0, (int?)JsonNode.Parse((await accounts.GetUserAsync(userId))!.Metadata)!["S"]);

        await database.InTransactionAsync(async (_, tx) =>
        {
            await wallet.ChangeAsync(userId, new Dictionary<string, long> { ["coin"] = -50 }, null, tx);
            await storage.WriteAsServerAsync([new ServerStorageWrite("Bought", "thing", userId, "{}")], tx);
            return 0;
        });
        Assert.Equal(before["coin"] - 50, (await wallet.GetAsync(userId))["coin"]);
        Assert.Equal(1, await LedgerRowsAsync(userId));
        Assert.NotNull(await storage.ReadAsServerAsync("Bought", "thing", userId));
    }

    [Fact]
    public async Task LedgerRowRecordsTheChangeAndItsMetadata()
    {
        var wallet = fixture.Service<WalletService>();
        var userId = await NewUserAsync();
        await wallet.ChangeAsync(userId, new Dictionary<string, long> { ["gem"] = -3 }, "{\"item\":\"dice7\"}");
        // Expecting a single row also shows that creating the account adds nothing to the ledger.
        var row = Assert.Single(await wallet.LedgerAsync(userId));
        Assert.Equal(-3, (long?)JsonNode.Parse(row.Changeset)!["gem"]);
        Assert.Equal("dice7", (string?)JsonNode.Parse(row.Metadata)!["item"]);
    }
}
