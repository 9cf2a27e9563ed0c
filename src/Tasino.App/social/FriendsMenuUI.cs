using System.Collections;
using Tasino.App.Backend;
using Tasino.App.Rooms;
using Tasino.App.State;
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Engine.Widgets;
using Tasino.Platform.Backend;

namespace Tasino.App.Social;

/// <summary>
/// The friends menu (menu 2 of the bottom bar): friends, sent and received requests in three tabs, a VIP search by
/// exact user name, and the way into the groups menu. Its loader keeps the app's friend caches
/// (<see cref="GameStorage.friendDic"/>, <see cref="GameStorage.friendStateDic"/>) in step with the server.
/// </summary>
public sealed partial class FriendsMenuUI : Menu
{
    /// <summary>The whole list in one request: no paging.</summary>
    public const int ListLimit = 1000;

    /// <summary>The refresh button rests this long after every rebuild of the caches.</summary>
    public const float RefreshSeconds = 60;

    private const string CooldownRoutine = "refresh cool-down";
    private readonly Random _coin = new();
    private List<Friend>? _friends;
    private IBackendSessionHost? _host;
    private Task<List<Friend>>? _reading;

    public static FriendsMenuUI? Instance => Live<FriendsMenuUI>.Instance;

    public FriendsModel Model { get; } = new();

    public GroupsMenuUI Groups { get; private set; } = null!;

    public NakamaManager? _connection { get; private set; }

    /// <summary>The session the list is read with; the groups menu reads with it too.</summary>
    public IBackendSessionHost? Host
    {
        get => _host ?? _connection;
        set => _host = value;
    }

    public GameStorage? Storage { get; set; }

    public INotifySink? Notify { get; set; }

    /// <summary>Lets the player card set its friend buttons from the friend states again (the card's).</summary>
    public Action? UpdateCardFriendButton { get; set; }

    /// <summary>Opens a player's card by id (the hub's).</summary>
    public Func<string, Task>? OpenCard { get; set; }

    /// <summary>Lights the bottom bar's friend marks off (the hub's).</summary>
    public Action? ClearMarks { get; set; }

    private IBackendSessionHost? host => Host;
    private GameStorage? storage => Storage;
    private INotifySink? notify => Notify ?? storage?.NotifySink;

    /// <summary>True while the cached list is current; cleared to read the list again.</summary>
    public bool update { get; set; }

    /// <summary>The refresh cool-down has run out.</summary>
    public bool refreshTime { get; private set; }

    /// <summary>The friend state of the tab shown.</summary>
    public int state => Model.Tab.Value;

    public List<Friend>? friends => _friends;

    public override string Name => "FriendsMenu";

    /// <summary>Keeps the connection; the groups menu and its creation panel are set up with it.</summary>
    public void Init(NakamaManager? connection)
    {
        _connection = connection;
        Groups.Init(connection, null);
    }

    protected override void Awake()
    {
        base.Awake();
        Live<FriendsMenuUI>.Claim(this);
        // the groups menu covers the panel's title too
        Groups.Node.SiblingIndex = int.MaxValue;
        BindView();
    }

    public override void Show(bool isMuteButtonClick = false)
    {
        base.Show(isMuteButtonClick);
        EventGuard.Forget(ShowAsync(), "friends menu");
    }

    /// <summary>Leaving the menu leaves the groups menu too, and with it any group's voice room.</summary>
    public override void Hide(bool isMuteButtonClick = false)
    {
        base.Hide(isMuteButtonClick);
        if (Groups.IsShown)
            Groups.Hide(false);
    }

    private async Task ShowAsync()
    {
        if (!update || _friends is null)
            await updateFriends(true);
        FriendsTabButtonClicked();
    }

    /// <summary>
    /// The friend list, read again unless the cached one is current; a failed read keeps the previous list. A call
    /// while a read runs waits for that read, so an opening never renders the list a running read replaces.
    /// </summary>
    public Task<List<Friend>> updateFriends(bool loading)
    {
        if (_reading is { } running)
            return running;
        if (update && _friends is not null)
            return Task.FromResult(_friends);
        var read = Read(loading);
        if (!read.IsCompleted)
            _reading = read;
        return read;
    }

    private async Task<List<Friend>> Read(bool loading)
    {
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
            _reading = null;
        }
        _friends ??= [];
        update = true;
        setFriendDic();
        return _friends;
    }

    /// <summary>The caches rebuilt whole from the list, every friend kept among the players met; the cool-down starts again.</summary>
    public void setFriendDic()
    {
        if (storage is { } s && _friends is not null)
        {
            s.friendDic = [];
            s.friendStateDic = [];
            foreach (var friend in _friends)
            {
                s.friendDic[friend.User.Id] = friend;
                s.friendStateDic[friend.User.Id] = friend.State;
                s.allPlayerInfo[friend.User.Id] = PlayerInfo.FromUser(friend.User);
            }
        }
        updateTime();
    }

    /// <summary>The refresh button: read the list again unless the cool-down runs; the search text goes.</summary>
    public void updateFriendsList()
    {
        EventGuard.Forget(RefreshFriendsListUI(), "friends refresh");
        _inputField.SetTextWithoutNotify("");
    }

    public async Task RefreshFriendsListUI()
    {
        if (update && _friends is not null && !refreshTime)
            return;
        ClearList();
        update = false;
        await updateFriends(true);
        UpdateCardFriendButton?.Invoke();
        setFriend();
    }

    /// <summary>Hides the refresh button for the cool-down; a later start replaces a running one.</summary>
    public void updateTime() => StartRoutine(CooldownRoutine, Cooldown());

    private IEnumerator Cooldown()
    {
        refreshTime = false;
        Model.RefreshShown.Value = false;
        yield return new WaitForSeconds(RefreshSeconds);
        refreshTime = true;
        Model.RefreshShown.Value = true;
    }

    /// <summary>Renders the tab shown from the caches: the card's last change counts before the records' own states.</summary>
    public void setFriend()
    {
        Model.Found.Value = null;
        var states = storage?.friendStateDic ?? [];
        Model.Rows.Value = FriendsModel.Tabbed(_friends ?? [], states, state, storage?.rAD == true, () => _coin.Next(2) == 1);
        Model.RefreshShown.Value = !update || refreshTime;
        _list.Scroll.VerticalNormalizedPosition = 1;
    }

    public void FriendsTabButtonClicked() => ShowTab(Tasino.Protocol.Api.FriendStates.Friend);
    public void SentInvitesTabButtonClicked() => ShowTab(Tasino.Protocol.Api.FriendStates.InviteSent);
    public void ReceivedInvitesTabButtonClicked() => ShowTab(Tasino.Protocol.Api.FriendStates.InviteReceived);

    private void ShowTab(int tab)
    {
        Model.Tab.Value = tab;
        setFriend();
    }

    /// <summary>The card changed a friend: the marks go and the tab renders again from the caches.</summary>
    public void ActualizeFriendsList()
    {
        ClearMarks?.Invoke();
        update = false;
        setFriend();
    }

    /// <summary>Empties the search text and the rows.</summary>
    public void ClearList()
    {
        _inputField.SetTextWithoutNotify("");
        Model.Rows.Value = [];
        Model.Found.Value = null;
    }
}
