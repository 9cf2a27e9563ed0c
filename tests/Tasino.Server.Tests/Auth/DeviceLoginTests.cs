/*
 * Drives the device login endpoint over HTTP against a running server and checks both the reply
 * and what the account holds afterwards. Each test opens its own client, logs in through
 * LoginAsync or a hand-written request, then reads the account back or compares database digests.
 * The server and its database are shared with other test classes of the same collection, so
 * nothing here assumes an empty database, and the user name that must be free is generated.
 */
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tasino.Protocol.Api;
using Tasino.Server.Accounts;

namespace Tasino.Server.Tests.Auth;

[Collection(SharedServer.Name)]
public sealed class DeviceLoginTests(ServerFixture fixture)
{
    [Fact]
    public async Task FirstLoginCreatesTheAccountAndTheSecondFindsIt()
    {
        using var client = fixture.Client();
        var device = ApiClient.NewDeviceId();
        var first = await client.LoginAsync(device);
        Assert.True(first.Created);
        var account = await client.GetAsync("/v2/account", client.Json.ApiAccount);

        // With no name requested, the server picks ten digits without a leading zero: 1234567890
        // fits the pattern, 0123456789 does not.
        Assert.Matches("^[1-9][0-9]{9}$", account.User.Username);
        Assert.Contains("کاربر", account.User.DisplayName);
        // Metadata and wallet arrive as JSON text inside the JSON reply, so each is parsed a
        // second time before its fields can be read.
        var metadata = JsonNode.Parse(account.User.Metadata)!.AsObject();
        Assert.Equal("C", (string?)metadata["L"]);
        Assert.Equal(0, (int?)metadata["S"]);
        var wallet = JsonNode.Parse(account.Wallet)!.AsObject();
        Assert.Equal(NewAccountDefaults.StartingCoins, (long?)wallet["coin"]);
        Assert.Equal(NewAccountDefaults.StartingGems, (long?)wallet["gem"]);
        Assert.Equal(device, Assert.Single(account.Devices).Id);

        // Single fails on zero objects as well as on two, so it shows that the login itself stored
        // the starting user data.
        var own = Assert.Single(await client.ReadAsync(new StorageObjectId { Collection = NewAccountDefaults.UserDataCollection, Key = NewAccountDefaults.UserDataKey }));
        Assert.Equal(StoragePermissionWrite.NoWrite, own.PermissionWrite);
        Assert.Equal(JsonValueKind.Object, JsonDocument.Parse(own.Value).RootElement.GetProperty("assets").ValueKind);

        // With create off an unknown device is refused, so this login can succeed only if the
        // first one stored the device.
        var second = await client.LoginAsync(device, create: false);
        Assert.False(second.Created);
        var again = await client.GetAsync("/v2/account", client.Json.ApiAccount);
        Assert.Equal(account.User.Id, again.User.Id);
        Assert.Equal(account.User.Username, again.User.Username);
    }

    [Fact]
    public async Task AccountsGetDistinctUserNames()
    {
        // Add returns false for a name already in the set, so the assertion fails at the first
        // duplicate.
        var names = new HashSet<string>();
        for (var i = 0; i < 5; i++)
        {
            using var client = fixture.Client();
            await client.LoginAsync();
            Assert.True(names.Add((await client.GetAsync("/v2/account", client.Json.ApiAccount)).User.Username));
        }
    }

    /// <summary>
    /// The second column packs query and body into one text, separated by '|', so neither part may
    /// contain that character.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode, int> RefusedLogins => new()
    {
        { "unknown device without create", "?create=false|{\"id\":\"never-seen-device-0001\"}", HttpStatusCode.NotFound, ErrorCodes.NotFound },
        { "device id too short", "?create=true|{\"id\":\"short\"}", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument },
        { "device id too long", "?create=true|{\"id\":\"" + new string('x', 129) + "\"}", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument },
        { "device id missing", "?create=true|{}", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument },
        { "device id not text", "?create=true|{\"id\":12345678901}", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument },
        { "create not a flag", "?create=maybe|{\"id\":\"device-create-maybe\"}", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument },
        { "bad user name", "?create=true&username=a%20b|{\"id\":\"device-bad-username\"}", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument },
    };

    [Theory]
    [MemberData(nameof(RefusedLogins))]
    public async Task RefusedLoginsSayWhyAndCreateNothing(string name, string request, HttpStatusCode status, int code)
    {
        // The label only tells the cases apart in the test output.
        _ = name;
        using var client = fixture.Client();
        // A refusal that still left a row behind would change the digest. The comparison relies on
        // tests of one xUnit collection not running in parallel, since another test's write would
        // change it too.
        var before = await fixture.DatabaseDigestAsync();
        // For example, "?create=true|{}" becomes the query "?create=true" and the body "{}".
        var (query, body) = (request.Split('|')[0], request.Split('|')[1]);
        var reply = await client.SendAsync(HttpMethod.Post, "/v2/account/authenticate/device" + query, body, basic: true);
        reply.AssertError(status, code);
        Assert.Equal(before, await fixture.DatabaseDigestAsync());
    }

    [Theory]
    [InlineData("wrong key")]
    [InlineData("")]
    public async Task WrongServerKeyIsRefused(string key)
    {
        using var client = fixture.Client();
        var reply = await client.SendAsync(HttpMethod.Post, "/v2/account/authenticate/device?create=true",
            "{\"id\":\"device-wrong-server-key\"}", basic: true, key: key);
        reply.AssertError(HttpStatusCode.Unauthorized, ErrorCodes.Unauthenticated);
    }

    [Fact]
    public async Task ChosenUserNameIsUsedAndATakenOneRefused()
    {
        using var client = fixture.Client();
        // Eight hex digits of a new GUID keep the name clear of those left in the shared database
        // by other tests.
        var name = "player_" + Guid.NewGuid().ToString("N")[..8];
        var reply = await client.SendAsync(HttpMethod.Post, $"/v2/account/authenticate/device?create=true&username={name}",
            $"{{\"id\":\"{ApiClient.NewDeviceId()}\"}}", basic: true);
        // This login bypasses LoginAsync in order to pass a user name, so the token has to be put
        // on the client by hand before the account can be read.
        client.Token = (await reply.ReadAsync(client.Json.SessionReply)).Token;
        Assert.Equal(name, (await client.GetAsync("/v2/account", client.Json.ApiAccount)).User.Username);

        // The device id is new again, so the name is all that the two requests have in common and
        // the conflict must come from it.
        var taken = await client.SendAsync(HttpMethod.Post, $"/v2/account/authenticate/device?create=true&username={name}",
            $"{{\"id\":\"{ApiClient.NewDeviceId()}\"}}", basic: true);
        taken.AssertError(HttpStatusCode.Conflict, ErrorCodes.AlreadyExists);
    }
}
