using System.Data.Common;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using Dapper;
using Tasino.Server.Data;
using Tasino.Server.Hosting;

namespace Tasino.Server.Tests;

/// <summary>A real server on a free loopback port with its own temporary data folder.</summary>
public class ServerFixture : IAsyncLifetime
{
    public string DataDirectory { get; } = Directory.CreateTempSubdirectory("tasino-server-test-").FullName;
    public EmbeddedServer Server { get; private set; } = null!;

    /// <summary>Settings for this fixture's server (e.g. a small rate limit).</summary>
    protected virtual IDictionary<string, string?> Settings => new Dictionary<string, string?>();

    /// <summary>
    /// Set to a PostgreSQL admin connection string to run the server tests against PostgreSQL
    /// (each fixture gets a fresh database); SQLite otherwise.
    /// </summary>
    public const string PostgresVariable = "TASINO_TEST_POSTGRES";
    private string? _postgresDatabase;
    private IDictionary<string, string?>? _settings;

    public async Task InitializeAsync()
    {
        _settings = Settings;
        if (Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } admin)
        {
            _postgresDatabase = "tasino_test_" + Guid.NewGuid().ToString("N");
            await using (var connection = new Npgsql.NpgsqlConnection(admin))
            {
                await connection.OpenAsync();
                await connection.ExecuteAsync($"CREATE DATABASE {_postgresDatabase}");
            }
            _settings["Tasino:Database:Provider"] = "postgres";
            _settings["Tasino:Database:ConnectionString"] = new Npgsql.NpgsqlConnectionStringBuilder(admin) { Database = _postgresDatabase }.ToString();
        }
        Server = await StartAsync();
    }

    /// <summary>Extra services for this fixture's server (e.g. test procedures).</summary>
    protected virtual void ConfigureServices(Microsoft.Extensions.DependencyInjection.IServiceCollection services)
    {
    }

    /// <summary>The clock of this fixture's server; null for the system clock.</summary>
    protected virtual TimeProvider? Time => null;

    public Task<EmbeddedServer> StartAsync() =>
        EmbeddedServer.StartAsync(new EmbeddedServerOptions
        {
            DataDirectory = DataDirectory, Settings = new Dictionary<string, string?>(_settings ?? Settings), ConfigureServices = ConfigureServices, TimeProvider = Time,
        });

    public async Task RestartAsync()
    {
        await Server.StopAsync();
        Server = await StartAsync();
    }

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        if (_postgresDatabase is not null)
        {
            Npgsql.NpgsqlConnection.ClearAllPools();
            await using var connection = new Npgsql.NpgsqlConnection(Environment.GetEnvironmentVariable(PostgresVariable));
            await connection.OpenAsync();
            await connection.ExecuteAsync($"DROP DATABASE IF EXISTS {_postgresDatabase} WITH (FORCE)");
        }
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    public ApiClient Client() => new(Server.BaseAddress, Server.ServerKey);

    public T Service<T>() where T : notnull => (T)Server.Services.GetService(typeof(T))!;

    /// <summary>A digest of every row of every table: equal digests mean nothing was changed.</summary>
    public async Task<string> DatabaseDigestAsync()
    {
        var database = Service<IDatabase>();
        await using var connection = await database.OpenAsync();
        var builder = new StringBuilder();
        foreach (var table in new[] { "users", "devices", "sessions", "storage", "wallet_ledger", "notifications" })
        {
            builder.Append('#').Append(table).Append('\n');
            var rows = await connection.QueryAsync($"SELECT * FROM {table}");
            foreach (IDictionary<string, object?> row in rows)
            {
                foreach (var (name, value) in row.OrderBy(p => p.Key, StringComparer.Ordinal))
                    builder.Append(name).Append('=').Append(value).Append(';');
                builder.Append('\n');
            }
        }
        var lines = builder.ToString().Split('\n').Order(StringComparer.Ordinal);
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(string.Join('\n', lines))));
    }

    public async Task<long> CountAsync(string sql, object? parameters = null)
    {
        await using DbConnection connection = await Service<IDatabase>().OpenAsync();
        return await connection.ExecuteScalarAsync<long>(sql, parameters);
    }
}

/// <summary>One fixture server shared by the tests of one collection (they run one after another).</summary>
[CollectionDefinition(Name)]
public sealed class SharedServer : ICollectionFixture<ServerFixture>
{
    public const string Name = "shared server";
}
