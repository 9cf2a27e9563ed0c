/*
 * Exercises a clan's chat channel through live sockets and HTTP: who may join, read and post, what
 * the members receive, how the history pages, and how an operator changes a message. The tests
 * make new players and a new clan through the shared fixture, so their posts and presences do not
 * mix. A refusal is read from the reply to the request itself, while what another member sees is
 * awaited on that member's socket. Moderate and BlockAsync act as the operator, using the admin
 * key of the running server.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;
using Tasino.Server.Accounts;
using Tasino.Server.Hosting;
using static Tasino.Server.Tests.Groups.ClansFixture;

namespace Tasino.Server.Tests.Groups;

/// <summary>
/// ClanRoleTests names the same collection, so xunit gives both classes one fixture and does not
/// run them at the same time.
/// </summary>
[Collection(ClansServer.Name)]
public sealed class ClanChannelTests(ClansFixture server)
{
    [Fact]
    public async Task A_post_reaches_every_presence_once_and_the_server_keeps_the_posting_rules()
    {
        await using var a = await server.ClanPlayerAsync();
        await using var b = await server.ClanPlayerAsync();
        await using var c = await server.ClanPlayerAsync();
        var clan = await FoundAsync(a);
        await JoinAsync(b, clan);
        await JoinAsync(c, clan);
        var channel = await JoinChannelAsync(a, clan);
        var atB = await JoinChannelAsync(b, clan);
        Assert.Equal((channel.Id, "Lions of east", clan.Id), (atB.Id, atB.RoomName, atB.GroupId));
        // The reply to b lists a and b; c joins only after it, so the count does not depend on
        // timing.
        Assert.Equal(2, atB.Presences.Count);
        await JoinChannelAsync(c, clan);

        var ack = (await SendAsync(a, channel, "  tonight at nine  ")).ChannelMessageAck!;
        var got = await b.Socket.WaitForAsync(e => e.ChannelMessage?.MessageId == ack.MessageId, "a's post at b");
        Assert.Equal((0, a.UserId, channel.Id), (got.ChannelMessage!.Code, got.ChannelMessage.SenderId, got.ChannelMessage.ChannelId));
        await a.Socket.WaitForAsync(e => e.ChannelMessage?.MessageId == ack.MessageId, "a's own post echoed");

        // one post a day; a member with clan score 0 may not post; the text must be 1 to 100 characters
        Assert.Equal(ErrorCodes.ResourceExhausted, (await SendAsync(a, channel, "again")).Error!.Code);
        Assert.Equal(ErrorCodes.PermissionDenied, (await SendAsync(c, channel, "hello")).Error!.Code);
        // The earlier post used up a's day, so without this step the last post below could not be
        // accepted.
        await server.ADayPassesAsync(clan, a);
        Assert.Equal(ErrorCodes.InvalidArgument, (await SendAsync(a, channel, new string('x', 101))).Error!.Code);
        Assert.Equal(ErrorCodes.InvalidArgument, (await SendAsync(a, channel, "   ")).Error!.Code);
        // The longest text allowed. Its acknowledgement also shows that the two refusals just
        // before it, on the same day, did not count as the day's post.
        Assert.NotNull((await SendAsync(a, channel, new string('x', 100))).ChannelMessageAck);

        // The ping's reply comes after whatever the server sent b earlier on this socket, so a
        // second copy of the post would already be in Received when it is counted.
        await b.Socket.RequestAsync(new Envelope { Ping = new Ping() });
        Assert.Single(b.Socket.Received, e => e.ChannelMessage?.MessageId == ack.MessageId);
    }

    /// <summary>
    /// The row name picks the one condition the test breaks, and the number is the error code
    /// expected for it. A new row needs its own branch in the test, or the post goes out with
    /// nothing broken.
    /// </summary>
    public static TheoryData<string, int> PostRefusals => new()
    {
        { "no mobile", ErrorCodes.FailedPrecondition },
        { "chat ban", ErrorCodes.PermissionDenied },
        { "blocked clan", ErrorCodes.FailedPrecondition },
        { "not json", ErrorCodes.InvalidArgument },
    };

    [Theory]
    [MemberData(nameof(PostRefusals))]
    public async Task An_appointment_is_refused_as_the_app_refuses_it(string row, int code)
    {
        await using var a = await server.ClanPlayerAsync();
        var clan = await FoundAsync(a);
        var channel = await JoinChannelAsync(a, clan);
        if (row == "no mobile")
            await server.ClearMobileAsync(a.UserId);
        if (row == "chat ban")
            await server.BanAsync(a.UserId, "chat");
        // The block is given as its end in Unix milliseconds, here a day ahead, so it is in force
        // while the post is tried.
        if (row == "blocked clan")
            await BlockAsync(clan, DateTimeOffset.UtcNow.AddDays(1).ToUnixTimeMilliseconds());
        // The bare word hi does not parse as JSON, so this row builds the envelope itself instead
        // of going through SendAsync.
        var reply = row == "not json"
            ? await a.Socket.RequestAsync(new Envelope { ChannelMessageSend = new ChannelMessageSend { ChannelId = channel.Id, Content = "hi" } })
            : await SendAsync(a, channel, "tonight");
        Assert.Equal(code, reply.Error!.Code);
        // a refusal takes no post of the day
        if (row == "blocked clan")
        {
            // An end of 0 lifts the block, and the same player's post then goes through on the
            // same day.
            await BlockAsync(clan, 0);
            Assert.NotNull((await SendAsync(a, channel, "tonight")).ChannelMessageAck);
        }
    }

    [Fact]
    public async Task Only_members_join_or_read_and_a_closed_socket_leaves_the_channel()
    {
        await using var a = await server.ClanPlayerAsync();
        await using var stranger = await server.ClanPlayerAsync();
        var clan = await FoundAsync(a);
        var refused = await stranger.Socket.RequestAsync(new Envelope { ChannelJoin = new ChannelJoin { Target = clan.Id, Type = ChannelTypes.Group } });
        Assert.Equal(ErrorCodes.PermissionDenied, refused.Error!.Code);
        // The stranger's join was refused and gave no channel to read the id from, so the id is
        // built from the clan's.
        Assert.Equal(ErrorCodes.PermissionDenied, (await stranger.Client.SendAsync(HttpMethod.Get, "/v2/channel/" + ChannelIdOf(clan))).Error().Code);

        // Not declared with await using, because closing b's socket halfway is the step under
        // test.
        var b = await server.ClanPlayerAsync();
        await JoinAsync(b, clan);
        await JoinChannelAsync(b, clan);
        await b.DisposeAsync();
        // b's socket has gone: the next join sees a alone
        await WaitAsync(async () => (await JoinChannelAsync(a, clan)).Presences.Count == 1, "b's presence to go");
    }

    [Fact]
    public async Task The_history_gives_the_newest_oldest_first_with_events_and_pages_back()
    {
        await using var a = await server.ClanPlayerAsync();
        await using var b = await server.ClanPlayerAsync();
        var clan = await FoundAsync(a);
        var channel = await JoinChannelAsync(a, clan);
        var sent = new List<string>();
        // A day has to pass after each post, since a may post once a day. Four posts and b's join
        // event then make five entries in the history.
        for (var i = 0; i < 4; i++)
        {
            sent.Add((await SendAsync(a, channel, "post " + i)).ChannelMessageAck!.MessageId);
            await server.ADayPassesAsync(clan, a);
        }
        // not kept: joined without persistence
        await JoinAsync(b, clan);
        var path = $"/v2/channel/{channel.Id}?limit=3";
        var newest = await b.Client.GetAsync(path, b.Client.Json.ChannelMessageListReply);
        // With a limit of 3 the first page is post 2, post 3 and the join event, in that order; a
        // plain post has code 0.
        Assert.Equal([0, 0, ChannelMessageCodes.Joined], newest.Messages.Select(m => m.Code));
        Assert.Equal(sent[2..], newest.Messages.Take(2).Select(m => m.MessageId));
        Assert.Equal(b.UserId, newest.Messages[2].SenderId);
        var older = await b.Client.GetAsync(path + "&cursor=" + Uri.EscapeDataString(newest.NextCursor!), b.Client.Json.ChannelMessageListReply);
        // The cursor leads to the two entries left, posts 0 and 1, and no further cursor means
        // that the history ends there.
        Assert.Equal(sent[..2], older.Messages.Select(m => m.MessageId));
        Assert.Null(older.NextCursor);

        var quiet = await JoinChannelAsync(b, clan, persistence: false);
        // A new member starts with clan score 0, which bars posting, so b is given a score first.
        await server.Service<AccountService>().UpdateMetadataAsync(b.UserId, m => m["CS"] = 50);
        await server.SetMobileAsync(b.UserId);
        Assert.NotNull((await SendAsync(b, quiet, "not kept")).ChannelMessageAck);
        var after = await b.Client.GetAsync(path, b.Client.Json.ChannelMessageListReply);
        // The post was acknowledged but is not stored: the newest page still has the same three
        // ids.
        Assert.Equal(newest.Messages.Select(m => m.MessageId), after.Messages.Select(m => m.MessageId));
    }

    [Fact]
    public async Task An_operator_edits_and_removes_a_message_by_its_id_live_and_in_the_history()
    {
        await using var a = await server.ClanPlayerAsync();
        await using var b = await server.ClanPlayerAsync();
        var clan = await FoundAsync(a);
        await JoinAsync(b, clan);
        var channel = await JoinChannelAsync(a, clan);
        await JoinChannelAsync(b, clan);
        var id = (await SendAsync(a, channel, "rude words")).ChannelMessageAck!.MessageId;

        var edited = new JsonObject { ["Public"] = "kind words" }.ToJsonString();
        // The wrong key is tried first, and the edit that follows is the one b must receive.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Moderate(channel, id, edited, key: "wrong")).Status);
        Assert.Equal(HttpStatusCode.OK, (await Moderate(channel, id, edited)).Status);
        // The edit and the removal both carry the id of the original message, so the code is
        // needed to tell them apart.
        var live = await b.Socket.WaitForAsync(e => e.ChannelMessage is { Code: ChannelMessageCodes.Edited } m && m.MessageId == id, "the edit");
        Assert.Equal(edited, live.ChannelMessage!.Content);
        Assert.Equal(HttpStatusCode.OK, (await Moderate(channel, id, null)).Status);
        await b.Socket.WaitForAsync(e => e.ChannelMessage is { Code: ChannelMessageCodes.Removed } m && m.MessageId == id, "the removal");

        var history = await b.Client.GetAsync($"/v2/channel/{channel.Id}", b.Client.Json.ChannelMessageListReply);
        // A removed message keeps its place in the history: one entry with its id remains, with
        // the code changed and the content emptied to {}.
        var kept = Assert.Single(history.Messages, m => m.MessageId == id);
        Assert.Equal((ChannelMessageCodes.Removed, "{}"), (kept.Code, kept.Content));
    }

    /// <summary>
    /// Text as content replaces the message; null is sent as a JSON null and removes it. Without a
    /// key the server's own admin key is used, so only a test of the refusal passes one.
    /// </summary>
    private async Task<Reply> Moderate(RealtimeChannel channel, string messageId, string? content, string? key = null)
    {
        using var client = server.Client();
        var body = new JsonObject { ["channel_id"] = channel.Id, ["message_id"] = messageId, ["content"] = content };
        return await client.SendAsync(HttpMethod.Post, "/admin/channel/message", body.ToJsonString(), basic: true, key: key ?? server.Service<ServerSettings>().AdminKey);
    }

    /// <summary>
    /// Sets the end of the clan's block in Unix milliseconds, or lifts it with 0. The status is
    /// asserted here so that a failed setup is not mistaken for a wrong posting rule.
    /// </summary>
    private async Task BlockAsync(ApiGroup clan, long until)
    {
        using var client = server.Client();
        var body = new JsonObject { ["group_id"] = clan.Id, ["until"] = until }.ToJsonString();
        Assert.Equal(HttpStatusCode.OK, (await client.SendAsync(HttpMethod.Post, "/admin/group/block", body, basic: true, key: server.Service<ServerSettings>().AdminKey)).Status);
    }

    private static string ChannelIdOf(ApiGroup clan) => "3." + clan.Id;

    /// <summary>
    /// Tries the condition at least once and looks at the clock only after a false result, so a
    /// slow last try can run past the ten seconds. There is no pause between tries; the condition's
    /// own round trip sets the pace.
    /// </summary>
    private static async Task WaitAsync(Func<Task<bool>> condition, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!await condition())
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("no " + what);
    }
}
