/*
 * Runs several server processes on loopback against one newly created database, and gives tests
 * HTTP clients, SQL access and a way to end a host abruptly. StartAsync creates the database, then
 * brings the hosts up in turn through StartHostAsync, which returns once WaitAnsweringAsync has
 * had an HTTP answer. The hosts share the keys, the database and the cluster ids, and differ in
 * ports and data directory. A host's place in the list is the index that Client, Kill and
 * OwnerOfAsync use, so a killed host stays listed. DisposeAsync ends the listed processes before
 * it drops the database they were using.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using Dapper;
using Npgsql;
using Tasino.Server.Hosting;

namespace Tasino.Server.Tests.Cluster;

/// <summary>
/// Server hosts as processes of their own, in one cluster over a fresh PostgreSQL database (dropped afterwards);
/// a host can be killed as a crash would (SIGKILL).
/// </summary>
public sealed class ClusterProcesses : IAsyncDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private readonly string _admin;
    /// <summary>
    /// A random suffix keeps runs on one PostgreSQL server apart. The name holds only lower-case
    /// letters, digits and underscores, so it can stand unquoted in CREATE and DROP DATABASE; it is
    /// also the cluster id.
    /// </summary>
    private readonly string _database = "tasino_cluster_" + Guid.NewGuid().ToString("N");
    private readonly List<Host> _hosts = [];
    private readonly string _dataRoot = Directory.CreateTempSubdirectory("tasino-cluster-test-").FullName;

    public sealed record Host(Process Process, Uri BaseAddress, int SiloPort)
    {
        public Uri SocketAddress => new(BaseAddress.ToString().Replace("http", "ws", StringComparison.Ordinal) + "ws");
        public bool Running => !Process.HasExited;
    }

    private ClusterProcesses(string admin) => _admin = admin;

    public string ServerKey { get; } = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
    public string ConnectionString => new NpgsqlConnectionStringBuilder(_admin) { Database = _database }.ToString();
    public IReadOnlyList<Host> Hosts => _hosts;

    public static async Task<ClusterProcesses> StartAsync(int hosts, IReadOnlyDictionary<string, string>? settings = null)
    {
        var admin = Environment.GetEnvironmentVariable(ServerFixture.PostgresVariable);
        if (string.IsNullOrEmpty(admin))
            throw new InvalidOperationException($"{ServerFixture.PostgresVariable} is not set: the cluster tests need PostgreSQL");
        var cluster = new ClusterProcesses(admin);
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            await connection.ExecuteAsync($"CREATE DATABASE {cluster._database}");
        }
        // The database exists from here on and the caller has no object to dispose yet, so a
        // failed start has to clean up here before the exception goes on.
        try
        {
            // One after another: the first creates the tables, and each later one joins a running cluster.
            for (var i = 0; i < hosts; i++)
                cluster._hosts.Add(await cluster.StartHostAsync(i, settings ?? new Dictionary<string, string>()));
        }
        catch
        {
            await cluster.DisposeAsync();
            throw;
        }
        return cluster;
    }

    public ApiClient Client(int host) => new(_hosts[host].BaseAddress, ServerKey);

    /// <summary>Ends the host at once, as a crash would: no clean-up, no goodbye to the cluster.</summary>
    public void Kill(int host)
    {
        // Waiting for the exit makes Running false by the time this returns, so DisposeAsync
        // passes the host by.
        _hosts[host].Process.Kill();
        _hosts[host].Process.WaitForExit();
    }

    /// <summary>The host whose silo runs the saved match.</summary>
    public async Task<int> OwnerOfAsync(string matchId)
    {
        var owner = await QueryAsync<string>("SELECT owner FROM match_records WHERE match_id = @matchId", new { matchId });
        return _hosts.FindIndex(h => owner.Split('@')[0].EndsWith(":" + h.SiloPort, StringComparison.Ordinal));
    }

    public async Task<T> QueryAsync<T>(string sql, object? parameters = null)
    {
        await using var connection = new NpgsqlConnection(ConnectionString);
        await connection.OpenAsync();
        // Gives the first column of the first row. A null result, such as a string asked of an
        // empty result, throws with the SQL in the message.
        return await connection.ExecuteScalarAsync<T>(sql, parameters) ?? throw new InvalidOperationException("no row: " + sql);
    }

    private async Task<Host> StartHostAsync(int index, IReadOnlyDictionary<string, string> settings)
    {
        var port = TasinoServerHost.FreePort();
        var siloPort = TasinoServerHost.FreePort();
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tasino.Server.dll"));
        start.ArgumentList.Add("--urls");
        start.ArgumentList.Add($"http://127.0.0.1:{port}");
        // Settings through the environment keep the connection string off the command line.
        var environment = new Dictionary<string, string>
        {
            ["DataDirectory"] = Path.Combine(_dataRoot, "host" + index),
            ["ServerKey"] = ServerKey,
            ["AdminKey"] = "admin-" + ServerKey,
            ["TokenSigningKey"] = "signing-key-of-the-cluster-test-" + ServerKey,
            ["Database__Provider"] = "postgres",
            ["Database__ConnectionString"] = ConnectionString,
            ["Orleans__ClusteringConnectionString"] = ConnectionString,
            ["Orleans__ClusterId"] = _database,
            ["Orleans__ServiceId"] = _database,
            ["Orleans__SiloPort"] = siloPort.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["Orleans__GatewayPort"] = TasinoServerHost.FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        // Applied after the defaults, so a test's setting wins over one of the same name.
        // Ludo__ForfeitAfter reaches the host as Tasino__Ludo__ForfeitAfter, where the double
        // underscores separate configuration sections.
        foreach (var (key, value) in settings)
            environment[key] = value;
        foreach (var (key, value) in environment)
            start.Environment["Tasino__" + key] = value;
        var process = Process.Start(start) ?? throw new InvalidOperationException("the host did not start");
        // The output is read and thrown away: a redirected pipe that nobody reads fills up, and
        // the host would then block on its next write.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var host = new Host(process, new Uri($"http://127.0.0.1:{port}/"), siloPort);
        await WaitAnsweringAsync(host);
        return host;
    }

    private static async Task WaitAnsweringAsync(Host host)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        var deadline = DateTime.UtcNow + StartTimeout;
        while (true)
        {
            // Checked on each round, so a host that dies while starting fails the test with its
            // exit code instead of using up the start timeout.
            if (host.Process.HasExited)
                throw new InvalidOperationException($"the host ended with {host.Process.ExitCode} before it answered");
            try
            {
                // Kestrel answers only once the silo has joined the cluster.
                using var _ = await http.GetAsync(new Uri(host.BaseAddress, "healthz-probe"));
                // Any status counts as an answer, even 404, because GetAsync does not throw for
                // one. A failed connection is retried until the deadline; after that the filter is
                // false and the exception reaches the caller.
                return;
            }
            catch (HttpRequestException) when (DateTime.UtcNow < deadline)
            {
                await Task.Delay(200);
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var host in _hosts.Where(h => h.Running))
        {
            host.Process.Kill(entireProcessTree: true);
            await host.Process.WaitForExitAsync();
        }
        _hosts.ForEach(h => h.Process.Dispose());
        // Pooled connections of this process would otherwise stay open on the database about to be
        // dropped; FORCE ends the sessions that remain on the server.
        NpgsqlConnection.ClearAllPools();
        await using (var connection = new NpgsqlConnection(_admin))
        {
            await connection.OpenAsync();
            await connection.ExecuteAsync($"DROP DATABASE IF EXISTS {_database} WITH (FORCE)");
        }
        // A file still held in the data directory must not turn a finished test into a failure.
        try
        {
            Directory.Delete(_dataRoot, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
