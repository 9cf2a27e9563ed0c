/*
 * Takes closed groups through their life over HTTP, the realtime socket and the voice socket:
 * founding and its bounds, request and acceptance, posting, voice relay, leaving and deletion. The
 * common path is CreateClosedAsync, then JoinAsync to file a request, then "promote" by the
 * founder, after which the channel and its voice room open to the new member. Several tests first
 * give a player a clan, to show that a closed group leaves that membership alone. Outcomes are
 * checked in replies and socket messages and, where nothing may remain, by counting database rows.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;
using Tasino.Server.Tests.Voice;
using static Tasino.Server.Tests.Groups.ClansFixture;
using Player = Tasino.Server.Tests.Rooms.RoomsFixture.Player;

namespace Tasino.Server.Tests.Groups;

/// <summary>Closed groups: founded by the name as typed, joined by a request the admins accept, a channel that keeps nothing, a voice room of its presences.</summary>
[Collection(ClansServer.Name)]
public sealed class ClosedGroupTests(ClansFixture server)
{
    /// <summary>
    /// The defaults lie within the bounds, so a test overrides only what it is about. The raw reply
    /// serves refusals and successes alike.
    /// </summary>
    private static Task<Reply> CreateClosedAsync(Player founder, string name, string description = "A super great group.", string? avatar = "avatar2", int max = 50) =>
        founder.Client.SendAsync(HttpMethod.Post, "/v2/group", JsonSerializer.Serialize(new CreateGroupRequest
        {
            Name = name, Description = description, AvatarUrl = avatar, Open = false, MaxCount = max,
        }, founder.Client.Json.CreateGroupRequest));

    /// <summary>
    /// A GUID gives 32 hexadecimal characters; shorter lengths cut it and longer ones are filled
    /// with "g". Unique(65) is therefore 32 random characters and 33 times "g", still unique.
    /// </summary>
    private static string Unique(int length) => Guid.NewGuid().ToString("N")[..Math.Min(length, 32)].PadRight(length, 'g');

    /// <summary>
    /// Each row breaks one rule and keeps the other values acceptable, so a refusal points to that
    /// rule. The third name has nine characters with its line break, which means its length is not
    /// what gets it refused.
    /// </summary>
    public static TheoryData<string, string, string?, int> Refusals => new()
    {
        { Unique(7), "A super great group.", "avatar1", 50 },
        { Unique(65), "A super great group.", "avatar1", 50 },
        { Unique(8) + "\n", "A super great group.", "avatar1", 50 },
        { Unique(8), new string('d', 101), "avatar1", 50 },
        { Unique(8), "A super great group.", "https://elsewhere/x.png", 50 },
        { Unique(8), "A super great group.", null, 50 },
        { Unique(8), "A super great group.", "avatar1", 51 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_closed_group_out_of_bounds_is_refused_and_nothing_is_made(string name, string description, string? avatar, int max)
    {
        await using var a = await server.PlayerAsync();
        (await CreateClosedAsync(a, name, description, avatar, max)).AssertError(HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument);
        // The player is new, so counting by creator ignores groups other tests made on the shared
        // server, and zero proves that the refused request stored nothing.
        Assert.Equal(0, await server.CountAsync("SELECT COUNT(*) FROM user_groups WHERE creator_id = @id", new { id = a.UserId }));
    }

    [Fact]
    public async Task Eight_characters_found_a_closed_group_as_typed_that_is_no_clan()
    {
        await using var a = await server.ClanPlayerAsync();
        var clan = await FoundAsync(a);
        // The leading space brings the name to exactly eight characters. Were the server to trim
        // it, seven would remain, a length the refusals above rule out, and the name returned
        // would differ.
        var name = " " + Unique(7);
        // A maximum of 0 asks for the server's own limit, which comes back as 50; the edge count
        // of 1 is the founder.
        var group = await (await CreateClosedAsync(a, name, max: 0)).ReadAsync(a.Client.Json.ApiGroup);

        Assert.Equal((name, "A super great group.", "avatar2", false, 50, 1), (group.Name, group.Description, group.AvatarUrl, group.Open, group.MaxCount, group.EdgeCount));
        // The founder's metadata must still point to the clan founded first, not to the closed
        // group.
        Assert.Equal(clan.Id, (string?)(await server.MetadataAsync(a))["C"]?["ID"]);
        var mine = (await a.Client.GetAsync($"/v2/user/{a.UserId}/group", a.Client.Json.UserGroupListReply)).UserGroups;
        Assert.Contains(mine, g => g.Group.Id == group.Id && g.State == GroupStates.Superadmin);
        (await CreateClosedAsync(a, name)).AssertError(HttpStatusCode.Conflict, ErrorCodes.AlreadyExists);
    }

    [Fact]
    public async Task A_request_has_no_channel_until_accepted_then_posts_reach_members_live_and_nothing_is_kept()
    {
        await using var a = await server.PlayerAsync();
        await using var b = await server.ClanPlayerAsync();
        var clan = await FoundAsync(b);
        var group = await (await CreateClosedAsync(a, Unique(12))).ReadAsync(a.Client.Json.ApiGroup);
        var channel = await JoinChannelAsync(a, group, persistence: false);

        // Joining answers OK although b only becomes a requester, as the state in the user list
        // shows.
        await JoinAsync(b, group);
        Assert.Contains(await UsersAsync(a, group), u => u.User.Id == b.UserId && u.State == GroupStates.JoinRequest);
        // Sent by hand because JoinChannelAsync would turn the expected refusal into an exception.
        var refused = await b.Socket.RequestAsync(new Envelope { ChannelJoin = new ChannelJoin { Target = group.Id, Type = ChannelTypes.Group } });
        Assert.Equal(ErrorCodes.PermissionDenied, refused.Error?.Code);
        (await b.Client.SendAsync(HttpMethod.Get, $"/v2/channel/{channel.Id}")).AssertError(HttpStatusCode.Forbidden, ErrorCodes.PermissionDenied);

        // Prepared before the promotion, so that only a notification arriving from here on can end
        // the wait.
        var accepted = NextNotification(b, NotificationCodes.RefreshClan, group.Id);
        // Promoting a requester is what accepts the request: the state goes from JoinRequest to
        // Member, a hears of it in the channel and b by notification.
        Assert.Equal(HttpStatusCode.OK, (await ActAsync(a, group, "promote", b)).Status);
        await ChannelEventAsync(a, ChannelMessageCodes.Joined, b.UserId);
        await accepted();
        Assert.Contains(await UsersAsync(a, group), u => u.User.Id == b.UserId && u.State == GroupStates.Member);
        Assert.Equal(clan.Id, (string?)(await server.MetadataAsync(b))["C"]?["ID"]);

        // joined with persistence all the same: a closed group keeps nothing; no mobile, no clan score, no day's wait
        var atB = await JoinChannelAsync(b, group, persistence: true);
        Assert.Equal(group.Name, atB.RoomName);
        foreach (var text in new[] { "salam", "  second line  " })
        {
            // The acknowledgement gives the message's id, and waiting for that id at a proves that
            // this very line arrived, not just some line from b.
            var ack = (await Post(b, atB, text)).ChannelMessageAck!;
            await a.Socket.WaitForAsync(e => e.ChannelMessage?.MessageId == ack.MessageId, "b's line at a");
        }
        // One character too many for a post; the next one has only spaces and is refused with the
        // same code.
        Assert.Equal(ErrorCodes.InvalidArgument, (await Post(b, atB, new string('x', 101))).Error?.Code);
        Assert.Equal(ErrorCodes.InvalidArgument, (await Post(b, atB, "   ")).Error?.Code);
        // The ban comes after the accepted posts, since from here on b's posts are refused for
        // want of permission rather than for their text.
        await server.BanAsync(b.UserId, "chat");
        Assert.Equal(ErrorCodes.PermissionDenied, (await Post(b, atB, "banned")).Error?.Code);
        // The history is read as a member sees it and then counted in the table, so a message
        // stored but left out of the reply would still be caught.
        Assert.Empty((await a.Client.GetAsync($"/v2/channel/{channel.Id}", a.Client.Json.ChannelMessageListReply)).Messages);
        Assert.Equal(0, await server.CountAsync("SELECT COUNT(*) FROM channel_messages WHERE channel_id = @id", new { id = channel.Id }));
    }

    [Fact]
    public async Task The_voice_room_admits_members_present_in_the_channel_relays_them_and_drops_one_who_leaves()
    {
        await using var a = await server.PlayerAsync();
        await using var b = await server.PlayerAsync();
        await using var c = await server.PlayerAsync();
        var group = await (await CreateClosedAsync(a, Unique(10))).ReadAsync(a.Client.Json.ApiGroup);
        await JoinAsync(b, group);
        Assert.Equal(HttpStatusCode.OK, (await ActAsync(a, group, "promote", b)).Status);
        // Both members enter the text channel before asking for voice, because the voice room
        // admits members who are present there.
        var channel = await JoinChannelAsync(a, group, persistence: false);
        await JoinChannelAsync(b, group, persistence: false);
        await using var aVoice = await VoiceSocket.ConnectAsync(server.SocketAddress, a.Client.Token!);
        await using var bVoice = await VoiceSocket.ConnectAsync(server.SocketAddress, b.Client.Token!);
        await using var cVoice = await VoiceSocket.ConnectAsync(server.SocketAddress, c.Client.Token!);
        // The voice room goes by the channel's id. The third player sends the same valid id but
        // has never joined the group, which leaves membership and presence as the reasons for its
        // refusal.
        var room = channel.Id;

        foreach (var voice in new[] { aVoice, bVoice, cVoice })
            await voice.SendTextAsync(new JsonObject { ["join"] = room }.ToJsonString());
        Assert.Equal(Answer("joined", room), await aVoice.ReceiveTextAsync());
        Assert.Equal(Answer("joined", room), await bVoice.ReceiveTextAsync());
        Assert.Equal(Answer("refused", room), await cVoice.ReceiveTextAsync());
        byte[] packet = [0, 1, 0, 0, 0, 9, 0x11, 0x22];
        await aVoice.SendAsync(packet);
        var (type, bytes) = await bVoice.ReceiveAsync();
        Assert.Equal(WebSocketMessageType.Binary, type);
        // What b receives is the sender's id followed by the packet unchanged, here 16 + 8 = 24
        // bytes. Big-endian order makes the id's bytes follow its written form; the default
        // ToByteArray would swap the first three fields.
        Assert.Equal(Guid.Parse(a.UserId).ToByteArray(bigEndian: true).Concat(packet), bytes);

        // The leave goes over HTTP and b's voice socket sends nothing, so the "left" message shows
        // the server itself dropping the voice presence.
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(b, $"/v2/group/{group.Id}/leave")).Status);
        Assert.Equal(Answer("left", room), await bVoice.ReceiveTextAsync());
    }

    [Fact]
    public async Task Leaving_withdraws_a_request_and_deleting_tells_every_member_and_leaves_their_clan()
    {
        await using var a = await server.PlayerAsync();
        await using var b = await server.ClanPlayerAsync();
        var clan = await FoundAsync(b);
        var group = await (await CreateClosedAsync(a, Unique(9))).ReadAsync(a.Client.Json.ApiGroup);
        await JoinChannelAsync(a, group, persistence: false);

        await JoinAsync(b, group);
        // The same leave call serves a requester: it withdraws the pending request, and the user
        // disappears from the list.
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(b, $"/v2/group/{group.Id}/leave")).Status);
        Assert.DoesNotContain(await UsersAsync(a, group), u => u.User.Id == b.UserId);
        // A withdrawn request does not bar a new one, and this time it is accepted, so b is a full
        // member for the steps below.
        await JoinAsync(b, group);
        Assert.Equal(HttpStatusCode.OK, (await ActAsync(a, group, "promote", b)).Status);
        (await PostAsync(a, $"/v2/group/{group.Id}/leave")).AssertError(HttpStatusCode.Forbidden, ErrorCodes.PermissionDenied);

        // Prepared ahead of both delete attempts; the member's own is refused, and the founder's
        // is the one that must bring the notification.
        var deleted = NextNotification(b, NotificationCodes.DeleteClan, group.Id);
        (await b.Client.SendAsync(HttpMethod.Delete, $"/v2/group/{group.Id}")).AssertError(HttpStatusCode.Forbidden, ErrorCodes.PermissionDenied);
        Assert.Equal(HttpStatusCode.OK, (await a.Client.SendAsync(HttpMethod.Delete, $"/v2/group/{group.Id}")).Status);
        await deleted();
        // Deleting the group must take its membership rows along, the founder's included.
        Assert.Equal(0, await server.CountAsync("SELECT COUNT(*) FROM group_members WHERE group_id = @id", new { id = group.Id }));
        // The clan is checked from both sides, in b's metadata and in the clan's user list, as
        // deleting the closed group could disturb either.
        Assert.Equal(clan.Id, (string?)(await server.MetadataAsync(b))["C"]?["ID"]);
        Assert.Contains(await UsersAsync(b, clan), u => u.User.Id == b.UserId);
    }

    /// <summary>
    /// Voice answers are compared as whole text, so an extra property in the server's reply would
    /// fail the test.
    /// </summary>
    private static string Answer(string verb, string room) => new JsonObject { [verb] = room }.ToJsonString();

    /// <summary>
    /// Returns the raw envelope, from which the caller reads ChannelMessageAck for an accepted post
    /// or Error for a refused one.
    /// </summary>
    private static Task<Envelope> Post(Player player, RealtimeChannel channel, string text) =>
        player.Socket.RequestAsync(new Envelope
        {
            ChannelMessageSend = new ChannelMessageSend { ChannelId = channel.Id, Content = new JsonObject { [""] = text }.ToJsonString() },
        });
}
