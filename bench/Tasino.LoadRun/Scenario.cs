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
    double P50Ms, double P99Ms, double CpuCores, long MemoryBytes)
{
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

    public List<LoadPlayer> Players { get; } = [];

    /// <summary>The hosts of one cluster; player i signs in and connects to host i mod N, so each match spans hosts.</summary>
    public IReadOnlyList<Uri> Hosts { get; init; } = [baseAddress];

    public async Task ConnectTasinoAsync(string serverKey)
    {
        using var setup = new CancellationTokenSource(SetupTimeout);
        var https = Hosts.Select(h => new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = SetupParallelism }) { BaseAddress = h }).ToArray();
        var basic = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes(serverKey + ":")));
        var tokens = new string[options.Sessions];
        await Parallel.ForEachAsync(Enumerable.Range(0, options.Sessions),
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
        var socketAddresses = Hosts.Select(h => new UriBuilder(h) { Scheme = "ws", Path = "/ws" }.Uri).ToArray();
        await ConnectAllAsync(i => (socketAddresses[i % socketAddresses.Length], tokens[i]), setup.Token);

        // Four to a match: the first creates it, the others join.
        await Parallel.ForEachAsync(Enumerable.Range(0, Players.Count / LoadOptions.GroupSize),
            new ParallelOptions { MaxDegreeOfParallelism = SetupParallelism, CancellationToken = setup.Token },
            async (g, ct) =>
            {
                var first = Players[g * LoadOptions.GroupSize];
                var created = await first.RequestAsync(new Envelope { MatchCreate = new MatchCreate { Size = LoadOptions.GroupSize } }, ct);
                var matchId = created.Match?.MatchId ?? throw new InvalidOperationException($"match_create: {created.Error?.Message}");
                first.MatchId = matchId;
                for (var k = 1; k < LoadOptions.GroupSize; k++)
                {
                    var player = Players[g * LoadOptions.GroupSize + k];
                    var joined = await player.RequestAsync(new Envelope { MatchJoin = new MatchJoin { MatchId = matchId } }, ct);
                    if (joined.Match is null)
                        throw new InvalidOperationException($"match_join: {joined.Error?.Message}");
                    player.MatchId = matchId;
                }
            });
    }

    public async Task ConnectEchoAsync()
    {
        using var setup = new CancellationTokenSource(SetupTimeout);
        await ConnectAllAsync(i => (new UriBuilder(baseAddress)
        {
            Scheme = "ws",
            Path = "/echo",
            Query = "group=" + (i / LoadOptions.GroupSize).ToString(System.Globalization.CultureInfo.InvariantCulture),
        }.Uri, null), setup.Token);
    }

    private async Task ConnectAllAsync(Func<int, (Uri Address, string? Token)> target, CancellationToken cancellation)
    {
        var players = new LoadPlayer[options.Sessions];
        await Parallel.ForEachAsync(Enumerable.Range(0, options.Sessions),
            new ParallelOptions { MaxDegreeOfParallelism = SetupParallelism, CancellationToken = cancellation },
            async (i, ct) =>
            {
                var (address, token) = target(i);
                players[i] = await LoadPlayer.ConnectAsync(address, token, ct);
            });
        Players.AddRange(players);
    }

    /// <summary>Every player sends <paramref name="perSecond"/> messages a second, staggered, for the given time.</summary>
    public async Task<PhaseResult> RunPhaseAsync(string name, int perSecond, int seconds)
    {
        foreach (var p in Players)
        {
            p.Latencies.Clear();
            p.Recording = true;
        }
        var sentBefore = Players.Sum(p => p.Sent);
        var receivedBefore = Players.Sum(p => p.Received);
        var cpuBefore = serverCpu();
        var clock = Stopwatch.StartNew();
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        var period = TimeSpan.FromSeconds(1.0 / perSecond);
        var senders = Players.Select((p, i) => SendLoopAsync(p, period, TimeSpan.FromTicks(period.Ticks * i / Players.Count), stop.Token)).ToArray();
        await Task.WhenAll(senders);
        await Task.Delay(DrainGrace); // let messages in flight arrive before counting
        var elapsed = clock.Elapsed.TotalSeconds;
        var cpu = (serverCpu() - cpuBefore).TotalSeconds;
        foreach (var p in Players)
            p.Recording = false;

        var latencies = Players.SelectMany(p => p.Latencies).ToArray();
        Array.Sort(latencies);
        double Percentile(double q) => latencies.Length == 0 ? double.NaN
            : latencies[Math.Min(latencies.Length - 1, (int)(q * latencies.Length))] * 1000.0 / Stopwatch.Frequency;
        var sendSeconds = Math.Min(seconds, elapsed);
        return new PhaseResult(name, Players.Count, Players.Count(p => p.IsOpen), sendSeconds,
            Players.Sum(p => p.Sent) - sentBefore, Players.Sum(p => p.Received) - receivedBefore,
            Percentile(0.50), Percentile(0.99), cpu / elapsed, serverMemory());
    }

    private static async Task SendLoopAsync(LoadPlayer player, TimeSpan period, TimeSpan offset, CancellationToken stop)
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
                await player.SendStampedAsync(CancellationToken.None);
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
