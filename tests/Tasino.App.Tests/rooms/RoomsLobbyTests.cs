/*
 * Drives the rooms lobby inside a headless view whose session answers RPCs from a canned switch,
 * then inspects the recorded calls and event names. The constructor builds the player's storage,
 * wires the lobby to the view's session, layer and notifier, shows it and steps two frames, so a
 * test starts with the menu already open. Tests steer the outcome through CreateReply or by
 * raising the match layer's events, and wait by stepping frames.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Tasino.App.Backend;
using Tasino.App.Rooms;
using Tasino.App.State;
using Tasino.App.Tests.Backend;
using Tasino.Platform.Analytics;

namespace Tasino.App.Tests.Rooms;

/// <summary>The rooms lobby against a fake connection: what it asks the server and what it tells analytics.</summary>
[Collection(ManagerSingletons.Name)]
public sealed class RoomsLobbyTests : IDisposable
{
    private readonly RoomView _view;
    private readonly RecordingEvents _events = new();
    private readonly RoomsMenuUI _lobby;

    public RoomsLobbyTests()
    {
        // The clan's name and its ID differ on purpose of the last test, which checks that the
        // name is what gets sent.
        var me = new PlayerInfo("me", "user_me", "من", "", """{"C":{"N":"شیرها","DN":"","ID":"clan-7"}}""", 0, 0, "", "", "");
        var storage = new GameStorage { myPlayerInfo = me, isMobile = true, myDefaultAvatar = 2, myLevel = 30, myClanId = "clan-7" };
        _view = new RoomView(storage);
        storage.Analytics = new AnalyticsSender(storage, _events, _events);
        _lobby = new RoomsMenuUI { Host = _view.Session, Layer = _view.Layer, Storage = storage, Notify = _view.Notify };
        _view.Ui.Root.AddChild(_lobby.CreateNode());
        // Replies are encoded twice: the payload is a JSON string whose text is itself JSON, so
        // "[]" travels with its quotes. CreateReply is read at each call, so a test may change it
        // after construction. An id not listed gets null.
        _view.Session.Reply = (id, payload) => id switch
        {
            RoomsMenuUI.ListRpc => JsonSerializer.Serialize("[]"),
            RoomsMenuUI.ExistRpc => JsonSerializer.Serialize("""{"Rooms":[],"Clan":[],"ClanRooms":[]}"""),
            MultiplayerManager.CreateRoomRpcId => CreateReply,
            _ => null,
        };
        _lobby.Show(false);
        _view.Ui.Steps(2);
    }

    private string? CreateReply { get; set; } = JsonSerializer.Serialize("room-new");

    public void Dispose() => _view.Dispose();

    /// <summary>
    /// Keeps the two analytics channels in separate lists and stores names only, so a test can tell
    /// which channel received an event but not its parameters.
    /// </summary>
    private sealed class RecordingEvents : IReportAnalytics, ILogAnalytics
    {
        public List<string> Logged { get; } = [];
        public List<string> Reported { get; } = [];
        public void Activate(string apiKey) { }
        public void ReportEvent(string name, string jsonParameters) => Reported.Add(name);
        public void ReportError(string name, string message) { }
        public void ReportUserProfile(IReadOnlyDictionary<string, string> attributes) { }
        public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object?>> parameters) => Logged.Add(name);
    }

    /// <summary>
    /// The digit after CreateRoom is 1 for a public room and 0 for a private one. A reply of "no"
    /// or a null reply must log nothing.
    /// </summary>
    public static TheoryData<string, bool, string?, string[]> Creations => new()
    {
        { "a public room", true, "room-new", ["CreateRoom1"] },
        { "a private room", false, "room-new", ["CreateRoom0"] },
        { "the server is busy", true, "no", [] },
        { "the call fails", true, null, [] },
    };

    [Theory]
    [MemberData(nameof(Creations))]
    public void A_room_made_is_logged_as_CreateRoom_with_its_kind(string @case, bool isPublic, string? reply, string[] logged)
    {
        _view.Storage.VIP = true;
        // A null reply stays null; serializing it would give the text "null", which is an answer
        // and not a failed call.
        CreateReply = reply is null ? null : JsonSerializer.Serialize(reply);
        var ui = _view.Ui;
        ui.Click("RoomsMenuUI/Bottom/CreateRoom");
        if (!isPublic)
            ui.Click("RoomsMenuUI/CreationPanel/Card/PrivateTab");
        else
        {
            ui.Click("RoomsMenuUI/CreationPanel/Card/Name");
            ui.Test.Type("روم تازه");
        }
        ui.Click("RoomsMenuUI/CreationPanel/Card/Done");
        // Both conditions matter: the hidden panel shows the flow ended, the recorded RPC shows
        // the server was really asked. The extra steps leave time for a late event, so the rows
        // expecting none cannot pass too early.
        ui.Until(@case + ": the creation ends", () => !ui.Find("RoomsMenuUI/CreationPanel").ActiveSelf && _view.Session.Rpcs.Any(r => r.Id == MultiplayerManager.CreateRoomRpcId));
        ui.Steps(5);

        // Pairing each side with the case name puts it in the failure message, and joining
        // compares the names by value, as arrays inside a tuple would compare by reference.
        Assert.Equal((@case, string.Join(" ", logged)), (@case, string.Join(" ", _events.Logged)));
        Assert.Empty(_events.Reported);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_lobby_follows_the_match_layer_it_is_handed_before_or_after_it_wakes(bool before)
    {
        var lobby = before ? new RoomsMenuUI { Layer = _view.Layer } : new RoomsMenuUI();
        var node = lobby.CreateNode();
        node.Name = "SecondLobby";
        _view.Ui.Root.AddChild(node);
        _view.Ui.Step();
        // When before is true this assigns the same layer a second time; otherwise the lobby has
        // already been stepped without one. Either way RoomGone must then hide the last room.
        lobby.Layer = _view.Layer;
        lobby._lastRoom!.SetActive(true);

        _view.Layer.RoomGone.Raise("room-old");

        Assert.False(lobby._lastRoom.ActiveSelf);
    }

    [Fact]
    public void The_overview_names_the_clan_by_its_name()
    {
        // the list the menu fetched on showing counts as fresh for 10 s
        _view.Ui.StepSeconds(RoomsMenuUI.FreshSeconds + 1);
        var overview = _lobby.getRoomsList0();
        _view.Ui.Until("the overview", () => overview.IsCompleted);
        // Takes the newest call, because showing the menu has already fetched once.
        var (_, payload) = _view.Session.Rpcs.Last(r => r.Id == RoomsMenuUI.ExistRpc);
        Assert.Equal("شیرها", JsonNode.Parse(payload)!["CID"]!.GetValue<string>());
    }
}
