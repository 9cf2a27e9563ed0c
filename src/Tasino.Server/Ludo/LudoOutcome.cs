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
    IReadOnlyList<bool> Bots)
{
    /// <summary>Seats that left before the end, earliest first.</summary>
    public IReadOnlyList<int> Left { get; init; } = [];
    public long DurationMs { get; init; }
    /// <summary>Coins shared by the winning players ("GR" of the label).</summary>
    public int Prize { get; init; }
    /// <summary>The room the game was started from; empty for a quick match.</summary>
    public string RoomId { get; init; } = "";
    /// <summary>The game came from a public room: its points count on the rooms board.</summary>
    public bool PublicRoom { get; init; }
}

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
