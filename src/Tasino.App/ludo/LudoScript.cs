/*
 * Drives a Ludo board from the states the server sends. ludoInit parses the opening state and
 * InitFrom works out identity, players and own seat, applies the state through changeState, and
 * lets init bind the socket and subscribe the handlers. Later states go through changeState, which
 * hands them to Model, queues piece paths when pieces changed, restarts the turn timer and
 * refreshes the view. Most steps run inside Guard, so one bad field costs one step and not the
 * whole update. OnDestroy undoes the socket binding and the subscriptions.
 */
using System.Text.Json;
using Tasino.App.Backend;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Engine.Screens;
using Tasino.Ludo;
using Tasino.Protocol.Realtime;
using Code = Tasino.App.Backend.MultiplayerManager.Code;

namespace Tasino.App.Ludo;

/// <summary>
/// The Ludo board of a running match, driven by the server: every match message carries the board's state, which
/// the board applies and animates; the local player only sends intents (roll, re-roll, move).
/// </summary>
public sealed partial class LudoScript : Screen
{
    /// <summary>
    /// Seconds that disconnectTimeLeft restarts from whenever a match frame arrives.
    /// </summary>
    public const float onlineTime = 20f;
    public const float turnTime = LudoTiming.TurnSeconds;
    public const float diceTimeConst = 2f;
    public const float TimeAfterSix = (float)LudoTiming.BoardSecondsAfterSix;
    public const string DisconnectReason = "LudoScript";
    private const float ReRollToastSeconds = 1.5f;
    private const float ErrorToastSeconds = 3f;
    private const float TurnVibrationMs = 300;

    public override string Name => "LudoBoard";

    // seats, colours and pieces
    public readonly List<int> SafeHome = [1, 25, 13, 37];
    /// <summary>
    /// One entry per piece, four per seat, repeating the SafeHome value of that seat. Piece 9
    /// belongs to seat 9 / 4 = 2, so it holds 13, the same as SafeHome[2]. Keep both lists in the
    /// same seat order.
    /// </summary>
    public readonly List<int> fourPlayerPosition = [1, 1, 1, 1, 25, 25, 25, 25, 13, 13, 13, 13, 37, 37, 37, 37];
    public const int fourPlayerBlocks = LudoRules.HomeStep;
    /// <summary>
    /// Maps a seat to its piece indices, 4s to 4s + 3: seat 2 gives 8, 9, 10 and 11.
    /// </summary>
    public readonly Dictionary<int, List<int>> myPlayerDic = Enumerable.Range(0, 6).ToDictionary(s => s, s => Enumerable.Range(4 * s, 4).ToList());
    /// <summary>
    /// Maps a team to eight piece indices: team 1 gives 8 to 15, the pieces of seats 2 and 3, which
    /// matches the split in GetPlayerNum.
    /// </summary>
    public readonly Dictionary<int, List<int>> myTeamDic = Enumerable.Range(0, 3).ToDictionary(t => t, t => Enumerable.Range(8 * t, 8).ToList());

    /// <summary>The board as the server last told it; the seats and the side actions draw from it.</summary>
    public LudoBoardModel Model { get; } = new();

    // per seat
    public List<int> Lights { get => Model.Lights.Value; set => Model.Lights.Value = value; }
    /// <summary>
    /// The properties over Model return the model's own list, so an edit made inside the list
    /// bypasses the setter. Assign a new list where the change has to go through the model's Value.
    /// </summary>
    public List<int> lastDice { get => Model.LastDice.Value; set => Model.LastDice.Value = value; }
    public List<int> playerWin { get => Model.PlayerWin.Value; set => Model.PlayerWin.Value = value; }
    public List<int> gameScore { get => Model.GameScore.Value; set => Model.GameScore.Value = value; }
    public List<int> DiceImage { get => Model.DiceImage.Value; set => Model.DiceImage.Value = value; }
    public List<int> FaceEmojiImage { get => Model.FaceEmojiImage.Value; set => Model.FaceEmojiImage.Value = value; }
    /// <summary>
    /// Filled by init from players and playersInfo; a seat without a player keeps an empty string.
    /// </summary>
    public List<string> PlayersID = ["", "", "", ""];
    public List<int> WhichPlayer = [0, 0, 0, 0];
    public List<int> onlines { get => Model.Onlines.Value; set => Model.Onlines.Value = value; }
    public List<int> blocks { get => Model.Blocks.Value; set => Model.Blocks.Value = value; }
    public List<int> gameCoins { get => Model.GameCoins.Value; set => Model.GameCoins.Value = value; }

    // per piece
    public List<int> PlayerPosition { get => Model.PlayerPosition.Value; set => Model.PlayerPosition.Value = value; }
    public List<int> MainPosition { get => Model.MainPosition.Value; set => Model.MainPosition.Value = value; }
    /// <summary>
    /// The list the model held just before the last Apply, taken by reference and not copied.
    /// QueuePaths compares against it, so it is only useful if Apply puts a new list in place and
    /// leaves this one alone.
    /// </summary>
    public List<int> oldPlayerPosition = [];

    public List<double> Bombs { get => Model.Bombs.Value; set => Model.Bombs.Value = value; }
    public List<int> BombPosition { get => Model.BombPosition.Value; set => Model.BombPosition.Value = value; }
    public List<int> BombCode { get => Model.BombCode.Value; set => Model.BombCode.Value = value; }
    public List<int> BombPlayers = [];

    // board state
    public int playerTurn { get => Model.PlayerTurn.Value; set => Model.PlayerTurn.Value = value; }
    public int currentPlayer = -1;
    public int oldPlayer = -1;
    public string myID = "";
    /// <summary>
    /// Stays 0 when the own id is not among the players, and 0 is also a real seat. Test IsPlayer
    /// as well before treating this seat as the local user's.
    /// </summary>
    public int myPlayerNumber;
    public int myTeamNumber;
    public string[] players = [];
    public Dictionary<string, PlayerInfo> playersInfo = [];
    public string matchID = "";
    public bool chat;
    public bool voice { get => Model.Voice.Value; set => Model.Voice.Value = value; }
    public bool team;
    public bool modern = true;
    public int selectDice { get => Model.SelectDice.Value; set => Model.SelectDice.Value = value; }
    public int gameTurn { get => Model.GameTurn.Value; set => Model.GameTurn.Value = value; }
    public long gameTime;
    public int[] help { get => Model.Help.Value; set => Model.Help.Value = value; }
    public bool myHeart;
    public bool timerOn;
    public float timeLeft;
    /// <summary>
    /// Restarted by InitFrom, init and Receive; the winner panel sets it to −1 once its return is
    /// unlocked.
    /// </summary>
    public float disconnectTimeLeft = onlineTime;
    public bool diceInteraction = true;
    public bool isDice;
    public bool isLocal;
    public bool diceTimer;
    public float diceTime;
    public float diceRotateTime;
    public float diceAnimTime;
    public bool moveState;
    public int sendDiceNum;
    public bool bombUsed;
    public int viewer { get => Model.Viewer.Value; set => Model.Viewer.Value = value; }
    public string admin { get => Model.Admin.Value; set => Model.Admin.Value = value; }
    public int[] gcp { get => Model.Gcp.Value; set => Model.Gcp.Value = value; }
    public string gsi { get => Model.Gsi.Value; set => Model.Gsi.Value = value; }
    public Dictionary<string, int> gLable = [];
    public bool pRoom;
    public Dictionary<string, int> OP = [];
    public Dictionary<string, string[]> chats = [];
    public List<string> heroDice = [];
    /// <summary>
    /// Starts as blocked and is overwritten in init by the stored switch, or by false when there
    /// are no Prefs.
    /// </summary>
    public bool vibrationBlock = true;
    public bool soundBlock = true;
    public bool endMatch;
    public string? roomID;
    /// <summary>The last state applied, for the views that draw from it.</summary>
    public LudoState? LastState { get; private set; }

    /// <summary>
    /// Keeps the exact code and delegate pairs given to the layer, so OnDestroy can hand the same
    /// ones back to Unsubscribe.
    /// </summary>
    private readonly List<(Code Code, Action<MultiplayerMessage> Handler)> _subscriptions = [];
    /// <summary>
    /// The socket the Receive handler was attached to. The host may already offer another socket
    /// when it is time to detach, so unbinding must use this reference.
    /// </summary>
    private IMatchSocket? _boundSocket;
    private IBackendSessionHost? _boundHost;

    /// <summary>The match layer, handed over by the match host (or a test).</summary>
    public MultiplayerManager? Layer { get; set; }

    public GameScript? MatchHost { get; set; }

    public GameStorage? Storage { get; set; }

    public INotifySink? Overlay { get; set; }

    /// <summary>The home hub's match marks; the match layer's unless set.</summary>
    public IHomeMatchMarks? Marks { get; set; }

    /// <summary>Where the board's sound and vibration switches are kept.</summary>
    public Tasino.Platform.Settings.ISecurePrefs? Prefs { get; set; }

    private MultiplayerManager? layer => Layer;
    private GameScript? host => MatchHost;
    /// <summary>
    /// A storage set on the board wins over the match layer's; with neither the result is null,
    /// which callers handle.
    /// </summary>
    private GameStorage? storage => Storage ?? layer?.Storage;
    private INotifySink? notify => Overlay ?? layer?.Notify;
    /// <summary>
    /// Falls back to the board's own marks, so InitFrom can write the match id even without a
    /// layer.
    /// </summary>
    private IHomeMatchMarks marks => Marks ?? layer?.Marks ?? _ownMarks;
    private readonly HomeMatchMarks _ownMarks = new();

    /// <summary>The local user takes part in the game (a spectator does not).</summary>
    public bool IsPlayer => players.Contains(myID);

    /// <summary>The local user's name, for the hero dice list.</summary>
    public string myUserName => storage?.myPlayerInfo?.UN ?? layer?.Host?.Account?.User?.Username ?? "";

    /// <summary>Builds the board from the match's state text; an unreadable state leaves the match.</summary>
    public void ludoInit(string s, string mID, bool chat)
    {
        // Mainly catches what Read throws on bad text. The guarded steps inside InitFrom swallow
        // their own failures and do not reach this catch.
        try
        {
            InitFrom(LudoPayloadJson.Read<LudoState>(s), mID, chat);
        }
        catch (Exception error)
        {
            Log.Error("Ludo ludoInit " + error.Message, error);
            host?.destroyAllMatch(false, false, false, true);
            notify?.setNotify(LudoTexts.SomethingWrong, ErrorToastSeconds, NotifyColor.White, false);
        }
    }

    private void InitFrom(LudoState state, string mID, bool chatOn)
    {
        // The own id comes first because IsPlayer and GetPlayerNum compare against it. The
        // account's id is preferred, then the stored player's, then an empty string.
        Guard(() =>
        {
            myID = layer?.Host?.Account?.User?.Id ?? storage?.myPlayerInfo?.ID ?? "";
            chat = chatOn;
        });
        disconnectTimeLeft = onlineTime;
        roomID = null;
        Guard(() =>
        {
            // The spread makes a fresh list, so later changes to heroDice do not alter the state
            // object.
            heroDice = [.. state.heroDice ?? []];
            // A missing OP, help or chats keeps the value already held; an empty help array counts
            // as missing too.
            OP = state.OP ?? OP;
            if (state.help is { Length: > 0 })
                help = state.help;
            chats = state.chats ?? chats;
            voice = state.voice;
        });
        Guard(() =>
        {
            Bombs = [.. state.Bombs ?? []];
            BombPosition = [.. state.BombPosition ?? []];
            BombCode = [.. state.BombCode ?? []];
        });
        Guard(() =>
        {
            gLable = state.gLable ?? [];
            WhichPlayer = [0, 0, 0, 0];
            timerOn = true;
            // Only a starting value: the changeState call further down replaces it with the time
            // computed from the state's deadline.
            timeLeft = TimeAfterSix;
            blocks = [.. state.block ?? []];
        });
        Guard(() =>
        {
            // players has to be set before the next step, which decides through IsPlayer whether
            // the local user plays or watches.
            matchID = mID;
            players = state.players ?? [];
            if (host is { } h)
                h.allowSpeakers = [.. players];
        });
        Guard(() =>
        {
            // A player's match id is remembered in the marks. A spectator with chat gets the
            // host's block with the spectator text, while one without chat has the match torn
            // down; the steps below still run after that call.
            if (IsPlayer)
                marks.lastMatchID = matchID;
            else if (chat)
                host?.setBlock(true, false, LudoTexts.Spectator, 0);
            else
                host?.destroyAllMatch(false, false, false, true);
        });
        // The records must be read before the cache and the seat lookup, since both work from
        // playersInfo.
        Guard(() => playersInfo = ReadPlayers(state.playersInfo));
        Guard(CachePlayers);
        // The seat is needed before changeState, which reads the own hearts at
        // Lights[myPlayerNumber].
        Guard(GetPlayerNum);
        Guard(() => changeTurn(state.PlayerTurn));
        changeState(state, false, true, false);
        Guard(() =>
        {
            // Dice, clock and mode are not set by changeState, so they are taken from the state
            // here, before the game-type line uses team.
            selectDice = state.Dice;
            gameTime = state.GameTime;
            team = state.Team;
            modern = state.Modern;
        });
        Guard(() =>
        {
            gameTypeText = GameTypeLine(team, gLable, out pRoom, out var counter);
            spectatorCounterShown = counter;
        });
        Guard(init);
        // Applies the same state again, now that the seat ids, the game-type line and the sound
        // switches have been set by the steps in between.
        changeState(state, false, true, false);
        Guard(() => initChat(state));
        Guard(() =>
        {
            // Resumes a turn that was already running. IsPlayer is tested too because a
            // spectator's seat number is 0 and would match when seat 0 is on turn.
            if (playerTurn != myPlayerNumber || !IsPlayer)
                return;
            // A non-zero die means this turn's roll has happened, so rolling is locked. With Dice
            // 5 and DiceMove 1 the roll is also played through receivedServerDice and autoPlay is
            // called; with Dice 5 and another DiceMove only the lock applies.
            if (selectDice != 0)
            {
                diceInteraction = false;
                if (state.DiceMove == 1)
                {
                    StartRoutine(receivedServerDice(state));
                    // Set before autoPlay is called; a state without the list gives four zeros.
                    WhichPlayer = [.. state.WhichPlayer ?? [0, 0, 0, 0]];
                    autoPlay(true, true);
                }
            }
        });
        Guard(() => heroDiceInputShown = heroDice.Contains(myUserName));
        LastState = state;
        RefreshView();
    }

    /// <summary>The game-type line under the board: kind, room, spectators and prize.</summary>
    public static string GameTypeLine(bool team, IReadOnlyDictionary<string, int> label, out bool publicRoom, out bool spectatorCounter)
    {
        // Labels R = 1, SH = 1, V = 1 and GR = 50 in a team game give the Ludo, team, public room
        // and spectator texts, then the prize text with 50. With SH missing the line says hidden
        // game instead and the spectator counter stays off.
        var line = LudoTexts.Ludo + (team ? LudoTexts.Team : LudoTexts.Solo);
        spectatorCounter = false;
        // A key that is not in the label counts as 0, so a match without R is described as
        // private.
        publicRoom = label.GetValueOrDefault("R") == 1;
        if (publicRoom)
        {
            line += LudoTexts.PublicRoom;
            if (label.GetValueOrDefault("SH") != 1)
                line += LudoTexts.HiddenGame;
            else if (label.GetValueOrDefault("V") != 1)
                line += LudoTexts.NoSpectators;
            else
            {
                line += LudoTexts.WithSpectators;
                spectatorCounter = true;
            }
        }
        else
            line += LudoTexts.PrivateRoom + LudoTexts.HiddenGame;
        // The pattern both names the value and tests it: a missing, zero or negative prize adds
        // nothing.
        if (label.GetValueOrDefault("GR") is var prize and >= 1)
            line += string.Format(System.Globalization.CultureInfo.InvariantCulture, LudoTexts.Prize, prize);
        return line;
    }

    /// <summary>Subscriptions and the one-time view set-up.</summary>
    public void init()
    {
        Guard(() =>
        {
            // BindSocket detaches earlier handlers first, but Listen does not check for an
            // existing entry, so init should run once for a board.
            BindSocket();
            Listen(Code.PlayerTurn, ReceivedPlayerTurn);
            Listen(Code.MatchStates, ReceivedMatchStates);
            Listen(Code.Dice1, ReceivedDice1);
            Listen(Code.Dice2, ReceivedDice2);
            Listen(Code.ServerDice, ReceivedServerDice);
            Listen(Code.Move, ReceivedMove);
            Listen(Code.Bomb, ReceivedBomb);
            Listen(Code.Leave, ReceivedLeave);
            Listen(Code.Winner, ReceivedWinner);
            Listen(Code.JoinRoom, ReceivedjoinRoom);
            Listen(Code.VoiceRequest, ReceivedVoiceRequest);
            Listen(Code.Online, ReceivedOnline);
        });
        disconnectTimeLeft = onlineTime;
        Guard(() =>
        {
            // Uses the record's ID where there is one, else the entry in players itself. With two
            // players, seats 2 and 3 get an empty string.
            for (var seat = 0; seat < LudoRules.SeatCount; seat++)
                PlayersID[seat] = seat < players.Length ? playersInfo.GetValueOrDefault(players[seat])?.ID ?? players[seat] : "";
        });
        Guard(GetPlayerNum);
        isDice = false;
        Guard(() =>
        {
            var prefs = Prefs;
            // A missing preference store means neither switch blocks.
            vibrationBlock = prefs?.GetBool(VibrationKey) ?? false;
            soundBlock = prefs?.GetBool(SoundKey) ?? false;
        });
        Guard(() =>
        {
            vibrationButtonClicked(false);
            soundButtonClicked(false);
        });
    }

    /// <summary>Every seated player's record joins the shared player cache, a newer one replacing the older.</summary>
    private void CachePlayers()
    {
        if (storage is not { } s)
            return;
        // One Guard per record, so a record that fails to store does not keep the others out of
        // the cache.
        foreach (var info in playersInfo.Values)
            Guard(() => s.allPlayerInfo[info.ID] = info);
    }

    /// <summary>The shown name of a seat: display name, else "کاربر-" and the user name's first five letters.</summary>
    public static string SeatName(PlayerInfo? info)
    {
        if (info is null)
            return "";
        if (!string.IsNullOrEmpty(info.DN))
            return info.DN;
        // A name of three letters is shown whole, while "player12" becomes the prefix and "playe".
        // Exactly five letters also get the prefix, since the test is for fewer than five.
        return info.UN.Length < 5 ? info.UN : LudoTexts.UserPrefix + info.UN[..5];
    }

    /// <summary>The own seat (and team) is the index of the own user id in "players".</summary>
    public void GetPlayerNum()
    {
        // The loop does not stop at a match, so if the own id stood twice in the list the later
        // seat would win.
        for (var i = 0; i < players.Length; i++)
        {
            // Resolves the id the same way as init does for PlayersID: the record's ID first, then
            // the raw entry.
            var id = playersInfo.GetValueOrDefault(players[i])?.ID ?? players[i];
            if (id != myID)
                continue;
            // With four players, seats 0 and 1 form team 0 and seats 2 and 3 team 1. With two or
            // three only the seat is set and the team number keeps its value; other counts change
            // neither.
            if (players.Length == 4)
            {
                myPlayerNumber = i;
                myTeamNumber = i < 2 ? 0 : 1;
            }
            else if (players.Length is 2 or 3)
                myPlayerNumber = i;
        }
    }

    /// <summary>Applies a state to the board: the model takes it in, the board follows what changed.</summary>
    public void changeState(LudoState state, bool turn, bool t2, bool online)
    {
        // Clears the piece and button marks first, unless the caller passes online.
        if (!online)
            Guard(() => { falseAllPlayer(); falseAllButton(); });
        // Must come before Apply, otherwise the old positions are lost and there is no starting
        // point for the paths.
        oldPlayerPosition = PlayerPosition;
        var changed = BoardChange.None;
        // With t2 false the model gets a copy whose PlayerTurn is −1, while the caller's state,
        // and so LastState, keeps the real turn. If Apply throws, changed stays None and no paths
        // are queued.
        Guard(() => changed = Model.Apply(t2 ? state : state with { PlayerTurn = -1 }, ServerTimeMs(), chat));
        if (changed.HasFlag(BoardChange.Pieces))
            Guard(() => QueuePaths(oldPlayerPosition, state.BombPlayers ?? [], state.CurrentPlayer));
        Guard(() => takeCastles(state));
        // Outside any Guard: the timer restarts from the state's deadline even when the steps
        // above failed.
        timeLeft = (float)LudoTiming.BoardTimerSeconds(state.DeadLine);
        timerOn = true;
        // Lights shorter than the own seat makes the index throw; Guard absorbs it and myHeart
        // keeps its previous value.
        Guard(() => myHeart = Lights[myPlayerNumber] >= 1);
        Guard(() =>
        {
            // Without chat the host's block is lifted before changeBlock runs.
            if (!chat && host is { } h)
                h.block = false;
            changeBlock();
        });
        // Stored before RefreshView, because the views draw from LastState.
        LastState = state;
        RefreshView();
    }

    /// <summary>A skin counts while its expiry lies in the future.</summary>
    public static int SkinNow(double[] skin, double nowMs) => LudoBoardModel.SkinNow(skin, nowMs);

    /// <summary>
    /// Milliseconds on the server's clock, handed to Apply as the current time; 0 when there is no
    /// storage.
    /// </summary>
    private double ServerTimeMs() => storage?.ServerNow() ?? 0;

    /// <summary>The players' records of a payload; one that is not a record is left out.</summary>
    public static Dictionary<string, PlayerInfo> ReadPlayers(Dictionary<string, JsonElement>? records)
    {
        var result = new Dictionary<string, PlayerInfo>(StringComparer.Ordinal);
        // Null records give an empty result. The key is the payload's own id, whereas CachePlayers
        // files the same record under its ID field.
        foreach (var (id, record) in records ?? [])
            if (PlayerInfo.FromJson(record.GetRawText()) is { } info)
                result[id] = info;
        return result;
    }

    private void Listen(Code code, Action<MultiplayerMessage> handler)
    {
        // Without a layer nothing is subscribed and nothing is recorded, so OnDestroy has nothing
        // to undo.
        if (layer is not { } l)
            return;
        l.Subscribe(code, handler);
        _subscriptions.Add((code, handler));
    }

    private void BindSocket()
    {
        // Detaching first keeps Receive from being attached twice when the same host or socket is
        // bound again.
        UnbindSocket();
        _boundHost = layer?.Host;
        _boundSocket = _boundHost?.socket;
        if (_boundSocket is not null)
            _boundSocket.ReceivedMatchState += Receive;
        // Listens on the host and not on the socket, so a replacement socket brings the board back
        // through newSocket to BindSocket. It is attached even when the host has no socket yet.
        if (_boundHost is not null)
            _boundHost.onNewSocket += newSocket;
    }

    private void UnbindSocket()
    {
        if (_boundSocket is not null)
            _boundSocket.ReceivedMatchState -= Receive;
        if (_boundHost is not null)
            _boundHost.onNewSocket -= newSocket;
        // Cleared after detaching, so a second call does nothing.
        _boundSocket = null;
        _boundHost = null;
    }

    /// <summary>A new socket after a reconnect: the watchdog keeps hearing the match.</summary>
    public void newSocket() => Guard(BindSocket);

    /// <summary>Every match message of the socket is a sign of life.</summary>
    public void Receive(Tasino.Platform.Backend.MatchState frame)
    {
        // Only the timer and the loading sign are handled here; the content of a message reaches
        // the board through the handlers registered with Listen.
        disconnectTimeLeft = onlineTime;
        notify?.Loading(false, false);
    }

    protected override void OnDestroy()
    {
        // The socket goes first, then the layer's subscriptions, so neither the socket, the host
        // nor the layer still calls into a destroyed board.
        UnbindSocket();
        if (layer is { } l)
            foreach (var (code, handler) in _subscriptions)
                l.Unsubscribe(code, handler);
        _subscriptions.Clear();
    }

    /// <summary>Runs one step of a handler; a failure ends that step only.</summary>
    private static void Guard(Action step)
    {
        // Assignments made before the exception stay in force, so a step can be left half done.
        // Fields that belong together should share a step only if that is acceptable.
        try
        {
            step();
        }
        catch (Exception error)
        {
            Log.Warn("board step skipped: " + error.Message);
        }
    }

    private static LudoState? Read(MultiplayerMessage message)
    {
        // Only malformed JSON becomes null; other exceptions pass on to the caller. ludoInit reads
        // its text directly instead, because there a bad state has to end the match.
        try
        {
            return LudoPayloadJson.Read<LudoState>(message.json);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
