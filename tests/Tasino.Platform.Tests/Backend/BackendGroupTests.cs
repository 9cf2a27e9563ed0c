/*
 * Follows one clan through its life on an embedded server with two accounts: a founds it, b finds
 * and joins it, b is promoted and leaves, and a deletes it. Along the way it checks the refusals
 * for a taken name and for a kick by a plain member, and that membership changes show up as
 * channel messages, both live and in the history. SignIn makes each account ready for the clan
 * rules, then connects a socket whose messages are collected per player. The steps build on each
 * other, so their order matters.
 */
using System.Text.Json.Nodes;
using Dapper;
using Microsoft.Extensions.DependencyInjection;
using Tasino.Platform.Backend;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;
using Tasino.Server.Data;

namespace Tasino.Platform.Tests.Backend;

/// <summary>The client's group and channel calls against the real server: a clan founded, found, joined and run.</summary>
public sealed class BackendGroupTests(EmbeddedServerFixture fixture) : IClassFixture<EmbeddedServerFixture>, IAsyncDisposable
{
    private readonly FrameDispatcher _main = new();
    private readonly List<BackendClient> _clients = [];
    private readonly List<BackendSocket> _sockets = [];

    /// <summary>
    /// Messages is filled by the socket's event handler while the dispatcher is pumped, so tests
    /// must pump before they expect something new in it.
    /// </summary>
    private sealed record Player(BackendClient Client, BackendSession Session, BackendSocket Socket, List<ChannelMessage> Messages);

    // Past the clan gates with a complete profile (a verified mobile, a name and a catalogue picture), as the profile screens would leave the account.
    private Player SignIn()
    {
        var client = fixture.Client();
        _clients.Add(client);
        var session = _main.Await(client.AuthenticateDeviceAsync(EmbeddedServerFixture.NewDeviceId()), "device login");
        // The account is completed before any clan call, since the server checks the profile when
        // a clan is founded or joined.
        _main.Await(Ready(session.UserId), "the account made ready");
        var socket = client.NewSocket(_main);
        _sockets.Add(socket);
        var player = new Player(client, session, socket, []);
        // Subscribed before connecting, so no message can arrive while nobody listens.
        socket.ReceivedChannelMessage += player.Messages.Add;
        _main.Await(socket.ConnectAsync(session), "socket connect");
        return player;
    }

    private Task Ready(string userId) =>
        fixture.Server.Services.GetRequiredService<IDatabase>().InTransactionAsync(async (c, tx) =>
        {
            await MobileRepository.SetNumberAsync(c, userId, "0912" + Random.Shared.Next(1_000_000, 9_999_999), 0, tx);
            // Replaces the whole metadata column instead of merging into it, which is harmless
            // only because the account was just created.
            await c.ExecuteAsync("""UPDATE users SET display_name = 'player', metadata = '{"S":300,"a":2}' WHERE id = @userId""", new { userId }, tx);
            return 0;
        });

    [Fact]
    public void A_clan_is_founded_found_joined_and_its_channel_carries_the_events()
    {
        var a = SignIn();
        var b = SignIn();
        // A random seven-digit name keeps this clan apart from others on the shared server. Both
        // the taken-name check and the search below, which expects a single hit, depend on that.
        var name = Random.Shared.Next(1_000_000, 9_999_999).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The description field is a string that itself holds a JSON object, so it is serialised
        // before it is passed on.
        var description = new JsonObject { ["N"] = "Lions of east", ["D"] = "" }.ToJsonString();
        var clan = _main.Await(a.Client.CreateGroupAsync(a.Session, name, description, null, null, open: true, maxCount: 100), "create");
        var taken = Assert.Throws<BackendException>(() => _main.Await(b.Client.CreateGroupAsync(b.Session, name, description, null, null, true, 100), "create taken"));
        Assert.Equal(BackendErrorKind.Conflict, taken.Kind);

        var found = Assert.Single(_main.Await(b.Client.ListGroupsAsync(b.Session, name), "find").Groups);
        // a must be in the channel before b joins the group, or the join event would not be pushed
        // to a's socket.
        var channel = _main.Await(a.Socket.JoinChatAsync(clan.Id), "a joins the chat");
        _main.Await(b.Client.JoinGroupAsync(b.Session, found.Id), "join");
        Assert.Equal(GroupStates.Member, Assert.Single(_main.Await(b.Client.ListUserGroupsAsync(b.Session, b.Session.UserId), "own").UserGroups).State);
        // The event travels separately from the reply to b's join, so it may arrive later and has
        // to be waited for. Matching the sender rules out other join messages.
        _main.PumpUntil(() => a.Messages.Any(m => m.Code == ChannelMessageCodes.Joined && m.SenderId == b.Session.UserId), "b's join event");

        // b is still a plain member here, so the kick must fail. After the promotion below, this
        // check would no longer test a plain member.
        var refused = Assert.Throws<BackendException>(() => _main.Await(b.Client.KickGroupUsersAsync(b.Session, clan.Id, [a.Session.UserId]), "member kicks"));
        Assert.Equal(BackendErrorKind.Refused, refused.Kind);
        _main.Await(a.Client.PromoteGroupUsersAsync(a.Session, clan.Id, [b.Session.UserId]), "promote");
        var users = _main.Await(a.Client.ListGroupUsersAsync(a.Session, clan.Id), "users").GroupUsers;
        Assert.Equal(GroupStates.Admin, users.Single(u => u.User.Id == b.Session.UserId).State);

        // Exactly two entries, oldest first. Founding the clan, a entering the chat and the
        // refused kick must therefore leave no message behind.
        var history = _main.Await(b.Client.ListChannelMessagesAsync(b.Session, channel.Id), "history").Messages;
        Assert.Equal([ChannelMessageCodes.Joined, ChannelMessageCodes.Promoted], history.Select(m => m.Code));
        // b has to leave while the clan still exists; a deletes it afterwards.
        _main.Await(b.Client.LeaveGroupAsync(b.Session, clan.Id), "leave");
        _main.Await(a.Client.DeleteGroupAsync(a.Session, clan.Id), "delete");
        // The same search that found one clan earlier now finds none.
        Assert.Empty(_main.Await(a.Client.ListGroupsAsync(a.Session, name), "gone").Groups);
    }

    /// <summary>
    /// Closes the sockets before their clients, and does so even when the test failed halfway.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        foreach (var socket in _sockets)
            await socket.DisposeAsync();
        foreach (var client in _clients)
            client.Dispose();
    }
}
