using System.Text.Json;
using System.Text.Json.Nodes;
using Tasino.App.Backend;
using Tasino.App.Ludo;
using Tasino.App.Profile;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Engine.Screens;
using Code = Tasino.App.Backend.MultiplayerManager.Code;

namespace Tasino.App.Rooms;

/// <summary>
/// The room view, shown under the match host for a State of status 0: the room's header, counts, speaker row,
/// pin, match counter, block layer, game panel, member list and chat. It only draws what the server's room state
/// says and sends the member's intents; the server checks every right again.
/// </summary>
public sealed partial class RoomScript : Screen, IRoomView
{
    public const int WatchdogPasses = 16;
    private const float ToastSeconds = 3;

    public MultiplayerManager? Layer { get; set; }
    public GameStorage? Storage { get; set; }
    public INotifySink? Notify { get; set; }
    /// <summary>The match host whose chat bar, picture upload and voice the room uses, handed over by that host.</summary>
    public GameScript? MatchHost { get; set; }
    /// <summary>Where the watchdog hands a silent room; the match layer's connection unless set.</summary>
    public Action<string>? Disconnect { get; set; }
    /// <summary>How the room is left when the server says so; the match host's clean-up unless set.</summary>
    public Action? LeaveRoom { get; set; }

    private MultiplayerManager? layer => Layer;
    private GameScript? host => MatchHost;
    private GameStorage? storage => Storage ?? Layer?.Storage;
    private INotifySink? notify => Notify ?? Layer?.Notify;

    public PlayerInfo myUser { get; private set; } = new();
    public string matchId { get; private set; } = "";
    /// <summary>The room's state as the last room state left it; the view draws from it.</summary>
    public RoomModel Model { get; } = new();

    public PlayerInfo? admin => Model.admin.Value;
    public int max { get => Model.max.Value; set => Model.max.Value = value; }
    public Dictionary<string, PlayerInfo> members => Model.members.Value;
    public Dictionary<string, PlayerInfo> allMembers { get => Model.allMembers.Value; set => Model.allMembers.Value = value; }
    public int memberNum => Model.memberNum.Value;
    public List<string> speakers => Model.speakers.Value;
    public RoomGame game => Model.game.Value;
    public List<string> gamers => Model.gamers.Value;
    public string gameId => Model.gameId.Value;
    public string[] sendState => Model.sendState.Value;
    public List<string> Block { get => Model.Block.Value; set => Model.Block.Value = value; }
    public bool isAdmin => Model.isAdmin.Value;
    public bool pRoom => Model.pRoom.Value;
    public string pin => Model.pin.Value;
    public bool block => Model.block.Value;
    public int matchNum => Model.matchNum.Value;
    public bool ACG => Model.ACG.Value;
    public Dictionary<string, int> OP => Model.OP.Value;

    public int disconnectTimeLeft = WatchdogPasses;
    public int roomId;
    public string roomName = "";
    public int roomScore;
    public Dictionary<string, string[]> chats = [];

    /// <summary>What the last room state changed in the model.</summary>
    public RoomChange LastChange { get; private set; }

    /// <summary>The last drawing, for what the widgets cannot tell.</summary>
    public RoomPanel Panel { get; private set; } = new();

    private bool _subscribed;

    public Behaviour View => this;

    /// <summary>The room view the match host opens: made under the frame it names, handed what the host holds.</summary>
    public static IRoomView Open(GameScript host, MultiplayerManager? layer, Node? frame, Func<string?, bool, Task<bool>>? readMatchStorage)
    {
        var room = new RoomScript();
        frame?.AddChild(room.CreateNode());
        room.Layer = layer;
        room.Notify = host.Notify;
        room.MatchHost = host;
        room.ReportDialog = host.ReportDialog;
        room.ReadMatchStorage = readMatchStorage;
        return room;
    }

    /// <summary>
    /// This view is the clan-room view inside the clans menu, beside the host's own view of the same room: it draws
    /// every message too, but leaves what reaches the server or the player once (joining a game, giving up the
    /// microphone, the points toast) to the host's view.
    /// </summary>
    public bool IsClanView { get; private set; }

    /// <summary>Builds the view from the state text of the room <paramref name="mID"/>; a clan room is never the last room.</summary>
    public void roomInit(string s, string mID, bool clan)
    {
        var state = Begin(s, "roomInit ");
        roomId = state.roomId;
        _roomIDText.Text = roomId != 0 ? Number(roomId) : clan ? RoomsTexts.ClanRoomNumber : RoomsTexts.NoRoomNumber;
        Finish(state, mID);
        if (!clan && layer is { } l)
        {
            l.Marks.lastRoomID = matchId;
            RoomsMenuUI.Instance?._lastRoom?.SetActive(true);
        }
    }

    /// <summary>The clan-room view of the room <paramref name="mID"/>: no invitations, no report, never the last room.</summary>
    public void roomClanInit(string s, string mID)
    {
        IsClanView = true;
        var state = Begin(s, "roomClanInit ");
        roomId = state.roomId;
        _roomIDText.Text = roomId != 0 ? Number(roomId) : RoomsTexts.ClanRoomNumber;
        _InvitationButton.SetActive(false);
        Finish(state, mID);
    }

    private static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // the steps both views take first: subscriptions, the watchdog, then the state read, its phrases, manager and name
    private RoomStateData Begin(string s, string errorGroup)
    {
        myUser = storage?.myPlayerInfo ?? new PlayerInfo();
        BindModel();
        disconnectTimeLeft = WatchdogPasses;
        lissenEvent();
        StartRoutine(nameof(online), online());
        RoomStateData state;
        try
        {
            state = RoomStateData.Parse(s);
        }
        catch (JsonException error)
        {
            storage?.Analytics?.ReportError(errorGroup, error.Message);
            Toast(RoomsTexts.SomethingWrong);
            state = RoomStateData.Empty;
        }
        chats = state.chats;
        _adminAvatar.init(state.admin);
        roomName = state.roomName;
        _roomNameText.Text = roomName;
        return state;
    }

    private void Finish(RoomStateData state, string mID)
    {
        matchId = mID;
        commutingClicked(false);
        changeState(state, false);
        setOldChat(state.oldChat, state.oldChatInfo);
    }

    private void lissenEvent()
    {
        if (_subscribed || layer is not { } l)
            return;
        foreach (var (code, handler) in Handlers())
            l.Subscribe(code, handler);
        l.onMessage += Receive;
        _subscribed = true;
    }

    private (Code, Action<MultiplayerMessage>)[] Handlers() =>
    [
        (Code.RoomState, ReceivedRoomState), (Code.Members, ReceivedAllMembers), (Code.Notify, ReceivedNotify),
        (Code.Chat, ReceivedChat), (Code.Leave, ReceivedLeave), (Code.RoomScore, ReceivedRoomScore), (Code.JoinGame, ReceivedJoinGame),
        (Code.Invitation, ReceivedInvitation),
    ];

    protected override void OnDestroy()
    {
        if (_subscribed && layer is { } l)
        {
            foreach (var (code, handler) in Handlers())
                l.Unsubscribe(code, handler);
            l.onMessage -= Receive;
        }
        if (roomScore > 0 && !IsClanView)
        {
            layer?.BoardStale.Raise("RG");
            Toast(string.Format(RoomsTexts.RoomPoints, roomScore));
        }
    }

    /// <summary>Every match message of the room: the connection is alive.</summary>
    public void Receive(MultiplayerMessage message)
    {
        disconnectTimeLeft = WatchdogPasses;
        notify?.Loading(false, false);
    }

    /// <summary>Once a second: the manager's buttons, then the watchdog, which hands a silent room to the reconnect.</summary>
    public System.Collections.IEnumerator online()
    {
        while (true)
        {
            yield return new WaitForSeconds(1);
            try
            {
                _endMatchButton.SetActive(storage?.Admin() == true);
                SocialPass();
                if (disconnectTimeLeft >= 1)
                    disconnectTimeLeft--;
                else
                    (Disconnect ?? (x => Layer?.Host?.Disconnect(x)))("RoomScript");
            }
            catch (Exception error)
            {
                Log.Error("room watchdog pass failed", error);
            }
        }
    }

    public void ReceivedNotify(MultiplayerMessage message) => disconnectTimeLeft = WatchdogPasses;

    public void ReceivedLeave(MultiplayerMessage message)
    {
        disconnectTimeLeft = WatchdogPasses;
        (LeaveRoom ?? (() => MatchHost?.destroyAllMatch(false, true, true, false)))();
    }

    /// <summary>The server starts the room's game: its players join it; the others stay in the room.</summary>
    public void ReceivedJoinGame(MultiplayerMessage message)
    {
        RoomStateData state;
        try
        {
            state = RoomStateData.ParseDoubled(message.json);
        }
        catch (JsonException)
        {
            return;
        }
        if (IsClanView || state.gamers?.Contains(myUser.ID) != true || layer is not { } l)
            return;
        l.Marks.matchIdRejoin = state.gameID;
        l.Marks.lastMatchID = state.gameID;
        EventGuard.Forget(l.JoinMatchAsync(state.gameID, MultiplayerManager.JoinGame), "room game join");
    }

    /// <summary>Room points, counted as the server credits them: 1, 2 more with VIP, 1 more for the manager.</summary>
    public void ReceivedRoomScore(MultiplayerMessage message)
    {
        roomScore += 1 + (storage?.VIP == true ? 2 : 0) + (admin is { } a && a.ID == myUser.ID ? 1 : 0);
    }

    public void ReceivedRoomState(MultiplayerMessage message)
    {
        disconnectTimeLeft = WatchdogPasses;
        RoomStateData state;
        try
        {
            state = RoomStateData.ParseDoubled(message.json);
        }
        catch (Exception error) when (error is JsonException or ArgumentException)
        {
            return;
        }
        try
        {
            changeState(state, true);
        }
        catch (Exception error)
        {
            Log.Error("room state drawing failed", error);
        }
    }

    /// <summary>Copies the state's fields, then draws the panel the state gives this member.</summary>
    public void changeState(RoomStateData state, bool serverMessage)
    {
        LastChange = Model.Apply(state);
        foreach (var record in state.members.Values.Concat(state.newMembers))
        {
            if (record.ID == myUser.ID && record.UN.Length > 0)
                myUser.UN = record.UN;
            if (storage is { } st && record.ID.Length > 0)
                st.allPlayerInfo[record.ID] = record;
        }
        var panel = RoomPanel.From(state, speakers, Block, gamers, myUser, storage?.VIP == true, commuting, serverMessage, FindPlayer);
        Draw(panel);
        if (panel.GiveUpSpeaking && !IsClanView)
        {
            notify?.Loading(true, true);
            layer?.Send(Code.VoiceRequest, "");
        }
    }

    private PlayerInfo? FindPlayer(string userName) =>
        storage?.allPlayerInfo.Values.FirstOrDefault(p => p.UN == userName);

    private void Toast(string text) => notify?.setNotify(text, ToastSeconds, NotifyColor.White, false);

    private bool IsManager => admin is { } a && a.ID == myUser.ID;

    internal static JsonObject Payload(params (string Key, JsonNode? Value)[] entries) =>
        new(entries.Select(e => KeyValuePair.Create(e.Key, e.Value)));
}
