using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tasino.Protocol;
using Tasino.Protocol.Realtime;
using Tasino.Server.Tests.Realtime;

namespace Tasino.Server.Tests.Cluster;

/// <summary>Two hosts as separate processes over PostgreSQL: a Ludo match across them outlives the host running it.</summary>
public sealed class ClusterFailoverTests(Xunit.Abstractions.ITestOutputHelper output)
{
    // Failure detection (two missed probes of two seconds), the vote, and the match brought back: well within this.
    private static readonly TimeSpan FailoverBound = TimeSpan.FromSeconds(40);
    private const string Forfeit = "00:00:15";

    private sealed record Player(string Name, ApiClient Api, string UserId)
    {
        public TestSocket Socket { get; set; } = null!;
    }

    [PostgresFact]
    public async Task A_match_across_two_hosts_resumes_on_the_other_when_its_host_is_killed()
    {
        await using var cluster = await ClusterProcesses.StartAsync(2, new Dictionary<string, string> { ["Ludo__ForfeitAfter"] = Forfeit });
        var players = new[] { await SignInAsync(cluster, 0, "ana"), await SignInAsync(cluster, 1, "bob") };
        try
        {
            var label = "Cluster" + Guid.NewGuid().ToString("N")[..10];
            var request = $$"""{"public":true,"label":"{{label}}","modern":true,"team":false,"players":2}""";
            var matchId = await RpcAsync(players[0], "JoinOrCreateLudoMatchRpc", request);
            Assert.Equal(matchId, await RpcAsync(players[1], "JoinOrCreateLudoMatchRpc", request));
            for (var i = 0; i < players.Length; i++)
            {
                players[i].Socket = await TestSocket.ConnectAsync(cluster.Hosts[i].SocketAddress, players[i].Api.Token!);
                Assert.NotNull((await players[i].Socket.JoinAsync(matchId)).Match);
            }
            foreach (var p in players)
                await p.Socket.WaitForDataAsync(d => d.OpCode == MatchOpCodes.State && Board(d) is not null, p.Name + "'s board");

            // Players on different hosts play turns of one match.
            for (var turn = 0; turn < 3; turn++)
                await PlayTurnAsync(players, matchId);

            // A committed wallet change: in-match coins bought with gems.
            var ana = players[0];
            var anaSeat = Seat(LatestBoard(ana.Socket), ana.UserId);
            var gemsBefore = await GemsAsync(cluster, ana.UserId);
            var onlineBefore = ana.Socket.Received.Count;
            await ana.Socket.SendDataAsync(matchId, MatchOpCodes.GameGift, Encoding.UTF8.GetBytes(anaSeat.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            await ana.Socket.WaitForAsync(e => IsAfter(ana.Socket, e, onlineBefore) && e.MatchData is { OpCode: MatchOpCodes.Online } d
                && Board(d)!["gameCoin"]![anaSeat]!.GetValue<int>() > 0, "the gift on the board");
            Assert.Equal(gemsBefore - 2, await GemsAsync(cluster, ana.UserId));
            var before = LatestBoard(players[1].Socket);

            var dead = await cluster.OwnerOfAsync(matchId);
            Assert.True(dead >= 0, "the match is saved with its host");
            var live = 1 - dead;
            var survivor = players[live];
            var moved = players[dead];
            var survivorBefore = survivor.Socket.Received.Count;
            cluster.Kill(dead);
            var killedAt = System.Diagnostics.Stopwatch.StartNew();

            // Nobody asks for the match: the live host finds it without a host and brings it back; the player who
            // stayed connected gets the board without joining again.
            await survivor.Socket.WaitForAsync(e => IsAfter(survivor.Socket, e, survivorBefore) && e.MatchData is { OpCode: MatchOpCodes.State },
                "the board at the player who stayed", FailoverBound);
            output.WriteLine($"the match was back {killedAt.Elapsed.TotalSeconds:F1} s after its host was killed");

            // The player of the dead host reconnects to the live one with the same session and joins again.
            await moved.Socket.WaitClosedAsync();
            await moved.Socket.DisposeAsync();
            (moved.Socket, var rejoined) = await RejoinAsync(cluster.Hosts[live].SocketAddress, moved.Api.Token!, matchId);
            Assert.NotNull(rejoined.Match);
            var board = Board((await moved.Socket.WaitForDataAsync(d => d.OpCode == MatchOpCodes.State && Board(d) is not null, "the board back")).MatchData!)!;
            Assert.Equal(Positions(before), Positions(board));
            Assert.Equal(100, board["gameCoin"]![anaSeat]!.GetValue<int>());
            Assert.True(board["DeadLine"]!.GetValue<int>() >= 15, "the turn's deadline starts again");

            await PlayTurnAsync(players, matchId);
            Assert.Equal(gemsBefore - 2, await GemsAsync(cluster, ana.UserId));
            Assert.Equal(1L, await cluster.QueryAsync<long>(
                "SELECT COUNT(*) FROM wallet_ledger WHERE user_id = @id AND metadata LIKE '%' || @matchId || '%'", new { id = ana.UserId, matchId }));

            // The game is decided (bob walks away and forfeits); its results are applied once.
            await players[1].Socket.RequestAsync(new Envelope { MatchLeave = new MatchLeave { MatchId = matchId } });
            var winner = await ana.Socket.WaitForAsync(e => e.MatchData is { OpCode: MatchOpCodes.Winner }, "the result", FailoverBound);
            Assert.Contains(ana.UserId, Encoding.UTF8.GetString(winner.MatchData!.Data!));
            Assert.Equal(1L, await cluster.QueryAsync<long>("SELECT COUNT(*) FROM ludo_results WHERE match_id = @matchId", new { matchId }));
        }
        finally
        {
            foreach (var p in players)
            {
                if (p.Socket is not null)
                    await p.Socket.DisposeAsync();
                p.Api.Dispose();
            }
        }
    }

    private static async Task<Player> SignInAsync(ClusterProcesses cluster, int host, string name)
    {
        var api = cluster.Client(host);
        await api.LoginAsync();
        var account = await api.GetAsync("/v2/account", api.Json.ApiAccount);
        return new Player(name, api, account.User.Id);
    }

    private static async Task<string> RpcAsync(Player player, string id, string payload) =>
        (await (await player.Api.RpcAsync(id, payload)).ReadAsync(player.Api.Json.RpcReply)).Payload;

    /// <summary>
    /// Connects and joins until the match answers, as an app's reconnect does: until the dead host is declared dead,
    /// calls to what ran there fail (and the socket is refused).
    /// </summary>
    private static async Task<(TestSocket Socket, Envelope Reply)> RejoinAsync(Uri host, string token, string matchId)
    {
        var deadline = DateTime.UtcNow + FailoverBound;
        while (true)
        {
            var socket = await TestSocket.ConnectAsync(host, token);
            try
            {
                var reply = await socket.RequestAsync(new Envelope { MatchJoin = new MatchJoin { MatchId = matchId } });
                if (reply.Match is not null || DateTime.UtcNow > deadline)
                    return (socket, reply);
            }
            catch (Exception e) when (e is TimeoutException or InvalidOperationException && DateTime.UtcNow < deadline)
            {
                // refused or unanswered while the cluster still counts the dead host in; try again
            }
            await socket.DisposeAsync();
        }
    }

    /// <summary>
    /// The player whose turn it is rolls, keeps the die, and moves its first movable piece. A refusal means the board
    /// this read was already behind (after a host loss the restored match may have moved the turn on): it reads the
    /// next board and tries again, within the failover bound.
    /// </summary>
    private static async Task PlayTurnAsync(Player[] players, string matchId)
    {
        var deadline = DateTime.UtcNow + FailoverBound;
        while (true)
        {
            var board = LatestBoard(players[0].Socket);
            var seat = board["PlayerTurn"]!.GetValue<int>();
            var ids = board["players"]!.AsArray().Select(n => n!.GetValue<string>()).ToArray();
            var mover = players.Single(p => p.UserId == ids[seat]);
            var turnsBefore = players[0].Socket.Received.Count;

            var rolled = mover.Socket.Received.Count;
            await mover.Socket.SendDataAsync(matchId, MatchOpCodes.Dice1, "0"u8.ToArray());
            var roll = await mover.Socket.WaitForAsync(e => IsAfter(mover.Socket, e, rolled) && e.MatchData is { OpCode: MatchOpCodes.Dice1 or MatchOpCodes.Notify }, "the roll");
            var keptDie = roll;
            if (roll.MatchData!.OpCode == MatchOpCodes.Dice1)
            {
                var kept = mover.Socket.Received.Count;
                await mover.Socket.SendDataAsync(matchId, MatchOpCodes.Dice2, null);
                keptDie = await mover.Socket.WaitForAsync(e => IsAfter(mover.Socket, e, kept) && e.MatchData is { OpCode: MatchOpCodes.Dice2 or MatchOpCodes.Notify }, "the die kept");
                // the re-roll window may have closed on the server first: its own Dice2 came before ours was read
                if (keptDie.MatchData!.OpCode == MatchOpCodes.Notify
                    && mover.Socket.Received.Skip(rolled).LastOrDefault(e => e.MatchData is { OpCode: MatchOpCodes.Dice2 }) is { } serverKept)
                    keptDie = serverKept;
            }
            if (keptDie.MatchData!.OpCode == MatchOpCodes.Notify)
            {
                var refusal = Encoding.UTF8.GetString(keptDie.MatchData.Data ?? []);
                Assert.True(DateTime.UtcNow < deadline, $"seat {seat}'s turn refused until the bound: {refusal}");
                await players[0].Socket.WaitForAsync(e => IsAfter(players[0].Socket, e, turnsBefore) && e.MatchData is { OpCode: MatchOpCodes.PlayerTurn or MatchOpCodes.State }, $"a board after the refusal {refusal}");
                continue;
            }
            var which = Board(keptDie.MatchData!)!["WhichPlayer"]!.AsArray().Select(n => n!.GetValue<int>()).ToList();
            if (which.Contains(1))
                await mover.Socket.SendDataAsync(matchId, MatchOpCodes.Move, Encoding.UTF8.GetBytes((seat * 4 + which.IndexOf(1)).ToString(System.Globalization.CultureInfo.InvariantCulture)));
            await players[0].Socket.WaitForAsync(e => IsAfter(players[0].Socket, e, turnsBefore) && e.MatchData is { OpCode: MatchOpCodes.PlayerTurn }, "the next turn");
            return;
        }
    }

    private static bool IsAfter(TestSocket socket, Envelope e, int count)
    {
        var received = socket.Received;
        var index = -1;
        for (var i = received.Count - 1; i >= 0; i--)
            if (ReferenceEquals(received[i], e))
                index = i;
        return index >= count;
    }

    /// <summary>The board state a frame carries (nested in a State message), or null.</summary>
    private static JsonNode? Board(MatchData data)
    {
        if (data.Data is null)
            return null;
        var node = JsonNode.Parse(data.Data);
        if (data.OpCode == MatchOpCodes.State)
            return node?["Status"]?.GetValue<int>() == 1 ? JsonNode.Parse(node["State"]!.GetValue<string>()) : null;
        return node is JsonObject o && o.ContainsKey("PlayerTurn") ? node : null;
    }

    private static JsonNode LatestBoard(TestSocket socket) =>
        socket.Received.Select(e => e.MatchData).Where(d => d is not null && d.OpCode != MatchOpCodes.Online)
            .Select(d => Board(d!)).Last(b => b is not null && b["PlayerPosition"]!.AsArray().Count > 0)!;

    private static int Seat(JsonNode board, string userId) =>
        board["players"]!.AsArray().Select(n => n!.GetValue<string>()).ToList().IndexOf(userId);

    private static int[] Positions(JsonNode board) => board["PlayerPosition"]!.AsArray().Select(n => n!.GetValue<int>()).ToArray();

    private static async Task<long> GemsAsync(ClusterProcesses cluster, string userId) =>
        JsonDocument.Parse(await cluster.QueryAsync<string>("SELECT wallet FROM users WHERE id = @userId", new { userId }))
            .RootElement.GetProperty("gem").GetInt64();
}
