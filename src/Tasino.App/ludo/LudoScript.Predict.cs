using Tasino.Ludo;
using Tasino.Protocol.Realtime;

namespace Tasino.App.Ludo;

/// <summary>
/// The board's own reading of a position: which pieces a die lets move and what a move would capture. The live game
/// takes both from the server; these rebuild them from a full state, and must agree with the server's rule book.
/// </summary>
public sealed partial class LudoScript
{
    // The castle cells the last full state named (modern games): all of them, each colour's, each team's. No bomb
    // is planted on one.
    public List<int> Castles = [];
    public List<int>[] ColourCastles = [[], [], [], []];
    public List<int>[] GroupCastles = [[], []];

    /// <summary>Keeps the castle lists of a state; a state without them leaves the board's as they were.</summary>
    public void takeCastles(LudoState state)
    {
        if (state.Castles is { } all)
            Castles = [.. all];
        int[]?[] colours = [state.RedCastle, state.BlueCastle, state.GreenCastle, state.PurpleCastle];
        for (var seat = 0; seat < colours.Length; seat++)
            if (colours[seat] is { } cells)
                ColourCastles[seat] = [.. cells];
        if (state.GroupCastle1 is { } team0)
            GroupCastles[0] = [.. team0];
        if (state.GroupCastle2 is { } team1)
            GroupCastles[1] = [.. team1];
    }

    /// <summary>Marks in <see cref="WhichPlayer"/> the pieces of the colour on turn that <paramref name="dice"/> lets move; true when any may.</summary>
    public bool checkDice(int dice)
    {
        var seat = playerTurn;
        WhichPlayer = [0, 0, 0, 0];
        if (seat is < 0 or >= LudoRules.SeatCount || dice is < 1 or > 6)
            return false;
        var any = false;
        for (var k = 0; k < LudoRules.PiecesPerSeat; k++)
        {
            if (!MayMove(seat, LudoRules.FirstPiece(seat) + k, dice))
                continue;
            WhichPlayer[k] = 1;
            any = true;
        }
        return any;
    }

    /// <summary>The piece that moving <paramref name="m"/> by <see cref="selectDice"/> would send home, or -1.</summary>
    public int checkKill(int m)
    {
        if (m is < 0 or >= LudoRules.PieceCount || selectDice is < 1 or > 6)
            return -1;
        var position = PlayerPosition[m];
        if (!LudoVariant.HasCaptures(team, modern) || position <= 0 || position + selectDice > LudoRules.LastRingStep)
            return -1;
        var target = RingCell(MainPosition[m] + selectDice);
        if (LudoRules.IsSafeCell(target) || (modern && Castles.Contains(target)))
            return -1;
        // The first piece there that is neither the mover's nor, in a modern team game, a team-mate's.
        var seat = LudoRules.SeatOf(m);
        var victim = -1;
        for (var other = 0; other < LudoRules.PieceCount && victim < 0; other++)
            if (MainPosition[other] == target && !Allies(seat, LudoRules.SeatOf(other)))
                victim = other;
        return victim;
    }

    private bool MayMove(int seat, int piece, int dice)
    {
        var position = PlayerPosition[piece];
        if (position == 0)
            return dice == LudoRules.EntryDie; // the start cell is safe: entry is never blocked
        var next = position + dice;
        if (position < 0 || position >= LudoRules.HomeStep || next > LudoRules.HomeStep)
            return false;
        var target = next > LudoRules.LastRingStep ? LudoRules.CellOf(seat, next) : RingCell(MainPosition[piece] + dice);
        if (LudoRules.IsSafeCell(target) || next == LudoRules.HomeStep)
            return true;
        if (!modern || next > LudoRules.LastRingStep)
            return !OwnPieceAt(seat, piece, next);
        return !OpposingCastle(seat, target);
    }

    private bool Allies(int seat, int other) => seat == other || (team && LudoRules.TeamOf(seat) == LudoRules.TeamOf(other));

    private static int RingCell(int cell) => cell > LudoRules.RingCells ? cell - LudoRules.RingCells : cell;

    private bool OwnPieceAt(int seat, int piece, int position)
    {
        for (var k = 0; k < LudoRules.PiecesPerSeat; k++)
        {
            var other = LudoRules.FirstPiece(seat) + k;
            if (other != piece && PlayerPosition[other] == position)
                return true;
        }
        return false;
    }

    private bool OpposingCastle(int seat, int cell)
    {
        for (var other = 0; other < LudoRules.SeatCount; other++)
            if (!Allies(seat, other) && ColourCastles[other].Contains(cell))
                return true;
        return team && GroupCastles[1 - LudoRules.TeamOf(seat)].Contains(cell);
    }
}
