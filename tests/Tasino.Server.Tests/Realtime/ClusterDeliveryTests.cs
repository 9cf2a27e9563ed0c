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
        var bobId = Guid.NewGuid().ToString("D");
        await using var ana = await TestSocket.ConnectAsync(first, first.Tokens.Issue(Guid.NewGuid().ToString("D"), "ana"));
        await using var bob = await TestSocket.ConnectAsync(second, second.Tokens.Issue(bobId, "bob"));

        var match = await ana.CreateMatchAsync();
        var joined = await bob.JoinAsync(match.MatchId);
        Assert.Equal(2, joined.Match!.Presences.Count);

        await ana.SendDataAsync(match.MatchId, MatchOpCodes.Chat, Encoding.UTF8.GetBytes("\"across\""));
        var atBob = await bob.WaitForDataAsync(d => d.OpCode == MatchOpCodes.Chat, "chat from the other host");
        Assert.Equal(match.Self, atBob.MatchData!.Presence);

        await bob.SendDataAsync(match.MatchId, MatchOpCodes.Move, Encoding.UTF8.GetBytes("2"));
        var atAna = await ana.WaitForDataAsync(d => d.OpCode == MatchOpCodes.Move, "move from the other host");
        Assert.Equal(joined.Match.Self, atAna.MatchData!.Presence);

        var json = JsonSerializer.Serialize(new Envelope
        {
            Notifications = new NotificationsEvent { Notifications = [new ApiNotification { Id = "x", Code = 2 }] },
        }, ProtocolJson.Default.Envelope);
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
        bool Holds(RealtimeTestServer host) => host.Services.GetRequiredService<HostRelay>().Holds(match.MatchId);
        Assert.True(Holds(first) && Holds(second));

        Assert.NotNull(await bob.RequestAsync(new Envelope { MatchLeave = new MatchLeave { MatchId = match.MatchId } }));
        await ana.WaitForAsync(e => e.MatchPresenceEvent?.Leaves.Count == 1, "bob's leave");

        // The second host has no member left; a message of ana's still reaches nobody who left.
        Assert.False(Holds(second));
        Assert.True(Holds(first));
        await ana.SendDataAsync(match.MatchId, MatchOpCodes.Chat, Encoding.UTF8.GetBytes("\"after\""));
        await bob.RequestAsync(new Envelope { Ping = new Ping() });
        Assert.DoesNotContain(bob.Received, e => e.MatchData is not null);
    }
}
