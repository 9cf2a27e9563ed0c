using Tasino.App.Backend;
using Tasino.App.Profile;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using static Tasino.App.Widgets.AppWidgets;
using Code = Tasino.App.Backend.MultiplayerManager.Code;
using Tasino.App.Widgets;

namespace Tasino.App.Rooms;

// The room's one game: creating, registering, options, colours and the start. Each button sends one message; the
// server's next room state redraws the panel (and its answer, or the overlay's own timer, hides the busy overlay).
public sealed partial class RoomScript
{
    public const int Colours = 4;

    /// <summary>Mark colours by colour number: red, blue, green, purple.</summary>
    public static readonly Color[] ColourMarks =
        [RoomColours.Of(0.781132f, 0.1341189f, 0.1593271f), RoomColours.Of(0, 0.5882354f, 1), RoomColours.Of(0.3820242f, 0.8490566f, 0.004805911f),
            RoomColours.Of(0.4863465f, 0.007843132f, 0.6509804f)];

    /// <summary>Colour number → user id for the next game; the start sends it whole.</summary>
    public Dictionary<int, string> ludoGameColor = [];
    public int currentColor = -1;
    public bool settingColor;

    /// <summary>Whether the user has no unfinished game elsewhere: the home hub's check, handed over with the room view.</summary>
    public Func<string?, bool, Task<bool>>? ReadMatchStorage { get; set; }

    private Node _gameCreateButton = null!, _gameCreatePanel = null!;
    private RoomGameCard _gameCard = null!;

    /// <summary>The player rows of the game panel, for what the widgets cannot tell.</summary>
    public IReadOnlyList<AvatarLoading> GamePlayerRows => _gameCard.PlayerRows;

    public bool GameCreatePanelShown => _gameCreatePanel.ActiveSelf;

    private bool Blocked => Block.Contains(myUser.UN);

    private Task<bool> NoUnfinishedGame(string? id) => ReadMatchStorage?.Invoke(id, false) ?? Task.FromResult(true);

    /// <summary>The create-game button: the manager's rule, no unfinished game, VIP in a private room; then the panel.</summary>
    public async Task gameCreateButton()
    {
        try
        {
            if (!ACG && !IsManager)
            {
                Toast(RoomsTexts.NoOthersCreate);
                return;
            }
            if (!await NoUnfinishedGame(matchId))
                return;
            if (!pRoom && storage?.isVIP(RoomsTexts.PrivateCreateAction, true) == false)
                return;
            _gameCreatePanel.SetActive(true);
            // a house clip for players without VIP time
            Shop.InterstitialAds.Instance?.initVipAd();
        }
        catch (Exception error)
        {
            Log.Error("the game panel did not open", error);
        }
    }

    public void gameCreate(int g, int type)
    {
        if (Blocked)
        {
            Toast(RoomsTexts.BlockedByManager);
            return;
        }
        if (game.G != 0)
        {
            Toast(RoomsTexts.GameExists);
            return;
        }
        notify?.Loading(true, true);
        layer?.Send(Code.CreateGame, new Dictionary<string, object?> { ["game"] = g, ["type"] = type, ["playerInfo"] = storage?.myPlayerInfo });
        _gameCreatePanel.SetActive(false);
    }

    public void cancelGame()
    {
        notify?.Loading(true, true);
        layer?.Send(Code.CreateGame, "");
    }

    public async Task joinGame()
    {
        try
        {
            if (!await NoUnfinishedGame(null))
                return;
            notify?.Loading(true, true);
            var payload = new Dictionary<string, object?> { ["playerInfo"] = storage?.myPlayerInfo };
            // the overlay stays until its own timer: nothing is sent
            if (Blocked)
            {
                Toast(RoomsTexts.BlockedByManager);
                return;
            }
            layer?.Send(Code.GameRequest, payload);
        }
        catch (Exception error)
        {
            Log.Error("the game registration failed", error);
        }
    }

    public void unjoinGame()
    {
        notify?.Loading(true, true);
        layer?.Send(Code.GameRequest, "");
    }

    public void startGame()
    {
        if (gamers.Count < game.Min || gamers.Count > game.Max)
        {
            Toast(RoomsTexts.TooFewPlayers);
            return;
        }
        notify?.Loading(true, true);
        layer?.Send(Code.StartGame, ludoGameColor.OrderBy(c => c.Key)
            .ToDictionary(c => c.Key.ToString(System.Globalization.CultureInfo.InvariantCulture), c => c.Value));
    }

    /// <summary>A colour button: the player rows offer their select buttons for this colour.</summary>
    public void ludoColorClicked(int x)
    {
        currentColor = x;
        settingColor = true;
        host?.onGamePLayersSelectAction(true);
    }

    public void setOptions(string x)
    {
        try
        {
            var price = game.P + OP[x];
            // the server charges at the start; this only spares a request the wallet cannot pay
            if (storage?.isGem(price, RoomsTexts.OptionAction, true) != false)
            {
                notify?.Loading(true, true);
                layer?.Send(Code.GameOption, x);
            }
        }
        catch (KeyNotFoundException)
        {
            // an option the room has no price for is not offered
        }
    }

    public void otherCreateGameClicked()
    {
        if (!IsManager)
        {
            Toast(RoomsTexts.OnlyManagerSwitches);
            return;
        }
        if (storage?.isVIP(RoomsTexts.SwitchAction, false) != false)
        {
            notify?.Loading(true, true);
            layer?.Send(Code.RoomOption, Payload(("ACG", ".")));
        }
    }

    /// <summary>Notices of members coming and going: the match host's switch, kept for the whole run.</summary>
    public bool commuting
    {
        get => host?.commuting ?? _commuting;
        set
        {
            _commuting = value;
            if (host is { } h)
                h.commuting = value;
        }
    }

    private bool _commuting = true;

    public void commutingClicked(bool x)
    {
        if (x)
        {
            commuting = !commuting;
            if (!commuting)
            {
                host?.destroyServerMessages();
                foreach (var line in _messageRect.Children.Select(c => c.GetBehaviour<RoomMessage>()).OfType<RoomMessage>().Where(l => l.IsCommuting).ToList())
                    line.destroyObject();
            }
            Toast(commuting ? RoomsTexts.CommutingOn : RoomsTexts.CommutingOff);
        }
        _commutingText.Color = commuting ? Color.White : RoomColours.Of(1, 0, 0);
    }

    /// <summary>The player rows with their colour marks, and the colour buttons the number of players allows.</summary>
    public void setGamePanel()
    {
        _gameCard.ClearPlayers(gamers.Count);
        for (var i = 2; i < Colours; i++)
            if (i >= gamers.Count)
                ludoGameColor.Remove(i);
        foreach (var name in gamers)
        {
            var record = members[name];
            var mark = ludoGameColor.Where(c => c.Value == record.ID).Select(c => ColourMarks[c.Key]).DefaultIfEmpty(Color.Clear).Last();
            _gameCard.AddPlayer(record, mark, settingColor, host, () => setColor(record));
        }
    }

    /// <summary>Gives the colour being assigned to the player, taking it from whoever had it.</summary>
    public void setColor(PlayerInfo pi)
    {
        settingColor = false;
        host?.onGamePLayersSelectAction(false);
        if (currentColor >= 0)
        {
            foreach (var colour in ludoGameColor.Where(c => c.Value == pi.ID).Select(c => c.Key).ToList())
                ludoGameColor.Remove(colour);
            ludoGameColor[currentColor] = pi.ID;
        }
        currentColor = -1;
        setGamePanel();
    }

    private void DrawGame(RoomGamePanel g)
    {
        _gameCard.DrawButtons(g);
        if (g.ClearColours)
            ludoGameColor = [];
        if (!g.Visible)
            return;
        try
        {
            if (gamers.Count > 0)
                setGamePanel();
        }
        catch (KeyNotFoundException)
        {
            // a player the state does not list among the members: the list ends there, without name and rules
            return;
        }
        _gameCard.DrawRules(g.GameName, g.Rules);
    }

    /// <summary>The game card, its presses going to the room's game actions.</summary>
    private Node GamePanelNode()
    {
        var node = new Node("GamePanel") { Rect = Rect.Band(new(0.03f, 0.24f), new(0.97f, 0.66f)), Active = false, Behaviours = [_gameCard = new RoomGameCard()] };
        _gameCard.JoinPressed += () => EventGuard.Forget(joinGame(), "game registration");
        _gameCard.UnjoinPressed += unjoinGame;
        _gameCard.StartPressed += startGame;
        _gameCard.CancelPressed += cancelGame;
        _gameCard.OptionPressed += setOptions;
        _gameCard.ColourPressed += ludoColorClicked;
        return node;
    }

    /// <summary>The create-game button and its panel with the solo and team choices.</summary>
    private Node[] GameCreateNodes()
    {
        Button open, solo, team, close;
        _gameCreateButton = Button("CreateGame", RoomsTexts.CreateGame, Palette.ButtonColor, Rect.Box(Anchors.BottomRight, new(300, 110)).Offset(-20, -130), out open, size: 38);
        _gameCreatePanel = new Node("GameCreatePanel")
        {
            Rect = Rect.Stretch, Active = false,
            Behaviours = [new Image { Color = Palette.Shade }],
            Children =
            [
                new Node("Card")
                {
                    Rect = Rect.Band(new(0.1f, 0.35f), new(0.9f, 0.62f)),
                    Behaviours = [new Image { Color = Palette.Card, CornerRadius = 40 }],
                    Children =
                    [
                        new Node("Title") { Rect = Rect.Band(new(0, 0.04f), new(1, 0.25f)), Behaviours = [Text(RoomsTexts.CreateLudo, 48, Color.White)] },
                        Button("Solo", RoomsTexts.LudoSolo, Palette.ButtonColor, Rect.Band(new(0.52f, 0.32f), new(0.94f, 0.62f)), out solo, size: 40),
                        Button("Team", RoomsTexts.LudoTeam, Palette.ButtonColor, Rect.Band(new(0.06f, 0.32f), new(0.48f, 0.62f)), out team, size: 40),
                        Button("Close", RoomsTexts.Close, Palette.Background, Rect.Band(new(0.3f, 0.7f), new(0.7f, 0.94f)), out close, size: 36, back: true),
                    ],
                },
            ],
        };
        open.Click += () => EventGuard.Forget(gameCreateButton(), "game creation panel");
        solo.Click += () => gameCreate(1, 0);
        team.Click += () => gameCreate(1, 1);
        close.Click += () => _gameCreatePanel.SetActive(false);
        return [_gameCreateButton, _gameCreatePanel];
    }
}
