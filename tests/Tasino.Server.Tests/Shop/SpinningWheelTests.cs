/*
 * Plays the spinningWheel procedure against the fixture's catalogue, in which eight sectors pay
 * different amounts and a turn is followed by a 3600 second cooldown. A granted turn is followed
 * from the reply to the user data, the wallet and the ledger, while a turn during the cooldown
 * must leave the database as it was. Other tests send turns in parallel, compare the published
 * catalogue with the configured one, and send a malformed payload. Time passes by moving the
 * shared fixture's clock, so expected times start from fx.Now.
 */
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tasino.Protocol.Api;
using Tasino.Server.Accounts;

namespace Tasino.Server.Tests.Shop;

[Collection(ShopServer.Name)]
public sealed class SpinningWheelTests(ShopFixture fx)
{
    /// <summary>
    /// An ordinary turn, asking for no multiplied prize.
    /// </summary>
    private const string Turn = """{"coefficient":1}""";

    [Fact]
    public async Task Each_turn_pays_its_sector_and_sets_the_next_time_and_a_turn_before_it_only_tells_the_time()
    {
        var (client, userId) = await fx.NewUserAsync();
        using (client)
        {
            var paid = 0L;
            // Several turns are played so that the cooldown is seen to end and start again, and
            // the total paid is summed for the wallet check.
            for (var turn = 0; turn < 4; turn++)
            {
                var start = fx.Now;
                var reply = await fx.RpcObjectAsync(client, "spinningWheel", turn == 0 ? """{"coefficient":2}""" : Turn);
                var index = (int)reply["index"]!;
                var amount = (long)reply["amount"]!;
                // The amounts are all different, so this ties the prize to its sector: index 2
                // must pay 33.
                Assert.Equal(ShopFixture.WheelCoins[index], amount);
                // A doubled prize asked for by the client is not given.
                Assert.Equal(1, (int)reply["coefficient"]!);
                var next = (double)reply["time"]!;
                // The cooldown is configured in seconds and the reply is in milliseconds: 3600 ×
                // 1000 = 3,600,000 ms after the turn.
                Assert.InRange(next, start + ShopFixture.WheelCooldownSeconds * 1000L, fx.Now + ShopFixture.WheelCooldownSeconds * 1000L);
                Assert.Equal(next, (double)(await fx.UserDataAsync(userId))["assets"]!["Wheel"]!);
                paid += amount;

                // Taken after the granted turn has been stored, so it isolates the early one.
                var before = await fx.DatabaseDigestAsync();
                var early = await fx.RpcObjectAsync(client, "spinningWheel", Turn);
                Assert.Equal(new[] { "time" }, early.Select(p => p.Key));
                Assert.Equal(next, (double)early["time"]!);
                Assert.Equal(before, await fx.DatabaseDigestAsync());
                // The cooldown began at or before this moment, so a full cooldown more always
                // reaches the next allowed time.
                fx.Advance(TimeSpan.FromSeconds(ShopFixture.WheelCooldownSeconds));
            }
            Assert.Equal(NewAccountDefaults.StartingCoins + paid, await fx.CoinsAsync(client));
            var ledger = await fx.Service<WalletService>().LedgerAsync(userId);
            // Four granted turns give four rows; the four early ones must add none.
            Assert.Equal(4, ledger.Count);
            Assert.All(ledger, row => Assert.Contains("\"wheel\"", row.Metadata, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// A new user has no cooldown yet, so all five calls could be granted if the check and the
    /// payment were not done as one step.
    /// </summary>
    [Fact]
    public async Task Turns_sent_together_pay_once()
    {
        var (client, userId) = await fx.NewUserAsync();
        using (client)
        {
            var replies = await Task.WhenAll(Enumerable.Range(0, 5).Select(_ => client.RpcAsync("spinningWheel", Turn)));

            // Losing the race is no error: those calls answer OK, like any early turn.
            Assert.All(replies, r => Assert.Equal(HttpStatusCode.OK, r.Status));
            // The payload is a JSON string whose text is itself a JSON object, hence the two
            // parses.
            var objects = replies.Select(r => JsonNode.Parse(JsonSerializer.Deserialize<string>(r.ReadAs(client.Json.RpcReply).Payload)!)!).ToList();
            // An index appears in a granted reply and not in one that tells the time, so it marks
            // the winner.
            var granted = Assert.Single(objects, o => o["index"] is not null);
            Assert.Single(await fx.Service<WalletService>().LedgerAsync(userId));
            Assert.Equal(NewAccountDefaults.StartingCoins + (long)granted["amount"]!, await fx.CoinsAsync(client));
        }
    }

    [Fact]
    public async Task The_catalogue_publishes_the_sectors_the_wheel_labels()
    {
        using var client = (await fx.NewUserAsync()).Client;
        var data = JsonNode.Parse(await fx.RpcPayloadAsync(client, "getSystemData", "{}"))!;
        // productIDs is text holding JSON, so it needs a parse of its own.
        var wheel = JsonNode.Parse((string)data["productIDs"]!)!["wheel"]!;

        // Order matters as well as content, since a turn's reply names its sector by index into
        // this list.
        Assert.Equal(ShopFixture.WheelCoins, wheel["sectors"]!.AsArray().Select(s => (long)s!["coins"]!));
        Assert.Equal(ShopFixture.WheelCooldownSeconds, (int)wheel["cooldown"]!);
    }

    /// <summary>
    /// "[1]" is valid JSON, so this tests the check on the payload's shape and not the parser.
    /// </summary>
    [Fact]
    public async Task A_payload_that_is_no_object_is_refused()
    {
        using var client = (await fx.NewUserAsync()).Client;
        (await client.RpcAsync("spinningWheel", "[1]")).AssertError(HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument);
    }
}
