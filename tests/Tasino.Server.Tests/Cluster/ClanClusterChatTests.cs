/*
 * Runs a cluster of two server hosts and checks that clan chat crosses between them. One player
 * signs in on each host, both enter a clan and its channel, and then a post, an operator's edit
 * and a kick, all sent through host 0, must reach the socket on host 1. The steps build on each
 * other: the edit needs the message id from the post, and the final presence check needs the kick.
 * SignInAsync completes the accounts directly in PostgreSQL before it connects their sockets.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Dapper;
using Npgsql;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;
using Tasino.Server.Tests.Groups;
using Tasino.Server.Tests.Realtime;

namespace Tasino.Server.Tests.Cluster;

/// <summary>A clan's channel with its members on two hosts of one cluster.</summary>
public sealed class ClanClusterChatTests
{
    [PostgresFact]
    public async Task A_post_on_one_host_reaches_the_member_on_the_other_once_an_edit_follows_and_a_kick_there_drops_the_presence()
    {
        await using var cluster = await ClusterProcesses.StartAsync(2);
        var (a, aSocket) = await SignInAsync(cluster, 0);
        var (b, bSocket) = await SignInAsync(cluster, 1);
        // The sockets close at the end of this block, before the clients are disposed and before
        // the cluster, declared first, is stopped.
        await using (aSocket)
        await using (bSocket)
        {
            var create = new CreateGroupRequest
            {
                Name = ClansFixture.NewName(), Open = true, Description = new JsonObject { ["N"] = "Two hosts", ["D"] = "" }.ToJsonString(),
            };
            var clan = await (await a.SendAsync(HttpMethod.Post, "/v2/group", JsonSerializer.Serialize(create, a.Json.CreateGroupRequest))).ReadAsync(a.Json.ApiGroup);
            Assert.Equal(System.Net.HttpStatusCode.OK, (await b.SendAsync(HttpMethod.Post, $"/v2/group/{clan.Id}/join")).Status);
            var channel = (await Join(aSocket, clan)).Channel!;
            // The first player joined through the other host, so a count of two shows that
            // presences are shared across the cluster.
            Assert.Equal(2, (await Join(bSocket, clan)).Channel!.Presences.Count);

            var post = new Envelope { ChannelMessageSend = new ChannelMessageSend { ChannelId = channel.Id, Content = """{"Public":"across"}""" } };
            var ack = (await aSocket.RequestAsync(post)).ChannelMessageAck!;
            await bSocket.WaitForAsync(e => e.ChannelMessage?.MessageId == ack.MessageId, "the post on the other host");
            // The ping's round trip gives a second copy of the post time to arrive before Single
            // counts them.
            await bSocket.RequestAsync(new Envelope { Ping = new Ping() });
            Assert.Single(bSocket.Received, e => e.ChannelMessage?.MessageId == ack.MessageId);

            // an operator's edit through host 0 reaches b on host 1 live, and host 1's history holds it
            var edit = new JsonObject { ["channel_id"] = channel.Id, ["message_id"] = ack.MessageId, ["content"] = """{"Public":"edited"}""" };
            // The operator needs no login: the request is authorised by the admin key, which for
            // this cluster is "admin-" followed by the server key.
            using (var operatorClient = cluster.Client(0))
                Assert.Equal(System.Net.HttpStatusCode.OK, (await operatorClient.SendAsync(HttpMethod.Post, "/admin/channel/message", edit.ToJsonString(), basic: true, key: "admin-" + cluster.ServerKey)).Status);
            await bSocket.WaitForAsync(e => e.ChannelMessage is { Code: ChannelMessageCodes.Edited } m && m.MessageId == ack.MessageId, "the edit on the other host");
            var history = await b.GetAsync($"/v2/channel/{channel.Id}", b.Json.ChannelMessageListReply);
            Assert.Contains(history.Messages, m => m.MessageId == ack.MessageId && m.Content.Contains("edited", StringComparison.Ordinal));

            // The clan's creator sends this to host 0, while the kicked member's socket is on host
            // 1.
            Assert.Equal(System.Net.HttpStatusCode.OK, (await a.SendAsync(HttpMethod.Post, $"/v2/group/{clan.Id}/kick?user_ids={await UserIdAsync(b)}")).Status);
            await bSocket.WaitForAsync(e => e.ChannelMessage?.Code == ChannelMessageCodes.Kicked, "b's kick");
            // Joining again returns the current presences. It follows the kick message, so only
            // the first player may be left.
            Assert.Single((await Join(aSocket, clan)).Channel!.Presences);
        }
        a.Dispose();
        b.Dispose();

        async Task<(ApiClient, TestSocket)> SignInAsync(ClusterProcesses on, int host)
        {
            var client = on.Client(host);
            await client.LoginAsync();
            var id = await UserIdAsync(client);
            // The upper bound of Next is exclusive and the lower one has seven digits, so the
            // number has seven digits without padding and the whole text has eleven.
            await using (var c = new NpgsqlConnection(on.ConnectionString))
                await c.ExecuteAsync(
                    """UPDATE users SET display_name = 'player', metadata = '{"S":300,"a":2}', custom_id = @mobile WHERE id = @id""",
                    new { id, mobile = "0912" + Random.Shared.Next(1_000_000, 9_999_999) });
            return (client, await TestSocket.ConnectAsync(on.Hosts[host].SocketAddress, client.Token!));
        }
    }

    /// <summary>
    /// Used both to enter the channel and, by calling it again, to read who is present.
    /// </summary>
    private static Task<Envelope> Join(TestSocket socket, ApiGroup clan) =>
        socket.RequestAsync(new Envelope { ChannelJoin = new ChannelJoin { Target = clan.Id, Type = ChannelTypes.Group, Persistence = true } });

    /// <summary>
    /// Asks the server whose token the client holds, so the client must be logged in first.
    /// </summary>
    private static async Task<string> UserIdAsync(ApiClient client) =>
        (await client.GetAsync("/v2/account", client.Json.ApiAccount)).User.Id;
}
