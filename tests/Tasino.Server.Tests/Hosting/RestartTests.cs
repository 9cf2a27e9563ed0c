/*
 * Checks what a server keeps in its data folder across a restart, who may read its secrets file,
 * and how it starts with equal keys or beside another server. The first two tests use the class
 * fixture's server; the others start their own in a temporary folder, which they delete at the
 * end. Tests of one class run one after another, so the restart does not pull the server from
 * under its neighbours.
 */
using Tasino.Protocol.Api;
using Tasino.Server.Hosting;

namespace Tasino.Server.Tests.Hosting;

public sealed class RestartTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task DataAndKeysSurviveARestart()
    {
        var device = ApiClient.NewDeviceId();
        string userId, version, serverKey, adminKey;
        using (var client = fixture.Client())
        {
            // The login makes the account; the device id is kept for signing in to the same
            // account after the restart.
            await client.LoginAsync(device);
            userId = (await client.GetAsync("/v2/account", client.Json.ApiAccount)).User.Id;
            version = (await (await client.WriteAsync(new WriteStorageObject { Collection = "Saved", Key = "k", Value = "{\"kept\":true}" }))
                .ReadAsync(client.Json.StorageAcksReply)).Acks[0].Version;
            serverKey = fixture.Server.ServerKey;
            adminKey = fixture.Server.AdminKey;
        }
        // Noted before the restart, because the server may come back on another port.
        var firstAddress = fixture.Server.BaseAddress;

        await fixture.RestartAsync();

        Assert.Equal((serverKey, adminKey), (fixture.Server.ServerKey, fixture.Server.AdminKey));
        Assert.NotEqual(serverKey, adminKey);
        using var again = fixture.Client();
        // With create set to false, an account lost in the restart cannot be silently replaced by
        // a new one.
        var session = await again.LoginAsync(device, create: false);
        Assert.False(session.Created);
        Assert.Equal(userId, (await again.GetAsync("/v2/account", again.Json.ApiAccount)).User.Id);
        var saved = Assert.Single(await again.ReadAsync(new StorageObjectId { Collection = "Saved", Key = "k" }));
        // The version must match as well as the value, so an object written anew under another
        // version would not pass.
        Assert.Equal(("{\"kept\":true}", version), (saved.Value, saved.Version));
        // Only a changed address makes this check meaningful: the data file must then contain the
        // new port. With the same port it is skipped.
        if (fixture.Server.BaseAddress != firstAddress)
            Assert.Contains(fixture.Server.BaseAddress.Port.ToString(System.Globalization.CultureInfo.InvariantCulture),
                await File.ReadAllTextAsync(Path.Combine(fixture.DataDirectory, "files", "PrivateMessage.json")));
    }

    [Fact]
    public void SecretsFileIsReadableByTheUserAlone()
    {
        // Windows has no Unix file modes, so the test ends here and counts as passed.
        if (OperatingSystem.IsWindows())
            return;
        var mode = File.GetUnixFileMode(Path.Combine(fixture.DataDirectory, ServerSecrets.FileName));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, mode);
    }

    [Fact]
    public async Task AnAdminKeyEqualToTheServerKeyIsRefusedAtStart()
    {
        var other = Path.Combine(Path.GetTempPath(), "tasino-server-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The two keys are equal on purpose; the start must throw, and the message must name
            // the setting at fault.
            var error = await Assert.ThrowsAsync<InvalidOperationException>(() => EmbeddedServer.StartAsync(new EmbeddedServerOptions
            {
                DataDirectory = other,
                Settings = new Dictionary<string, string?> { ["Tasino:ServerKey"] = "same-key", ["Tasino:AdminKey"] = "same-key" },
            }));
            Assert.Contains("AdminKey", error.Message);
        }
        finally
        {
            // Directory.Delete throws when the folder is missing, so this relies on the refused
            // start having created it already.
            Directory.Delete(other, recursive: true);
        }
    }

    [Fact]
    public async Task TwoServersRunSideBySide()
    {
        // A data folder that does not exist yet is created.
        var other = Path.Combine(Path.GetTempPath(), "tasino-server-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try, so the second server is disposed before the finally block
            // deletes its folder.
            await using var second = await EmbeddedServer.StartAsync(new EmbeddedServerOptions { DataDirectory = other });
            Assert.NotEqual(fixture.Server.BaseAddress, second.BaseAddress);
            Assert.NotEqual(fixture.Server.ServerKey, second.ServerKey);
            Assert.Equal("127.0.0.1", second.BaseAddress.Host);
            // The second server made its own key, so the client needs that one and not the
            // fixture's.
            using var client = new ApiClient(second.BaseAddress, second.ServerKey);
            Assert.True((await client.LoginAsync()).Created);
        }
        finally
        {
            Directory.Delete(other, recursive: true);
        }
    }
}
