/*
 * Shows the rooms lobby and turns backend room lists into rows. Build makes the node tree and
 * wires the buttons; Show resets the screen and starts a fetch. The fetching methods go through
 * ListAsync or CallAsync, keep public and own rooms in separate caches, and pass the result to
 * OnRoomListFound, which builds the rows with Rows. The flags update and updateMyRooms decide
 * whether a cache is reused or the backend is asked again. Creating, rejoining and entering rooms
 * are handed to the match layer, so without a layer these actions end early.
 */
using System.Text.Json;
using Tasino.App.Backend;
using Tasino.App.Ludo;
using Tasino.App.Shop;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Engine.Widgets;
using static Tasino.App.Widgets.AppWidgets;
using Tasino.App.Widgets;

namespace Tasino.App.Rooms;

/// <summary>One place of the room list: a room, or an ad slot with its position.</summary>
public sealed record RoomListItem(RoomDic1? Room, int AdPosition = 0, int T = 0);

/// <summary>
/// The rooms lobby (menu 4 of the bottom bar): the live rooms, VIP search, own rooms, room creation and the way
/// back into the last room. Room data comes from "GetRoomsList" and "GetRoomsExist", both a JSON string holding the JSON.
/// </summary>
public sealed partial class RoomsMenuUI : Menu
{
    /// <summary>
    /// The payload picks the list: "{}" asks for the public one, "RID" carries a search text and
    /// "MY" the own user name.
    /// </summary>
    public const string ListRpc = "GetRoomsList";
    /// <summary>
    /// Answers with an object of named room lists, of which "Clan", "ClanRooms" and "Rooms" are
    /// read; the own clan goes along as "CID" when there is one.
    /// </summary>
    public const string ExistRpc = "GetRoomsExist";
    /// <summary>
    /// The kind digit is appended when sending, so a public room is counted as "CreateRoom1" and a
    /// private one as "CreateRoom0".
    /// </summary>
    public const string CreatedEvent = "CreateRoom";
    public const float FreshSeconds = 10;
    private const float ToastSeconds = 3;
    private const int AdEvery = 5;
    public const int MinName = 3;
    /// <summary>
    /// Lower than the name field's limit of 32, so a 20-character name can be typed and is then
    /// refused by NameRefusal with a message.
    /// </summary>
    public const int MaxName = 15;
    private static readonly string[] AppNames = ["تاسینو", "tasino", "Tasino"];

    public static RoomsMenuUI? Instance => Live<RoomsMenuUI>.Instance;

    public IBackendSessionHost? Host { get; set; }
    /// <summary>The match layer, handed over by the home hub; the lobby follows its news from then on.</summary>
    public MultiplayerManager? Layer { get => _layer.Value; set => _layer.Set(value); }

    private readonly HandedOver<MultiplayerManager> _layer;

    /// <summary>
    /// Follow is an instance method, which a field initialiser may not use, so the holder is made
    /// in the constructor.
    /// </summary>
    public RoomsMenuUI() => _layer = new(Follow);

    // the lobby follows the match layer's news: the last room gone, a gone match while it is shown
    private void Follow(MultiplayerManager l)
    {
        // The listener stays bound to the layer it was made for; the reference check drops news
        // from a layer that has since been replaced.
        l.RoomGone.Listen(this, _ => { if (ReferenceEquals(Layer, l)) hideLastRoom(); });
        // The reload is forced because a list still counted as fresh could go on showing the match
        // that has just gone.
        l.MatchGone.Listen(this, _ => { if (ReferenceEquals(Layer, l) && l.Marks.menuTitle == MultiplayerManager.RoomMenuTitle) getRoomsList(true); });
    }
    public GameStorage? Storage { get; set; }
    public INotifySink? Notify { get; set; }

    /// <summary>
    /// A value set directly on the lobby wins over the layer's. With neither the result is null, so
    /// callers need a null path; the same holds for storage and notify below.
    /// </summary>
    private IBackendSessionHost? host => Host ?? Layer?.Host;
    private MultiplayerManager? layer => Layer;
    private GameStorage? storage => Storage ?? Layer?.Storage;
    private INotifySink? notify => Notify ?? Layer?.Notify;

    /// <summary>
    /// Null until a list has arrived. A failed list call leaves the earlier rooms in place, while
    /// getRoomsList0 replaces them with the "Rooms" part of its overview.
    /// </summary>
    public List<RoomDic1>? roomList;
    public List<RoomDic1>? myRoomList;
    public Dictionary<string, List<RoomDic1>>? roomsExist;
    /// <summary>
    /// While true, roomList is reused without a call. The lobby and the home screen's getRoomsList0
    /// share this flag, so a fetch by one spares the other its own.
    /// </summary>
    public bool update;
    /// <summary>
    /// The same switch for myRoomList, kept apart so that fetching the public list doesn't make the
    /// own rooms count as fresh.
    /// </summary>
    public bool updateMyRooms;
    /// <summary>
    /// True creates a public room (kind 1), false a private one (kind 0). Change it through
    /// SetMode, which keeps the tabs and the name field in step.
    /// </summary>
    public bool _roomMode = true;
    public string? roomID;

    /// <summary>Declared for a member-row screen that does not exist yet; nothing fills them.</summary>
    public readonly List<RoomUserEntry> _roomMembers = [];
    public RoomUserEntry? _selectedMember;

    /// <summary>
    /// Null before Build has run, and the layer's news may call hideLastRoom that early, hence the
    /// null checks where it is used.
    /// </summary>
    public Node? _lastRoom;
    private ListView<RoomListItem> _roomSearchList = null!;
    // the public rooms list keeps every ad line's slot, however far down
    private readonly ListAdSlots _roomAds = new() { Force = true };
    /// <summary>
    /// Like the other widget fields here, filled while Build assembles its tree; using one earlier
    /// fails on null.
    /// </summary>
    private InputField _roomSearchInput = null!;
    private Node _closeButtomPanel = null!, _myRooms = null!, _createRoomButton = null!, _roomCreationPanel = null!;
    private InputField _roomNameInput = null!;
    private Button _PublicRoomButton = null!, _PrivateRoomButton = null!;

    /// <summary>
    /// Ad slots count as rows here, so this can be longer than the list of rooms.
    /// </summary>
    public IReadOnlyList<RoomListItem> ShownRows => _roomSearchList.Items;

    protected override IEnumerable<Node> Build()
    {
        // The button helper hands each button back through an out parameter, so clicks can be
        // wired once the whole tree exists.
        Button search, mine, refresh, create, last, back, done, close;
        Node[] tree =
        [
            new Node("Search")
            {
                Rect = Rect.FromStart(32, 200, 1016, 84),
                Children =
                [
                    new Node("Input")
                    {
                        Rect = Rect.Band(new(0.28f, 0), new(1, 1)),
                        Behaviours = [new Image { Color = Palette.Card, CornerRadius = 30 }, _roomSearchInput = new InputField { Placeholder = RoomsTexts.SearchHint, CharacterLimit = 32 }],
                    },
                    Button("SearchButton", RoomsTexts.Search, Palette.ButtonColor, Rect.Band(new(0, 0), new(0.25f, 1)), out search, size: 40),
                ],
            },
            new Node("List")
            {
                Rect = Rect.Band(new(0.02f, 0.25f), new(0.98f, 0.88f)),
                Behaviours = [_roomSearchList = new ListView<RoomListItem>(RoomRow) { RowHeight = 200, Spacing = 16 }],
            },
            new Node("Bottom")
            {
                Rect = Rect.Band(new(0.02f, 0.9f), new(0.98f, 0.985f)),
                Children =
                [
                    _createRoomButton = Button("CreateRoom", RoomsTexts.CreateRoom, Palette.ButtonColor, Rect.Band(new(0.75f, 0), new(1, 1)).Shrunk(6), out create, size: 40),
                    _myRooms = Button("MyRooms", RoomsTexts.MyRooms, Palette.Card, Rect.Band(new(0.5f, 0), new(0.75f, 1)).Shrunk(6), out mine, size: 40),
                    Button("Refresh", RoomsTexts.Refresh, Palette.Card, Rect.Band(new(0.25f, 0), new(0.5f, 1)).Shrunk(6), out refresh, size: 40),
                    _lastRoom = Button("LastRoom", RoomsTexts.LastRoom, Palette.Card, Rect.Band(new(0, 0), new(0.25f, 1)).Shrunk(6), out last, active: false, size: 40),
                    _closeButtomPanel = Button("CloseResults", RoomsTexts.BackToList, Palette.Card, Rect.Band(new(0.5f, 0), new(1, 1)).Shrunk(6), out back, active: false, size: 40),
                ],
            },
            _roomCreationPanel = new Node("CreationPanel")
            {
                Rect = Rect.Stretch, Active = false,
                Behaviours = [new Image { Color = Palette.Shade }],
                Children =
                [
                    new Node("Card")
                    {
                        Rect = Rect.Band(new(0.06f, 0.3f), new(0.94f, 0.66f)),
                        Behaviours = [new Image { Color = Palette.Card, CornerRadius = 40 }],
                        Children =
                        [
                            Button("PublicTab", RoomsTexts.PublicTab, Palette.ButtonColor, Rect.Band(new(0.52f, 0.06f), new(0.94f, 0.24f)), out _PublicRoomButton, size: 44),
                            Button("PrivateTab", RoomsTexts.PrivateTab, Palette.ButtonColor, Rect.Band(new(0.06f, 0.06f), new(0.48f, 0.24f)), out _PrivateRoomButton, size: 44),
                            new Node("Name")
                            {
                                Rect = Rect.Band(new(0.06f, 0.32f), new(0.94f, 0.56f)),
                                Behaviours = [new Image { Color = Palette.Background, CornerRadius = 30 }, _roomNameInput = new InputField { Placeholder = RoomsTexts.RoomNameHint, CharacterLimit = 32 }],
                            },
                            Button("Done", RoomsTexts.Create, Palette.ButtonColor, Rect.Band(new(0.52f, 0.68f), new(0.94f, 0.92f)), out done),
                            Button("Close", RoomsTexts.Close, Palette.Background, Rect.Band(new(0.06f, 0.68f), new(0.48f, 0.92f)), out close, back: true),
                        ],
                    },
                ],
            },
        ];
        // Click handlers can't be awaited, so the asynchronous actions go to EventGuard.Forget
        // with a label naming the action.
        create.Click += createRoomClicked;
        _PublicRoomButton.Click += () => SetMode(true);
        _PrivateRoomButton.Click += () => SetMode(false);
        done.Click += () => EventGuard.Forget(createRoomDone(), "room creation");
        close.Click += createRoomClose;
        back.Click += BackToList;
        last.Click += () => EventGuard.Forget(readMatchStorage(), "last room");
        mine.Click += () => EventGuard.Forget(SearchMYRoom(), "own rooms");
        refresh.Click += () => getRoomsList(false);
        search.Click += () => EventGuard.Forget(SearchRoom(), "room search");
        _roomSearchInput.Submit += _ => EventGuard.Forget(SearchRoom(), "room search");
        return tree;
    }

    /// <summary>
    /// Claims the Live slot that Instance reads, then wakes the layer holder, whose callback is
    /// Follow.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        Live<RoomsMenuUI>.Claim(this);
        _layer.Wake();
    }

    /// <summary>
    /// Brings the lobby back to its starting state each time it opens: public mode, empty search,
    /// no result view. The fetch is only started here, so rows from before can stay visible until
    /// it ends. The last-room button needs a recorded room ID; without a layer the ID reads as null
    /// and the button stays hidden.
    /// </summary>
    public override void Show(bool isMuteButtonClick = false)
    {
        base.Show(isMuteButtonClick);
        getRoomsList(false);
        _lastRoom?.SetActive(!string.IsNullOrEmpty(layer?.Marks.lastRoomID));
        _roomSearchInput.SetTextWithoutNotify("");
        SetMode(true);
        ResultsMode(false);
    }

    public void hideLastRoom() => _lastRoom?.SetActive(false);

    /// <summary>Fetches or reuses the public list and shows it; started without waiting.</summary>
    public void getRoomsList(bool force) => EventGuard.Forget(GetRoomsListAsync(force), "room list");

    public async Task GetRoomsListAsync(bool force)
    {
        ResultsMode(false);
        notify?.Loading(true, true);
        try
        {
            // Asks the backend when forced, when the list is no longer fresh, or for an admin,
            // whose view is never served from the cache.
            if (force || !update || storage?.Admin() == true)
            {
                // Null means the call or the reading failed, and the old list is kept; an empty
                // list is a valid answer and replaces it.
                if (await ListAsync("{}") is { } list)
                    roomList = list;
                // Runs after a failed call too, so the next unforced opening within the fresh
                // period shows the kept list instead of calling again.
                StartFresh(() => update = true, () => update = false);
            }
            OnRoomListFound(roomList ?? []);
        }
        finally
        {
            // In a finally block, so the loading sign also goes away when the fetch throws.
            notify?.Loading(false, false);
        }
    }

    /// <summary>For the home screen's red marks: the own clan's rooms, clan rooms, public rooms with people in them.</summary>
    public async Task<bool[]> getRoomsList0()
    {
        // Fills the same cache as the lobby's list, so opening the lobby soon after the home
        // screen needs no second call.
        if (!update || storage?.Admin() == true)
        {
            var clan = ClanName();
            // Building the payload as a JsonObject escapes quotes and other special characters in
            // the clan's name.
            var payload = string.IsNullOrEmpty(clan) ? "{}" : new System.Text.Json.Nodes.JsonObject { ["CID"] = clan }.ToJsonString();
            // An entry that isn't an array becomes an empty list and elements that aren't objects
            // are skipped. If the call fails, the previous overview stays.
            if (await CallAsync(ExistRpc, payload) is { } text && JsonRead.ParseObject(text) is { } overview)
                roomsExist = overview.ToDictionary(e => e.Key, e => (e.Value as System.Text.Json.Nodes.JsonArray ?? []).OfType<System.Text.Json.Nodes.JsonObject>().Select(RoomDic1.FromJson).ToList());
            // Null when no overview has ever arrived or it has no "Rooms" entry; the check below
            // then throws instead of reporting empty marks.
            roomList = roomsExist?.GetValueOrDefault("Rooms");
            StartFresh(() => update = true, () => update = false);
        }
        // A missing list counts as having nobody in it. Sizes 0, 0, 3 give true; 0, 0 give false.
        bool Live(List<RoomDic1>? rooms) => rooms?.Any(r => r.size != 0) ?? false;
        if (roomList is null)
            throw new InvalidOperationException("no rooms overview");
        return [Live(roomsExist?.GetValueOrDefault("Clan")), Live(roomsExist?.GetValueOrDefault("ClanRooms")), Live(roomList)];
    }

    /// <summary>The own clan's name, as the account's metadata records it; empty without a clan.</summary>
    private string ClanName() => storage?.myPlayerInfo?.ReadMetadata().C?.N ?? "";

    /// <summary>Replaces the rows by the list, with its ad slots.</summary>
    public void OnRoomListFound(IReadOnlyList<RoomDic1> list)
    {
        // An empty name stands in until the account is loaded.
        var own = storage?.myPlayerInfo?.UN ?? "";
        _roomSearchList.SetItems(Rows(list, own, storage?.Admin() == true, storage?.rAD == true));
        _roomSearchList.Scroll.VerticalNormalizedPosition = 1;
    }

    /// <summary>
    /// The rows of a list: an ad first, then the rooms in order with an ad after every fifth row (ads counted); empty
    /// rooms only for their owner and admins.
    /// </summary>
    public static List<RoomListItem> Rows(IReadOnlyList<RoomDic1> list, string ownUserName, bool admin, bool adsRemoved)
    {
        // With ads, twelve visible rooms give ad 1, rooms 1 to 4, ad 2, rooms 5 to 8, ad 3, rooms
        // 9 to 12, ad 4: four rooms between ads, since the ad is the fifth row. An empty list
        // still gives one ad row.
        var rows = new List<RoomListItem>();
        // Numbers the ads from 1 in order of appearance; room rows keep position 0.
        var ad = 1;
        if (!adsRemoved)
            rows.Add(new RoomListItem(null, ad++));
        foreach (var room in list)
        {
            // The label is JSON text. If it can't be read, the room gets an empty owner name
            // instead of stopping the whole list.
            var label = JsonRead.ParseObject(room.label);
            // Travels with the row to Join, where −1 means a game being played.
            var t = label.GetInt("T");
            var owner = label is null ? "" : RoomRowView.OwnerOf(label);
            // A skipped room adds no row, so hidden rooms don't shift the spacing of the ads.
            if (room.size <= 0 && owner != ownUserName && !admin)
                continue;
            rows.Add(new RoomListItem(room, 0, t));
            if (rows.Count % AdEvery == 0 && !adsRemoved)
                rows.Add(new RoomListItem(null, ad++));
        }
        return rows;
    }

    public async Task SearchRoom()
    {
        var text = _roomSearchInput.Text.Trim();
        // The empty check comes first, so a blank search never reaches the VIP check. Without
        // storage the check yields null, which counts as refused.
        if (text.Length == 0 || storage?.isVIP(RoomsTexts.SearchAction, true) != true)
        {
            _roomSearchInput.SetTextWithoutNotify("");
            return;
        }
        notify?.Loading(true, true);
        try
        {
            var found = await ListAsync(new System.Text.Json.Nodes.JsonObject { ["RID"] = text }.ToJsonString());
            // A failed call leaves the current view as it is; an empty answer still opens the
            // result view, so the way back is shown along with the message.
            if (found is not null)
            {
                ResultsMode(true);
                if (found.Count == 0)
                    Toast(RoomsTexts.NothingFound);
                // The results are not stored in roomList, which is what lets BackToList restore
                // the public rooms.
                OnRoomListFound(found);
            }
            else
            {
                Toast(RoomsTexts.NothingFound);
            }
        }
        finally
        {
            notify?.Loading(false, false);
            _roomSearchInput.SetTextWithoutNotify("");
        }
    }

    public async Task SearchMYRoom()
    {
        notify?.Loading(true, true);
        try
        {
            // Neither forcing nor admin rights bypass this cache; only the end of the fresh period
            // does.
            if (!updateMyRooms)
            {
                var own = storage?.myPlayerInfo?.UN ?? "";
                if (await ListAsync(new System.Text.Json.Nodes.JsonObject { ["MY"] = own }.ToJsonString()) is { } list)
                    myRoomList = list;
                StartFresh(() => updateMyRooms = true, () => updateMyRooms = false);
            }
            // Null means that no fetch has succeeded so far. An empty list goes the other way and
            // opens the result view.
            if (myRoomList is null)
            {
                Toast(RoomsTexts.NothingFound);
            }
            else
            {
                ResultsMode(true);
                OnRoomListFound(myRoomList);
            }
        }
        finally
        {
            _roomSearchInput.SetTextWithoutNotify("");
            notify?.Loading(false, false);
        }
    }

    /// <summary>
    /// Redraws from the cache without a call, however old it is; a null cache gives an empty list.
    /// </summary>
    private void BackToList()
    {
        ResultsMode(false);
        OnRoomListFound(roomList ?? []);
    }

    public void createRoomClicked()
    {
        // Both account checks are skipped while there is no storage. The profile check runs only
        // if the level check lets the player through.
        if (storage is { } s && (s.isLevelLimit(0) || !s.isProfile(RoomsTexts.CreateRoom)))
            return;
        SetMode(true);
        _roomCreationPanel.SetActive(true);
    }

    public void createRoomClose() => _roomCreationPanel.SetActive(false);

    public async Task createRoomDone()
    {
        try
        {
            var kind = _roomMode ? 1 : 0;
            // Private rooms need a positive VIP answer, so missing storage refuses them, whereas
            // the limit check further down lets missing storage pass.
            if (!_roomMode && storage?.isVIP(RoomsTexts.PrivateRoomAction, true) != true)
                return;
            var name = _roomNameInput.Text;
            // The fixed name of a private room goes through this check as well, so it has to
            // satisfy the same rules.
            if (NameRefusal(name) is { } refusal)
            {
                Toast(refusal);
                return;
            }
            if (storage?.isLimit("room", RoomsTexts.NewRoomAction) == true || layer is not { } l)
                return;
            // Taken before the call, because CreateRoomAsync can return the match the player was
            // already in; comparing IDs tells the two apart.
            var before = l.matchId;
            // the event counts rooms made, so a refused or failed creation (still in the match before) sends none
            if (await l.CreateRoomAsync(name, kind) is { } made && made.MatchId != before)
                storage?.Analytics?.Send(CreatedEvent + kind, AnalyticsTargets.Second);
        }
        finally
        {
            // Reached on refusals too: a name that is too short shows its message, and the panel
            // closes with the field emptied.
            _roomNameInput.SetTextWithoutNotify("");
            _roomCreationPanel.SetActive(false);
        }
    }

    /// <summary>The lobby's name rules: 3 to 15 characters (UTF-16 units), without the app's name in its three spellings.</summary>
    public static string? NameRefusal(string name) =>
        name.Length is < MinName or > MaxName ? RoomsTexts.NameLength
        : AppNames.Any(n => name.Contains(n, StringComparison.Ordinal)) ? RoomsTexts.NoAppName
        : null;

    public async Task readMatchStorage()
    {
        // With no room to return to, the button removes itself instead of attempting a join.
        if (layer is not { } l || string.IsNullOrEmpty(l.Marks.lastRoomID))
        {
            hideLastRoom();
            return;
        }
        await l.JoinMatchAsync(l.Marks.lastRoomID, MultiplayerManager.JoinRoom);
    }

    /// <summary>Entering from a row: a room with the room-entry checks, a game being played (T −1) without them.</summary>
    public void Join(string matchId, int t)
    {
        // Only an explicit false stops the join; when there is no GameScript instance the
        // comparison with null isn't true and entry goes on.
        if (GameScript.Instance?.checkMicrophonePermission() == false || layer is not { } l)
            return;
        // Recorded before the join starts, so it names the room asked for even if the join fails.
        roomID = matchId;
        EventGuard.Forget(l.JoinMatchAsync(matchId, t == -1 ? MultiplayerManager.JoinGame : MultiplayerManager.JoinRoom), "room join");
    }

    /// <summary>
    /// The chosen tab's button is disabled so it can't be pressed again. Private mode fills in a
    /// fixed name and locks the field; public mode empties and unlocks it.
    /// </summary>
    private void SetMode(bool isPublic)
    {
        _roomMode = isPublic;
        _roomNameInput.Interactable = isPublic;
        _roomNameInput.SetTextWithoutNotify(isPublic ? "" : RoomsTexts.PrivateRoomName);
        _PublicRoomButton.Interactable = !isPublic;
        _PrivateRoomButton.Interactable = isPublic;
    }

    /// <summary>
    /// The back button covers the right half of the bottom bar, the place of the create and
    /// own-rooms buttons, so the two sets must never be active together.
    /// </summary>
    private void ResultsMode(bool results)
    {
        _closeButtomPanel.SetActive(results);
        _myRooms.SetActive(!results);
        _createRoomButton.SetActive(!results);
    }

    /// <summary>
    /// The array check keeps failure apart from emptiness: "[]" gives an empty list, while text
    /// that isn't an array gives null.
    /// </summary>
    private async Task<List<RoomDic1>?> ListAsync(string payload) =>
        await CallAsync(ListRpc, payload) is { } text && JsonRead.ParseArray(text) is not null ? RoomDic1.ListFromJson(text) : null;

    /// <summary>The reply's JSON string, opened; null when the call or the reading failed.</summary>
    private async Task<string?> CallAsync(string rpc, string payload)
    {
        if (host is not { } h)
            return null;
        try
        {
            // The reply is a JSON string whose content is JSON again, so "\"[]\"" opens to "[]".
            // Only JSON errors become null; other exceptions pass to the caller.
            return await h.SendRPC(rpc, payload) is { } reply ? JsonSerializer.Deserialize<string>(reply) : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>A list counts as fresh for 10 seconds after each fetch; every fetch runs its own timer.</summary>
    private void StartFresh(Action on, Action off)
    {
        // Timers aren't cancelled: after a fetch at 0 seconds and a forced one at 6, the first
        // timer ends the freshness at 10.
        on();
        StartRoutine(Fresh(off));
    }

    private static System.Collections.IEnumerator Fresh(Action off)
    {
        yield return new WaitForSeconds(FreshSeconds);
        off();
    }

    /// <summary>
    /// Without a notify sink the message is dropped silently.
    /// </summary>
    private void Toast(string text) => notify?.setNotify(text, ToastSeconds, NotifyColor.White, false);

    /// <summary>
    /// Makes one reusable row: the node is built once, and the callback fills it again for
    /// whichever item it is given, room or ad.
    /// </summary>
    private ListRow<RoomListItem> RoomRow()
    {
        var result = new RoomSearchResult();
        var row = result.CreateNode();
        return new ListRow<RoomListItem>(row, item =>
        {
            // Comes before the filling, so a row that was switched off for an earlier item shows
            // again.
            result.Node.SetActive(true);
            if (item.Room is { } room)
                result.SetRoom(room.matchId, room.label, room.size, id => Join(id, item.T), storage);
            else
                result.SetAd(item.AdPosition, _roomAds, _roomSearchList.Items);
        });
    }
}
