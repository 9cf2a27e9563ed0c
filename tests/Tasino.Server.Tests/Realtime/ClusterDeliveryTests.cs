/*
 * Runs two server hosts as one cluster and checks that matches, relay membership and pushes work
 * across them. Each test starts a first host, joins a second to it and connects sockets to chosen
 * hosts, so that a message has to cross between them. The last test also shuts the second host
 * down while the sockets on the first stay open, and expects pushes to find them again.
 */
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Tasino.Protocol;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;
using Tasino.Server.Realtime;

namespace Tasino.Server.Tests.Realtime;

/// <summary>Two server hosts in one cluster: sessions on either reach the same match and each other.</summary>
public sealed class ClusterDeliveryTests
{
    [Fact]
    public async Task Sessions_on_different_hosts_share_a_match_and_get_pushes_from_either_host()
    {
        await using var first = await RealtimeTestServer.StartAsync();
        await using var second = await RealtimeTestServer.StartAsync(joining: first);
        // Kept in a variable because the push at the end is addressed to this user id.
        var bobId = Guid.NewGuid().ToString("D");
        await using var ana = await TestSocket.ConnectAsync(first, first.Tokens.Issue(Guid.NewGuid().ToString("D"), "ana"));
        await using var bob = await TestSocket.ConnectAsync(second, second.Tokens.Issue(bobId, "bob"));

        var match = await ana.CreateMatchAsync();
        var joined = await bob.JoinAsync(match.MatchId);
        Assert.Equal(2, joined.Match!.Presences.Count);

        await ana.SendDataAsync(match.MatchId, MatchOpCodes.Chat, Encoding.UTF8.GetBytes("\"across\""));
        var atBob = await bob.WaitForDataAsync(d => d.OpCode == MatchOpCodes.Chat, "chat from the other host");
        // The sender shown to Bob must be the presence Ana was given when she made the match,
        // although it crossed hosts.
        Assert.Equal(match.Self, atBob.MatchData!.Presence);

        await bob.SendDataAsync(match.MatchId, MatchOpCodes.Move, Encoding.UTF8.GetBytes("2"));
        var atAna = await ana.WaitForDataAsync(d => d.OpCode == MatchOpCodes.Move, "move from the other host");
        Assert.Equal(joined.Match.Self, atAna.MatchData!.Presence);

        var json = JsonSerializer.Serialize(new Envelope
        {
            Notifications = new NotificationsEvent { Notifications = [new ApiNotification { Id = "x", Code = 2 }] },
        }, ProtocolJson.Default.Envelope);
        // Sent through the first host's service while Bob's socket is on the second, so it arrives
        // only if the push crosses over.
        await first.Services.GetRequiredService<IRealtimePush>().PushToUserAsync(bobId, json);
        await bob.WaitForAsync(e => e.Notifications is not null, "push sent from the first host");
    }

    [Fact]
    public async Task Each_host_holds_the_members_of_a_relay_match_it_has_members_of_and_lets_go_when_they_leave()
    {
        await using var first = await RealtimeTestServer.StartAsync();
        await using var second = await RealtimeTestServer.StartAsync(joining: first);
        await using var ana = await TestSocket.ConnectAsync(first, first.Tokens.Issue(Guid.NewGuid().ToString("D"), "ana"));
        await using var bob = await TestSocket.ConnectAsync(second, second.Tokens.Issue(Guid.NewGuid().ToString("D"), "bob"));
        var match = await ana.CreateMatchAsync();
        await bob.JoinAsync(match.MatchId);
        // Asks one host's own relay, so the two hosts can be compared for the same match.
        bool Holds(RealtimeTestServer host) => host.Services.GetRequiredService<HostRelay>().Holds(match.MatchId);
        Assert.True(Holds(first) && Holds(second));

        Assert.NotNull(await bob.RequestAsync(new Envelope { MatchLeave = new MatchLeave { MatchId = match.MatchId } }));
        // Ana has seen the leave before the relays are checked, so the departure has already
        // travelled to her host.
        await ana.WaitForAsync(e => e.MatchPresenceEvent?.Leaves.Count == 1, "bob's leave");

        // The second host has no member left; a message of ana's still reaches nobody who left.
        Assert.False(Holds(second));
        Assert.True(Holds(first));
        await ana.SendDataAsync(match.MatchId, MatchOpCodes.Chat, Encoding.UTF8.GetBytes("\"after\""));
        // The answered ping is a round trip on Bob's socket, giving a chat sent to him by mistake
        // the chance to arrive before the received list is read.
        await bob.RequestAsync(new Envelope { Ping = new Ping() });
        Assert.DoesNotContain(bob.Received, e => e.MatchData is not null);
    }

    [Fact]
    public async Task Pushes_reach_sockets_whose_registries_lived_on_a_host_that_left()
    {
        // Users enough that some registries are placed on the second host, whatever the placement's draw.
        const int users = 8;
        await using var first = await RealtimeTestServer.StartAsync();
        // Not declared with await using, because the test itself shuts this host down midway.
        var second = await RealtimeTestServer.StartAsync(joining: first);
        var ids = Enumerable.Range(0, users).Select(_ => Guid.NewGuid().ToString("D")).ToArray();
        var sockets = new List<TestSocket>();
        try
        {
            // Each registry is first called on the second host, each socket is on the first.
            foreach (var id in ids)
                await second.Services.GetRequiredService<IRealtimePush>().PushToUserAsync(id, Notification("before"));
            foreach (var id in ids)
                sockets.Add(await TestSocket.ConnectAsync(first, first.Tokens.Issue(id, "user")));
            var push = first.Services.GetRequiredService<IRealtimePush>();
            // Proves that each socket can be reached while both hosts are up, so a later failure
            // points to the host's departure.
            for (var i = 0; i < users; i++)
                await PushUntilReceivedAsync(push, sockets[i], ids[i], "registered");

            await second.DisposeAsync();

            // The push service and sockets are the same as before; the new notification id keeps a
            // late copy from the first round from counting.
            for (var i = 0; i < users; i++)
                await PushUntilReceivedAsync(push, sockets[i], ids[i], "after the host left");
        }
        finally
        {
            // The sockets are closed here, before leaving the method disposes the first host that
            // they are connected to.
            foreach (var socket in sockets)
                await socket.DisposeAsync();
        }
    }

    private static string Notification(string id) => JsonSerializer.Serialize(new Envelope
    {
        Notifications = new NotificationsEvent { Notifications = [new ApiNotification { Id = id, Code = 2 }] },
    }, ProtocolJson.Default.Envelope);

    /// <summary>Pushes again until one arrives: registration after a host leaves follows the cluster's news of it.</summary>
    private static async Task PushUntilReceivedAsync(IRealtimePush push, TestSocket socket, string userId, string id)
    {
        // This is real time, as the cluster settles at its own pace.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (true)
        {
            // Repeated on each round, since a push made before the socket is registered anew may
            // be lost. Several copies do no harm, because one match is enough.
            await push.PushToUserAsync(userId, Notification(id));
            try
            {
                // Waits one second a round. A timeout leads to another push until the 30 seconds
                // are over, after which it is no longer caught and fails the test.
                await socket.WaitForAsync(e => e.Notifications?.Notifications.Any(n => n.Id == id) == true, id, TimeSpan.FromSeconds(1));
                return;
            }
            catch (TimeoutException) when (DateTime.UtcNow < deadline)
            {
                // not registered anew yet
            }
        }
    }
}
