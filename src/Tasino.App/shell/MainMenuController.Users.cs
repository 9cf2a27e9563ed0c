/*
 * Fills the home strip from the profile maps that the system-data fetch leaves in the shared
 * state, and turns a press on a player into a card. Ids from those maps are resolved into records
 * in allPlayerInfo, the cache the card looks in before it asks the server, and a fetched user is
 * added to the same cache. The picture and ad lists are read in a closing step of the start-up,
 * while the device start is recorded when the loading bar reaches 100. All of this needs Storage
 * to be set, since AppState throws without it.
 */
using System.Text.Json.Nodes;
using Tasino.App.Backend;
using Tasino.App.Profile;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using Tasino.Platform.Settings;
using Tasino.App.Widgets;

namespace Tasino.App.Shell;

// The home users strip (hot profiles, then the newest, with ad slots between), the remote picture and house-ad
// lists, the device-start record of the local cool-downs, and the player card.
public sealed partial class MainMenuController
{
    public const int MaxAdSlot = 6;
    private const int EmptyStripAdSlots = 5;
    private static readonly string[] HouseAdKeys = ["ADLISTINTER", "ADLISTNATIVE", "ADLISTBANNER", "ADLISTAVATAR", "ADLISTVIDEO", "BANNER", "ADLISTHTML"];

    /// <summary>Refills the users strip; false while no profile data ("newProfiles") has arrived.</summary>
    public bool getUsers()
    {
        var state = AppState;
        // The key occurs twice: the reply's "newProfiles" text is itself parsed into a map, and
        // the list of newest ids sits in that map under the same name.
        if (!state.newProfileDic.TryGetValue(NewProfilesKey, out var newest))
            return false;
        // Without the widgets nothing is drawn, yet the answer is true because it reports that the
        // data arrived; getSystemData passes it on as its own result.
        if (Extras is not { } extras)
            return true;
        var records = new List<PlayerInfo>();
        var now = ServerNowMs;
        foreach (var (id, until) in state.hotProfileDic)
        {
            // Times are compared in milliseconds of the server clock, and an entry ending exactly
            // now is already over.
            if (until - now > 0)
                AddKnown(records, id);
        }
        foreach (var id in newest)
            AddKnown(records, id);

        var strip = extras.UsersRect;
        strip.DestroyChildren();
        // No id could be resolved, so ad slots 1 to 5 fill the strip; with rAD set, AddAdSlot adds
        // none and it stays empty.
        if (records.Count == 0)
        {
            for (var ad = 1; ad <= EmptyStripAdSlots; ad++)
                AddAdSlot(strip, ad);
            extras.usersScroll.HorizontalNormalizedPosition = 0;
            return true;
        }
        // An id that is both hot and newest is in records twice. The set lets only its first tile
        // through, and it is shared by both loops below.
        var drawn = new HashSet<string>(StringComparer.Ordinal);
        var draws = new Random();
        foreach (var record in records)
        {
            if (state.hotProfileDic.ContainsKey(record.ID) && drawn.Add(record.ID))
                strip.AddChild(UserEntry(record, hot: true));
        }
        AddAdSlot(strip, 1);
        var nextAd = 2;
        foreach (var record in records)
        {
            // drawn.Add must stay last, because it marks the id as a side effect and should do so
            // only for a record that passed the other tests.
            if (state.hotProfileDic.ContainsKey(record.ID) || record.A.Length == 0 || !drawn.Add(record.ID))
                continue;
            strip.AddChild(UserEntry(record, hot: false));
            // Two draws in three (1 or 2 out of 0 to 2) put an ad after the tile. Slot 1 is
            // already used, so these count from 2; nextAd may run past MaxAdSlot, where AddAdSlot
            // ignores it, leaving at most five here.
            if (!state.rAD && draws.Next(3) != 0)
                AddAdSlot(strip, nextAd++);
        }
        extras.usersScroll.HorizontalNormalizedPosition = 0;
        return true;
    }

    private void AddKnown(List<PlayerInfo> records, string id)
    {
        var state = AppState;
        // A record already cached wins over the one from the profile data. An id found in neither
        // map is skipped without a tile.
        if (!state.allPlayerInfo.ContainsKey(id) && state.profilesInfoDic.TryGetValue(id, out var info))
            state.allPlayerInfo[id] = info;
        if (state.allPlayerInfo.TryGetValue(id, out var record))
            records.Add(record);
    }

    // an avatar ad tile in the place of a user, as large as a user's picture
    private void AddAdSlot(Node strip, int number)
    {
        if (AppState.rAD || number > MaxAdSlot)
            return;
        var tile = new Rooms.AvatarLoading(190, withName: false);
        strip.AddChild(tile.CreateNode("Ad" + number, Rect.Box(220, 280)));
        tile.setAD(number, false);
    }

    private Node UserEntry(PlayerInfo record, bool hot)
    {
        // Both are assigned inside the initializer below, so the picture view and the click
        // handler can reach them once the tree is built.
        Image avatar;
        Button open;
        var entry = new Node(hot ? "Hot" : "New")
        {
            Rect = Rect.Box(220, 280),
            Behaviours = [open = new Button()],
            Children =
            [
                new Node("Avatar") { Rect = Rect.Box(new System.Numerics.Vector2(0.5f, 0.38f), new System.Numerics.Vector2(190, 190)), Behaviours = [avatar = new Image { Color = Palette.Card, CornerRadius = 95 }] },
                new Node("Name") { Rect = Rect.Row(0.9f, 60), Behaviours = [new Label { Text = record.DN.Length > 0 ? record.DN : record.UN, FontSize = 34, Align = TextAlign.Center, Wrap = false }] },
                new Node(hot ? "HotMark" : "NewMark")
                {
                    Rect = Rect.Box(Anchors.TopStart, new(60, 60)),
                    Behaviours = [new Label { Text = hot ? "🔥" : "✨", FontSize = 44, Align = TextAlign.Center }],
                },
            ],
        };
        avatar.Node.AddBehaviour(new PictureView(avatar) { Storage = Storage }).init(record);
        open.Click += () => EventGuard.Forget(showUserInfo(record.ID), "player card");
        return entry;
    }

    /// <summary>Reads the lobby pictures, the house-ad switches and lists and the home banners from the remote settings.</summary>
    public void getGameHelps()
    {
        var state = AppState;
        if (RemoteSettings.Of(state) is not { } remote)
            return;
        // Guarded on its own, so a failing picture ends this loop but not the reading of the ad
        // lists after it.
        EventGuard.Run(() =>
        {
            foreach (var picture in remote.GetStringArray("LUDO"))
                state.avatarLoaded(picture);
        }, "lobby pictures");
        if (remote.GetArray("OAD") is not null)
            state.otherAd = remote.GetIntArray("OAD");
        foreach (var key in HouseAdKeys)
        {
            // A missing or malformed entry leaves the list set earlier in place.
            if (Rows(remote, key) is not { } rows)
                continue;
            Shuffle(rows);
            SetList(state, key, [.. rows]);
        }
        if (state.rAD)
            return;
        // Only the first cell of each row in these four lists is loaded ahead; the video, HTML and
        // home banner lists are not. An empty row yields null and is passed over.
        foreach (var row in state.adListInterstitial.Concat(state.adListNative).Concat(state.adListBanner).Concat(state.adListAvatar))
        {
            if (row.ElementAtOrDefault(0) is { Length: > 0 } picture)
                state.avatarLoaded(picture);
        }
    }

    /// <summary>An entry read as rows of texts; null when it is missing or is not such a list.</summary>
    private static List<string[]>? Rows(JsonObject remote, string key)
    {
        if (remote.GetArray(key) is not { } array)
            return null;
        var rows = new List<string[]>();
        foreach (var row in array)
        {
            // One row that is not an array rejects the whole entry, so a partly read list is never
            // stored.
            if (row is not JsonArray cells)
                return null;
            var texts = new string[cells.Count];
            // A cell that TryString refuses keeps its JSON text, and a null one becomes empty, so
            // each cell keeps its index: a refused 5 is stored as "5".
            for (var i = 0; i < cells.Count; i++)
                texts[i] = JsonRead.TryString(cells[i], out var text) ? text : cells[i]?.ToJsonString() ?? "";
            rows.Add(texts);
        }
        return rows;
    }

    private static void SetList(GameStorage state, string key, string[][] rows)
    {
        // Each name in HouseAdKeys needs a case here; a key without one would be read and then
        // dropped silently.
        switch (key)
        {
            case "ADLISTINTER": state.adListInterstitial = rows; break;
            case "ADLISTNATIVE": state.adListNative = rows; break;
            case "ADLISTBANNER": state.adListBanner = rows; break;
            case "ADLISTAVATAR": state.adListAvatar = rows; break;
            case "ADLISTVIDEO": state.adListVideo = rows; break;
            case "BANNER": state.ListBanner = rows; break;
            case "ADLISTHTML": state.adListHDML = rows; break;
        }
    }

    /// <summary>
    /// Records when the signed-in user first started the app on this device; a first start or another user starts
    /// the local cool-downs afresh (the server checks each of them again).
    /// </summary>
    public void setDeviceStart()
    {
        if (LocalPrefs is not { } prefs || Session?.Account?.User.Id is not { Length: > 0 } me)
            return;
        var start = prefs.Get(PrefKeys.DeviceStart);
        // A stored 0 counts as no start yet. If one user signs in after another on the same
        // device, the id differs and everything below is reset to now.
        if (start == 0 || prefs.Get(PrefKeys.MyId) != me)
        {
            var now = ServerNowMs;
            prefs.Set(PrefKeys.MyId, me);
            prefs.Set(PrefKeys.DeviceStart, now);
            prefs.Set(PrefKeys.PrivateMessage, "{}");
            prefs.Set(PrefKeys.RewardedAdTime, now);
            prefs.Set(PrefKeys.ReportTime, now);
            start = now;
        }
        AppState.deviceStartTime = start;
        // Fills in a time that is still 0 while the start was kept: with a start of 1000, it
        // becomes 1000 and not the current time. After a reset these two checks normally change
        // nothing.
        if (prefs.Get(PrefKeys.ReportTime) == 0)
            prefs.Set(PrefKeys.ReportTime, start);
        if (prefs.Get(PrefKeys.RewardedAdTime) == 0)
            prefs.Set(PrefKeys.RewardedAdTime, start);
    }

    /// <summary>Opens a player's card: every player seen before, and a new one for VIP users (fetched first).</summary>
    public async Task showUserInfo(string id)
    {
        var state = AppState;
        PlayerInfo? record = null;
        // The order decides who needs VIP: the own card and cached players open for everyone, and
        // only an unknown id reaches the VIP check and the fetch.
        if (id == Session?.Account?.User.Id)
            record = state.myPlayerInfo;
        else if (state.allPlayerInfo.TryGetValue(id, out var known))
            record = known;
        else if (state.isVIP(ProfileTexts.VipProfileAccess, false))
        {
            NotifySink.Loading(true, true);
            try
            {
                record = await getUserInfo(id);
            }
            catch (Exception error)
            {
                // The error stops here, so the loading display is still taken down below; record
                // stays null and no card opens.
                Log.Warn("player card: " + error.Message);
            }
            NotifySink.Loading(false, false);
        }
        if (record is not null && Extras?._userProfileUI is { } card)
        {
            card.Show(false);
            card.Init(record);
        }
    }

    /// <summary>One user's record from the server, kept in the seen players; none when the server knows no such user.</summary>
    public async Task<PlayerInfo?> getUserInfo(string id)
    {
        if (Session is not { client: { } client, session: { } session } host)
            throw new InvalidOperationException("not signed in");
        var users = await client.GetUsersAsync(session, [id]);
        if (users.Count == 0)
            return null;
        if (!host.newSocket && !host.closeSocket)
            host.setOnline();
        var record = PlayerInfo.FromUser(users[0]);
        // Stored under the record's own id, replacing any older entry, so the next showUserInfo
        // for this player finds it without a fetch or a VIP check.
        AppState.allPlayerInfo[record.ID] = record;
        return record;
    }

    /// <summary>Opens the own-profile editor.</summary>
    public void editProfile() => Extras?._profileMenu?.Show(false);
}
