using Microsoft.Extensions.DependencyInjection;

namespace Tasino.Server.Hosting;

public sealed class EmbeddedServerOptions
{
    /// <summary>Holds the database, secrets and operator files. Required.</summary>
    public string DataDirectory { get; set; } = "";

    /// <summary>0: a free port.</summary>
    public int Port { get; set; }

    /// <summary>Extra settings, e.g. ["Tasino:TokenLifetime"] = "00:00:05".</summary>
    public IDictionary<string, string?> Settings { get; set; } = new Dictionary<string, string?>();

    /// <summary>A clock for tests; the system clock otherwise.</summary>
    public TimeProvider? TimeProvider { get; set; }

    /// <summary>Last word on the services (tests may add procedures or replace a service).</summary>
    public Action<IServiceCollection>? ConfigureServices { get; set; }
}

/// <summary>The server running inside another process, on 127.0.0.1 only.</summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    private const int StartAttempts = 3;
    private readonly WebApplication _app;
    private int _stopped;

    private EmbeddedServer(WebApplication app, Uri baseAddress)
    {
        _app = app;
        BaseAddress = baseAddress;
    }

    public Uri BaseAddress { get; }
    public IServiceProvider Services => _app.Services;

    /// <summary>The key clients present to the authentication endpoints.</summary>
    public string ServerKey => _app.Services.GetRequiredService<ServerSettings>().ServerKey;

    /// <summary>The operator's key for the /admin endpoints.</summary>
    public string AdminKey => _app.Services.GetRequiredService<ServerSettings>().AdminKey;

    public static async Task<EmbeddedServer> StartAsync(EmbeddedServerOptions options, CancellationToken cancellation = default)
    {
        if (string.IsNullOrWhiteSpace(options.DataDirectory))
            throw new ArgumentException("A data directory is required.", nameof(options));
        for (var attempt = 1; ; attempt++)
        {
            var app = await TasinoServerHost.BuildAsync([], options);
            try
            {
                await app.StartAsync(cancellation);
                return new EmbeddedServer(app, TasinoServerHost.BaseAddressOf(app));
            }
            catch (Exception e)
            {
                await app.DisposeAsync();
                // A port picked as free may have been taken meanwhile by another server starting at the same moment.
                if (attempt < StartAttempts && !cancellation.IsCancellationRequested)
                    continue;
                // a start its caller gave up is no failure of the host
                if (!cancellation.IsCancellationRequested)
                    HostFailure.Report("the host could not start", e);
                throw;
            }
        }
    }

    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
            return;
        try
        {
            await _app.StopAsync();
        }
        finally
        {
            await _app.DisposeAsync();
        }
    }

    public ValueTask DisposeAsync() => new(StopAsync());
}
