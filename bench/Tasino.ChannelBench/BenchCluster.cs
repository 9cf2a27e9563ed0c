/*
 * Creates a PostgreSQL database under a random name, runs the requested number of Tasino.Server
 * processes against it on loopback ports, and clears up processes, database and data directory on
 * disposal. StartAsync launches the hosts one after another through StartHostAsync, which returns
 * only once a host answers HTTP, so Hosts is complete when the caller gets the cluster. The hosts
 * share one server key, connection string and Orleans cluster id, which makes them a single
 * cluster. ExecuteAsync gives the caller direct SQL access to that same database.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using Dapper;
using Npgsql;
using System.Net;
using System.Net.Sockets;

namespace Tasino.ChannelBench;

/// <summary>Server hosts as processes of their own, one cluster over a fresh PostgreSQL database dropped afterwards.</summary>
internal sealed class BenchCluster : IAsyncDisposable
{
    /// <summary>
    /// Bounds the start of one host, not of the cluster: StartHostAsync computes a new deadline on
    /// each call.
    /// </summary>
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(90);
    private readonly string _admin;
    /// <summary>
    /// Goes unquoted into CREATE and DROP DATABASE, so it must stay a plain lower-case identifier.
    /// The 20-character prefix and 32 hex digits make 52 characters, under PostgreSQL's 63-byte
    /// limit.
    /// </summary>
    private readonly string _database = "tasino_channelbench_" + Guid.NewGuid().ToString("N");
    private readonly string _data = Directory.CreateTempSubdirectory("tasino-channelbench-").FullName;
    private readonly List<Process> _processes = [];

    private BenchCluster(string admin) => _admin = admin;

    public string ServerKey { get; } = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
    public string ConnectionString => new NpgsqlConnectionStringBuilder(_admin) { Database = _database }.ToString();
    public List<Uri> Hosts { get; } = [];

    public static async Task<BenchCluster> StartAsync(string admin, int hosts, IReadOnlyDictionary<string, string> settings)
    {
        // Checked before anything is created. The host text must match exactly, so a missing host
        // or a comma-separated list is refused too.
        if (new NpgsqlConnectionStringBuilder(admin).Host is not ("127.0.0.1" or "localhost" or "::1"))
            throw new ArgumentException("the PostgreSQL server must be on loopback");
        var cluster = new BenchCluster(admin);
        await using (var c = new NpgsqlConnection(admin))
            await c.ExecuteAsync($"CREATE DATABASE {cluster._database}");
        try
        {
            for (var i = 0; i < hosts; i++)
                cluster.Hosts.Add(await cluster.StartHostAsync(i, settings));
        }
        catch
        {
            // The caller never receives a cluster that failed to start and cannot dispose it, so
            // the hosts already running and the database are removed here before the error goes
            // on.
            await cluster.DisposeAsync();
            throw;
        }
        return cluster;
    }

    private async Task<Uri> StartHostAsync(int index, IReadOnlyDictionary<string, string> settings)
    {
        var port = FreePort();
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tasino.Server.dll"));
        start.ArgumentList.Add("--urls");
        start.ArgumentList.Add($"http://127.0.0.1:{port}");
        // Starts from a copy of the caller's settings; the indexer entries below overwrite equal
        // keys instead of throwing, so the cluster's own values win.
        var environment = new Dictionary<string, string>(settings)
        {
            ["DataDirectory"] = Path.Combine(_data, "host" + index),
            ["ServerKey"] = ServerKey,
            ["AdminKey"] = "admin-" + ServerKey,
            ["TokenSigningKey"] = "signing-key-of-the-channel-bench-" + ServerKey,
            ["Database__Provider"] = "postgres",
            ["Database__ConnectionString"] = ConnectionString,
            ["Orleans__ClusteringConnectionString"] = ConnectionString,
            ["Orleans__ClusterId"] = _database,
            ["Orleans__ServiceId"] = _database,
            ["Orleans__SiloPort"] = FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["Orleans__GatewayPort"] = FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        // The double underscore is .NET's section separator in environment variables:
        // Tasino__Database__Provider is read as Tasino:Database:Provider.
        foreach (var (key, value) in environment)
            start.Environment["Tasino__" + key] = value;
        var process = Process.Start(start) ?? throw new InvalidOperationException("the host did not start");
        // Recorded before the host is known to answer, so DisposeAsync also ends one that never
        // became ready.
        _processes.Add(process);
        // The redirected output has to be read even though it is discarded; a full pipe would
        // block the host.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var address = new Uri($"http://127.0.0.1:{port}/");
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        var deadline = DateTime.UtcNow + StartTimeout;
        while (true)
        {
            if (process.HasExited)
                throw new InvalidOperationException($"host {index} ended with {process.ExitCode}");
            try
            {
                // Any HTTP status counts as ready, since only a listening server can answer. A
                // refused connection is retried every 200 ms; past the deadline the filter no
                // longer matches and the exception reaches StartAsync.
                using var _ = await http.GetAsync(new Uri(address, "healthz-probe"));
                return address;
            }
            catch (HttpRequestException) when (DateTime.UtcNow < deadline)
            {
                await Task.Delay(200);
            }
        }
    }

    public async Task ExecuteAsync(string sql, object? parameters = null)
    {
        await using var c = new NpgsqlConnection(ConnectionString);
        await c.ExecuteAsync(sql, parameters);
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick an unused port, which is read while the listener is open and
        // then released for the host to bind.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            return ((IPEndPoint)listener.LocalEndpoint).Port;
        }
        finally
        {
            listener.Stop();
        }
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var process in _processes)
        {
            try
            {
                process.Kill(entireProcessTree: true);
                // Waits for the exit so the host no longer uses the database or its data directory
                // when both are removed below.
                await process.WaitForExitAsync();
            }
            catch (InvalidOperationException)
            {
            }
            process.Dispose();
        }
        NpgsqlConnection.ClearAllPools();
        // Connects with the admin string because PostgreSQL cannot drop the database a session is
        // connected to; FORCE ends sessions still open on it.
        await using (var c = new NpgsqlConnection(_admin))
            await c.ExecuteAsync($"DROP DATABASE IF EXISTS {_database} WITH (FORCE)");
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
