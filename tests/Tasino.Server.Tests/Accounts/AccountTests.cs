/*
 * Exercises account reading and editing over HTTP against the shared server, each test logging in
 * users of its own. Edits go through PUT on the account path and are judged by reading the account
 * again or by comparing database digests. The last test changes metadata through AccountService
 * inside the server and then reads the result as a client would.
 */
using System.Net;
using System.Text.Json.Nodes;
using Tasino.Protocol.Api;
using Tasino.Server.Accounts;

namespace Tasino.Server.Tests.Accounts;

[Collection(SharedServer.Name)]
public sealed class AccountTests(ServerFixture fixture)
{
    [Fact]
    public async Task OwnerEditsProfileButNeverMetadataOrWallet()
    {
        using var client = fixture.Client();
        await client.LoginAsync();
        var before = await client.GetAsync("/v2/account", client.Json.ApiAccount);
        // The display name is sent back unchanged because a different one is refused. Metadata and
        // wallet ride along in the same body: the request still succeeds, and the later
        // comparisons show that both were ignored rather than applied.
        var reply = await client.SendAsync(HttpMethod.Put, "/v2/account",
            "{\"display_name\":\"" + before.User.DisplayName + "\",\"avatar_url\":\"\",\"location\":\"تهران\",\"metadata\":\"{\\\"S\\\":999}\",\"wallet\":\"{\\\"coin\\\":99999}\"}");
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        var after = await client.GetAsync("/v2/account", client.Json.ApiAccount);
        Assert.Equal((before.User.DisplayName, "", "تهران"), (after.User.DisplayName, after.User.AvatarUrl, after.User.Location));
        Assert.Equal(before.User.Username, after.User.Username);
        Assert.Equal(before.User.Metadata, after.User.Metadata);
        Assert.Equal(before.Wallet, after.Wallet);
    }

    // Operator rights follow the user name and a new name is sold through the shop, so the plain update refuses them.
    [Theory]
    [InlineData("a new user name", "{\"username\":\"admin\"}")]
    [InlineData("a free display name", "{\"display_name\":\"نام تازه\"}")]
    [InlineData("a picture address of the client's choosing", "{\"avatar_url\":\"http://example.invalid/a.png\"}")]
    public async Task ThePlainUpdateRefusesWhatIsSoldOrGrantsRights(string what, string body)
    {
        _ = what;
        using var client = fixture.Client();
        await client.LoginAsync();
        // Taken after the login, so that the login's own writes do not count as a change made by
        // the refused update.
        var digest = await fixture.DatabaseDigestAsync();
        (await client.SendAsync(HttpMethod.Put, "/v2/account", body)).AssertError(HttpStatusCode.Forbidden, ErrorCodes.PermissionDenied);
        Assert.Equal(digest, await fixture.DatabaseDigestAsync());
    }

    /// <summary>
    /// An empty object and a lone language tag are both accepted with 200, yet must leave the
    /// digest as it was.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"lang_tag\":\"fa\"}")]
    public async Task AnUpdateThatChangesNothingWritesNothing(string body)
    {
        using var client = fixture.Client();
        await client.LoginAsync();
        var digest = await fixture.DatabaseDigestAsync();
        Assert.Equal(HttpStatusCode.OK, (await client.SendAsync(HttpMethod.Put, "/v2/account", body)).Status);
        Assert.Equal(digest, await fixture.DatabaseDigestAsync());
    }

    [Fact]
    public async Task UsersAreFoundByIdAndByName()
    {
        using var a = fixture.Client();
        await a.LoginAsync();
        var userA = (await a.GetAsync("/v2/account", a.Json.ApiAccount)).User;
        using var b = fixture.Client();
        await b.LoginAsync();
        var userB = (await b.GetAsync("/v2/account", b.Json.ApiAccount)).User;

        // One query mixes a repeated ids parameter with usernames. The unknown id is left out of
        // the reply without failing the request. Both sides are sorted below, so the order of the
        // reply is not part of the contract.
        var found = await a.GetAsync($"/v2/user?ids={userA.Id}&usernames={userB.Username}&ids=missing-id", a.Json.UsersReply);
        Assert.Equal(new[] { userA.Id, userB.Id }.Order(), found.Users.Select(u => u.Id).Order());
        Assert.All(found.Users, u => Assert.Equal("C", (string?)JsonNode.Parse(u.Metadata)!["L"]));
    }

    [Fact]
    public async Task ServerCodeChangesMetadata()
    {
        using var client = fixture.Client();
        await client.LoginAsync();
        var userId = (await client.GetAsync("/v2/account", client.Json.ApiAccount)).User.Id;
        // The callback edits the metadata object in place: one key is set and one removed. The
        // untouched "L" checked at the end shows that the rest of the object is kept.
        await fixture.Service<AccountService>().UpdateMetadataAsync(userId, m => { m["S"] = 120; m.Remove("D"); });
        var metadata = JsonNode.Parse((await client.GetAsync("/v2/account", client.Json.ApiAccount)).User.Metadata)!.AsObject();
        Assert.Equal(120, (int?)metadata["S"]);
        Assert.False(metadata.ContainsKey("D"));
        Assert.Equal("C", (string?)metadata["L"]);
    }
}
