/*
 * Exercises the setOtherAsset procedure, which either buys a timed look or chooses one, against
 * the server and catalogue that ShopFixture sets up. A test registers a new user, brings the
 * wallet or clock to a starting point through the fixture, sends payloads built by Buy and Choose,
 * then reads back user data, coins, ledger or account metadata. Refused calls are checked by
 * comparing a digest of the database before and after. The clock belongs to the shared fixture and
 * is moved forward and not reset, so expected times are computed from fx.Now.
 */
using System.Net;
using System.Text.Json.Nodes;
using Tasino.Protocol.Api;
using Tasino.Server.Accounts;
using Tasino.Server.Shop;

namespace Tasino.Server.Tests.Shop;

/// <summary>
/// Membership in this collection makes xunit hand over one shared ShopFixture and run the
/// collection's tests one after another. The database digests need that, because a test writing in
/// parallel would change them.
/// </summary>
[Collection(ShopServer.Name)]
public sealed class SetOtherAssetTests(ShopFixture fx)
{
    /// <summary>
    /// P true asks for a purchase and false for a plain choice. N travels as text, so look 3 is
    /// "3". In the $$ raw string, double braces insert a value and single braces are the JSON's
    /// own.
    /// </summary>
    private static string Buy(string mainType, string type, string number) => $$"""{"MT":"{{mainType}}","T":"{{type}}","N":"{{number}}","P":true}""";
    private static string Choose(string mainType, string type, string number) => $$"""{"MT":"{{mainType}}","T":"{{type}}","N":"{{number}}","P":false}""";
    /// <summary>
    /// Matches the one ludo dice offer in the fixture's catalogue: 120 coins for 10 days.
    /// </summary>
    private static readonly string BuyDice = Buy("ludo", "dice", "3");

    /// <summary>
    /// SetCoinsAsync also changes the wallet through WalletService, with "{}" as metadata. This
    /// filter leaves such setup changes out, so tests that set coins can still count purchases.
    /// </summary>
    private static bool IsAssetRow(Tasino.Server.Data.LedgerRow row) => row.Metadata.Contains("\"asset\"", StringComparison.Ordinal);

    /// <summary>Each case: what the user has before, the refused call, and its status and code.</summary>
    public static TheoryData<string, string, HttpStatusCode, int> Refusals => new()
    {
        { "buy with too few coins", BuyDice, HttpStatusCode.Conflict, ErrorCodes.FailedPrecondition },
        { "choose a die never held", Choose("ludo", "dice", "5"), HttpStatusCode.Conflict, ErrorCodes.FailedPrecondition },
        { "choose an expired die", Choose("ludo", "dice", "3"), HttpStatusCode.Conflict, ErrorCodes.FailedPrecondition },
        { "choose twice in a minute", Choose("ludo", "dice", "0"), HttpStatusCode.Conflict, ErrorCodes.FailedPrecondition },
        { "buy the free look", Buy("ludo", "dice", "0"), HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument },
        { "a number past the kind's looks", Choose("ludo", "back", "12"), HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument },
        { "an unknown kind", Choose("profile", "hat", "1"), HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument },
        { "a number that is no decimal text", """{"MT":"ludo","T":"dice","N":"-1","P":false}""", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument },
    };

    /// <summary>
    /// The case label picks the setup below and names the case on failure. A new user per case
    /// keeps holdings, coins and the minute's wait from carrying over.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Refused_calls_store_nothing_and_charge_nothing(string @case, string payload, HttpStatusCode status, int code)
    {
        var (client, userId) = await fx.NewUserAsync();
        using (client)
        {
            // These labels must equal the ones in Refusals, or the setup is silently skipped.
            // Cases without an arm need nothing beyond a new user.
            switch (@case)
            {
                case "buy with too few coins":
                    // 120 - 1 = 119 coins, the largest balance that must still be refused.
                    await fx.SetCoinsAsync(client, userId, ShopFixture.DicePrice - 1);
                    break;
                case "choose an expired die":
                    Assert.Equal(SetOtherAssetRpc.Paid, await fx.RpcTextAsync(client, "setOtherAsset", BuyDice));
                    // One millisecond past the ten days: 864,000,000 + 1 ms after the buy, so the
                    // holding exists but has run out.
                    fx.Advance(TimeSpan.FromMilliseconds(ShopFixture.Days(ShopFixture.DiceDays) + 1));
                    break;
                case "choose twice in a minute":
                    Assert.Equal(SetOtherAssetRpc.Chosen, await fx.RpcTextAsync(client, "setOtherAsset", Choose("ludo", "dice", "0")));
                    // One second short of the minute. Together with the 60 second wait that
                    // succeeds in the choosing test, this pins the limit from both sides.
                    fx.Advance(TimeSpan.FromSeconds(59));
                    break;
            }
            // Taken after the setup, whose own buys and choices do write, so a difference can come
            // only from the refused call.
            var before = await fx.DatabaseDigestAsync();
            (await client.RpcAsync("setOtherAsset", payload)).AssertError(status, code);
            // Compared with Assert.True so that the failure message can name the case.
            Assert.True(before == await fx.DatabaseDigestAsync(), $"{@case}: the database changed");
        }
    }

    /// <summary>
    /// Buys the same die three times: fresh, while held, and after expiry. The starting coins must
    /// cover all three, 3 × 120 = 360.
    /// </summary>
    [Fact]
    public async Task A_buy_charges_the_catalogue_price_holds_for_its_days_chooses_and_renews_from_the_expiry()
    {
        var (client, userId) = await fx.NewUserAsync();
        using (client)
        {
            // The server reads its clock somewhere between this reading and the one after the
            // call, so the expiry is checked against a range and not one value.
            var start = fx.Now;
            Assert.Equal(SetOtherAssetRpc.Paid, await fx.RpcTextAsync(client, "setOtherAsset", BuyDice));
            var data = await fx.UserDataAsync(userId);
            var until = (double)data["ludo"]!["dice"]!["3"]!;
            Assert.InRange(until, start + ShopFixture.Days(ShopFixture.DiceDays), fx.Now + ShopFixture.Days(ShopFixture.DiceDays));
            // No choose call was sent: the buy itself puts the die in the user's setting.
            Assert.Equal("3", (string?)data["setting"]!["ludo"]!["dice"]);
            Assert.Equal(NewAccountDefaults.StartingCoins - ShopFixture.DicePrice, await fx.CoinsAsync(client));

            // Renewing while held adds the days to the expiry, not to now.
            Assert.Equal(SetOtherAssetRpc.Paid, await fx.RpcTextAsync(client, "setOtherAsset", BuyDice));
            // An exact match is possible here because the new expiry is built on the stored one,
            // without a clock reading: until + 864,000,000 ms.
            Assert.Equal(until + ShopFixture.Days(ShopFixture.DiceDays), (double)(await fx.UserDataAsync(userId))["ludo"]!["dice"]!["3"]!);

            // After the expiry a buy counts from now again.
            fx.Advance(TimeSpan.FromMilliseconds(ShopFixture.Days(3 * ShopFixture.DiceDays)));
            var renewedAt = fx.Now;
            Assert.Equal(SetOtherAssetRpc.Paid, await fx.RpcTextAsync(client, "setOtherAsset", BuyDice));
            Assert.InRange((double)(await fx.UserDataAsync(userId))["ludo"]!["dice"]!["3"]!,
                renewedAt + ShopFixture.Days(ShopFixture.DiceDays), fx.Now + ShopFixture.Days(ShopFixture.DiceDays));

            // No coins were set by hand in this test, so the unfiltered ledger must hold exactly
            // the three purchases, at -120 each.
            var ledger = await fx.Service<WalletService>().LedgerAsync(userId);
            Assert.Equal(3, ledger.Count);
            Assert.All(ledger, row => Assert.Equal($$"""{"coin":-{{ShopFixture.DicePrice}}}""", row.Changeset));
            Assert.Contains("ludo/dice/3", ledger[0].Metadata, StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task Choosing_needs_the_free_look_or_a_holding_never_coins_and_waits_a_minute_per_kind()
    {
        var (client, userId) = await fx.NewUserAsync();
        using (client)
        {
            // The buy also selects die 3, yet the choice of die 0 right after it succeeds, so a
            // buy does not start the minute's wait.
            Assert.Equal(SetOtherAssetRpc.Paid, await fx.RpcTextAsync(client, "setOtherAsset", BuyDice));
            // With an empty wallet, any charge for the choices that follow would have nothing to
            // draw on.
            await fx.SetCoinsAsync(client, userId, 0);

            Assert.Equal(SetOtherAssetRpc.Chosen, await fx.RpcTextAsync(client, "setOtherAsset", Choose("ludo", "dice", "0")));
            // Another kind is free to choose in the same minute.
            Assert.Equal(SetOtherAssetRpc.Chosen, await fx.RpcTextAsync(client, "setOtherAsset", Choose("ludo", "nut", "0")));
            // Exactly 60 seconds is long enough, while 59 is refused in the Refusals cases.
            fx.Advance(TimeSpan.FromSeconds(60));
            // A held die is chosen with an empty wallet.
            Assert.Equal(SetOtherAssetRpc.Chosen, await fx.RpcTextAsync(client, "setOtherAsset", Choose("ludo", "dice", "3")));

            // The last choice per kind stands: dice went 3, 0, 3 and nut was set to 0 without
            // disturbing it.
            var data = await fx.UserDataAsync(userId);
            Assert.Equal("3", (string?)data["setting"]!["ludo"]!["dice"]);
            Assert.Equal("0", (string?)data["setting"]!["ludo"]!["nut"]);
            Assert.Equal(0, await fx.CoinsAsync(client));
            // The one asset row is the purchase; the three choices added none.
            Assert.Single(await fx.Service<WalletService>().LedgerAsync(userId), IsAssetRow);
        }
    }

    /// <summary>
    /// A frame is kept as the pair PF in the account's metadata: the look's number as text, then
    /// its expiry in milliseconds.
    /// </summary>
    [Fact]
    public async Task A_frame_is_written_to_the_metadata_other_players_read()
    {
        var (client, _) = await fx.NewUserAsync();
        using (client)
        {
            Assert.Equal(SetOtherAssetRpc.Paid, await fx.RpcTextAsync(client, "setOtherAsset", Buy("profile", "frame", "2")));
            var frame = JsonNode.Parse((await fx.AccountAsync(client)).User.Metadata)!["PF"]!.AsArray();
            Assert.Equal("2", (string?)frame[0]);
            // Both bounds are read after the buy, so this shows that the expiry lies ahead and at
            // most 5 days away.
            Assert.InRange((double)frame[1]!, fx.Now, fx.Now + ShopFixture.Days(ShopFixture.FrameDays));

            // Frame 0 was never bought and is still accepted, being the free look. Its expiry is
            // written as 0, which replaces the bought frame's time.
            Assert.Equal(SetOtherAssetRpc.Chosen, await fx.RpcTextAsync(client, "setOtherAsset", Choose("profile", "frame", "0")));
            Assert.Equal("""["0",0]""", JsonNode.Parse((await fx.AccountAsync(client)).User.Metadata)!["PF"]!.ToJsonString());
        }
    }

    /// <summary>
    /// Guards the balance check and the charge against interleaving: if both calls saw 120 coins
    /// before either paid, both would succeed.
    /// </summary>
    [Fact]
    public async Task Two_buys_sent_together_with_coins_for_one_charge_once()
    {
        var (client, userId) = await fx.NewUserAsync();
        using (client)
        {
            await fx.SetCoinsAsync(client, userId, ShopFixture.DicePrice);
            var start = fx.Now;

            var replies = await Task.WhenAll(client.RpcAsync("setOtherAsset", BuyDice), client.RpcAsync("setOtherAsset", BuyDice));

            // Either call may win, so the replies are counted and not matched by position.
            Assert.Single(replies, r => r.Status == HttpStatusCode.OK);
            Assert.Single(replies, r => r.Status == HttpStatusCode.Conflict);
            Assert.Equal(0, await fx.CoinsAsync(client));
            Assert.Single(await fx.Service<WalletService>().LedgerAsync(userId), IsAssetRow);
            // One purchase's worth of time, about 10 days. A second buy slipping through would
            // have renewed the die to about 20.
            Assert.InRange((double)(await fx.UserDataAsync(userId))["ludo"]!["dice"]!["3"]!,
                start + ShopFixture.Days(ShopFixture.DiceDays), fx.Now + ShopFixture.Days(ShopFixture.DiceDays));
        }
    }
}
