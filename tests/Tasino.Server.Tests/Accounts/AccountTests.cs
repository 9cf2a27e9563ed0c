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
        var reply = await client.SendAsync(HttpMethod.Put, "/v2/account",
            "{\"display_name\":\"نام تازه\",\"avatar_url\":\"12,34\",\"location\":\"تهران\",\"metadata\":\"{\\\"S\\\":999}\",\"wallet\":\"{\\\"coin\\\":99999}\"}");
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        var after = await client.GetAsync("/v2/account", client.Json.ApiAccount);
        Assert.Equal(("نام تازه", "12,34", "تهران"), (after.User.DisplayName, after.User.AvatarUrl, after.User.Location));
        Assert.Equal(before.User.Username, after.User.Username);
        Assert.Equal(before.User.Metadata, after.User.Metadata);
        Assert.Equal(before.Wallet, after.Wallet);
    }

    [Fact]
    public async Task UserNameChangeMustBeFree()
    {
        using var first = fixture.Client();
        await first.LoginAsync();
        var taken = (await first.GetAsync("/v2/account", first.Json.ApiAccount)).User.Username;
        using var second = fixture.Client();
        await second.LoginAsync();
        (await second.SendAsync(HttpMethod.Put, "/v2/account", $"{{\"username\":\"{taken}\"}}")).AssertError(HttpStatusCode.Conflict, ErrorCodes.AlreadyExists);
        var free = "n" + Guid.NewGuid().ToString("N")[..10];
        Assert.Equal(HttpStatusCode.OK, (await second.SendAsync(HttpMethod.Put, "/v2/account", $"{{\"username\":\"{free}\"}}")).Status);
        Assert.Equal(free, (await second.GetAsync("/v2/account", second.Json.ApiAccount)).User.Username);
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
        await fixture.Service<AccountService>().UpdateMetadataAsync(userId, m => { m["S"] = 120; m.Remove("D"); });
        var metadata = JsonNode.Parse((await client.GetAsync("/v2/account", client.Json.ApiAccount)).User.Metadata)!.AsObject();
        Assert.Equal(120, (int?)metadata["S"]);
        Assert.False(metadata.ContainsKey("D"));
        Assert.Equal("C", (string?)metadata["L"]);
    }
}
