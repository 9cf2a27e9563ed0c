/*
 * Builds the overlays around the board (backs, explosions, clock, gift panel) and keeps them in
 * step with server messages and timed routines. BackNodes and SideNodes must run before initChat,
 * because the routines and changeAsset it starts write to the nodes and labels those two create.
 * After that, messages drive the explosions and the asset check, while checkVoice and setGameTime
 * loop on their own waits. Two fields carry state between calls: _giftSeat links the opened offer
 * to the purchase, and backgroundNum remembers the last back.
 */
using System.Collections;
using System.Globalization;
using Tasino.App.Backend;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Engine.Widgets;
using Tasino.Ludo;
using Tasino.Protocol.Realtime;
using Code = Tasino.App.Backend.MultiplayerManager.Code;
using Tasino.App.Widgets;

namespace Tasino.App.Ludo;

/// <summary>
/// The board's side actions: gifts and coins, the score note, the cosmetic assets, the voice check, the game clock and the bomb explosions.
/// </summary>
public sealed partial class LudoScript
{
    public const float VoiceCheckSeconds = 3f;
    public const float ExplosionSeconds = 1.1f;
    public const string ExplosionSound = "explosion";
    public const string DiceSound = "dice";
    public const string StepSound = "move";
    public const string ButtonSound = "click";
    private const float ExplosionSize = 150;

    public int backgroundNum;
    /// <summary>
    /// The slot whose explosion began last; it returns to -1 when an explosion ends. It holds a
    /// single slot, so ask ExplosionShown about a particular one.
    /// </summary>
    public int BombExplosionState = -1;
    public int VoiceRequestsSent { get; private set; }

    private Label _gameTimeText = null!;
    private Node _giftPanel = null!;
    private Label _giftText = null!;
    private Label _payText = null!;
    /// <summary>
    /// The seat the open offer is for, -1 before the first offer and after a cancel; BuyGift sends
    /// nothing while it is negative.
    /// </summary>
    private int _giftSeat = -1;
    private readonly Node[] BombExplosion = new Node[LudoRules.SeatCount];
    private readonly Image[] _backgrounds = new Image[BackCount];
    private const int BackCount = 4;
    /// <summary>
    /// One tint per back id, so the list needs BackCount entries. The zero alpha of entry 0 leaves
    /// the default back invisible.
    /// </summary>
    private static readonly Color[] BackTints =
    [
        new(0, 0, 0, 0), new(40, 110, 200, 70), new(40, 170, 90, 70), new(200, 90, 40, 70),
    ];

    public string gameTimeText => _gameTimeText.Text;

    public bool GiftPanelShown => _giftPanel.ActiveSelf;

    public (string Offer, string Pay) GiftTexts => (_giftText.Text, _payText.Text);

    /// <summary>The back shown now (one of the board backs, by id).</summary>
    public int ShownBackground => Array.FindIndex(_backgrounds, b => b.Node.ActiveSelf);

    public bool ExplosionShown(int slot) => BombExplosion[slot].ActiveSelf;

    /// <summary>The board backs, one per back id, drawn under the board.</summary>
    private IEnumerable<Node> BackNodes() => Enumerable.Range(0, BackCount).Select(b => new Node("Back" + b)
    {
        Rect = Rect.FromEnd(BoardLeft - 8, BoardTop - 8, BoardSize + 16, BoardSize + 16),
        Active = b == 0,
        Behaviours = [_backgrounds[b] = new Image { Color = BackTints[b], CornerRadius = 36 }],
    }).Append(new Node("BackLook")
    {
        // the chosen look of the cosmetic shop, drawn from the same source as its cards
        Rect = Rect.FromEnd(BoardLeft - 24, BoardTop - 24, BoardSize + 48, BoardSize + 48),
        Active = false,
        Behaviours = [_backLook = new Shop.AssetLookArt { Type = Shop.AssetNames.Back }],
    }).ToList();

    /// <summary>
    /// Set when BackNodes runs. The ToList there also fills _backgrounds at once; the lazy Select
    /// alone would wait for the first enumeration and make new nodes on each further one.
    /// </summary>
    private Shop.AssetLookArt _backLook = null!;

    /// <summary>The board back look shown around the board; 0 when none.</summary>
    public int ShownBackLook => _backLook.Node.ActiveSelf ? _backLook.Num : 0;

    /// <summary>
    /// Fills a list rather than yielding, so the explosion, clock and gift fields are all set when
    /// it returns. The explosions start at 0, 0 and get their real place from PlaceExplosion just
    /// before they show.
    /// </summary>
    private IEnumerable<Node> SideNodes()
    {
        Button buy, cancel;
        var nodes = new List<Node>();
        for (var slot = 0; slot < LudoRules.SeatCount; slot++)
            nodes.Add(BombExplosion[slot] = new Node("Explosion" + slot)
            {
                Rect = Rect.FromEnd(0, 0, ExplosionSize, ExplosionSize),
                Active = false,
                Behaviours = [new Image { Color = new Color(255, 140, 30, 220), CornerRadius = ExplosionSize / 2 }],
                Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [new Label { Text = "💥", FontSize = 90 }] }],
            });
        nodes.Add(GameClockNode());
        nodes.Add(_giftPanel = new Node("GiftPanel")
        {
            Rect = Rect.Stretch,
            Active = false,
            Behaviours = [new Image { Color = new Color(0, 0, 0, 160) }],
            Children =
            [
                new Node("Card")
                {
                    Rect = Rect.Box(900, 420),
                    Behaviours = [new Image { Color = new Color(40, 30, 70), CornerRadius = 40 }],
                    Children =
                    [
                        new Node("Title") { Rect = Rect.Row(0.15f, 70), Behaviours = [new Label { Text = ChatTexts.GiftLabel, FontSize = 46, Bold = true }] },
                        new Node("Text") { Rect = Rect.Row(0.42f, 130, 40), Behaviours = [_giftText = new Label { FontSize = 36 }] },
                        new Node("Buy")
                        {
                            Rect = Rect.Box(new System.Numerics.Vector2(0.7f, 0.8f), new System.Numerics.Vector2(300, 100)),
                            Behaviours = [new Image { Color = Palette.Accent, CornerRadius = 30 }, buy = new Button()],
                            Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [_payText = new Label { FontSize = 38, Color = new Color(60, 30, 0), Wrap = false }] }],
                        },
                        new Node("Cancel")
                        {
                            Rect = Rect.Box(new System.Numerics.Vector2(0.3f, 0.8f), new System.Numerics.Vector2(300, 100)),
                            Behaviours = [new Image { Color = new Color(255, 255, 255, 40), CornerRadius = 30 }, cancel = new Button()],
                            Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [new Label { Text = ChatTexts.Cancel, FontSize = 42 }] }],
                        },
                    ],
                },
            ],
        });
        buy.Click += BuyGift;
        // Forgetting the seat as well as hiding the panel makes a later BuyGift a no-op until a
        // new offer is opened.
        cancel.Click += () =>
        {
            _giftSeat = -1;
            _giftPanel.SetActive(false);
        };
        return nodes;
    }

    private Node GameClockNode() => new("GameTime")
    {
        Rect = Rect.FromEnd(30, 136, 180, 50),
        Behaviours = [_gameTimeText = new Label { FontSize = 32, MinFontSize = 18, Color = new Color(220, 210, 255), Wrap = false }],
    };

    /// <summary>Subscriptions and routines of the side actions; run once by the board's set-up.</summary>
    private void initChat(LudoState state)
    {
        // PlayerTurn gets two handlers, one for bombs and one for assets. Bombs are read on both
        // turns and moves, while only a turn passes true to changeAsset and so compares the skins;
        // Online refreshes just the back.
        Listen(Code.Chat, ReceivedChat);
        Listen(Code.ChatBot, ReceivedChatBot);
        Listen(Code.PlayerTurn, ReceivedExplosions);
        Listen(Code.Move, ReceivedExplosions);
        Listen(Code.PlayerTurn, _ => Guard(() => changeAsset(true)));
        Listen(Code.Online, _ => Guard(() => changeAsset(false)));
        Guard(() => ShowOldChat(state.OldChat));
        Guard(ShowDeletePrice);
        Guard(() => changeAsset(false));
        // The voice loop starts only if chat is on at set-up; once running, it reads the flags
        // afresh each round.
        if (chat)
            StartRoutine(nameof(checkVoice), checkVoice());
        StartRoutine(nameof(setGameTime), setGameTime());
        Guard(changeBlock);
    }

    /// <summary>
    /// The coin panel offers in-match coins for seat i at the server's price ("gcp": coins, gems); the own seat reads
    /// as the own account. The server checks the gems and charges them.
    /// </summary>
    public void sendGiftClick(int i)
    {
        // With gcp = [500, 20] the panel offers 500 coins for 20 gems. A price list that is too
        // short, or a text that does not format, lands in the catch.
        try
        {
            _giftSeat = i;
            var info = SeatInfo(i);
            _giftText.Text = info is not null && info.ID == myID
                ? string.Format(CultureInfo.InvariantCulture, ChatTexts.CoinsForMe, gcp[0])
                : string.Format(CultureInfo.InvariantCulture, ChatTexts.CoinsFor, gcp[0], SeatName(info));
            _payText.Text = string.Format(CultureInfo.InvariantCulture, ChatTexts.Pay, gcp[1]);
            _giftPanel.SetActive(true);
        }
        catch (Exception error) when (error is IndexOutOfRangeException or FormatException)
        {
            // Also closes a panel left open for another seat, whose texts would no longer match
            // _giftSeat.
            _giftPanel.SetActive(false);
        }
    }

    public void gameCoinClick(int i) => sendGiftClick(i);

    private void BuyGift()
    {
        if (_giftSeat < 0)
            return;
        // Only the seat is sent, not the price shown, and no balance is changed here.
        layer?.Send(Code.GameGift, _giftSeat);
        _giftPanel.SetActive(false);
    }

    /// <summary>A score label: the home screen's message panel explains the scores.</summary>
    public void gameScoreClick(int i)
    {
        // Without score texts the click does nothing, instead of opening an empty panel.
        if (gsi.Length > 0)
            Guard(() => storage?.Screens.setMessagePanel(gsi));
    }

    /// <summary>
    /// The board back the player chose (while unexpired); on a turn also the die and piece skins, which the server
    /// refreshes on CheckAsset when they differ from what the match shows.
    /// </summary>
    public void changeAsset(bool turn)
    {
        var data = storage?.userData;
        var now = ServerTimeMs();
        var back = Selected(data, "back", now);
        // Three cases: a live choice sets its id, an expired one keeps the number already shown,
        // and no owned choice falls back to 0. With back 2 showing, an expired choice of 3 leaves
        // 2, while clearing the choice gives 0.
        if (back is { } b)
            backgroundNum = b.Live ? b.Id : backgroundNum;
        else
            backgroundNum = 0;
        // Ids beyond the last tint are clamped, so id 7 shows back 3; the look below still
        // receives the unclamped 7.
        for (var i = 0; i < _backgrounds.Length; i++)
            _backgrounds[i].Node.SetActive(i == Math.Clamp(backgroundNum, 0, BackCount - 1));
        _backLook.Num = backgroundNum;
        _backLook.Node.SetActive(backgroundNum > 0);
        // Spectators have no die or pieces of their own to compare, so they stop after the back.
        if (!turn || !IsPlayer)
            return;
        // A missing or expired skin counts as 0, the same as no skin, so an expiry during the
        // match also shows up as a difference. Nothing here updates the match's arrays, so the
        // message goes out again each turn until they agree.
        var dice = Selected(data, "dice", now) is { Live: true } d ? d.Id : 0;
        var nut = Selected(data, "nut", now) is { Live: true } n ? n.Id : 0;
        if (dice != DiceImage.ElementAtOrDefault(myPlayerNumber) || nut != FaceEmojiImage.ElementAtOrDefault(myPlayerNumber))
            layer?.Send(Code.CheckAsset, "");
    }

    /// <summary>
    /// Null means nothing usable is chosen: no choice, an id that is not a number, or one the
    /// player does not own. An expired item still returns its id with Live false, which lets
    /// changeAsset treat the two differently.
    /// </summary>
    private static (int Id, bool Live)? Selected(UserData? data, string kind, double now)
    {
        if (data?.ChosenAsset("ludo", kind) is not { } id || !int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
            return null;
        if (!data.ludo.TryGetValue(kind, out var owned) || !owned.TryGetValue(id, out var until))
            return null;
        // Both sides are server milliseconds, and an item whose end equals now is already expired.
        return (number, until > now);
    }

    /// <summary>Every 3 s: the microphone right and button follow the chat and voice flags; a VIP asks for voice.</summary>
    public IEnumerator checkVoice()
    {
        if (host is { } first)
            first.microphone = true;
        // Has no exit of its own; it runs until the routine is stopped. The host is read again
        // each round, so one that appears or goes away is picked up within 3 s.
        while (true)
        {
            var h = host;
            if (h is not null)
            {
                h.microphone = chat;
                h.ShowMicrophone(chat);
            }
            // An error is logged and the loop goes on to its next round. The wait stays outside
            // because C# forbids yield return in a try block that has a catch.
            try
            {
                // Comes after the chat setting above and overrides it: with voice on, the
                // microphone right is granted even when chat is off, but the button shows only
                // with chat.
                if (voice && h is not null)
                {
                    h.microphone = true;
                    h.connectVoice();
                    if (chat)
                        h.ShowMicrophone(true);
                }
                else if (!voice && storage?.VIP == true)
                {
                    // Repeats each round for as long as voice stays off, and the counter goes up
                    // with each request.
                    layer?.Send(Code.VoiceRequest, "");
                    VoiceRequestsSent++;
                }
            }
            catch (Exception error)
            {
                Log.Warn("voice check: " + error.Message);
            }
            yield return new WaitForSeconds(VoiceCheckSeconds);
        }
    }

    /// <summary>The game clock: shown at once, one second more each second, hours only from the first hour on.</summary>
    public IEnumerator setGameTime()
    {
        while (true)
        {
            // Drawn before the wait, so the first text is the starting value. The field is read
            // each round, so a gameTime set elsewhere shows at the next tick.
            _gameTimeText.Text = GameClock(gameTime);
            yield return new WaitForSeconds(1);
            gameTime++;
        }
    }

    /// <summary>"ss : mm" below an hour, "ss : mm : hh" from then on: right to left it reads hours first.</summary>
    public static string GameClock(long seconds)
    {
        // 754 s gives "34 : 12", and 3725 s gives "05 : 02 : 01". Hours do not wrap at 24.
        var s = seconds % 60;
        var m = seconds / 60 % 60;
        return seconds < 3600
            ? string.Format(CultureInfo.InvariantCulture, "{0:00} : {1:00}", s, seconds / 60)
            : string.Format(CultureInfo.InvariantCulture, "{0:00} : {1:00} : {2:00}", s, m, seconds / 3600);
    }

    /// <summary>A bomb whose fuse the server reports at 0 explodes where it lay.</summary>
    public void ReceivedExplosions(MultiplayerMessage message)
    {
        if (Read(message) is not { Bombs: { } bombs } state)
            return;
        // Slots beyond the board's explosion nodes are ignored, and a bomb with a missing or
        // negative position is skipped, as there is no cell to draw it on.
        for (var slot = 0; slot < Math.Min(bombs.Length, LudoRules.SeatCount); slot++)
            if (bombs[slot] == 0 && state.BombPosition?.ElementAtOrDefault(slot) is >= 0 and var cell)
            {
                PlaceExplosion(slot, cell);
                StartRoutine(Explosion(slot));
            }
    }

    private void PlaceExplosion(int slot, int cell)
    {
        // The layout measures in grid cells, so the centre is scaled to board units first. Taking
        // off half of ExplosionSize (75 of 150) then puts the middle of the square on the cell's
        // centre.
        var unit = BoardSize / _layout.Grid;
        var at = _layout.Centre(cell) * unit;
        BombExplosion[slot].Rect = Rect.FromEnd(BoardLeft + at.X - ExplosionSize / 2, BoardTop + at.Y - ExplosionSize / 2, ExplosionSize, ExplosionSize);
    }

    public IEnumerator Explosion(int i)
    {
        // The node must already have been placed by PlaceExplosion, since this only shows it,
        // waits 1.1 s and hides it again.
        BombExplosion[i].SetActive(true);
        BombExplosionState = i;
        PlaySound(ExplosionSound);
        yield return new WaitForSeconds(ExplosionSeconds);
        BombExplosionState = -1;
        BombExplosion[i].SetActive(false);
    }
}
