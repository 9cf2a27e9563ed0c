namespace Tasino.Server.Matches;

/// <summary>The "Tasino:Matches" settings section.</summary>
public sealed class MatchOptions
{
    public const string Section = "Tasino:Matches";

    /// <summary>A match with nobody in it ends after this long.</summary>
    public TimeSpan EmptyGrace { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// A started game with nobody connected ends after this long: longer than a game holds an absent seat
    /// (its handler ends the game itself, with results, when the seats are forfeited).
    /// </summary>
    public TimeSpan StartedEmptyGrace { get; set; } = TimeSpan.FromMinutes(2);

    /// <summary>Size of a client-created match when the client names none, and the most it may ask for.</summary>
    public int RelayDefaultSize { get; set; } = 4;
    public int RelayMaxSize { get; set; } = 16;

    /// <summary>How often each host looks for saved matches whose host has died.</summary>
    public TimeSpan OrphanSweepInterval { get; set; } = TimeSpan.FromSeconds(2);
}
