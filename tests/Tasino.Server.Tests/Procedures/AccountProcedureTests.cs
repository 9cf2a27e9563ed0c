/*
 * Calls the account procedures mainRPC, setWallet, setVip and SetMetaDataRpc as an app would, and
 * checks that the server, not the payload, decides prices, amounts and protected keys. Each test
 * makes a new user through ProceduresFixture, sends JSON payloads, then reads the account, the
 * wallet ledger or a digest of the database. Refusals are judged by that digest, so setup that
 * writes has to be finished before it is taken.
 */
using System.Net;
using System.Text.Json.Nodes;
using Tasino.Protocol.Api;
using Tasino.Server.Accounts;
using Tasino.Server.Economy;
using Tasino.Server.Procedures;
using Tasino.Server.Storage;

namespace Tasino.Server.Tests.Procedures;

/// <summary>
/// xUnit runs the tests of one collection one after another. The digest covers the whole shared
/// database, so a test writing at the same time would look like a change made by a refused call.
/// </summary>
[Collection(ProceduresServer.Name)]
public sealed class AccountProcedureTests(ProceduresFixture fx)
{
    private const HttpStatusCode Forbidden = HttpStatusCode.Forbidden;
    private const HttpStatusCode BadRequest = HttpStatusCode.BadRequest;

    /// <summary>
    /// Each row holds a label, the procedure, its payload, and the expected status and error code.
    /// Forbidden goes with requests that are readable but ask for something the server will not
    /// grant, BadRequest with a shape or value it cannot accept. The row that puts MK beside S
    /// shows that a list is refused whole: the digest would reveal MK if it had been written.
    /// </summary>
    public static TheoryData<string, string, string, HttpStatusCode, int> Refusals => new()
    {
        // client-chosen prices and profile values
        { "a key the server does not sell", "mainRPC", """{"S":100000,"Price":0}""", Forbidden, ErrorCodes.PermissionDenied },
        { "the rating as a profile value", "mainRPC", """{"LuS":9000,"Price":0}""", Forbidden, ErrorCodes.PermissionDenied },
        { "two profile keys at once", "mainRPC", """{"Name":"Ali Reza","Description":"hello there","Price":0}""", BadRequest, ErrorCodes.InvalidArgument },
        { "a name with the placeholder word", "mainRPC", """{"Name":"کاربر ویژه","Price":0}""", BadRequest, ErrorCodes.InvalidArgument },
        { "a name too short", "mainRPC", """{"Name":"ab","Price":0}""", BadRequest, ErrorCodes.InvalidArgument },
        { "an avatar the catalog lacks", "mainRPC", """{"Avatar":999,"Price":0}""", BadRequest, ErrorCodes.InvalidArgument },
        { "a payload that is no object", "mainRPC", "[1,2]", BadRequest, ErrorCodes.InvalidArgument },
        // client-chosen amounts
        { "a charge asked for by the client", "setWallet", """{"coin":-50,"gem":0,"responseId":null}""", Forbidden, ErrorCodes.PermissionDenied },
        { "gems the ad reward does not give", "setWallet", """{"coin":0,"gem":100,"responseId":null}""", Forbidden, ErrorCodes.PermissionDenied },
        { "nothing asked for", "setWallet", """{"coin":0,"gem":0,"responseId":null}""", BadRequest, ErrorCodes.InvalidArgument },
        { "an amount that is no number", "setWallet", """{"coin":"5","gem":0}""", BadRequest, ErrorCodes.InvalidArgument },
        { "VIP days that are no number", "setVip", """{"day":"forever"}""", BadRequest, ErrorCodes.InvalidArgument },
        // metadata keys
        { "the score", "SetMetaDataRpc", """["S",99999]""", Forbidden, ErrorCodes.PermissionDenied },
        { "the league", "SetMetaDataRpc", """["L","P"]""", Forbidden, ErrorCodes.PermissionDenied },
        { "the VIP time", "SetMetaDataRpc", """["V",99999999999999]""", Forbidden, ErrorCodes.PermissionDenied },
        { "the rating", "SetMetaDataRpc", """["LuS",5000]""", Forbidden, ErrorCodes.PermissionDenied },
        { "an allowed key beside a server key", "SetMetaDataRpc", """["MK",1,"S",5]""", Forbidden, ErrorCodes.PermissionDenied },
        { "a clan the user is not in", "SetMetaDataRpc", """["C",{"N":"x","DN":"x","ID":"g1"}]""", Forbidden, ErrorCodes.PermissionDenied },
        { "a clan score", "SetMetaDataRpc", """["CS",10]""", Forbidden, ErrorCodes.PermissionDenied },
        { "a key without a value", "SetMetaDataRpc", """["MK"]""", BadRequest, ErrorCodes.InvalidArgument },
        { "a build mark that is no number", "SetMetaDataRpc", """["MK","x"]""", BadRequest, ErrorCodes.InvalidArgument },
        { "an object instead of the list", "SetMetaDataRpc", """{"MK":1}""", BadRequest, ErrorCodes.InvalidArgument },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Refused_calls_carry_their_code_and_change_nothing(string @case, string id, string payload, HttpStatusCode status, int code)
    {
        var (client, _) = await fx.NewUserAsync();
        using (client)
        {
            // Creating the user writes to the database, so the digest is taken after that and just
            // before the call.
            var before = await fx.DatabaseDigestAsync();
            (await client.RpcAsync(id, payload)).AssertError(status, code);
            // Compares with Assert.True so that the failure message can name the case.
            Assert.True(before == await fx.DatabaseDigestAsync(), $"{@case}: the database changed");
        }
    }

    /// <summary>
    /// Six calls produce three charges. The first real name, avatar 3 and the repeated name cost
    /// nothing, while the second name, the description and the priced avatar are charged at the
    /// fixture's prices, although the client states 1 or 0.
    /// </summary>
    [Fact]
    public async Task Profile_values_cost_the_server_price_whatever_price_the_client_states()
    {
        var (client, userId) = await fx.NewUserAsync();
        await fx.SetMobileAsync(userId);
        using (client)
        {
            var wallet = fx.Service<WalletService>();

            // A new account's placeholder name is replaced for free, even when the client offers to pay.
            Assert.Equal(MainRpc.Done, await fx.RpcPayloadAsync(client, "mainRPC", """{"Name":"  Arash  ","Price":500}"""));
            // The surrounding spaces of the payload are trimmed before the name is stored.
            Assert.Equal("Arash", (await fx.AccountAsync(client)).User.DisplayName);
            // An empty ledger proves the rename was free; the offered 500 was not taken.
            Assert.Empty(await wallet.LedgerAsync(userId));

            Assert.Equal(MainRpc.Done, await fx.RpcPayloadAsync(client, "mainRPC", """{"Name":"Arash2","Price":1}"""));
            Assert.Equal(MainRpc.Done, await fx.RpcPayloadAsync(client, "mainRPC", """{"Description":"a calm player","Price":0}"""));
            Assert.Equal(MainRpc.Done, await fx.RpcPayloadAsync(client, "mainRPC", """{"Avatar":3,"Price":0}"""));
            Assert.Equal(MainRpc.Done, await fx.RpcPayloadAsync(client, "mainRPC", $$"""{"Avatar":{{ProceduresFixture.PricedAvatar}},"Price":0}"""));
            // Restating the current value is no sale.
            Assert.Equal(MainRpc.Unchanged, await fx.RpcPayloadAsync(client, "mainRPC", """{"Name":"Arash2","Price":0}"""));

            var account = await fx.AccountAsync(client);
            Assert.Equal("Arash2", account.User.DisplayName);
            var metadata = JsonNode.Parse(account.User.Metadata)!;
            Assert.Equal("a calm player", (string?)metadata["D"]);
            // Avatar 3 was set earlier, so this value belongs to the later, priced avatar and has
            // to agree with ProceduresFixture.PricedAvatar.
            Assert.Equal(5, (int?)metadata["a"]);
            var balance = WalletOf(account);
            // Names and avatars are paid in coins, the description in gems, so the two balances
            // are checked apart.
            Assert.Equal(NewAccountDefaults.StartingCoins - ProceduresFixture.NamePrice - ProceduresFixture.AvatarPrice, balance["coin"]);
            Assert.Equal(NewAccountDefaults.StartingGems - ProceduresFixture.DescriptionGems, balance["gem"]);
            // Parsing and writing the JSON again removes differences in spacing, so only content
            // is compared. The expected list follows the order of purchase, oldest first.
            var changes = (await wallet.LedgerAsync(userId)).Select(r => JsonNode.Parse(r.Changeset)!.ToJsonString()).ToList();
            Assert.Equal(
                [$$"""{"coin":-{{ProceduresFixture.NamePrice}}}""", $$"""{"gem":-{{ProceduresFixture.DescriptionGems}}}""", $$"""{"coin":-{{ProceduresFixture.AvatarPrice}}}"""],
                changes);
        }
    }

    [Fact]
    public async Task A_purchase_the_wallet_cannot_cover_is_refused_and_changes_nothing()
    {
        var (client, userId) = await fx.NewUserAsync();
        using (client)
        {
            await fx.SetMobileAsync(userId);
            // Takes all but one of the starting gems, leaving a balance of 1, which must be below
            // the description's price for the refusal to happen.
            await fx.Service<WalletService>().ChangeAsync(userId, new Dictionary<string, long> { ["gem"] = -(NewAccountDefaults.StartingGems - 1) }, "{}");
            // Taken after the gems are removed, so that the test's own wallet change is not
            // counted.
            var before = await fx.DatabaseDigestAsync();

            (await client.RpcAsync("mainRPC", """{"Description":"cannot pay this","Price":0}""")).AssertError(HttpStatusCode.Conflict, ErrorCodes.FailedPrecondition);

            Assert.Equal(before, await fx.DatabaseDigestAsync());
        }
    }

    [Fact]
    public async Task The_app_sets_its_build_marks_and_clears_clan_keys()
    {
        var (client, _) = await fx.NewUserAsync();
        using (client)
        {
            // The payload is a flat list in which keys and values alternate.
            await fx.RpcPayloadAsync(client, "SetMetaDataRpc", """["MK",2,"OS",1]""");
            var metadata = JsonNode.Parse((await fx.AccountAsync(client)).User.Metadata)!.AsObject();
            Assert.Equal(2, (int?)metadata["MK"]);
            Assert.Equal(1, (int?)metadata["OS"]);

            // Null removes a key. It is accepted even for C and CS, which the refusal cases forbid
            // the app to set to a value.
            await fx.RpcPayloadAsync(client, "SetMetaDataRpc", """["C",null,"CS",null,"MK",null]""");
            metadata = JsonNode.Parse((await fx.AccountAsync(client)).User.Metadata)!.AsObject();
            Assert.False(metadata.ContainsKey("MK"));
            Assert.False(metadata.ContainsKey("C"));
            // Keys not named in the list must survive: the app's own OS mark, and the server's S,
            // still at its starting 0.
            Assert.Equal(1, (int?)metadata["OS"]);
            Assert.Equal(0, (int?)metadata["S"]);
        }
    }

    [Fact]
    public async Task The_last_view_is_stamped_with_the_server_time()
    {
        var (client, _) = await fx.NewUserAsync();
        using (client)
        {
            // Read before the call, so the stamp must fall between this moment and the one after
            // the reply. The payload holds only the word LastView and no time, so the value can
            // come only from the server.
            var start = TimeProvider.System.GetUtcNow().ToUnixTimeMilliseconds();
            Assert.Equal(MainRpc.Done, await fx.RpcPayloadAsync(client, "mainRPC", """{"LastView":"LastView","Price":0}"""));
            var stamp = (long)JsonNode.Parse((await fx.AccountAsync(client)).User.Metadata)!["LV"]!;
            Assert.InRange(stamp, start, TimeProvider.System.GetUtcNow().ToUnixTimeMilliseconds());
        }
    }

    /// <summary>
    /// The account carries its wallet as a JSON string of currency names and whole numbers. A null
    /// amount would make the cast throw and fail the test.
    /// </summary>
    private static Dictionary<string, long> WalletOf(ApiAccount account) =>
        JsonNode.Parse(account.Wallet)!.AsObject().ToDictionary(p => p.Key, p => (long)p.Value!);
}
