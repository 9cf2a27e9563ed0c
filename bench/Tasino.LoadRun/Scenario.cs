using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using Tasino.Protocol;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;

namespace Tasino.LoadRun;

/// <summary>What one phase measured against one server.</summary>
internal sealed record PhaseResult(
    string Name, int Sessions, int SessionsHeld, double Seconds, long Sent, long Delivered,
    double P50Ms, double P99Ms, double CpuCores, long MemoryBytes, long PeakMemoryBytes)
{
    /// <summary>For a phase with clients that never read: how many the server dropped, of how many.</summary>
    public (int Dropped, int Of)? Mute { get; init; }

    public double SentPerSecond => Sent / Seconds;
    public double DeliveredPerSecond => Delivered / Seconds;
    public double CpuMicrosPerDelivery => Delivered == 0 ? 0 : CpuCores * Seconds * 1e6 / Delivered;
}

/// <summary>Connects the players of one server, groups them by four, and runs the paced and saturation phases.</summary>
internal sealed class Scenario(LoadOptions options, Uri baseAddress, Func<TimeSpan> serverCpu, Func<long> serverMemory)
{
    private const int SetupParallelism = 64;
    private static readonly TimeSpan SetupTimeout = TimeSpan.FromMinutes(5);
    private static readonly TimeSpan DrainGrace = TimeSpan.FromSeconds(2);

    private const int MuteRate = 20;
    private const int MutePayloadBytes = 16 * 1024;
    private static readonly TimeSpan MemorySampling = TimeSpan.FromMilliseconds(250);

    public List<LoadPlayer> Players { get; } = [];

    /// <summary>The server's managed heap and working set right after a full collection, when it can tell.</summary>
    public Func<Task<(long Heap, long WorkingSet)>>? LiveMemory { get; init; }

    /// <summary>Has the servers print their collectors' pauses, after each phase.</summary>
    public Func<Task>? ReportPauses { get; init; }

    /// <summary>Sockets the server says it dropped for not reading, when it can tell.</summary>
    public Func<long>? SlowConsumersDropped { get; init; }

    /// <summary>Server memory (live, when it can tell) before any player connected, and after they all did.</summary>
    public (long Heap, long WorkingSet) MemoryBeforeConnect { get; private set; }
    public (long Heap, long WorkingSet) MemoryAfterConnect { get; private set; }
    /// <summary>After the sign-ins over HTTP, before any socket: what the sign-in path keeps (database caches).</summary>
    public (long Heap, long WorkingSet)? MemoryAfterSignIn { get; private set; }

    public async Task<(long Heap, long WorkingSet)> MeasureMemoryAsync() =>
        LiveMemory is null ? (0, serverMemory()) : await LiveMemory();

    /// <summary>Players added beside the others that stop reading once seated (see <see cref="RunPhaseAsync"/>).</summary>
    public async Task<List<LoadPlayer>> ConnectMuteAsync(string serverKey, int count)
    {
        var mute = new List<LoadPlayer>();
        await SignInAsync(serverKey, count, mute, smallWindow: true);
        foreach (var p in mute)
            p.StopReading();
        return mute;
    }

    /// <summary>Server CPU with everyone connected and nobody sending.</summary>
    public async Task<double> IdleCoresAsync(int seconds)
    {
        var cpuBefore = serverCpu();
        var clock = Stopwatch.StartNew();
        await Task.Delay(TimeSpan.FromSeconds(seconds));
        return (serverCpu() - cpuBefore).TotalSeconds / clock.Elapsed.TotalSeconds;
    }

    /// <summary>The hosts of one cluster; player i signs in and connects to host i mod N, so each match spans hosts.</summary>
    public IReadOnlyList<Uri> Hosts { get; init; } = [baseAddress];

    /// <summary>Put before each echo group's number: unique to this client process when several share the echoes.</summary>
    public string EchoGroupPrefix { get; init; } = "";

    public async Task ConnectTasinoAsync(string serverKey)
    {
        MemoryBeforeConnect = await MeasureMemoryAsync();
        await SignInAsync(serverKey, options.Sessions, Players);
        MemoryAfterConnect = await MeasureMemoryAsync();
    }

    /// <summary>Signs in <paramref name="count"/> players, connects their sockets and seats them four to a match.</summary>
    private async Task SignInAsync(string serverKey, int count, List<LoadPlayer> into, bool smallWindow = false)
    {
        using var setup = new CancellationTokenSource(SetupTimeout);
        var https = Hosts.Select(h => new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = SetupParallelism }) { BaseAddress = h }).ToArray();
        var basic = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes(serverKey + ":")));
        var tokens = new string[count];
        await Parallel.ForEachAsync(Enumerable.Range(0, count),
            new ParallelOptions { MaxDegreeOfParallelism = SetupParallelism, CancellationToken = setup.Token },
            async (i, ct) =>
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, "v2/account/authenticate/device?create=true")
                {
                    Content = JsonContent.Create(new AuthenticateDeviceRequest { Id = "load-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(12)) },
                        ProtocolJson.Default.AuthenticateDeviceRequest),
                };
                request.Headers.Authorization = basic;
                using var response = await https[i % https.Length].SendAsync(request, ct);
                response.EnsureSuccessStatusCode();
                tokens[i] = (await response.Content.ReadFromJsonAsync(ProtocolJson.Default.SessionReply, ct))!.Token;
            });
        foreach (var http in https)
            http.Dispose();
        if (ReferenceEquals(into, Players))
            MemoryAfterSignIn = await MeasureMemoryAsync();
        var socketAddresses = Hosts.Select(h => new UriBuilder(h) { Scheme = "ws", Path = "/ws" }.Uri).ToArray();
        var players = await ConnectAllAsync(count, i => (socketAddresses[i % socketAddresses.Length], tokens[i]), setup.Token, smallWindow);

        // Four to a match: the first creates it, the others join.
        await Parallel.ForEachAsync(Enumerable.Range(0, players.Length / LoadOptions.GroupSize),
            new ParallelOptions { MaxDegreeOfParallelism = SetupParallelism, CancellationToken = setup.Token },
            async (g, ct) =>
            {
                var first = players[g * LoadOptions.GroupSize];
                var created = await first.RequestAsync(new Envelope { MatchCreate = new MatchCreate { Size = LoadOptions.GroupSize } }, ct);
                var matchId = created.Match?.MatchId ?? throw new InvalidOperationException($"match_create: {created.Error?.Message}");
                first.MatchId = matchId;
                for (var k = 1; k < LoadOptions.GroupSize; k++)
                {
                    var player = players[g * LoadOptions.GroupSize + k];
                    var joined = await player.RequestAsync(new Envelope { MatchJoin = new MatchJoin { MatchId = matchId } }, ct);
                    if (joined.Match is null)
                        throw new InvalidOperationException($"match_join: {joined.Error?.Message}");
                    player.MatchId = matchId;
                }
            });
        into.AddRange(players);
    }

    public async Task ConnectEchoAsync()
    {
        using var setup = new CancellationTokenSource(SetupTimeout);
        MemoryBeforeConnect = await MeasureMemoryAsync();
        // A group whole on one echo (echoes relay nothing between them), the groups spread over the echoes.
        Players.AddRange(await ConnectAllAsync(options.Sessions, i => (new UriBuilder(Hosts[i / LoadOptions.GroupSize % Hosts.Count])
        {
            Scheme = "ws",
            Path = "/echo",
            Query = "group=" + EchoGroupPrefix + (i / LoadOptions.GroupSize).ToString(System.Globalization.CultureInfo.InvariantCulture),
        }.Uri, null), setup.Token));
        MemoryAfterConnect = await MeasureMemoryAsync();
    }

    private static async Task<LoadPlayer[]> ConnectAllAsync(int count, Func<int, (Uri Address, string? Token)> target,
        CancellationToken cancellation, bool smallWindow = false)
    {
        var players = new LoadPlayer[count];
        await Parallel.ForEachAsync(Enumerable.Range(0, count),
            new ParallelOptions { MaxDegreeOfParallelism = SetupParallelism, CancellationToken = cancellation },
            async (i, ct) =>
            {
                var (address, token) = target(i);
                players[i] = await LoadPlayer.ConnectAsync(address, token, ct, smallWindow);
            });
        return players;
    }

    /// <summary>
    /// Every player sends <paramref name="perSecond"/> messages a second, staggered, for the given time. Clients in
    /// <paramref name="mute"/> send big messages to each other meanwhile and read nothing.
    /// </summary>
    public async Task<PhaseResult> RunPhaseAsync(string name, int perSecond, int seconds, List<LoadPlayer>? mute = null)
    {
        // The clients' own set-up (sockets, buffers) is collected now, not by a long pause of theirs mid-phase.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        foreach (var p in Players)
        {
            p.Latencies.Clear();
            // Room for every delivery of the phase up front: a growing list would be the clients' own garbage.
            p.Latencies.EnsureCapacity(perSecond * seconds * (LoadOptions.GroupSize - 1) + 16);
            p.Recording = true;
        }
        var sentBefore = Players.Sum(p => p.Sent);
        var droppedBefore = SlowConsumersDropped?.Invoke() ?? 0;
        var receivedBefore = Players.Sum(p => p.Received);
        var cpuBefore = serverCpu();
        var clock = Stopwatch.StartNew();
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        var peak = SamplePeakMemoryAsync(stop.Token);
        var period = TimeSpan.FromSeconds(1.0 / perSecond);
        var senders = Players.Select((p, i) => SendLoopAsync(p, period, TimeSpan.FromTicks(period.Ticks * i / Players.Count), LoadPlayer.PayloadBytes, stop.Token))
            .Concat((mute ?? []).Select(p => SendLoopAsync(p, TimeSpan.FromSeconds(1.0 / MuteRate), TimeSpan.Zero, MutePayloadBytes, stop.Token)))
            .ToArray();
        await Task.WhenAll(senders);
        await Task.Delay(DrainGrace); // let messages in flight arrive before counting
        var elapsed = clock.Elapsed.TotalSeconds;
        var cpu = (serverCpu() - cpuBefore).TotalSeconds;
        foreach (var p in Players)
            p.Recording = false;
        if (ReportPauses is not null)
            await ReportPauses();

        var latencies = Players.SelectMany(p => p.Latencies).ToArray();
        Array.Sort(latencies);
        double Percentile(double q) => latencies.Length == 0 ? double.NaN
            : latencies[Math.Min(latencies.Length - 1, (int)(q * latencies.Length))] * 1000.0 / Stopwatch.Frequency;
        var sendSeconds = Math.Min(seconds, elapsed);
        return new PhaseResult(name, Players.Count, Players.Count(p => p.IsOpen), sendSeconds,
            Players.Sum(p => p.Sent) - sentBefore, Players.Sum(p => p.Received) - receivedBefore,
            Percentile(0.50), Percentile(0.99), cpu / elapsed, serverMemory(), Math.Max(await peak, serverMemory()))
        {
            Mute = mute is null ? null : ((int)((SlowConsumersDropped?.Invoke() ?? 0) - droppedBefore), mute.Count),
        };
    }

    private async Task<long> SamplePeakMemoryAsync(CancellationToken stop)
    {
        var peak = serverMemory();
        using var timer = new PeriodicTimer(MemorySampling);
        try
        {
            while (await timer.WaitForNextTickAsync(stop))
                peak = Math.Max(peak, serverMemory());
        }
        catch (OperationCanceledException)
        {
        }
        return peak;
    }

    private static async Task SendLoopAsync(LoadPlayer player, TimeSpan period, TimeSpan offset, int payloadBytes, CancellationToken stop)
    {
        try
        {
            await Task.Delay(offset, stop);
            using var timer = new PeriodicTimer(period);
            do
            {
                if (!player.IsOpen)
                    return;
                // A cancelled send would abort the socket: only the wait is cancelled.
                await player.SendStampedAsync(CancellationToken.None, payloadBytes);
            }
            while (await timer.WaitForNextTickAsync(stop));
        }
        catch (OperationCanceledException)
        {
        }
        catch (System.Net.WebSockets.WebSocketException)
        {
        }
    }

    public IEnumerable<string> EndReasons() =>
        Players.Where(p => !p.IsOpen).GroupBy(p => p.EndReason ?? "state " + p.IsOpen).Select(g => $"{g.Count()} x {g.Key}");

    public async Task CloseAllAsync() => await Task.WhenAll(Players.Select(p => p.CloseAsync()));
}
