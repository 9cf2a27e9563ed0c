/*
 * Shows a Ludo match that is still filling up and keeps its seat row in step with the server. The
 * host attaches the node and then calls lobbyInit, which reads the state text, starts the search
 * counter and draws the seats and the rules. After that, each Players message replaces the seat
 * list and redraws the row through UpdateStatus. The counter routine and the redraw share
 * startGame: UpdateStatus sets it, and lobbyTime polls it to know when to stop. The rules and
 * points are drawn from the opening state alone, as Players messages leave the game untouched.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Tasino.App.Backend;
using Tasino.App.State;
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Engine.Screens;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using Tasino.Protocol.Realtime;
using Code = Tasino.App.Backend.MultiplayerManager.Code;

namespace Tasino.App.Ludo;

/// <summary>The waiting lobby of a Ludo match that is filling up: seats, the search counter, the rules and the points at stake.</summary>
public sealed class LobbyManager : Screen
{
    /// <summary>The help menu's topic of the Ludo rules.</summary>
    public const int LudoHelpTopic = 4;

    private const float ErrorToastSeconds = 3f;
    private const int SeatSize = 190;

    public override string Name => "Lobby";

    public string myId = "";
    public string matchID = "";
    public string[] players = [];
    public Dictionary<string, PlayerInfo> playersInfo = [];
    /// <summary>
    /// Null until lobbyInit has read a state that carries a game. UpdateStatus takes the number of
    /// seats from its Max, and without a game draws no free places.
    /// </summary>
    public LudoLobbyGame? game;
    public string gameName = "";
    public string gameOption = "";
    /// <summary>
    /// True while the joined players fill the seats exactly; recomputed on each UpdateStatus and
    /// polled by lobbyTime.
    /// </summary>
    public bool startGame;
    /// <summary>
    /// Search seconds shown so far. It is raised before it is displayed, so the first text reads 1.
    /// </summary>
    public int time;

    /// <summary>
    /// These widgets are assigned in Build, so lobbyInit, the message handler and the text
    /// properties below need the node to have been created first.
    /// </summary>
    private Label _waitingText = null!;
    private Label _gameNameText = null!;
    private Label _playerNum = null!;
    private Label _winText = null!;
    private Label _leagueText = null!;
    private Node _playerRect = null!;
    private Node _gameInfoRect = null!;
    /// <summary>
    /// Shares its row with the no-VIP line. Both start inactive and ShowGame turns on exactly one
    /// of them.
    /// </summary>
    private Node _vip10X = null!;
    private Node _noVip = null!;

    public MultiplayerManager? Layer { get; set; }

    public GameStorage? Storage { get; set; }

    public INotifySink? Overlay { get; set; }

    private MultiplayerManager? layer => Layer;
    /// <summary>
    /// A storage set by the owner wins over the match layer's; with neither, the lobby still draws,
    /// without VIP and without sharing player infos.
    /// </summary>
    private GameStorage? storage => Storage ?? layer?.Storage;
    private INotifySink? notify => Overlay ?? layer?.Notify;

    /// <summary>The rule lines shown, as title and value.</summary>
    public List<(string Title, string Value)> Rules { get; } = [];

    public string WaitingText => _waitingText.Text;
    public string LeagueText => _leagueText.Text;
    public string GameNameText => _gameNameText.Text;

    /// <summary>The seats as shown: the local player first, then the others, then empty places ("" each).</summary>
    public List<string> Seats { get; } = [];

    protected override IEnumerable<Node> Build() =>
    [
        new Node("Background") { Rect = Rect.Stretch, Behaviours = [new Image { Color = new Color(28, 22, 48) }] },
        new Node("GameName") { Rect = Rect.Row(0.12f, 120, 40), Behaviours = [_gameNameText = new Label { Align = TextAlign.Center, FontSize = 72, Bold = true, Color = new Color(255, 214, 90) }] },
        new Node("Waiting") { Rect = Rect.Row(0.22f, 160, 40), Behaviours = [_waitingText = new Label { Align = TextAlign.Center, FontSize = 48 }] },
        _playerRect = new Node("Players")
        {
            Rect = Rect.Row(0.36f, SeatSize + 60, 40),
            Behaviours = [new HorizontalLayout { RightToLeft = true, Spacing = 30, ChildAlignment = ChildAlignment.MiddleCenter, ControlChildHeight = false }],
        },
        new Node("Help")
        {
            Rect = Rect.FromStart(30, 30, 100, 100),
            Behaviours = [new Image { Color = new Color(255, 255, 255, 40), CornerRadius = 50 }, new Button(), new helpButton { helpeIndex = LudoHelpTopic }],
            Children = [new Node("Text") { Rect = Rect.Inset(10), Behaviours = [new Label { Text = "?", FontSize = 56, Bold = true }] }],
        },
        new Node("PlayerNum") { Rect = Rect.Row(0.46f, 70, 40), Behaviours = [_playerNum = new Label { Align = TextAlign.Center, FontSize = 40, Color = new Color(200, 190, 240) }] },
        _gameInfoRect = new Node("Rules")
        {
            Rect = Rect.Band(0.5f, 0.62f, 80),
            Behaviours = [new Image { Color = new Color(255, 255, 255, 20), CornerRadius = 30 }, new VerticalLayout { Spacing = 8, Padding = Padding.All(20) }],
        },
        new Node("Win") { Rect = Rect.Row(0.72f, 120, 60), Behaviours = [_winText = new Label { Align = TextAlign.Center, FontSize = 38 }] },
        new Node("League") { Rect = Rect.Row(0.8f, 160, 60), Behaviours = [_leagueText = new Label { Align = TextAlign.Center, FontSize = 34, Color = new Color(230, 225, 245) }] },
        _vip10X = new Node("VIP10X") { Rect = Rect.Row(0.88f, 70, 60), Active = false, Behaviours = [new Label { Align = TextAlign.Center, Text = LudoTexts.Vip10X, FontSize = 36, Color = new Color(255, 214, 90) }] },
        _noVip = new Node("NoVIP") { Rect = Rect.Row(0.88f, 70, 60), Active = false, Behaviours = [new Label { Align = TextAlign.Center, Text = LudoTexts.NoVip, FontSize = 34, Color = new Color(180, 170, 210) }] },
    ];

    /// <summary>Builds the lobby from its state text.</summary>
    public void lobbyInit(string s, string mID)
    {
        // Subscribes before the state is read, so the subscription stands even when reading fails;
        // OnDestroy takes it back.
        layer?.Subscribe(Code.Players, ReceivedPlayers);
        // The stored player info is preferred, then the signed-in account's id. UpdateStatus
        // compares this id with the player list to find the local seat.
        myId = storage?.myPlayerInfo?.ID ?? layer?.Host?.Account?.User?.Id ?? "";
        matchID = mID;
        LudoLobbyState state;
        try
        {
            state = LudoPayloadJson.Read<LudoLobbyState>(s);
        }
        catch (JsonException error)
        {
            // An unreadable state ends the set-up here: the player gets a toast, and neither the
            // counter nor the rules are started.
            Log.Error("lobbyInit " + error.Message);
            notify?.setNotify(LudoTexts.SomethingWrong, ErrorToastSeconds, NotifyColor.White, false);
            return;
        }
        players = state.players ?? [];
        playersInfo = LudoScript.ReadPlayers(state.playersInfo);
        // Must be set before UpdateStatus and ShowGame run, since both read it.
        game = state.game;
        StartRoutine(nameof(lobbyTime), lobbyTime());
        UpdateStatus();
        ShowGame();
    }

    private void ShowGame()
    {
        if (game is not { } g)
            return;
        // Rule nodes and the Rules list are emptied together, because AddRule appends to both.
        _gameInfoRect.DestroyChildren();
        Rules.Clear();
        if (g.G == LudoLobbyGame.Ludo)
        {
            gameName = LudoTexts.Ludo;
            // The first game option picks solo (0) or team (1). With another value, or no options
            // at all, gameOption and the win text stay as they were.
            switch (g.GO?.ElementAtOrDefault(0))
            {
                case 0:
                    gameOption = LudoTexts.LobbyOptionSolo;
                    _winText.Text = LudoTexts.WinSolo;
                    break;
                case 1:
                    gameOption = LudoTexts.LobbyOptionTeam;
                    _winText.Text = LudoTexts.WinTeam;
                    break;
            }
        }
        _gameNameText.Text = gameName + gameOption;
        // A fixed table size needs one line: Min 4 and Max 4 give a single player count of 4,
        // while Min 2 and Max 4 give two lines.
        if (g.Min == g.Max)
            AddRule(LudoTexts.PlayerCount, g.Max);
        else
        {
            AddRule(LudoTexts.MinPlayers, g.Min);
            AddRule(LudoTexts.MaxPlayers, g.Max);
        }
        // A missing score table or key counts as 0, so the rules and the league text can still be
        // filled in.
        var win = g.S?.GetValueOrDefault("W") ?? 0;
        var lose = g.S?.GetValueOrDefault("L") ?? 0;
        AddRule(LudoTexts.WinnerScore, win);
        AddRule(LudoTexts.LoserScore, lose);
        var vip = storage?.VIP == true;
        _vip10X.SetActive(vip);
        _noVip.SetActive(!vip);
        // Only the tournament figure is multiplied for VIP: a win of 30 shows 300 there, while the
        // plain win and lose values stay unscaled.
        var tournament = vip ? win * 10 : win;
        _leagueText.Text = string.Format(CultureInfo.InvariantCulture, LudoTexts.League, tournament, win, lose);
    }

    private void AddRule(string title, int value)
    {
        var text = value.ToString(CultureInfo.InvariantCulture);
        Rules.Add((title, text));
        _gameInfoRect.AddChild(new Node("Rule")
        {
            Rect = Rect.Box(900, 60),
            Children =
            [
                new Node("Title") { Rect = Rect.Stretch, Behaviours = [new Label { Text = title, FontSize = 38, Align = TextAlign.Right }] },
                new Node("Value") { Rect = Rect.Stretch, Behaviours = [new Label { Text = text, FontSize = 38, Bold = true, Align = TextAlign.Left, Color = new Color(255, 214, 90) }] },
            ],
        });
    }

    /// <summary>Players (0): who has joined so far.</summary>
    public void ReceivedPlayers(MultiplayerMessage message)
    {
        try
        {
            // Only the seat data is taken from this message; the game read by lobbyInit keeps
            // setting the seat count.
            var state = LudoPayloadJson.Read<LudoLobbyState>(message.json);
            players = state.players ?? [];
            playersInfo = LudoScript.ReadPlayers(state.playersInfo);
            UpdateStatus();
        }
        catch (JsonException)
        {
            // an unreadable seat list keeps the seats shown
        }
    }

    /// <summary>Redraws the seats: the local player first, the others in order, then the free places.</summary>
    public void UpdateStatus()
    {
        // With Max 4, own id "me" and players b, me, the seats become me, b and two empty places,
        // the number reads 2 and startGame stays false.
        var max = game?.Max ?? players.Length;
        startGame = players.Length == max;
        // Copies the infos into the shared storage by id, replacing entries of the same id and
        // leaving other players' entries alone.
        if (storage is { } s)
            foreach (var (id, info) in playersInfo)
                s.allPlayerInfo[id] = info;
        _playerRect.DestroyChildren();
        Seats.Clear();
        _playerNum.Text = players.Length.ToString(CultureInfo.InvariantCulture);
        var others = players.Where(id => id != myId).ToList();
        // When the local id is not in the list, the players simply keep the server's order.
        var ordered = players.Contains(myId) ? [myId, .. others] : others;
        foreach (var id in ordered)
            AddSeat(id, LudoScript.SeatName(playersInfo.GetValueOrDefault(id)));
        for (var i = players.Length; i < max; i++)
            AddSeat("", LudoTexts.Waiting);
    }

    private void AddSeat(string id, string name)
    {
        // Added before the node is built, because the avatar colour uses Count - 1 as this seat's
        // index. The mask wraps it to 0 to 3, so a fifth seat, index 4, takes colour 0 again.
        Seats.Add(id);
        var waiting = id.Length == 0;
        _playerRect.AddChild(new Node("Seat")
        {
            Rect = Rect.Box(SeatSize, SeatSize + 60),
            Children =
            [
                new Node("Avatar")
                {
                    Rect = Rect.FromEnd(0, 0, SeatSize, SeatSize),
                    Behaviours = [new LudoAvatarArt { Empty = waiting, Background = LudoColors.Seat[Seats.Count - 1 & 3] }],
                },
                new Node("Name") { Rect = Rect.FromEnd(-20, SeatSize + 6, SeatSize + 40, 60), Behaviours = [new Label { Text = name, FontSize = 32, Wrap = false, Align = TextAlign.Center }] },
            ],
        });
    }

    /// <summary>Counts the search seconds until every seat is taken, then says the game is starting.</summary>
    public IEnumerator lobbyTime()
    {
        _waitingText.Color = Color.White;
        // The flag is checked once per wait, so the change to the starting text can come up to
        // about a second after the last seat is taken. Once the loop has ended, a player leaving
        // does not resume it.
        while (!startGame)
        {
            time++;
            _waitingText.Text = LudoTexts.Searching + time.ToString(CultureInfo.InvariantCulture);
            yield return new WaitForSeconds(1);
        }
        // The loading overlay is raised here and not lowered by the lobby; the match host lowers
        // it when the next State message arrives.
        notify?.Loading(true, true);
        _waitingText.Text = LudoTexts.Starting;
        _waitingText.Color = new Color(0, 255, 0);
    }

    /// <summary>
    /// Reads the layer again at this moment, so Layer must still be the one lobbyInit subscribed
    /// to.
    /// </summary>
    protected override void OnDestroy() => layer?.Unsubscribe(Code.Players, ReceivedPlayers);
}
