using System.Text.Json;
using Tasino.App.Backend;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Engine.Widgets;
using Tasino.Platform.Device;
using Tasino.Protocol.Realtime;
using Code = Tasino.App.Backend.MultiplayerManager.Code;
using Tasino.App.Voice;
using Tasino.App.Widgets;

namespace Tasino.App.Ludo;

/// <summary>
/// The match host: the panel of the home scene under which the lobby, a room or the Ludo board is shown. Every
/// State message replaces the view with the one its status names; every way out ends in <see cref="destroyAllMatch"/>.
/// </summary>
public partial class GameScript : Menu, IMicrophoneGate
{
    private const float MicrophoneToastSeconds = 3f;
    private const float NotifyToastSeconds = 2f;
    private const float LeaveToastSeconds = 3f;

    public static GameScript? Instance => Live<GameScript>.Instance;

    public override string Name => "GameScript";

    // state
    public string matchID = "";
    public bool Room;
    public bool Clan;
    public bool viewer;
    public bool block;
    public bool Chat;
    public bool commuting = true;
    public bool speaker = true;
    public bool microphone;
    public List<string> playerSpeaking = [];
    public List<string> allowSpeakers = [];

    public event Action<List<string>>? playerSpeakingList;
    public event Action<bool>? onGamePLayersSelect;
    public event Action? OnCommutingDestroy;

    /// <summary>The room's commuting notices are switched off: their chat lines go.</summary>
    public void destroyServerMessages() => OnCommutingDestroy?.Invoke();

    /// <summary>A room game's player selection starts or ends.</summary>
    public void onGamePLayersSelectAction(bool b) => onGamePLayersSelect?.Invoke(b);

    /// <summary>Where the match views live; their children are removed on clean-up.</summary>
    public Node? matchContainer;

    /// <summary>
    /// The clan-room frame, placed in the clans menu and handed over by the home screen: a member's clan room is
    /// worked in there while the host itself stays hidden.
    /// </summary>
    public Node? clanRoomContainer { get; set; }

    private Node _closeObjectButton = null!;
    private Node _returnClanObject = null!;
    private Node _blockObject = null!;
    private Image _blockImage = null!;
    private Label _blockText = null!;
    private Node _speakerButton = null!;
    private Node _chatPanel = null!;
    private MultiplayerManager? _subscribedLayer;

    /// <summary>The device, for the microphone permission, handed over by the screen that builds the host.</summary>
    public IDeviceServices? Device { get; set; }

    /// <summary>Where the host's toasts go; the match layer's overlay unless set.</summary>
    public INotifySink? Notify { get; set; }

    /// <summary>The match layer whose State messages the host shows, handed over by the home scene.</summary>
    public MultiplayerManager? MatchLayer { get; set; }

    /// <summary>The signed-in player's state; the match layer's unless set.</summary>
    public GameStorage? Storage { get; set; }

    /// <summary>Where the board keeps its sound and vibration switches.</summary>
    public Tasino.Platform.Settings.ISecurePrefs? Prefs { get; set; }

    /// <summary>The home hub's match marks; the match layer's unless set.</summary>
    public IHomeMatchMarks? Marks { get; set; }

    /// <summary>The report dialog the room views it shows open.</summary>
    public Profile.Report? ReportDialog { get; set; }

    /// <summary>
    /// Makes a room's view under the frame given (the game frame or the clan-room frame), handed over by the home
    /// screen: the rooms feature sits above the match host and the board.
    /// </summary>
    public Func<GameScript, MultiplayerManager?, Node?, IRoomView>? MakeRoom { get; set; }

    /// <summary>The status of the last accepted State, or null when no view is shown.</summary>
    public MultiplayerManager.Status? ShownStatus { get; private set; }

    /// <summary>How the match is left; the match layer's leave unless set.</summary>
    public Func<Task>? LeaveOverride { get; set; }

    /// <summary>Raised at the end of <see cref="destroyAllMatch"/>, after the views were removed and the host hidden.</summary>
    public event Action? onMatchDestroyed;

    /// <summary>Switches the home hub to its last menu (set by the home hub).</summary>
    public Action? switchToLastMenu { get; set; }

    /// <summary>The view now under the game frame, if any.</summary>
    public Behaviour? CurrentView { get; private set; }

    private INotifySink? notify => Notify ?? layer?.Notify;
    private MultiplayerManager? layer => MatchLayer;
    private GameStorage? storage => Storage ?? layer?.Storage;
    private IHomeMatchMarks marks => Marks ?? layer?.Marks ?? _ownMarks;
    private readonly HomeMatchMarks _ownMarks = new();

    protected override IEnumerable<Node> Build()
    {
        Button close, returnClan;
        Node[] nodes =
        [
            matchContainer = new Node("Match") { Rect = Rect.Stretch },
            _blockObject = new Node("Block")
            {
                Rect = Rect.Stretch,
                Active = false,
                Behaviours = [_blockImage = new Image { Color = new Color(0, 0, 0, 0) }],
                Children = [new Node("Text") { Rect = Rect.Row(0.08f, 120, 60), Behaviours = [_blockText = new Label { FontSize = 40 }] }],
            },
            _closeObjectButton = new Node("Close")
            {
                Rect = Rect.FromEnd(30, 40, 170, 90),
                Behaviours = [new Image { Color = new Color(230, 70, 90), CornerRadius = 45 }, close = new Button()],
                Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [new Label { Text = LudoTexts.Leave, FontSize = 40, Bold = true }] }],
            },
            _returnClanObject = new Node("ReturnClan")
            {
                Rect = Rect.FromEnd(30, 40, 170, 90),
                Active = false,
                Behaviours = [new Image { Color = Palette.Accent, CornerRadius = 45 }, returnClan = new Button()],
                Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [new Label { Text = LudoTexts.Return, FontSize = 40 }] }],
            },
            _speakerButton = new Node("Speaker") { Rect = Rect.FromStart(30, 40, 90, 90), Active = false },
            _chatPanel = ChatBarNode(),
            PictureChooser.Create(out _chooser),
        ];
        nodes = [.. nodes, .. VoiceNodes()];
        // a running game asks first, since leaving it counts as a loss
        close.Click += () =>
        {
            if (CurrentView is LudoScript { endMatch: false } board)
                board.ExitMethod();
            else
                EventGuard.Forget(closeButton(), "leave button");
        };
        returnClan.Click += () => Hide(false);
        return nodes;
    }

    protected override void Awake()
    {
        Live<GameScript>.Claim(this);
        Group.SetVisible(false);
        SubscribeTo(layer);
    }

    protected override void Start()
    {
        SubscribeTo(layer);
        StartVoice();
    }

    private void SubscribeTo(MultiplayerManager? l)
    {
        if (l is null || l == _subscribedLayer)
            return;
        l.Subscribe(Code.State, ReceivedState);
        l.Subscribe(Code.Notify, ReceivedNotify);
        // a failed join takes the views down; a room is asked for only with the microphone allowed
        l.JoinFailed.Listen(this, _ => destroyAllMatch(false, false, false, false));
        l.MicrophoneAllowed = checkMicrophonePermission;
        _subscribedLayer = l;
    }

    protected override void OnDestroy()
    {
        StopVoice();
        if (_subscribedLayer is { } l)
        {
            l.Unsubscribe(Code.State, ReceivedState);
            l.Unsubscribe(Code.Notify, ReceivedNotify);
            if (l.MicrophoneAllowed == checkMicrophonePermission)
                l.MicrophoneAllowed = null;
        }
    }

    /// <summary>Builds the view the State's status names, after throwing away the one shown.</summary>
    public void ReceivedState(MultiplayerMessage message)
    {
        setBlock(false, false, "", 0);
        if (storage is { } s)
            s.gameVideoAD = false;
        notify?.Loading(false, false);
        LudoHostState state;
        try
        {
            state = LudoPayloadJson.Read<LudoHostState>(message.json);
        }
        catch (JsonException)
        {
            return;
        }
        matchContainer?.DestroyChildren();
        // a second State of the clan room would otherwise leave its old clan view standing beside the new one
        clanRoomContainer?.DestroyChildren();
        CurrentView = null;
        matchID = state.MatchId ?? "";
        ShownStatus = (MultiplayerManager.Status)state.Status;
        marks.matchIdRejoin = state.MatchId;
        Show(false);
        try
        {
            BuildView(state);
        }
        catch (Exception error)
        {
            Log.Error("match view set-up failed", error);
            return;
        }
        _closeObjectButton.SetActive(!Clan);
        _returnClanObject.SetActive(Clan);
        DissonanceSetup.Instance?.Mute(true);
        playerSpeaking.Clear();
        playerSpeakingList?.Invoke(playerSpeaking);
        Chat = state.Chat;
        speaker = state.Chat;
        _speakerButton.SetActive(state.Chat);
        ShowChatBar(state.Chat && !block);
        if (!state.Chat)
            EventGuard.Run(() => DissonanceSetup.Instance?.closeRoom(), "closing the voice room");
    }

    private void BuildView(LudoHostState state)
    {
        switch (state.Status)
        {
            case LudoHostState.StatusLobby:
                var lobby = new LobbyManager { Layer = layer, Overlay = notify, Storage = storage };
                matchContainer?.AddChild(lobby.CreateNode());
                CurrentView = lobby;
                Room = false;
                Clan = false;
                lobby.lobbyInit(state.State ?? "", state.MatchId ?? "");
                break;
            case LudoHostState.StatusLudo:
                var board = new LudoScript { Layer = layer, MatchHost = this, Overlay = notify, Marks = Marks, Storage = storage, Prefs = Prefs };
                matchContainer?.AddChild(board.CreateNode());
                CurrentView = board;
                Room = false;
                Clan = false;
                board.ludoInit(state.State ?? "", state.MatchId ?? "", state.Chat);
                break;
            case LudoHostState.StatusRoom:
                if (MakeRoom?.Invoke(this, layer, matchContainer) is not { } room)
                {
                    Log.Warn("a room state arrived with no room view handed over");
                    break;
                }
                CurrentView = room.View;
                Room = true;
                Clan = false;
                room.roomInit(state.State ?? "", state.MatchId ?? "", state.Clan);
                if (state.Clan && storage?.Admin() != true)
                    BuildClanView(state);
                break;
        }
    }

    // A member works in the clan room inside the clans menu; the room view above stays and both take the room's
    // messages. When the clan view cannot be made the host's own view is shown with its leave button, not a hidden
    // host with nothing in the menu.
    private void BuildClanView(LudoHostState state)
    {
        if (clanRoomContainer is not { } frame || MakeRoom is not { } make)
            return;
        try
        {
            Clan = true;
            Hide(false);
            make(this, layer, frame).roomClanInit(state.State ?? "", state.MatchId ?? "");
        }
        catch (Exception error)
        {
            Log.Error("clan room view set-up failed", error);
            frame.DestroyChildren();
            Clan = false;
            Show(false);
        }
    }

    /// <summary>A refusal or notice from the server, shown for 2 seconds.</summary>
    public void ReceivedNotify(MultiplayerMessage message)
    {
        try
        {
            var text = message.GetData1<string>();
            if (!string.IsNullOrEmpty(text))
                notify?.setNotify(text, NotifyToastSeconds, NotifyColor.White, false);
        }
        catch (JsonException)
        {
            // a notice without readable text shows nothing
        }
    }

    /// <summary>The full-screen block layer: shown with a text and a black of opacity x; admins are never blocked.</summary>
    /// <summary>The leave button, hidden while a game's result is shown and back when it leads home.</summary>
    public void setLeaveButton(bool shown) => _closeObjectButton.SetActive(shown);

    public void hideChatInput() => _chatPanel.SetActive(false);

    public void setBlock(bool turn, bool brt, string txt, float x)
    {
        block = turn;
        _blockObject.SetActive(turn);
        if (!turn)
            return;
        _blockImage.RaycastTarget = brt && storage?.Admin() != true;
        _blockText.Text = txt;
        _blockImage.Color = new Color(0, 0, 0, (byte)Math.Clamp(x * 255, 0, 255));
    }

    /// <summary>The leave button: leaving a running game counts as a loss; no re-join follows.</summary>
    public async Task closeButton()
    {
        if (!Room && !viewer)
            notify?.setNotify(LudoTexts.LeaveIsLoss, LeaveToastSeconds, NotifyColor.White, false);
        marks.matchIdRejoin = null;
        await DestroyAllMatchAsync(update: false, hide: true);
    }

    /// <summary>True when the microphone may be used; otherwise says where to allow it and answers false.</summary>
    public bool checkMicrophonePermission()
    {
        if (Device is null || Device.MicrophonePermitted)
            return true;
        notify?.setNotify(LudoTexts.MicrophoneText, MicrophoneToastSeconds, NotifyColor.White, false);
        // the desktop's stand-in for the system's permission request
        OpenPermissionPanel();
        return false;
    }

    /// <summary>Leaves the match and removes every match view; started without waiting.</summary>
    public async void destroyAllMatch(bool videoAD, bool interAD, bool update, bool hide)
    {
        try
        {
            await DestroyAllMatchAsync(update, hide);
            if (videoAD || interAD)
                Shop.adivery.Instance?.afterMatch(videoAD, interAD);
        }
        catch (Exception error)
        {
            Log.Error("match clean-up failed", error);
        }
    }

    /// <summary>
    /// The clean-up of <see cref="destroyAllMatch"/>, for callers that wait for it. The views go even when the
    /// server's leave fails: a board left standing over a match the player has left would freeze the home screen.
    /// </summary>
    public async Task DestroyAllMatchAsync(bool update, bool hide, MultiplayerManager? matchLayer = null)
    {
        var l = matchLayer ?? layer;
        try
        {
            if (LeaveOverride is { } leave)
                await leave();
            else if (l is not null)
                await l.LeaveMatchAsync();
        }
        catch (Exception error)
        {
            Log.Warn("leaving the match failed: " + error.Message);
        }
        if (update)
            EventGuard.Forget((Task?)NakamaUserManager.Instance?.getMyAccount(false, true) ?? Task.CompletedTask, "account refresh");
        if (l is not null)
            l.matchId = null;
        matchContainer?.DestroyChildren();
        clanRoomContainer?.DestroyChildren();
        CurrentView = null;
        ShownStatus = null;
        setBlock(false, false, "", 0);
        Hide(false);
        if (hide)
            switchToLastMenu?.Invoke();
        microphone = false;
        speaker = true;
        Chat = false;
        playerSpeaking.Clear();
        playerSpeakingList?.Invoke(playerSpeaking);
        EventGuard.Run(() => DissonanceSetup.Instance?.closeRoom(), "closing the voice room");
        onMatchDestroyed?.Invoke();
    }
}
