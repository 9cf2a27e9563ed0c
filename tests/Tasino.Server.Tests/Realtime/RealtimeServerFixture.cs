namespace Tasino.Server.Tests.Realtime;

/// <summary>One realtime server shared by the socket and match tests.</summary>
public sealed class RealtimeServerFixture : IAsyncLifetime
{
    private RealtimeTestServer? _server;

    public RealtimeTestServer Server => _server ?? throw new InvalidOperationException("not started");

    public async Task InitializeAsync() =>
        _server = await RealtimeTestServer.StartAsync(services => Matches.TestMatchKinds.Register(services));

    public async Task DisposeAsync()
    {
        if (_server is not null)
            await _server.DisposeAsync();
    }

    /// <summary>A connected socket of a new user (or of the given session).</summary>
    public async Task<TestSocket> ConnectAsync(string? username = null, string? userId = null, string? sessionId = null)
    {
        var id = userId ?? Guid.NewGuid().ToString("D");
        var token = Server.Tokens.Issue(id, username ?? "u" + id[..8], sessionId);
        return await TestSocket.ConnectAsync(Server, token);
    }
}

[CollectionDefinition(Name)]
public sealed class RealtimeCollection : ICollectionFixture<RealtimeServerFixture>
{
    public const string Name = "realtime server";
}
