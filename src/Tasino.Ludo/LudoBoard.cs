namespace Tasino.Ludo;

public enum LudoBombState
{
    /// <summary>The variant has no bombs.</summary>
    None,
    /// <summary>The seat still holds its bomb.</summary>
    Available,
    Planted,
    /// <summary>Exploded; a seat has one bomb per game.</summary>
    Spent,
}

public struct LudoBombSlot
{
    public LudoBombState State;
    public int Cell;
    public int Code;
    public int TurnsLeft;
}

/// <summary>Where every piece stands (as a step along its own colour's path) and each seat's bomb.</summary>
public sealed class LudoBoard
{
    private readonly int[] _steps = new int[LudoRules.PieceCount];
    private readonly LudoBombSlot[] _bombs = new LudoBombSlot[LudoRules.SeatCount];

    public LudoBoard(LudoVariant variant)
    {
        Variant = variant;
        for (var seat = 0; seat < LudoRules.SeatCount; seat++)
            _bombs[seat].State = variant.Modern && variant.InPlay(seat) ? LudoBombState.Available : LudoBombState.None;
    }

    public LudoVariant Variant { get; }

    /// <summary>Path position: 0 base, 1 the colour's start cell, 48 the last ring step, 49..52 home stretch, 53 home.</summary>
    public int StepOf(int piece) => _steps[piece];

    public void SetStep(int piece, int step)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(step);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(step, LudoRules.HomeStep);
        _steps[piece] = step;
    }

    public int CellOf(int piece) => LudoRules.CellOf(LudoRules.SeatOf(piece), _steps[piece]);

    public ref LudoBombSlot Bomb(int seat) => ref _bombs[seat];

    public int HomeCount(int seat)
    {
        var n = 0;
        for (var k = 0; k < LudoRules.PiecesPerSeat; k++)
            if (_steps[LudoRules.FirstPiece(seat) + k] == LudoRules.HomeStep)
                n++;
        return n;
    }

    /// <summary>Sum of the seat's path positions: how far its pieces have come (0 to 212).</summary>
    public int Progress(int seat)
    {
        var sum = 0;
        for (var k = 0; k < LudoRules.PiecesPerSeat; k++)
            sum += _steps[LudoRules.FirstPiece(seat) + k];
        return sum;
    }

    public LudoBoard Clone()
    {
        var copy = new LudoBoard(Variant);
        _steps.CopyTo(copy._steps, 0);
        _bombs.CopyTo(copy._bombs, 0);
        return copy;
    }
}
