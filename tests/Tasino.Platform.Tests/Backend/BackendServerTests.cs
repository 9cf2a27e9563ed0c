/*
 * Runs the client against an embedded server to check what a stub cannot show: match traffic
 * between two sockets, refresh token rotation, rejected tokens, versioned storage and
 * notifications. SignIn gives a player a client, a session and a connected socket whose match
 * events are collected in lists. Socket tests stay on one thread and pump the dispatcher until the
 * expected events have arrived, while tests that only use HTTP simply await. Tests share the
 * server through the class fixture, so they sign in with new device ids, and Dispose closes the
 * registered sockets before the clients.
 */
using System.Text;
using Tasino.Platform.Backend;
using Tasino.Protocol;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;

namespace Tasino.Platform.Tests.Backend;

/// <summary>The client against the real server: logins, sessions, calls and two players meeting in one match.</summary>
public sealed class BackendServerTests(EmbeddedServerFixture fixture) : IClassFixture<EmbeddedServerFixture>, IDisposable
{
    private readonly FrameDispatcher _main = new();
    private readonly List<IDisposable> _owned = [];
    private readonly List<BackendSocket> _sockets = [];

    /// <summary>
    /// The lists are filled by socket events during pumping, in order of arrival. A test must pump
    /// until a condition holds before it reads them.
    /// </summary>
    private sealed record Player(BackendClient Client, BackendSession Session, BackendSocket Socket)
    {
        public List<MatchState> States { get; } = [];
        public List<MatchPresenceEvent> PresenceEvents { get; } = [];
    }

    private Player SignIn()
    {
        var client = fixture.Client();
        _owned.Add(client);
        var session = _main.Await(client.AuthenticateDeviceAsync(EmbeddedServerFixture.NewDeviceId()), "device login");
        var socket = client.NewSocket(_main);
        _sockets.Add(socket);
        var player = new Player(client, session, socket);
        // Handlers are attached before the connect, so an event that comes right after it is not
        // missed.
        socket.ReceivedMatchState += player.States.Add;
        socket.ReceivedMatchPresence += player.PresenceEvents.Add;
        _main.Await(socket.ConnectAsync(session, appearOnline: false, connectTimeoutSeconds: 30, langTag: "en"), "socket connect");
        return player;
    }

    /// <summary>
    /// Builds the presence the server should report for a player. The assertions compare it with
    /// received objects, so they rely on UserPresence comparing by value.
    /// </summary>
    private static UserPresence PresenceOf(Player player) =>
        new() { UserId = player.Session.UserId, SessionId = player.Session.SessionId, Username = player.Session.Username };

    [Fact]
    public void Two_players_meet_in_a_match_and_exchange_states_with_the_senders_presence()
    {
        var host = SignIn();
        var guest = SignIn();
        // A new device id must lead to a new account, and two of them to different users.
        Assert.True(host.Session.Created);
        Assert.NotEqual(host.Session.UserId, guest.Session.UserId);

        var created = _main.Await(host.Socket.CreateMatchAsync(), "match create");
        Assert.Equal(PresenceOf(host), created.Self);
        var joined = _main.Await(guest.Socket.JoinMatchAsync(created.MatchId), "match join");

        Assert.Equal(created.MatchId, joined.MatchId);
        Assert.Equal(PresenceOf(guest), joined.Self);
        // The joiner learns from the join reply who was already there, whereas the host hears of
        // the joiner only through a presence event, awaited next.
        Assert.Contains(PresenceOf(host), joined.Presences);
        _main.PumpUntil(() => host.PresenceEvents.Any(e => e.Joins.Contains(PresenceOf(guest))), "the host to see the guest join");

        _main.Await(host.Socket.SendMatchStateAsync(created.MatchId, MatchOpCodes.Chat, "\"سلام\""), "host send");
        // The cast to byte[] selects the overload for bytes; a bare null would not say which one
        // is meant.
        _main.Await(guest.Socket.SendMatchStateAsync(created.MatchId, MatchOpCodes.Dice2, (byte[]?)null), "guest send");
        _main.Await(guest.Socket.SendMatchStateAsync(created.MatchId, MatchOpCodes.CheckAsset, "\"\""), "guest send");
        // Waits for the exact counts: one state at the guest and two at the host. If a sender also
        // received its own states, the counts would go past these values and the wait or a later
        // check would fail.
        _main.PumpUntil(() => guest.States.Count == 1 && host.States.Count == 2, "both states to cross");

        var atGuest = guest.States[0];
        Assert.Equal((created.MatchId, MatchOpCodes.Chat, "\"سلام\""), (atGuest.MatchId, atGuest.OpCode, atGuest.StateText));
        Assert.Equal(PresenceOf(host), atGuest.UserPresence);
        // Both states came from one sender, and their order must be kept.
        Assert.Equal([MatchOpCodes.Dice2, MatchOpCodes.CheckAsset], host.States.Select(s => s.OpCode));
        Assert.All(host.States, s => Assert.Equal(PresenceOf(guest), s.UserPresence));
        // No payload and a payload that is an empty JSON string must stay distinct: the first
        // arrives as null, the second as its two quote bytes.
        Assert.Null(host.States[0].State);
        Assert.Equal("\"\""u8.ToArray(), host.States[1].State);

        _main.Await(guest.Socket.LeaveMatchAsync(created.MatchId), "leave");
        // As with the join, the leave is announced to the host by an event of its own, so it has
        // to be pumped for.
        _main.PumpUntil(() => host.PresenceEvents.Any(e => e.Leaves.Contains(PresenceOf(guest))), "the host to see the guest leave");
    }

    [Fact]
    public void Joining_a_match_that_does_not_exist_is_not_found()
    {
        var player = SignIn();

        var error = _main.AwaitFailure(player.Socket.JoinMatchAsync("no-such-match"), "the join");

        Assert.Equal(BackendErrorKind.NotFound, error.Kind);
        // A failed join is an answer to one request; the connection must stay usable.
        Assert.True(player.Socket.IsConnected);
    }

    [Fact]
    public async Task A_session_restored_from_its_tokens_keeps_its_user_and_its_refresh_token_rotates()
    {
        using var client = fixture.Client();
        var deviceId = EmbeddedServerFixture.NewDeviceId();
        var first = await client.AuthenticateDeviceAsync(deviceId);
        // Rebuilds a session from its two token strings alone, so user id and name have to be read
        // from the token.
        var restored = BackendSession.Restore(first.AuthToken, first.RefreshToken);
        // Saved now because the refresh overwrites the tokens inside restored, and the old one is
        // needed for the reuse check at the end.
        var spentRefreshToken = restored.RefreshToken;
        var announced = 0;
        client.SessionRefreshed += _ => announced++;

        await client.SessionRefreshAsync(restored);

        Assert.Equal((first.UserId, first.Username), (restored.UserId, restored.Username));
        Assert.NotEqual(spentRefreshToken, restored.RefreshToken);
        Assert.Equal(1, announced);
        // Calls the server with the rotated token, which shows that it is accepted and still
        // belongs to the same user.
        Assert.Equal(first.UserId, (await client.GetAccountAsync(restored)).User.Id);
        // With create off, this login succeeds only if the device's account already exists, so it
        // cannot pass by making a new one.
        var again = await client.AuthenticateDeviceAsync(deviceId, create: false);
        Assert.Equal(first.UserId, again.UserId);

        // A refresh token is good for one use. Restoring a session with the spent one must be
        // refused, even though it was valid a moment ago.
        var reuse = await Assert.ThrowsAsync<BackendException>(() => client.SessionRefreshAsync(BackendSession.Restore(first.AuthToken, spentRefreshToken)));
        Assert.Equal(BackendErrorKind.Unauthenticated, reuse.Kind);
    }

    [Fact]
    public async Task Calls_that_the_server_refuses_come_back_with_their_kind()
    {
        // The login carries the server key, so a wrong key already fails there, before any account
        // is involved.
        using var badKey = fixture.Client(serverKey: "not-the-key");
        Assert.Equal(BackendErrorKind.Unauthenticated,
            (await Assert.ThrowsAsync<BackendException>(() => badKey.AuthenticateDeviceAsync(EmbeddedServerFixture.NewDeviceId()))).Kind);

        using var client = fixture.Client();
        // An unknown device with create off must give NotFound and not quietly open an account.
        Assert.Equal(BackendErrorKind.NotFound,
            (await Assert.ThrowsAsync<BackendException>(() => client.AuthenticateDeviceAsync(EmbeddedServerFixture.NewDeviceId(), create: false))).Kind);

        var session = await client.AuthenticateDeviceAsync(EmbeddedServerFixture.NewDeviceId());
        Assert.Equal(BackendErrorKind.NotFound,
            (await Assert.ThrowsAsync<BackendException>(() => client.RpcAsync(session, "NoSuchProcedure", "{}"))).Kind);

        // The part after the token's last dot is its signature. Replacing only that leaves the
        // claims readable, so Restore succeeds on the client and the refusal has to come from the
        // server.
        var forged = BackendSession.Restore(session.AuthToken[..session.AuthToken.LastIndexOf('.')] + ".Zm9yZ2Vk", session.RefreshToken);
        Assert.Equal(BackendErrorKind.Unauthenticated,
            (await Assert.ThrowsAsync<BackendException>(() => client.GetAccountAsync(forged))).Kind);
    }

    [Fact]
    public void A_socket_with_a_forged_token_is_refused_at_the_upgrade()
    {
        using var client = fixture.Client();
        var session = _main.Await(client.AuthenticateDeviceAsync(EmbeddedServerFixture.NewDeviceId()));
        var forged = BackendSession.Restore(session.AuthToken[..session.AuthToken.LastIndexOf('.')] + ".Zm9yZ2Vk", session.RefreshToken);
        var socket = client.NewSocket(_main);

        // The token is checked while the connection is being opened, so ConnectAsync itself fails
        // and no socket ever counts as connected.
        var error = _main.AwaitFailure(socket.ConnectAsync(forged), "the refused connect");

        Assert.Equal(BackendErrorKind.Unauthenticated, error.Kind);
        Assert.False(socket.IsConnected);
    }

    // A collection users own; the server's own collections refuse users' writes.
    private const string NotesCollection = "Notes";

    [Fact]
    public async Task Storage_writes_read_back_and_a_stale_version_is_a_conflict()
    {
        using var client = fixture.Client();
        var session = await client.AuthenticateDeviceAsync(EmbeddedServerFixture.NewDeviceId());

        // Version "*" means the write may only create the object. It succeeds here because the key
        // is still unused by this new user.
        var ack = Assert.Single(await client.WriteStorageObjectsAsync(session,
            [new WriteStorageObject { Collection = NotesCollection, Key = "draft", Value = """{"id":"m-1"}""", Version = "*" }]));
        var read = Assert.Single(await client.ReadStorageObjectsAsync(session,
            [new StorageObjectId { Collection = NotesCollection, Key = "draft", UserId = session.UserId }]));

        // The version in the write's answer must match the one read back, since a client would
        // send it with its next conditional write.
        Assert.Equal(ack.Version, read.Version);
        // Looks for the id only, so the stored JSON may come back with different spacing.
        Assert.Contains("m-1", read.Value, StringComparison.Ordinal);
        // The same "*" write again, but now the object exists, so the server must answer Conflict
        // and not overwrite it.
        var stale = await Assert.ThrowsAsync<BackendException>(() => client.WriteStorageObjectsAsync(session,
            [new WriteStorageObject { Collection = NotesCollection, Key = "draft", Value = """{"id":"m-2"}""", Version = "*" }]));
        Assert.Equal(BackendErrorKind.Conflict, stale.Kind);

        await client.DeleteStorageObjectsAsync(session, [new StorageObjectId { Collection = NotesCollection, Key = "draft" }]);
        // Reading a deleted object is not an error: the result is an empty list.
        Assert.Empty(await client.ReadStorageObjectsAsync(session,
            [new StorageObjectId { Collection = NotesCollection, Key = "draft", UserId = session.UserId }]));
    }

    [Fact]
    public async Task Account_changes_show_in_the_account_and_to_other_users()
    {
        using var client = fixture.Client();
        var session = await client.AuthenticateDeviceAsync(EmbeddedServerFixture.NewDeviceId());
        var other = await client.AuthenticateDeviceAsync(EmbeddedServerFixture.NewDeviceId());

        // The empty avatar is passed explicitly, while the display name is left out, which keeps
        // the refusal tested further down out of this call.
        await client.UpdateAccountAsync(session, avatarUrl: "", location: "تهران");
        var account = await client.GetAccountAsync(session);
        // Read through a second account and by user name, so the new location is proved visible to
        // others and not just to its owner.
        var seen = Assert.Single(await client.GetUsersAsync(other, ids: null, usernames: [session.Username]));
        var notifications = await client.ListNotificationsAsync(session, limit: 100);

        Assert.Equal(("", "تهران"), (account.User.AvatarUrl, account.User.Location));
        Assert.Equal((session.UserId, "تهران"), (seen.Id, seen.Location));
        // a new display name is sold through the shop, never set by the plain update
        var refused = await Assert.ThrowsAsync<BackendException>(() => client.UpdateAccountAsync(session, displayName: "بازیکن تازه"));
        // The location went through the same call earlier, so the refusal is down to the display
        // name.
        Assert.Equal(BackendErrorKind.Refused, refused.Kind);
        Assert.NotNull(notifications.Notifications);
    }

    [Fact]
    public void The_server_s_session_check_arrives_as_a_notification_on_the_main_thread()
    {
        var client = fixture.Client();
        _owned.Add(client);
        var session = _main.Await(client.AuthenticateDeviceAsync(EmbeddedServerFixture.NewDeviceId()), "device login");
        var socket = client.NewSocket(_main);
        _sockets.Add(socket);
        var seen = new List<(ApiNotification Notification, int Thread)>();
        // Stores the thread id inside the handler, because that is the only place where the
        // raising thread can be seen.
        socket.ReceivedNotification += n => seen.Add((n, Environment.CurrentManagedThreadId));

        _main.Await(socket.ConnectAsync(session), "socket connect");
        // The server sends this notification on its own after the connect, so the test only pumps
        // and asks for nothing.
        _main.PumpUntil(() => seen.Count > 0, "the session check");

        var (check, thread) = Assert.Single(seen);
        // The subject carries the session id, which lets a client compare it with its own session.
        // The thread must be the one that pumps.
        Assert.Equal((NotificationCodes.SessionId, session.SessionId, SystemSender, _main.MainThreadId),
            (check.Code, check.Subject, check.SenderId, thread));
    }

    private const string SystemSender = "00000000-0000-0000-0000-000000000000";

    /// <summary>
    /// Runs after each test. Sockets go first, because they were created by the clients disposed
    /// below.
    /// </summary>
    public void Dispose()
    {
        foreach (var socket in _sockets)
        {
            // Pumps while the close is under way instead of blocking, since work queued for this
            // thread could not run otherwise. IsCompleted is also true for a failed close, so such
            // a failure does not stop the remaining clean-up.
            var close = socket.CloseAsync();
            _main.PumpUntil(() => close.IsCompleted, "socket close");
        }
        foreach (var item in _owned)
            item.Dispose();
    }
}
