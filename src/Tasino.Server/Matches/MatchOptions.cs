namespace Tasino.Server.Matches;

/// <summary>The "Tasino:Matches" settings section.</summary>
public sealed class MatchOptions
{
    public const string Section = "Tasino:Matches";

    /// <summary>A match with nobody in it ends after this long.</summary>
    public TimeSpan EmptyGrace { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Size of a client-created match when the client names none, and the most it may ask for.</summary>
    public int RelayDefaultSize { get; set; } = 4;
    public int RelayMaxSize { get; set; } = 16;
}
