/*
 * Runs the load test, or one of its other roles, chosen from the command line. A lone serve-mode
 * name runs a server; otherwise the options are parsed, and shard and Ludo failover runs return
 * early with their own exit codes. The remaining runs measure Tasino in one of four set-ups
 * (several client processes, a cluster, a given address, or a child server started here) and then,
 * unless skipped, a bare echo for comparison. MeasureAsync takes one connected Scenario through
 * its phases and adds to the shared lists results and servers, which Report prints at the end.
 */
using System.Globalization;
using System.Security.Cryptography;
using Tasino.LoadRun;

// Load run on loopback: Tasino's socket and relay matches against a bare WebSocket fan-out echo.
if (args is [ServeModes.Tasino])
    return await ServeModes.RunTasinoAsync();
// Each pattern matches only when the mode name is the sole argument, and both are tested before
// the options are parsed.
if (args is [ServeModes.Echo])
    return await ServeModes.RunEchoAsync();

LoadOptions options;
// Only bad arguments become a usage message and exit code 2; other exceptions pass through. As the
// catch returns, options is set for all code below.
try
{
    options = LoadOptions.Parse(args);
}
catch (Exception e) when (e is ArgumentException or FormatException)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine("usage: Tasino.LoadRun [--sessions N] [--seconds S] [--saturation-rate R] [--saturation-seconds S] [--start-rate R] [--start-seconds S] [--idle-seconds S] [--mute N] [--url http://127.0.0.1:PORT --server-key KEY] [--hosts N --postgres CONNECTION [--client-processes K] [--ludo-matches M --kill-after S --think-ms T]] [--no-echo]");
    return 2;
}

// Each socket is a descriptor at both ends; the children inherit this process's limit.
FileLimit.Ensure(options.SocketsPerProcess + FileLimit.Margin, 2 * options.SocketsPerProcess * Math.Max(options.Hosts, options.ClientProcesses));

// Tested before the Ludo mode, so a process given shard hosts runs as a shard whatever else is
// set.
if (options.ShardHosts.Count > 0)
    return await ClientShards.RunShardAsync(options);
if (options.LudoMatches > 0)
    return await LudoFailover.RunAsync(options);

// One row per phase, printed in the order added. Runs with several client processes add rows here
// but no entry to servers, so they print no memory lines.
var results = new List<(string Server, PhaseResult Result)>();
var servers = new List<ServerFigures>();

// Expects a scenario whose players are already connected and closes them at the end, so a scenario
// can be measured only once. Phase names must come out the same for both servers, because the
// report pairs phases by name. A null serverKey leaves out the phase with clients that never read,
// which need the key to sign in.
async Task MeasureAsync(string server, Scenario scenario, string? serverKey)
{
    var c = CultureInfo.InvariantCulture;
    Console.Error.WriteLine($"{server}: {scenario.Players.Count} sessions connected");
    // Comes before the other phases, as its purpose is to show a server that has not yet carried
    // any load.
    if (options.StartRate > 0)
    {
        Console.Error.WriteLine($"{server}: first phase from start, {options.StartSeconds} s at {options.StartRate} msg/s each");
        results.Add((server, await scenario.RunPhaseAsync(string.Create(c, $"from start, {options.StartRate} msg/s"), options.StartRate, options.StartSeconds)));
    }
    Console.Error.WriteLine($"{server}: paced phase {options.Seconds} s");
    results.Add((server, await scenario.RunPhaseAsync("1 msg/s", 1, options.Seconds)));
    // Stays NaN when the idle phase is skipped, so the report does not show a measured zero.
    var idle = double.NaN;
    if (options.IdleSeconds > 0)
    {
        Console.Error.WriteLine($"{server}: idle phase {options.IdleSeconds} s");
        idle = await scenario.IdleCoresAsync(options.IdleSeconds);
    }
    if (options.Mute > 0 && serverKey is not null)
    {
        Console.Error.WriteLine($"{server}: paced phase {options.Seconds} s beside {options.Mute} clients that never read");
        var before = await scenario.MeasureMemoryAsync();
        var mute = await scenario.ConnectMuteAsync(serverKey, options.Mute);
        results.Add((server, await scenario.RunPhaseAsync(string.Create(c, $"1 msg/s + {options.Mute} never reading"), 1, options.Seconds, mute)));
        // Taken while the clients that never read have not yet been closed from this side, so what
        // the server still holds for them is included.
        var after = await scenario.MeasureMemoryAsync();
        Console.WriteLine(string.Create(c,
            $"{server}: live memory (after a full collection) before the clients that never read {before.WorkingSet / 1048576.0:F0} MB working set, {before.Heap / 1048576.0:F0} MB heap; after their phase {after.WorkingSet / 1048576.0:F0} MB, {after.Heap / 1048576.0:F0} MB"));
        // These clients are not in scenario.Players, so CloseAllAsync would not reach them;
        // closing them here also keeps them out of the saturation phase.
        await Task.WhenAll(mute.Select(p => p.CloseAsync()));
    }
    // The rate must be above zero because RunPhaseAsync divides by it to get the sending period.
    if (options.SaturationRate > 0 && options.SaturationSeconds > 0)
    {
        Console.Error.WriteLine($"{server}: saturation phase {options.SaturationSeconds} s at {options.SaturationRate} msg/s each");
        results.Add((server, await scenario.RunPhaseAsync($"{options.SaturationRate} msg/s", options.SaturationRate, options.SaturationSeconds)));
    }
    servers.Add(new ServerFigures(server, scenario.Players.Count, idle, scenario.MemoryBeforeConnect, scenario.MemoryAfterSignIn, scenario.MemoryAfterConnect));
    // Read before CloseAllAsync, since every player whose socket is not open counts as lost.
    foreach (var reason in scenario.EndReasons())
        Console.Error.WriteLine($"{server}: sessions lost: {reason}");
    await scenario.CloseAllAsync();
}

if (options.StartRate > 0)
{
    // The load clients' own code must not be cold when the first server is measured from its start.
    Console.Error.WriteLine("warming the load clients against a bare echo");
    await using var warm = await ChildServer.StartAsync(ServeModes.Echo, ServeModes.TasinoRuntime);
    var warming = new Scenario(options with { Sessions = LoadOptions.WarmUpSessions }, warm.BaseAddress, () => warm.CpuTime, () => warm.WorkingSetBytes);
    await warming.ConnectEchoAsync();
    // The result is dropped, so the warm-up never appears in the table.
    await warming.RunPhaseAsync("warm-up", options.StartRate, LoadOptions.WarmUpSeconds);
    await warming.CloseAllAsync();
}

// The first match wins: several client processes take precedence over several hosts, and those
// over a given address.
if (options.ClientProcesses > 1)
{
    results.AddRange(await ClientShards.MeasureAsync(options));
}
else if (options.Hosts > 1)
{
    // The null key means a cluster is measured without the clients that never read.
    await ClusterRun.MeasureAsync(options, (server, scenario) => MeasureAsync(server, scenario, null));
}
else if (options.Url is { } url)
{
    // A server at a given address is not a child of this process, so its CPU time and memory are
    // passed as zero and appear as 0 in the table.
    await MeasureAsync("tasino", await Connected(new Scenario(options, url, () => TimeSpan.Zero, () => 0), options.ServerKey!), options.ServerKey);
}
else
{
    var data = Path.Combine(Path.GetTempPath(), "tasino-loadrun-" + Guid.NewGuid().ToString("N"));
    var key = Convert.ToHexString(RandomNumberGenerator.GetBytes(24));
    try
    {
        // The runtime settings are copied into a new dictionary, so this run's directory and key
        // do not end up in the shared one. Being declared inside the try, the server is disposed
        // before the finally block deletes its data.
        await using var server = await ChildServer.StartAsync(ServeModes.Tasino, new Dictionary<string, string>(ServeModes.TasinoRuntime)
        {
            [ServeModes.DataVariable] = data,
            [ServeModes.KeyVariable] = key,
        });
        // The callbacks are set before Connected runs, because ConnectTasinoAsync takes its first
        // memory reading before any sign-in.
        await MeasureAsync("tasino", await Connected(new Scenario(options, server.BaseAddress, () => server.CpuTime, () => server.WorkingSetBytes)
        {
            LiveMemory = server.LiveMemoryAsync,
            ReportPauses = server.ReportPausesAsync,
            SlowConsumersDropped = () => server.SlowConsumersDropped,
        }, key), key);
    }
    finally
    {
        // A directory that is missing or still in use must not fail a run whose figures are
        // already taken.
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }
}

if (!options.SkipEcho && options.ClientProcesses == 1)
{
    await using var echo = await ChildServer.StartAsync(ServeModes.Echo, ServeModes.TasinoRuntime);
    var scenario = new Scenario(options, echo.BaseAddress, () => echo.CpuTime, () => echo.WorkingSetBytes) { LiveMemory = echo.LiveMemoryAsync };
    await scenario.ConnectEchoAsync();
    // The null key leaves out the phase with clients that never read, as the echo has no sign-in.
    await MeasureAsync("bare echo", scenario, null);
}

Report.Print(results, servers);
return 0;

// Returns the scenario once its players are seated, so that connecting fits into the argument of
// MeasureAsync.
static async Task<Scenario> Connected(Scenario scenario, string key)
{
    await scenario.ConnectTasinoAsync(key);
    return scenario;
}

/// <summary>
/// Prints the Markdown table and the lines below it, with the invariant culture so that figures
/// look the same on every machine.
/// </summary>
internal static class Report
{
    public static void Print(List<(string Server, PhaseResult Result)> results, List<ServerFigures> servers)
    {
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine();
        Console.WriteLine("| server | phase | sessions held | sent/s | delivered/s | p50 ms | p99 ms | server CPU (cores) | CPU µs/delivery | server memory MB (end / peak) |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        foreach (var (server, r) in results)
            Console.WriteLine(string.Create(c,
                $"| {server} | {r.Name} | {r.SessionsHeld}/{r.Sessions} | {r.SentPerSecond:F0} | {r.DeliveredPerSecond:F0} | {r.P50Ms:F2} | {r.P99Ms:F2} | {r.CpuCores:F2} | {r.CpuMicrosPerDelivery:F1} | {r.MemoryBytes / 1048576.0:F0} / {r.PeakMemoryBytes / 1048576.0:F0} |"));
        Console.WriteLine();
        foreach (var f in servers)
            Console.WriteLine(string.Create(c,
                $"{f.Server}: idle with {f.Sessions} silent signed-in sessions: {f.IdleCores:F3} cores; after a full collection, working set {f.BeforeConnect.WorkingSet / 1048576.0:F0} MB before connecting and {f.AfterConnect.WorkingSet / 1048576.0:F0} MB after: {f.KilobytesPerSession(f.AfterConnect.WorkingSet - f.BeforeConnect.WorkingSet):F1} KB per session ({f.KilobytesPerSession(f.AfterConnect.Heap - f.BeforeConnect.Heap):F1} KB of it managed heap)"));
        // The echo has no sign-ins, so its AfterSignIn stays null and it gets no such line.
        foreach (var f in servers.Where(f => f.AfterSignIn is not null))
            Console.WriteLine(string.Create(c,
                $"{f.Server}: of which sockets and matches alone (from after the sign-ins): {f.KilobytesPerSession(f.AfterConnect.WorkingSet - f.AfterSignIn!.Value.WorkingSet):F1} KB per session ({f.KilobytesPerSession(f.AfterConnect.Heap - f.AfterSignIn.Value.Heap):F1} KB managed heap)"));
        foreach (var (server, r) in results.Where(r => r.Result.Mute is not null))
            Console.WriteLine(string.Create(c,
                $"{server}: clients that never read dropped by the server: {r.Mute!.Value.Dropped}/{r.Mute.Value.Of}; memory at the end {r.MemoryBytes / 1048576.0:F0} MB, peak {r.PeakMemoryBytes / 1048576.0:F0} MB"));
        foreach (var phase in results.Select(r => r.Result.Name).Distinct())
        {
            // The server names are matched as text, so they must equal those given to
            // MeasureAsync. When nothing matches, FirstOrDefault returns a default tuple whose
            // Result is null.
            var ours = results.FirstOrDefault(r => r.Server == "tasino" && r.Result.Name == phase).Result;
            var echo = results.FirstOrDefault(r => r.Server == "bare echo" && r.Result.Name == phase).Result;
            // A phase that only one side ran has no ratio, and an echo that delivered nothing
            // would mean dividing by zero.
            if (ours is null || echo is null || echo.DeliveredPerSecond == 0)
                continue;
            // 30,000 deliveries a second against the echo's 40,000 give 0.75. The floor of 1e-9
            // keeps the CPU ratio finite when the echo's CPU reads as zero.
            Console.WriteLine(string.Create(c,
                $"{phase}: throughput ratio (delivered/s) tasino/echo = {ours.DeliveredPerSecond / echo.DeliveredPerSecond:F2}; CPU per delivery tasino/echo = {ours.CpuMicrosPerDelivery / Math.Max(echo.CpuMicrosPerDelivery, 1e-9):F1}x"));
        }
    }
}

/// <summary>
/// IdleCores is NaN without an idle phase. The Heap values are 0 where the server cannot report
/// live memory, and then only the working set means anything.
/// </summary>
internal sealed record ServerFigures(string Server, int Sessions, double IdleCores,
    (long Heap, long WorkingSet) BeforeConnect, (long Heap, long WorkingSet)? AfterSignIn, (long Heap, long WorkingSet) AfterConnect)
{
    /// <summary>
    /// Growth of 51,200,000 bytes over 1,000 sessions is 50 KB each. Sessions counts all players
    /// connected at set-up, including those lost later.
    /// </summary>
    public double KilobytesPerSession(long bytes) => bytes / 1024.0 / Sessions;
}
