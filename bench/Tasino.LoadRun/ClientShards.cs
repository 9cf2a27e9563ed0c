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

    /// <summary>In a shard: connect, wait for the signal, run the phase, hand the delays over in a file.</summary>
    public static async Task<int> RunShardAsync(LoadOptions options)
    {
        using var pauses = new GcPauses();
        var scenario = new Scenario(options, options.ShardHosts[0], () => TimeSpan.Zero, () => 0) { Hosts = options.ShardHosts };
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

    /// <summary>In the parent: the hosts, the shards over them, one paced phase measured across all of them.</summary>
    public static async Task<PhaseResult> MeasureAsync(LoadOptions options)
    {
        await using var cluster = await LoadCluster.StartAsync(options);
        var urls = string.Join(',', cluster.Hosts.Select(h => h.BaseAddress));
        var perShard = options.Sessions / options.ClientProcesses / LoadOptions.GroupSize * LoadOptions.GroupSize;
        var shards = Enumerable.Range(0, options.ClientProcesses).Select(_ => Start(urls, cluster.Key, perShard, options.Seconds)).ToList();
        try
        {
            Console.Error.WriteLine($"tasino: {options.Hosts} hosts, {shards.Count} client processes of {perShard} players each; connecting");
            using var setup = new CancellationTokenSource(SetupTimeout);
            foreach (var shard in shards)
                await WaitLineAsync(shard, line => line == Connected, setup.Token);
            Console.Error.WriteLine($"tasino: {perShard * shards.Count} sessions connected; paced phase {options.Seconds} s");
            await cluster.ReportPausesAsync();
            var cpuBefore = cluster.Hosts.Aggregate(TimeSpan.Zero, (sum, h) => sum + h.CpuTime);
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
            await cluster.ReportPausesAsync();
            var cpu = (cluster.Hosts.Aggregate(TimeSpan.Zero, (sum, h) => sum + h.CpuTime) - cpuBefore).TotalSeconds;
            return Merge(results, options.Seconds, cpu / elapsed, cluster.Hosts.Sum(h => h.WorkingSetBytes));
        }
        finally
        {
            foreach (var shard in shards)
            {
                if (!shard.HasExited)
                    shard.Kill(entireProcessTree: true);
                shard.Dispose();
            }
        }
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

    private static Process Start(string urls, string key, int sessions, int seconds)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
            start.ArgumentList.Add(Assembly.GetExecutingAssembly().Location);
        foreach (var arg in new[] { "--shard-of", urls, "--server-key", key, "--sessions", sessions.ToString(CultureInfo.InvariantCulture),
                     "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--saturation-rate", "0", "--no-echo" })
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
