/*
 * Tests friendships end to end with three players on a real server, and the sorting of friends
 * into tabs on plain data. The long test is one story whose steps depend on the state left by
 * earlier ones: ask, accept, block, unblock, search, then reopening the menu. A player learns of
 * another's action through the cached states in State.friendStateDic, while the menu's rows come
 * from a list read from the server. Counting handlers put into two players' clients show when a
 * menu asked the server and when it answered from what it already had.
 */
using Tasino.App.Rooms;
using Tasino.App.Shell;
using Tasino.App.Social;
using Tasino.App.State;
using Tasino.App.Tests.Rooms;
using Tasino.App.Tests.Shell;
using Tasino.Engine;
using Tasino.Platform.Backend;
using Tasino.Protocol.Api;

namespace Tasino.App.Tests.Social;

/// <summary>Counts the reads of one path a player's client sends.</summary>
internal sealed class PathReads(string path) : DelegatingHandler(Tasino.Platform.Net.LocalhostResolution.CreateHandler())
{
    /// <summary>
    /// Raised with Interlocked and read with Volatile, so that a request counted on another thread
    /// is seen by the test.
    /// </summary>
    private int _reads;

    public int Reads => Volatile.Read(ref _reads);

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        // AbsolutePath leaves out the query, so a GET of /v2/user with any query counts for
        // "/v2/user". A POST to the same path does not, nor does a longer path such as
        // /v2/friend/block for "/v2/friend".
        if (request.Method == HttpMethod.Get && request.RequestUri?.AbsolutePath.EndsWith(path, StringComparison.Ordinal) == true)
            Interlocked.Increment(ref _reads);
        // The count is raised before sending, so a request that fails has been counted too.
        return base.SendAsync(request, cancellationToken);
    }
}

[Collection(AppStatics.Name)]
public sealed class FriendsEndToEndTests(HomeServer server) : IClassFixture<HomeServer>
{
    /// <summary>
    /// Reads the record with the asker's session, so it is a request of the asker's client. The
    /// index throws if the server returns no such user.
    /// </summary>
    private static ApiUser UserOf(AppHarness app, HomeClient asker, HomeClient who) =>
        app.Await(asker.Client.GetUsersAsync(asker.Session, [who.Session.UserId!]), "the user's record")[0];

    /// <summary>A friend row of <paramref name="owner"/> showing <paramref name="shown"/>, on the player's screen.</summary>
    private static FriendPanel Row(AppHarness app, HomeClient owner, HomeClient shown, Action changed)
    {
        // The handler is attached after Init, so the counter behind it sees what the row's later
        // actions raise and nothing from its set-up.
        var row = new FriendPanel();
        app.Root.AddChild(row.CreateNode("TestRow", Rect.Box(800, 260)));
        row.Init(owner, false, PlayerInfo.FromUser(UserOf(app, owner, shown)), null);
        row.OnDataChanged += changed;
        return row;
    }

    /// <summary>
    /// Selects the tab and has the menu rebuild its rows from the list it already holds, so Reload
    /// must come first when the server's state has changed. Ad rows carry no person and are
    /// dropped. The menu stays on the chosen tab afterwards.
    /// </summary>
    private static IEnumerable<string> Listed(FriendsMenuUI menu, int tab)
    {
        menu.Model.Tab.Value = tab;
        menu.setFriend();
        return menu.Model.Rows.Value.Where(r => r.Person is not null).Select(r => r.Person!.ID);
    }

    private static void Reload(AppHarness app, FriendsMenuUI menu)
    {
        // The flag is true once the list has been read, as the menu step at the end of the test
        // shows, so it is cleared to get a fresh read.
        menu.update = false;
        app.Await(menu.updateFriends(false), "the friend list again");
    }

    [Fact]
    public void Ask_accept_block_search_and_the_list_read_once()
    {
        var run = new HomeRun();
        run.Go(() =>
        {
            var app = run.App;
            // The first handler goes into A's client to count friend list reads, the second into
            // B's to count user lookups.
            PathReads readsA = new("/v2/friend"), lookupsB = new("/v2/user");
            HomeClient a = run.OpenPlayer(server, "A", "Alpha", http: readsA), b = run.OpenPlayer(server, "B", "Bravo", vip: true, http: lookupsB), c = run.OpenPlayer(server, "C", "Charlie");
            string ida = a.Session.UserId!, idb = b.Session.UserId!, idc = c.Session.UserId!;
            FriendsMenuUI fa = a.View._friendsMenuUI, fb = b.View._friendsMenuUI;
            // Shared by the three rows made below: asking brings it to 1, accepting to 2 and
            // blocking to 3. It must still be 3 after the unblock.
            var changes = 0;

            // A asks B through a friend row: B hears of it live and its received tab and red marks show A
            Row(app, a, b, () => changes++).AddFriend();
            app.Until(() => changes == 1, "A's request sent", RoomPlayers.NetworkFrames);
            // The default of -1 keeps a player with no entry from reading as state 0, which is a
            // friend.
            app.Until(() => b.State.friendStateDic.GetValueOrDefault(ida, -1) == FriendStates.InviteReceived, "B hears of A's request", RoomPlayers.NetworkFrames);
            b.Hub.turnLight(true);
            app.Until(() => b.Hub.Model.FriendMark.Value, "B's friend mark", RoomPlayers.NetworkFrames);
            Reload(app, fb);
            Assert.Equal([ida], Listed(fb, FriendStates.InviteReceived));
            Reload(app, fa);
            Assert.Equal([idb], Listed(fa, FriendStates.InviteSent));

            // B accepts: A hears of it and each lists the other among friends
            Row(app, b, a, () => changes++).AcceptInviteFromThisFriend();
            app.Until(() => a.State.friendStateDic.GetValueOrDefault(idb, -1) == FriendStates.Friend, "A hears B accepted", RoomPlayers.NetworkFrames);
            Reload(app, fa);
            Reload(app, fb);
            Assert.Contains(idb, Listed(fa, FriendStates.Friend));
            Assert.Contains(ida, Listed(fb, FriendStates.Friend));

            // A blocks C: C is in none of A's tabs, C's request is refused and tells A nothing
            var blocking = Row(app, a, c, () => changes++);
            blocking.BlockOrUnblockThisFriend();
            app.Until(() => changes == 3, "A's block sent", RoomPlayers.NetworkFrames);
            Reload(app, fa);
            // The list was read again just before, so this checks what the tabs make of a fresh
            // list that knows C as blocked.
            Assert.All(new[] { 0, 1, 2 }, tab => Assert.DoesNotContain(idc, Listed(fa, tab)));
            // Sent straight through C's client, without a row or menu, so the refusal comes from
            // the server and not from the interface.
            Assert.ThrowsAny<BackendException>(() => app.Await(c.Client.AddFriendsAsync(c.Session, [ida]), "C's request"));
            Reload(app, fa);
            // A's cached state is still the block after another read, so C's attempt has not
            // replaced it with a received request.
            Assert.Equal(FriendStates.Blocked, a.State.friendStateDic[idc]);
            // unblocking deletes the edge and raises nothing
            blocking.SetBlockedState();
            // The same method blocks and unblocks. With the row in its blocked state, this second
            // call removes the block.
            blocking.BlockOrUnblockThisFriend();
            // Since nothing is raised when the block ends, every poll reads the list again. The
            // end shows as a missing key, not as another state.
            app.Until(() => { Reload(app, fa); return !a.State.friendStateDic.ContainsKey(idc); }, "the block ended", RoomPlayers.NetworkFrames);
            Assert.Equal(3, changes);

            // B's search: only a name of ten characters asks; A, not VIP, gets the VIP message
            var cName = c.Account?.User.Username ?? UserOf(app, b, c).Username;
            var lookups = lookupsB.Reads;
            // With a name of ten characters these are one of nine and one of eleven, the nearest
            // lengths on both sides.
            foreach (var wrong in new[] { cName[..9], cName + "1" })
            {
                app.Await(fb.SearchUsers(wrong), "a search of " + wrong.Length);
                Assert.Equal(FriendTexts.UserNotFound, b.Notify.Toasts[^1].Text);
                Assert.Null(fb.Model.Found.Value);
            }
            // Neither wrong name reached the server: the toast came from a check of the length
            // alone.
            Assert.Equal(lookups, lookupsB.Reads);
            // C's record may be cached from earlier steps, and a known player is found without a
            // request. Removing it forces the lookup that is counted next.
            b.State.allPlayerInfo.Remove(idc);
            b.Hub.changeMenuButtun(MainMenuController.FriendMenu);
            app.Await(fb.SearchUsers(cName), "B's search");
            Assert.Equal(lookups + 1, lookupsB.Reads);
            Assert.Equal(idc, fb.Model.Found.Value?.ID);
            // a player met already is found without asking
            app.Await(fb.SearchUsers(cName), "B's search again");
            Assert.Equal(lookups + 1, lookupsB.Reads);
            Assert.Equal(idc, fb.Model.Found.Value?.ID);
            // A search result takes the place of the tabs' list, so no tab is left selected.
            Assert.Equal(FriendsModel.NoTab, fb.Model.Tab.Value);
            // the found player's row asks C
            var menuB = $"Player {idb}/HomeScreen/FriendMenu/Content";
            RoomWindowTests.Only(app, b, a, b, c);
            // The rows made by Row hang on the root, outside the players' screens, so they are
            // hidden to keep them from taking the clicks meant for B's menu.
            foreach (var testRow in app.Root.Children.Where(n => n.Name == "TestRow"))
                testRow.SetActive(false);
            app.Steps(2);
            app.Click(menuB + "/Found/Panel/Add");
            app.Until(() => c.State.friendStateDic.GetValueOrDefault(idb, -1) == FriendStates.InviteReceived, "C hears B's request", RoomPlayers.NetworkFrames);
            app.Click(menuB + "/Tabs/Sent");
            Assert.Equal(FriendStates.InviteSent, fb.Model.Tab.Value);
            app.Click(menuB + "/GroupsButton");
            Assert.True(fb.Groups.IsShown);
            app.Click($"Player {idb}/HomeScreen/FriendMenu/GroupsMenu/Back");
            Assert.False(fb.Groups.IsShown);
            RoomWindowTests.Only(app, a, a, b, c);
            app.Await(fa.SearchUsers(cName), "A's search");
            Assert.Contains("VIP", a.Notify.Toasts[^1].Text, StringComparison.Ordinal);
            Assert.Null(fa.Model.Found.Value);

            // opening the menu twice reads the list once; the refresh rests for its minute
            fa.update = false;
            // The baseline is taken after the flag is cleared and before the menu opens, so the
            // one read of the opening is what the next lines measure.
            var before = readsA.Reads;
            a.Hub.changeMenuButtun(MainMenuController.FriendMenu);
            // Waiting for the loading sign to go as well keeps the next menu change from falling
            // in the middle of the read.
            app.Until(() => fa.update && readsA.Reads == before + 1 && a.Notify.LastLoading == "loading off", "the menu's read", RoomPlayers.NetworkFrames);
            a.Hub.changeMenuButtun(MainMenuController.HomeMenu);
            a.Hub.changeMenuButtun(MainMenuController.FriendMenu);
            // The call completes normally during the cool-down but sends nothing, which is why the
            // count and not a failure is checked.
            app.Await(fa.RefreshFriendsListUI(), "a refresh in the cool-down");
            Assert.Equal(before + 1, readsA.Reads);
            Assert.False(fa.Model.RefreshShown.Value);
            // The cool-down outlasts an ordinary network wait, so this wait has a larger bound of
            // its own.
            app.Until(() => fa.Model.RefreshShown.Value, "the cool-down's end", 20_000);
            app.Await(fa.RefreshFriendsListUI(), "a refresh after it");
            Assert.Equal(before + 2, readsA.Reads);
        });
    }

    [Fact]
    public void A_tab_places_each_friend_by_the_cached_state_first_and_skips_blocked()
    {
        // Builds a friend whose id is also its names, so the expected lists can be written as ids.
        static Friend F(string id, int state) => new(state, new ApiUser { Id = id, Username = id, DisplayName = id });
        Friend[] friends = [F("f", 0), F("s", 1), F("r", 2), F("x", 3), F("moved", 2)];
        // The list says state 2 for this friend and the cache says 0. The cache wins, so "moved"
        // is expected in tab 0 and missing from tab 2.
        var cache = new Dictionary<string, int> { ["moved"] = 0 };
        string[] Ids(int tab, bool adsRemoved = true) =>
            [.. FriendsModel.Tabbed(friends, cache, tab, adsRemoved, () => true).Select(r => r.Person?.ID ?? "ad")];
        Assert.Equal(["f", "moved"], Ids(0));
        Assert.Equal(["s"], Ids(1));
        Assert.Equal(["r"], Ids(2));
        // Tab 3 may be empty or list x. What must hold is that it shares no id with the three
        // friend tabs.
        Assert.Empty(Ids(3).Intersect(Ids(0).Concat(Ids(1)).Concat(Ids(2))));
        // With ads on, a tile follows each friend: two friends give two tiles, the last one at the
        // end.
        Assert.Equal(["f", "ad", "moved", "ad"], Ids(0, adsRemoved: false));
        // at most six ad tiles in a tab
        var many = Enumerable.Range(0, 10).Select(i => F("p" + i, 0)).ToArray();
        // Ten friends would give ten tiles by that rule, so six shows the cap at work.
        Assert.Equal(6, FriendsModel.Tabbed(many, cache, 0, false, () => true).Count(r => r.Person is null));
    }
}
