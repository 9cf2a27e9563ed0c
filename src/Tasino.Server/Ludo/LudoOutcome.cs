namespace Tasino.Server.Ludo;

/// <summary>How a finished game ended: the seats from best to worst and each seat's points.</summary>
public sealed record LudoOutcome(
    IReadOnlyList<int> Winners,
    IReadOnlyList<int> Losers,
    IReadOnlyList<int> Ranking,
    IReadOnlyList<string> UserIds,
    IReadOnlyList<int> Points,
    int WinScore,
    int LoseScore,
    IReadOnlyList<bool> Bots);

/// <summary>The result of one input or tick: frames to send, or why the request was refused.</summary>
public sealed record LudoResult(
    IReadOnlyList<LudoOutgoing> Messages,
    LudoRefusal? Refusal = null,
    LudoCharge? ChargeNeeded = null,
    LudoOutcome? Outcome = null)
{
    public static readonly LudoResult Nothing = new([]);

    public bool Refused => Refusal is not null || ChargeNeeded is not null;

    public static LudoResult Refuse(LudoRefusal refusal) => new([], refusal);
}
