/*
 * Plays one complete Ludo match on the real server over a WebSocket and compares what was stored
 * with what the winner frame says. The lone test creates a public match for four, joins it with a
 * fresh account, waits for the board and then for the winner frame. It reads the account, boards,
 * storage and results table straight after that frame, before any assert, so a result stored late
 * can show up as a mismatch. The collection supplies the LudoServerFixture, whose clock speeds up
 * the game.
 */
using Tasino.Protocol.Realtime;
using System.Text.Json;
using System.Text.Json.Nodes;
using Dapper;
using Tasino.Protocol;
using Tasino.Server.Accounts;
using Tasino.Server.Data;
using Tasino.Server.Leaderboards;
using Tasino.Server.Ludo;
using Tasino.Server.Ludo.Services;
using Tasino.Server.Matches;
using Tasino.Server.Storage;
using Tasino.Server.Tests.Realtime;

namespace Tasino.Server.Tests.Ludo.Services;

[Collection(LudoServer.Name)]
public sealed class LudoWholeMatchOnServerTests(LudoServerFixture fixture)
{
    // the game runs a thousand times faster than real time; a bot game of a few hundred turns takes seconds
    private static readonly TimeSpan StartWithin = TimeSpan.FromSeconds(20);
    /// <summary>
    /// Both limits are real time: at a speed of 1000, 90 seconds give the match 90,000 game
    /// seconds, which is 25 hours.
    /// </summary>
    private static readonly TimeSpan FinishWithin = TimeSpan.FromSeconds(90);

    private Uri SocketAddress => new UriBuilder(fixture.Server.BaseAddress) { Scheme = "ws", Path = "/ws" }.Uri;

    [Fact]
    public async Task A_lone_player_and_three_bots_play_to_the_end_and_the_results_are_stored_before_the_winner_is_told()
    {
        var (user, token) = await fixture.NewUserAsync();
        var registry = fixture.Service<MatchRegistry>();
        var matchId = await registry.CreateAsync(LudoMatchHandler.Kind, 4, parameters: new Dictionary<string, string>
        {
            [LudoMatchHandler.PlayersParameter] = "4",
            [LudoMatchHandler.PublicParameter] = "true",
        });
        await using var socket = await TestSocket.ConnectAsync(SocketAddress, token);
        Assert.NotNull((await socket.JoinAsync(matchId)).Match);

        // bots take the empty seats, the board starts; the player never acts and is played by the server
        await socket.WaitForAsync(e => e.MatchData is { OpCode: MatchOpCodes.State } d && Status(d.Data) == LudoHostState.StatusLudo, "the start", StartWithin);
        var storage = fixture.Service<StorageService>();
        // While the game runs, the player's storage holds a mark with the match id. The same key
        // is read again after the winner frame and must then be gone.
        var mark = await storage.ReadAsServerAsync(LudoAccountPlayers.MatchCollection, LudoAccountPlayers.GameKey, user);
        Assert.Equal(matchId, JsonDocument.Parse(mark!.Value).RootElement.GetProperty("ID").GetString());

        var winnerFrame = await socket.WaitForAsync(e => e.MatchData is { OpCode: MatchOpCodes.Winner }, "the winner", FinishWithin);
        // read at once: whatever the winner shows must already be stored
        var account = (await fixture.Service<AccountService>().GetUserAsync(user))!;
        var markAfter = await storage.ReadAsServerAsync(LudoAccountPlayers.MatchCollection, LudoAccountPlayers.GameKey, user);
        var tournament = await fixture.Service<LeaderboardStore>().GetAsync(LudoBoards.Tournament, user);
        var players = await fixture.Service<LeaderboardStore>().GetAsync(LudoBoards.Players, user);
        await using var connection = await fixture.Service<IDatabase>().OpenAsync();
        var logged = await connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM ludo_results WHERE match_id = @matchId", new { matchId });

        var winner = JsonDocument.Parse(winnerFrame.MatchData!.Data!).RootElement;
        var ranking = winner.GetProperty("P").EnumerateArray().Select(p => p.GetString()!).ToList();
        // LS runs parallel to P, so the player's position in P picks the score: third in P means
        // LS[2].
        var points = winner.GetProperty("LS")[ranking.IndexOf(user)].GetInt32();
        var won = winner.GetProperty("W").EnumerateArray().Any(w => w.GetString() == user);
        var metadata = JsonNode.Parse(account.Metadata)!.AsObject();

        Assert.Equal(4, ranking.Count);
        Assert.Equal(3, ranking.Count(LudoBots.IsBotId));
        Assert.Equal(points, (int)metadata["S"]!);
        Assert.Equal(won ? 1 : 0, (int)metadata["LuW"]!);
        // The account is new, so exactly one game counted also shows that the result was not
        // applied twice.
        Assert.Equal(1, (int)metadata["LuGN"]!);
        // T and RS are read at index 0, not at the player's rank: entry 0 is the lone player's,
        // and entries 1 to 3 must be -1.
        Assert.Equal(winner.GetProperty("T")[0].GetInt32(), (int)tournament!.Score);
        Assert.Equal(points, (int)players!.Score);
        Assert.Equal(0, winner.GetProperty("RS")[0].GetInt32());
        Assert.All(Enumerable.Range(1, 3), s => Assert.Equal(-1, winner.GetProperty("T")[s].GetInt32()));
        Assert.Null(markAfter);
        Assert.Equal(1, logged);
        Assert.Single(socket.Received, e => e.MatchData is { OpCode: MatchOpCodes.Winner });
    }

    /// <summary>
    /// Absent data or a missing Status property gives 0 instead of an exception, because this runs
    /// inside a wait's predicate on state frames of different shapes.
    /// </summary>
    private static int Status(byte[]? data) =>
        data is null ? 0 : JsonDocument.Parse(data).RootElement.TryGetProperty("Status", out var s) ? s.GetInt32() : 0;
}
