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
        var admin = new NpgsqlConnectionStringBuilder(options.Postgres);
        if (admin.Host is not ("127.0.0.1" or "localhost" or "::1"))
            throw new ArgumentException("--postgres must be a loopback server");
        var database = "tasino_loadrun_" + Guid.NewGuid().ToString("N");
        var connection = new NpgsqlConnectionStringBuilder(options.Postgres) { Database = database }.ToString();
        var key = Convert.ToHexString(RandomNumberGenerator.GetBytes(24));
        var data = Path.Combine(Path.GetTempPath(), "tasino-loadrun-" + Guid.NewGuid().ToString("N"));
        await ExecuteAsync(options.Postgres!, $"CREATE DATABASE {database}");
        var hosts = new List<ChildServer>();
        try
        {
            // One after another: the first makes the tables, the others join a running cluster.
            for (var i = 0; i < options.Hosts; i++)
                hosts.Add(await ChildServer.StartAsync(ServeModes.Tasino, new Dictionary<string, string>
                {
                    [ServeModes.DataVariable] = Path.Combine(data, "host" + i),
                    [ServeModes.KeyVariable] = key,
                    [ServeModes.ClusterVariable] = connection,
                }));
            var scenario = new Scenario(options, hosts[0].BaseAddress,
                () => hosts.Aggregate(TimeSpan.Zero, (sum, h) => sum + h.CpuTime),
                () => hosts.Sum(h => h.WorkingSetBytes))
            {
                Hosts = hosts.Select(h => h.BaseAddress).ToArray(),
            };
            Console.Error.WriteLine($"tasino: {options.Hosts} hosts of one cluster; signing in {options.Sessions} players");
            await scenario.ConnectTasinoAsync(key);
            await measure("tasino", scenario);
        }
        finally
        {
            foreach (var host in hosts)
                await host.DisposeAsync();
            NpgsqlConnection.ClearAllPools();
            await ExecuteAsync(options.Postgres!, $"DROP DATABASE IF EXISTS {database} WITH (FORCE)");
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private static async Task ExecuteAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await connection.ExecuteAsync(sql);
    }
}
