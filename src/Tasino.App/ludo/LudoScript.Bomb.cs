using System.Globalization;
using System.Numerics;
using Tasino.App.Backend;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Engine.Widgets;
using Tasino.Ludo;
using Tasino.Protocol.Realtime;

namespace Tasino.App.Ludo;

/// <summary>
/// The bomb: its button with the price, the choice of an opponent's cell, and every seat's planted bomb drawn on its
/// cell with the fuse left and the defuse code. The server decides where it may lie and when it goes off.
/// </summary>
public sealed partial class LudoScript
{
    private const float NoCellToastSeconds = 1.7f;
    private const float ChooseCellToastSeconds = 1.1f;
    private const float BombSize = 84;
    /// <summary>A planted bomb's fuse: 1 when planted, falling to 0 when it explodes.</summary>
    private const double PlantedFuse = 1;

    /// <summary>The cells unlocked for the bomb being planted; empty outside the choice.</summary>
    public HashSet<int> bombCells { get; } = [];

    private Node _bombButton = null!;
    private Label _bombPrice = null!;
    private readonly Node[] _bombPics = new Node[LudoRules.SeatCount];
    private readonly Image[] _bombFuses = new Image[LudoRules.SeatCount];
    private readonly Label[] _bombCodes = new Label[LudoRules.SeatCount];

    /// <summary>Whether seat's bomb is drawn on the board now.</summary>
    public bool BombShown(int seat) => _bombPics[seat].ActiveSelf;

    public string BombCodeText(int seat) => _bombCodes[seat].Text;

    public float BombFuseShown(int seat) => _bombFuses[seat].FillAmount;

    public bool BombButtonShown => _bombButton.ActiveSelf;

    /// <summary>The board's layer of planted bombs, one per seat, laid on their cells by <see cref="DrawBombs"/>.</summary>
    private IEnumerable<Node> BombNodes()
    {
        for (var seat = 0; seat < LudoRules.SeatCount; seat++)
            yield return _bombPics[seat] = new Node("Bomb" + seat)
            {
                Rect = Rect.FromEnd(0, 0, BombSize, BombSize),
                Active = false,
                Behaviours = [new Image { Color = new Color(30, 22, 40, 200), CornerRadius = BombSize / 2 }],
                Children =
                [
                    new Node("Fuse") { Rect = Rect.Stretch, Behaviours = [_bombFuses[seat] = new Image { Color = LudoColors.Seat[seat].WithAlpha(0.8f), CornerRadius = BombSize / 2, FillMethod = FillMethod.Radial360 }] },
                    new Node("Icon") { Rect = Rect.Inset(8), Behaviours = [new Label { Text = "💣", FontSize = 44 }] },
                    new Node("Code") { Rect = Rect.FromEnd(BombSize - 34, BombSize - 34, 40, 40), Behaviours = [new Image { Color = Tasino.Engine.Color.White, CornerRadius = 20 }, _bombCodes[seat] = new Label { FontSize = 26, Bold = true, Color = new Color(60, 30, 0), Wrap = false }] },
                ],
            };
    }

    private Node BombButtonNode()
    {
        var button = new Button();
        button.Click += bomb;
        // where the re-roll shows after a roll: the bomb is offered only before it
        return _bombButton = new Node("BombButton")
        {
            Rect = PillRect,
            Active = false,
            Behaviours = [new Image { Color = new Color(60, 40, 90), CornerRadius = PillHeight / 2, BorderColor = new Color(255, 214, 90), BorderThickness = 4 }, button],
            Children =
            [
                new Node("Icon") { Rect = Rect.FromStart(20, 6, 70, 62), Behaviours = [new Label { Text = "💣", FontSize = 44, MinFontSize = 24 }] },
                new Node("Price") { Rect = Rect.Inset(100, 6, 20, 6), Behaviours = [_bombPrice = new Label { FontSize = 34, MinFontSize = 18, Bold = true, Color = new Color(255, 214, 90), Wrap = false }] },
            ],
        };
    }

    /// <summary>A bomb costs nothing in the free rounds, or when its price is below 1.</summary>
    public bool BombFree => gameTurn <= help.ElementAtOrDefault(0) || help.ElementAtOrDefault(2) < 1;

    private bool BombAffordable =>
        BombFree || (storage?.myCoin ?? 0) >= help.ElementAtOrDefault(2) || gameCoins.ElementAtOrDefault(myPlayerNumber) >= help.ElementAtOrDefault(2);

    /// <summary>The bomb button: with coins and a cell to aim at, lights the opponents' cells; a second press takes them back.</summary>
    public void bomb()
    {
        if (!BombAffordable)
        {
            notify?.setNotify(LudoTexts.BombNoCoins, CoinsToastSeconds, NotifyColor.White, false);
            return;
        }
        if (!bomb1())
        {
            notify?.setNotify(LudoTexts.NoBombCell, NoCellToastSeconds, NotifyColor.White, false);
            return;
        }
        notify?.setNotify(LudoTexts.ChooseBombCell, ChooseCellToastSeconds, NotifyColor.White, false);
        falseAllPlayer();
        falseAllButton();
        if (diceInteraction)
        {
            foreach (var cell in BombTargets())
                bombCells.Add(cell);
            diceInteraction = false;
        }
        else
            diceInteraction = true;
        RefreshView();
    }

    /// <summary>Whether any cell may take the bomb now.</summary>
    public bool bomb1() => BombTargets().Any();

    /// <summary>
    /// Ring cells off the safe ones, with no castle and no bomb, holding a piece and none of the own seat's (in a
    /// team game none of the own team's): the rule the server applies again when the bomb arrives.
    /// </summary>
    public IEnumerable<int> BombTargets()
    {
        for (var cell = 1; cell <= LudoRules.RingCells; cell++)
        {
            if (LudoRules.IsSafeCell(cell) || Castles.Contains(cell) || BombOn(cell))
                continue;
            bool occupied = false, friendly = false;
            for (var piece = 0; piece < LudoRules.PieceCount; piece++)
            {
                if (PlayerPosition.ElementAtOrDefault(piece) is < 1 or > LudoRules.LastRingStep || MainPosition.ElementAtOrDefault(piece) != cell)
                    continue;
                occupied = true;
                var seat = LudoRules.SeatOf(piece);
                friendly |= seat == myPlayerNumber || (team && seat / 2 == myPlayerNumber / 2);
            }
            if (occupied && !friendly)
                yield return cell;
        }
    }

    private bool BombOn(int cell)
    {
        for (var seat = 0; seat < LudoRules.SeatCount; seat++)
            if (BombPosition.ElementAtOrDefault(seat) == cell && Bombs.ElementAtOrDefault(seat) is > 0 and <= PlantedFuse)
                return true;
        return false;
    }

    /// <summary>A Bomb answer: the planted bomb (and every seat's fuse) as the server now has them.</summary>
    public void ReceivedBomb(MultiplayerMessage message)
    {
        disconnectTimeLeft = onlineTime;
        if (Read(message) is not { } state)
            return;
        TakeBombs(state);
        RefreshView();
    }

    private void TakeBombs(LudoState state)
    {
        if (state.Bombs is { Length: > 0 } bombs)
            Bombs = [.. bombs];
        if (state.BombPosition is { Length: > 0 } positions)
            BombPosition = [.. positions];
        if (state.BombCode is { Length: > 0 } codes)
            BombCode = [.. codes];
    }

    /// <summary>Each seat's planted bomb on its cell, its fuse left as a ring and its code; one that went off or was never planted is hidden.</summary>
    private void DrawBombs()
    {
        var unit = BoardSize / _layout.Grid;
        for (var seat = 0; seat < LudoRules.SeatCount; seat++)
        {
            var cell = BombPosition.ElementAtOrDefault(seat);
            var fuse = Bombs.ElementAtOrDefault(seat);
            var shown = cell >= 1 && fuse is > 0 and <= PlantedFuse && _layout.Cells.ContainsKey(cell);
            _bombPics[seat].SetActive(shown);
            if (!shown)
                continue;
            var at = _layout.Centre(cell) * unit;
            _bombPics[seat].Rect = Rect.FromEnd(at.X - BombSize / 2, at.Y - BombSize / 2, BombSize, BombSize);
            _bombFuses[seat].FillAmount = (float)fuse;
            _bombCodes[seat].Text = BombCode.ElementAtOrDefault(seat).ToString(CultureInfo.InvariantCulture);
        }
        _bombPrice.Text = BombFree ? LudoTexts.Free : string.Format(CultureInfo.InvariantCulture, LudoTexts.Coins, help.ElementAtOrDefault(2));
    }
}
