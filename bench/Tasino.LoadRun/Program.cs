using System.Globalization;
using System.Security.Cryptography;
using Tasino.LoadRun;

// Load run on loopback: Tasino's socket and relay matches against a bare WebSocket fan-out echo.
if (args is [ServeModes.Tasino])
    return await ServeModes.RunTasinoAsync();
if (args is [ServeModes.Echo])
    return await ServeModes.RunEchoAsync();

LoadOptions options;
try
{
    options = LoadOptions.Parse(args);
}
catch (Exception e) when (e is ArgumentException or FormatException)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine("usage: Tasino.LoadRun [--sessions N] [--seconds S] [--saturation-rate R] [--saturation-seconds S] [--url http://127.0.0.1:PORT --server-key KEY] [--hosts N --postgres CONNECTION [--client-processes K] [--ludo-matches M --kill-after S --think-ms T]] [--no-echo]");
    return 2;
}

if (options.ShardHosts.Count > 0)
    return await ClientShards.RunShardAsync(options);
if (options.LudoMatches > 0)
    return await LudoFailover.RunAsync(options);

var results = new List<(string Server, PhaseResult Result)>();

async Task MeasureAsync(string server, Scenario scenario)
{
    Console.Error.WriteLine($"{server}: {scenario.Players.Count} sessions connected; paced phase {options.Seconds} s");
    results.Add((server, await scenario.RunPhaseAsync("1 msg/s", 1, options.Seconds)));
    if (options.SaturationRate > 0 && options.SaturationSeconds > 0)
    {
        Console.Error.WriteLine($"{server}: saturation phase {options.SaturationSeconds} s at {options.SaturationRate} msg/s each");
        results.Add((server, await scenario.RunPhaseAsync($"{options.SaturationRate} msg/s", options.SaturationRate, options.SaturationSeconds)));
    }
    foreach (var reason in scenario.EndReasons())
        Console.Error.WriteLine($"{server}: sessions lost: {reason}");
    await scenario.CloseAllAsync();
}

if (options.ClientProcesses > 1)
{
    results.Add(("tasino", await ClientShards.MeasureAsync(options)));
}
else if (options.Hosts > 1)
{
    await ClusterRun.MeasureAsync(options, MeasureAsync);
}
else if (options.Url is { } url)
{
    await MeasureAsync("tasino", await Connected(new Scenario(options, url, () => TimeSpan.Zero, () => 0), options.ServerKey!));
}
else
{
    var data = Path.Combine(Path.GetTempPath(), "tasino-loadrun-" + Guid.NewGuid().ToString("N"));
    var key = Convert.ToHexString(RandomNumberGenerator.GetBytes(24));
    try
    {
        await using var server = await ChildServer.StartAsync(ServeModes.Tasino, new Dictionary<string, string>
        {
            [ServeModes.DataVariable] = data,
            [ServeModes.KeyVariable] = key,
        });
        await MeasureAsync("tasino", await Connected(new Scenario(options, server.BaseAddress, () => server.CpuTime, () => server.WorkingSetBytes), key));
    }
    finally
    {
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }
}

if (!options.SkipEcho)
{
    await using var echo = await ChildServer.StartAsync(ServeModes.Echo, new Dictionary<string, string>());
    var scenario = new Scenario(options, echo.BaseAddress, () => echo.CpuTime, () => echo.WorkingSetBytes);
    await scenario.ConnectEchoAsync();
    await MeasureAsync("bare echo", scenario);
}

Report.Print(results);
return 0;

static async Task<Scenario> Connected(Scenario scenario, string key)
{
    await scenario.ConnectTasinoAsync(key);
    return scenario;
}

internal static class Report
{
    public static void Print(List<(string Server, PhaseResult Result)> results)
    {
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine();
        Console.WriteLine("| server | phase | sessions held | sent/s | delivered/s | p50 ms | p99 ms | server CPU (cores) | CPU µs/delivery | server memory MB |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        foreach (var (server, r) in results)
            Console.WriteLine(string.Create(c,
                $"| {server} | {r.Name} | {r.SessionsHeld}/{r.Sessions} | {r.SentPerSecond:F0} | {r.DeliveredPerSecond:F0} | {r.P50Ms:F2} | {r.P99Ms:F2} | {r.CpuCores:F2} | {r.CpuMicrosPerDelivery:F1} | {r.MemoryBytes / 1048576.0:F0} |"));
        foreach (var phase in results.Select(r => r.Result.Name).Distinct())
        {
            var ours = results.FirstOrDefault(r => r.Server == "tasino" && r.Result.Name == phase).Result;
            var echo = results.FirstOrDefault(r => r.Server == "bare echo" && r.Result.Name == phase).Result;
            if (ours is null || echo is null || echo.DeliveredPerSecond == 0)
                continue;
            Console.WriteLine(string.Create(c,
                $"{phase}: throughput ratio (delivered/s) tasino/echo = {ours.DeliveredPerSecond / echo.DeliveredPerSecond:F2}; CPU per delivery tasino/echo = {ours.CpuMicrosPerDelivery / Math.Max(echo.CpuMicrosPerDelivery, 1e-9):F1}x"));
        }
    }
}
