namespace Tasino.Ludo;

/// <summary>A piece sent back to its base, with the step it stood on (the length of its run back).</summary>
public readonly record struct LudoCapture(int Piece, int FromStep);

/// <summary>What a move did; a move sends at most one piece home (<see cref="LudoRules.Victim"/>).</summary>
public sealed record LudoMoveResult(
    int Piece,
    int Die,
    int FromStep,
    int ToStep,
    int ToCell,
    LudoCapture? Captured,
    bool ReachedHome)
{
    public bool LeftBase => FromStep == 0;
}

/// <summary>Who plays next: the seat, and whether the pass went round past the first seat's place.</summary>
public readonly record struct LudoTurnPass(int Seat, bool NewRound);

/// <summary>Castle cells of the modern variant: all of them, each colour's and each team's.</summary>
public sealed record LudoCastles(
    IReadOnlyList<int> All,
    IReadOnlyList<IReadOnlyList<int>> BySeat,
    IReadOnlyList<IReadOnlyList<int>> ByTeam)
{
    public static readonly LudoCastles Empty = new([], [[], [], [], []], [[], []]);
}

/// <summary>
/// The rules of the board as pure functions: geometry, which pieces a die lets move, what a move does, castles,
/// bombs and the end of the game. No clock, no randomness, no I/O.
/// </summary>
public static class LudoRules
{
    public const int SeatCount = 4;
    public const int PiecesPerSeat = 4;
    public const int PieceCount = SeatCount * PiecesPerSeat;
    public const int RingCells = 48;
    public const int LastRingStep = 48;
    public const int HomeStep = 53;
    public const int EntryDie = 6;
    public const int TeamPiecesToWin = 6;
    /// <summary>The third 6 in a row forfeits its move and ends the turn.</summary>
    public const int MaxSixesInARow = 3;

    private static readonly int[] StartCells = [1, 25, 13, 37];
    // A step n above the ring stands on cell n + offset: red 80-84, blue 85-89, green 90-94, purple 95-99.
    private static readonly int[] StretchOffsets = [31, 36, 41, 46];
    // Seats in the order their start cells come along the ring (the direction pieces move).
    private static readonly int[] RingOrder = [0, 2, 1, 3];

    public static int SeatOf(int piece) => piece / PiecesPerSeat;

    public static int FirstPiece(int seat) => seat * PiecesPerSeat;

    public static int TeamOf(int seat) => seat < 2 ? 0 : 1;

    public static int StartCell(int seat) => StartCells[seat];

    public static int HomeCell(int seat) => HomeStep + StretchOffsets[seat];

    public static bool IsSafeCell(int cell) => cell is 1 or 13 or 25 or 37;

    public static bool IsRingCell(int cell) => cell is >= 1 and <= RingCells;

    /// <summary>The board cell of a step along a seat's path: 0 base, 1..48 ring, 80..99 home stretches and homes.</summary>
    public static int CellOf(int seat, int step)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(step);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(step, HomeStep);
        if (step == 0)
            return 0;
        if (step <= LastRingStep)
            return (StartCells[seat] - 1 + step - 1) % RingCells + 1;
        return step + StretchOffsets[seat];
    }

    /// <summary>Turn order of the seats in play: around the ring, so team-mates never play back to back.</summary>
    public static IReadOnlyList<int> TurnOrder(LudoVariant variant) =>
        RingOrder.Where(variant.InPlay).ToArray();

    /// <summary>The pieces of <paramref name="seat"/> that <paramref name="die"/> lets move, lowest first.</summary>
    public static IReadOnlyList<int> MovablePieces(LudoBoard board, int seat, int die)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(die, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(die, 6);
        var castles = board.Variant.Modern ? FindCastles(board) : LudoCastles.Empty;
        var movable = new List<int>(PiecesPerSeat);
        for (var k = 0; k < PiecesPerSeat; k++)
        {
            var piece = FirstPiece(seat) + k;
            if (CanMove(board, castles, piece, die))
                movable.Add(piece);
        }
        return movable;
    }

    private static bool CanMove(LudoBoard board, LudoCastles castles, int piece, int die)
    {
        var seat = SeatOf(piece);
        var step = board.StepOf(piece);
        if (step == 0)
            return die == EntryDie; // the start cell is a safe cell, so entry is never blocked
        var target = step + die;
        if (step == HomeStep || target > HomeStep)
            return false;
        if (target == HomeStep)
            return true;
        var cell = CellOf(seat, target);
        if (target > LastRingStep)
            return !OwnPieceAtStep(board, seat, target, piece);
        if (IsSafeCell(cell))
            return true;
        if (!board.Variant.Modern)
            return !OwnPieceAtStep(board, seat, target, piece);
        return !IsOpposingCastle(board.Variant, castles, seat, cell);
    }

    private static bool OwnPieceAtStep(LudoBoard board, int seat, int step, int except)
    {
        for (var k = 0; k < PiecesPerSeat; k++)
        {
            var other = FirstPiece(seat) + k;
            if (other != except && board.StepOf(other) == step)
                return true;
        }
        return false;
    }

    private static bool IsOpposingCastle(LudoVariant variant, LudoCastles castles, int seat, int cell)
    {
        for (var other = 0; other < SeatCount; other++)
            if (!variant.AreAllies(seat, other) && castles.BySeat[other].Contains(cell))
                return true;
        return variant.Team && castles.ByTeam[1 - TeamOf(seat)].Contains(cell);
    }

    /// <summary>
    /// The piece that moving <paramref name="piece"/> by <paramref name="die"/> sends home, or -1: the first opponent's
    /// piece (lowest number) on the landing cell. Nothing is captured in a classic team game, from the base, in a home
    /// stretch, on a safe cell or on a castle, and never an own or a team-mate's piece. One capture sends one piece
    /// home.
    /// </summary>
    public static int Victim(LudoBoard board, int piece, int die)
    {
        var seat = SeatOf(piece);
        var step = board.StepOf(piece);
        if (!board.Variant.Captures || step == 0 || step + die > LastRingStep)
            return -1;
        var cell = CellOf(seat, step + die);
        if (IsSafeCell(cell) || (board.Variant.Modern && FindCastles(board).All.Contains(cell)))
            return -1;
        for (var other = 0; other < PieceCount; other++)
            if (!board.Variant.AreAllies(seat, SeatOf(other)) && board.StepOf(other) != 0 && board.CellOf(other) == cell)
                return other;
        return -1;
    }

    /// <summary>Moves a piece that <see cref="MovablePieces"/> allows, sending its <see cref="Victim"/> home.</summary>
    public static LudoMoveResult ApplyMove(LudoBoard board, int piece, int die)
    {
        var seat = SeatOf(piece);
        if (!MovablePieces(board, seat, die).Contains(piece))
            throw new InvalidOperationException($"Piece {piece} cannot move {die}.");
        var from = board.StepOf(piece);
        var to = from == 0 ? 1 : from + die;
        var victim = Victim(board, piece, die);
        LudoCapture? captured = victim < 0 ? null : new LudoCapture(victim, board.StepOf(victim));
        if (captured is { } c)
            board.SetStep(c.Piece, 0);
        board.SetStep(piece, to);
        return new LudoMoveResult(piece, die, from, to, CellOf(seat, to), captured, to == HomeStep);
    }

    /// <summary>
    /// The same seat rolls again after a 6 (moved or not), a capture or a piece brought home; never after the third
    /// 6 in a row, which forfeits its move.
    /// </summary>
    public static bool EarnsExtraTurn(int die, int sixesInARow, bool captured, bool reachedHome) =>
        sixesInARow < MaxSixesInARow && (die == EntryDie || captured || reachedHome);

    /// <summary>
    /// The next seat in <paramref name="order"/> after <paramref name="current"/> that still plays, or null when none
    /// does. The "turn" counter grows when the pass goes round past the first seat's place, whether that seat still
    /// plays, has finished or has left, so every seat still playing has had the same number of turns in a round.
    /// </summary>
    public static LudoTurnPass? PassTurn(IReadOnlyList<int> order, int firstSeat, int current, Func<int, bool> stillPlays)
    {
        var n = order.Count;
        var first = IndexOf(order, firstSeat);
        var from = (IndexOf(order, current) - first + n) % n;
        for (var step = 1; step <= n; step++)
        {
            var to = (from + step) % n;
            var candidate = order[(first + to) % n];
            if (stillPlays(candidate))
                return new LudoTurnPass(candidate, NewRound: to <= from);
        }
        return null;
    }

    private static int IndexOf(IReadOnlyList<int> order, int seat)
    {
        for (var i = 0; i < order.Count; i++)
            if (order[i] == seat)
                return i;
        throw new ArgumentOutOfRangeException(nameof(seat), seat, "The seat is not in the turn order.");
    }

    /// <summary>
    /// Modern variant: two or more pieces of one colour on a plain ring cell make a castle of that colour; in a team
    /// game two or more pieces of one team make a castle of that team. Opponents cannot land on a castle.
    /// </summary>
    public static LudoCastles FindCastles(LudoBoard board)
    {
        if (!board.Variant.Modern)
            return LudoCastles.Empty;
        var perSeat = new int[SeatCount, RingCells + 1];
        for (var piece = 0; piece < PieceCount; piece++)
        {
            var cell = board.CellOf(piece);
            if (IsRingCell(cell) && !IsSafeCell(cell))
                perSeat[SeatOf(piece), cell]++;
        }
        var all = new SortedSet<int>();
        var bySeat = new List<int>[SeatCount];
        var byTeam = new List<int>[] { [], [] };
        for (var seat = 0; seat < SeatCount; seat++)
        {
            bySeat[seat] = [];
            for (var cell = 1; cell <= RingCells; cell++)
                if (perSeat[seat, cell] >= 2)
                {
                    bySeat[seat].Add(cell);
                    all.Add(cell);
                }
        }
        if (board.Variant.Team)
        {
            for (var team = 0; team < 2; team++)
                for (var cell = 1; cell <= RingCells; cell++)
                    if (perSeat[2 * team, cell] + perSeat[2 * team + 1, cell] >= 2)
                    {
                        byTeam[team].Add(cell);
                        all.Add(cell);
                    }
        }
        return new LudoCastles(all.ToArray(), bySeat, byTeam);
    }

    /// <summary>
    /// Ring cells where <paramref name="seat"/> may plant its bomb: not safe, no castle, no bomb yet, at least one
    /// piece, and none of the seat's own (or, in a team game, its team's) pieces.
    /// </summary>
    public static IReadOnlyList<int> BombTargets(LudoBoard board, int seat)
    {
        if (!board.Variant.Modern)
            return [];
        var castles = FindCastles(board);
        var cells = new List<int>();
        for (var cell = 1; cell <= RingCells; cell++)
        {
            if (IsSafeCell(cell) || castles.All.Contains(cell) || HasBomb(board, cell))
                continue;
            var occupied = false;
            var friendly = false;
            for (var piece = 0; piece < PieceCount; piece++)
            {
                if (board.StepOf(piece) == 0 || board.CellOf(piece) != cell)
                    continue;
                occupied = true;
                friendly |= board.Variant.AreAllies(seat, SeatOf(piece));
            }
            if (occupied && !friendly)
                cells.Add(cell);
        }
        return cells;
    }

    private static bool HasBomb(LudoBoard board, int cell)
    {
        for (var seat = 0; seat < SeatCount; seat++)
            if (board.Bomb(seat) is { State: LudoBombState.Planted } b && b.Cell == cell)
                return true;
        return false;
    }

    /// <summary>Plants a seat's bomb; the caller has checked the cell with <see cref="BombTargets"/>.</summary>
    public static void PlantBomb(LudoBoard board, int seat, int cell, int code, int fuseTurns)
    {
        ref var bomb = ref board.Bomb(seat);
        if (bomb.State != LudoBombState.Available || !BombTargets(board, seat).Contains(cell))
            throw new InvalidOperationException($"Seat {seat} cannot plant on cell {cell}.");
        bomb = new LudoBombSlot { State = LudoBombState.Planted, Cell = cell, Code = code, TurnsLeft = fuseTurns };
    }

    /// <summary>
    /// Counts every planted fuse down by one turn. A bomb whose fuse runs out explodes: every piece on its cell goes
    /// back to base, whoever owns it. Returns the seats whose bombs exploded and the pieces destroyed.
    /// </summary>
    public static (IReadOnlyList<int> Seats, IReadOnlyList<LudoCapture> Destroyed) TickBombs(LudoBoard board)
    {
        var seats = new List<int>();
        var destroyed = new List<LudoCapture>();
        for (var seat = 0; seat < SeatCount; seat++)
        {
            ref var bomb = ref board.Bomb(seat);
            if (bomb.State != LudoBombState.Planted)
                continue;
            bomb.TurnsLeft--;
            if (bomb.TurnsLeft > 0)
                continue;
            seats.Add(seat);
            for (var piece = 0; piece < PieceCount; piece++)
                if (board.StepOf(piece) != 0 && board.CellOf(piece) == bomb.Cell)
                {
                    destroyed.Add(new LudoCapture(piece, board.StepOf(piece)));
                    board.SetStep(piece, 0);
                }
            bomb.State = LudoBombState.Spent;
        }
        return (seats, destroyed);
    }

    public static bool IsSeatDone(LudoBoard board, int seat) => board.HomeCount(seat) == PiecesPerSeat;

    public static int TeamHomeCount(LudoBoard board, int team) =>
        board.HomeCount(2 * team) + board.HomeCount(2 * team + 1);

    /// <summary>
    /// The winning seats once the game is decided, else empty. Solo: the first seat with four pieces home.
    /// Team: the team whose two seats have six pieces home between them.
    /// </summary>
    public static IReadOnlyList<int> Winners(LudoBoard board)
    {
        var variant = board.Variant;
        if (variant.Team)
        {
            for (var team = 0; team < 2; team++)
                if (TeamHomeCount(board, team) >= TeamPiecesToWin)
                    return [2 * team, 2 * team + 1];
            return [];
        }
        for (var seat = 0; seat < variant.Players; seat++)
            if (IsSeatDone(board, seat))
                return [seat];
        return [];
    }

    /// <summary>
    /// Seats from best to worst: winners first, then by pieces home and progress; a seat that left ranks below every
    /// seat that stayed, the earliest leaver last.
    /// </summary>
    public static IReadOnlyList<int> Rank(LudoBoard board, IReadOnlyList<int> winners, IReadOnlyList<int> leftInOrder)
    {
        var seats = Enumerable.Range(0, board.Variant.Players);
        return seats
            .OrderByDescending(s => winners.Contains(s))
            .ThenBy(s => leftInOrder.Contains(s) ? 1 : 0)
            .ThenByDescending(s => leftInOrder.Contains(s) ? leftInOrder.ToList().IndexOf(s) : 0)
            .ThenByDescending(board.HomeCount)
            .ThenByDescending(board.Progress)
            .ThenBy(s => s)
            .ToArray();
    }
}
