using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Tasino.LoadRun;

/// <summary>
/// The players of a cluster run split over client processes of their own, for more sockets than one process may
/// open. Each shard signs its players in and connects them, then all run the paced phase together on a signal; the
/// parent measures the hosts and merges what the shards saw.
/// </summary>
internal static class ClientShards
{
    private const string Connected = "CONNECTED";
    private const string Go = "GO";
    private const string ResultPrefix = "RESULT ";
    private static readonly TimeSpan SetupTimeout = TimeSpan.FromMinutes(10);
    private static readonly TimeSpan ShardEndTimeout = TimeSpan.FromSeconds(30);

    /// <summary>In a shard: connect, wait for the signal, run the phase, hand the delays over in a file.</summary>
    public static async Task<int> RunShardAsync(LoadOptions options)
    {
        using var pauses = new GcPauses();
        var scenario = new Scenario(options, options.ShardHosts[0], () => TimeSpan.Zero, () => 0)
        {
            Hosts = options.ShardHosts,
            // Echo groups are named by the shard, so two shards' players never share one.
            EchoGroupPrefix = Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-",
        };
        if (options.ShardEcho)
            await scenario.ConnectEchoAsync();
        else
            await scenario.ConnectTasinoAsync(options.ServerKey!);
        Console.Out.WriteLine(Connected);
        Console.Out.Flush();
        if (await Console.In.ReadLineAsync() != Go)
            return 1;
        pauses.TakeSummary();
        var result = await scenario.RunPhaseAsync("1 msg/s", 1, options.Seconds);
        Console.Error.WriteLine($"  client {Environment.ProcessId}| collector in the phase: {pauses.TakeSummary()}");
        var path = Path.Combine(Path.GetTempPath(), "tasino-shard-" + Guid.NewGuid().ToString("N"));
        await using (var file = new BinaryWriter(File.Create(path)))
            foreach (var delay in scenario.Players.SelectMany(p => p.Latencies))
                file.Write(delay);
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{ResultPrefix}{result.Sessions} {result.SessionsHeld} {result.Sent} {result.Delivered} {path}"));
        Console.Out.Flush();
        foreach (var reason in scenario.EndReasons())
            Console.Error.WriteLine($"shard: sessions lost: {reason}");
        await scenario.CloseAllAsync();
        return 0;
    }

    /// <summary>
    /// In the parent: the hosts, the shards over them, one paced phase measured across all of them; then, unless
    /// skipped, the same over one bare echo per host (each match whole on one echo). Each phase's processes have
    /// ended, their sockets and memory let go, before the next starts.
    /// </summary>
    public static async Task<List<(string Server, PhaseResult Result)>> MeasureAsync(LoadOptions options)
    {
        var results = new List<(string, PhaseResult)>();
        await using (var cluster = await LoadCluster.StartAsync(options))
            results.Add(("tasino", await MeasureOverAsync(options, cluster.Hosts, cluster.Key, cluster.ReportPausesAsync)));
        if (options.SkipEcho)
            return results;
        var echoes = new List<ChildServer>();
        try
        {
            for (var i = 0; i < options.Hosts; i++)
                echoes.Add(await ChildServer.StartAsync(ServeModes.Echo, ServeModes.TasinoRuntime));
            results.Add(("bare echo", await MeasureOverAsync(options, echoes, null, async () =>
            {
                foreach (var echo in echoes)
                    await echo.ReportPausesAsync();
            })));
        }
        finally
        {
            foreach (var echo in echoes)
                await echo.DisposeAsync();
        }
        return results;
    }

    /// <summary>One paced phase over these servers (Tasino hosts with their key, or echoes without one).</summary>
    private static async Task<PhaseResult> MeasureOverAsync(LoadOptions options, List<ChildServer> servers, string? key, Func<Task> reportPauses)
    {
        var name = key is null ? "bare echo" : "tasino";
        var urls = string.Join(',', servers.Select(h => h.BaseAddress));
        var perShard = options.Sessions / options.ClientProcesses / LoadOptions.GroupSize * LoadOptions.GroupSize;
        var shards = Enumerable.Range(0, options.ClientProcesses).Select(_ => Start(urls, key, perShard, options.Seconds)).ToList();
        try
        {
            Console.Error.WriteLine($"{name}: {servers.Count} servers, {shards.Count} client processes of {perShard} players each; connecting");
            using var setup = new CancellationTokenSource(SetupTimeout);
            foreach (var shard in shards)
                await WaitLineAsync(shard, line => line == Connected, setup.Token);
            Console.Error.WriteLine($"{name}: {perShard * shards.Count} sessions connected; paced phase {options.Seconds} s");
            await reportPauses();
            var cpuBefore = servers.Aggregate(TimeSpan.Zero, (sum, h) => sum + h.CpuTime);
            var clock = Stopwatch.StartNew();
            foreach (var shard in shards)
            {
                await shard.StandardInput.WriteLineAsync(Go);
                await shard.StandardInput.FlushAsync();
            }
            var results = new List<string>();
            foreach (var shard in shards)
                results.Add(await WaitLineAsync(shard, line => line.StartsWith(ResultPrefix, StringComparison.Ordinal), setup.Token));
            var elapsed = clock.Elapsed.TotalSeconds;
            await reportPauses();
            var cpu = (servers.Aggregate(TimeSpan.Zero, (sum, h) => sum + h.CpuTime) - cpuBefore).TotalSeconds;
            return Merge(results, options.Seconds, cpu / elapsed, servers.Sum(h => h.WorkingSetBytes));
        }
        finally
        {
            foreach (var shard in shards)
                await EndAsync(shard);
        }
    }

    // A shard closes its sockets and ends once it handed its result over, or once its input ends before the signal.
    private static async Task EndAsync(Process shard)
    {
        try
        {
            shard.StandardInput.Close();
            await shard.WaitForExitAsync().WaitAsync(ShardEndTimeout);
        }
        catch (TimeoutException)
        {
            shard.Kill(entireProcessTree: true);
            await shard.WaitForExitAsync();
        }
        shard.Dispose();
    }

    private static PhaseResult Merge(List<string> results, int seconds, double cores, long memory)
    {
        var fields = results.Select(r => r[ResultPrefix.Length..].Split(' ')).ToList();
        long Sum(int i) => fields.Sum(f => long.Parse(f[i], CultureInfo.InvariantCulture));
        var delays = new List<long>();
        foreach (var path in fields.Select(f => f[4]))
        {
            using (var file = new BinaryReader(File.OpenRead(path)))
                while (file.BaseStream.Position < file.BaseStream.Length)
                    delays.Add(file.ReadInt64());
            File.Delete(path);
        }
        delays.Sort();
        double Percentile(double q) => delays.Count == 0 ? double.NaN
            : delays[Math.Min(delays.Count - 1, (int)(q * delays.Count))] * 1000.0 / Stopwatch.Frequency;
        return new PhaseResult("1 msg/s", (int)Sum(0), (int)Sum(1), seconds, Sum(2), Sum(3), Percentile(0.50), Percentile(0.99), cores, memory, memory);
    }

    private static Process Start(string urls, string? key, int sessions, int seconds)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
            start.ArgumentList.Add(Assembly.GetExecutingAssembly().Location);
        string[] server = key is null ? ["--shard-echo"] : ["--server-key", key];
        foreach (var arg in server.Concat(["--shard-of", urls, "--sessions", sessions.ToString(CultureInfo.InvariantCulture),
                     "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--saturation-rate", "0", "--no-echo"]))
            start.ArgumentList.Add(arg);
        return Process.Start(start) ?? throw new InvalidOperationException("a client process did not start");
    }

    private static async Task<string> WaitLineAsync(Process shard, Func<string, bool> wanted, CancellationToken cancellation)
    {
        while (true)
        {
            var line = await shard.StandardOutput.ReadLineAsync(cancellation)
                       ?? throw new InvalidOperationException("a client process ended early");
            if (wanted(line))
                return line;
        }
    }
}
