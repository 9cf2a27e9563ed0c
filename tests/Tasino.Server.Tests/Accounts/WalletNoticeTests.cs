/*
 * Follows wallet changes to the notices pushed to the owner, using the fixture's push record as
 * the witness. One test runs changes inside a transaction that fails and then one that commits;
 * the other lets the wallet service make a change without a caller's transaction.
 */
using System.Text.Json;
using Tasino.Server.Accounts;
using Tasino.Server.Data;
using Tasino.Server.Tests.Ludo.Services;

namespace Tasino.Server.Tests.Accounts;

/// <summary>Every committed wallet change tells its owner once, with the wallet before and after; a rolled-back one tells nobody.</summary>
[Collection(LudoServer.Name)]
public sealed class WalletNoticeTests(LudoServerFixture fixture)
{
    private WalletService Wallet => fixture.Service<WalletService>();

    /// <summary>
    /// Filters by code so that other notices to the same user do not disturb the counts.
    /// </summary>
    private List<JsonElement> WalletNotices(string userId) =>
        [.. fixture.Push.To(userId).Where(n => n.GetProperty("code").GetInt32() == WalletNotice.WalletCode)];

    /// <summary>
    /// The notice's content is itself JSON held in a string, so it is parsed a second time before
    /// the "previous" or "updated" part is picked.
    /// </summary>
    private static (long Coin, long Gem) Amounts(JsonElement notice, string part)
    {
        var content = JsonDocument.Parse(notice.GetProperty("content").GetString()!).RootElement.GetProperty(part);
        return (content.GetProperty("coin").GetInt64(), content.GetProperty("gem").GetInt64());
    }

    [Fact]
    public async Task A_change_inside_a_transaction_is_told_once_after_it_commits_and_not_at_all_when_it_is_rolled_back()
    {
        var (user, _) = await fixture.NewUserAsync();
        await fixture.SetWalletAsync(user, coins: 100, gems: 10);

        // The type argument is spelled out because the lambda only throws and gives the compiler
        // no result type to infer.
        await Assert.ThrowsAsync<InvalidOperationException>(() => fixture.Service<IDatabase>().InTransactionAsync<int>(async (_, tx) =>
        {
            await Wallet.ChangeAsync(user, new Dictionary<string, long> { ["coin"] = 50 }, null, tx);
            throw new InvalidOperationException("the action it paid for failed");
        }));
        // Also shows that setting up the wallet sent no notice, so the single notice expected
        // later can only come from the committed change.
        Assert.Empty(WalletNotices(user));
        Assert.Equal(100, (await Wallet.GetAsync(user))["coin"]);

        await fixture.Service<IDatabase>().InTransactionAsync(async (_, tx) =>
        {
            await Wallet.ChangeAsync(user, new Dictionary<string, long> { ["coin"] = -30 }, null, tx);
            // nothing is told before the commit
            Assert.Empty(WalletNotices(user));
            return 0;
        });
        var notice = Assert.Single(WalletNotices(user));
        // 100 coins less 30 gives 70. The 10 gems did not change but still appear in both parts.
        Assert.Equal(((100L, 10L), (70L, 10L)), (Amounts(notice, "previous"), Amounts(notice, "updated")));
        Assert.Equal("00000000-0000-0000-0000-000000000000", notice.GetProperty("sender_id").GetString());
    }

    [Fact]
    public async Task A_change_on_its_own_is_told_once()
    {
        var (user, _) = await fixture.NewUserAsync();
        await fixture.SetWalletAsync(user, coins: 0, gems: 5);
        await Wallet.ChangeAsync(user, new Dictionary<string, long> { ["gem"] = 3 });
        // No transaction is passed here, so the notice must already be there when ChangeAsync has
        // finished.
        var notice = Assert.Single(WalletNotices(user));
        Assert.Equal(((0L, 5L), (0L, 8L)), (Amounts(notice, "previous"), Amounts(notice, "updated")));
    }
}
