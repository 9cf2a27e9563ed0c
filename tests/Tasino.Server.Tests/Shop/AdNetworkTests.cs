/*
 * Tests the life of an ad view, from fill and shown to viewed, and the coins or VIP time it can
 * buy. The fixture's helpers bring a view to the shown or finished stage, and its clock is moved
 * forward instead of waiting for a clip to play. A reward needs the caller's own rewarded view,
 * finished and not yet spent, and its amount is set by the server whatever the client asks for.
 * Refused claims are checked against the database digest, and the wallet ledger shows how often a
 * view was paid.
 */
using System.Net;
using System.Text.Json.Nodes;
using Tasino.Protocol.Api;
using Tasino.Server.Accounts;
using Tasino.Server.Ads;
using Tasino.Server.Tests.Procedures;

namespace Tasino.Server.Tests.Shop;

[Collection(ShopServer.Name)]
public sealed class AdNetworkTests(ShopFixture fx)
{
    /// <summary>
    /// Builds a setWallet payload. A null id becomes the bare JSON null and any other id is put in
    /// quotes, so "no view" sends the member without a value.
    /// </summary>
    private static string Coins(string? viewId) => $$"""{"coin":5,"gem":0,"responseId":{{(viewId is null ? "null" : $"\"{viewId}\"")}}}""";

    /// <summary>Each case names a view the reward is asked for with, the refusal it gets, and what the setup did.</summary>
    public static TheoryData<string, HttpStatusCode, int> Refusals => new()
    {
        { "no view", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument },
        { "a view id the server never gave", HttpStatusCode.NotFound, ErrorCodes.NotFound },
        { "another user's finished view", HttpStatusCode.NotFound, ErrorCodes.NotFound },
        { "a view still playing", HttpStatusCode.Forbidden, ErrorCodes.PermissionDenied },
        { "a view closed early", HttpStatusCode.Forbidden, ErrorCodes.PermissionDenied },
        { "a view reported finished too early", HttpStatusCode.Forbidden, ErrorCodes.PermissionDenied },
        { "a view that paid already", HttpStatusCode.Forbidden, ErrorCodes.PermissionDenied },
        { "a finished banner view", HttpStatusCode.Forbidden, ErrorCodes.PermissionDenied },
    };

    /// <summary>
    /// Coins and VIP are both claimed with the same view and must give the same refusal, so neither
    /// procedure can be a way round the other's rules.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Rewards_need_a_finished_unspent_rewarded_view_of_the_caller(string @case, HttpStatusCode status, int code)
    {
        var (client, _) = await fx.NewUserAsync();
        using (client)
        {
            // Runs before the digest is read, because setting up a view changes the server's data
            // and in one case pays a reward.
            var viewId = await SetUpAsync(client, @case);
            var before = await fx.DatabaseDigestAsync();
            (await client.RpcAsync("setWallet", Coins(viewId))).AssertError(status, code);
            (await client.RpcAsync("setVip", $$"""{"day":0,"responseId":{{(viewId is null ? "null" : $"\"{viewId}\"")}}}""")).AssertError(status, code);
            // One comparison after both calls covers both refusals.
            Assert.True(before == await fx.DatabaseDigestAsync(), $"{@case}: the database changed");
        }
    }

    /// <summary>
    /// Brings a view into the state the case name describes and returns its id, or null for no
    /// view. The names must match those in Refusals exactly.
    /// </summary>
    private async Task<string?> SetUpAsync(ApiClient client, string @case)
    {
        switch (@case)
        {
            case "no view":
                return null;
            case "a view id the server never gave":
                // Has 32 characters, the length of a real view id, so it is refused as unknown and
                // not for its form.
                return "0123456789abcdef0123456789abcdef";
            case "another user's finished view":
            {
                using var other = (await fx.NewUserAsync()).Client;
                // The other user's client is disposed on return, but the view remains on the
                // server, finished and unspent. Only its owner is wrong.
                return await fx.FinishedViewAsync(other);
            }
            case "a view still playing":
                return (await fx.ShownViewAsync(client)).ViewId;
            case "a view closed early":
            {
                var (viewId, _) = await fx.ShownViewAsync(client);
                // The report itself is accepted; with finished set to false the view ends without
                // earning a reward.
                await fx.RpcPayloadAsync(client, "adViewed", $$"""{"viewId":"{{viewId}}","finished":false}""");
                return viewId;
            }
            case "a view reported finished too early":
            {
                var (viewId, ms) = await fx.ShownViewAsync(client);
                // Only half the clip's length passes, 2000 ms of a 4000 ms clip for example, so
                // the report that it finished must be refused.
                fx.Advance(TimeSpan.FromMilliseconds(ms / 2));
                var before = await fx.DatabaseDigestAsync();
                (await client.RpcAsync("adViewed", $$"""{"viewId":"{{viewId}}","finished":true}""")).AssertError(HttpStatusCode.Conflict, ErrorCodes.FailedPrecondition);
                // The refused report must not mark the view as ended or finished, which the reward
                // claim later confirms.
                Assert.Equal(before, await fx.DatabaseDigestAsync());
                return viewId;
            }
            case "a view that paid already":
            {
                var viewId = await fx.FinishedViewAsync(client);
                // Spends the view on coins first, so the following setWallet and setVip claims
                // both meet a used view.
                Assert.Equal("true", await fx.RpcPayloadAsync(client, "setWallet", Coins(viewId)));
                return viewId;
            }
            // Serves "a finished banner view". A new case in Refusals needs its own branch, as any
            // unmatched name ends up here.
            default:
            {
                // The placement is looked up by format, so the test does not depend on a
                // particular placement id.
                var banner = AdNetworkCatalog.DefaultPlacements.First(p => p.Value == AdNetworkCatalog.Banner).Key;
                var viewId = (string)(await fx.RpcObjectAsync(client, "adFill", ShopFixture.Fill(banner)))["viewId"]!;
                await fx.RpcPayloadAsync(client, "adShown", $$"""{"viewId":"{{viewId}}"}""");
                await fx.RpcPayloadAsync(client, "adViewed", $$"""{"viewId":"{{viewId}}","finished":true}""");
                return viewId;
            }
        }
    }

    [Fact]
    public async Task A_clip_watched_to_its_end_pays_the_server_coins_once_and_the_daily_cap_holds()
    {
        var (client, userId) = await fx.NewUserAsync();
        using (client)
        {
            // Uses a fresh finished view for each payment up to the cap. Each claim asks for 1000
            // coins, which the balance check below shows to be ignored.
            for (var i = 0; i < ProceduresFixture.AdDailyCap; i++)
                Assert.Equal("true", await fx.RpcPayloadAsync(client, "setWallet", """{"coin":1000,"gem":0,"responseId":"VIEW"}""".Replace("VIEW", await fx.FinishedViewAsync(client), StringComparison.Ordinal)));
            // This view is finished and unspent, so the daily cap is the only reason left for the
            // answer "false". That is a normal reply and not an error, yet it must store nothing.
            var capped = await fx.FinishedViewAsync(client);
            var before = await fx.DatabaseDigestAsync();
            Assert.Equal("false", await fx.RpcPayloadAsync(client, "setWallet", Coins(capped)));
            Assert.Equal(before, await fx.DatabaseDigestAsync());

            // The balance is the starting coins plus the cap times the server's own amount;
            // neither the 1000 asked for nor the capped claim may show in it.
            Assert.Equal(NewAccountDefaults.StartingCoins + ProceduresFixture.AdDailyCap * ProceduresFixture.AdCoins, await fx.CoinsAsync(client));
            // Every ledger row must be an ad payment of the server's amount, so the starting coins
            // must not appear as a row.
            Assert.All(await fx.Service<WalletService>().LedgerAsync(userId), row => Assert.Equal($$"""{"coin":{{ProceduresFixture.AdCoins}}}""", row.Changeset));
            Assert.NotNull((await fx.UserDataAsync(userId))["assets"]!["Ad"]);
        }
    }

    [Fact]
    public async Task One_view_claimed_many_times_at_once_pays_once()
    {
        var (client, userId) = await fx.NewUserAsync();
        using (client)
        {
            var viewId = await fx.FinishedViewAsync(client);
            // WhenAll starts all four calls before any is awaited, so they compete for the same
            // view.
            var replies = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => client.RpcAsync("setWallet", Coins(viewId))));

            // Exactly one reply may be a success with "true". The losers may answer in any other
            // way, since their outcome depends on timing.
            Assert.Single(replies, r => r.Status == HttpStatusCode.OK && r.ReadAs(client.Json.RpcReply).Payload == "true");
            // Replies alone could hide a double payment, so the ledger must hold a single row too.
            Assert.Single(await fx.Service<WalletService>().LedgerAsync(userId));
        }
    }

    [Fact]
    public async Task A_finished_clip_buys_the_server_VIP_minutes_and_the_cool_down_leaves_the_view_unspent()
    {
        var (client, _) = await fx.NewUserAsync();
        using (client)
        {
            // Read before the view is made, as finishing the clip may move the clock; it gives the
            // lower bound for the VIP end.
            var start = fx.Now;
            Assert.Equal("\"Finish\"", await fx.RpcPayloadAsync(client, "setVip", $$"""{"day":365,"responseId":"{{await fx.FinishedViewAsync(client)}}"}"""));
            // Read as a double first, so a number stored with a fraction or exponent is accepted
            // as well.
            var until = (long)(double)JsonNode.Parse((await fx.AccountAsync(client)).User.Metadata)!["V"]!;
            // The client asked for 365 days but gets five minutes, 300,000 ms, counted from some
            // moment between start and now.
            Assert.InRange(until, start + 5 * 60_000L, fx.Now + 5 * 60_000L);

            // Inside the cool-down the answer is no, and the view can still pay the coin reward.
            var viewId = await fx.FinishedViewAsync(client);
            Assert.Equal("false", await fx.RpcPayloadAsync(client, "setVip", $$"""{"day":0,"responseId":"{{viewId}}"}"""));
            Assert.Equal("true", await fx.RpcPayloadAsync(client, "setWallet", Coins(viewId)));
        }
    }

    [Fact]
    public async Task A_view_is_shown_once_and_ends_once()
    {
        var (client, _) = await fx.NewUserAsync();
        using (client)
        {
            // The helper has already reported the view as shown, so the adShown call that follows
            // is the second one and must conflict.
            var (viewId, ms) = await fx.ShownViewAsync(client);
            (await client.RpcAsync("adShown", $$"""{"viewId":"{{viewId}}"}""")).AssertError(HttpStatusCode.Conflict, ErrorCodes.FailedPrecondition);
            // Moving the clock by the full length is enough for the finish to be accepted; half of
            // it is refused in SetUpAsync.
            fx.Advance(TimeSpan.FromMilliseconds(ms));
            Assert.Equal("\"true\"", await fx.RpcPayloadAsync(client, "adViewed", $$"""{"viewId":"{{viewId}}","finished":true}"""));
            (await client.RpcAsync("adViewed", $$"""{"viewId":"{{viewId}}","finished":true}""")).AssertError(HttpStatusCode.Conflict, ErrorCodes.FailedPrecondition);
            // A click is counted also after the view ended.
            Assert.Equal("\"true\"", await fx.RpcPayloadAsync(client, "adClicked", $$"""{"viewId":"{{viewId}}"}"""));
        }
    }
}
