namespace Tasino.Server.Ludo.Services;

/// <summary>The "Tasino:Ludo:Results" settings section.</summary>
public sealed class LudoEconomyOptions
{
    public const string Section = "Tasino:Ludo:Results";

    /// <summary>A VIP winner's tournament points are the win points times this (the lobby's "10X").</summary>
    public int VipTournamentFactor { get; set; } = 10;

    /// <summary>Tries at applying a game's results before giving up on storing them (the result is still shown).</summary>
    public int ApplyAttempts { get; set; } = 3;
    public TimeSpan RetryDelay { get; set; } = TimeSpan.FromMilliseconds(200);
}
