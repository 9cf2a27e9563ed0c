/*
 * Builds the friends menu's nodes, ties them to FriendsModel and runs the search by user name.
 * Build creates the widgets and hooks their events; BindView then lets the model drive what shows,
 * so handlers change the model or the caches and leave most of the display to the bindings. A
 * search goes from SearchButtonClicked through SearchUsers to ShowFound, which puts one player's
 * panel where the list was. The remaining methods serve friend panels: they keep at most one
 * selected and join a direct chat on request.
 */
using Tasino.App.Backend;
using Tasino.App.Rooms;
using Tasino.App.State;
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using Tasino.Platform.Backend;
using Tasino.Protocol.Api;

namespace Tasino.App.Social;

// The menu's tree, bound to its model, and the search by user name.
public sealed partial class FriendsMenuUI
{
    /// <summary>User names are exactly this long.</summary>
    public const int UserNameLength = 10;

    private const float ToastSeconds = 3;
    /// <summary>
    /// Shared by the list, its rows' avatars and the found player's panel, so a change resizes them
    /// together.
    /// </summary>
    private const float RowHeight = 130;

    /// <summary>The menu's content starts below the panel's title.</summary>
    public const float ContentTop = 200;
    /// <summary>
    /// The widget fields are null until Build has run; BindView and the handlers rely on them being
    /// set.
    /// </summary>
    private Button _refreshButton = null!, _searchButton = null!, _groupsButton = null!;
    private Button _friendsTabButton = null!, _sentInvitesTabButton = null!, _receivedInvitesTabButton = null!;
    private InputField _inputField = null!;
    private ListView<RoomPerson> _list = null!;
    private FriendPanel _found = null!;
    private Node _foundNode = null!;
    /// <summary>
    /// The one panel now selected, or null; change it through SelectedPanelChange or
    /// DeselectCurrentPanel so that the old panel is told.
    /// </summary>
    private FriendPanel? _selectedFriendPanel;

    /// <summary>The found player's row.</summary>
    public FriendPanel FoundRow => _found;

    /// <summary>
    /// The list and the found panel start at the same height, 0.21, and overlap; the Found binding
    /// shows one and hides the other. The groups menu sits beside the content node, not inside it,
    /// so it can stretch over the whole panel, title included.
    /// </summary>
    protected override IEnumerable<Node> Build()
    {
        // Has to exist before the array below, which calls its CreateNode.
        _found = new FriendPanel(RowHeight);
        Node[] content =
        [
            new Node("Tabs")
            {
                Rect = Rect.Band(new(0.03f, 0), new(0.97f, 0.09f)),
                Children =
                [
                    AppWidgets.Button("Friends", FriendTexts.FriendsTab, Palette.ButtonColor, Rect.Band(new(0.67f, 0), new(1, 1)).Shrunk(4), out _friendsTabButton, size: 38),
                    AppWidgets.Button("Sent", FriendTexts.SentTab, Palette.ButtonColor, Rect.Band(new(0.335f, 0), new(0.665f, 1)).Shrunk(4), out _sentInvitesTabButton, size: 38),
                    AppWidgets.Button("Received", FriendTexts.ReceivedTab, Palette.ButtonColor, Rect.Band(new(0, 0), new(0.33f, 1)).Shrunk(4), out _receivedInvitesTabButton, size: 38),
                ],
            },
            new Node("Search")
            {
                Rect = Rect.Band(new(0.03f, 0.11f), new(0.97f, 0.19f)),
                Children =
                [
                    new Node("Input") { Rect = Rect.Band(new(0.42f, 0), new(1, 1)), Behaviours = [new Image { Color = Palette.Card, CornerRadius = 30 }, _inputField = new InputField { Placeholder = FriendTexts.SearchHint, CharacterLimit = 20 }] },
                    AppWidgets.Button("SearchButton", FriendTexts.Search, Palette.ButtonColor, Rect.Band(new(0.21f, 0), new(0.4f, 1)), out _searchButton, size: 36),
                    AppWidgets.Button("Refresh", FriendTexts.Refresh, Palette.Track, Rect.Band(new(0, 0), new(0.19f, 1)), out _refreshButton, size: 32),
                ],
            },
            new Node("List") { Rect = Rect.Band(new(0.03f, 0.21f), new(0.97f, 0.86f)), Behaviours = [_list = new ListView<RoomPerson>(FriendRow) { RowHeight = RowHeight, Spacing = 12, EmptyState = Empty() }] },
            _foundNode = _found.CreateNode("Found", Rect.Band(new(0.03f, 0.21f), new(0.97f, 0.45f))),
            AppWidgets.Button("GroupsButton", FriendTexts.Groups, Palette.ButtonColor, Rect.Band(new(0.2f, 0.88f), new(0.8f, 0.98f)), out _groupsButton, size: 44),
        ];
        Node[] tree =
        [
            new Node("Content") { Rect = Rect.Inset(0, ContentTop, 0, 0), Children = content },
            new Node("GroupsMenu") { Rect = Rect.Stretch, Behaviours = [new Image { Color = Palette.Background }, Groups = new GroupsMenuUI(this)] },
        ];
        _friendsTabButton.Click += FriendsTabButtonClicked;
        _sentInvitesTabButton.Click += SentInvitesTabButtonClicked;
        _receivedInvitesTabButton.Click += ReceivedInvitesTabButtonClicked;
        _searchButton.Click += SearchButtonClicked;
        _inputField.Submit += _ => SearchButtonClicked();
        _refreshButton.Click += updateFriendsList;
        _groupsButton.Click += () => Groups.Show(false);
        _found.OnSelected += SelectedPanelChange;
        // Clearing update first is what forces a new read; otherwise updateFriends would hand back
        // the cached list. The read rebuilds the friend caches but does not call setFriend, so the
        // found player stays on screen.
        _found.OnDataChanged += () => { update = false; EventGuard.Forget(updateFriends(false), "friend list"); };
        _found.OnChatStartButtonClicked += (id, name) => EventGuard.Forget(StartChatWithUser(id, name), "direct chat");
        // OpenCard may be unset; the completed task then gives Forget something to take and the
        // click does nothing.
        _found.OpenProfile = id => EventGuard.Forget(OpenCard?.Invoke(id) ?? Task.CompletedTask, "player card");
        return tree;
    }

    private void BindView()
    {
        Model.Rows.Bind(this, rows => _list.SetItems(rows));
        // The chosen tab's button is disabled. With NoTab, -1, no state matches and all three
        // buttons can be clicked, which is the way back from a search result.
        Model.Tab.Bind(this, tab =>
        {
            _friendsTabButton.Interactable = tab != FriendStates.Friend;
            _sentInvitesTabButton.Interactable = tab != FriendStates.InviteSent;
            _receivedInvitesTabButton.Interactable = tab != FriendStates.InviteReceived;
        });
        Model.RefreshShown.Bind(this, shown => _refreshButton.Node.SetActive(shown));
        // Found decides between panel and list. The panel is first set up without a friend record,
        // and ShowFound adds the cached one afterwards; on null it is only hidden and keeps its
        // old contents.
        Model.Found.Bind(this, player =>
        {
            _foundNode.SetActive(player is not null);
            _list.Node.SetActive(player is null);
            if (player is not null)
                _found.Init(Host, false, player, null);
        });
    }

    private static Node Empty() => new("Empty") { Rect = Rect.Stretch, Behaviours = [new Label { Text = FriendTexts.NoFriends, FontSize = 40, Align = TextAlign.Center }] };

    // a row opens the player's card
    private ListRow<RoomPerson> FriendRow()
    {
        // The avatar takes 104 of the row's 130, which matches the insets of 13 above and below
        // it.
        var avatar = new AvatarLoading(RowHeight * 0.8f);
        Button open;
        // The list refills a row with other items, so the click handler, attached once, reads the
        // current item from here instead of capturing one.
        RoomPerson? shown = null;
        var node = new Node("Row")
        {
            Behaviours = [new Image { Color = Palette.Card, CornerRadius = 30 }, open = new Button()],
            Children = [avatar.CreateNode("Avatar", Rect.Inset(16, RowHeight * 0.1f, 16, RowHeight * 0.1f))],
        };
        open.Click += () =>
        {
            // An ad tile has no person, so a click on it opens no card.
            if (shown?.Person is { } p)
                EventGuard.Forget(OpenCard?.Invoke(p.ID) ?? Task.CompletedTask, "player card");
        };
        return new ListRow<RoomPerson>(node, item =>
        {
            shown = item;
            // Clears what the avatar held for the previous item before the new picture or ad is
            // set.
            avatar.Reuse();
            if (item.Person is null)
                avatar.setAD(item.AdPosition, false);
            else
                item.SetUp(avatar);
            open.Interactable = item.Person is not null;
        });
    }

    public void SearchButtonClicked() => EventGuard.Forget(SearchUsers(_inputField.Text), "user search");

    /// <summary>
    /// Finds one player by exact user name: a VIP's search, only of a name of the right length, first among the
    /// players met, else on the server. The found player replaces the tab, and every tab can be chosen again.
    /// </summary>
    public async Task SearchUsers(string un)
    {
        // The name already arrived as an argument, so emptying the box loses nothing the search
        // needs; after a failed search it must be typed again.
        _inputField.SetTextWithoutNotify("");
        if (un.Length == 0)
        {
            Toast(FriendTexts.EnterUserName);
            return;
        }
        // The box accepts 20 characters, so a name of 11 can be entered; it is answered here
        // without a request.
        if (un.Length != UserNameLength)
        {
            Toast(FriendTexts.UserNotFound);
            return;
        }
        // Comes after the length checks, so an empty or wrongly sized name gets its notice without
        // the VIP check being made.
        if (storage is not { } st || !st.isVIP(FriendTexts.SearchAction, true))
            return;
        notify?.Loading(true, true);
        try
        {
            // A player already met is found without a request. The comparison is exact, upper and
            // lower case included, and the last match wins.
            var player = st.allPlayerInfo.Values.LastOrDefault(p => p.UN == un);
            if (player is null && host is { client: { } c, session: { } s })
            {
                var users = await c.GetUsersAsync(s, null, [un]);
                if (users.Count == 0)
                    Toast(FriendTexts.UserNotFound);
                else
                    player = PlayerInfo.FromUser(users[0]);
            }
            if (player is not null)
                ShowFound(st, player);
        }
        catch (BackendException error)
        {
            Log.Warn("user search: " + error.Kind);
        }
        finally
        {
            // Runs on success, failure and no match alike, so the loading sign raised above is
            // taken down each time.
            notify?.Loading(false, false);
        }
    }

    private void ShowFound(GameStorage st, PlayerInfo player)
    {
        // Goes first because it sets Found to null; called after the assignment below, it would
        // remove the result again.
        ClearList();
        // Keeps the player among those met, so a repeated search for the name is answered locally.
        st.allPlayerInfo[player.ID] = player;
        Model.Tab.Value = FriendsModel.NoTab;
        Model.Found.Value = player;
        // Null when the player is not in the cached friend list; the panel is then set up as that
        // of someone without a friend record.
        var known = st.friendDic.GetValueOrDefault(player.ID);
        // Must follow the assignment to Found, whose binding calls Init with no friend record; in
        // the reverse order the known friendship would be overwritten.
        _found.Init(Host, known is not null, player, known);
        _found.ActualizeFriendState();
        _found.OpenPanel();
    }

    private void Toast(string text) => notify?.setNotify(text, ToastSeconds, NotifyColor.White, false);

    // ---- services for friend rows

    public void SelectedPanelChange(FriendPanel friendPanel)
    {
        // Selecting the same panel again must not deselect it, as the call below would.
        if (friendPanel == _selectedFriendPanel)
            return;
        DeselectCurrentPanel(false);
        _selectedFriendPanel = friendPanel;
    }

    public void DeselectCurrentPanel(bool closeOldPanelImmediately)
    {
        _selectedFriendPanel?.Deselect(closeOldPanelImmediately);
        _selectedFriendPanel = null;
    }

    /// <summary>Opens the direct channel with a friend; the server opens it only between friends.</summary>
    public async Task StartChatWithUser(string userId, string username)
    {
        // Only a BackendMatchSocket carries the realtime socket needed here; with no host or
        // another kind of socket the request is dropped quietly.
        if ((host?.socket as BackendMatchSocket)?.Socket is not { } socket)
            return;
        try
        {
            // For a direct channel the target is the other user's id, not a channel name.
            await socket.JoinChatAsync(userId, Tasino.Protocol.Realtime.ChannelTypes.Direct, persistence: true);
        }
        catch (BackendException error)
        {
            Log.Warn("direct chat not joined: " + error.Kind);
        }
    }
}
