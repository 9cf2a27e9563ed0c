namespace Tasino.Server.Ludo;

/// <summary>The "Tasino:Ludo" settings section.</summary>
public sealed class LudoOptions
{
    public const string Section = "Tasino:Ludo";

    /// <summary>A public match that has not filled by then gets bots in its empty seats.</summary>
    public TimeSpan BotFillDelay { get; set; } = TimeSpan.FromSeconds(15);
    /// <summary>How long the server waits before rolling, then moving, for a bot or another seat it plays.</summary>
    public TimeSpan AutoRollDelay { get; set; } = TimeSpan.FromMilliseconds(LudoGame.AutoRollDelayMs);
    public TimeSpan AutoMoveDelay { get; set; } = TimeSpan.FromMilliseconds(LudoGame.AutoMoveDelayMs);
    public TimeSpan TickInterval { get; set; } = TimeSpan.FromMilliseconds(250);
    /// <summary>The match stays after Winner so the boards can show the result.</summary>
    public TimeSpan EndGrace { get; set; } = TimeSpan.FromSeconds(15);
    /// <summary>A player whose every session left and who is not back by then has left the game (a loss).</summary>
    public TimeSpan ForfeitAfter { get; set; } = TimeSpan.FromSeconds(90);
    public int WinScore { get; set; } = 20;
    public int LoseScore { get; set; }
    public int FreeTurns { get; set; } = 2;
    public int ReRollPrice { get; set; } = 20;
    public int BombPrice { get; set; } = 40;
    public int DeleteMessagesPrice { get; set; } = 5;
    public int GiftCoins { get; set; } = 100;
    public int GiftGems { get; set; } = 2;
    /// <summary>User names that may choose their die (an operator's testing aid; every board sees the list).</summary>
    public List<string> HeroDice { get; set; } = [];
    /// <summary>The phrase tabs; see <see cref="LudoPhrases"/>.</summary>
    public Dictionary<string, List<string>> Chats { get; set; } = LudoPhrases.Defaults();
}
