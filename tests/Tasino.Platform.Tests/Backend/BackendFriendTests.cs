/*
 * Plays one friendship between two fresh accounts on an embedded server: invite, accept, direct
 * chat, block, refusal, unblock and a new invite. SignIn prepares each player with a client, a
 * session, a connected socket and a profile that meets the server's rules for friend requests.
 * States then reads the relation as one side sees it, because the same relation looks different
 * from each account. The server is shared through the class fixture, so each run uses new device
 * ids.
 */
using Microsoft.Extensions.DependencyInjection;
using Tasino.Server.Accounts;
using Tasino.Server.Data;
using Tasino.Platform.Backend;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;

namespace Tasino.Platform.Tests.Backend;

/// <summary>The client's friend calls against the real server: ask, accept, chat directly, block, unblock.</summary>
public sealed class BackendFriendTests(EmbeddedServerFixture fixture) : IClassFixture<EmbeddedServerFixture>, IAsyncDisposable
{
    /// <summary>
    /// Tasks are awaited through this dispatcher, which the sockets also receive, so the test stays
    /// synchronous on one thread.
    /// </summary>
    private readonly FrameDispatcher _main = new();
    private readonly List<IDisposable> _clients = [];
    private readonly List<BackendSocket> _sockets = [];

    /// <summary>
    /// Client and socket are put in their lists before the next step can fail, so DisposeAsync
    /// still reaches them. The profile comes after the login because it needs the user id.
    /// </summary>
    private (BackendClient Client, BackendSession Session, BackendSocket Socket) SignIn()
    {
        var client = fixture.Client();
        _clients.Add(client);
        var session = _main.Await(client.AuthenticateDeviceAsync(EmbeddedServerFixture.NewDeviceId()), "device login");
        var socket = client.NewSocket(_main);
        _sockets.Add(socket);
        _main.Await(socket.ConnectAsync(session), "socket connect");
        _main.Await(CompleteProfileAsync(session.UserId), "a complete profile");
        return (client, session, socket);
    }

    // what the server's friend-request rules ask of a player: a verified mobile, a ready-made avatar, a real name, a few levels
    private async Task CompleteProfileAsync(string userId)
    {
        var services = fixture.Server.Services;
        // The mobile number and the name are written in one transaction, so they take effect
        // together or not at all.
        await services.GetRequiredService<IDatabase>().InTransactionAsync(async (c, tx) =>
        {
            // Adds seven random digits to the prefix, which makes it unlikely that two players
            // share a number.
            await MobileRepository.SetNumberAsync(c, userId, "0912" + Random.Shared.Next(1_000_000, 9_999_999), 0, tx);
            await Dapper.SqlMapper.ExecuteAsync(c, "UPDATE users SET display_name = 'Player' WHERE id = @userId", new { userId }, tx);
            return 0;
        });
        // Runs after the transaction has ended and goes through the account service, which edits
        // the metadata in place through the callback.
        await services.GetRequiredService<AccountService>().UpdateMetadataAsync(userId, m => { m["a"] = 1; m["S"] = 1000; });
    }

    /// <summary>
    /// Maps the other user's id to the state seen by this session. A user without an entry is
    /// missing from the map, so indexing it throws and fails the test.
    /// </summary>
    private Dictionary<string, int> States(BackendClient client, BackendSession session) =>
        _main.Await(client.ListFriendsAsync(session), "list").Friends.ToDictionary(f => f.User.Id, f => f.State);

    [Fact]
    public void Friends_ask_accept_chat_directly_and_a_block_refuses_until_it_is_deleted()
    {
        var a = SignIn();
        var b = SignIn();
        // The invite goes by user name with null ids; the later calls use ids, so both ways of
        // naming a friend are covered.
        _main.Await(a.Client.AddFriendsAsync(a.Session, null, [b.Session.Username]), "a asks b by name");
        Assert.Equal(FriendStates.InviteReceived, States(b.Client, b.Session)[a.Session.UserId]);
        // There is no separate accept call: adding someone who has already invited you turns both
        // entries into Friend.
        _main.Await(b.Client.AddFriendsAsync(b.Session, [a.Session.UserId]), "b accepts");
        Assert.Equal(FriendStates.Friend, States(a.Client, a.Session)[b.Session.UserId]);
        var channel = _main.Await(a.Socket.JoinChatAsync(b.Session.UserId, ChannelTypes.Direct), "direct chat");
        Assert.Empty(channel.GroupId);

        _main.Await(a.Client.BlockFriendsAsync(a.Session, [b.Session.UserId]), "a blocks b");
        Assert.Equal(FriendStates.Blocked, States(a.Client, a.Session)[b.Session.UserId]);
        // The block shows only on the blocker's side. For b the entry disappears altogether, and
        // only the refused request below reveals it.
        Assert.Empty(States(b.Client, b.Session));
        var refused = Assert.Throws<BackendException>(() => _main.Await(b.Client.AddFriendsAsync(b.Session, [a.Session.UserId]), "b asks again"));
        Assert.Equal(BackendErrorKind.Refused, refused.Kind);

        // Deleting the entry lifts the block but does not bring the friendship back: the next add
        // by b arrives as a plain invite.
        _main.Await(a.Client.DeleteFriendsAsync(a.Session, [b.Session.UserId]), "a unblocks b");
        _main.Await(b.Client.AddFriendsAsync(b.Session, [a.Session.UserId]), "b asks again");
        Assert.Equal(FriendStates.InviteReceived, States(a.Client, a.Session)[b.Session.UserId]);
    }

    /// <summary>
    /// Sockets are closed first and awaited, then the clients that created them are disposed.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        foreach (var socket in _sockets)
            await socket.DisposeAsync();
        foreach (var client in _clients)
            client.Dispose();
    }
}
