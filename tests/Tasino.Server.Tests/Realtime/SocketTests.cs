/*
 * Drives the realtime endpoint of a running test server through real client sockets, covering the
 * upgrade, bad envelopes, size and rate limits, session replacement, pushes, shutdown and warm-up.
 * SocketTests works on the server held by its fixture, while the shutdown and warm-up tests start
 * their own, because one stops the server and the other needs different settings. A ping answered
 * by a pong is the common probe: it shows that a socket is registered and still served. Where the
 * server is expected to close, tests await WaitClosedAsync before reading the close status or the
 * final list of envelopes.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Tasino.Protocol;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;
using Tasino.Server.Realtime;

namespace Tasino.Server.Tests.Realtime;

[Collection(RealtimeCollection.Name)]
public sealed class SocketTests(RealtimeServerFixture fx)
{
    [Theory]
    [InlineData("no header")]
    [InlineData("unknown token")]
    [InlineData("expired token")]
    [InlineData("basic scheme")]
    [InlineData("empty bearer")]
    public async Task The_upgrade_needs_a_valid_bearer_token(string @case)
    {
        // Issued for each case, so that the altered headers start from a token that would have
        // been accepted.
        var valid = fx.Server.Tokens.Issue("u1", "n1");
        // The unknown token keeps its length and all but its last four characters; the expired one
        // has a negative lifetime and is already past when issued. Null means that no header is
        // sent, unlike the empty bearer.
        var header = @case switch
        {
            "no header" => null,
            "unknown token" => "Bearer " + valid[..^4] + "0000",
            "expired token" => "Bearer " + fx.Server.Tokens.Issue("u1", "n1", lifetime: TimeSpan.FromSeconds(-1)),
            "basic scheme" => "Basic " + valid,
            "empty bearer" => "Bearer ",
            _ => throw new ArgumentOutOfRangeException(nameof(@case)),
        };
        // RefusedStatusAsync throws if the upgrade succeeds, so an accepted header fails the test
        // too.
        Assert.Equal(HttpStatusCode.Unauthorized, await TestSocket.RefusedStatusAsync(fx.Server.SocketAddress, header));
    }

    [Fact]
    public async Task Ping_gets_a_pong_with_the_same_cid()
    {
        await using var socket = await fx.ConnectAsync();
        // The cid is checked by the wait itself: RequestAsync only returns an envelope with the
        // cid it sent, so a pong carrying another one would end in a timeout.
        var reply = await socket.RequestAsync(new Envelope { Ping = new Ping() });
        Assert.NotNull(reply.Pong);
    }

    [Theory]
    [InlineData("add", """{"cid":"m1","matchmaker_add":{"query":"*","min_count":2,"max_count":2}}""")]
    [InlineData("remove", """{"cid":"m1","matchmaker_remove":{"ticket":"t"}}""")]
    public async Task Matchmaker_requests_are_refused_as_not_offered_and_the_socket_stays_usable(string @case, string text)
    {
        await using var socket = await fx.ConnectAsync();
        await socket.SendRawAsync(text);
        // Waits for any error and compares the cid afterwards, so a wrong cid shows up as a
        // mismatch rather than a timeout.
        var error = await socket.WaitForAsync(e => e.Error is not null, @case);
        Assert.Equal("m1", error.Cid);
        Assert.Equal((ErrorCodes.Unimplemented, EnvelopeRouter.MatchmakingNotOffered), (error.Error!.Code, error.Error.Message));
        Assert.NotNull((await socket.RequestAsync(new Envelope { Ping = new Ping() })).Pong);
    }

    /// <summary>
    /// The cases range from text that is no JSON, through JSON with no request or two, to known
    /// requests with badly typed fields. Kinds that only the server sends are refused like the
    /// rest.
    /// </summary>
    [Theory]
    [InlineData("not json", "{")]
    [InlineData("no request", """{"cid":"x1"}""")]
    [InlineData("two requests", """{"ping":{},"match_leave":{"match_id":"x"}}""")]
    [InlineData("a server kind", """{"match_data":{"match_id":"x","op_code":4}}""")]
    [InlineData("a matched event", """{"matchmaker_matched":{"ticket":"t"}}""")]
    [InlineData("wrong type", """{"match_join":{"match_id":5}}""")]
    [InlineData("bad base64", """{"match_data_send":{"match_id":"x","op_code":4,"data":"***"}}""")]
    [InlineData("not an object", "[1,2]")]
    public async Task A_bad_envelope_gets_error_3_and_the_socket_stays_usable(string @case, string text)
    {
        await using var socket = await fx.ConnectAsync();
        await socket.SendRawAsync(text);
        var error = await socket.WaitForAsync(e => e.Error is not null, @case);
        Assert.Equal(ErrorCodes.InvalidArgument, error.Error!.Code);
        // Error and close are different outcomes; only a further round trip shows that the
        // connection survived.
        Assert.NotNull((await socket.RequestAsync(new Envelope { Ping = new Ping() })).Pong);
    }

    /// <summary>
    /// The limit is inclusive: 65,536 bytes pass and 65,537 do not. The last case is far past it.
    /// </summary>
    [Theory]
    [InlineData(64 * 1024, true)]
    [InlineData(64 * 1024 + 1, false)]
    [InlineData(200 * 1024, false)]
    public async Task Frames_over_64_KiB_close_the_socket_with_1009(int length, bool accepted)
    {
        await using var socket = await fx.ConnectAsync();
        const string prefix = """{"cid":"big","ping":{},"pad":" """;
        // The prefix has 31 characters and the closing quote and brace take two, so 65,536 needs
        // 65,503 fillers. All of it is ASCII, so the character count equals the byte count that
        // the server measures.
        var text = prefix + new string('x', length - prefix.Length - 2) + "\"}";
        Assert.Equal(length, text.Length);

        await socket.SendRawAsync(text);

        if (accepted)
        {
            // The pong also shows that the unknown "pad" member is tolerated.
            Assert.NotNull((await socket.WaitForAsync(e => e.Cid == "big", "pong")).Pong);
            return;
        }
        await socket.WaitClosedAsync();
        Assert.Equal(WebSocketCloseStatus.MessageTooBig, socket.CloseStatus);
    }

    [Fact]
    public async Task A_flood_gets_error_8_and_then_the_socket_is_closed()
    {
        await using var socket = await fx.ConnectAsync();
        // Serialized once, so that the loop spends its time sending and outruns the rate limit.
        var ping = JsonSerializer.SerializeToUtf8Bytes(new Envelope { Ping = new Ping() }, ProtocolJson.Default.Envelope);
        try
        {
            // Replies are not awaited between sends, as that would slow the flood. The loop stops
            // early once the close has been seen.
            for (var i = 0; i < 300 && !socket.Closed; i++)
                await socket.SendRawAsync(ping);
        }
        catch (WebSocketException)
        {
            // the server may already have closed
        }
        await socket.WaitClosedAsync();
        // Read after the close, when the list no longer grows; the client must have been told why
        // before it was cut off.
        Assert.Contains(socket.Received, e => e.Error?.Code == ErrorCodes.ResourceExhausted);
        Assert.Equal(WebSocketCloseStatus.PolicyViolation, socket.CloseStatus);
    }

    [Fact]
    public async Task A_second_connection_of_a_session_replaces_the_first()
    {
        // A fresh user id keeps this test's sessions apart from those of other tests on the same
        // server; the shared session id is what makes the two connections rivals.
        var userId = Guid.NewGuid().ToString("D");
        await using var first = await fx.ConnectAsync("twice", userId, "session-twice");
        // The round trip makes sure the first connection is registered before the second one
        // arrives, so it is clear which is replaced.
        Assert.NotNull((await first.RequestAsync(new Envelope { Ping = new Ping() })).Pong);

        await using var second = await fx.ConnectAsync("twice", userId, "session-twice");

        await first.WaitClosedAsync();
        Assert.NotNull((await second.RequestAsync(new Envelope { Ping = new Ping() })).Pong);
    }

    [Fact]
    public async Task A_push_reaches_every_open_session_of_the_user()
    {
        var userId = Guid.NewGuid().ToString("D");
        await using var phone = await fx.ConnectAsync("pushed", userId);
        await using var desk = await fx.ConnectAsync("pushed", userId);
        await using var other = await fx.ConnectAsync();
        // both sessions are registered once each has answered a ping
        await phone.RequestAsync(new Envelope { Ping = new Ping() });
        await desk.RequestAsync(new Envelope { Ping = new Ping() });
        // The push takes finished JSON text, so the test serializes the whole envelope itself.
        var json = JsonSerializer.Serialize(new Envelope
        {
            Notifications = new NotificationsEvent { Notifications = [new ApiNotification { Id = "n1", Subject = "hi", Code = 1 }] },
        }, ProtocolJson.Default.Envelope);

        await fx.Server.Services.GetRequiredService<IRealtimePush>().PushToUserAsync(userId, json);

        foreach (var socket in new[] { phone, desk })
        {
            var pushed = await socket.WaitForAsync(e => e.Notifications is not null, "notifications");
            Assert.Equal("n1", Assert.Single(pushed.Notifications!.Notifications).Id);
        }
        // A stray notification would have been sent before this pong and so be in the list by now;
        // without the round trip, its absence could just mean that it had not arrived yet.
        await other.RequestAsync(new Envelope { Ping = new Ping() });
        Assert.DoesNotContain(other.Received, e => e.Notifications is not null);
    }
}

/// <summary>
/// Needs a server of its own, since stopping the fixture's would take it away from the other tests.
/// </summary>
public sealed class SocketShutdownTests
{
    [Fact]
    public async Task Stopping_the_server_closes_every_socket_with_1001()
    {
        await using var server = await RealtimeTestServer.StartAsync();
        await using var socket = await TestSocket.ConnectAsync(server, server.Tokens.Issue("u", "n"));
        await using var other = await TestSocket.ConnectAsync(server, server.Tokens.Issue("v", "m"));
        // Only one of the two sockets ever sends, so the shutdown is also checked against one that
        // has stayed idle.
        await socket.RequestAsync(new Envelope { Ping = new Ping() });

        // The clients' receive loops answer the server's close in the background while this waits;
        // the limit turns a hanging stop into a failure.
        await server.StopAsync().WaitAsync(TimeSpan.FromSeconds(20));

        foreach (var s in new[] { socket, other })
        {
            await s.WaitClosedAsync();
            Assert.Equal(WebSocketCloseStatus.EndpointUnavailable, s.CloseStatus);
        }
    }
}

public sealed class WarmUpTests
{
    [Fact]
    public async Task A_server_that_warms_up_leaves_no_socket_or_match_behind_and_relays_as_usual()
    {
        // Copies the common settings before adding the key, so the shared dictionary stays as it
        // is for other servers.
        var settings = new Dictionary<string, string?>(RealtimeTestServer.FastSettings) { ["Tasino:Realtime:WarmUp"] = "00:00:00.200" };
        await using var server = await RealtimeTestServer.StartAsync(settings: settings);
        // Checked before any client connects, so a count above zero could only be left over from
        // the warm-up.
        Assert.Equal(0, server.Services.GetRequiredService<RealtimeHost>().ConnectionCount);

        await using var ana = await TestSocket.ConnectAsync(server, server.Tokens.Issue(Guid.NewGuid().ToString("D"), "ana"));
        await using var bob = await TestSocket.ConnectAsync(server, server.Tokens.Issue(Guid.NewGuid().ToString("D"), "bob"));
        var match = await ana.CreateMatchAsync();
        // Bob's join is answered before ana sends; data sent earlier might be relayed before he is
        // in the match.
        await bob.JoinAsync(match.MatchId);
        await ana.SendDataAsync(match.MatchId, MatchOpCodes.Chat, [1, 2, 3]);
        var got = await bob.WaitForDataAsync(d => d.OpCode == MatchOpCodes.Chat, "the relayed message");
        Assert.Equal(new byte[] { 1, 2, 3 }, got.MatchData!.Data);
    }
}
