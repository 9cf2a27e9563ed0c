/*
 * Starts a small web host with the realtime endpoints and an Orleans silo, and hands back its
 * addresses, services and token issuer. StartAsync is the way in: it registers services, builds,
 * maps the endpoints, starts, and only then reads the port that was bound. A host started with
 * another as joining shares that host's TestTokens and uses its silo as the primary, so a token
 * issued through either is accepted by both. Disposing stops the host before releasing it.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Tasino.Server.Auth;
using Tasino.Server.Hosting;
using Tasino.Server.Realtime;

namespace Tasino.Server.Tests.Realtime;

/// <summary>
/// The realtime part of the server on its own: Kestrel on a free loopback port, one Orleans silo, and a token
/// service the test issues tokens from. Hosts started with <c>joining</c> form one cluster with it.
/// </summary>
public sealed class RealtimeTestServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private RealtimeTestServer(WebApplication app, Uri baseAddress, TestTokens tokens, int siloPort)
    {
        _app = app;
        BaseAddress = baseAddress;
        Tokens = tokens;
        SiloPort = siloPort;
    }

    public Uri BaseAddress { get; }
    /// <summary>
    /// BaseAddress ends with a slash, so appending "ws" gives the path /ws. The host is a numeric
    /// loopback address, so the replacement touches the scheme alone.
    /// </summary>
    public Uri SocketAddress => new(BaseAddress.ToString().Replace("http", "ws", StringComparison.Ordinal) + "ws");
    public TestTokens Tokens { get; }
    public int SiloPort { get; }
    public IServiceProvider Services => _app.Services;

    /// <summary>
    /// Used when StartAsync is given no settings. The grace for empty matches is 300 ms, so tests
    /// that wait for a match to end stay short; passed settings replace this whole set and are not
    /// merged with it.
    /// </summary>
    public static readonly Dictionary<string, string?> FastSettings = new()
    {
        ["Tasino:Matches:EmptyGrace"] = "00:00:00.300",
        ["Tasino:Realtime:MaxMessageBytes"] = "65536",
        ["Tasino:Realtime:MessagesPerSecond"] = "20",
        ["Tasino:Realtime:MessageBurst"] = "40",
        ["Tasino:Realtime:RefusedFramesTolerated"] = "20",
    };

    public static async Task<RealtimeTestServer> StartAsync(
        Action<IServiceCollection>? services = null, RealtimeTestServer? joining = null,
        IReadOnlyDictionary<string, string?>? settings = null)
    {
        var tokens = joining?.Tokens ?? new TestTokens();
        var siloPort = TasinoServerHost.FreePort();
        var gatewayPort = TasinoServerHost.FreePort();
        var builder = WebApplication.CreateSlimBuilder();
        builder.Configuration.AddInMemoryCollection(settings ?? FastSettings);
        // Port 0 lets the system pick a free port, which is why the address is read back from the
        // server's features after the start.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        builder.Services.AddSingleton<ITokenService>(tokens);
        builder.Services.AddTasinoRealtime();
        // Runs after the realtime services are registered and before the host is built, so a test
        // can add to the registrations or override them.
        services?.Invoke(builder.Services);
        // A null primary makes this silo the primary of a new cluster; otherwise it joins through
        // the other host's silo port, so that host must already be running.
        var primary = joining is null ? null : new IPEndPoint(IPAddress.Loopback, joining.SiloPort);
        builder.UseOrleans(silo => silo.UseLocalhostClustering(siloPort, gatewayPort, primary, "realtime-tests", "realtime-tests"));
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(10));
        var app = builder.Build();
        app.MapTasinoRealtime();
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new RealtimeTestServer(app, new Uri(address.TrimEnd('/') + "/"), tokens, siloPort);
    }

    public Task StopAsync() => _app.StopAsync();

    public async ValueTask DisposeAsync()
    {
        // A stop that exceeds the ten-second shutdown timeout can surface as a cancellation; it is
        // swallowed so that the app is still disposed.
        try
        {
            await _app.StopAsync();
        }
        catch (OperationCanceledException)
        {
        }
        await _app.DisposeAsync();
    }
}

/// <summary>Opaque random tokens with an expiry, standing in for the signed ones.</summary>
public sealed class TestTokens : ITokenService
{
    private readonly ConcurrentDictionary<string, SessionClaims> _issued = new();

    public string Issue(string userId, string username, string? sessionId = null, TimeSpan? lifetime = null)
    {
        // Sixteen random bytes as 32 hex digits. The token carries no claims itself; they are
        // looked up in _issued, so only this instance can validate it.
        var token = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        _issued[token] = new SessionClaims(userId, username, sessionId ?? Guid.NewGuid().ToString("N"),
            TimeProvider.System.GetUtcNow() + (lifetime ?? TimeSpan.FromHours(1)));
        return token;
    }

    /// <summary>
    /// An unknown token and an expired one both give null. Expiry follows the system clock, so a
    /// test wanting an expired token issues it with a zero or negative lifetime.
    /// </summary>
    public SessionClaims? ValidateAuthToken(string token) =>
        _issued.TryGetValue(token, out var claims) && claims.ExpiresAt > TimeProvider.System.GetUtcNow() ? claims : null;
}
