/*
 * Builds the board's node tree once and then keeps it in step with the game's fields. Build
 * creates the widgets and stores those that change later in fields, and RefreshView copies state
 * such as seats, highlights, hearts and prices into them whenever that state changes.
 * RefreshControls runs each frame from Bord for what depends on time: the die, the turn ring, the
 * re-roll fill and the tappable cells. It ends in GlidePieces, which walks each piece along the
 * waypoints QueuePaths gave it from the old and new positions. Piece positions stay in grid units
 * until they are drawn.
 */
using System.Globalization;
using System.Numerics;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using Tasino.Ludo;

namespace Tasino.App.Ludo;

/// <summary>The board's screen: the square, the pieces, the four seat panels with their dice, the re-roll control.</summary>
public sealed partial class LudoScript
{
    /// <summary>
    /// SeatNode adds BoardLeft and BoardTop to the die anchors, so the dice stay beside the square
    /// when these values change.
    /// </summary>
    public const float BoardLeft = 90, BoardTop = 396, BoardSize = 900;
    /// <summary>The band under the seat cards: the tag line, the pills, the chat list and its buttons.</summary>
    public const float ActionsTop = 1470, PillTop = 1512, PillHeight = 74;
    private const float PieceSize = 64;
    /// <summary>Grid units a gliding piece covers per second (a cell in 0.15 s).</summary>
    private const float GlideCellsPerSecond = 1 / 0.15f;
    /// <summary>
    /// Leaving the base takes this long whatever the distance: QueuePaths divides the distance by
    /// it to get that piece's speed.
    /// </summary>
    private const float BaseExitSeconds = 0.3f;
    /// <summary>A walking piece is drawn at 2.25 against the 1.7 it rests at.</summary>
    public const float WalkScale = 2.25f / LudoStackLayout.RestScale;
    /// <summary>
    /// For each captured piece, the index of the capturer it waits for, or -1 when it is free to
    /// move; Held resets the entry once the capturer has arrived.
    /// </summary>
    private readonly int[] _heldBy = [.. Enumerable.Repeat(-1, LudoRules.PieceCount)];

    private readonly LudoLayout _layout = LudoLayout.Default;
    private readonly Node[] _pieces = new Node[LudoRules.PieceCount];
    private readonly LudoPieceArt[] _pieceArt = new LudoPieceArt[LudoRules.PieceCount];
    /// <summary>
    /// Where each piece is drawn now, as a centre in grid units; it lags behind PlayerPosition
    /// while a piece glides.
    /// </summary>
    private readonly Vector2[] _pieceAt = new Vector2[LudoRules.PieceCount];
    /// <summary>
    /// Centres each piece still has to pass, in order. The last leg, from the final waypoint to the
    /// resting place, is not queued: GlidePieces takes it from RestPlace.
    /// </summary>
    private readonly Queue<Vector2>[] _waypoints = [.. Enumerable.Range(0, LudoRules.PieceCount).Select(_ => new Queue<Vector2>())];
    /// <summary>
    /// Filled by SeatNode while the tree is built; a null first entry tells RefreshView and
    /// RefreshControls that there is nothing to draw into yet.
    /// </summary>
    private readonly LudoSeatView[] _seats = new LudoSeatView[LudoRules.SeatCount];
    private Node _reRoll = null!;
    private Image _reRollFill = null!;
    private Label _reRollPrice = null!;
    private Label _gameType = null!;
    private Label _spectators = null!;
    private Node _heroInput = null!;
    private InputField _heroField = null!;
    private Node _bombKeys = null!;
    private Node _resetHearts = null!;
    private Label _resetPrice = null!;
    private Label _soundIcon = null!;
    private Label _vibrationIcon = null!;
    /// <summary>
    /// Keyed by board cell, without the base slots; RefreshControls sets on every frame which of
    /// them take a tap.
    /// </summary>
    private readonly Dictionary<int, Tasino.Engine.Widgets.Button> _cellButtons = [];
    /// <summary>
    /// False until the first GlidePieces pass has put the pieces down. Until then PiecesMoving is
    /// false and QueuePaths queues nothing, so a board that opens in mid-game shows its pieces in
    /// place at once.
    /// </summary>
    private bool _placed;

    public string gameTypeText { get; private set; } = "";
    public bool spectatorCounterShown { get; private set; }
    public bool heroDiceInputShown { get; private set; }
    /// <summary>
    /// Follows highlighted: RefreshView sets it when any piece is lit, falseAllButton clears it.
    /// Clearing it alone lasts only until the next RefreshView if pieces are still lit, so callers
    /// that withdraw the choice also call falseAllPlayer.
    /// </summary>
    public bool piecesTappable { get; private set; }

    /// <summary>The local player's die takes a press now.</summary>
    public bool DiceRollButtonInteractable => _seats[myPlayerNumber]?.DieButton.Interactable == true;

    /// <summary>A piece is still gliding to the place the last state gave it.</summary>
    public bool PiecesMoving
    {
        get
        {
            // asked every frame while a move waits for its walk: a loop, no query
            if (!_placed)
                return false;
            // An empty queue is not enough, as the piece may still be on its last leg to the
            // resting place. The exact comparison works because GlidePieces assigns the target
            // itself on arrival. ReceivedMove1 waits on this before it restarts the turn timer.
            for (var piece = 0; piece < LudoRules.PieceCount; piece++)
                if (_waypoints[piece].Count > 0 || _pieceAt[piece] != RestPlace(piece).Centre)
                    return true;
            return false;
        }
    }

    /// <summary>
    /// The fields marked null! get their values inside these initialisers, so no code may use them
    /// before the tree is built.
    /// </summary>
    protected override IEnumerable<Node> Build()
    {
        Node[] tree =
        [
            new("Background") { Rect = Rect.Stretch, Behaviours = [new LudoBackdropArt()] },
            .. BackNodes(),
            BoardNode(),
            .. Enumerable.Range(0, LudoRules.SeatCount).Select(SeatNode),
            // the pill slot under the seat cards holds the re-roll, the heart reset or the bomb, one at a time
            _reRoll = new Node("ReRoll")
            {
                Rect = PillRect,
                Active = false,
                Behaviours = [new Image { Color = new Color(255, 196, 60), CornerRadius = PillHeight / 2 }, ReRollButton()],
                Children =
                [
                    new Node("Fill") { Rect = Rect.Inset(6), Behaviours = [_reRollFill = new Image { Color = new Color(255, 255, 255, 90), CornerRadius = PillHeight / 2 - 6, FillMethod = FillMethod.Horizontal }] },
                    new Node("Text") { Rect = Rect.Inset(20, 6, 120, 6), Behaviours = [new Label { Text = LudoTexts.ReRoll, FontSize = 36, MinFontSize = 22, Wrap = false, Bold = true, Color = new Color(60, 30, 0) }] },
                    new Node("Price") { Rect = Rect.Inset(190, 6, 20, 6), Behaviours = [_reRollPrice = new Label { FontSize = 30, MinFontSize = 18, Wrap = false, Color = new Color(60, 30, 0) }] },
                ],
            },
            _resetHearts = new Node("ResetHearts")
            {
                Rect = PillRect,
                Active = false,
                Behaviours = [new Image { Color = new Color(255, 90, 110), CornerRadius = PillHeight / 2 }, Tap(resetLight)],
                Children =
                [
                    new Node("Text") { Rect = Rect.Inset(20, 6, 110, 6), Behaviours = [new Label { Text = "♥ " + LudoTexts.ResetHearts, FontSize = 32, MinFontSize = 18, Wrap = false, Bold = true }] },
                    new Node("Price") { Rect = Rect.Inset(200, 6, 20, 6), Behaviours = [_resetPrice = new Label { FontSize = 28, MinFontSize = 16, Wrap = false }] },
                ],
            },
            new Node("Sound")
            {
                Rect = Rect.Box(new Vector2(0.42f, 0.045f), new Vector2(96, 96)),
                Behaviours = [new Image { Color = new Color(255, 255, 255, 30), CornerRadius = 48 }, Tap(() => soundButtonClicked(true))],
                Children = [new Node("Icon") { Rect = Rect.Stretch, Behaviours = [_soundIcon = new Label { Text = "♪", FontSize = 54, Bold = true }] }],
            },
            new Node("Vibration")
            {
                Rect = Rect.Box(new Vector2(0.58f, 0.045f), new Vector2(96, 96)),
                Behaviours = [new Image { Color = new Color(255, 255, 255, 30), CornerRadius = 48 }, Tap(() => vibrationButtonClicked(true))],
                Children = [new Node("Icon") { Rect = Rect.Stretch, Behaviours = [_vibrationIcon = new Label { Text = "≋", FontSize = 54, Bold = true }] }],
            },
            BombButtonNode(),
            _bombKeys = BombKeys(),
            new("GameType") { Rect = Rect.FromStart(30, ActionsTop, 700, 38), Behaviours = [_gameType = new Label { FontSize = 28, MinFontSize = 16, Wrap = false, Color = new Color(220, 210, 255) }] },
            // between the leave button and the switches, clear of the host's speaker button
            new("Spectators") { Rect = Rect.FromEnd(214, 44, 180, 70), Active = false, Behaviours = [_spectators = new Label { FontSize = 34, MinFontSize = 20, Wrap = false }.BindText(Model.Viewer, count => string.Format(CultureInfo.InvariantCulture, LudoTexts.Spectators, Math.Max(count, 0)))] },
            _heroInput = new Node("HeroDice")
            {
                Rect = Rect.FromStart(210, PillTop, 160, PillHeight),
                Active = false,
                Behaviours = [new Image { Color = new Color(255, 255, 255, 40), CornerRadius = 20 }, _heroField = new InputField { ContentType = ContentType.IntegerNumber, CharacterLimit = 1, Placeholder = "۱-۶", FontSize = 36 }],
            },
            .. SideNodes(),
            .. ChatNodes(),
            ConfirmScreenNode(),
            WinPanelNode(),
            PictureViewerNode(),
        ];
        // The typed digit is only stored here, as text; the field itself checks nothing beyond its
        // integer type and its limit of one character.
        _heroField.ValueChanged += text => diceInput = text;
        return tree;
    }

    /// <summary>The square: its cells (tap targets), the all-home effects, the planted bombs and the sixteen pieces.</summary>
    private Node BoardNode()
    {
        var board = new Node("Board")
        {
            Rect = Rect.FromEnd(BoardLeft, BoardTop, BoardSize, BoardSize),
            Behaviours = [new LudoBoardArt(_layout)],
        };
        // The side of one grid cell in screen units; every grid position on the board is
        // multiplied by it.
        var unit = BoardSize / _layout.Grid;
        // Base slots get no cell button, so a piece in its base can be picked only through its own
        // button.
        foreach (var (cell, centre) in _layout.Cells.Where(c => c.Key < LudoLayout.FirstBaseSlot))
        {
            // Starts dead and is switched on by RefreshControls, when the cell can take a bomb or
            // holds a lit piece.
            var button = new Button { PressScale = 1, Interactable = false };
            var mp = cell;
            button.Click += () => safeHomeButton(mp);
            _cellButtons[cell] = button;
            board.AddChild(new Node("Cell" + cell)
            {
                Rect = Rect.FromEnd(centre.X * unit - unit / 2, centre.Y * unit - unit / 2, unit, unit),
                Behaviours = [new Image { Color = Tasino.Engine.Color.Clear }, button],
            });
        }
        foreach (var winAnim in WinAnimNodes())
            board.AddChild(winAnim);
        // under the pieces: a bomb's fuse ring and code show around the piece it lies under
        foreach (var bombNode in BombNodes())
            board.AddChild(bombNode);
        // All pieces start at the corner of the square; the first GlidePieces pass gives them
        // their real place.
        for (var piece = 0; piece < LudoRules.PieceCount; piece++)
        {
            var m = piece;
            board.AddChild(_pieces[piece] = new Node("Piece" + piece)
            {
                Rect = Rect.FromEnd(0, 0, PieceSize, PieceSize),
                Behaviours = [_pieceArt[piece] = new LudoPieceArt { Seat = LudoRules.SeatOf(piece) }, PieceButton(m)],
            });
        }
        // each seat's pieces wear the character its player chose
        Model.FaceEmojiImage.Bind(this, looks =>
        {
            // Bound after the loop above, so every entry of _pieceArt exists when the looks
            // arrive. A seat without an entry in the list gets the default look.
            for (var piece = 0; piece < _pieceArt.Length; piece++)
                _pieceArt[piece].Look = looks.ElementAtOrDefault(LudoRules.SeatOf(piece));
        });
        return board;
    }

    /// <summary>A re-roll costs nothing in the free rounds, or when its price is below 1.</summary>
    public bool ReRollFree => help.Length < 2 || gameTurn <= help[0] || help[1] < 1;

    /// <summary>Where the re-roll, the bomb and the heart reset are offered, one at a time, under the seat cards.</summary>
    private static Rect PillRect => Rect.FromEnd(390, PillTop, 300, PillHeight);

    private static Button Tap(Action action)
    {
        var button = new Button();
        button.Click += action;
        return button;
    }

    /// <summary>The defuse-code keys 0-9 and the cancel control, shown over the board while a cell is chosen.</summary>
    private Node BombKeys()
    {
        var keys = new Node("Keys") { Rect = Rect.Inset(30, 30, 30, 150), Behaviours = [new GridLayout { CellSize = new Vector2(150, 120), CellSpacing = new Vector2(20, 20), RightToLeft = true }] };
        for (var key = 0; key <= 9; key++)
        {
            // The loop variable is shared by all the click handlers, so each key needs its own
            // copy; without it every key would send 10, the value after the loop.
            var code = key;
            keys.AddChild(new Node("Key" + key)
            {
                Behaviours = [new Image { Color = new Color(255, 214, 90), CornerRadius = 24 }, Tap(() => bombing(code))],
                Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [new Label { Text = key.ToString(CultureInfo.InvariantCulture), FontSize = 56, Bold = true, Color = new Color(60, 30, 0) }] }],
            });
        }
        // Stays hidden until RefreshView finds a bombState, and goes again when that is null.
        return new Node("BombKeys")
        {
            Rect = Rect.Box(new Vector2(0.5f, 0.47f), new Vector2(900, 460)),
            Active = false,
            Behaviours = [new Image { Color = new Color(30, 22, 54, 240), CornerRadius = 40, BorderColor = new Color(255, 214, 90), BorderThickness = 4 }],
            Children =
            [
                keys,
                new Node("Cancel")
                {
                    Rect = Rect.Box(new Vector2(0.5f, 0.87f), new Vector2(300, 90)),
                    Behaviours = [new Image { Color = new Color(255, 255, 255, 40), CornerRadius = 45 }, Tap(stopBombing)],
                    Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [new Label { Text = LudoTexts.Cancel, FontSize = 40 }] }],
                },
            ],
        };
    }

    /// <summary>
    /// The button itself is not disabled between turns, so the handler decides at the moment of the
    /// tap.
    /// </summary>
    private Button PieceButton(int piece)
    {
        var button = new Button();
        button.Click += () =>
        {
            // sendMove clears both the flag and the highlights, so a second quick tap on a lit
            // piece sends nothing.
            if (!piecesTappable || !highlighted.Contains(piece))
                return;
            sendMove(piece);
        };
        return button;
    }

    private Button ReRollButton()
    {
        var button = new Button();
        button.Click += diceAgain;
        return button;
    }

    private Node SeatNode(int seat)
    {
        // Anchors are in grid units relative to the square, but the seat panels are not children
        // of the board node, so the anchor is scaled and then moved by the board's offset.
        var die = _layout.DieAnchors[seat] * (BoardSize / _layout.Grid) + new Vector2(BoardLeft, BoardTop);
        var view = _seats[seat] = new LudoSeatView(seat, die, DiceRoll, gameScoreClick);
        view.Bind(this, Model);
        return view.Root;
    }

    /// <summary>Draws the board's fields into the widgets.</summary>
    private void RefreshView()
    {
        // State can change before the tree exists; such a call is dropped, and the fields keep
        // their values for a later one.
        if (_seats[0] is null)
            return;
        // At least two seats are shown: with no player known yet, seats 0 and 1 appear with their
        // pieces, while seats 2 and 3 stay hidden.
        var inPlay = Math.Max(players.Length, 2);
        for (var seat = 0; seat < LudoRules.SeatCount; seat++)
        {
            // A seat without a player, or with one whose details are not known, gives null, which
            // SeatName has to accept.
            var info = seat < players.Length ? playersInfo.GetValueOrDefault(players[seat]) : null;
            _seats[seat].Show(seat < inPlay, SeatName(info), seat == playerTurn && !endMatch, shownFace[seat], rolling == seat);
        }
        for (var piece = 0; piece < LudoRules.PieceCount; piece++)
        {
            var seat = LudoRules.SeatOf(piece);
            _pieces[piece].SetActive(seat < inPlay);
            _pieceArt[piece].Highlighted = highlighted.Contains(piece);
        }
        piecesTappable = highlighted.Count > 0;
        _bombKeys.SetActive(bombState is not null);
        DrawBombs();
        _resetHearts.SetActive(IsPlayer && !myHeart && !endMatch);
        _resetPrice.Text = string.Format(CultureInfo.InvariantCulture, LudoTexts.Coins, HeartResetPrice);
        _soundIcon.Color = soundBlock ? new Color(255, 80, 80) : Tasino.Engine.Color.White;
        _vibrationIcon.Color = vibrationBlock ? new Color(255, 80, 80) : Tasino.Engine.Color.White;
        _gameType.Text = gameTypeText;
        _spectators.Node.SetActive(spectatorCounterShown);
        _heroInput.SetActive(heroDiceInputShown && IsPlayer);
        // help[1] is read only when ReRollFree is false, which already guarantees that help has
        // two entries; keep the test in front of the read.
        _reRollPrice.Text = ReRollFree ? LudoTexts.Free : string.Format(CultureInfo.InvariantCulture, LudoTexts.Coins, help[1]);
    }

    /// <summary>Per frame: the roll button, the re-roll window, the turn ring and the gliding pieces.</summary>
    private void RefreshControls(bool rollable, bool reRollShown)
    {
        if (_seats[0] is null)
            return;
        for (var seat = 0; seat < LudoRules.SeatCount; seat++)
        {
            var panel = _seats[seat];
            var own = seat == myPlayerNumber && IsPlayer;
            panel.DieButton.Interactable = own && rollable;
            panel.Die.Pulse = own && rollable;
            // The share of the turn left, so 5 s of a 20 s turn gives 0.25. The clamp keeps the
            // ring full when timeLeft is above turnTime, and -1 marks a seat with no running
            // timer.
            panel.Die.Ring = seat == playerTurn && timerOn ? Math.Clamp(timeLeft / turnTime, 0, 1) : -1;
            // A seat with no light left, or no entry in Lights, has its ring made invisible,
            // though its value is still set.
            panel.Die.RingAlpha = Lights.ElementAtOrDefault(seat) <= 0 ? 0 : 0.7f;
            panel.Die.Rolling = rolling == seat;
        }
        _reRoll.SetActive(reRollShown);
        // A bomb can be laid only before the roll: on the own turn, with the bomb in hand and
        // hearts left, no die chosen or pending and no defuse code being asked for.
        var bombTime = isLocal && IsPlayer && Bombs.ElementAtOrDefault(myPlayerNumber) == BombInHand && myHeart
            && selectDice == 0 && !isDice && bombState is null && !endMatch;
        _bombButton.SetActive(bombTime);
        // One button serves two uses, laying a bomb and picking the lit piece on that cell; both
        // go through safeHomeButton.
        foreach (var (cell, button) in _cellButtons)
            button.Interactable = (bombTime && bombCells.Contains(cell)) || (piecesTappable && HighlightedOn(cell));
        // The bar is full at 2 s left and half full at 1 s.
        _reRollFill.FillAmount = diceTime * 0.5f;
        GlidePieces();
    }

    // a loop rather than a query: it runs for every cell on every frame
    private bool HighlightedOn(int cell)
    {
        // Compares board cells from MainPosition, not the steps along a seat's own path that
        // PlayerPosition holds.
        foreach (var piece in highlighted)
            if (MainPosition.ElementAtOrDefault(piece) == cell)
                return true;
        return false;
    }

    /// <summary>
    /// A piece that advanced walks its path cell by cell (leaving the base takes 0.3 s); a captured one runs back
    /// to base once its capturer has arrived.
    /// </summary>
    private void QueuePaths(IReadOnlyList<int> before, IReadOnlyCollection<int> bombed, int mover = -1)
    {
        // PlayerPosition must already hold the new state when this is called; before holds the
        // positions it replaced.
        if (!_placed)
            return;
        for (var piece = 0; piece < Math.Min(before.Count, LudoRules.PieceCount); piece++)
        {
            var (from, to) = (before[piece], PlayerPosition.ElementAtOrDefault(piece));
            // A piece taken from the first cell of its path has no way to run back over, and a
            // bombed one is left out too; neither gets waypoints here.
            if (to == 0 && from > 1 && !bombed.Contains(piece))
            {
                QueueRunBack(piece, from);
                // Without a valid mover, or when the piece is itself the mover, there is nobody to
                // wait for and the run back starts at once.
                _heldBy[piece] = mover is >= 0 and < LudoRules.PieceCount && mover != piece ? mover : -1;
            }
            // Only forward steps are queued below; a captured piece also stops here, its run back
            // being queued already.
            if (to <= from || from < 0)
                continue;
            // In grid units per second, so a distance of 3 gives 10 and the exit still takes 0.3
            // s.
            if (from == 0)
                _runBackSpeed[piece] = Vector2.Distance(_pieceAt[piece], _layout.PieceCentre(piece, 1)) / BaseExitSeconds;
            // A move from 4 to 7 queues the centres of 5, 6 and 7, so the piece follows the
            // corners of the track and doesn't cut across. They go behind any waypoints left from
            // an earlier move.
            for (var position = Math.Max(from + 1, 1); position <= to; position++)
                _waypoints[piece].Enqueue(_layout.PieceCentre(piece, position));
        }
    }

    /// <summary>A captured piece waits where it was taken while its capturer still walks.</summary>
    private bool Held(int piece)
    {
        var by = _heldBy[piece];
        if (by < 0)
            return false;
        // The same test as in PiecesMoving: the capturer must have passed its waypoints and also
        // reached its resting place.
        if (_waypoints[by].Count > 0 || _pieceAt[by] != RestPlace(by).Centre)
            return true;
        // Cleared for good, so a later move of the capturer doesn't stop this piece again in the
        // middle of its run.
        _heldBy[piece] = -1;
        return false;
    }

    private void GlidePieces()
    {
        var unit = BoardSize / _layout.Grid;
        // The normal distance for this frame: 0.03 s covers 0.2 of a cell. GlideStep turns it into
        // the distance for the single piece.
        var step = GlideCellsPerSecond * Time.DeltaTime;
        LayOutRestingPieces();
        for (var piece = 0; piece < LudoRules.PieceCount; piece++)
        {
            var (final, restScale) = RestPlace(piece);
            var queue = _waypoints[piece];
            // On the first pass _pieceAt is still zero, so the piece starts at its resting place
            // and doesn't slide in from the corner.
            var at = _placed ? _pieceAt[piece] : final;
            // A held piece keeps the place and scale it was last drawn with.
            if (_placed && Held(piece))
                continue;
            // a frame's distance carries on past a waypoint, so a fast run keeps its pace over short cells
            var left = GlideStep(piece, step);
            // With 0.5 left and a waypoint 0.2 away, the piece reaches it and goes 0.3 on towards
            // the next. Each round either ends the loop or removes a waypoint, so it always
            // finishes.
            while (true)
            {
                var target = queue.Count > 0 ? queue.Peek() : final;
                var gap = target - at;
                var distance = gap.Length();
                // Also guards the division below: a piece already on its target has distance 0 and
                // takes the arrival branch.
                if (distance > left)
                {
                    at += gap / distance * left;
                    break;
                }
                // Takes the target's exact value, which the equality tests here, in Held and in
                // PiecesMoving rely on.
                at = target;
                left -= distance;
                // With no waypoint left the target was the resting place, so the piece has arrived
                // and the rest of the step is dropped.
                if (queue.Count == 0)
                    break;
                queue.Dequeue();
            }
            var walking = at != final || queue.Count > 0;
            _pieceAt[piece] = at;
            // Turns the centre in grid units into the corner of the piece's square, hence the half
            // size taken off.
            _pieces[piece].Rect = Rect.FromEnd(at.X * unit - PieceSize / 2, at.Y * unit - PieceSize / 2, PieceSize, PieceSize);
            _pieces[piece].Scale = new Vector2(walking ? WalkScale : restScale);
        }
        // Runs again because the loop has just moved pieces; the call before the loop worked from
        // last frame's places.
        LayOutRestingPieces();
        _placed = true;
    }

}
