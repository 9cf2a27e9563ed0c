namespace Tasino.Server.Ludo;

/// <summary>Chooses the move of a seat the server plays: bots, timed-out turns, seats without hearts or connection.</summary>
public interface ILudoBotStrategy
{
    /// <summary>One of <paramref name="movable"/> (never empty).</summary>
    int ChoosePiece(LudoBoard board, int seat, int die, IReadOnlyList<int> movable);
}

/// <summary>
/// Capture first, then bring a piece home, then leave the base, then the safest advance: avoid ending where an
/// opponent can reach, prefer escaping a threatened cell and safe cells, and otherwise move the piece furthest behind.
/// </summary>
public sealed class SimpleBotStrategy : ILudoBotStrategy
{
    public static readonly SimpleBotStrategy Instance = new();

    private const int CaptureScore = 10_000;
    private const int HomeScore = 5_000;
    private const int LeaveBaseScore = 3_000;
    private const int EscapeScore = 800;
    private const int SafeLandingScore = 400;
    private const int StretchScore = 300;
    private const int DangerPenalty = 1_000;

    public int ChoosePiece(LudoBoard board, int seat, int die, IReadOnlyList<int> movable)
    {
        if (movable.Count == 0)
            throw new ArgumentException("Nothing to choose from.", nameof(movable));
        var best = movable[0];
        var bestScore = int.MinValue;
        foreach (var piece in movable)
        {
            var score = Score(board, seat, piece, die);
            if (score > bestScore)
            {
                best = piece;
                bestScore = score;
            }
        }
        return best;
    }

    private static int Score(LudoBoard board, int seat, int piece, int die)
    {
        var before = board.StepOf(piece);
        var wasThreatened = before is > 0 and <= LudoRules.LastRingStep && IsThreatened(board, seat, board.CellOf(piece));
        var after = board.Clone();
        var result = LudoRules.ApplyMove(after, piece, die);
        var score = 0;
        if (result.Captured is { } c)
            score += CaptureScore + c.FromStep;
        if (result.ReachedHome)
            score += HomeScore;
        if (result.LeftBase)
            score += LeaveBaseScore;
        if (result.ToStep > LudoRules.LastRingStep)
            score += StretchScore;
        else if (LudoRules.IsSafeCell(result.ToCell))
            score += SafeLandingScore;
        else if (IsThreatened(after, seat, result.ToCell))
            score -= DangerPenalty;
        if (wasThreatened)
            score += EscapeScore;
        // furthest behind first among otherwise equal moves
        score -= before;
        return score;
    }

    /// <summary>An opponent piece on the ring could reach this plain cell with its next die.</summary>
    private static bool IsThreatened(LudoBoard board, int seat, int cell)
    {
        if (!LudoRules.IsRingCell(cell) || LudoRules.IsSafeCell(cell))
            return false;
        for (var other = 0; other < LudoRules.PieceCount; other++)
        {
            var otherSeat = LudoRules.SeatOf(other);
            if (!board.Variant.InPlay(otherSeat) || board.Variant.AreAllies(seat, otherSeat))
                continue;
            var step = board.StepOf(other);
            if (step is 0 or > LudoRules.LastRingStep)
                continue;
            for (var d = 1; d <= 6 && step + d <= LudoRules.LastRingStep; d++)
                if (LudoRules.CellOf(otherSeat, step + d) == cell)
                    return true;
        }
        return false;
    }
}
