using Tasino.Platform.Backend;
using Tasino.Server.Hosting;

namespace Tasino.Platform.Tests.Backend;

/// <summary>The real server on a free loopback port with a temporary data folder, shared by one test class.</summary>
public sealed class EmbeddedServerFixture : IAsyncLifetime
{
    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("tasino-client-test-").FullName;

    public EmbeddedServer Server { get; private set; } = null!;

    public async Task InitializeAsync() =>
        Server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions { DataDirectory = _dataDirectory });

    /// <summary>A client reaching the server as "game.localhost", as the app does.</summary>
    public BackendClient Client(string? serverKey = null) =>
        new("http", "game.localhost", Server.BaseAddress.Port, serverKey ?? Server.ServerKey);

    public static string NewDeviceId() => "test-device-" + Guid.NewGuid().ToString("N");

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(_dataDirectory, recursive: true);
        }
        catch (IOException)
        {
            // a file still held open only leaves a temporary folder behind
        }
    }
}
