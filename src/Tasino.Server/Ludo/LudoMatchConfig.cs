namespace Tasino.Server.Ludo;

/// <summary>Prices of the paid helps, in coins; re-roll and bomb are free while the round is at most FreeTurns.</summary>
public sealed record LudoHelpPrices(int FreeTurns = 2, int ReRoll = 20, int Bomb = 40, int HeartReset = 50)
{
    /// <summary>
    /// As the "help" array. The board ignores an array whose first element is below 1, so at least one free round
    /// is always sent.
    /// </summary>
    public int[] ToArray() => [Math.Max(1, FreeTurns), ReRoll, Bomb, HeartReset];

    public int EffectiveFreeTurns => Math.Max(1, FreeTurns);
}

/// <summary>Everything about a match that is fixed when it starts.</summary>
public sealed record LudoMatchConfig
{
    public required string MatchId { get; init; }
    public required LudoVariant Variant { get; init; }
    /// <summary>The match has a chat list and voice (the "Chat" flag of the host's State message).</summary>
    public bool Chat { get; init; }
    public bool Public { get; init; } = true;
    public bool Clan { get; init; }
    public bool Voice { get; init; }
    public LudoHelpPrices Help { get; init; } = new();
    /// <summary>Points of the winner and of every loser ("S" of the lobby and of the result).</summary>
    public int WinScore { get; init; } = 20;
    public int LoseScore { get; init; }
    /// <summary>Gem price of deleting earlier chat ("OP" "DM").</summary>
    public int DeleteMessagesPrice { get; init; } = 5;
    /// <summary>The coin-panel offer: in-match coins for a price in gems ("gcp").</summary>
    public int GiftCoins { get; init; } = 100;
    public int GiftGems { get; init; } = 2;
    /// <summary>User id of the game's admin (room games); empty for a public match.</summary>
    public string Admin { get; init; } = "";
    public string RoomId { get; init; } = "";
    /// <summary>User names that may choose their die.</summary>
    public IReadOnlyList<string> HeroDice { get; init; } = [];
    /// <summary>Ready-made chat phrases by tab key ("عمومی", "لاتی", "ایموجی").</summary>
    public IReadOnlyDictionary<string, IReadOnlyList<string>> Chats { get; init; } = new Dictionary<string, IReadOnlyList<string>>();
    /// <summary>Match label values ("R", "SH", "V", "GR").</summary>
    public IReadOnlyDictionary<string, int> Label { get; init; } = new Dictionary<string, int>();
    public string ScoreInfo { get; init; } = DefaultScoreInfo;
    /// <summary>How long the server waits before it rolls or moves for a seat it plays (bots included).</summary>
    public long AutoRollDelayMs { get; init; } = LudoGame.AutoRollDelayMs;
    public long AutoMoveDelayMs { get; init; } = LudoGame.AutoMoveDelayMs;

    public const string DefaultScoreInfo = "امتیاز هر بازیکن مجموع خانه‌هایی است که مهره‌هایش در مسیر خود پیموده‌اند.";
}
