/*
 * Checks that a session which comes back on a new connection, while the server still holds its old
 * one, keeps its seat in the match without the others noticing. The fixture runs a server with a
 * long close timeout. The theory joins ana, then bob through a SilentSocket that stops reading,
 * then bob again with the same user and session id. It then compares the match's presences, what
 * reached ana since the rejoin, and what the new connection received. Pings serve as barriers, so
 * that the checks for absent frames mean something.
 */
using System.Globalization;
using System.Net.WebSockets;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Tasino.Protocol;
using Tasino.Protocol.Realtime;
using Tasino.Server.Ludo;
using Tasino.Server.Matches;
using Tasino.Server.Tests.Ludo;
using Tasino.Server.Tests.Realtime;

namespace Tasino.Server.Tests.Matches;

/// <summary>
/// A realtime server with the Ludo kind, whose closing sockets wait long for the peer's close frame: a replaced
/// connection that never answers stays on the server while its session re-joins over the new one.
/// </summary>
public sealed class RejoinServerFixture : IAsyncLifetime
{
    private RealtimeTestServer? _server;

    /// <summary>
    /// Fails with a clear message if it is read before InitializeAsync has finished.
    /// </summary>
    public RealtimeTestServer Server => _server ?? throw new InvalidOperationException("not started");

    public async Task InitializeAsync()
    {
        // Works on a copy, so the shared fast settings stay unchanged for other servers. Only the
        // close timeout differs: ten seconds keep bob's old connection around during the rejoin.
        var settings = new Dictionary<string, string?>(RealtimeTestServer.FastSettings) { ["Tasino:Realtime:CloseTimeout"] = "00:00:10" };
        _server = await RealtimeTestServer.StartAsync(services => services.AddTasinoLudo(withAccounts: false), settings: settings);
    }

    public async Task DisposeAsync()
    {
        // The server is null when starting it failed, and then there is nothing to dispose.
        if (_server is not null)
            await _server.DisposeAsync();
    }
}

public sealed class MatchRejoinTests(RejoinServerFixture fx) : IClassFixture<RejoinServerFixture>
{
    /// <summary>
    /// Frames that ana must not get when bob comes back: for her, nothing in the match has changed.
    /// </summary>
    private static readonly long[] JoinFrames = [MatchOpCodes.State, MatchOpCodes.Players, MatchOpCodes.Online, MatchOpCodes.Leave];

    private MatchRegistry Registry => fx.Server.Services.GetRequiredService<MatchRegistry>();

    /// <summary>
    /// Two tokens with the same user and session id make the second connection count as the same
    /// session returning, not as another member.
    /// </summary>
    private string Token(string userId, string sessionId) => fx.Server.Tokens.Issue(userId, "bob", sessionId);

    /// <summary>
    /// The clone does not depend on the parsed document, so the element can be used after this
    /// method returns.
    /// </summary>
    private static JsonElement Parse(byte[] utf8) => JsonDocument.Parse(utf8).RootElement.Clone();

    private static Task PingAsync(TestSocket socket) => socket.RequestAsync(new Envelope { Ping = new Ping() });

    /// <summary>
    /// The number of players decides the Ludo case: with 2, ana and bob fill the game and it
    /// starts; with 4, two seats stay open and it remains a lobby. The relay takes no parameters,
    /// so its 0 is unused, and a null status means that no match data is expected.
    /// </summary>
    public static TheoryData<string, string, int, int?> Kinds => new()
    {
        { "a started Ludo game sends the board", LudoMatchHandler.Kind, 2, LudoHostState.StatusLudo },
        { "a Ludo lobby sends the lobby", LudoMatchHandler.Kind, 4, LudoHostState.StatusLobby },
        { "the relay sends nothing", RelayMatchHandler.Kind, 0, null },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task A_session_back_on_a_new_connection_keeps_its_place_and_alone_gets_what_a_rejoiner_needs(
        string @case, string kind, int players, int? status)
    {
        var parameters = kind == LudoMatchHandler.Kind
            ? new Dictionary<string, string>
            {
                [LudoMatchHandler.PlayersParameter] = players.ToString(CultureInfo.InvariantCulture),
                [LudoMatchHandler.PublicParameter] = "false",
            }
            : null;
        // The product's grace, not the fast settings' 300 ms: the match would end, empty, while ana's socket connects.
        var matchId = await Registry.CreateAsync(kind, 4, parameters: parameters, emptyGrace: new MatchOptions().EmptyGrace);
        var (bobId, bobSession) = (Guid.NewGuid().ToString("D"), "bob-" + Guid.NewGuid().ToString("N"));
        await using var ana = await TestSocket.ConnectAsync(fx.Server, fx.Server.Tokens.Issue(Guid.NewGuid().ToString("D"), "ana"));
        var anaSelf = (await ana.JoinAsync(matchId)).Match!.Self;
        await using var bobOld = await SilentSocket.JoinAsync(fx.Server.SocketAddress, Token(bobId, bobSession), matchId);
        await Registry.Get(matchId).GetAsync(); // the match handles calls one at a time: bob's join is done
        await PingAsync(ana); // and what it queued for ana is ahead of this pong
        // Everything after this position in ana's list arrived because of the rejoin or later.
        var anaBefore = ana.Received.Count;

        await using var bobNew = await TestSocket.ConnectAsync(fx.Server, Token(bobId, bobSession));
        var rejoined = await bobNew.JoinAsync(matchId);
        var snapshot = await Registry.Get(matchId).GetAsync();
        // The two pongs close the observation: frames queued for either client before its pong
        // have been received by now.
        await PingAsync(bobNew);
        await PingAsync(ana);

        Assert.True(rejoined.Match is not null, $"{@case}: {rejoined.Error?.Message}");
        // Bob appears once and still after ana. A second entry would mean he was taken for a new
        // member, and a missing one that the old connection had taken his seat with it.
        Assert.Equal([anaSelf.SessionId, bobSession], snapshot!.Presences.Select(p => p.SessionId));
        var atAna = ana.Received.Skip(anaBefore).ToList();
        Assert.DoesNotContain(atAna, e => e.MatchPresenceEvent is not null);
        Assert.DoesNotContain(atAna, e => e.MatchData is { } d && JoinFrames.Contains(d.OpCode));

        var data = bobNew.Received.Where(e => e.MatchData is not null).Select(e => e.MatchData!).ToList();
        if (status is null)
        {
            Assert.Empty(data);
            return;
        }
        // Exactly one state frame may arrive; a second one fails here.
        var host = Parse(Assert.Single(data, d => d.OpCode == MatchOpCodes.State).Data!);
        // No presence means that the frame comes from the match itself and not from a member.
        Assert.Null(data.First(d => d.OpCode == MatchOpCodes.State).Presence);
        Assert.Equal(status, host.GetProperty("Status").GetInt32());
        if (status == LudoHostState.StatusLudo)
        {
            // The board is JSON text inside a string property of the host state, so it needs a
            // second parse.
            var board = LudoTestKit.Parse(host.GetProperty("State").GetString()!);
            // Both name lists are sorted the same way, so property order does not matter, but a
            // missing or extra key fails.
            Assert.Equal(LudoStateKeys.All.Order(StringComparer.Ordinal), board.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal));
            LudoInvariants.AssertNoEvent(board);
        }
    }

    /// <summary>A client that joins one match, then stops reading: it never answers the server's close frame.</summary>
    private sealed class SilentSocket : IAsyncDisposable
    {
        private readonly ClientWebSocket _socket = new();

        public static async Task<SilentSocket> JoinAsync(Uri address, string token, string matchId)
        {
            var silent = new SilentSocket();
            silent._socket.Options.SetRequestHeader("Authorization", "Bearer " + token);
            // One time limit covers connecting, sending and all the receiving below.
            using var timeout = new CancellationTokenSource(TestSocket.DefaultWait);
            await silent._socket.ConnectAsync(address, timeout.Token);
            var join = JsonSerializer.SerializeToUtf8Bytes(
                new Envelope { Cid = "join", MatchJoin = new MatchJoin { MatchId = matchId } }, ProtocolJson.Default.Envelope);
            await silent._socket.SendAsync(join, WebSocketMessageType.Text, true, timeout.Token);
            var buffer = new byte[256 * 1024];
            // Other envelopes may arrive before the join reply, so messages are read and dropped
            // until one carries the Cid "join". Returning ends all reading on this socket.
            while (true)
            {
                var count = 0;
                ValueWebSocketReceiveResult result;
                // A message may come in several pieces. Each is written behind the last until
                // EndOfMessage, so a whole message has to fit in the buffer.
                do
                {
                    result = await silent._socket.ReceiveAsync(buffer.AsMemory(count), timeout.Token);
                    count += result.Count;
                }
                while (!result.EndOfMessage);
                var reply = JsonSerializer.Deserialize(buffer.AsSpan(0, count), ProtocolJson.Default.Envelope)!;
                if (reply.Cid == "join")
                    return reply.Match is not null ? silent : throw new InvalidOperationException(reply.Error?.Message);
            }
        }

        public ValueTask DisposeAsync()
        {
            // Abort drops the connection without a close handshake, so the client stays silent to
            // the end.
            _socket.Abort();
            _socket.Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
