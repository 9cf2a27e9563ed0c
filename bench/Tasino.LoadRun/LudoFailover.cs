/*
 * Measures how two-player Ludo matches come through the loss of one host. RunAsync starts the
 * cluster, signs in two bots per match, creates the matches, lets the bots play, kills host 0,
 * waits for winners and then reports from the bots' own counters and the database. The order of
 * the player list carries meaning throughout: players 2k and 2k+1 are opponents, and a player's
 * index modulo the host count is its first host. Every bot needs its MatchId before it runs,
 * because it joins that match as soon as its socket opens.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using Dapper;
using Npgsql;
using Tasino.Protocol;
using Tasino.Protocol.Api;

namespace Tasino.LoadRun;

/// <summary>
/// Ludo matches of two bot players on different hosts of one cluster; while they play, one host is killed (SIGKILL).
/// Counts the matches that finish with a winner, the results applied (once each), and how long each player whose
/// socket was lost took from its reconnect to the board.
/// </summary>
internal static class LudoFailover
{
    private const int SetupParallelism = 64;
    /// <summary>
    /// Used for two clocks: the bots' stop token counts from the start of play, the wait for
    /// winners from the kill, so the token runs out first.
    /// </summary>
    private static readonly TimeSpan FinishBound = TimeSpan.FromMinutes(20);
    private static readonly TimeSpan ProgressEvery = TimeSpan.FromSeconds(30);

    public static async Task<int> RunAsync(LoadOptions options)
    {
        await using var cluster = await LoadCluster.StartAsync(options);
        var addresses = cluster.Hosts.Select(h => h.BaseAddress).ToArray();
        var players = await SignInAsync(addresses, cluster.Key, options.LudoMatches * 2, TimeSpan.FromMilliseconds(options.ThinkMs));
        await CreateMatchesAsync(addresses, players);

        using var stop = new CancellationTokenSource(FinishBound);
        var runs = players.Select(p => Task.Run(() => p.RunAsync(stop.Token))).ToArray();
        // Nothing is killed until every bot has had a whole board. A bot that gets none within two
        // minutes ends the run with a TimeoutException.
        await Task.WhenAll(players.Select(p => p.BoardSeen)).WaitAsync(TimeSpan.FromMinutes(2));
        Console.Error.WriteLine($"{options.LudoMatches} matches started over {options.Hosts} hosts; killing host 0 in {options.KillAfterSeconds} s");
        await Task.Delay(TimeSpan.FromSeconds(options.KillAfterSeconds));
        // Both players of a match are told the winner, so unfinished players are halved. The
        // division drops a half: 7 unfinished players, one having heard before its opponent, count
        // as 3 matches.
        var running = players.Count(p => !p.Winners.Task.IsCompleted) / 2;
        cluster.Hosts[0].Kill();
        var killedAt = Stopwatch.GetTimestamp();
        Console.Error.WriteLine($"host 0 killed with about {running} matches running");

        // Completes only when every bot has its Winner frame; a bot that stops without one leaves
        // this pending, hence the bound below.
        var finished = Task.WhenAll(players.Select(p => p.Winners.Task));
        using (var progress = new PeriodicTimer(ProgressEvery))
        {
            var bound = Task.Delay(FinishBound);
            // A new tick is asked for only after the last one woke the loop, since PeriodicTimer
            // allows one outstanding wait. Winners or the bound end the loop; a tick prints
            // progress.
            while (await Task.WhenAny(finished, bound, progress.WaitForNextTickAsync().AsTask()) is var woke && woke != finished && woke != bound)
                Console.Error.WriteLine($"{Stopwatch.GetElapsedTime(killedAt).TotalSeconds:F0} s after the kill: {players.Count(p => p.Winners.Task.IsCompleted) / 2} of {players.Count / 2} matches have a winner; {players.Sum(p => p.Reconnects)} reconnects");
        }
        // Bots without a winner are still reading. They must have ended before the report goes
        // through their lists and counters, which have no locks.
        await stop.CancelAsync();
        await Task.WhenAll(runs);

        await ReportAsync(cluster.ConnectionString, players, options, running, killedAt);
        return 0;
    }

    private static async Task<List<LudoBotPlayer>> SignInAsync(Uri[] hosts, string key, int count, TimeSpan think)
    {
        // The server key is the user name of Basic authentication, with an empty password after
        // the colon.
        var basic = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes(key + ":")));
        // Filled by index, because the parallel sign-ins finish in any order while the pairing and
        // the spread over hosts depend on position.
        var players = new LudoBotPlayer[count];
        using var http = new HttpClient();
        await Parallel.ForEachAsync(Enumerable.Range(0, count), new ParallelOptions { MaxDegreeOfParallelism = SetupParallelism }, async (i, ct) =>
        {
            // Player i signs in at host i mod N; its records list the hosts from there on.
            var home = i % hosts.Length;
            // The random device id gives each bot an account of its own, so its result count
            // starts fresh.
            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(hosts[home], "v2/account/authenticate/device?create=true"))
            {
                Content = JsonContent.Create(new AuthenticateDeviceRequest { Id = "failover-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(12)) },
                    ProtocolJson.Default.AuthenticateDeviceRequest),
            };
            request.Headers.Authorization = basic;
            using var response = await http.SendAsync(request, ct);
            response.EnsureSuccessStatusCode();
            var token = (await response.Content.ReadFromJsonAsync(ProtocolJson.Default.SessionReply, ct))!.Token;
            var player = new LudoBotPlayer(hosts, token, think);
            // With 3 hosts, player 1 connects to host 1 first, and after lost sockets tries 2,
            // then 0.
            player.StartOn(home);
            players[i] = player;
        });
        return [.. players];
    }

    /// <summary>Players 2k and 2k+1 (on different hosts) share a private match of two, made by the first.</summary>
    private static async Task CreateMatchesAsync(Uri[] hosts, List<LudoBotPlayer> players)
    {
        using var http = new HttpClient();
        await Parallel.ForEachAsync(Enumerable.Range(0, players.Count / 2), new ParallelOptions { MaxDegreeOfParallelism = SetupParallelism }, async (k, ct) =>
        {
            var first = players[2 * k];
            // No bot has run yet, so Host is still the sign-in host: with 3 hosts, matches 0, 1
            // and 2 are requested from hosts 0, 2 and 1.
            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(hosts[first.Host], "v2/rpc/JoinOrCreateLudoMatchRpc"))
            {
                Content = JsonContent.Create(new RpcCall
                {
                    Payload = """{"public":false,"label":"Failover","modern":true,"team":false,"players":2}""",
                }, ProtocolJson.Default.RpcCall),
            };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", first.Token);
            using var response = await http.SendAsync(request, ct);
            response.EnsureSuccessStatusCode();
            var matchId = (await response.Content.ReadFromJsonAsync(ProtocolJson.Default.RpcReply, ct))!.Payload;
            // Only stores the id; each bot joins by itself when its socket opens.
            first.MatchId = players[2 * k + 1].MatchId = matchId;
        });
    }

    private static async Task ReportAsync(string connection, List<LudoBotPlayer> players, LoadOptions options, int running, long killedAt)
    {
        var matches = players.Chunk(2).ToList();
        // Both players must have heard of a winner; a Winner frame without names gives an empty
        // array and does not count.
        var withWinner = matches.Count(m => m.All(p => p.Winners.Task.IsCompletedSuccessfully && p.Winners.Task.Result.Length > 0));
        await using var db = new NpgsqlConnection(connection);
        await db.OpenAsync();
        // Counts the whole table, so it can be compared with the number of matches only if the
        // table was empty before the run.
        var results = await db.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM ludo_results");
        var counted = await db.QueryAsync<long>("SELECT COALESCE((metadata::jsonb->>'LuGN')::bigint, 0) FROM users");
        // Each bot plays one match, so 1 is the right count: 0 means the result was not applied, 2
        // that it was applied twice.
        var once = counted.Count(n => n == 1);
        var lost = players.Where(p => p.Reconnects > 0).ToList();
        // One sample per return to the board, so a player who reconnected twice may add two. At
        // 10,000,000 ticks a second, 2,500,000 ticks become 250 ms.
        var back = lost.SelectMany(p => p.BackOnBoard).Select(t => t * 1000.0 / Stopwatch.Frequency).Order().ToArray();
        // Takes the sample at the rounded-down rank, held to the last index: of 4 samples, p50 is
        // index 2 and p99 index 3. Without samples it is NaN.
        double Quantile(double q) => back.Length == 0 ? double.NaN : back[Math.Min(back.Length - 1, (int)(q * back.Length))];
        // Players who kept their socket but whose match ran on the killed host: the match's board came to them.
        var movedMatches = players.Where(p => p.Reconnects == 0 && p.LastBoardAt > killedAt).ToList();
        // Measured to the newest State frame, as the bot keeps no earlier one.
        var moved = movedMatches.Select(p => (p.LastBoardAt - killedAt) * 1000.0 / Stopwatch.Frequency).Order().ToArray();

        Console.WriteLine();
        Console.WriteLine($"| hosts | matches | running at the kill | finished with a winner | results rows | players counted once | players reconnected | reconnect → board p50 / p99 / max ms | kept socket, match moved: board after kill max ms |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
        Console.WriteLine(FormattableString.Invariant(
            $"| {options.Hosts} | {matches.Count} | {running} | {withWinner} | {results} | {once}/{players.Count} | {lost.Count} | {Quantile(0.5):F0} / {Quantile(0.99):F0} / {(back.Length == 0 ? double.NaN : back[^1]):F0} | {(moved.Length == 0 ? double.NaN : moved[^1]):F0} ({moved.Length} players) |"));
    }
}
