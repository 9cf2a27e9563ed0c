/*
 * Turns a running game into a plain record and back, so that a match can go on elsewhere. Save
 * copies the game's arrays and lists, so later play leaves the record unchanged. Restore uses a
 * private constructor that rebuilds the board from steps and bomb slots, takes the other values
 * over field by field and restarts the clocks. Config, dice and bot strategy are not in the record
 * and are passed in again. New mutable state must be added to the record, to Save and to that
 * constructor, or it comes back with its initial value.
 */
namespace Tasino.Server.Ludo;

/// <summary>
/// Everything a game needs to go on from where it stood on another host. The times of the turn (deadline,
/// automatic roll or move, re-roll window) are not kept: a game brought back starts its turn's clock again.
/// </summary>
public sealed record LudoGameSaved
{
    public LudoSeat[] Seats { get; init; } = [];
    public int FirstSeat { get; init; }
    /// <summary>
    /// Absolute milliseconds, taken over unchanged, so GameTime and the outcome's duration include
    /// the time between saving and restoring.
    /// </summary>
    public long StartedAt { get; init; }
    public int[] Steps { get; init; } = [];
    public LudoSavedBomb[] Bombs { get; init; } = [];
    public int[] Lights { get; init; } = [];
    public int[] LastDice { get; init; } = [];
    public bool[] Online { get; init; } = [];
    public bool[] Blocked { get; init; } = [];
    public int[] MatchCoins { get; init; } = [];
    public LudoSkin[] DiceSkins { get; init; } = [];
    public LudoSkin[] NutSkins { get; init; } = [];
    public int[] Left { get; init; } = [];
    /// <summary>
    /// Only the lines come back: the send times behind the chat pace limit are not saved, so a
    /// restored seat starts with an empty window.
    /// </summary>
    public LudoSavedChat[] Chat { get; init; } = [];
    public int TurnSeat { get; init; }
    public LudoPhase Phase { get; init; }
    public int Die { get; init; }
    public int[] Movable { get; init; } = [];
    public bool ReRolled { get; init; }
    public bool RollShown { get; init; }
    public int SixesInARow { get; init; }
    /// <summary>
    /// The run of sixes before the current roll, from which a re-roll counts again: with 1 here, a
    /// 6 re-rolled into another 6 gives 2, not 3, so the move is not forfeited.
    /// </summary>
    public int SixesBeforeRoll { get; init; }
    public int Round { get; init; }
    public int Viewers { get; init; }
    public bool Voice { get; init; }
    public LudoOutcome? Outcome { get; init; }
    /// <summary>
    /// Keeps the outcome from being handed out twice; a game that ended but was saved before Finish
    /// reported it does so on its next Tick.
    /// </summary>
    public bool OutcomeReported { get; init; }
}

public sealed record LudoSavedBomb(LudoBombState State, int Cell, int Code, int TurnsLeft);

public sealed record LudoSavedChat(int Seat, string Text);

public sealed partial class LudoGame
{
    public LudoGameSaved Save() => new()
    {
        Seats = [.. _seats],
        FirstSeat = _firstSeat,
        StartedAt = _startedAt,
        Steps = Enumerable.Range(0, LudoRules.PieceCount).Select(_board.StepOf).ToArray(),
        Bombs = Enumerable.Range(0, LudoRules.SeatCount).Select(SavedBomb).ToArray(),
        Lights = [.. _lights],
        LastDice = [.. _lastDice],
        Online = [.. _online],
        Blocked = [.. _blocked],
        MatchCoins = [.. _matchCoins],
        DiceSkins = [.. _diceSkins],
        NutSkins = [.. _nutSkins],
        Left = [.. _left],
        Chat = _chat.Select(c => new LudoSavedChat(c.Seat, c.Text)).ToArray(),
        TurnSeat = _turnSeat,
        Phase = _phase,
        Die = _die,
        Movable = [.. _movable],
        ReRolled = _reRolled,
        RollShown = _rollShown,
        SixesInARow = _sixesInARow,
        SixesBeforeRoll = _sixesBeforeRoll,
        Round = _round,
        Viewers = _viewers,
        Voice = _voice,
        Outcome = _outcome,
        OutcomeReported = _outcomeReported,
    };

    private LudoSavedBomb SavedBomb(int seat)
    {
        var b = _board.Bomb(seat);
        return new LudoSavedBomb(b.State, b.Cell, b.Code, b.TurnsLeft);
    }

    /// <summary>The game as it was saved, its turn's clock started again at <paramref name="now"/>.</summary>
    public static LudoGame Restore(LudoMatchConfig config, LudoGameSaved saved, long now, IDice dice, ILudoBotStrategy? bot = null) =>
        new(config, saved, now, dice, bot);

    /// <summary>
    /// Unlike the public constructor this does not call BeginTurn, which would clear the die and
    /// tick the bomb fuses in the middle of a turn.
    /// </summary>
    private LudoGame(LudoMatchConfig config, LudoGameSaved saved, long now, IDice dice, ILudoBotStrategy? bot)
    {
        if (saved.Seats.Length != config.Variant.Players || saved.Steps.Length != LudoRules.PieceCount
            || saved.Bombs.Length != LudoRules.SeatCount)
            throw new ArgumentException("The saved game does not fit the match.", nameof(saved));
        _config = config;
        _seats = [.. saved.Seats];
        _dice = dice;
        _bot = bot ?? SimpleBotStrategy.Instance;
        _board = new LudoBoard(config.Variant);
        for (var piece = 0; piece < LudoRules.PieceCount; piece++)
            _board.SetStep(piece, saved.Steps[piece]);
        for (var seat = 0; seat < LudoRules.SeatCount; seat++)
        {
            // Assigned through the ref, so the slot inside the board itself is replaced.
            ref var bomb = ref _board.Bomb(seat);
            var b = saved.Bombs[seat];
            bomb = new LudoBombSlot { State = b.State, Cell = b.Cell, Code = b.Code, TurnsLeft = b.TurnsLeft };
        }
        _order = LudoRules.TurnOrder(config.Variant);
        _firstSeat = saved.FirstSeat;
        _startedAt = saved.StartedAt;
        // CopyTo keeps the game's own array sizes: a longer saved array throws, a shorter one
        // leaves the remaining seats at their initial values, such as 6 in _lastDice.
        saved.Lights.CopyTo(_lights, 0);
        saved.LastDice.CopyTo(_lastDice, 0);
        saved.Online.CopyTo(_online, 0);
        saved.Blocked.CopyTo(_blocked, 0);
        saved.MatchCoins.CopyTo(_matchCoins, 0);
        saved.DiceSkins.CopyTo(_diceSkins, 0);
        saved.NutSkins.CopyTo(_nutSkins, 0);
        _left.AddRange(saved.Left);
        _chat.AddRange(saved.Chat.Select(c => (c.Seat, c.Text)));
        _turnSeat = saved.TurnSeat;
        _phase = saved.Phase;
        _die = saved.Die;
        _movable = [.. saved.Movable];
        _reRolled = saved.ReRolled;
        _rollShown = saved.RollShown;
        _sixesInARow = saved.SixesInARow;
        _sixesBeforeRoll = saved.SixesBeforeRoll;
        _round = saved.Round;
        _viewers = saved.Viewers;
        _voice = saved.Voice;
        _outcome = saved.Outcome;
        _outcomeReported = saved.OutcomeReported;
        // The turn starts its clock again: nobody loses a heart for the time the match was away.
        _deadline = now + TurnTimeMs;
        _autoAt = now + (_phase == LudoPhase.AwaitRoll ? _config.AutoRollDelayMs : _config.AutoMoveDelayMs);
        // A game restored in the Rolled phase gets its whole re-roll window again: with now at
        // 50,000 it closes after 53,500 (2,000 plus 1,500 of grace).
        _rolledAt = now;
        _lastMatchStatesAt = now;
    }
}
