/*
 * Reads the options, starts a BenchCluster, signs the sessions in across its hosts, makes them
 * members of one new clan and joins each to its channel. One paced loop then posts numbered
 * messages and stores each send time in sentAt, while the members' receive loops record arrivals
 * under the same numbers. Matching the two gives latencies, losses and duplicates. Membership rows
 * are selected from the users table, so every sign-in must finish first. The exit code is 0 for a
 * run without loss or duplicates, 1 with either and 2 for unusable arguments.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tasino.ChannelBench;
using Tasino.Protocol;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;

// A clan channel with many present sessions on two hosts of one cluster: posts at a steady rate, and for each post
// and each presence the time from the send to its receipt, with losses and duplicates.
var c = CultureInfo.InvariantCulture;
var sessions = 500;
var rate = 20;
var seconds = 60;
var hosts = 2;
// Only the default: a --postgres option replaces it in the loop below.
var postgres = Environment.GetEnvironmentVariable("TASINO_TEST_POSTGRES");
for (var i = 0; i < args.Length; i++)
{
    // Moves i onto the value, so the loop's own increment then steps past it. An option at the end
    // of the line throws instead.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
    switch (args[i])
    {
        // Out-of-range numbers are clamped silently: 1 becomes 2 and 9000 becomes 5000. Text that
        // is not a number throws.
        case "--sessions": sessions = Math.Clamp(int.Parse(Next(), c), 2, 5000); break;
        case "--rate": rate = Math.Clamp(int.Parse(Next(), c), 1, 1000); break;
        case "--seconds": seconds = Math.Clamp(int.Parse(Next(), c), 1, 600); break;
        case "--hosts": hosts = Math.Clamp(int.Parse(Next(), c), 1, 8); break;
        case "--postgres": postgres = Next(); break;
        default:
            Console.Error.WriteLine("usage: Tasino.ChannelBench [--sessions 500] [--rate 20] [--seconds 60] [--hosts 2] [--postgres CONNECTION]");
            return 2;
    }
}
if (string.IsNullOrEmpty(postgres))
{
    Console.Error.WriteLine("needs a loopback PostgreSQL admin connection string: --postgres or TASINO_TEST_POSTGRES (bench/cluster/postgres.sh prints one)");
    return 2;
}

var settings = new Dictionary<string, string>
{
    // the channel's cap and the clan's are settings; the posting rules are set aside for a steady rate
    ["Groups__MaxMembers"] = sessions.ToString(c),
    ["Groups__MaxPresences"] = sessions.ToString(c),
    ["Groups__PostEvery"] = "00:00:00",
    ["Groups__PostMinClanScore"] = "0",
    ["Groups__SendsPerSecond"] = "100",
    ["Groups__SendBurst"] = "100",
};
Console.Error.WriteLine($"starting {hosts} hosts");
await using var cluster = await BenchCluster.StartAsync(postgres, hosts, settings);
using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
var members = new BenchMember[sessions];
var hostOf = new Uri[sessions];
Console.Error.WriteLine($"signing in {sessions} sessions");
await Parallel.ForAsync(0, sessions, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, _) =>
{
    // Spreads the sessions in turn: with two hosts, even indexes go to the first and odd ones to
    // the second. Each iteration writes only its own array slots, so the parallel loop needs no
    // lock.
    hostOf[i] = cluster.Hosts[i % hosts];
    members[i] = await BenchMember.SignInAsync(http, hostOf[i], cluster.ServerKey);
});
// Gives every signed-in user profile fields by SQL. The row number keeps custom_id distinct: the
// first user by id gets 09000000001.
await cluster.ExecuteAsync(
    """UPDATE users SET display_name = 'bench', metadata = '{"S":300,"a":2}', custom_id = '09' || lpad(CAST(row_number AS TEXT), 9, '0') FROM (SELECT id AS rid, row_number() OVER (ORDER BY id) AS row_number FROM users) numbered WHERE users.id = numbered.rid""");

// Creates the clan through the API and is therefore left out of the membership insert below.
var founder = members[0];
var name = Random.Shared.Next(1_000_000, 9_999_999).ToString(c);
using (var create = new HttpRequestMessage(HttpMethod.Post, new Uri(hostOf[0], "v2/group")))
{
    create.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", founder.Token);
    create.Content = new StringContent(JsonSerializer.Serialize(new CreateGroupRequest
    {
        Name = name, Open = true, MaxCount = sessions, Description = new JsonObject { ["N"] = "bench clan", ["D"] = "" }.ToJsonString(),
    }, ProtocolJson.Default.CreateGroupRequest), Encoding.UTF8, "application/json");
    using var reply = await http.SendAsync(create);
    // Reads the body into the error, which EnsureSuccessStatusCode would not show.
    if (!reply.IsSuccessStatusCode)
        throw new InvalidOperationException("create: " + await reply.Content.ReadAsStringAsync());
    var group = JsonSerializer.Deserialize(await reply.Content.ReadAsStringAsync(), ProtocolJson.Default.ApiGroup)!;
    // the members are written straight in: the run measures the channel, not the joins
    await cluster.ExecuteAsync(
        "INSERT INTO group_members (group_id, user_id, state, join_time) SELECT @g, id, 2, 0 FROM users WHERE id <> @f",
        new { g = group.Id, f = founder.UserId });
    // The rows above were written past the server, so the stored count is set to match: the
    // founder plus sessions - 1 inserted members.
    await cluster.ExecuteAsync("UPDATE user_groups SET edge_count = @n WHERE id = @g", new { n = sessions, g = group.Id });
    // From here the variable holds the group's id, which is the target of the channel joins.
    name = group.Id;
}

Console.Error.WriteLine($"connecting {sessions} sockets and joining the channel");
var channelId = "";
await Parallel.ForAsync(0, sessions, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, _) =>
{
    await members[i].ConnectAsync(hostOf[i]);
    var joined = await members[i].RequestAsync(new Envelope { ChannelJoin = new ChannelJoin { Target = name, Type = ChannelTypes.Group, Persistence = true } });
    // A reply without a channel stops the run, since a session outside the channel would count
    // every post as lost. The joins all name the same target, so it does not matter which one
    // writes the id last.
    channelId = joined.Channel?.Id ?? throw new InvalidOperationException($"join refused: {joined.Error?.Message}");
});

var total = rate * seconds;
// Indexed by post number, the same number the receipts are filed under.
var sentAt = new long[total];
var senders = members.Take(Math.Min(100, sessions)).ToArray();
Console.Error.WriteLine($"posting {rate}/s for {seconds} s ({total} posts from {senders.Length} senders on {hosts} hosts)");
var clock = Stopwatch.StartNew();
for (var n = 0; n < total; n++)
{
    // Each post is due at a fixed offset from the start rather than a delay after the previous
    // one, so lateness does not build up: at 20/s post 30 is due at 1.5 s. The cast avoids integer
    // division.
    var due = TimeSpan.FromSeconds((double)n / rate);
    if (due > clock.Elapsed)
        await Task.Delay(due - clock.Elapsed);
    // Stamped before the message is built and queued, so waiting for the sender's socket counts as
    // latency.
    sentAt[n] = Stopwatch.GetTimestamp();
    var content = new JsonObject { ["Public"] = n.ToString(c) + ":bench" }.ToJsonString();
    // Not awaited, so a slow socket cannot hold back the schedule; a send that fails shows up as
    // lost receipts. Senders take turns: at 20/s, 100 senders post once every five seconds each.
    _ = senders[n % senders.Length].SendAsync(new Envelope { ChannelMessageSend = new ChannelMessageSend { ChannelId = channelId, Content = content } });
}

// deliveries still on their way get a few seconds
var settle = Stopwatch.StartNew();
// Ends early once every member holds all post numbers; a single missing receipt uses up the full
// ten seconds.
while (settle.Elapsed < TimeSpan.FromSeconds(10) && members.Any(m => m.ReceivedCount < total))
    await Task.Delay(100);

var latencies = new List<double>(total * sessions);
long duplicates = 0, lost = 0;
foreach (var member in members)
    for (var n = 0; n < total; n++)
    {
        // Losses count per member and post, so one post that reaches nobody adds as many losses as
        // there are sessions.
        if (member.ReceiptsOf(n) is not { } times)
        {
            lost++;
            continue;
        }
        // Three copies add two duplicates, and only the first copy's arrival enters the latencies.
        // Both timestamps come from this process's Stopwatch, so they can be subtracted even
        // across hosts.
        duplicates += times.Count - 1;
        latencies.Add(Stopwatch.GetElapsedTime(sentAt[n], times[0]).TotalMilliseconds);
    }
latencies.Sort();
// Relies on the sort above. With 200 values, p = 0.50 picks index 100; the Min keeps p = 1 inside
// the list, and an empty list gives NaN.
double Percentile(double p) => latencies.Count == 0 ? double.NaN : latencies[Math.Min(latencies.Count - 1, (int)(p * latencies.Count))];
Console.WriteLine(string.Create(c,
    $"channel of {sessions} sessions on {hosts} hosts, {rate} posts/s for {seconds} s: {total} posts, {(long)total * sessions} deliveries expected, {latencies.Count} received"));
Console.WriteLine(string.Create(c,
    $"send → receipt: p50 {Percentile(0.50):F1} ms, p99 {Percentile(0.99):F1} ms, max {latencies.LastOrDefault():F1} ms; lost {lost}, duplicates {duplicates}, refused sends {members.Sum(m => m.Errors)}, sockets ended {members.Count(m => m.Ended is not null)}"));
// Runs after the report, because closing a member sets Ended and would count it among the ended
// sockets. It also closes the sockets before the cluster is disposed at the end of the program.
await Task.WhenAll(members.Select(m => m.DisposeAsync().AsTask()));
return lost == 0 && duplicates == 0 ? 0 : 1;
