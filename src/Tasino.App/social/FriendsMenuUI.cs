using Tasino.App.Backend;
using Tasino.App.State;
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Platform.Backend;
using Tasino.Protocol.Api;

namespace Tasino.App.Social;

/// <summary>
/// The friends menu (menu 2 of the bottom bar). Its screens are still to come; its loader already keeps the app's
/// friend caches (<see cref="GameStorage.friendDic"/>, <see cref="GameStorage.friendStateDic"/>) in step with the server.
/// </summary>
public sealed class FriendsMenuUI : Menu
{
    /// <summary>The whole list in one request: no paging.</summary>
    public const int ListLimit = 1000;

    private List<Friend>? _friends;

    public NakamaManager? _connection { get; private set; }

    /// <summary>The session the list is read with; the connection's unless set.</summary>
    public IBackendSessionHost? Host { get; set; }

    public GameStorage? Storage { get; set; }

    public INotifySink? Notify { get; set; }

    private IBackendSessionHost? host => Host ?? _connection;
    private GameStorage? storage => Storage;
    private INotifySink? notify => Notify ?? storage?.NotifySink;

    /// <summary>True while the cached list is current; cleared to read the list again.</summary>
    public bool update { get; set; }

    public void Init(NakamaManager? connection) => _connection = connection;

    /// <summary>The friend list, read again unless the cached one is current; a failed read keeps the previous list.</summary>
    public async Task<List<Friend>> updateFriends(bool loading)
    {
        if (update && _friends is not null)
            return _friends;
        if (loading)
            notify?.Loading(true, true);
        try
        {
            if (host is { client: { } client, session: { } session } h)
            {
                var reply = await client.ListFriendsAsync(session, limit: ListLimit);
                _friends = [.. reply.Friends.Select(f => new Friend(f.State, f.User))];
                if (!h.newSocket && !h.closeSocket)
                    h.setOnline();
            }
        }
        catch (BackendException error)
        {
            Log.Warn("friend list not read: " + error.Kind);
        }
        finally
        {
            notify?.Loading(false, false);
        }
        _friends ??= [];
        update = true;
        setFriendDic();
        return _friends;
    }

    /// <summary>The caches rebuilt whole from the list, and every friend's record kept among the players met.</summary>
    public void setFriendDic()
    {
        if (storage is not { } s || _friends is null)
            return;
        s.friendDic = [];
        s.friendStateDic = [];
        foreach (var friend in _friends)
        {
            s.friendDic[friend.User.Id] = friend;
            s.friendStateDic[friend.User.Id] = friend.State;
            s.allPlayerInfo[friend.User.Id] = PlayerInfo.FromUser(friend.User);
        }
    }
}
