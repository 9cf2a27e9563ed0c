namespace Tasino.Ludo;

/// <summary>The turn clock as the server keeps it and the board shows it: one deadline on both.</summary>
public static class LudoTiming
{
    /// <summary>Every turn, extra turns included, gives its seat this long from its PlayerTurn to roll and move.</summary>
    public const int TurnSeconds = 20;

    /// <summary>
    /// The board runs its turn ring this much below the "DeadLine" it is sent, so the local player's controls go
    /// before the server acts for the seat: the replay of the last roll (0.8 s) and the round trip fit in it.
    /// </summary>
    public const double BoardLeadSeconds = 1.5;

    /// <summary>The board's ring after a 6 and at set-up: a fresh turn, less the board's lead (18.5 s).</summary>
    public const double BoardSecondsAfterSix = TurnSeconds - BoardLeadSeconds;

    /// <summary>Where the board starts its ring for a state's "DeadLine".</summary>
    public static double BoardTimerSeconds(int deadLine) => deadLine - BoardLeadSeconds;
}
