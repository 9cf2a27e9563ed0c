/*
 * Checks paid helps against the real economy service, database and wallet of the shared fixture. A
 * successful charge must show in three places: the balance, one ledger row and one pushed notice.
 * A refused charge must leave the database as it was. The last test joins the charge to a running
 * game, which asks for the price, waits for the wallet and is then called again to act.
 */
using System.Text.Json;
using Dapper;
using Tasino.Server.Accounts;
using Tasino.Server.Data;
using Tasino.Server.Economy;
using Tasino.Server.Ludo;
using Tasino.Server.Ludo.Services;
using static Tasino.Server.Tests.Ludo.LudoTestKit;

namespace Tasino.Server.Tests.Ludo.Services;

/// <summary>
/// xUnit does not run the tests of one collection at the same time. The comparisons of the whole
/// database below need that, since another test in this collection could otherwise write between
/// the two digests.
/// </summary>
[Collection(LudoServer.Name)]
public sealed class LudoChargeTests(LudoServerFixture fixture)
{
    /// <summary>
    /// Expected prices come from the default options, so a changed default moves the expectation
    /// with it.
    /// </summary>
    private static readonly LudoOptions Prices = new();

    private ILudoEconomy Economy => fixture.Service<ILudoEconomy>();

    private async Task<IReadOnlyList<LedgerRow>> LedgerAsync(string userId)
    {
        await using var connection = await fixture.Service<IDatabase>().OpenAsync();
        return (await connection.QueryAsync<LedgerRow>(
            "SELECT id, user_id, changeset, metadata, create_time FROM wallet_ledger WHERE user_id = @userId ORDER BY create_time", new { userId })).AsList();
    }

    /// <summary>
    /// The heart reset price is taken from the store catalog and not from the Ludo options like the
    /// others. Each entry also fixes which currency the purchase uses.
    /// </summary>
    public static TheoryData<LudoPurchase, LudoCurrency, int> Charges => new()
    {
        { LudoPurchase.ReRoll, LudoCurrency.Coins, Prices.ReRollPrice },
        { LudoPurchase.Bomb, LudoCurrency.Coins, Prices.BombPrice },
        { LudoPurchase.HeartReset, LudoCurrency.Coins, StoreCatalog.Defaults().HeartReset },
        { LudoPurchase.Gift, LudoCurrency.Gems, Prices.GiftGems },
        { LudoPurchase.DeleteMessages, LudoCurrency.Gems, Prices.DeleteMessagesPrice },
    };

    [Theory]
    [MemberData(nameof(Charges))]
    public async Task A_paid_help_takes_exactly_its_price_with_one_ledger_row_and_a_wallet_notice(LudoPurchase purchase, LudoCurrency currency, int price)
    {
        var (user, _) = await fixture.NewUserAsync();
        await fixture.SetWalletAsync(user, coins: 300, gems: 30);
        // Setting up the account and wallet may leave ledger rows of its own, so these are counted
        // and skipped later.
        var ledgerBefore = (await LedgerAsync(user)).Count;

        Assert.True(await Economy.TryChargeAsync(user, "match-a", new LudoCharge(purchase, price, currency)));

        var wallet = await fixture.Service<WalletService>().GetAsync(user);
        (long coins, long gems) = currency == LudoCurrency.Coins ? (300L - price, 30L) : (300L, 30L - price);
        Assert.Equal((coins, gems), (wallet["coin"], wallet["gem"]));
        // Rows are ordered by creation time, so what remains after skipping the old ones is what
        // the charge added. Single fails on a double entry too.
        var row = Assert.Single((await LedgerAsync(user)).Skip(ledgerBefore));
        var reason = JsonDocument.Parse(row.Metadata).RootElement;
        Assert.Equal((purchase.ToString(), "match-a"), (reason.GetProperty("purchase").GetString(), reason.GetProperty("matchId").GetString()));

        // Other notices to this user are allowed; only the wallet code must occur exactly once.
        var notice = Assert.Single(fixture.Push.To(user), n => n.GetProperty("code").GetInt32() == WalletNotice.WalletCode);
        // The content is JSON text inside the notice, so it needs a parse of its own.
        var content = JsonDocument.Parse(notice.GetProperty("content").GetString()!).RootElement;
        Assert.Equal((300L, 30L), (content.GetProperty("previous").GetProperty("coin").GetInt64(), content.GetProperty("previous").GetProperty("gem").GetInt64()));
        Assert.Equal((coins, gems), (content.GetProperty("updated").GetProperty("coin").GetInt64(), content.GetProperty("updated").GetProperty("gem").GetInt64()));
    }

    /// <summary>
    /// Covers one coin too few (19 for 20), an empty purse, and 1 gem for a price of 2, where 1000
    /// coins must not help out. Prices of 0 and -20 are refused even with plenty of coins;
    /// subtracting -20 would add 20 to the wallet.
    /// </summary>
    [Theory]
    [InlineData(LudoPurchase.ReRoll, LudoCurrency.Coins, 20, 19, 100)]
    [InlineData(LudoPurchase.Bomb, LudoCurrency.Coins, 40, 0, 100)]
    [InlineData(LudoPurchase.Gift, LudoCurrency.Gems, 2, 1000, 1)]
    [InlineData(LudoPurchase.ReRoll, LudoCurrency.Coins, 0, 1000, 100)]
    [InlineData(LudoPurchase.ReRoll, LudoCurrency.Coins, -20, 1000, 100)]
    public async Task A_wallet_that_cannot_pay_is_refused_and_nothing_changes(LudoPurchase purchase, LudoCurrency currency, int price, long coins, long gems)
    {
        var (user, _) = await fixture.NewUserAsync();
        await fixture.SetWalletAsync(user, coins, gems);
        // Taken after the wallet is set, so the digest covers only what the charge attempt does.
        var before = await fixture.DatabaseDigestAsync();

        Assert.False(await Economy.TryChargeAsync(user, "match-b", new LudoCharge(purchase, price, currency)));

        Assert.Equal(before, await fixture.DatabaseDigestAsync());
        Assert.Empty(fixture.Push.To(user));
    }

    [Fact]
    public async Task An_unknown_account_is_refused()
    {
        // The answer is a plain false, not an exception, so a caller handles it like an empty
        // wallet.
        Assert.False(await Economy.TryChargeAsync("no-such-user", "match-c", new LudoCharge(LudoPurchase.ReRoll, 20, LudoCurrency.Coins)));
    }

    /// <summary>
    /// The game asks for the re-roll price once the free rounds are over; the wallet pays it and the game goes on
    /// (the match handler's order: ask, charge, act).
    /// </summary>
    [Fact]
    public async Task A_re_roll_after_the_free_rounds_costs_the_server_price_from_the_wallet()
    {
        var (user, _) = await fixture.NewUserAsync();
        await fixture.SetWalletAsync(user, coins: 100, gems: 0);
        var variant = new LudoVariant(2, false, false);
        // One free turn means that round 1 costs nothing and round 2 is the first in which a
        // re-roll must be paid for.
        var help = new LudoHelpPrices(FreeTurns: 1, Prices.ReRollPrice, Prices.BombPrice, StoreCatalog.Defaults().HeartReset);
        var seats = new[] { new LudoSeat(user, "me", "{}"), Seat(1) };
        var dice = new TestDice(7);
        var game = new LudoGame(Config(variant) with { Help = help }, seats, 0, dice);
        game.Start(0);

        // both seats pass their turns until the second round comes back to our seat
        long now = 0;
        // The guard ends the loop after 200 turns if the game never gets there, and the assertion
        // after the loop then reports where it stopped.
        for (var guard = 0; guard < 200 && !(game.Round >= 2 && game.TurnSeat == 0 && game.Phase == LudoPhase.AwaitRoll); guard++)
        {
            now += 100;
            // Read before the roll, because the turn passes to the other seat once the die is
            // kept.
            var inTurn = game.Seats[game.TurnSeat].UserId;
            dice.Enqueue(2); // never a six: no piece leaves its base, so every roll ends the turn
            Assert.Null(game.Roll(inTurn, now).Refusal);
            Assert.Null(game.KeepDie(inTurn, now).Refusal);
        }
        Assert.Equal((2, 0, LudoPhase.AwaitRoll), (game.Round, game.TurnSeat, game.Phase));

        Assert.Null(game.Roll(user, now).Refusal);
        // The first call only returns the charge; the die must not be rolled again until the
        // wallet has paid.
        var asked = game.ReRoll(user, now);
        var charge = Assert.IsType<LudoCharge>(asked.ChargeNeeded);
        Assert.Equal((LudoPurchase.ReRoll, Prices.ReRollPrice, LudoCurrency.Coins), (charge.Purchase, charge.Amount, charge.Currency));
        Assert.True(await Economy.TryChargeAsync(user, "match-d", charge));
        // The same request again, now marked as paid. The game takes the caller's word for it, so
        // this call must follow a successful charge only.
        var done = game.ReRoll(user, now, walletCharged: true);

        Assert.Null(done.Refusal);
        Assert.Contains(done.Messages, m => m.OpCode == Tasino.Protocol.MatchOpCodes.Dice2);
        // One price is gone after two ReRoll calls, since the game itself never touches the
        // wallet.
        Assert.Equal(100 - Prices.ReRollPrice, (await fixture.Service<WalletService>().GetAsync(user))["coin"]);
    }
}
