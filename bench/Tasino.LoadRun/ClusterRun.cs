using System.Security.Cryptography;
using Dapper;
using Npgsql;

namespace Tasino.LoadRun;

/// <summary>
/// A load run over several hosts of one cluster: a fresh PostgreSQL database for data and membership, each host a
/// child process of its own, the players spread over the hosts so that every match spans them.
/// </summary>
internal static class ClusterRun
{
    public const int MaxHosts = 8;

    /// <summary>The settings each host of the run gets: one database, one cluster, one set of keys.</summary>
    public static void AddHostSettings(IDictionary<string, string?> settings, string connection, string key)
    {
        var database = new NpgsqlConnectionStringBuilder(connection).Database!;
        settings["Tasino:Database:Provider"] = "postgres";
        settings["Tasino:Database:ConnectionString"] = connection;
        settings["Tasino:Orleans:ClusteringConnectionString"] = connection;
        settings["Tasino:Orleans:ClusterId"] = database;
        settings["Tasino:Orleans:ServiceId"] = database;
        settings["Tasino:TokenSigningKey"] = key + key;
        settings["Tasino:AdminKey"] = "admin-" + key;
    }

    public static async Task MeasureAsync(LoadOptions options, Func<string, Scenario, Task> measure)
    {
        await using var cluster = await LoadCluster.StartAsync(options);
        var hosts = cluster.Hosts;
        var scenario = new Scenario(options, hosts[0].BaseAddress,
            () => hosts.Aggregate(TimeSpan.Zero, (sum, h) => sum + h.CpuTime),
            () => hosts.Sum(h => h.WorkingSetBytes))
        {
            Hosts = hosts.Select(h => h.BaseAddress).ToArray(),
            ReportPauses = cluster.ReportPausesAsync,
        };
        Console.Error.WriteLine($"tasino: {options.Hosts} hosts of one cluster; signing in {options.Sessions} players");
        await scenario.ConnectTasinoAsync(cluster.Key);
        await measure("tasino", scenario);
    }
}

/// <summary>The hosts of one load run's cluster, over a fresh database that goes with them.</summary>
internal sealed class LoadCluster : IAsyncDisposable
{
    private readonly string _admin;
    private readonly string _database;
    private readonly string _data;

    private LoadCluster(string admin, string database, string data)
    {
        _admin = admin;
        _database = database;
        _data = data;
    }

    public List<ChildServer> Hosts { get; } = [];
    public string Key { get; } = Convert.ToHexString(RandomNumberGenerator.GetBytes(24));
    /// <summary>Has every host print its collector's pauses since its last report.</summary>
    public async Task ReportPausesAsync()
    {
        foreach (var host in Hosts)
            await host.ReportPausesAsync();
    }

    public string ConnectionString => new NpgsqlConnectionStringBuilder(_admin) { Database = _database }.ToString();

    public static async Task<LoadCluster> StartAsync(LoadOptions options)
    {
        var admin = new NpgsqlConnectionStringBuilder(options.Postgres);
        if (admin.Host is not ("127.0.0.1" or "localhost" or "::1"))
            throw new ArgumentException("--postgres must be a loopback server");
        var cluster = new LoadCluster(options.Postgres!, "tasino_loadrun_" + Guid.NewGuid().ToString("N"),
            Path.Combine(Path.GetTempPath(), "tasino-loadrun-" + Guid.NewGuid().ToString("N")));
        await ExecuteAsync(cluster._admin, $"CREATE DATABASE {cluster._database}");
        try
        {
            // One after another: the first makes the tables, the others join a running cluster.
            for (var i = 0; i < options.Hosts; i++)
                cluster.Hosts.Add(await ChildServer.StartAsync(ServeModes.Tasino, new Dictionary<string, string>(ServeModes.TasinoRuntime)
                {
                    [ServeModes.DataVariable] = Path.Combine(cluster._data, "host" + i),
                    [ServeModes.KeyVariable] = cluster.Key,
                    [ServeModes.ClusterVariable] = cluster.ConnectionString,
                }));
        }
        catch
        {
            await cluster.DisposeAsync();
            throw;
        }
        return cluster;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var host in Hosts)
            await host.DisposeAsync();
        NpgsqlConnection.ClearAllPools();
        await ExecuteAsync(_admin, $"DROP DATABASE IF EXISTS {_database} WITH (FORCE)");
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    private static async Task ExecuteAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await connection.ExecuteAsync(sql);
    }
}
