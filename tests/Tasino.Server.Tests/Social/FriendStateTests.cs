/*
 * Checks how add, delete and block change the two directed rows that describe a pair of users, and
 * what follows for notices and direct channels. The table-driven test writes both rows straight
 * into the database, makes one HTTP call, then reads the rows and the other player's socket. The
 * remaining tests reach their states through real calls and follow a block and a direct channel
 * from start to end. In the rows, 0 is a friend, 1 an invitation sent, 2 one received and 3 a
 * block.
 */
using System.Net;
using Dapper;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;
using Tasino.Server.Tests.Rooms;

namespace Tasino.Server.Tests.Social;

/// <summary>The friend table: how the caller's and the other's rows change under each call, and who is told.</summary>
[Collection(RoomsServer.Name)]
public sealed class FriendStateTests(RoomsFixture fx)
{
    // a player whose profile passes the server's own friend-request rules
    private async Task<RoomsFixture.Player> ReadyPlayerAsync()
    {
        // The profile must be completed before any friend call, or a refusal could come from the
        // profile rules and not from the state under test.
        var player = await fx.PlayerAsync();
        await fx.CompleteProfileAsync(player.UserId);
        return player;
    }

    /// <summary>
    /// Stands for a missing row and is never stored: SetAsync skips the insert for it, and
    /// StateAsync's query yields -1 when nothing matches.
    /// </summary>
    private const int None = -1;
    /// <summary>
    /// Used in the table's notice column. It must stay below the notice codes listed there, because
    /// the test takes a nonzero value above it as a code to expect.
    /// </summary>
    private const int Refused = -9;

    /// <summary>(caller's row, other's row, call) → (caller's row, other's row, notice to the other; 0 none, Refused for 403).</summary>
    public static TheoryData<int, int, string, int, int, int> Table => new()
    {
        { None, None, "add", 1, 2, NotificationCodes.UserSentFriendInvite },
        { 2, 1, "add", 0, 0, NotificationCodes.UserAcceptedFriendInvite },
        { 1, 2, "add", 1, 2, 0 },
        { 0, 0, "add", 0, 0, 0 },
        { 3, None, "add", 3, None, Refused },
        { None, 3, "add", None, 3, Refused },
        { 3, 3, "add", 3, 3, Refused },
        { 1, 2, "delete", None, None, 0 },
        { 2, 1, "delete", None, None, 0 },
        { 0, 0, "delete", None, None, 0 },
        { 3, None, "delete", None, None, 0 },
        { None, 3, "delete", None, 3, 0 },
        { 3, 3, "delete", None, 3, 0 },
        { None, None, "block", 3, None, 0 },
        { 1, 2, "block", 3, None, 0 },
        { 2, 1, "block", 3, None, 0 },
        { 0, 0, "block", 3, None, 0 },
        { None, 3, "block", 3, 3, 0 },
    };

    /// <summary>
    /// As an example, (2, 1, "add") starts with the caller holding an invitation. Adding accepts
    /// it, so both rows become 0 and the inviter is notified. In (3, 3, "delete") the caller lifts
    /// just their own block, and the other's 3 stays.
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public async Task Each_call_moves_both_rows_as_the_table_says_and_tells_the_other_live(int mine, int theirs, string call, int mineAfter, int theirsAfter, int notice)
    {
        await using var caller = await ReadyPlayerAsync();
        await using var other = await ReadyPlayerAsync();
        // Rows are written directly, since making them through calls would send notices of its own
        // and spoil the count below.
        await SetAsync(caller.UserId, other.UserId, mine);
        await SetAsync(other.UserId, caller.UserId, theirs);

        var reply = await CallAsync(caller, call, other.UserId);

        if (notice == Refused)
            reply.AssertError(HttpStatusCode.Forbidden, ErrorCodes.PermissionDenied);
        else
            Assert.Equal(HttpStatusCode.OK, reply.Status);
        // Both directions are read after refusals too, where the table repeats the starting
        // states.
        Assert.Equal((mineAfter, theirsAfter), (await StateAsync(caller.UserId, other.UserId), await StateAsync(other.UserId, caller.UserId)));
        // For 0 and Refused the expected list is empty. Otherwise it holds the code once, so a
        // notice sent twice fails as well.
        Assert.Equal(notice > Refused && notice != 0 ? new[] { notice } : [], await NoticesFromAsync(other, caller.UserId));
    }

    /// <summary>
    /// Three players are needed: ana blocks cyrus, and bob is the bystander who shows that a call
    /// naming several users is all or nothing.
    /// </summary>
    [Fact]
    public async Task A_block_refuses_the_blocked_users_request_and_a_whole_call_and_deleting_ends_it()
    {
        await using var ana = await ReadyPlayerAsync();
        await using var bob = await ReadyPlayerAsync();
        await using var cyrus = await ReadyPlayerAsync();
        Assert.Equal(HttpStatusCode.OK, (await CallAsync(ana, "block", cyrus.UserId)).Status);

        (await CallAsync(cyrus, "add", ana.UserId)).AssertError(HttpStatusCode.Forbidden, ErrorCodes.PermissionDenied);
        // one refused user refuses the call: bob, named first, is not invited either
        (await cyrus.Client.SendAsync(HttpMethod.Post, $"/v2/friend?ids={bob.UserId}&ids={ana.UserId}")).AssertError(HttpStatusCode.Forbidden, ErrorCodes.PermissionDenied);
        // Had ids been handled one by one, bob's invitation would already be stored when ana's
        // refusal came.
        Assert.Equal(None, await StateAsync(cyrus.UserId, bob.UserId));
        Assert.Empty(await NoticesFromAsync(ana, cyrus.UserId));
        Assert.Empty(await NoticesFromAsync(bob, cyrus.UserId));
        // Shows that the block sits in the blocker's own list, where the state filter finds it.
        var listed = (await ana.Client.GetAsync("/v2/friend?state=3", ana.Client.Json.FriendListReply)).Friends;
        Assert.Equal([(cyrus.UserId, FriendStates.Blocked)], listed.Select(f => (f.User.Id, f.State)));

        Assert.Equal(HttpStatusCode.OK, (await CallAsync(ana, "delete", cyrus.UserId)).Status);
        Assert.Equal(HttpStatusCode.OK, (await CallAsync(cyrus, "add", ana.UserId)).Status);
        // One notice in total, from the accepted request; the refused ones left none.
        Assert.Equal(new[] { NotificationCodes.UserSentFriendInvite }, await NoticesFromAsync(ana, cyrus.UserId));
    }

    /// <summary>
    /// The pair goes from invited to friends to blocked, and the channel's rules are checked at
    /// each stage.
    /// </summary>
    [Fact]
    public async Task A_direct_channel_opens_between_friends_only()
    {
        await using var ana = await ReadyPlayerAsync();
        await using var bob = await ReadyPlayerAsync();
        Assert.Equal(HttpStatusCode.OK, (await CallAsync(ana, "add", bob.UserId)).Status);
        // An unanswered invitation (rows 1 and 2) is not enough. Joining with oneself fails
        // differently, as an invalid argument.
        Assert.Equal(ErrorCodes.PermissionDenied, (await JoinDirectAsync(ana, bob.UserId)).Error?.Code);
        Assert.Equal(ErrorCodes.InvalidArgument, (await JoinDirectAsync(ana, ana.UserId)).Error?.Code);

        // Adding back someone who has invited you accepts the invitation, which opens the channel.
        Assert.Equal(HttpStatusCode.OK, (await CallAsync(bob, "add", ana.UserId)).Status);
        var atAna = (await JoinDirectAsync(ana, bob.UserId)).Channel!;
        var atBob = (await JoinDirectAsync(bob, ana.UserId)).Channel!;
        // Both sides name a different target yet must reach one channel, or messages would not
        // meet.
        Assert.Equal(atAna.Id, atBob.Id);
        var ack = (await ana.Socket.RequestAsync(new Envelope
        {
            ChannelMessageSend = new ChannelMessageSend { ChannelId = atAna.Id, Content = """{"":"salam"}""" },
        })).ChannelMessageAck!;
        await bob.Socket.WaitForAsync(e => e.ChannelMessage?.MessageId == ack.MessageId, "ana's line at bob");

        Assert.Equal(HttpStatusCode.OK, (await CallAsync(bob, "block", ana.UserId)).Status);
        // Ana joined before the block and still has the channel id, so this proves that friendship
        // is checked on sending and not just on joining.
        var refused = await ana.Socket.RequestAsync(new Envelope
        {
            ChannelMessageSend = new ChannelMessageSend { ChannelId = atAna.Id, Content = """{"":"still there?"}""" },
        });
        Assert.Equal(ErrorCodes.PermissionDenied, refused.Error?.Code);
        Assert.Equal(ErrorCodes.PermissionDenied, (await JoinDirectAsync(ana, bob.UserId)).Error?.Code);
    }

    /// <summary>
    /// A refusal comes back as an envelope with Error set and does not throw, so callers look at
    /// either Error or Channel.
    /// </summary>
    private static Task<Envelope> JoinDirectAsync(RoomsFixture.Player player, string otherId) =>
        player.Socket.RequestAsync(new Envelope { ChannelJoin = new ChannelJoin { Target = otherId, Type = ChannelTypes.Direct, Persistence = true } });

    /// <summary>
    /// Anything other than "add" or "delete" falls through to block, so a misspelt call in the
    /// table would block.
    /// </summary>
    private static Task<Reply> CallAsync(RoomsFixture.Player caller, string call, string otherId) => call switch
    {
        "add" => caller.Client.SendAsync(HttpMethod.Post, "/v2/friend?ids=" + otherId),
        "delete" => caller.Client.SendAsync(HttpMethod.Delete, "/v2/friend?ids=" + otherId),
        _ => caller.Client.SendAsync(HttpMethod.Post, "/v2/friend/block?ids=" + otherId),
    };

    /// <summary>
    /// Writes one direction; a pair takes two calls with the ids swapped.
    /// </summary>
    private Task SetAsync(string userId, string otherId, int state) =>
        state == None
            ? Task.CompletedTask
            : fx.Service<Data.IDatabase>().InTransactionAsync((c, tx) => c.ExecuteAsync(
                "INSERT INTO friends (user_id, friend_id, state, update_time) VALUES (@userId, @otherId, @state, 1)", new { userId, otherId, state }, tx));

    /// <summary>
    /// MAX over no rows gives NULL, which COALESCE turns into -1, the value of None. A real state
    /// such as 0 passes through unchanged.
    /// </summary>
    private async Task<int> StateAsync(string userId, string otherId) =>
        (int)await fx.CountAsync("SELECT COALESCE(MAX(state), -1) FROM friends WHERE user_id = @userId AND friend_id = @otherId", new { userId, otherId });

    /// <summary>The friend notices the player's socket got from the sender, after a round trip that follows them.</summary>
    private static async Task<int[]> NoticesFromAsync(RoomsFixture.Player player, string senderId)
    {
        await player.Socket.RequestAsync(new Envelope { Ping = new Ping() });
        // Envelopes without notifications count as empty. The sender and the negative code keep
        // other notices out of the result.
        return [.. player.Socket.Received.SelectMany(e => e.Notifications?.Notifications ?? []).Where(n => n.SenderId == senderId && n.Code < 0).Select(n => n.Code)];
    }
}
