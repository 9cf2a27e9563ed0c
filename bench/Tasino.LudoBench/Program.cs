/*
 * Measures what a host full of Ludo matches costs and how promptly it ticks and delivers. It
 * starts the server with the timed handler, opens the matches in parallel, lets them warm up, then
 * records for a fixed window and prints the figures. One BenchProbe is shared by the handlers,
 * which stamp frames, and the sink, which receives them. CPU time is read around the same window,
 * so it includes the probe's own work, as everything runs in this process.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.DependencyInjection;
using Tasino.LudoBench;
using Tasino.Server.Hosting;
using Tasino.Server.Ludo;
using Tasino.Server.Matches;
using Tasino.Server.Realtime;

// Bot-only Ludo matches on one in-process server host, watched by a fake presence sink; no sockets.
//   dotnet run -c Release --project bench/Tasino.LudoBench -- --matches 2000 --seconds 30
const int MaxMatches = 10_000;
const int MaxSeconds = 300;
// At most this many matches are being created and started at once; the rest wait at the gate.
const int RampConcurrency = 64;
var startTimeout = TimeSpan.FromSeconds(30);

// Out-of-range values are pulled to the nearest bound rather than refused, so --matches 0 runs one
// match.
var matches = Math.Clamp(Arg("--matches", 2000), 1, MaxMatches);
var seconds = Math.Clamp(Arg("--seconds", 30), 5, MaxSeconds);
var warmup = TimeSpan.FromSeconds(5);

var data = Directory.CreateTempSubdirectory("tasino-ludobench-").FullName;
var probe = new BenchProbe();
await using var server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions
{
    DataDirectory = data,
    Settings = new Dictionary<string, string?>
    {
        ["Tasino:Ludo:BotFillDelay"] = "00:00:00",
        // the seat whose player left is played by the server like a bot for the whole run
        ["Tasino:Ludo:ForfeitAfter"] = "1.00:00:00",
    },
    ConfigureServices = services =>
    {
        // The handler's constructor receives this same instance, which is what lets stamps and
        // deliveries meet.
        services.AddSingleton(probe);
        services.AddMatchHandler<TimedLudoHandler>(TimedLudoHandler.Kind);
    },
});
var registry = server.Services.GetRequiredService<MatchRegistry>();
var grains = server.Services.GetRequiredService<IGrainFactory>();
var sink = grains.CreateObjectReference<IRealtimeHost>(probe);

Console.WriteLine($"starting {matches} four-player bot matches ...");
var ramp = Stopwatch.StartNew();
using var gate = new SemaphoreSlim(RampConcurrency);
var ids = await Task.WhenAll(Enumerable.Range(0, matches).Select(async i =>
{
    await gate.WaitAsync();
    try
    {
        return await StartMatchAsync(i);
    }
    finally
    {
        // Released in finally, so a start that throws does not keep its place from the starts
        // still waiting.
        gate.Release();
    }
}));
Console.WriteLine($"all started in {ramp.Elapsed.TotalSeconds:F1} s; warming up {warmup.TotalSeconds:F0} s");
await Task.Delay(warmup);

var process = Process.GetCurrentProcess();
var cpuBefore = process.TotalProcessorTime;
var window = Stopwatch.StartNew();
probe.StartRecording();
await Task.Delay(TimeSpan.FromSeconds(seconds));
probe.StopRecording();
var elapsed = window.Elapsed.TotalSeconds;
// Drops figures the Process object has cached, so CPU time and working set are read as they stand
// now.
process.Refresh();
var cpu = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds;

// A match counts as held while it still reports itself started; one that has ended or is gone does
// not.
var held = 0;
foreach (var id in ids)
    if (await registry.Get(id).GetAsync() is { Started: true })
        held++;
var latency = probe.LatencySorted();
var gaps = probe.TickGapsSorted();
var tickMs = new LudoOptions().TickInterval.TotalMilliseconds;

Console.WriteLine();
Console.WriteLine($"matches started            {matches} (four seats, all played by the server)");
Console.WriteLine($"matches held at the end    {held} (games finished meanwhile: {probe.Winners})");
Console.WriteLine($"window                     {elapsed:F1} s");
Console.WriteLine($"turns per second           {probe.Turns / elapsed:F0}");
Console.WriteLine($"frames delivered / s       {probe.Frames / elapsed:F0}");
Console.WriteLine($"CPU                        {cpu / elapsed / 1000:F2} cores; {cpu / elapsed / matches:F3} ms per match per second ({100 * cpu / elapsed / matches / 1000:F3} % of a core)");
Console.WriteLine($"delivery latency           p50 {BenchProbe.Percentile(latency, 0.50):F2} ms, p99 {BenchProbe.Percentile(latency, 0.99):F2} ms, max {(latency.Length > 0 ? latency[^1] : double.NaN):F2} ms ({latency.Length} frames)");
// Lateness is the gap between tick starts minus the nominal interval, so it is negative where
// ticks came closer together than that.
Console.WriteLine($"tick lateness ({tickMs:F0} ms)     p50 {BenchProbe.Percentile(gaps, 0.50) - tickMs:F2} ms, p99 {BenchProbe.Percentile(gaps, 0.99) - tickMs:F2} ms");
Console.WriteLine($"working set                {process.WorkingSet64 / (1 << 20)} MiB");

// the sinks leave first, so no match tries to reach them while the host stops
await Task.WhenAll(ids.Select(id => registry.Get(id).LeaveAsync("sink-" + id, null)));
// Stopped here and not left to the disposal at the end of the program, because the data folder is
// deleted next.
await server.StopAsync();
try
{
    Directory.Delete(data, recursive: true);
}
catch (IOException)
{
}
return;

async Task<string> StartMatchAsync(int index)
{
    // Five places: the four seats and the watching sink.
    var id = await registry.CreateAsync(TimedLudoHandler.Kind, 5, parameters: new Dictionary<string, string>
    {
        [LudoMatchHandler.PlayersParameter] = "4",
        [LudoMatchHandler.PublicParameter] = "true",
        [LudoMatchHandler.SpectatorsParameter] = "true",
    });
    var match = registry.Get(id);
    // one player opens the match; bots fill the other seats at the next tick
    var seed = new MatchPresence { UserId = "seed-" + id, SessionId = "seed-" + id, Username = "seed" + index.ToString(CultureInfo.InvariantCulture) };
    await match.JoinAsync(new MatchJoinRequest { Presence = seed, ConnectionId = "seed" });
    var deadline = Stopwatch.StartNew();
    // Polled every 50 ms until the match has started, so the sink does not join earlier; a match
    // that takes over 30 s ends the bench with an exception.
    while (await match.GetAsync() is not { Started: true })
    {
        if (deadline.Elapsed > startTimeout)
            throw new TimeoutException($"match {id} did not start");
        await Task.Delay(50);
    }
    // The match id serves as connection id, and DeliverAsync looks up the stamps by it. The
    // session id must stay the one used for leaving at the end.
    var watcher = new MatchPresence { UserId = BenchProbe.SinkUserId(id), SessionId = "sink-" + id, Username = "sink" };
    var joined = await match.JoinAsync(new MatchJoinRequest { Presence = watcher, ConnectionId = id, Host = sink });
    if (joined.Status != MatchJoinStatus.Joined)
        throw new InvalidOperationException($"the sink could not watch {id}: {joined.Message}");
    // the opener leaves: the server plays that seat too
    await match.LeaveAsync(seed.SessionId, null);
    return id;
}

// Returns the number after the named option, or the fallback when the option is absent, comes last
// or is not followed by an integer.
int Arg(string name, int fallback)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
}
